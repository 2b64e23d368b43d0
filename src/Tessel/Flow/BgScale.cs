using System.Numerics;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>Stretches its sprite over the camera's view: the view's width across, its height scaled by the sprite's shape.</summary>
public sealed class BgScale : Component
{
    private bool _fitted;
    private int _sizeVersion;

    protected override void OnEnable()
    {
        if (_fitted) return;
        _fitted = true;
        _sizeVersion = Screen.SizeVersion;
        Fit();
    }

    // Late, so that the camera has its new size when the window changes shape.
    protected override void LateUpdate()
    {
        if (Screen.SizeVersion == _sizeVersion) return;
        _sizeVersion = Screen.SizeVersion;
        Fit();
    }

    public void Fit()
    {
        if (Camera.Main is not { } cam) return;
        var s = CameraScript.SizeAtScaleOne(GameObject);
        var size = cam.OrthographicSize;
        Transform.LocalScale = new Vector3(2f * size * cam.Aspect, s.X * 2f * size / s.Y, 1f);
    }
}

using System.Numerics;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>Scales its sprite to the camera's view: to its width, its height, or both.</summary>
public sealed class FitCamera : Component
{
    public bool setFitX;
    public bool setFitY;

    private Vector3 _sceneScale;
    private int _sizeVersion;

    protected override void Awake()
    {
        _sceneScale = Transform.LocalScale;
        _sizeVersion = Screen.SizeVersion;
        Fit();
    }

    // Late, so that the camera has its new size when the window changes shape.
    protected override void LateUpdate()
    {
        if (Screen.SizeVersion == _sizeVersion) return;
        _sizeVersion = Screen.SizeVersion;
        Transform.LocalScale = _sceneScale;
        Fit();
    }

    public void Fit()
    {
        if (Camera.Main is not { } cam) return;
        var s = CameraScript.SizeAtScaleOne(GameObject);
        var h = 2f * cam.OrthographicSize;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(
            setFitX ? h / Screen.Height * Screen.Width / s.X : scale.X,
            setFitY ? h / s.Y : scale.Y,
            1f);
    }
}

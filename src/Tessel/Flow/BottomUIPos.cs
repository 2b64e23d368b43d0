using System.Numerics;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>Lowers a bottom interface element on wide screens: from 147.5 at 16:9 down to 40 at 4:3.</summary>
public sealed class BottomUIPos : Component
{
    public RectTransform rect = null!;

    private Vector2? _scenePosition;
    private int _sizeVersion;

    protected override void OnEnable()
    {
        if (_scenePosition is not null) return;
        _scenePosition = rect.AnchoredPosition;
        _sizeVersion = Screen.SizeVersion;
        Fit();
    }

    protected override void LateUpdate()
    {
        if (Screen.SizeVersion == _sizeVersion || _scenePosition is not { } scene) return;
        _sizeVersion = Screen.SizeVersion;
        rect.AnchoredPosition = scene;
        Fit();
    }

    public void Fit()
    {
        var r = Screen.Height / (float)Screen.Width;
        if (r >= 1.7277778f) return;
        var t = Math.Clamp((r - 1.7777778f) / (4f / 3f - 16f / 9f), 0f, 1f);
        rect.AnchoredPosition = new Vector2(0f, 147.5f - 107.5f * t);
    }
}

using System.Numerics;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>Lowers a bottom interface element on screens wider than the reference, down to where it stands on the wide shape.</summary>
public sealed class BottomUIPos : Component
{
    public RectTransform rect = null!;

    /// <summary>The reference shape (progress 0) and the wide shape (progress 1), beyond which the element goes no lower.</summary>
    public float referenceScreen, wideScreen;

    /// <summary>How much wider than the reference a screen must be before the element moves.</summary>
    public float stillBand;

    /// <summary>The element's height from the reference to the wide shape.</summary>
    public FitLine bottomY;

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
        if (r >= referenceScreen - stillBand) return;
        var t = Math.Clamp((r - referenceScreen) / (wideScreen - referenceScreen), 0f, 1f);
        rect.AnchoredPosition = new Vector2(0f, bottomY.At(t));
    }
}

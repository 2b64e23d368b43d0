using System.Globalization;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// A diagnostic read-out of the frame time and rate in the top-left corner, on its own canvas
/// above everything else; F3 shows and hides it.
/// </summary>
public sealed class FPSDisplay : Component
{
    /// <summary>Whether the read-out shows when the scene starts.</summary>
    public bool shown;

    /// <summary>Canvas order that keeps the read-out above every screen.</summary>
    public int sortingOrder = 1000;

    /// <summary>The share of each frame's time taken into the smoothed one.</summary>
    public float smoothing = 0.1f;

    /// <summary>The read-out's height, in hundredths of the screen's height.</summary>
    public int heightPercent = 2;

    /// <summary>Smoothed frame time in seconds.</summary>
    public float d;

    private GameObject _canvas = null!;
    private Label _label = null!;

    protected override void Awake()
    {
        _canvas = GameObject.CreateUI("FPSCanvas", Transform);
        _canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var text = GameObject.CreateUI("FPSText", _canvas.Transform);
        _label = text.AddComponent<Label>();
        _label.Color = Color.White;
        _label.Alignment = TextAlignment.Left;
        _label.VerticalAlignment = 1f;
        _canvas.SetActive(shown);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3))
        {
            shown = !shown;
            _canvas.SetActive(shown);
        }

        // Real frame time: the read-out tells how the machine keeps up, whatever the game's time scale.
        d += (Time.UnscaledDeltaTime - d) * smoothing;
        if (shown) Layout();
    }

    private void Layout()
    {
        // The canvas works in screen pixels, so sizes follow the screen exactly.
        var canvas = _canvas.GetComponent<Canvas>()!;
        canvas.ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        var height = Screen.Height * heightPercent / 100;
        var rt = _label.RectTransform!;
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(Screen.Width, height);
        _label.FontSize = height;
        _label.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", d * 1000f, 1f / d);
    }
}

using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Draws the frame with Raylib: the screen cleared to the main camera's colour, the world
/// through the main camera (sprites, meshes, 3-D texts and particles by sorting order, then by
/// creation), then every shown canvas, its rectangles depth first. Quads of one texture follow
/// each other into one draw call, so a board of blocks from one atlas costs a single call.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly QuadBatch _batch;
    private readonly WorldPass _worldPass;
    private readonly InterfacePass _interfacePass;
    private TextTextureCache _text;

    /// <summary>Texts are drawn with the fonts of the measurer in use (<see cref="TextSystem.Measurer"/>), or with the system's fonts.</summary>
    public RaylibRenderer()
    {
        _batch = new QuadBatch();
        _text = new TextTextureCache(new LabelRasterizer(TextSystem.Measurer as SkiaTextMeasurer ?? new SkiaTextMeasurer(new FontRegistry())));
        _worldPass = new WorldPass(_batch);
        _interfacePass = new InterfacePass(_batch);
    }

    /// <summary>Batches (texture, mode, shader or blend changes) begun in the last frame: an estimate of its draw calls.</summary>
    public int BatchesLastFrame => _batch.BatchesLastFrame;

    /// <summary>Pixels drawn again in the last frame: the rectangles where it differed from the one before (none when it did not).</summary>
    public long RedrawnLastFrame => _batch.RedrawnLastFrame;

    /// <summary>Where the last frame was kept for the next one to draw over: the window's back buffer or a render texture.</summary>
    internal KeptFrame KeptLastFrame => _batch.KeptLastFrame;

    /// <summary>Text textures held now.</summary>
    public int TextTextures => _text.Count;

    public void Render()
    {
        FollowMeasurer();
        var cam = Camera.Main;
        _batch.BeginFrame(Screen.Width, Screen.Height, QuadBatch.ToRaylib(cam?.BackgroundColor ?? Color.Black, 1f, premultiply: false));
        if (cam is not null && cam.IsActiveAndEnabled) _worldPass.Draw(cam, _text);
        _batch.SetGray(false);
        _batch.SetAdditive(false);
        _interfacePass.Draw(_text);
        _batch.EndFrame();
        _text.EndFrame();
    }

    /// <summary>Called by the window once the frame is drawn and its screenshots are taken, just before the swap.</summary>
    internal void BeforeSwap() => _batch.BeforeSwap();

    // Labels draw with the fonts they are measured with, so a measurer set after the window opened is followed.
    private void FollowMeasurer()
    {
        if (TextSystem.Measurer is SkiaTextMeasurer m && m != _text.Rasterizer.Measurer)
        {
            _text.Clear();
            _text = new TextTextureCache(new LabelRasterizer(m));
        }
    }

    public void Dispose()
    {
        _text.Clear();
        _worldPass.Dispose();
        _batch.Dispose();
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tessel.Engine;

/// <summary>
/// The drawing state shared by the frame's passes. The passes record quads and triangles with
/// their texture, gray shader, blend mode and clip; at the end of the frame the recording is
/// compared with the previous frame's and only the rectangles where they differ are drawn again,
/// into the kept frame (<see cref="RetainedFrame"/>): the window's own back buffer where the swap
/// keeps it, else a render texture that then goes to the window whole. A static screen never
/// redraws its layers. Drawing hands Raylib the same calls, in the same order, as drawing
/// everything: texture, primitive, shader and blend changed only when they differ, so quads of
/// one texture that follow each other go out in one draw call. Corners are given in engine screen space (bottom-left origin).
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const DrawMode NoMode = (DrawMode)(-1);

    private readonly GrayscaleShader _gray = new();
    private readonly RetainedFrame _frame = new();
    private readonly DirtyRegion _dirty = new();
    private readonly DrawVertex[] _corners = new DrawVertex[4];
    private FrameRecording _recording = new();
    private FrameRecording _previous = new();
    private bool _hasPrevious;
    private bool _drewLastFrame;
    private DrawState _state;

    // What Raylib is set to while a recording is drawn.
    private float _screenH;
    private uint _texture;
    private DrawMode _mode = NoMode;
    private bool _grayOn;
    private bool _additive;
    private PixelRect _clip;
    private bool _topRowFirst;
    private int _batches;

    /// <summary>Batches (texture, mode, shader or blend changes) begun in the last frame: an estimate of its draw calls (none when nothing changed).</summary>
    public int BatchesLastFrame { get; private set; }

    /// <summary>Pixels drawn again in the last frame.</summary>
    public long RedrawnLastFrame { get; private set; }

    /// <summary>Where the last frame was kept.</summary>
    public KeptFrame KeptLastFrame { get; private set; }

    /// <summary>Starts recording a frame of the given size in pixels, cleared to <paramref name="clear"/>: no shader, no clip, usual blending.</summary>
    public void BeginFrame(int w, int h, RColor clear)
    {
        _recording.Begin(w, h, clear);
        _state = new DrawState(uint.MaxValue, 0, NoMode, false, 0, false, null);
    }

    /// <summary>Draws what changed since the last frame and shows the frame.</summary>
    public void EndFrame()
    {
        var (w, h) = (_recording.Width, _recording.Height);
        _batches = 0;
        RedrawnLastFrame = 0;
        _drewLastFrame = w > 0 && h > 0;
        if (_drewLastFrame)
        {
            Rlgl.DrawRenderBatchActive();
            // The first frame is drawn whole anyway: it goes straight to the window, and the kept
            // frame (the back buffer's try, or the texture and the copy's first use) waits for the second.
            var fresh = false;
            var kept = KeptLastFrame = _hasPrevious ? _frame.Begin(w, h, out fresh) : KeptFrame.None;
            _dirty.Reset(w, h);
            if (kept == KeptFrame.None || fresh || !_hasPrevious) _dirty.AddAll();
            else FrameRecording.Compare(_previous, _recording, _dirty);
            _topRowFirst = kept == KeptFrame.Texture;
            var rects = _dirty.Rects; // indexed: a foreach over the interface would box its enumerator every frame
            for (var i = 0; i < rects.Count; i++) Draw(rects[i]);
            if (kept == KeptFrame.Texture) _frame.Present();
            (_previous, _recording) = (_recording, _previous);
            _hasPrevious = true;
        }

        BatchesLastFrame = _batches;
    }

    /// <summary>The frame is in the window's back buffer, its screenshots taken, and about to be swapped.</summary>
    public void BeforeSwap()
    {
        if (_drewLastFrame) _frame.BeforeSwap();
    }

    public void Dispose()
    {
        _gray.Dispose();
        _frame.Dispose();
    }

    /// <summary>A quad; corners in engine screen space (bottom-left origin); uv = (u left, v bottom, u right, v top).</summary>
    public void Quad(uint tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Color color)
    {
        var c = ToRaylib(color, 1f);
        _corners[0] = new DrawVertex(tl.X, tl.Y, uv.X, uv.W, c);
        _corners[1] = new DrawVertex(bl.X, bl.Y, uv.X, uv.Y, c);
        _corners[2] = new DrawVertex(br.X, br.Y, uv.Z, uv.Y, c);
        _corners[3] = new DrawVertex(tr.X, tr.Y, uv.Z, uv.W, c);
        Use(tex, DrawMode.Quads);
        _recording.Add(_state, _corners);
    }

    /// <summary>A triangle of three vertices in engine screen space, each with its own colour (premultiplied).</summary>
    public void Triangle(uint tex, DrawVertex a, DrawVertex b, DrawVertex c)
    {
        _corners[0] = a;
        _corners[1] = b;
        _corners[2] = c;
        Use(tex, DrawMode.Triangles);
        _recording.Add(_state, _corners.AsSpan(0, 3));
    }

    public void SetGray(bool on, float factor = 0)
    {
        // The factor is read when the shader goes on, as drawing it does.
        if (on == _state.Gray) return;
        _state = _state with { Gray = on, GrayFactor = on ? factor : 0 };
    }

    public void SetAdditive(bool on) => _state = _state with { Additive = on };

    /// <summary>Clips what follows to <paramref name="box"/> (engine screen pixels), or nothing with null.</summary>
    public void SetScissor(PixelRect? box) => _state = _state with { Scissor = box };

    private void Use(uint tex, DrawMode mode)
    {
        if (tex == _state.Texture && mode == _state.Mode) return;
        _state = _state with { Texture = tex, Generation = GpuTextures.GenerationOf(tex), Mode = mode };
    }

    // Draws the recording again inside rect: the clear colour, then every primitive that reaches it.
    private void Draw(PixelRect rect)
    {
        RedrawnLastFrame += rect.Area;
        _screenH = _recording.Height;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // The kept frame holds the top row first, as the window does, so that it goes to the window as a plain copy.
        if (_topRowFirst) Rlgl.Ortho(0, _recording.Width, 0, _recording.Height, -1, 1);
        else Rlgl.Ortho(0, _recording.Width, _recording.Height, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        _additive = false;
        _grayOn = false;
        ForgetState();
        _clip = rect;
        Rlgl.EnableScissorTest();
        Scissor(rect);
        var clear = _recording.Clear;
        // Opaque in the kept frame, as its copy to the window was when it had no alpha.
        Rlgl.ClearColor(clear.R, clear.G, clear.B, _topRowFirst ? (byte)255 : clear.A);
        // The colour only: nothing tests depth, and a software driver clears a depth buffer that
        // shares its words with the stencil one value at a time.
        if (GladGl.Available) GladGl.Clear(GladGl.ColorBufferBit);
        else Rlgl.ClearScreenBuffers();

        var states = _recording.States;
        var primitives = _recording.Primitives;
        for (var i = 0; i < primitives.Count; i++)
        {
            var p = primitives[i];
            if (!p.Bounds.Intersects(rect)) continue;
            var s = states[p.State];
            var clip = s.Scissor is { } box ? box.Intersect(rect) : rect;
            if (clip.IsEmpty) continue;
            Apply(s, clip);
            Emit(s, _recording.VerticesOf(p));
        }

        Rlgl.DrawRenderBatchActive();
        if (_grayOn) GrayscaleShader.End();
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void Apply(in DrawState s, PixelRect clip)
    {
        if (clip != _clip)
        {
            Flush();
            _clip = clip;
            Scissor(clip);
        }

        if (s.Gray != _grayOn)
        {
            _grayOn = s.Gray;
            _batches++;
            if (s.Gray) _gray.Begin(s.GrayFactor);
            else GrayscaleShader.End();
            ForgetState();
        }

        if (s.Additive != _additive)
        {
            _additive = s.Additive;
            _batches++;
            Rlgl.SetBlendMode(s.Additive ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
            ForgetState();
        }
    }

    private void Scissor(PixelRect r)
    {
        if (_topRowFirst) Rlgl.Scissor(r.X, _recording.Height - r.Top, r.W, r.H);
        else Rlgl.Scissor(r.X, r.Y, r.W, r.H);
    }

    private void Emit(in DrawState s, ReadOnlySpan<DrawVertex> v)
    {
        if (s.Mode == DrawMode.Quads)
        {
            Prepare(s.Texture, DrawMode.Quads, 4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(v[0].Color.R, v[0].Color.G, v[0].Color.B, v[0].Color.A);
            for (var k = 0; k < 4; k++)
            {
                Rlgl.TexCoord2f(v[k].U, v[k].V);
                Rlgl.Vertex2f(v[k].X, _screenH - v[k].Y);
            }

            Rlgl.End();
            return;
        }

        Prepare(s.Texture, DrawMode.Triangles, 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (var k = 0; k < 3; k++)
        {
            Rlgl.Color4ub(v[k].Color.R, v[k].Color.G, v[k].Color.B, v[k].Color.A);
            Rlgl.TexCoord2f(v[k].U, v[k].V);
            Rlgl.Vertex2f(v[k].X, _screenH - v[k].Y);
        }

        Rlgl.End();
    }

    // Raylib starts a new draw call on a change of texture or of primitive, and forgets the texture
    // on a change of primitive or when the batch is full: so the primitive is set first, then the texture.
    private void Prepare(uint tex, DrawMode mode, int vertices)
    {
        if (Rlgl.CheckRenderBatchLimit(vertices)) ForgetState();
        if (mode != _mode)
        {
            Rlgl.Begin(mode);
            Rlgl.End();
            _mode = mode;
            _texture = uint.MaxValue;
        }

        if (tex == _texture) return;
        _texture = tex;
        _batches++;
        Rlgl.SetTexture(tex);
    }

    // After a flush Raylib's batch is back to quads with its default texture.
    private void ForgetState()
    {
        _texture = uint.MaxValue;
        _mode = NoMode;
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        ForgetState();
    }

    public static Vector4 UvOf(Sprite s)
    {
        var w = (float)s.Texture.Width;
        var h = (float)s.Texture.Height;
        // (u0, v at the bottom, u1, v at the top)
        return new Vector4(s.Rect.X / w, s.Rect.YMax / h, s.Rect.XMax / w, s.Rect.Y / h);
    }

    public static RColor ToRaylib(Color c, float alpha, bool premultiply = true)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        var k = premultiply ? a : 1f;
        return new RColor(
            (byte)Math.Clamp((int)MathF.Round(c.R * k * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.G * k * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.B * k * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
    }
}

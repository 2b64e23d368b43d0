using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tessel.Engine;

/// <summary>
/// The drawing state shared by the frame's passes: quads and triangles handed to Raylib's batch,
/// with the texture, primitive, gray shader and blend mode changed only when they differ, so
/// quads of one texture that follow each other go out in one draw call. Corners are given in
/// engine screen space (bottom-left origin).
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const DrawMode NoMode = (DrawMode)(-1);

    private readonly GrayscaleShader _gray = new();
    private float _screenH;
    private uint _texture;
    private DrawMode _mode = NoMode;
    private bool _grayOn;
    private bool _additive;
    private int _batches;

    /// <summary>Batches (texture, mode, shader or blend changes) begun in the last frame: an estimate of its draw calls.</summary>
    public int BatchesLastFrame { get; private set; }

    /// <summary>Starts a frame of the given size in pixels: a screen projection, premultiplied alpha, no shader.</summary>
    public void BeginFrame(int w, int h)
    {
        _batches = 0;
        Rlgl.DrawRenderBatchActive();
        _screenH = h;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        _additive = false;
        ForgetState();
        _grayOn = false;
    }

    /// <summary>Sends what is batched and puts Raylib's usual blending back.</summary>
    public void EndFrame()
    {
        Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        BatchesLastFrame = _batches;
    }

    public void Dispose() => _gray.Dispose();

    /// <summary>A vertex at a point of engine screen space.</summary>
    public void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, _screenH - p.Y);

    // Corners in engine screen space (bottom-left origin); uv = (u left, v bottom, u right, v top).
    public void Quad(uint tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Color color)
    {
        Prepare(tex, DrawMode.Quads, 4);
        var c = ToRaylib(color, 1f);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(tl.X, _screenH - tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(bl.X, _screenH - bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(br.X, _screenH - br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(tr.X, _screenH - tr.Y);
        Rlgl.End();
    }

    // Raylib starts a new draw call on a change of texture or of primitive, and forgets the texture
    // on a change of primitive or when the batch is full: so the primitive is set first, then the texture.
    public void Prepare(uint tex, DrawMode mode, int vertices)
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

    public void SetGray(bool on, float factor = 0)
    {
        if (on == _grayOn) return;
        _grayOn = on;
        _batches++;
        if (on) _gray.Begin(factor);
        else GrayscaleShader.End();
        ForgetState();
    }

    public void SetAdditive(bool on)
    {
        if (on == _additive) return;
        _additive = on;
        _batches++;
        Rlgl.SetBlendMode(on ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
        ForgetState();
    }

    public void Flush()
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

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tessel.Engine;

/// <summary>
/// Draws the frame with Raylib: the screen cleared to the main camera's colour, the world
/// through the main camera (sprites, meshes, 3-D texts and particles by sorting order, then by
/// creation), then every shown canvas, its rectangles depth first. Quads of one texture follow
/// each other into one draw call, so a board of blocks from one atlas costs a single call.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const string GrayKeyword = "GRAYSCALE_ON";
    private const string GrayFactor = "_GrayScaleFactor";
    private const string GrayShaderName = "Grayscale";

    private readonly List<(Component c, int order, long creation, int index)> _world = new();
    private readonly Comparison<(Component c, int order, long creation, int index)> _compare = static (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order)
        : a.creation != b.creation ? a.creation.CompareTo(b.creation)
        : a.index.CompareTo(b.index);
    private readonly List<RectTransform> _clipViewports = new();
    private readonly Stack<(int x, int y, int w, int h)?> _scissors = new();
    private readonly GrayscaleShader _gray;
    private TextTextureCache _text;
    private readonly Texture _dot;
    private float _screenH;
    private uint _texture;
    private DrawMode _mode = NoMode;
    private const DrawMode NoMode = (DrawMode)(-1);
    private bool _grayOn;
    private bool _additive;

    /// <summary>Texts are drawn with the fonts of the measurer in use (<see cref="TextSystem.Measurer"/>), or with the system's fonts.</summary>
    public RaylibRenderer()
    {
        _gray = new GrayscaleShader();
        _text = new TextTextureCache(new LabelRasterizer(TextSystem.Measurer as SkiaTextMeasurer ?? new SkiaTextMeasurer(new FontRegistry())));
        _dot = MakeDot(32);
    }

    /// <summary>Batches (texture, mode, shader or blend changes) begun in the last frame: an estimate of its draw calls.</summary>
    public int BatchesLastFrame { get; private set; }

    private int _batches;

    /// <summary>Text textures held now.</summary>
    public int TextTextures => _text.Count;

    public void Render()
    {
        _batches = 0;
        FollowMeasurer();
        Rlgl.DrawRenderBatchActive();
        var w = Screen.Width;
        var h = Screen.Height;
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

        var cam = Camera.Main;
        Raylib.ClearBackground(ToRaylib(cam?.BackgroundColor ?? Color.Black, 1f, premultiply: false));
        if (cam is not null && cam.IsActiveAndEnabled) DrawWorld(cam);
        SetGray(false);
        SetAdditive(false);
        DrawInterface();
        Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _text.EndFrame();
        BatchesLastFrame = _batches;
    }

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
        GpuTextures.Unload(_dot);
        _gray.Dispose();
    }

    // ---- world ----

    private void DrawWorld(Camera cam)
    {
        _world.Clear();
        var all = Runtime.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Live) continue;
            switch (c)
            {
                case SpriteRenderer sr when sr.Sprite is not null:
                    _world.Add((c, sr.SortingOrder, c.GameObject.CreationIndex, i));
                    break;
                case MeshRenderer mr:
                    _world.Add((c, mr.SortingOrder, c.GameObject.CreationIndex, i));
                    break;
                case ParticleSystem ps when ps.ParticleCount > 0:
                    _world.Add((c, ps.SortingOrder, c.GameObject.CreationIndex, i));
                    break;
            }
        }

        _world.Sort(_compare);
        var camPos = cam.Transform.Position;
        var ppu = cam.PixelsPerUnit;
        var view = new WorldView(new Vector2(camPos.X, camPos.Y), ppu, Screen.Width / 2f, Screen.Height / 2f);
        var globalGray = Shader.IsKeywordEnabled(GrayKeyword);
        var factor = Shader.GetGlobalFloat(GrayFactor);
        foreach (var (c, _, _, _) in _world)
        {
            switch (c)
            {
                case SpriteRenderer sr:
                    SetGray((globalGray || IsGray(sr.SharedMaterial)) && factor > 0, factor);
                    SetAdditive(false);
                    DrawSprite(sr, view);
                    break;
                case MeshRenderer mr:
                    SetGray(IsGray(mr.SharedMaterial) && factor > 0, factor);
                    SetAdditive(false);
                    if (mr.GetComponent<TextMesh>() is { } tm) DrawTextMesh(tm, mr, view);
                    else if (mr.Mesh is { } mesh) DrawMesh(mesh, mr, view);
                    break;
                case ParticleSystem ps:
                    SetGray(false);
                    SetAdditive(ps.Additive);
                    DrawParticles(ps, view);
                    break;
            }
        }
    }

    // A whole text texture: its first row is the top.
    private static readonly Vector4 TextUv = new(0, 1, 1, 0);

    private static bool IsGray(Material? m) => m is not null && m.Shader == GrayShaderName;

    private readonly record struct WorldView(Vector2 Camera, float Ppu, float HalfW, float HalfH)
    {
        public Vector2 ToEngineScreen(Vector2 world) => new(HalfW + (world.X - Camera.X) * Ppu, HalfH + (world.Y - Camera.Y) * Ppu);
    }

    private void DrawSprite(SpriteRenderer sr, WorldView view)
    {
        var sprite = sr.Sprite!;
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = sr.Transform.LocalToWorld;
        var uv = UvOf(sprite);
        if (sr.FlipX) uv = uv with { X = uv.Z, Z = uv.X };
        if (sr.FlipY) uv = uv with { Y = uv.W, W = uv.Y };
        var color = sr.Color;
        if (sr.SharedMaterial is { } mat && mat.HasColor("_Color")) color *= mat.Color;
        QuadWorld(GpuTextures.Get(sprite.Texture), min, max, m, view, uv, color);
    }

    private void QuadWorld(uint tex, Vector2 min, Vector2 max, Matrix4x4 m, WorldView view, Vector4 uv, Color color)
    {
        if (color.A <= 0) return;
        var tl = view.ToEngineScreen(Vector2.Transform(new Vector2(min.X, max.Y), m));
        var bl = view.ToEngineScreen(Vector2.Transform(new Vector2(min.X, min.Y), m));
        var br = view.ToEngineScreen(Vector2.Transform(new Vector2(max.X, min.Y), m));
        var tr = view.ToEngineScreen(Vector2.Transform(new Vector2(max.X, max.Y), m));
        Quad(tex, tl, bl, br, tr, uv, color);
    }

    private void DrawTextMesh(TextMesh tm, MeshRenderer mr, WorldView view)
    {
        if (string.IsNullOrEmpty(tm.Text)) return;
        var unit = tm.CharacterSize / 10f; // world units per point
        var color = tm.Color;
        if (mr.SharedMaterial is { } mat && mat.HasColor("_Color")) color *= mat.Color;
        if (color.A <= 0) return;
        var alignment = tm.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAlignment.Left,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        var got = _text.Get(tm.Text, tm.Font, tm.FontSize, 0, alignment, view.Ppu * unit);
        if (got is not { } g) return;
        var (raster, id) = g;
        var bw = raster.Metrics.Width * unit;
        var bh = raster.Metrics.Height * unit;
        var left = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -bw, _ => -bw / 2 };
        var bottom = tm.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -bh,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0f,
            _ => -bh / 2,
        };
        var (min, max) = TextBox(raster, left, bottom, bw, bh, alignment, 1f / (raster.PixelsPerUnit / unit));
        QuadWorld(id, min, max, mr.Transform.LocalToWorld, view, TextUv, color);
    }

    // Where a text texture stands, given its block's lower-left corner and size (in the units of the drawing) and the size of one texture pixel.
    private static (Vector2 min, Vector2 max) TextBox(RasterizedText raster, float left, float bottom, float bw, float bh, TextAlignment alignment, float pixel)
    {
        var tw = raster.Texture.Width * pixel;
        var th = raster.Texture.Height * pixel;
        var pad = raster.Padding * pixel;
        var x = alignment switch
        {
            TextAlignment.Left => left - pad,
            TextAlignment.Right => left + bw + pad - tw,
            _ => left + bw / 2 - tw / 2,
        };
        var top = bottom + bh + pad;
        return (new Vector2(x, top - th), new Vector2(x + tw, top));
    }

    private void DrawMesh(Mesh mesh, MeshRenderer mr, WorldView view)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length == 0 || t.Length < 3) return;
        var tint = mr.SharedMaterial?.Color ?? Color.White;
        var m = mr.Transform.LocalToWorld;
        var colors = mesh.Colors;
        var white = Rlgl.GetTextureIdDefault();
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            Prepare(white, DrawMode.Triangles, 3);
            Rlgl.Begin(DrawMode.Triangles);
            for (var k = 0; k < 3; k++)
            {
                var idx = t[i + k];
                if ((uint)idx >= (uint)v.Length) idx = 0;
                var c = (idx < colors.Length ? colors[idx] : Color.White) * tint;
                var p = view.ToEngineScreen(Vector2.Transform(new Vector2(v[idx].X, v[idx].Y), m));
                var rc = ToRaylib(c, 1f);
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                Rlgl.TexCoord2f(0.5f, 0.5f);
                Rlgl.Vertex2f(p.X, _screenH - p.Y);
            }

            Rlgl.End();
        }
    }

    private void DrawParticles(ParticleSystem ps, WorldView view)
    {
        var sprite = ps.Sprite;
        var tex = GpuTextures.Get(sprite?.Texture ?? _dot);
        var uv = sprite is null ? new Vector4(0, 0, 1, 1) : UvOf(sprite);
        foreach (ref readonly var p in ps.Particles)
        {
            var color = ps.ColorOf(p);
            var size = ps.SizeOf(p);
            if (color.A <= 0 || size <= 0) continue;
            var half = size / 2;
            var m = Matrix4x4.CreateRotationZ(p.Rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, 0);
            QuadWorld(tex, new Vector2(-half, -half), new Vector2(half, half), m, view, uv, color);
        }
    }

    // ---- interface ----

    private void DrawInterface()
    {
        foreach (var canvas in Canvas.LiveCanvases.ToArray())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            _clipViewports.Clear();
            var alpha = CanvasGroup.EffectiveAlpha(canvas.GameObject);
            var groupOnRoot = canvas.GetComponent<CanvasGroup>();
            if (groupOnRoot is not null && groupOnRoot.Alpha > 0) alpha /= Math.Clamp(groupOnRoot.Alpha, 0f, 1f);
            DrawNode(canvas.Transform, canvas, alpha, true);
        }
    }

    private void DrawNode(Transform t, Canvas canvas, float alpha, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!root && go.GetComponent<Canvas>() is not null) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.002f) return;
        foreach (var c in go.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image img:
                    DrawImage(img, alpha);
                    break;
                case Label label:
                    DrawLabel(label, canvas, alpha);
                    break;
                case ScrollView { Viewport: { } vp }:
                    _clipViewports.Add(vp);
                    break;
            }
        }

        var clips = t is RectTransform rt && _clipViewports.Contains(rt);
        if (clips) PushScissor((RectTransform)t);
        for (var i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), canvas, alpha, false);
        if (clips) PopScissor();
    }

    private void DrawImage(Image img, float alpha)
    {
        if (img.RectTransform is not { } rt) return;
        var color = img.Color;
        color = color with { A = color.A * alpha };
        if (color.A <= 0) return;
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        var sprite = img.Sprite;
        var tex = sprite is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(sprite.Texture);
        var uv = sprite is null ? new Vector4(0, 0, 1, 1) : UvOf(sprite);
        if (img.PreserveAspect && sprite is not null && sprite.Rect.Height > 0 && r.Height > 0)
        {
            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                r = new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                r = new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
            }
        }

        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var f = Math.Clamp(img.FillAmount, 0f, 1f);
                if (f <= 0) return;
                var part = new Rect(r.X, r.Y, r.Width * f, r.Height);
                QuadUi(tex, part, m, uv with { Z = uv.X + (uv.Z - uv.X) * f }, color);
                return;
            }
            case FillMethod.Radial360:
                DrawRadial(tex, r, m, uv, color, Math.Clamp(img.FillAmount, 0f, 1f));
                return;
        }

        if (sprite is not null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(tex, sprite, r, m, color);
            return;
        }

        QuadUi(tex, r, m, uv, color);
    }

    private void DrawSliced(uint tex, Sprite sprite, Rect r, Matrix4x4 m, Color color)
    {
        // Border pixels show at one canvas unit per pixel for sprites of 100 pixels per unit.
        var k = 100f / sprite.PixelsPerUnit;
        var b = sprite.Border; // left, bottom, right, top
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, to = b.W * k;
        var sx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        var sy = bo + to > r.Height && bo + to > 0 ? r.Height / (bo + to) : 1f;
        l *= sx; ri *= sx; bo *= sy; to *= sy;
        float[] xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        float[] ys = [r.YMin, r.YMin + bo, r.YMax - to, r.YMax];
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var sr = sprite.Rect;
        float[] us = [sr.X / tw, (sr.X + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        // v grows downwards in the texture while y grows upwards on the screen.
        float[] vs = [sr.YMax / th, (sr.YMax - b.Y) / th, (sr.Y + b.W) / th, sr.Y / th];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                QuadUi(tex, new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]), m,
                    new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), color);
            }
        }
    }

    private void DrawRadial(uint tex, Rect r, Matrix4x4 m, Vector4 uv, Color color, float amount)
    {
        if (amount <= 0) return;
        if (amount >= 1)
        {
            QuadUi(tex, r, m, uv, color);
            return;
        }

        // A fan from the centre, clockwise from the top, through the rectangle's corners up to the sweep's end.
        var c = r.Center;
        var end = amount * MathF.PI * 2f;
        Span<float> corners = [MathF.Atan2(r.Width / 2, r.Height / 2), MathF.PI - MathF.Atan2(r.Width / 2, r.Height / 2),
            MathF.PI + MathF.Atan2(r.Width / 2, r.Height / 2), 2 * MathF.PI - MathF.Atan2(r.Width / 2, r.Height / 2)];
        var points = new List<Vector2> { Boundary(r, 0) };
        foreach (var a in corners)
        {
            if (a < end) points.Add(Boundary(r, a));
        }

        points.Add(Boundary(r, end));
        var rc = ToRaylib(color, 1f);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            Prepare(tex, DrawMode.Triangles, 3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            UiVertex(c, r, m, uv);
            UiVertex(points[i], r, m, uv);
            UiVertex(points[i + 1], r, m, uv);
            Rlgl.End();
        }
    }

    // The point where a ray from the centre at angle a (clockwise from the top) leaves the rectangle.
    private static Vector2 Boundary(Rect r, float a)
    {
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        var tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + dir * MathF.Min(tx, ty);
    }

    private void UiVertex(Vector2 local, Rect r, Matrix4x4 m, Vector4 uv)
    {
        var u = uv.X + (uv.Z - uv.X) * ((local.X - r.X) / r.Width);
        var v = uv.Y + (uv.W - uv.Y) * ((local.Y - r.Y) / r.Height);
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _screenH - p.Y);
    }

    private void DrawLabel(Label label, Canvas canvas, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text) || label.RectTransform is not { } rt) return;
        var color = label.Color;
        color = color with { A = color.A * alpha };
        if (color.A <= 0) return;
        var r = rt.Rect;
        var wrap = label.Wrap ? rt.Size.X : 0f;
        var font = label.FaceName;
        var got = _text.Get(label.Text, font, label.FontSize, wrap, label.Alignment, canvas.ScaleFactor);
        if (got is not { } g) return;
        var (raster, id) = g;
        var bw = raster.Metrics.Width;
        var bh = raster.Metrics.Height;
        var left = label.Alignment switch
        {
            TextAlignment.Left => r.XMin,
            TextAlignment.Right => r.XMax - bw,
            _ => r.Center.X - bw / 2,
        };
        var bottom = r.YMin + (r.Height - bh) * Math.Clamp(label.VerticalAlignment, 0f, 1f);
        var (min, max) = TextBox(raster, left, bottom, bw, bh, label.Alignment, 1f / raster.PixelsPerUnit);
        QuadUi(id, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), rt.LocalToWorld, TextUv, color);
    }

    private void QuadUi(uint tex, Rect r, Matrix4x4 m, Vector4 uv, Color color)
    {
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        Quad(tex, tl, bl, br, tr, uv, color);
    }

    private void PushScissor(RectTransform viewport)
    {
        var corners = viewport.GetWorldCorners();
        var minX = corners.Min(static c => c.X);
        var minY = corners.Min(static c => c.Y);
        var maxX = corners.Max(static c => c.X);
        var maxY = corners.Max(static c => c.Y);
        var box = ((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
        if (_scissors.Count > 0 && _scissors.Peek() is { } outer) box = Intersect(box, outer);
        _scissors.Push(box);
        ApplyScissor(box);
    }

    private void PopScissor()
    {
        _scissors.Pop();
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : null);
    }

    private void ApplyScissor((int x, int y, int w, int h)? box)
    {
        Flush();
        if (box is { } b)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(b.x, b.y, Math.Max(0, b.w), Math.Max(0, b.h)); // bottom-left origin, like the engine's screen
        }
        else Rlgl.DisableScissorTest();
    }

    private static (int, int, int, int) Intersect((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.x + a.w, b.x + b.w);
        var y1 = Math.Min(a.y + a.h, b.y + b.h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---- quads and state ----

    private static Vector4 UvOf(Sprite s)
    {
        var w = (float)s.Texture.Width;
        var h = (float)s.Texture.Height;
        // (u0, v at the bottom, u1, v at the top)
        return new Vector4(s.Rect.X / w, s.Rect.YMax / h, s.Rect.XMax / w, s.Rect.Y / h);
    }

    // Corners in engine screen space (bottom-left origin); uv = (u left, v bottom, u right, v top).
    private void Quad(uint tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector4 uv, Color color)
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

    private void SetGray(bool on, float factor = 0)
    {
        if (on == _grayOn) return;
        _grayOn = on;
        _batches++;
        if (on) _gray.Begin(factor);
        else GrayscaleShader.End();
        ForgetState();
    }

    private void SetAdditive(bool on)
    {
        if (on == _additive) return;
        _additive = on;
        _batches++;
        Rlgl.SetBlendMode(on ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
        ForgetState();
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        ForgetState();
    }

    private static RColor ToRaylib(Color c, float alpha, bool premultiply = true)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        var k = premultiply ? a : 1f;
        return new RColor(
            (byte)Math.Clamp((int)MathF.Round(c.R * k * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.G * k * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.B * k * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
    }

    // A soft round dot for particles that have no sprite.
    private static Texture MakeDot(int size)
    {
        var t = new Texture("particle-dot", size, size);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                var a = Math.Clamp(1f - MathF.Pow(d, 2.2f), 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }

        return t;
    }
}

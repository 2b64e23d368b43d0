/*
 * Walks each active canvas's transform tree and turns its images and labels into textured quads
 * and triangles for the shared QuadBatch. A node's own components go out before its children, in
 * sibling order, so later ones land on top. Opacity is passed down the recursion as a product,
 * while clipping is shared state: a scroll view registers its viewport, and the walk pushes a
 * scissor around that viewport's children and pops it afterwards. Shapes are built in the
 * rectangle's local space and transformed to screen pixels, y upwards, only when vertices are
 * made.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Draws every shown canvas over the world: its rectangles depth first, images (plain, sliced,
/// filled horizontally or radially) and labels, with group opacity and scroll views clipped to
/// their view port.
/// </summary>
internal sealed class InterfacePass
{
    private readonly QuadBatch _batch;
    /// <summary>
    /// Viewports of the scroll views met so far in the current canvas. DrawNode looks each node up
    /// here before drawing its children, so a scroll view must be visited before its viewport, or
    /// sit on it.
    /// </summary>
    private readonly List<RectTransform> _clipViewports = new();
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Clip boxes now in force, innermost on top, each already cut to the one below it. Pushes and
    /// pops pair up within DrawNode, so the stack is empty between canvases.
    /// </summary>
    private readonly Stack<(int x, int y, int w, int h)?> _scissors = new();

    // The text textures of the frame being drawn: the renderer makes a new cache when the fonts change.
    private TextTextureCache _text = null!;

    public InterfacePass(QuadBatch batch)
    {
        _batch = batch;
    }

    /// <summary>Draws every live canvas, its labels from <paramref name="text"/>.</summary>
    public void Draw(TextTextureCache text)
    {
        // Must be set before the walk starts, because DrawLabel reads it.
        _text = text;
        // A copy, kept from frame to frame, in case drawing a canvas shows or hides another.
        _canvases.Clear();
        _canvases.AddRange(EngineContext.Current.Canvases);
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            _clipViewports.Clear();
            var alpha = CanvasGroup.EffectiveAlpha(canvas.GameObject);
            var groupOnRoot = canvas.GetComponent<CanvasGroup>();
            // DrawNode multiplies by the root's own group again, so that factor is divided out
            // here: an effective 0.4 with a group at 0.5 becomes 0.8, and 0.8 × 0.5 gives 0.4
            // back. A group at zero is skipped to avoid dividing by zero; DrawNode then drops the
            // whole tree.
            if (groupOnRoot is not null && groupOnRoot.Alpha > 0) alpha /= Math.Clamp(groupOnRoot.Alpha, 0f, 1f);
            DrawNode(canvas.Transform, canvas, alpha, true);
        }
    }

    /// <summary>
    /// Draws one node and its subtree. The alpha passed in covers the groups above the node but not
    /// its own, which is multiplied in here.
    /// </summary>
    private void DrawNode(Transform t, Canvas canvas, float alpha, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // A nested canvas has its own turn in Draw's loop; going into it here would draw its
        // subtree twice.
        if (!root && go.GetComponent<Canvas>() is not null) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        // Group factors are clamped to 0..1, so alpha can only fall further down and the whole
        // subtree can be skipped.
        if (alpha <= 0.002f) return;
        var components = go.Components; // indexed: a foreach over the interface would box its enumerator for every object drawn
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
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

        // Tested after the component loop, so a scroll view on this same node counts. The node's
        // own image is already out by then: its viewport clips only the children.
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
        // Without a sprite, rlgl's default white texture makes the quad a flat area of the image's
        // colour.
        var tex = sprite is null ? Rlgl.GetTextureIdDefault() : GpuTextures.Get(sprite.Texture);
        var uv = sprite is null ? new Vector4(0, 0, 1, 1) : QuadBatch.UvOf(sprite);
        if (img.PreserveAspect && sprite is not null && sprite.Rect.Height > 0 && r.Height > 0)
        {
            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            // Shrinks the longer side and centres the result. A square sprite in a 200 × 100
            // rectangle gets w = 100 and moves right by 50.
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

        // Both fill methods return before the border test below, so a filled image is never
        // sliced.
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var f = Math.Clamp(img.FillAmount, 0f, 1f);
                if (f <= 0) return;
                var part = new Rect(r.X, r.Y, r.Width * f, r.Height);
                // The u range is cut by the same share as the width, so the picture is revealed
                // rather than squeezed: u from 0.2 to 0.6 at f = 0.25 ends at 0.3.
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
        // Opposite borders that don't fit are shrunk together: 30 + 30 in a width of 40 gives a
        // factor of 2/3, so 20 each and no room for the middle.
        var sx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        var sy = bo + to > r.Height && bo + to > 0 ? r.Height / (bo + to) : 1f;
        l *= sx; ri *= sx; bo *= sy; to *= sy;
        float[] xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        float[] ys = [r.YMin, r.YMin + bo, r.YMax - to, r.YMax];
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var sr = sprite.Rect;
        // Texture cuts use the border in unscaled pixels; only the on-screen sizes carry k and the
        // shrink factors.
        float[] us = [sr.X / tw, (sr.X + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        // v grows downwards in the texture while y grows upwards on the screen.
        float[] vs = [sr.YMax / th, (sr.YMax - b.Y) / th, (sr.Y + b.W) / th, sr.Y / th];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                // Skips cells with no area, such as the left column when that border is zero.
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
        // Angles of the four corners, clockwise from the top; 45, 135, 225 and 315 degrees for a
        // square.
        Span<float> corners = [MathF.Atan2(r.Width / 2, r.Height / 2), MathF.PI - MathF.Atan2(r.Width / 2, r.Height / 2),
            MathF.PI + MathF.Atan2(r.Width / 2, r.Height / 2), 2 * MathF.PI - MathF.Atan2(r.Width / 2, r.Height / 2)];
        var points = new List<Vector2> { Boundary(r, 0) };
        foreach (var a in corners)
        {
            // Corners the sweep has passed become fan points, since a straight edge between
            // boundary points would cut them off. A square at amount 0.25 gets top centre, top
            // right corner and right middle: two triangles.
            if (a < end) points.Add(Boundary(r, a));
        }

        points.Add(Boundary(r, end));
        var rc = QuadBatch.ToRaylib(color, 1f);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            _batch.Triangle(tex, UiVertex(c, r, m, uv, rc), UiVertex(points[i], r, m, uv, rc), UiVertex(points[i + 1], r, m, uv, rc));
        }
    }

    // The point where a ray from the centre at angle a (clockwise from the top) leaves the rectangle.
    private static Vector2 Boundary(Rect r, float a)
    {
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        // Distance along the ray to the vertical sides, and below to the horizontal ones; the
        // nearer is the exit. A ray almost parallel to a pair never meets it, so MaxValue leaves
        // the choice to the other: angle 0 gives the top centre.
        var tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Texture coordinates come from the point's share of the untransformed rectangle, so they stay
    /// right when the matrix rotates or scales it. X and Y of uv belong to the bottom left corner,
    /// Z and W to the top right.
    /// </summary>
    private static DrawVertex UiVertex(Vector2 local, Rect r, Matrix4x4 m, Vector4 uv, Raylib_cs.Color color)
    {
        var u = uv.X + (uv.Z - uv.X) * ((local.X - r.X) / r.Width);
        var v = uv.Y + (uv.W - uv.Y) * ((local.Y - r.Y) / r.Height);
        var p = Vector2.Transform(local, m);
        return new DrawVertex(p.X, p.Y, u, v, color);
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
        var got = _text.Get(label.Text, font, label.FontSize, wrap, label.Alignment, canvas.ScaleFactor, label);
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
        // 0 puts the text at the bottom and 1 at the top: 40 high in 100 at 0.5 starts 30 up. Text
        // taller than the rectangle makes the difference negative, so at 1 its top still lines up
        // and the excess hangs below.
        var bottom = r.YMin + (r.Height - bh) * Math.Clamp(label.VerticalAlignment, 0f, 1f);
        var (min, max) = TextPlacement.TextBox(raster, left, bottom, bw, bh, label.Alignment, 1f / raster.PixelsPerUnit);
        QuadUi(id, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), rt.LocalToWorld, TextPlacement.TextUv, color);
    }

    private void QuadUi(uint tex, Rect r, Matrix4x4 m, Vector4 uv, Color color)
    {
        // Each corner is transformed separately, so rotated rectangles stay correct; Quad takes
        // them as top left, bottom left, bottom right, top right.
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        _batch.Quad(tex, tl, bl, br, tr, uv, color);
    }

    private void PushScissor(RectTransform viewport)
    {
        // A scissor can't be rotated, so a turned viewport clips to the upright box around its
        // corners.
        var corners = viewport.GetWorldCorners();
        var minX = corners.Min(static c => c.X);
        var minY = corners.Min(static c => c.Y);
        var maxX = corners.Max(static c => c.X);
        var maxY = corners.Max(static c => c.Y);
        var box = ((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY));
        // Cutting to the outer box keeps an inner scroll view from drawing outside the one that
        // holds it.
        if (_scissors.Count > 0 && _scissors.Peek() is { } outer) box = Intersect(box, outer);
        _scissors.Push(box);
        ApplyScissor(box);
    }

    private void PopScissor()
    {
        _scissors.Pop();
        // Brings back the enclosing clip, or none once the outermost viewport is done.
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : null);
    }

    private void ApplyScissor((int x, int y, int w, int h)? box) =>
        _batch.SetScissor(box is { } b ? new PixelRect(b.x, b.y, Math.Max(0, b.w), Math.Max(0, b.h)) : null);

    private static (int, int, int, int) Intersect((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.x + a.w, b.x + b.w);
        var y1 = Math.Min(a.y + a.h, b.y + b.h);
        // Boxes that don't meet give zero size, not a negative one, so nothing shows. (0, 0, 100,
        // 100) with (80, 0, 50, 50) gives (80, 0, 20, 50).
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

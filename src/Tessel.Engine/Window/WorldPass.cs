/*
 * Gathers the live sprite, mesh and particle components of the current engine into one list, sorts
 * it, and sends each item as quads or triangles to a shared QuadBatch. Draw is the way in: it
 * stores the text cache, rebuilds the list, and sets the batch's gray and additive state just
 * before calling the method for that kind of item. Corners are worked out in local units, moved by
 * a matrix to the world, then turned into screen pixels by the WorldView made once per Draw. The
 * batch is handed in and stays with its giver; the dot texture is made and unloaded here.
 */
using System.Numerics;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Draws the world through the main camera: sprites, meshes, 3-D texts and particles by sorting
/// order, then by creation, with the gray shader where the global keyword or a material asks for it.
/// </summary>
internal sealed class WorldPass : IDisposable
{
    private const string GrayKeyword = "GRAYSCALE_ON";
    private const string GrayFactor = "_GrayScaleFactor";
    private const string GrayShaderName = "Grayscale";

    private readonly QuadBatch _batch;
    /// <summary>
    /// Reused from draw to draw and emptied at the start of each, so it keeps its components
    /// referenced until the next Draw.
    /// </summary>
    private readonly List<(Component c, int order, long creation, int index)> _world = new();
    /// <summary>
    /// List.Sort is not stable, so the index in AllComponents settles ties: two renderers on one
    /// object share order and creation, and the one at index 3 is drawn before the one at 7.
    /// </summary>
    private readonly Comparison<(Component c, int order, long creation, int index)> _compare = static (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order)
        : a.creation != b.creation ? a.creation.CompareTo(b.creation)
        : a.index.CompareTo(b.index);
    private readonly Texture _dot;

    // The text textures of the frame being drawn: the renderer makes a new cache when the fonts change.
    private TextTextureCache _text = null!;

    public WorldPass(QuadBatch batch)
    {
        _batch = batch;
        _dot = MakeDot(32);
    }

    public void Dispose() => GpuTextures.Unload(_dot);

    /// <summary>Draws every live world renderer through <paramref name="cam"/>, its texts from <paramref name="text"/>.</summary>
    public void Draw(Camera cam, TextTextureCache text)
    {
        _text = text;
        _world.Clear();
        var all = EngineContext.Current.Runtime.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Live) continue;
            switch (c)
            {
                // The null test here is what lets DrawSprite use sr.Sprite without checking again.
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
                    // Both states are set for every item, so none depends on what the item before
                    // it left in the batch. A factor of 0 or less turns gray off even when the
                    // keyword is on.
                    _batch.SetGray((globalGray || IsGray(sr.SharedMaterial)) && factor > 0, factor);
                    _batch.SetAdditive(false);
                    DrawSprite(sr, view);
                    break;
                case MeshRenderer mr:
                    // Unlike sprites, meshes and their texts ignore the global keyword; only their
                    // own material turns them gray.
                    _batch.SetGray(IsGray(mr.SharedMaterial) && factor > 0, factor);
                    _batch.SetAdditive(false);
                    // A TextMesh on the same object wins: the renderer's own mesh is then not
                    // drawn.
                    if (mr.GetComponent<TextMesh>() is { } tm) DrawTextMesh(tm, mr, view);
                    else if (mr.Mesh is { } mesh) DrawMesh(mesh, mr, view);
                    break;
                case ParticleSystem ps:
                    _batch.SetGray(false);
                    _batch.SetAdditive(ps.Additive);
                    DrawParticles(ps, view);
                    break;
            }
        }
    }

    private static bool IsGray(Material? m) => m is not null && m.Shader == GrayShaderName;

    private readonly record struct WorldView(Vector2 Camera, float Ppu, float HalfW, float HalfH)
    {
        /// <summary>
        /// The camera's position lands on the middle of the screen and y grows upwards, as in
        /// Camera.WorldToScreenPoint. With the camera at (2, 0), 100 pixels per unit and halves of
        /// 640 and 360, world (3, 1) gives (740, 460).
        /// </summary>
        public Vector2 ToEngineScreen(Vector2 world) => new(HalfW + (world.X - Camera.X) * Ppu, HalfH + (world.Y - Camera.Y) * Ppu);
    }

    private void DrawSprite(SpriteRenderer sr, WorldView view)
    {
        var sprite = sr.Sprite!;
        var size = sprite.WorldSize;
        // The pivot is a fraction of the size and falls on the local origin: size (2, 4) with
        // pivot (0.5, 0) gives min (-1, 0) and max (1, 4).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var m = sr.Transform.LocalToWorld;
        var uv = QuadBatch.UvOf(sprite);
        // Flipping swaps the texture edges and leaves the corners alone, so the sprite's box stays
        // put even when its pivot is off centre.
        if (sr.FlipX) uv = uv with { X = uv.Z, Z = uv.X };
        if (sr.FlipY) uv = uv with { Y = uv.W, W = uv.Y };
        var color = sr.Color;
        if (sr.SharedMaterial is { } mat && mat.HasColor("_Color")) color *= mat.Color;
        QuadWorld(GpuTextures.Get(sprite.Texture), min, max, m, view, uv, color);
    }

    private void QuadWorld(uint tex, Vector2 min, Vector2 max, Matrix4x4 m, WorldView view, Vector4 uv, Color color)
    {
        if (color.A <= 0) return;
        // Each corner goes through the matrix by itself, so rotated and skewed boxes keep their
        // shape. Local y points up, which makes max.Y the top edge.
        var tl = view.ToEngineScreen(Vector2.Transform(new Vector2(min.X, max.Y), m));
        var bl = view.ToEngineScreen(Vector2.Transform(new Vector2(min.X, min.Y), m));
        var br = view.ToEngineScreen(Vector2.Transform(new Vector2(max.X, min.Y), m));
        var tr = view.ToEngineScreen(Vector2.Transform(new Vector2(max.X, max.Y), m));
        _batch.Quad(tex, tl, bl, br, tr, uv, color);
    }

    private void DrawTextMesh(TextMesh tm, MeshRenderer mr, WorldView view)
    {
        if (string.IsNullOrEmpty(tm.Text)) return;
        var unit = tm.CharacterSize / 10f; // world units per point
        var color = tm.Color;
        if (mr.SharedMaterial is { } mat && mat.HasColor("_Color")) color *= mat.Color;
        // Tested before the cache is asked, so invisible text requests no texture.
        if (color.A <= 0) return;
        var alignment = tm.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAlignment.Left,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        // The size passed is in pixels per point and leaves out the object's own scale: 100 pixels
        // per unit at CharacterSize 1 gives 10.
        var got = _text.Get(tm.Text, tm.Font, tm.FontSize, 0, alignment, view.Ppu * unit, tm);
        if (got is not { } g) return;
        var (raster, id) = g;
        var bw = raster.Metrics.Width * unit;
        var bh = raster.Metrics.Height * unit;
        // Places the box so that the anchor sits on the local origin: a width of 4 starts at 0, -4
        // or -2 for left, right or centre.
        var left = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -bw, _ => -bw / 2 };
        // With y up, an upper anchor hangs the whole box below the origin, so a height of 2 puts
        // the bottom at -2.
        var bottom = tm.Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -bh,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0f,
            _ => -bh / 2,
        };
        // The last argument comes to unit / raster.PixelsPerUnit, for instance 0.1 / 10 = 0.01.
        var (min, max) = TextPlacement.TextBox(raster, left, bottom, bw, bh, alignment, 1f / (raster.PixelsPerUnit / unit));
        var m = mr.Transform.LocalToWorld;
        // Drawn before the text itself so that the text covers the middle of the ring.
        if (tm.OutlineWidth > 0)
        {
            // The outline: the same glyphs in the outline colour, nudged round the eight compass points.
            var ring = tm.OutlineColor with { A = tm.OutlineColor.A * color.A };
            // The matrix will scale the shift again, so it is divided by the length of the
            // transformed x axis: width 0.1 at scale 2 becomes 0.05 locally. The floor avoids
            // dividing by zero on a collapsed object.
            var r = tm.OutlineWidth / MathF.Max(1e-6f, new Vector2(m.M11, m.M12).Length());
            foreach (var d in OutlineDirections)
            {
                var shift = d * r;
                QuadWorld(id, min + shift, max + shift, m, view, TextPlacement.TextUv, ring);
            }
        }

        QuadWorld(id, min, max, m, view, TextPlacement.TextUv, color);
    }

    /// <summary>
    /// The diagonals use 0.7071 so that all eight shifts have a length of about 1.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private void DrawMesh(Mesh mesh, MeshRenderer mr, WorldView view)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (v.Length == 0 || t.Length < 3) return;
        var tint = mr.SharedMaterial?.Color ?? Color.White;
        var m = mr.Transform.LocalToWorld;
        var colors = mesh.Colors;
        // raylib's default texture is a single white pixel, so vertex colours come through
        // unchanged.
        var white = Rlgl.GetTextureIdDefault();
        // One or two indices left over at the end are skipped: 7 indices draw two triangles.
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            _batch.Triangle(white, MeshVertex(t[i]), MeshVertex(t[i + 1]), MeshVertex(t[i + 2]));
        }

        DrawVertex MeshVertex(int idx)
        {
            // As uint a negative index becomes huge, so one comparison catches both ends. Vertex 0
            // exists because DrawMesh returns early on an empty array.
            if ((uint)idx >= (uint)v.Length) idx = 0;
            // A colour array shorter than the vertices is allowed; the rest count as white before
            // tinting.
            var c = (idx < colors.Length ? colors[idx] : Color.White) * tint;
            var p = view.ToEngineScreen(Vector2.Transform(new Vector2(v[idx].X, v[idx].Y), m));
            return new DrawVertex(p.X, p.Y, 0.5f, 0.5f, QuadBatch.ToRaylib(c, 1f));
        }
    }

    private void DrawParticles(ParticleSystem ps, WorldView view)
    {
        var sprite = ps.Sprite;
        var tex = GpuTextures.Get(sprite?.Texture ?? _dot);
        var uv = sprite is null ? new Vector4(0, 0, 1, 1) : QuadBatch.UvOf(sprite);
        foreach (ref readonly var p in ps.Particles)
        {
            var color = ps.ColorOf(p);
            var size = ps.SizeOf(p);
            if (color.A <= 0 || size <= 0) continue;
            var half = size / 2;
            // The left factor applies first, so a particle turns about its own centre and then
            // moves. The system's transform is not applied here: Position is taken as world units.
            var m = Matrix4x4.CreateRotationZ(p.Rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, 0);
            QuadWorld(tex, new Vector2(-half, -half), new Vector2(half, half), m, view, uv, color);
        }
    }

    // A soft round dot for particles that have no sprite.
    private static Texture MakeDot(int size)
    {
        var t = new Texture("particle-dot", size, size);
        // The centre lies between pixels, at 15.5 for size 32, which keeps the dot symmetrical.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                // Halfway out, d = 0.5 gives an alpha of about 0.78; in the corners d passes 1 and
                // the clamp keeps alpha at 0.
                var a = Math.Clamp(1f - MathF.Pow(d, 2.2f), 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }

        return t;
    }
}

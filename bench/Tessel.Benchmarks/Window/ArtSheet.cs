/*
 * Definition defers the building of the sheet until the scene loads, and Build then creates all
 * its objects in one pass. The camera comes first because Background reads its position and size.
 * The world-space art follows: skins, board, tray pieces, particles and a floating number, the
 * sprites all made by Block. Interface comes last and lays a canvas over it, each element placed
 * by Rect. The methods share no state but the GameArt passed down, and sorting orders from -10 to
 * 20 decide which world object covers which.
 */
using System.Numerics;
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// A scene that shows the window host's drawing at a glance: the background gradient mesh, every
/// skin at every gray level, a full board with tray pieces, icons, panels and buttons, filled
/// bars, a label sheet of the sixteen leaderboard languages, and particles.
/// </summary>
internal static class ArtSheet
{
    /// <summary>The leaderboard's tab labels and own-row word in the sixteen languages.</summary>
    public static readonly (string language, string text)[] Languages =
    [
        ("Vietnamese", "HÔM NAY · TUẦN NÀY · MỌI LÚC · Điểm số · Xếp hạng · Bạn"),
        ("Japanese", "今日 · 今週 · 全て · スコア · ランク · 自分"),
        ("Korean", "오늘 · 이번 주 · 전체 · 점수 · 위 · 나"),
        ("Portuguese", "Hoje · Esta semana · Todos · Pontos · Classif · você"),
        ("Spanish", "Hoy · Esta semana · Todos los tiempos · Puntaje · Puesto · tú"),
        ("German", "heute · diese Woche · Gesamt · Punktzahl · Rang · Du"),
        ("Russian", "За сегодня · За неделю · За все время · Счет · Рейтинг · вы"),
        ("Indonesian", "Hari ini · Minggu ini · Semua · Skor · Peringkat · Anda"),
        ("Chinese (simplified)", "今天 · 本周 · 不限时间 · 得分 · 您"),
        ("Chinese (traditional)", "今天 · 本週 · 不限時間 · 分數 · 你"),
        ("French", "Aujourd'hui · Cette semaine · Depuis le début · Rang · Vous"),
        ("Thai", "วันนี้ · สัปดาห์นี้ · ตั้งแต่ต้น · คะแนน · อันดับ · คุณ"),
        ("Turkish", "Bugün · Bu Hafta · Tümü · Puan · Sıra · Siz"),
        ("Italian", "Oggi · Questa settimana · generale · Punteggio · Posizione · tu"),
        ("Hebrew", "היום · השבוע · כל הזמנים · את/ה"),
        ("Arabic", "اليوم · هذا الأسبوع · جميع الأوقات · أنت"),
    ];

    /// <summary>
    /// The lambda captures the art and ignores its argument, so the art must be created before the
    /// scene loads.
    /// </summary>
    public static SceneDefinition Definition(GameArt art) => new("ArtSheet", _ => Build(art));

    private static void Build(GameArt art)
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.MakeMain();
        // Half the visible height in world units: centred on y = 0.48, the view spans about -10.5
        // to 11.5, which takes in the skins starting at y = 11 and the tray below the board.
        cam.OrthographicSize = 11f;
        camGo.Transform.LocalPosition = new Vector3(3.5f, 0.48f, -10);
        // The clear colour equals the gradient's lower colour, so a strip the background mesh does
        // not reach at the bottom blends in.
        cam.BackgroundColor = art.Palette.Bottom;

        // Must follow the camera's placement and size, since the mesh is fitted to both once and
        // not updated afterwards.
        Background(art, cam);

        // Skins: six columns, five gray levels each, at the top left.
        for (var id = 0; id < art.SkinCount; id++)
        {
            for (var level = 0; level < GameArt.GrayLevels; level++)
            {
                // Skins run along x and gray levels downwards. The step of 0.66 is a little more
                // than the scale of 0.62, so one-unit sprites keep a thin gap: level 4 sits at 11
                // - 4 * 0.66 = 8.36, clear of the board's top row at y = 7.
                Block(art.Skin(id, level), new Vector2(-2.2f + id * 0.66f, 11.0f - level * 0.66f), 0.62f, 0);
            }
        }

        // A full board: backdrop, empty cells, blocks, the hint and the shadow.
        Block(art.BoardBackdrop, new Vector2(3.5f, 3.5f), 1f, -2);
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                Block(art.EmptyCell, new Vector2(c, r), 1f, -1);
                // A fixed scatter that fills the cells whose remainder is 0 to 3, the same on
                // every run. Row 0 gives 0, 5, 3, 1, 6, 4, 2, 0, so columns 0, 2, 3, 6 and 7 hold
                // blocks. The hint and shadow below rely on this.
                if ((r * 3 + c * 5) % 7 < 4) Block(art.Skin((r + c) % art.SkinCount), new Vector2(c, r), 1f, 0);
            }
        }

        // Column 6 of row 0 is filled and column 4 is empty, so the shadow is seen over a block
        // and the hint over a bare cell. Order 1 puts both above the blocks at order 0.
        var shadow = Block(art.Shadow, new Vector2(6, 0), 1f, 1);
        shadow.Color = new Color(1, 1, 1, 0.35f);
        Block(art.HintMarker, new Vector2(4, 0), 1f, 1);

        // The tray: three small pieces, one turned, one dimmed.
        for (var b = 0; b < 4; b++) Block(art.Skin(1), new Vector2(-1.2f + b % 2 * 0.55f, -2.3f + b / 2 * 0.55f), 0.52f, 0);
        var turned = new GameObject("turned");
        turned.Transform.LocalPosition = new Vector3(2.2f, -2f, 0);
        turned.Transform.LocalRotationZ = 20;
        for (var b = 0; b < 3; b++)
        {
            // The offsets -0.55, 0 and 0.55 centre the row on its parent. Passing false to
            // SetParent keeps them as local values, so the blocks take on the parent's place and
            // its turn of 20 degrees; keeping world positions would leave them where they were
            // made, unturned.
            var sr = Block(art.Skin(4), new Vector2(b * 0.55f - 0.55f, 0), 0.52f, 0);
            sr.Transform.SetParent(turned.Transform, false);
        }

        for (var b = 0; b < 3; b++) Block(art.Skin(5), new Vector2(4.2f, -2.6f + b * 0.55f), 0.52f, 0).Color = new Color(1, 1, 1, 0.4f);

        Particles(art, new Vector2(3.5f, 5.5f));

        var world3d = new GameObject("Pop");
        world3d.Transform.LocalPosition = new Vector3(5.5f, 3f, 0);
        var tm = world3d.AddComponent<TextMesh>();
        tm.Text = "+30";
        tm.FontSize = 60;
        tm.CharacterSize = 0.18f;
        tm.Color = Color.FromHex("#FFE066");
        // The sorting order belongs to the renderer, not the text: 10 lifts the number over the
        // blocks, yet below the particles at 20.
        world3d.AddComponent<MeshRenderer>().SortingOrder = 10;

        Interface(art);
    }

    /// <summary>
    /// Makes one object per sprite at z = 0, so overlap is settled by the sorting order alone. The
    /// renderer is returned for callers that tint it or attach it to a parent.
    /// </summary>
    private static SpriteRenderer Block(Sprite sprite, Vector2 at, float scale, int order)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return sr;
    }

    private static void Background(GameArt art, Camera cam)
    {
        var go = new GameObject("Background");
        go.Transform.LocalPosition = new Vector3(cam.Transform.Position.X, cam.Transform.Position.Y, 0);
        // The mesh is one unit square, so the scale is its size: 22 high to match the view and
        // 26.4 wide, which covers windows up to 1.2 times as wide as they are high.
        go.Transform.LocalScale = new Vector3(cam.OrthographicSize * 2 * 1.2f, cam.OrthographicSize * 2, 1);
        // Half the height of the blending band as a share of the mesh: above 0.2 the colour is all
        // Top, below -0.2 all Bottom, and the middle 40 percent fades between them.
        const float f = 0.2f;
        var p = art.Palette;
        // The vertices go clockwise from the top left, and Colors pairs with them by index. The
        // triangles form three bands, two each: 0, 1, 2, 7 on top, 7, 2, 3, 6 for the fade and 6,
        // 3, 4, 5 at the bottom. Moving a vertex means changing all three lists together.
        var mesh = new Mesh
        {
            Vertices =
            [
                new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, f, 0), new(0.5f, -f, 0),
                new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, -f, 0), new(-0.5f, f, 0),
            ],
            Colors = [p.Top, p.Top, p.Top, p.Bottom, p.Bottom, p.Bottom, p.Bottom, p.Top],
            Triangles = [0, 1, 7, 7, 1, 2, 7, 2, 6, 6, 2, 3, 6, 3, 5, 5, 3, 4],
        };
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SortingOrder = -10;
    }

    private static void Particles(GameArt art, Vector2 at)
    {
        var go = new GameObject("Burst");
        go.Transform.LocalPosition = new Vector3(at, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = art.Dot;
        ps.StartColor = Color.FromHex("#FFD23F");
        ps.StartSize = new MinMax(0.15f, 0.45f);
        ps.StartSpeed = new MinMax(1f, 4f);
        // Lifetimes of 2 to 3 seconds against a loop of 2 seconds mean a new burst starts before
        // the last one has died out, so particles stay in view whenever the sheet is looked at.
        ps.StartLifetime = new MinMax(2f, 3f);
        ps.Gravity = 1.5f;
        ps.Additive = true;
        ps.SortingOrder = 20;
        ps.Bursts.Add((0f, 200));
        ps.Looping = true;
        ps.Duration = 2f;
    }

    private static void Interface(GameArt art)
    {
        var canvasGo = GameObject.CreateUI("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        // The sizes and offsets below are in these reference units, not in window pixels.
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;

        // Icons in a row at the top right.
        Sprite[] icons = [art.Pause, art.SoundOn, art.SoundOff, art.Restart, art.Cup, art.Crown, art.Share, art.Leaderboard, art.Close, art.Pencil, art.Hand];
        for (var i = 0; i < icons.Length; i++)
        {
            // Four icons to a row, from the right edge leftwards and then down. Icon 5 is column
            // 1, row 1, at (-128, -128); steps of 88 leave 16 between boxes of 72.
            var img = Rect(canvasGo, $"icon{i}", new Vector2(1, 1), new Vector2(-40 - (i % 4) * 88, -40 - (i / 4) * 88), new Vector2(72, 72));
            var image = img.AddComponent<Image>();
            image.Sprite = icons[i];
            image.PreserveAspect = true;
        }

        // Panel with a button and a bar filled part way.
        var panel = Rect(canvasGo, "panel", new Vector2(1, 1), new Vector2(-30, -1080), new Vector2(380, 220), new Vector2(1, 1));
        panel.AddComponent<Image>().Sprite = art.Panel;
        panel.GetComponent<Image>()!.Color = Color.FromHex("#FFFFFFE6");
        var button = Rect(panel, "button", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(280, 96));
        button.AddComponent<Image>().Sprite = art.Button;
        button.GetComponent<Image>()!.Color = Color.FromHex("#5DCB5A");
        var label = Rect(button, "label", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(280, 80));
        var l = label.AddComponent<Label>();
        l.Text = "PLAY";
        l.FontSize = 52;
        l.Color = Color.White;
        var bar = Rect(panel, "bar", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(300, 28));
        var barImg = bar.AddComponent<Image>();
        barImg.Sprite = art.White;
        barImg.Color = Color.FromHex("#FF942E");
        barImg.FillMethod = FillMethod.Horizontal;
        // Sixty percent of the 300-unit bar is shown, 180 units, so a partial fill can be told
        // from a full one.
        barImg.FillAmount = 0.6f;
        // Its right edge at -430 stays 20 units clear of the panel, whose left edge is at -30 -
        // 380 = -410.
        var radial = Rect(canvasGo, "radial", new Vector2(1, 1), new Vector2(-430, -1110), new Vector2(110, 110));
        var ri = radial.AddComponent<Image>();
        ri.Sprite = art.Dot;
        ri.Color = Color.FromHex("#33C9F2");
        ri.FillMethod = FillMethod.Radial360;
        ri.FillAmount = 0.7f;

        // Score at the top middle.
        var score = Rect(canvasGo, "score", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 120));
        var sl = score.AddComponent<Label>();
        sl.Text = "12345";
        sl.FontSize = 88;

        // The language sheet at the bottom, on a translucent panel.
        var sheet = Rect(canvasGo, "sheet", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1050, 16 * 37 + 24), new Vector2(0.5f, 0));
        var si = sheet.AddComponent<Image>();
        si.Sprite = art.Panel;
        si.Color = new Color(0, 0, 0.1f, 0.45f);
        // Rows of 37 start 12 below the sheet's top. The sheet's height is written for 16 rows, 16
        // * 37 + 24 = 616, which leaves 12 under the last one, so a longer list needs a taller
        // sheet.
        for (var i = 0; i < Languages.Length; i++)
        {
            var (language, text) = Languages[i];
            var row = Rect(sheet, language, new Vector2(0, 1), new Vector2(18, -12 - i * 37), new Vector2(230, 37), new Vector2(0, 1));
            var name = row.AddComponent<Label>();
            name.Text = language;
            name.Font = GameFonts.Text;
            name.FontSize = 21;
            name.Alignment = TextAlignment.Left;
            name.Color = Color.FromHex("#C8D0FF");
            var value = Rect(sheet, language + " text", new Vector2(0, 1), new Vector2(240, -12 - i * 37), new Vector2(795, 37), new Vector2(0, 1));
            var v = value.AddComponent<Label>();
            v.Text = text;
            v.Font = GameFonts.Text;
            v.FontSize = 24;
            // Compares with the names in Languages, so renaming an entry there must be matched
            // here, or its right-to-left text moves to the left edge.
            v.Alignment = language is "Hebrew" or "Arabic" ? TextAlignment.Right : TextAlignment.Left;
        }
    }

    /// <summary>
    /// Places a UI object of fixed size relative to one point of its parent. Positive offsets go
    /// right and up, so elements hung from the top or right edge take negative ones.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent.Transform);
        var rt = go.RectTransform!;
        // With both anchors on the same point, the size delta is the element's whole size and does
        // not stretch with the parent.
        rt.SetAnchors(anchor, anchor);
        // Without a given pivot, each axis copies an anchor of exactly 0 or 1 and otherwise uses
        // 0.5, so an element at an edge grows inwards: anchor (0.5, 1) hangs from the top,
        // centred.
        rt.Pivot = pivot ?? new Vector2(anchor.X == 1 ? 1 : anchor.X == 0 ? 0 : 0.5f, anchor.Y == 1 ? 1 : anchor.Y == 0 ? 0 : 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }
}

using System.Text.RegularExpressions;

namespace Tessel.Tests;

/// <summary>
/// The game's folders import one way, from the screens down to the lowest layer, and the
/// libraries stay at the edges: Raylib in the engine's window host, SkiaSharp in text and art.
/// Read from the source, so a violation names its file.
/// </summary>
public partial class ArchitectureTests
{
    private const string Game = "src/Tessel";
    private const string Engine = "src/Tessel.Engine";

    /// <summary>
    /// What each folder of the game may import, lowest first, with no exceptions. Scenes, Automation
    /// and the root files are the top and may import anything. Where a lower folder has to call up
    /// (a block back to the pool, the saved game into the tray and the dealer, the dealer into the
    /// tray), it declares the interface it needs and the scene hands it the object above.
    /// </summary>
    private static readonly Dictionary<string, string[]> MayImport = new()
    {
        // Game state, play events, the score and the plain values every layer shares.
        ["Core"] = [],
        // The store: settings and the saved game's text form.
        ["Persistence"] = ["Core"],
        ["Audio"] = ["Core", "Persistence"],
        ["Effects"] = ["Core", "Persistence", "Audio"],
        ["Art"] = ["Audio"],
        // The house ads: consent, the layer, its cards and the controllers; the panels through Core.
        ["Ads"] = ["Core"],
        // The analytics calls and the layer that keeps them.
        ["Analytics"] = [],
        // The leaderboard client: requests, replies and the player's name.
        ["Leaderboard"] = ["Core", "Persistence", "Audio", "Effects"],
        ["Platform"] = [],
        // The promotion pop-up and its schedule in the stored settings.
        ["Promo"] = ["Core", "Persistence", "Audio"],
        // The board, its blocks and the saved game; the pool, the tray, the dealer, the saved mark
        // and the board's collision bars only as its own interfaces.
        ["Board"] = ["Core", "Persistence"],
        // Shapes, the piece builder and block pool, levels, the dealer and the hint.
        ["Pieces"] = ["Core", "Board"],
        // The tray, the drag view and its shadow, the collision bars, the tutorial; wired by the scene.
        ["Play"] = ["Core", "Persistence", "Audio", "Effects", "Board", "Pieces"],
        // The board-side registry, the camera fitting and the screens.
        ["Flow"] = ["Core", "Persistence", "Audio", "Effects", "Ads", "Platform", "Leaderboard", "Board", "Pieces", "Play", "Promo"],
    };

    private static readonly string[] Top = ["", "Scenes", "Automation"];

    /// <summary>What the board and the pieces must never name: the screens and whatever builds or drives them.</summary>
    private static readonly string[] AboveTheRules = ["Flow", "Effects", "Scenes", "Automation"];

    private static readonly Lazy<IReadOnlyList<SourceFile>> GameFiles = new(() => SourceFile.Read(Game));

    [Fact]
    public void Only_the_engine_window_host_names_Raylib()
    {
        var files = GameFiles.Value.Concat(SourceFile.Read(Engine)).Where(f => !f.Path.StartsWith(Engine + "/Window/", StringComparison.Ordinal));
        AssertNone(Naming(files, Raylib()));
    }

    [Fact]
    public void Only_the_engine_text_and_the_game_art_name_SkiaSharp()
    {
        var files = GameFiles.Value.Concat(SourceFile.Read(Engine))
            .Where(f => !f.Path.StartsWith(Engine + "/Text/", StringComparison.Ordinal) && !f.Path.StartsWith(Game + "/Art/", StringComparison.Ordinal));
        AssertNone(Naming(files, Skia()));
    }

    [Fact]
    public void Board_and_Pieces_name_no_screen_nor_what_drives_the_screens()
    {
        var violations = Violations(GameFiles.Value, f => f is "Board" or "Pieces" ? AboveTheRules : []);
        AssertNone(violations);
    }

    [Fact]
    public void Every_folder_imports_only_folders_below_it()
    {
        var files = GameFiles.Value;
        var unplaced = files.Select(f => f.Folder).Distinct().Where(f => !MayImport.ContainsKey(f) && !Top.Contains(f));
        AssertNone(unplaced.Select(f => $"{Game}/{f}/ has no place in the folder order"));

        var against = References(files).Where(r => !Top.Contains(r.file.Folder) && !MayImport[r.file.Folder].Contains(r.folder));
        AssertNone(against.Select(Describe).Distinct());
    }

    public static TheoryData<string, string[]> Fixtures => new()
    {
        { "using Tessel.Flow;", ["Flow"] },
        { "using static Tessel.Flow.LostScript;", ["Flow"] },
        { "var c = MainCanvas.mainCanvas;", ["Flow"] },
        { "var x = Tessel.Flow.LostScript.CupX(1);", ["Flow"] },
        { "var n = Scenes.MainScene.Name;", ["Scenes"] },
        { "List<ScoreCtr> pool = new();", ["Effects"] },
        { "// MainCanvas decides\nvar s = \"LostScript\"; var t = @\"PauseScript \"\" MainCanvas\";", [] },
        { "/* InGameScript */ var r = transform.RotateZ(1); var k = MainState.TypePlay.Tutorial;", ["Core"] },
        { "enum Mode { Tutorial = 1, Loading = 2 }", [] },
        { "namespace Tessel.Board;", [] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_reader_sees_what_code_names_and_not_what_comments_strings_members_and_enum_members_say(string code, string[] folders)
    {
        var file = SourceFile.FromText("src/Tessel/Board/Sample.cs", "namespace Tessel.Board;\n" + code);
        var seen = References(GameFiles.Value.Append(file).ToList()).Where(r => r.file == file).Select(r => r.folder).Distinct().Order();
        Assert.Equal(folders.Order(), seen);
    }

    [Fact]
    public void A_library_named_in_a_comment_or_string_does_not_count()
    {
        var file = SourceFile.FromText("src/Tessel/Flow/Sample.cs", "// Raylib_cs\nvar s = \"SkiaSharp\";");
        Assert.Empty(Naming([file], Raylib()).Concat(Naming([file], Skia())));
        var real = SourceFile.FromText("src/Tessel/Flow/Sample.cs", "using Raylib_cs;\nusing SkiaSharp;");
        Assert.Equal(2, Naming([real], Raylib()).Concat(Naming([real], Skia())).Count());
    }

    /// <summary>Fails with every violation on a line of its own, whole.</summary>
    private static void AssertNone(IEnumerable<string> violations)
    {
        var list = violations.ToList();
        Assert.True(list.Count == 0, string.Join(Environment.NewLine, list));
    }

    private static IEnumerable<string> Naming(IEnumerable<SourceFile> files, Regex library) =>
        files.Where(f => library.IsMatch(f.Code)).Select(f => $"{f.Path} names {library.Match(f.Code).Value}");

    private static List<string> Violations(IReadOnlyList<SourceFile> files, Func<string, string[]> forbidden) =>
        References(files).Where(r => forbidden(r.file.Folder).Contains(r.folder)).Select(Describe).Distinct().ToList();

    private static string Describe((SourceFile file, string folder, string name) r) =>
        $"{r.file.Path} names {r.name} of {r.folder}/, which {(r.file.Folder.Length == 0 ? "the root" : r.file.Folder + "/")} may not import";

    /// <summary>
    /// Every game folder a file names other than its own: through a namespace (Tessel.Flow), or
    /// through a type declared in that folder, bare or behind a namespace (Scenes.MainScene), but
    /// not as a member of something else (transform.RotateZ).
    /// </summary>
    private static IEnumerable<(SourceFile file, string folder, string name)> References(IReadOnlyList<SourceFile> files)
    {
        var folders = files.Select(f => f.Folder).Where(f => f.Length > 0).ToHashSet();
        var typeFolder = new Dictionary<string, string>();
        foreach (var f in files.Where(f => f.Folder.Length > 0)) typeFolder.TryAdd(f.TypeName, f.Folder);

        foreach (var file in files)
        {
            var code = NamespaceLine().Replace(file.Code, "");
            var ids = Identifier().Matches(code);
            for (var j = 0; j < ids.Count; j++)
            {
                var id = ids[j].Value;
                var qualifier = j > 0 && code.AsSpan(ids[j - 1].Index + ids[j - 1].Length, ids[j].Index - ids[j - 1].Index - ids[j - 1].Length).Trim().SequenceEqual(".")
                    ? ids[j - 1].Value
                    : null;
                if (qualifier == "Tessel" && folders.Contains(id))
                {
                    if (id != file.Folder) yield return (file, id, "Tessel." + id);
                }
                else if (typeFolder.TryGetValue(id, out var declared) && declared != file.Folder &&
                         (qualifier is null || qualifier == "Tessel" || folders.Contains(qualifier)))
                {
                    yield return (file, declared, id);
                }
            }
        }
    }

    [GeneratedRegex(@"\b[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^\s*namespace\s+[\w.]+\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\bRaylib(_cs)?\b")]
    private static partial Regex Raylib();

    [GeneratedRegex(@"\b(SkiaSharp|HarfBuzzSharp)\b")]
    private static partial Regex Skia();
}

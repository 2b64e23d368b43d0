using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;
using Tessel.Engine.Tests.Window;

namespace Tessel.Tests.Window;

public class GameWindowSmokeTests
{
    /// <summary>
    /// The real game in a real window: a script plays one move, takes a screenshot and quits as a
    /// close does. The picture is the game (many colours, the board where the camera puts it, the
    /// placed block on its cell) and the run ends with status 0; the same for the built game and
    /// for the published native binary.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_opens_its_window_plays_a_move_and_quits_cleanly(bool published) => InWindow(dir =>
    {
        if (published) Skip.If(PublishedGame.SkipReason is not null, PublishedGame.SkipReason);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"timeplay\": 1}");
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "dump.json");
        // Seed 7 deals a single block in slot 2: it fits in the bottom-left cell. The first tray
        // comes once the start's work on other threads is done, later in game time on a busy
        // machine; a drag before it picks nothing up.
        var stderr = RunGame(dir, $"wait 1.5\ndrag 2 0 0\nwait 0.6\nscreenshot {shot}\ndump {dump}\nquit\n", ["--seed", "7"], published);
        Assert.Equal("", stderr); // the sound libraries' own complaints stay off the terminal

        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(1, state.GetProperty("score").GetInt32());
        Assert.True(state.GetProperty("board")[0][0].GetInt32() >= 0, "the block landed in the bottom-left cell");

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<SKColor>();
        for (var y = 0; y < bitmap.Height; y += 3)
        for (var x = 0; x < bitmap.Width; x += 3) colours.Add(bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");

        // Where the camera puts cells (0, 0) and (7, 7): the placed block, and an empty cell of the board.
        var view = state.GetProperty("view");
        var (cx, cy, size) = (view.GetProperty("camera")[0].GetSingle(), view.GetProperty("camera")[1].GetSingle(), view.GetProperty("camera")[2].GetSingle());
        var ppu = 960f / (2 * size);
        SKColor At(float wx, float wy) => bitmap.GetPixel((int)(270 + (wx - cx) * ppu), (int)(480 - (wy - cy) * ppu));
        var block = At(0, 0);
        var empty = At(7, 7);
        var outside = bitmap.GetPixel(5, 480);
        Assert.NotEqual(empty, block);
        Assert.NotEqual(outside, empty);
    });

    /// <summary>
    /// The first frame on screen is the loading card on its dark background, never a blank frame;
    /// asked with TESSEL_START_REPORT=1, the game says when that frame was shown and its memory
    /// peak until then, in one line on standard error, and then the start's timeline.
    /// </summary>
    [SkippableFact]
    public void The_first_frame_shown_is_the_loading_card_and_the_start_report_times_it() => InWindow(dir =>
    {
        var shot = Path.Combine(dir, "first.png");
        var stderr = RunGame(dir, $"screenshot {shot}\nframes 1\nquit\n", [], false, ("TESSEL_START_REPORT", "1"));
        var report = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var parts = report[0].Split(' ');
        Assert.True(parts[0] == "first-frame", $"standard error: {stderr}");
        var shown = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 0.01, 60);
        Assert.InRange(int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), 10, 100_000);
        // Then the timeline, in time order: the main thread's steps come one after another, up to the frame shown.
        var marks = report.Skip(1).Select(static l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.All(marks, m => Assert.True(m[0] == "start-mark" && m.Length > 7, $"standard error: {stderr}"));
        var at = marks.Select(static m => double.Parse(m[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(at.Order(), at);
        var mainSteps = marks.Where(static m => m[2] == "main").Select(static m => string.Join(' ', m.Skip(7))).ToList();
        string[] order = ["main", "window opening", "window open", "atlas uploaded", "loading scene built", "first frame begins", "first frame drawn", "first frame shown"];
        Assert.Equal(order, mainSteps.Where(order.Contains));
        Assert.InRange(at[marks.FindIndex(static m => string.Join(' ', m.Skip(7)) == "first frame shown")], 0.01, shown + 0.02);

        using var bitmap = SKBitmap.Decode(shot);
        var background = new SKColor(0x1E, 0x2A, 0x4A);
        Assert.Equal(background, bitmap.GetPixel(5, 5));
        Assert.Equal(background, bitmap.GetPixel(534, 954));
        // The card's title stands in white over the card's middle.
        var white = 0;
        for (var x = 150; x < 390; x++) if (bitmap.GetPixel(x, 350) is { Red: > 230, Green: > 230, Blue: > 230 }) white++;
        Assert.True(white > 20, $"only {white} white pixels across the title");
    });

    // A test on a display and a fresh data folder of its own, removed afterwards.
    private static void InWindow(Action<string> test)
    {
        using var display = VirtualDisplay.Open();
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var dir = Directory.CreateTempSubdirectory("tessel-window-").FullName;
        try
        {
            test(dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The built game (or the published binary) in a 540x960 window on the folder, running the script; it must end with status 0. Returns its standard error.
    private static string RunGame(string dir, string script, string[] options, bool published, params (string name, string value)[] environment)
    {
        File.WriteAllText(Path.Combine(dir, "s.txt"), script);
        var psi = new ProcessStartInfo(published ? PublishedGame.Path : "dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (!published) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessel.dll"));
        foreach (var a in new[] { "--size", "540x960", "--script", Path.Combine(dir, "s.txt"), "--data-dir", dir }.Concat(options))
            psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game did not end");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        return stderr.Result;
    }
}

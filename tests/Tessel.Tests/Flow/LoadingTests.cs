/*
 * Tests the loading scene's component: fitting camera and border to the screen shape, building the
 * block alias sheet and writing it as BlockAlias.png, and handing over to the next scene. Most
 * tests call Open, which builds a small scene on a headless host and runs its first frame, then
 * step the engine frame by frame, because the sheet is made only on the second. The last test runs
 * the real loading scene instead. Files go to a temporary folder that App.DataFolder points to and
 * Dispose deletes.
 */
using System.Numerics;
using Tessel.Engine;
using Tessel.Engine.Tests;
using Tessel.Flow;
using Tessel.Scenes;

namespace Tessel.Tests.Flow;

public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each begins with an empty folder; the
    /// count of files left after a save relies on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-loading-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Returns with one frame already run, so callers count on from frame 1. Passing no textures
    /// makes the sheet fail to build.
    /// </summary>
    private Loading Open(int width, int height, float duration, int textures = 3, int preload = 5)
    {
        var host = new HeadlessHost(width, height);
        Log.EchoToStandardError = false;
        App.DataFolder = _dir;
        Loading? loading = null;
        SceneManager.LoadSceneNow(new SceneDefinition("load", _ =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            // This size and the border's 0.563 are the values a 16:9 screen must keep, so the
            // fitting test can tell an untouched scene from an adjusted one.
            cam.OrthographicSize = 5.23f;
            var border = new GameObject("border");
            border.Transform.LocalScale = new Vector3(1, 0.563f, 0);
            var bar = GameObject.CreateUI("bar").AddComponent<Image>();
            loading = new GameObject("loading").AddComponent<Loading>();
            loading.duration = duration;
            loading.image = bar;
            loading.ac = Curve.Linear(0, 0, 1, 1);
            loading.cam = cam;
            loading.border = border;
            ScreenFitScene.SetFitting(loading);
            loading.preload = preload;
            loading.spriteTexs = Enumerable.Range(0, textures).Select(i => Solid(i)).ToList();
            loading.nextScene = new SceneDefinition("next", _ => new GameObject("next-root"));
        }));
        host.Frame();
        return loading!;
    }

    /// <summary>
    /// A plain 128 by 128 texture: red for 0, green for 1, blue for 2 and black for any other
    /// index.
    /// </summary>
    private static Texture Solid(int i)
    {
        var t = new Texture($"t{i}", 128, 128);
        var c = new Color(i == 0 ? 1 : 0, i == 1 ? 1 : 0, i == 2 ? 1 : 0);
        for (var y = 0; y < 128; y++)
        for (var x = 0; x < 128; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>
    /// The last row continues the straight line from 16:9 to 20:9. Over that stretch height/width
    /// grows by 0.444 and the size by 0.97, so the further 0.111 to 21:9 adds 0.2425 to 6.2, giving
    /// 6.4425.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5.23f, 0.563f)] // 16:9 keeps the scene values
    [InlineData(1080, 1930, 5.23f, 0.563f)] // within 0.01 of 16:9
    [InlineData(1080, 2400, 6.2f, 0.64f)] // 20:9
    [InlineData(1440, 1920, 4.42f, 0.47f)] // 4:3
    [InlineData(900, 2100, 6.4425f, 0.6592f)] // 21:9 runs on past 20:9
    public void The_camera_and_frame_fit_the_screen_shape(int w, int h, float size, float borderY)
    {
        var loading = Open(w, h, 1f);
        Assert.Equal(size, loading.cam.OrthographicSize, 2);
        Assert.Equal(borderY, loading.border.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void The_sheet_holds_every_texture_in_a_band_of_ever_grayer_copies_and_is_written()
    {
        var loading = Open(1080, 1920, 1f);
        // The first frame does not wait for the sheet; the next one makes it.
        Assert.Null(loading.blockAlias);
        Assert.False(File.Exists(Path.Combine(_dir, "BlockAlias.png")));
        EngineLoop.RunFrame(HeadlessHost.FrameTicks);
        var sheet = loading.blockAlias!.Texture;
        // Six tiles of 128 pixels across and three down, one row for each texture.
        Assert.Equal((768, 384), (sheet.Width, sheet.Height));
        var png = File.ReadAllBytes(Path.Combine(_dir, "BlockAlias.png"));
        // A PNG holds its width as a big-endian integer at byte 16, after the 8-byte signature and
        // the header chunk's length and type.
        Assert.Equal(768, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // The first texture (red) is the bottom band; its first copy is itself, its last fully gray.
        var bottomLeft = sheet.GetPixel(10, 383 - 10);
        Assert.Equal(Color.FromHex("#FF0000"), bottomLeft);
        var gray = sheet.GetPixel(767 - 10, 383 - 10);
        Assert.Equal(gray.R, gray.G, 2);
        Assert.Equal(gray.G, gray.B, 2);
        // Pure red turns into 0.2126, not a third, so the gray weighs the channels instead of
        // averaging them.
        Assert.Equal(0.2126f, gray.R, 2);
    }

    [SkippableTheory]
    [InlineData("fifo", StoredFile.Kind.Regular)] // replaced whole, never opened
    [InlineData("null", StoredFile.Kind.Regular)]
    [InlineData("folder", StoredFile.Kind.Folder)] // left alone, with one line
    public void A_sheet_file_that_is_not_a_regular_file_is_replaced_whole_or_left_alone_without_hanging(string kind, StoredFile.Kind after)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as on Linux");
        var path = Path.Combine(_dir, "BlockAlias.png");
        OddFiles.Make(path, kind);
        // Open stops before the frame that makes the sheet, so the save below is the first to
        // touch the odd file.
        var loading = Open(1080, 1920, 1f);
        // Kept so that the action can make this engine current wherever the helper runs it.
        var context = EngineContext.Current;
        // Drops what was logged while opening, so that the single line expected for a folder can
        // only come from the save.
        Log.TakeRecent();
        OddFiles.RunsWithoutHanging(path, () =>
        {
            context.MakeCurrent();
            loading.SaveTextureToFile(Solid(0), "BlockAlias");
        });

        Assert.Equal(after, StoredFile.KindOf(path));
        var lines = Log.TakeRecent();
        if (after == StoredFile.Kind.Folder) Assert.StartsWith("block alias sheet not written", Assert.Single(lines), StringComparison.Ordinal);
        else Assert.Equal(Png.Encode(128, 128, Solid(0).Pixels), File.ReadAllBytes(path));
        Assert.Single(Directory.GetFileSystemEntries(_dir)); // no temporary file left
    }

    [Fact]
    public void A_sheet_that_cannot_be_built_is_logged_and_the_start_goes_on()
    {
        var loading = Open(1080, 1920, 0.1f, textures: 0);
        EngineLoop.RunFrame(HeadlessHost.FrameTicks);
        Assert.Null(loading.blockAlias);
        Assert.Contains(Log.TakeRecent(), l => l.Contains("block alias sheet not built", StringComparison.Ordinal));
        // A bar of 0.1 s takes about six frames at 60 a second, so ten are enough to reach the
        // next scene.
        for (var i = 0; i < 10; i++) EngineLoop.RunFrame(HeadlessHost.FrameTicks);
        Assert.Equal("next", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 32)] // the bar adds up frame times in floats: full on frame 31, switch on the next
    public void The_main_scene_takes_over_once_the_bar_is_full(float duration, int frameOfSwitch)
    {
        Open(1080, 1920, duration);
        // Open has already run frame 1, so a bar of no length switches on the first pass of the
        // loop, at frame 2. The limit of 200 ends the loop if the switch never comes.
        var frame = 1;
        while (SceneManager.ActiveScene.Name != "next" && frame < 200)
        {
            EngineLoop.RunFrame(HeadlessHost.FrameTicks);
            frame++;
        }

        Assert.Equal(frameOfSwitch, frame);
        // Even a bar of no length, gone before a second frame, leaves its sheet behind.
        Assert.True(File.Exists(Path.Combine(_dir, "BlockAlias.png")));
    }

    [Fact]
    public void The_real_loading_scene_reaches_the_main_scene()
    {
        var host = new HeadlessHost();
        App.DataFolder = _dir;
        SceneManager.LoadSceneNow(LoadingScene.Definition);
        Assert.Equal(LoadingScene.Name, SceneManager.ActiveScene.Name);
        // The extra 0.05 s is three frames, room for the switch that follows the full bar.
        host.Seconds(LoadingScene.BarSeconds + 0.05);
        Assert.Equal(MainScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(File.Exists(Path.Combine(_dir, "BlockAlias.png")));
        // The main scene's analytics write on a thread of their own: closed, they are on disk before the folder goes.
        Tessel.Analytics.OrvaneAnalytics.Instance.Close();
    }
}

/*
 * Checks how CameraScript fits the camera, background, tray, top bar and canvas to the window's
 * shape. The tests on the real game start a GameHarness at a given size, run a frame so the
 * fitting takes effect, and read the outcome through the statics MainObjControl.main and
 * MainCanvas.mainCanvas. One test instead wires a small scene by hand, so that it can hand the
 * fitting its panel rects and follow the values written back through getter and setter pairs. The
 * last test covers the lift of a dragged piece, which also depends on the window's shape.
 */
using System.Numerics;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Scenes;

namespace Tessel.Tests.Flow;

public class CameraScriptTests
{
    /// <summary>What the fitting sets in the main scene.</summary>
    private readonly record struct Fitted(float Size, Vector3 Camera, Vector3 Background, Vector3 BackgroundScale, Vector3 Tray, Vector2 TopBar, float Match, float CanvasScale);

    /// <summary>
    /// Goes through the static main objects, so it describes the game that is current and has to
    /// run before that game is disposed. The result is a value, which outlives the game it was read
    /// from.
    /// </summary>
    private static Fitted Read()
    {
        var fit = MainObjControl.main.camScript;
        var canvas = MainCanvas.mainCanvas.GetComponent<Canvas>()!;
        return new Fitted(fit.cam.OrthographicSize, fit.cam.Transform.Position, fit.BG.Transform.Position, fit.BG.Transform.LocalScale,
            SceneManager.ActiveScene.Find(ScreenFitScene.BottomSelectName)!.Transform.Position, fit.topRect.AnchoredPosition,
            canvas.MatchWidthOrHeight, canvas.ScaleFactor);
    }

    /// <summary>
    /// Above a height to width ratio of 1.67 the expected size is 4.5 times the ratio, which keeps
    /// the view 9 units wide: 2340 / 1080 * 4.5 = 9.75. At 1.67 and below it stays at 7.5. Between
    /// 18:9 and 21:9 the positions move linearly, so 19.5:9, halfway, has the top bar at -162,
    /// midway between -149 and -175.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 9f, 2f, 2f, 0f, -149f, 0f)] // 18:9, the scene's own layout
    [InlineData(1080, 2340, 9.75f, 1.75f, 1.75f, -0.25f, -162f, 0f)] // 19.5:9, t = 0.5
    [InlineData(900, 2100, 10.5f, 1.5f, 1.5f, -0.5f, -175f, 0f)] // 21:9, the tall end
    [InlineData(1280, 1920, 7.5f, 2.2f, 2.3f, 0.94f, -92f, 0.39f)] // 3:2, the wide end: camera and top bar at their caps
    [InlineData(1440, 1920, 7.5f, 2.2f, 2.4f, 1f, -92f, 0.54f)] // 4:3, every wide value at its cap
    [InlineData(1200, 2004, 7.5f, 2.198f, 2.198f, 0.6204f, -98.02f, 0f)] // r = 1.67 exactly
    [InlineData(1080, 1804, 7.5167f, 2.1978f, 2.1978f, 0.6197f, -98.059f, 0f)] // r = 1.6704, just above
    public void The_main_scene_fits_camera_background_tray_and_top_bar_to_the_screen(int width, int height, float size, float camY, float bgY, float trayY, float topY, float match)
    {
        using var game = GameHarness.Start(width: width, height: height);
        game.Host.Frame();
        var f = Read();

        Assert.Equal(size, f.Size, 3);
        Assert.Equal((3.5f, -10f), (f.Camera.X, f.Camera.Z));
        Assert.Equal(camY, f.Camera.Y, 3);
        Assert.Equal(3.5f, f.Background.X);
        Assert.Equal(bgY, f.Background.Y, 3);
        // the unit gradient fills the view's height, and so at least its width
        Assert.Equal(2 * size, f.BackgroundScale.X, 3);
        Assert.Equal(2 * size, f.BackgroundScale.Y, 3);
        Assert.Equal(trayY, f.Tray.Y, 3);
        // Only Y is rounded before the exact comparison; X has to be 0 to the bit.
        Assert.Equal(new Vector2(0f, topY), f.TopBar with { Y = MathF.Round(f.TopBar.Y, 3) });
        Assert.Equal(match, f.Match, 4);
    }

    /// <summary>
    /// Start size, then end size. The pairs cross between wide and tall shapes in both directions,
    /// and one starts in landscape.
    /// </summary>
    public static TheoryData<int, int, int, int> Resizes => new()
    {
        { 1080, 1920, 1440, 1920 },
        { 1440, 1920, 1080, 2340 },
        { 1080, 2340, 1200, 2004 },
        { 1920, 1080, 1080, 2160 },
        { 1080, 2520, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_window_that_changes_shape_fits_as_a_fresh_start_at_its_new_size(int fromW, int fromH, int toW, int toH)
    {
        Fitted resized;
        // The first game is disposed before the second starts, so the later Read sees the fresh
        // game and not this one.
        using (var game = GameHarness.Start(width: fromW, height: fromH))
        {
            game.Wait(0.5);
            // A detour through a shape taller than any in the table, with a frame to fit it. A
            // fitting that built on its own last result, not on the scene's layout, would carry a
            // remainder of this step into the final values.
            Screen.SetSize(900, 2800);
            game.Host.Frame();
            Screen.SetSize(toW, toH);
            game.Host.Frame();
            resized = Read();
        }

        using var fresh = GameHarness.Start(width: toW, height: toH);
        fresh.Host.Frame();
        // Record equality compares the floats without tolerance, so even a tiny drift from the
        // resizes fails.
        Assert.Equal(Read(), resized);
    }

    /// <summary>
    /// Holds two values that the fitting changes through delegates. It is a class, so the lambdas
    /// and the asserts work on the same instance.
    /// </summary>
    private sealed class Panels
    {
        public float fixSlide2 = 55f;
        public float defaultViewPortY = 500f;
    }

    /// <summary>
    /// The scroll list loses height linearly from 2:1 to 4:3: 16:9 is a third of the way, so 950
    /// falls by 200 / 3 to 883.333, and 4:3 takes the full 200 for 750. The scrollbar stays
    /// fixScrollbar, 20, shorter than the list: 863.333 and 730. The bottom bar moves only in the
    /// 4:3 row, from 200 to 40.
    /// </summary>
    [Theory]
    [InlineData(1440, 1920, 273.333f, 40f, 1f, 750f, 730f, -226.667f, 362f, 782.333f, 362f, 0.54f)] // 4:3
    [InlineData(1080, 2340, 55f, 200f, 2.1667f, 950f, 930f, -300f, 480f, 800f, 500f, 0f)] // 19.5:9: only the backdrops are squeezed
    [InlineData(1080, 1920, 157.778f, 200f, 1f, 883.333f, 863.333f, -315.556f, 436.667f, 818.778f, 436.667f, 0f)] // 16:9
    public void Wide_screens_also_fit_the_pause_slide_the_leaderboard_list_and_the_bottom_bar(int width, int height,
        float fixSlide2, float bottomY, float squeezeX, float scrollH, float scrollbarH, float scrollY, float viewPortY, float imageY, float defaultViewPortY, float match)
    {
        var host = new HeadlessHost(width, height);
        var panels = new Panels();
        CameraScript fit = null!;
        BottomUIPos bottomUi = null!;
        // The builder assigns fit and bottomUi, which are null until the scene has loaded. It also
        // wires up what the fitting reads before the first frame runs.
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            var camObj = new GameObject("Camera");
            var cam = camObj.AddComponent<Camera>();
            fit = camObj.AddComponent<CameraScript>();
            fit.cam = cam;
            ScreenFitScene.SetFitting(fit);
            fit.BG = new GameObject("BG");
            fit.bottomSelect = new GameObject("Tray");
            var canvasObj = GameObject.CreateUI("Canvas");
            fit.cs = canvasObj.AddComponent<Canvas>();
            // Gives each rect the same parent canvas and a known start position and size, from
            // which the expected numbers in the table are derived.
            RectTransform Rect(string name, Vector2 at, Vector2 size)
            {
                var rt = GameObject.CreateUI(name, canvasObj.Transform).RectTransform!;
                rt.AnchoredPosition = at;
                rt.SizeDelta = size;
                return rt;
            }

            fit.topRect = Rect("Top", new Vector2(0, -149), new Vector2(1080, 200));
            fit.BGGameoverRect = Rect("Gameover", Vector2.Zero, new Vector2(1080, 1920));
            fit.BGLb1Rect = Rect("Lb1", Vector2.Zero, new Vector2(1080, 1920));
            fit.BGLb2Rect = Rect("Lb2", Vector2.Zero, new Vector2(1080, 1920));
            fit.scrollViewRect = Rect("Scroll", new Vector2(0, -300), new Vector2(900, 950));
            fit.scrollbarRect = Rect("Bar", new Vector2(440, -300), new Vector2(20, 930));
            fit.viewPortRect = Rect("ViewPort", new Vector2(0, 480), new Vector2(900, 900));
            fit.lbIImageRect = Rect("Image", new Vector2(0, 800), new Vector2(600, 200));
            fit.fixScrollbar = 20f;
            // The fitting gets a getter and a setter instead of the owning object. The tall row
            // expects the start values 55 and 500 back unchanged.
            fit.pauseFixSlide2 = (() => panels.fixSlide2, v => panels.fixSlide2 = v);
            fit.lbDefaultViewPortY = (() => panels.defaultViewPortY, v => panels.defaultViewPortY = v);
            var bottom = GameObject.CreateUI("Bottom", canvasObj.Transform);
            bottomUi = bottom.AddComponent<BottomUIPos>();
            bottomUi.rect = bottom.RectTransform!;
            ScreenFitScene.SetFitting(bottomUi);
            bottomUi.rect.AnchoredPosition = new Vector2(0, 200);
        }));
        host.Frame();

        Assert.Equal(fixSlide2, panels.fixSlide2, 2);
        Assert.Equal(defaultViewPortY, panels.defaultViewPortY, 2);
        Assert.Equal(bottomY, bottomUi.rect.AnchoredPosition.Y, 3);
        // X is rounded to four places because 2340 / 1080 = 2.1667 has no exact float; Y and Z
        // must be exactly 1. The next two asserts compare unrounded, so the three backdrops share
        // one scale.
        Assert.Equal(new Vector3(squeezeX, 1, 1), fit.BGLb1Rect!.LocalScale with { X = MathF.Round(fit.BGLb1Rect.LocalScale.X, 4) });
        Assert.Equal(fit.BGLb1Rect.LocalScale, fit.BGGameoverRect!.LocalScale);
        Assert.Equal(fit.BGLb1Rect.LocalScale, fit.BGLb2Rect!.LocalScale);
        Assert.Equal((900f, scrollH), (fit.scrollViewRect!.Size.X, MathF.Round(fit.scrollViewRect.Size.Y, 3)));
        Assert.Equal(scrollbarH, fit.scrollbarRect!.Size.Y, 2);
        Assert.Equal(scrollY, fit.scrollViewRect.AnchoredPosition.Y, 2);
        Assert.Equal(viewPortY, fit.viewPortRect!.AnchoredPosition.Y, 2);
        Assert.Equal(imageY, fit.lbIImageRect!.AnchoredPosition.Y, 2);
        Assert.Equal(match, fit.cs.MatchWidthOrHeight, 4);
    }

    /// <summary>
    /// The loss grows linearly from 31:18 to 4:3. For 1440 by 2200 the ratio is 1.5278, half of
    /// that range, so 1.7 loses 0.6 and leaves 1.1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.7f)] // 16:9 keeps the whole lift
    [InlineData(1080, 1860, 1.7f)] // 31:18, the edge
    [InlineData(1440, 2200, 1.1f)] // halfway to 4:3
    [InlineData(1440, 1920, 0.5f)] // 4:3 loses 1.2
    [InlineData(1920, 1080, 0.5f)] // and no more on squarer screens
    public void The_dragged_piece_is_lifted_less_on_squarer_screens(int width, int height, float lift)
    {
        using var game = GameHarness.Start(width: width, height: height);
        game.Host.Frame();
        var plane = MainObjControl.main.planeViewCrt;
        Assert.Equal(lift, plane.distanceTouch, 4);

        // To the bit what the fitting has always given: from 31:18 down by 1.2 at 4:3.
        var r = height / (float)width;
        // Runs from 0 at 31:18 to 1 at 4:3. Landscape 1920 by 1080 gives about 2.98, which the Min
        // below cuts to 1, so the loss stops at 1.2.
        var t = (r - 1.7222222f) / -0.38888884f;
        var expected = 1.7f - (r > 1.7222222f || t < 0 ? 0 : MathF.Min(t, 1) * 1.2f);
        // Comparing the bits catches a difference in the last place that the four-decimal check
        // above lets through. Reordering the float operations in either formula can therefore fail
        // here.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(plane.distanceTouch));
    }
}

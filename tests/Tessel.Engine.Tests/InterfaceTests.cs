/*
 * Drives canvas controls through fed pointer, text and key input, and checks which control reacts.
 * Most tests open a scene holding one canvas, add controls with AddButton, and feed positions in
 * screen coordinates around Centre. Each button writes its name to a list on a click, and buttons
 * that share a list reveal the order of clicks as well as their number. Input takes effect when
 * the host runs a frame, so feeds come before Frame and checks after it.
 */
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class InterfaceTests
{
    private static (GameObject canvas, HeadlessHost host) OpenCanvas()
    {
        GameObject? canvas = null;
        var host = TestScene.Open(_ =>
        {
            canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
        });
        return (canvas!, host);
    }

    /// <summary>
    /// Pass the list returned by an earlier call to log several buttons together; with null the
    /// button gets a list of its own.
    /// </summary>
    private static (GameObject go, List<string> clicks) AddButton(GameObject parent, string name, Vector2 pos, Vector2 size, List<string>? clicks = null)
    {
        clicks ??= new List<string>();
        var go = GameObject.CreateUI(name, parent.Transform);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        var log = clicks;
        b.OnClick.Add(() => log.Add(name));
        return (go, clicks);
    }

    /// <summary>
    /// Press and release are given a frame each, so the control sees the button held before it is
    /// let go.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 screen)
    {
        Input.FeedMouse(screen, true);
        host.Frame();
        Input.FeedMouse(screen, false);
        host.Frame();
    }

    /// <summary>
    /// The middle of a 1080 by 1920 screen, where a control with a zero anchored position lies.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_click_goes_to_the_topmost_control_under_the_pointer()
    {
        var (canvas, host) = OpenCanvas();
        var (_, clicks) = AddButton(canvas, "under", Vector2.Zero, new Vector2(400, 400));
        AddButton(canvas, "over", new Vector2(100, 0), new Vector2(200, 200), clicks);
        // The buttons span x offsets -200 to 200 and 0 to 200. Offset 100 lies on both and goes to
        // the one added later, -150 lies on "under" alone, and 500 misses both and logs nothing.
        Click(host, Centre + new Vector2(100, 0));
        Click(host, Centre + new Vector2(-150, 0));
        Click(host, Centre + new Vector2(500, 0));
        Assert.Equal(["over", "under"], clicks);
    }

    [Theory]
    [InlineData(1f, true, "panel")]
    [InlineData(0f, true, "panel")] // a shown panel at opacity 0 still takes the click
    [InlineData(1f, false, "button")] // a panel marked to let clicks through
    public void A_shown_panel_takes_the_clicks_on_its_area_whatever_its_opacity(float alpha, bool blocks, string expected)
    {
        var (canvas, host) = OpenCanvas();
        var (_, clicks) = AddButton(canvas, "button", Vector2.Zero, new Vector2(200, 200));
        // Added after the button and as large as the canvas, so the panel lies on top of it
        // everywhere.
        var (panel, _) = AddButton(canvas, "panel", Vector2.Zero, new Vector2(1080, 1920), clicks);
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        Click(host, Centre);
        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void A_press_that_ends_off_the_control_is_not_a_click_and_hidden_controls_take_none()
    {
        var (canvas, host) = OpenCanvas();
        var (button, clicks) = AddButton(canvas, "b", Vector2.Zero, new Vector2(200, 200));
        Input.FeedMouse(Centre, true);
        host.Frame();
        // The button reaches 100 from its centre, so a release 300 away is well outside it.
        Input.FeedMouse(Centre + new Vector2(300, 0), false);
        host.Frame();
        button.SetActive(false);
        Click(host, Centre);
        Assert.Empty(clicks);
    }

    // Presses (D) and releases (U) on (+) or off (-) the button, all fed before one frame.
    [Theory]
    [InlineData("D+ U+", 1)]
    [InlineData("D+ U+ D+ U+", 2)]
    [InlineData("D+ U-", 0)]
    [InlineData("D- U+", 0)]
    public void Presses_and_releases_fed_within_one_frame_click_the_control_under_them(string feeds, int expected)
    {
        var (canvas, host) = OpenCanvas();
        var (_, clicks) = AddButton(canvas, "b", Vector2.Zero, new Vector2(200, 200));
        foreach (var f in feeds.Split(' ')) Input.FeedMouseButton(f[0] == 'D', f[1] == '+' ? Centre : Centre + new Vector2(300, 0));
        // Changes are replayed one a frame, so two full clicks need four frames; six leave room to
        // spare. Press and release must both land on the button, which is why "D- U+" counts
        // nothing.
        host.Frames(6);
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void The_input_field_raises_a_change_for_every_edit_and_one_end_of_editing()
    {
        var (canvas, host) = OpenCanvas();
        var go = GameObject.CreateUI("field", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(600, 100);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.CharacterLimit = 5;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged += changes.Add;
        field.OnEndEdit += ends.Add;
        // Setting the text from code raises a change too, which is the first "Al" in the expected
        // list.
        field.Text = "Al";
        Click(host, Centre);
        Assert.True(field.IsFocused);
        Input.FeedText("ex");
        host.Frame();
        Input.FeedKey(Key.Backspace, true);
        host.Frame();
        Input.FeedKey(Key.Backspace, false);
        // The text is "Ale" here and the limit is 5, so x and y go in and z and ! are dropped
        // without raising a change. Each accepted character raises its own, even when several
        // arrive in one frame.
        Input.FeedText("xyz!");
        host.Frame();
        Input.FeedKey(Key.Enter, true);
        host.Frame();
        Input.FeedKey(Key.Enter, false);
        Assert.Equal(["Al", "Ale", "Alex", "Ale", "Alex", "Alexy"], changes);
        Assert.Equal(["Alexy"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_canvas_scaler_matches_width_or_height()
    {
        var (canvas, host) = OpenCanvas();
        var c = canvas.GetComponent<Canvas>()!;
        // The screen is half the reference width and the full reference height, giving ratios of
        // 0.5 and 1. A match of 0 takes the first and 1 the second. At 0.5 the result is their
        // geometric mean, about 0.707, not the average 0.75.
        Screen.SetSize(540, 1920);
        c.MatchWidthOrHeight = 0;
        c.Fit();
        Assert.Equal(0.5f, c.ScaleFactor, 4);
        c.MatchWidthOrHeight = 1;
        c.Fit();
        Assert.Equal(1f, c.ScaleFactor, 4);
        c.MatchWidthOrHeight = 0.5f;
        c.Fit();
        Assert.Equal(MathF.Sqrt(0.5f), c.ScaleFactor, 4);
        host.Frame();
    }
}

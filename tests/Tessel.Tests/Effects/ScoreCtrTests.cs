/*
 * Checks the pooled score pop-ups of ScoreCtr from ShowText to their return to the pool. Open sets
 * a template, six skin materials and the timing, then calls Preload, which leaves two pop-ups in
 * listText. A pop-up stays inactive for the delay, then fades over the duration through its own
 * material's alpha and is switched off. Shown finds the visible ones by walking the active
 * children, so the tests see what is in the scene.
 */
using System.Numerics;
using Tessel.Effects;
using Tessel.Engine;

namespace Tessel.Tests.Effects;

public class ScoreCtrTests
{
    private const float Delay = 0.1f;
    private const float Duration = 0.5f;

    private static (HeadlessHost host, ScoreCtr popups) Open(Curve? ac = null)
    {
        var host = new HeadlessHost();
        ScoreCtr popups = null!;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            popups = new GameObject("ScoreCtr").AddComponent<ScoreCtr>();
            popups.scorePrefab = new Template("Popup", () =>
            {
                // The text and its renderer sit on the first child, not the root, and Shown relies
                // on that when it calls GetChild(0).
                var root = new GameObject("Popup");
                var text = GameObject.Create("Text", root.Transform);
                text.AddComponent<TextMesh>();
                text.AddComponent<MeshRenderer>();
                return root;
            });
            // The red and green parts differ for each skin, so a wrong index shows: skin 4 is
            // (0.8, 0.2, 0.5).
            popups.colorMat = Enumerable.Range(0, 6).Select(i => new Material($"Skin{i}") { Color = new Color(i / 5f, 1f - i / 5f, 0.5f) }).ToArray();
            popups.delay = Delay;
            popups.duration = Duration;
            if (ac is not null) popups.ac = ac;
        }));
        popups.Preload();
        return (host, popups);
    }

    private static List<ScoreCtr.ScoreData> Shown(ScoreCtr popups) =>
        popups.Transform.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => new ScoreCtr.ScoreData(c.GameObject, c.GetChild(0).GameObject.GetComponent<TextMesh>()!, c.GetChild(0).GameObject.GetComponent<MeshRenderer>()!))
            .ToList();

    [Fact]
    public void A_clear_shows_its_line_score_at_the_given_place_in_the_skin_colour_after_the_delay()
    {
        var (host, popups) = Open();
        popups.ShowText(new Vector2(3.5f, 2f), 30, 2, 4);
        // The 0.1 s delay is six frames; after five nothing may show, and the next frame brings
        // the pop-up.
        host.Seconds(Delay - 1 / 60.0);
        Assert.Empty(Shown(popups));
        host.Frame();

        var shown = Assert.Single(Shown(popups));
        Assert.Equal("30", shown.scoreTxt.Text);
        Assert.Equal(new Vector3(3.5f, 2f, 0f), shown.scoreObj.Transform.Position);
        Assert.Equal(popups.colorMat[4].Color, shown.scoreTxt.Color);
        Assert.Equal(ScoreCtr.SortingOrder, shown.render.SortingOrder);
    }

    [Fact]
    public void Two_quick_clears_use_two_pop_ups_that_fade_apart_and_both_go_back_to_the_pool()
    {
        var (host, popups) = Open();
        Assert.Equal(2, popups.listText.Count);
        var skinColor = popups.colorMat[0].Color;
        popups.ShowText(new Vector2(1f, 1f), 10, 1, 0);
        host.Seconds(0.2);
        popups.ShowText(new Vector2(5f, 5f), 60, 3, 0);
        // The second pop-up has only just appeared, while the first is 0.2 s further into its 0.5
        // s fade, so their alphas must differ.
        host.Seconds(Delay + 1 / 60.0);

        var shown = Shown(popups);
        Assert.Equal(2, shown.Count);
        // Sorted, because the order of the children need not be the order of the calls.
        Assert.Equal(["10", "60"], shown.Select(s => s.scoreTxt.Text).Order());
        Assert.NotEqual(shown[0].render.Material!.Color.A, shown[1].render.Material!.Color.A);
        // The fade must work on a material of the pop-up's own; if it changed the shared skin
        // material, later pop-ups of that skin would start out faded.
        Assert.Equal(skinColor, popups.colorMat[0].Color);

        host.Seconds(Duration + 0.1);
        Assert.Empty(Shown(popups));
        Assert.Equal(2, popups.listText.Count);
        Assert.Equal(2, popups.Transform.ChildCount);
    }

    /// <summary>
    /// The second curve starts slowly: at 0.225 s, which is 0.45 of the duration, it gives 0.05 and
    /// so an alpha of 0.95, where the straight line gives 0.55.
    /// </summary>
    public static TheoryData<Curve> Curves => new()
    {
        Curve.Linear(0f, 0f, 1f, 1f),
        new Curve(new Keyframe(0f, 0f), new Keyframe(0.45f, 0.05f, 0.3f, 0.3f), new Keyframe(1f, 1f, 2.6f, 0f)),
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_alpha_falls_from_one_to_zero_along_the_curve_over_the_duration(Curve ac)
    {
        var (host, popups) = Open(ac);
        popups.ShowText(Vector2.Zero, 10, 1, 2);
        host.Seconds(Delay);
        var data = Assert.Single(Shown(popups));
        // The frame that shows the pop-up already takes the first step of the fade, so the start
        // lies one frame back and the first sample is at t = 1/60 s.
        var fadeStart = Time.TimeSinceStart - 1 / 60.0;
        var alphas = new List<(float t, float alpha)>();
        while (data.scoreObj.ActiveSelf)
        {
            var color = data.render.Material!.Color;
            Assert.Equal((1f, 1f, 1f), (color.R, color.G, color.B));
            alphas.Add(((float)(Time.TimeSinceStart - fadeStart), color.A));
            host.Frame();
            // Ends the loop with a failure if the pop-up never hides; 100 frames are over three
            // times the 0.5 s fade.
            Assert.True(alphas.Count < 100);
        }

        foreach (var (t, alpha) in alphas) Assert.Equal(1f - Math.Clamp(ac.Evaluate(t / Duration), 0f, 1f), alpha, 3);
        Assert.True(alphas[0].alpha > 0.9f);
        // The last visible frame must already be fully transparent, so switching the object off
        // makes no visible jump.
        Assert.Equal(0f, alphas[^1].alpha, 3);
    }
}

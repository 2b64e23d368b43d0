using System.Reflection;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Tests.Automation;

/// <summary>
/// Many games in one run, played by the autoplay through the headless host: what a game makes is
/// pooled, reused or freed, so nothing piles up from one game to the next.
/// </summary>
public class LongPlayTests
{
    private static readonly Dictionary<string, object> PastTutorial = new() { ["timeplay"] = 1 };

    /// <summary>Plays <paramref name="games"/> games, then lets the last bursts, pop-ups and fades end.</summary>
    private static void Play(GameHarness game, int games)
    {
        var runner = new ScriptRunner(ScriptRunner.Parse($"autoplay {games} 60"), GameBoot.Hooks, new StringWriter());
        foreach (var _ in runner.Steps()) game.Host.Frame();
        game.Wait(3);
    }

    /// <summary>Live objects (pooled ones included), routines running, and listeners of the play events.</summary>
    private static (int objects, int routines, int listeners) Census()
    {
        var routines = typeof(EngineContext).GetProperty("Routines", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(EngineContext.Current)!;
        var running = (int)routines.GetType().GetProperty("Count", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(routines)!;
        var events = GameRegistry.Current.Events;
        var listeners = typeof(PlayEvents).GetFields(BindingFlags.NonPublic | BindingFlags.Instance)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .Sum(f => (f.GetValue(events) as Delegate)?.GetInvocationList().Length ?? 0);
        return (SceneManager.AllObjects.Count(), running, listeners);
    }

    [Fact]
    public void Objects_routines_and_play_listeners_stay_bounded_over_many_games()
    {
        using var game = GameHarness.Start(seed: 7, prefs: PastTutorial);
        Play(game, 5);
        var early = Census();
        Play(game, 25);
        var late = Census();

        // The pools reach their high-water mark within the first games; a leak of one object a game
        // would add 25 here. Once the effects of the last landing have ended, no routine runs.
        Assert.True(late.objects <= early.objects + 10, $"live objects {early.objects} after 5 games, {late.objects} after 30");
        Assert.Equal(early.routines, late.routines);
        Assert.True(early.listeners > 0);
        Assert.Equal(early.listeners, late.listeners);
    }
}

/*
 * Pins down the order in which the engine calls components, and how scenes and hierarchies behave
 * around it. Probe components append their tag and the callback's name to the static
 * Probe.Journal, with the frame number for updates, and the tests compare that journal with the
 * expected sequence. Work done in the callback given to TestScene.Open belongs to building the
 * scene; what follows happens in the running scene, and frames pass when the host is told to run
 * them.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Every_object_of_a_scene_wakes_before_any_starts_and_starts_come_before_updates()
    {
        var host = TestScene.Open(_ =>
        {
            new GameObject("a").AddComponent(new Probe { Tag = "a" });
            Assert.Empty(Probe.Journal); // nothing wakes while the scene is being built
            new GameObject("b").AddComponent(new Probe { Tag = "b" });
        });
        // Awake and OnEnable have run by the time Open returns, object by object in creation order
        // and without a frame. Start waits for the first frame, where both objects start before
        // either updates.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Probe.Journal);
        host.Frame();
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update@1", "b.Update@1"], Probe.Journal);
    }

    [Fact]
    public void A_hidden_object_wakes_when_first_shown_and_disables_when_hidden()
    {
        GameObject? go = null;
        var host = TestScene.Open(_ =>
        {
            go = new GameObject("x");
            go.AddComponent(new Probe { Tag = "x" });
            // Hidden while the scene is still being built, so the object gets no Awake when the
            // build ends.
            go.SetActive(false);
        });
        host.Frame();
        Assert.Empty(Probe.Journal);
        go!.SetActive(true);
        host.Frame();
        go.SetActive(false);
        // Frame 1 passed while the object was hidden, so its first update carries the number 2.
        // OnDisable is journaled inside SetActive, as no frame runs after it.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update@2", "x.OnDisable"], Probe.Journal);
    }

    [Fact]
    public void Templates_build_whole_trees_before_waking_them()
    {
        var host = TestScene.Open(_ => { });
        var awakeDuringBuild = 0;
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            root.AddComponent(new Probe { Tag = "root" });
            GameObject.Create("child", root.Transform).AddComponent(new Probe { Tag = "child" });
            // Counts what has been journaled while the builder is still running. It stays 0 only
            // if adding components to the half-built tree wakes none of them.
            awakeDuringBuild += Probe.Journal.Count;
            return root;
        });
        var copy = template.Instantiate();
        Assert.Equal(0, awakeDuringBuild);
        // The parent is woken and enabled before its child.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Probe.Journal);
        Probe.Journal.Clear();
        Assert.NotSame(copy, template.Instantiate());
        host.Frame();
    }

    [Fact]
    public void Background_notifications_reach_every_component_once_per_change()
    {
        var host = TestScene.Open(_ => new GameObject("a").AddComponent(new Probe { Tag = "a" }));
        host.Frame();
        Probe.Journal.Clear();
        EngineLoop.SendApplicationPause(true);
        // Repeats the current state, so it must add no second entry; the change back to false is
        // journaled again.
        EngineLoop.SendApplicationPause(true);
        EngineLoop.SendApplicationPause(false);
        Assert.Equal(["a.Pause(True)", "a.Pause(False)"], Probe.Journal);
    }

    [Fact]
    public void Scene_change_keeps_persistent_objects_and_destroys_the_rest()
    {
        GameObject? kept = null;
        var host = TestScene.Open(_ =>
        {
            kept = new GameObject("kept");
            kept.AddComponent(new Probe { Tag = "kept" });
            // Marks the object to outlive the scene it was made in; "gone" lacks the mark and is
            // destroyed on the change.
            GameObject.DontDestroyOnLoad(kept);
            new GameObject("gone").AddComponent(new Probe { Tag = "gone" });
        });
        host.Frame();
        SceneManager.LoadScene(new SceneDefinition("second", _ => new GameObject("new").AddComponent(new Probe { Tag = "new" })));
        // The checks come after a frame, which gives the requested change time to take place.
        host.Frame();
        Assert.Contains("gone.OnDestroy", Probe.Journal);
        Assert.DoesNotContain("kept.OnDestroy", Probe.Journal);
        Assert.Equal("second", SceneManager.ActiveScene.Name);
        Assert.False(kept!.IsDestroyed);
        Assert.NotNull(SceneManager.ActiveScene.Find("new"));
    }

    [Fact]
    public void A_background_load_waits_while_activation_is_held()
    {
        var host = TestScene.Open(_ => new GameObject("first"));
        var op = SceneManager.LoadSceneAsync(new SceneDefinition("next", _ => new GameObject("second")));
        op.AllowSceneActivation = false;
        host.Frames(10);
        // While activation is held, progress stops at 0.9 and the old scene, named "test", stays
        // active however many frames pass. Once allowed, a single frame completes the load.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("test", SceneManager.ActiveScene.Name);
        op.AllowSceneActivation = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal("next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Components_are_found_by_type_and_world_positions_follow_parents()
    {
        TestScene.Open(_ => { });
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(2, 3, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = GameObject.Create("child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 1, 0);
        var probe = child.AddComponent<Probe>();
        // The search from the parent reaches down to the child, whereas GetComponent looks at the
        // parent's own components and finds nothing.
        Assert.Same(probe, parent.GetComponentInChildren<Probe>());
        Assert.Null(parent.GetComponent<Probe>());
        // Parent position plus scaled local position: 2 + 2 * 1 = 4 and 3 + 2 * 1 = 5.
        Assert.Equal(new System.Numerics.Vector3(4, 5, 0), child.Transform.Position);
        child.Transform.Position = new System.Numerics.Vector3(0, 0, 0);
        // Setting the world position solves for the local one: (0 - 2) / 2 = -1 and (0 - 3) / 2 =
        // -1.5.
        Assert.Equal(new System.Numerics.Vector3(-1, -1.5f, 0), child.Transform.LocalPosition);
    }
}

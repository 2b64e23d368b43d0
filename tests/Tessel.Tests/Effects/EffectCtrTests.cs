/*
 * Checks the pooled particle bursts of EffectCtr on a headless engine. Open builds a small scene
 * whose groups have three particle systems, sets the fields and then calls CreateFirst, which
 * fills the pool listParticlesDisable. Effect takes a group from that pool, and the group comes
 * back once durationDeactive has passed in host time. The last test uses the group built by
 * ClearEffectsScene instead and looks at the particles themselves.
 */
using System.Numerics;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Scenes;

namespace Tessel.Tests.Effects;

public class EffectCtrTests
{
    private const float DurationDeactive = 1.3f;

    /// <summary>Gradients named by system and skin, so a test can tell which entry a system got.</summary>
    private static Gradient[] Gradients(int skins) =>
        Enumerable.Range(0, skins).Select(i => Gradient.Fade(new Color(i / 10f, 0, 0))).ToArray();

    private static (HeadlessHost host, EffectCtr effects) Open(int preload = 2)
    {
        var host = new HeadlessHost();
        // The scene's build callback assigns this during LoadSceneNow, so it is set by the time
        // CreateFirst is called.
        EffectCtr effects = null!;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            effects = new GameObject("EffectCtr").AddComponent<EffectCtr>();
            effects.particlePrefab = new Template("Group", () =>
            {
                // The names matter: a test compares them, in this order, with the systems the
                // controller stored as gem, ring and light.
                var root = new GameObject("Group");
                root.AddComponent<ParticleSystem>();
                GameObject.Create("Ring", root.Transform).AddComponent<ParticleSystem>();
                GameObject.Create("Light", root.Transform).AddComponent<ParticleSystem>();
                return root;
            });
            // Each list gets its own Gradient objects, though the colours are equal, so a check by
            // reference also catches an entry taken from the wrong list.
            effects.listGemColor = Gradients(6);
            effects.listRingColor = Gradients(6);
            effects.listLightColor = Gradients(6);
            effects.durationDeactive = DurationDeactive;
            effects.preload = preload;
            (effects.layer0, effects.layer1, effects.layer2, effects.layer3, effects.layer4) = (1, 2, 4, 8, 16);
        }));
        // Comes after the fields are set, because the preloaded groups are made from the prefab
        // and the preload count.
        effects.CreateFirst();
        return (host, effects);
    }

    [Fact]
    public void Consecutive_bursts_use_the_five_masks_in_turn()
    {
        // Six groups for six bursts: the sixth shows the masks wrapping round to 1, and no burst
        // has to wait for a group or create one.
        var (host, effects) = Open(preload: 6);
        var masks = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // the pool hands out its most recently parked group first
            var next = effects.listParticlesDisable[^1];
            // The group was picked out before this call, since Effect removes it from the pool and
            // the list would then end with another one.
            effects.Effect(new Vector2(i, 0), 0);
            masks.Add(next.particleGem.CollidesWith);
            host.Frame();
        }

        Assert.Equal([1, 2, 4, 8, 16, 1], masks);
        Assert.Equal(6, effects.countEffect);
    }

    [Fact]
    public void A_burst_colours_all_three_systems_from_its_skins_entries_whatever_the_group_showed_before()
    {
        // With one group in the pool, the second burst has to reuse the one that skin 1 coloured,
        // so leftover gradients would show.
        var (host, effects) = Open(preload: 1);
        effects.Effect(Vector2.Zero, 1);
        host.Seconds(DurationDeactive + 0.1);
        var group = Assert.Single(effects.listParticlesDisable);

        effects.Effect(Vector2.Zero, 3);

        Assert.Same(effects.listGemColor[3], group.particleGem.ColorOverLifetime);
        Assert.Same(effects.listRingColor[3], group.particleRing.ColorOverLifetime);
        Assert.Same(effects.listLightColor[3], group.particleLight.ColorOverLifetime);
        Assert.Equal(["Group", "Ring", "Light"], new[] { group.particleGem, group.particleRing, group.particleLight }.Select(p => p.GameObject.Name));
    }

    [Fact]
    public void A_group_is_back_in_the_pool_its_duration_after_the_burst_and_the_pool_grows_only_when_all_play()
    {
        var (host, effects) = Open(preload: 2);
        Assert.Equal(2, effects.listParticlesDisable.Count);
        Assert.Equal(2, effects.Transform.ChildCount);

        var start = Time.TimeSinceStart;
        // The first two bursts empty the pool of two and the third has to create a group, which
        // takes the child count from 2 to 3.
        for (var i = 0; i < 3; i++) effects.Effect(new Vector2(i, 0), i);
        Assert.Empty(effects.listParticlesDisable);
        Assert.Equal(3, effects.Transform.ChildCount);

        // Stops one frame short: 1.3 s is 78 frames of 1/60 s, so the groups still play after 77
        // and are back after one more.
        host.Seconds(DurationDeactive - 1 / 60.0);
        Assert.Empty(effects.listParticlesDisable);
        host.Frame();
        Assert.True(Time.TimeSinceStart - start >= DurationDeactive);
        Assert.Equal(3, effects.listParticlesDisable.Count);
        Assert.All(effects.listParticlesDisable, g => Assert.False(g.mainObj.ActiveSelf));
    }

    [Fact]
    public void The_scene_group_throws_its_particles_from_the_bursting_block_in_the_skin_colours()
    {
        var host = new HeadlessHost();
        EffectCtr effects = null!;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ => effects = ClearEffectsScene.BuildEffects(SceneArt.Current)));
        effects.CreateFirst();
        host.Frame();

        effects.Effect(new Vector2(5, 3), 4);
        host.Frame();

        // Single also proves that one burst switches on just one group, the rest of the pool
        // staying inactive.
        var group = effects.Transform.Children.Single(c => c.GameObject.ActiveSelf).GameObject;
        var systems = group.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(3, systems.Count);
        foreach (var ps in systems)
        {
            // Without this a system that emitted nothing would pass the distance loop, and reading
            // the first gem particle below would fail.
            Assert.True(ps.ParticleCount > 0);
            foreach (var p in ps.Particles.ToArray()) Assert.True(Vector2.Distance(p.Position, new Vector2(5, 3)) < 0.5f, $"{ps.GameObject.Name} particle at {p.Position}");
        }

        var hue = ClearEffectsScene.SkinHues[4];
        var gem = systems[0];
        var c = gem.ColorOf(gem.Particles[0]);
        // Compares channels, not an exact colour, so variation between particles is allowed as
        // long as blue leads red by more than 0.2.
        Assert.True(Math.Abs(c.B - c.R) > 0.2f && c.B > c.R, $"gem colour {c} is not the blue skin's {hue}");
    }
}

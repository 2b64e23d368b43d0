/*
 * Runs boxes and particle systems in a HeadlessHost, which each test makes before its game
 * objects, and advances them with host.Frames. The first test reads a box's WorldRect directly;
 * the next two watch where falling particles end up when a box is taken away or put back; the last
 * follows one system from rest to work and back to rest. Box and Dropper build the scenes, and the
 * frame counts are chosen against the lifetimes and fall times set there, so these must be changed
 * together.
 */
using System.Numerics;

namespace Tessel.Engine.Tests;

/// <summary>
/// Particles bounce on the boxes as they stand at that frame: a box keeps its world rectangle
/// between frames, and every way of moving or resizing it must show in the next read. A system
/// with nothing to do is not called at all, and must wake with whatever gives it work.
/// </summary>
public class ParticleSystemTests
{
    private static BoxCollider Box(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    // Each change is made after the box was read once; the next read must show it.
    [Theory]
    [InlineData("position", 3f, 0f, 4f, 0.2f)]
    [InlineData("local position", 3f, 0f, 4f, 0.2f)]
    [InlineData("scale", 0f, 0f, 8f, 0.4f)]
    [InlineData("size", 0f, 0f, 1f, 0.5f)]
    [InlineData("offset", 1f, -1f, 4f, 0.2f)]
    [InlineData("parented", 5f, 2f, 4f, 0.2f)]
    [InlineData("parent moved", -2f, 0f, 4f, 0.2f)]
    [InlineData("parent scaled", 0f, 0f, 12f, 0.6f)]
    [InlineData("unparented", 0f, 0f, 4f, 0.2f)]
    public void A_box_read_again_after_a_change_shows_the_change(string change, float cx, float cy, float w, float h)
    {
        _ = new HeadlessHost();
        var box = Box(Vector2.Zero, new Vector2(4f, 0.2f));
        var parent = new GameObject("Parent");
        // The parent still stands at the origin with its scale untouched, so this alone does not
        // move the box.
        if (change is "parent moved" or "parent scaled" or "unparented") box.Transform.SetParent(parent.Transform, false);
        // Without this read, the one after the change would be the first, and could not reveal a
        // rectangle kept from before.
        _ = box.WorldRect;

        switch (change)
        {
            case "position": box.Transform.Position = new Vector3(3f, 0f, 0f); break;
            case "local position": box.Transform.LocalPosition = new Vector3(3f, 0f, 0f); break;
            // Scale acts on both sides of the 4 by 0.2 box: 2 gives 8 by 0.4, and the parent's 3
            // further down gives 12 by 0.6.
            case "scale": box.Transform.LocalScale = new Vector3(2f, 2f, 1f); break;
            case "size": box.Size = new Vector2(1f, 0.5f); break;
            case "offset": box.Offset = new Vector2(1f, -1f); break;
            case "parented":
                parent.Transform.Position = new Vector3(5f, 2f, 0f);
                // With false the box keeps its local position, here zero, so it lands on its
                // parent at (5, 2).
                box.Transform.SetParent(parent.Transform, false);
                break;
            case "parent moved": parent.Transform.Position = new Vector3(-2f, 0f, 0f); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(3f, 3f, 1f); break;
            case "unparented":
                parent.Transform.Position = new Vector3(7f, 0f, 0f);
                // Read while the parent holds the box at (7, 0), so that is the rectangle kept.
                // Unparenting with false leaves the local zero, and the centre must come back to
                // the origin.
                _ = box.WorldRect;
                box.Transform.SetParent(null, false);
                break;
        }

        var r = box.WorldRect;
        Assert.Equal(cx, r.Center.X, 4);
        Assert.Equal(cy, r.Center.Y, 4);
        Assert.Equal(w, r.Width, 4);
        Assert.Equal(h, r.Height, 4);
    }

    /// <summary>A system that drops particles straight down from (0, 1), one a frame.</summary>
    private static ParticleSystem Dropper()
    {
        var go = new GameObject("Dropper");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 60f;
        // Particles start at rest, so gravity alone moves them: from 1 down to 0.1 is 0.9 = 20 t²
        // / 2, so t = 0.3 s, about 18 frames at 60 a second. That leaves most of the one-second
        // life for resting or falling on.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 1f;
        ps.Gravity = 20f;
        ps.CollisionEnabled = true;
        // Without bounce a particle stays on the box it hits, so its height can be compared with
        // the box's top.
        ps.Bounce = 0f;
        return ps;
    }

    // Each change takes the box from under the falling particles, between two frames.
    [Theory]
    [InlineData("moved away")]
    [InlineData("offset away")]
    [InlineData("hidden")]
    [InlineData("put on another layer")]
    [InlineData("left out of the mask")]
    [InlineData("parent moved away")]
    public void Particles_rest_on_a_box_and_fall_once_it_is_gone(string change)
    {
        var host = new HeadlessHost();
        var box = Box(Vector2.Zero, new Vector2(4f, 0.2f));
        box.GameObject.Layer = 3;
        var parent = new GameObject("Parent");
        if (change == "parent moved away") box.Transform.SetParent(parent.Transform, false);
        var ps = Dropper();
        // The mask has one bit per layer: 1 << 3 matches the box's layer 3. Moving the box to
        // layer 4, or the mask to 1 << 4, breaks the match from either side.
        ps.CollidesWith = 1 << 3;
        host.Frames(50);
        Assert.True(ps.ParticleCount > 10);
        // The box is 0.2 high and centred at 0, so its top is at 0.1; the 1e-4 is for rounding.
        foreach (var p in ps.Particles) Assert.True(p.Position.Y >= 0.1f - 1e-4f, $"particle at {p.Position} went through the box");

        switch (change)
        {
            case "moved away": box.Transform.Position = new Vector3(10f, 0f, 0f); break;
            case "offset away": box.Offset = new Vector2(10f, 0f); break;
            case "hidden": box.GameObject.SetActive(false); break;
            case "put on another layer": box.GameObject.Layer = 4; break;
            case "left out of the mask": ps.CollidesWith = 1 << 4; break;
            case "parent moved away": parent.Transform.Position = new Vector3(10f, 0f, 0f); break;
        }

        host.Frames(50);
        // -0.5 is well below the box's underside at -0.1, so a particle there has passed the place
        // where the box was.
        Assert.Contains(ps.Particles.ToArray(), p => p.Position.Y < -0.5f);
    }

    [Fact]
    public void A_box_put_back_under_the_particles_catches_them_again()
    {
        var host = new HeadlessHost();
        // Centred at x = 10 and 4 wide, the box covers 8 to 12, while the particles fall at x = 0.
        var box = Box(new Vector2(10f, 0f), new Vector2(4f, 0.2f));
        var ps = Dropper();
        host.Frames(50);
        Assert.Contains(ps.Particles.ToArray(), p => p.Position.Y < -0.5f);

        box.Transform.Position = new Vector3(0f, -3f, 0f);
        // Some particles are already below -3 when the box arrives. They live one second, or 60
        // frames, so after 70 they are gone and those left have all met the box, whose top is at
        // -2.9.
        host.Frames(70);
        var low = ps.Particles.ToArray().Min(p => p.Position.Y);
        Assert.True(low >= -2.9f - 1e-4f, $"a particle at {low} went through the box at -3");
    }

    // How a stopped, empty system is given work again; each must make it move particles on.
    [Theory]
    [InlineData("emit")]
    [InlineData("play")]
    [InlineData("shown again")]
    public void A_system_with_nothing_to_do_wakes_when_it_is_given_work(string how)
    {
        var host = new HeadlessHost();
        var go = new GameObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Bursts.Add((0f, 5));
        ps.StartSpeed = 1f;
        ps.StartLifetime = 0.5f;
        ps.Duration = 0.1f;
        // The burst's particles live 0.5 s and the system runs for 0.1 s, so 60 frames leave it
        // stopped and empty.
        host.Frames(60);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        switch (how)
        {
            case "emit": ps.Emit(5); break;
            case "play": ps.Play(); break;
            case "shown again":
                // Hiding and showing the object must start the system over, so that its burst at
                // time zero gives five particles again.
                go.SetActive(false);
                go.SetActive(true);
                break;
        }

        // Checked before any frame runs: the five must be there as soon as the call returns.
        Assert.Equal(5, ps.ParticleCount);
        // Copied out now, since the frames below age the particles; the copy is compared with zero
        // afterwards.
        var ages = ps.Particles.ToArray().Select(p => p.Age).ToArray();
        host.Frames(3);
        Assert.Equal(5, ps.ParticleCount);
        // Three frames at 60 a second make 0.05 s and two only 0.033, so 0.04 shows that no frame
        // was missed after waking.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age > 0.04f, $"a particle aged only {p.Age}"));
        Assert.All(ages, a => Assert.Equal(0f, a));
        // Outlasts the 0.5 s lifetime, so the woken system must also run empty again.
        host.Frames(60);
        Assert.Equal(0, ps.ParticleCount);
    }
}

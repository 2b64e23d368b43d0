/*
 * Drives a Pool through take, return and prewarm, and checks which object each take hands out,
 * what the hooks log and how the pool lists its contents. The string pools come from Numbered,
 * whose factory names objects n0, n1 and so on, so a name tells in which order its object was
 * made. The int pool's factory gives -1, a value that is not returned to it, so a freshly made
 * object is told from a pooled one.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class PoolTests
{
    /// <summary>A pool of numbered names whose hooks write into <paramref name="log"/>.</summary>
    private static Pool<string> Numbered(PoolOrder order, List<string> log)
    {
        // Captured by the factory, so each pool counts from n0 on its own.
        var made = 0;
        return new Pool<string>(() => $"n{made++}", order, s => log.Add($"take {s}"), s => log.Add($"return {s}"));
    }

    // Steps: "t" takes one (its name goes to the result), "r<name>" returns that name, "w<k>" prewarms k.
    [Theory]
    [InlineData(PoolOrder.LastInFirstOut, "t t t rn0 rn1 rn2 t t", "n0 n1 n2 n2 n1")]
    [InlineData(PoolOrder.FirstInFirstOut, "t t t rn0 rn1 rn2 t t", "n0 n1 n2 n0 n1")]
    [InlineData(PoolOrder.LastInFirstOut, "w3 t t t t", "n2 n1 n0 n3")]
    [InlineData(PoolOrder.FirstInFirstOut, "w3 t t t t", "n0 n1 n2 n3")]
    [InlineData(PoolOrder.FirstInFirstOut, "w2 t rn0 t t t", "n0 n1 n0 n2")]
    [InlineData(PoolOrder.LastInFirstOut, "t t rn1 rn0 t rn0 t t", "n0 n1 n0 n0 n1")]
    public void Objects_come_back_in_the_order_of_the_pool(PoolOrder order, string steps, string handedOut)
    {
        var pool = Numbered(order, new List<string>());
        var taken = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            // "w3 t t t t" with the last in first out prewarms n0 to n2, hands out n2, n1, n0, and
            // then, empty, makes n3.
            switch (step[0])
            {
                case 't': taken.Add(pool.Take()); break;
                case 'r': pool.Return(step[1..]); break;
                default: pool.Prewarm(int.Parse(step[1..])); break;
            }
        }

        Assert.Equal(handedOut, string.Join(' ', taken));
    }

    [Fact]
    public void The_take_hook_wakes_only_pooled_objects_and_the_return_hook_runs_on_every_return()
    {
        var log = new List<string>();
        var pool = Numbered(PoolOrder.LastInFirstOut, log);
        var a = pool.Take();
        pool.Return(a);
        // The first take made n0 and logged nothing; only this one, served from the pool, runs the
        // take hook.
        Assert.Equal(a, pool.Take());
        Assert.Equal(["return n0", "take n0"], log);
    }

    [Fact]
    public void Prewarm_makes_what_the_pool_lacks_and_leaves_it_listed_oldest_first()
    {
        var log = new List<string>();
        var pool = Numbered(PoolOrder.LastInFirstOut, log);
        pool.Return("kept");
        // One object is there, so two are made. The log below shows the pooled one being taken out
        // and put back first, which keeps it the oldest.
        pool.Prewarm(3);
        Assert.Equal(["kept", "n0", "n1"], pool);
        Assert.Equal(3, pool.Count);
        Assert.Equal("n1", pool[^1]);
        Assert.Equal(["return kept", "take kept", "return kept", "return n0", "return n1"], log);
    }

    [Fact]
    public void A_pool_grows_past_its_first_room_and_clear_forgets_everything()
    {
        var pool = new Pool<int>(() => -1, PoolOrder.FirstInFirstOut);
        for (var i = 0; i < 10; i++) pool.Return(i);
        Assert.Equal(0, pool.Take());
        // Returning after a take leaves 1 to 19, so the listing must start at the moved front, and
        // index 19 is the first one outside.
        for (var i = 10; i < 20; i++) pool.Return(i);
        Assert.Equal(Enumerable.Range(1, 19), pool);
        Assert.Throws<ArgumentOutOfRangeException>(() => pool[19]);
        pool.Clear();
        Assert.Empty(pool);
        Assert.Equal(-1, pool.Take());
    }
}

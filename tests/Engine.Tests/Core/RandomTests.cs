/*
 * Checks that GameRandom repeats its sequence for a given seed and keeps its results within their
 * bounds, judged by drawing many values.
 */
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }

    [Fact]
    public void Ranges_follow_engine_semantics()
    {
        var r = new GameRandom(7);
        // The upper bound of an int range is excluded: 5000 draws from Range(0, 3) give exactly 0,
        // 1 and 2.
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // Equal int bounds return that bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.All(Enumerable.Range(0, 5000).Select(_ => r.Range(-2f, 2f)), v => Assert.InRange(v, -2f, 2f));
        Assert.All(Enumerable.Range(0, 5000).Select(_ => r.Value), v => Assert.InRange(v, 0f, 1f));
        Assert.All(Enumerable.Range(0, 500).Select(_ => r.InsideUnitSphere), v => Assert.True(v.Length() <= 1f));
    }
}

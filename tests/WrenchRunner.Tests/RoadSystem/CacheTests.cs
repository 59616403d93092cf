/*
 * Checks the caches that hold derived road data: a value can be read only while it is valid, and
 * invalidating a cache also invalidates whatever sits in its children list. The tests build caches
 * directly, with no world or road around them. Counting takes the place of a real cache where the
 * number of clearings matters rather than the stored data.
 */
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class CacheTests
{
    private sealed class Counting : InValidatable
    {
        public int Cleared { get; private set; }

        public override void OnInvalidate() => Cleared++;
    }

    [Fact]
    public void SampleCacheTakesItsLengthChildAlong()
    {
        var samples = new ContextDataCache<int[], Road.EvenlySpacedPointsContext>();
        var lengths = new ContextDataCache<float, Road.EvenlySpacedPointsContext>();
        samples.children.Add(lengths);
        var context = new Road.EvenlySpacedPointsContext(1, 1);
        samples.SetData(new[] { 1 }, context);
        lengths.SetData(3f, context);

        samples.Invalidate();

        Assert.False(samples.IsValid(context));
        Assert.False(lengths.IsValid(context));
        Assert.Equal("Cache is invalid", Assert.Throws<InvalidOperationException>(() => lengths.GetData(context)).Message);
    }

    [Fact]
    public void CyclesEndAndDiamondsClearOncePerPath()
    {
        // The call goes a, b and back to a, where it must stop, so both counts are 1 and the
        // recursion ends.
        var a = new Counting();
        var b = new Counting();
        a.children.Add(b);
        b.children.Add(a);
        a.Invalidate();
        Assert.Equal((1, 1), (a.Cleared, b.Cleared));

        // The bottom node is reached once through left and once through right, so its OnInvalidate
        // runs twice in one call and has to tolerate that.
        var top = new Counting();
        var left = new Counting();
        var right = new Counting();
        var bottom = new Counting();
        top.children.AddRange(new InValidatable[] { left, right });
        left.children.Add(bottom);
        right.children.Add(bottom);
        top.Invalidate();
        Assert.Equal(2, bottom.Cleared);
        Assert.Equal(1, left.Cleared);
    }

    [Fact]
    public void EqualContextsShareAnEntryAndOthersDoNot()
    {
        var cache = new ContextDataCache<string, Road.EvenlySpacedPointsContext>();
        // The first two writes use equal keys, so "second" replaces "first" and three writes leave
        // two entries.
        cache.SetData("first", new Road.EvenlySpacedPointsContext(1, 1));
        cache.SetData("second", new Road.EvenlySpacedPointsContext(1, 1));
        cache.SetData("other", new Road.EvenlySpacedPointsContext(0.5f, 1));

        Assert.Equal(2, cache.Count);
        Assert.Equal("second", cache.GetData(new Road.EvenlySpacedPointsContext(1, 1)));
        Assert.Equal(new Road.EvenlySpacedPointsContext(1, 1).GetHashCode(), new Road.EvenlySpacedPointsContext(1, 1).GetHashCode());
    }

    [Fact]
    public void DataCacheKeepsItsValueButRefusesToReadItWhenInvalid()
    {
        // A new cache starts invalid, so reading before the first SetData throws.
        var cache = new DataCache<int>();
        Assert.Equal("Cache is invalid", Assert.Throws<InvalidOperationException>(() => cache.GetData()).Message);
        cache.SetData(5);
        Assert.Equal(5, cache.GetData());
        cache.Invalidate();
        Assert.False(cache.IsValid());
        Assert.Equal("Cache is invalid", Assert.Throws<InvalidOperationException>(() => cache.GetData()).Message);
    }
}

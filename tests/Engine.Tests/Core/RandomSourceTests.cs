/*
 * Pins down what callers rely on from the seeded number source: the same seed gives the same
 * sequence, ranges include their minimum and exclude their maximum, and a saved state continues
 * where it was taken. The tests use fixed seeds, so even the statistical checks draw the same
 * numbers from run to run.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

public sealed class RandomSourceTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomSource(12345);
        var b = new RandomSource(12345);
        var c = new RandomSource(12346);
        // ToArray fixes the first hundred numbers. A lazy query would draw afresh from a at each
        // comparison, and the check after Reseed would have nothing to compare with.
        var seqA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 100).Select(_ => c.NextUInt()));

        // By now a is a hundred draws in, so matching seqA again shows that Reseed discards that
        // progress.
        a.Reseed(12345);
        Assert.Equal(seqA, Enumerable.Range(0, 100).Select(_ => a.NextUInt()));
    }

    [Fact]
    public void SeedZeroStillProducesVariedNumbers()
    {
        var r = new RandomSource(0);
        // A generator stuck at zero would give one distinct value. The margin of four allows for a
        // few chance repeats.
        Assert.True(Enumerable.Range(0, 50).Select(_ => r.NextUInt()).Distinct().Count() > 45);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(3, 10)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void RangeStaysInsideItsBounds(int min, int max)
    {
        var r = new RandomSource(7);
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            // InRange includes both its ends, hence max - 1. The case from int.MinValue to
            // int.MaxValue spans 4,294,967,295 values, more than an int can count.
            Assert.InRange(v, min, max - 1);
        }
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyRangeAnswersItsMinimum(int min, int max)
    {
        var r = new RandomSource(7);
        Assert.Equal(min, r.Range(min, max));
    }

    [Fact]
    public void RangeIsRoughlyUniformAndReachesBothEnds()
    {
        var r = new RandomSource(99);
        const int buckets = 6, draws = 60_000;
        var counts = new int[buckets];
        for (int i = 0; i < draws; i++) counts[r.Range(0, buckets)]++;
        // A chi-square over 5 degrees of freedom stays below 20.5 with probability 0.999.
        double expected = draws / (double)buckets;
        // Each bucket expects 10,000. Counts all 50 away from that would add 0.25 each, 1.5 in
        // total, while a single bucket never reached would add 10,000.
        double chi = counts.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 20.5, $"chi-square {chi:0.0} for counts {string.Join(",", counts)}");
    }

    [Fact]
    public void ValueLiesInTheUnitInterval()
    {
        var r = new RandomSource(3);
        var values = Enumerable.Range(0, 10_000).Select(_ => r.Value()).ToArray();
        // 0.99999994f is the largest float below 1, so this bound excludes 1 itself.
        Assert.All(values, v => Assert.InRange(v, 0f, 0.99999994f));
        Assert.InRange(values.Average(), 0.48, 0.52);
    }

    [Fact]
    public void EachWorldHasItsOwnSeededSource()
    {
        var a = new World(new WorldOptions { Seed = 5 });
        var b = new World(new WorldOptions { Seed = 5 });
        // If both worlds drew from one shared source, the second would receive the next number in
        // the sequence instead of the same one.
        Assert.Equal(a.Random.Range(0, 1000), b.Random.Range(0, 1000));
    }

    [Fact]
    public void ASavedStateDrawsOnExactlyAsTheSourceItCameFrom()
    {
        var played = new RandomSource(99);
        // These draws move the state well past the seed, so restoring has to carry the position in
        // the sequence too.
        for (int i = 0; i < 37; i++) played.Range(0, 224);
        var state = played.SaveState();
        var resumed = new RandomSource(1);
        resumed.RestoreState(state);
        Assert.Equal(Enumerable.Range(0, 200).Select(_ => played.Range(0, 224)), Enumerable.Range(0, 200).Select(_ => resumed.Range(0, 224)));

        // Two bad states are refused: four words that are all zero, and an array of three words.
        Assert.Throws<ArgumentException>(() => resumed.RestoreState(new uint[4]));
        Assert.Throws<ArgumentException>(() => resumed.RestoreState(new uint[] { 1, 2, 3 }));
    }
}

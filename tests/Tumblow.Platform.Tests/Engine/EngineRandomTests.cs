/*
 * Checks EngineRandom's seeding, the spread of its integer ranges and the ends of its float
 * ranges. Seeds are fixed, so a statistical check gives the same result on each run.
 */
namespace Tumblow.Platform.Tests.Engine;

public sealed class EngineRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static int[] Draw(int seed)
        {
            var r = new EngineRandom(seed);
            return Enumerable.Range(0, 64).Select(_ => r.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));

        // A draw is taken first, so InitState has to replace a state that has already moved on,
        // not just a fresh one.
        var reseeded = new EngineRandom(7);
        reseeded.Range(0, 10);
        reseeded.InitState(42);
        Assert.Equal(Draw(42), Enumerable.Range(0, 64).Select(_ => reseeded.Range(0, 1000)).ToArray());
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(0, 1000)]
    [InlineData(-5, 5)]
    [InlineData(0, 2)]
    public void Integer_ranges_cover_every_value_below_the_upper_bound_evenly(int min, int max)
    {
        var r = new EngineRandom(3);
        var counts = new int[max - min];
        // For 0 to 25 this makes 10,000 draws into 25 counters. Subtracting min turns a value into
        // an index, so -5 counts at 0.
        int draws = (max - min) * 400;
        for (int i = 0; i < draws; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        // each value within a generous band around its expected 400 draws
        Assert.All(counts, c => Assert.InRange(c, 280, 520));
    }

    [Fact]
    public void An_empty_integer_range_gives_its_lower_bound()
    {
        var r = new EngineRandom(1);
        Assert.Equal(5, r.Range(5, 5));
        // An upper bound below the lower one counts as empty too.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends()
    {
        var r = new EngineRandom(9);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 100_000; i++)
        {
            float v = r.Range(-2f, 3f);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // A hundredth of a range 5 wide should catch about 200 of the 100,000 draws, so both ends
        // are approached and neither is passed.
        Assert.InRange(lo, -2f, -1.99f);
        Assert.InRange(hi, 2.99f, 3f);
    }
}

/*
 * Checks with fixed seeds, so that runs repeat exactly, that random draws include the first bound,
 * exclude the second for integers, and accept the bounds in either order.
 */
namespace TidalCatch.Engine.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(5000, 3000, 3001, 5000)]
    [InlineData(3000, 5000, 3000, 4999)]
    [InlineData(-800, -4000, -3999, -800)]
    [InlineData(1, 0, 1, 1)]
    public void Integer_draws_cover_the_whole_range_whichever_way_it_runs(int a, int b, int min, int max)
    {
        var rnd = new SeededRandom(7);
        int lo = int.MaxValue, hi = int.MinValue;
        // With 20000 draws over at most 2000 values, both ends are expected to turn up.
        for (int i = 0; i < 20000; i++)
        {
            int v = rnd.RandInt(a, b);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        Assert.Equal((min, max), (lo, hi));
    }

    [Fact]
    public void An_empty_range_gives_its_bound_and_extreme_bounds_do_not_overflow()
    {
        var rnd = new SeededRandom(3);
        Assert.Equal(9, rnd.RandInt(9, 9));
        // The span between these bounds does not fit in an int. The second bound is excluded,
        // hence the + 1.
        for (int i = 0; i < 100; i++)
            Assert.InRange(rnd.RandInt(int.MaxValue, int.MinValue), int.MinValue + 1, int.MaxValue);
    }

    [Fact]
    public void Float_draws_stay_between_the_bounds_in_either_order()
    {
        var rnd = new SeededRandom(5);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = rnd.RandFloat(-1000f, -3000f);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        Assert.InRange(lo, -3000f, -2990f);
        Assert.InRange(hi, -1010f, -1000f);
    }
}

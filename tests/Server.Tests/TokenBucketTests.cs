using System.Diagnostics;

namespace TidalCatch.Server.Tests;

public sealed class TokenBucketTests
{
    private static readonly long Second = Stopwatch.Frequency;

    [Fact]
    public void A_budget_holds_its_count_at_once_and_earns_one_back_each_share_of_its_period()
    {
        // 3 a minute: 3 at once, then one every 20 s.
        var buckets = new TokenBuckets(3, TimeSpan.FromMinutes(1));
        long t = 1_000 * Second;
        for (int i = 0; i < 3; i++) Assert.Null(buckets.TryTake("a", t));
        var wait = buckets.TryTake("a", t + 5 * Second);
        Assert.NotNull(wait);
        Assert.InRange(wait!.Value.TotalSeconds, 14.9, 15.1);
        // Another key has a budget of its own.
        Assert.Null(buckets.TryTake("b", t + 5 * Second));

        Assert.Null(buckets.TryTake("a", t + 20 * Second));
        Assert.NotNull(buckets.TryTake("a", t + 21 * Second));
        // Two shares later two are back, and never more than the count however long it waits.
        Assert.Null(buckets.TryTake("a", t + 60 * Second));
        Assert.Null(buckets.TryTake("a", t + 61 * Second));
        Assert.NotNull(buckets.TryTake("a", t + 62 * Second));
        long later = t + 3_600 * Second;
        for (int i = 0; i < 3; i++) Assert.Null(buckets.TryTake("a", later));
        Assert.NotNull(buckets.TryTake("a", later));
    }

    [Fact]
    public void Buckets_that_are_full_again_are_dropped_so_a_flood_of_keys_leaves_nothing_behind()
    {
        var buckets = new TokenBuckets(2, TimeSpan.FromSeconds(2));
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < 1_000; i++) Assert.Null(buckets.TryTake("address " + i, t));
        Assert.Null(buckets.TryTake("busy", t));
        Assert.Null(buckets.TryTake("busy", t));
        Assert.Equal(1_001, buckets.Count);

        // Past the sweep every bucket is full again and dropped; the key asking then gets a new one.
        long sweep = t + 11 * Second;
        Assert.Null(buckets.TryTake("busy", sweep));
        Assert.Equal(1, buckets.Count);
        // The swept keys start full again, and the one left still counts what it spent.
        Assert.Null(buckets.TryTake("address 7", sweep));
        Assert.Null(buckets.TryTake("address 7", sweep));
        Assert.NotNull(buckets.TryTake("address 7", sweep));
        Assert.Null(buckets.TryTake("busy", sweep));
        Assert.NotNull(buckets.TryTake("busy", sweep));
    }

    [Fact]
    public async Task Concurrent_takes_never_hand_out_more_than_the_budget()
    {
        var buckets = new TokenBuckets(500, TimeSpan.FromHours(1));
        long t = Stopwatch.GetTimestamp();
        int taken = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 1_000; i++)
                if (buckets.TryTake("one", t) is null) Interlocked.Increment(ref taken);
        })));
        Assert.Equal(500, taken);
    }
}

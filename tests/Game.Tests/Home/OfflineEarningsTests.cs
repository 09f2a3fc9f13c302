using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

public sealed class OfflineEarningsTests
{
    public static TheoryData<string, string, int, int, int> Cases => new()
    {
        // last, now, paid today, minutes paid, bait
        { "2026-03-05 10:00", "2026-03-05 10:03", 0, 3, 0 },
        { "2026-03-05 10:00", "2026-03-05 11:40", 0, 100, 6 },
        { "2026-03-05 10:00", "2026-03-05 11:40", 200, 40, 6 },   // the bait counts every minute away
        { "2026-03-05 10:00", "2026-03-05 11:40", 240, 0, 0 },
        { "2026-03-05 23:00", "2026-03-06 01:30", 0, 150, 10 },
        { "2026-03-05 09:00", "2026-03-08 09:00", 0, 240, 16 },
        { "2026-03-05 10:00", "2026-03-05 09:00", 0, -60, 0 },    // clock set back
        { "2026-03-05 10:00", "2026-03-04 12:00", 0, -1320, 0 },  // set back across a day
        { "2025-12-31 23:00", "2026-01-01 01:30", 0, 150, 10 },   // New Year is an ordinary night
        { "2026-03-05 10:00", "2026-03-06 11:00", 0, 240, 16 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Minutes_and_bait_follow_the_calendar_rule(string last, string now, int paid, int minutes, int bait)
    {
        var e = OfflineEarnings.Compute(DateTime.Parse(last), DateTime.Parse(now), 240, paid);
        Assert.Equal(minutes, e.Minutes);
        Assert.Equal(bait, e.Bait);
        Assert.Equal(minutes >= 4 ? minutes * 60L : 0, e.Gold(60));
    }
}

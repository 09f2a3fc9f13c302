namespace TidalCatch.Game;

/// <summary>
/// The minutes of offline earnings a return pays (<see cref="Minutes"/>) and the minutes that
/// count toward refilled bait (<see cref="BaitMinutes"/>), from the last play time, now, the
/// daily limit and the minutes already paid today.
/// </summary>
public readonly record struct OfflineEarnings(int Minutes, int BaitMinutes)
{
    /// <summary>Fewer minutes than this pay nothing.</summary>
    public const int MinPaidMinutes = 4;

    /// <summary>One bait for every this many minutes away.</summary>
    public const int MinutesPerBait = 15;

    public int Bait => Minutes >= MinPaidMinutes ? BaitMinutes / MinutesPerBait : 0;

    public long Gold(int perMinute) => Minutes >= MinPaidMinutes ? (long)Minutes * perMinute : 0;

    public static OfflineEarnings Compute(DateTime last, DateTime now, int limit, int paidToday)
    {
        // Calendar dates, so a night across New Year counts like any other.
        int days = GameData.DaysBetween(last, now);
        if (days <= 0)
        {
            var gap = now - last;
            int r = gap.Hours * 60 + gap.Minutes;
            return new OfflineEarnings(Math.Min(r, limit - paidToday), r);
        }
        int toMidnight = (int)(last.Date.AddDays(1) - last).TotalMinutes;
        int sinceMidnight = (int)(now - now.Date).TotalMinutes;
        long t = Math.Min(toMidnight, limit - paidToday) + (long)(days - 1) * limit + sinceMidnight;
        int total = (int)Math.Min(t, limit);
        return new OfflineEarnings(total, total);
    }
}

using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace TidalCatch.Server;

/// <summary>What a request spends: each budget is counted per device credential or per address.</summary>
public enum Budget
{
    /// <summary>Logins, per address.</summary>
    Login,
    /// <summary>New accounts, per address.</summary>
    NewAccount,
    /// <summary>Prize-center requests, per account (that is, per credential).</summary>
    Prize,
    /// <summary>Raffle requests, per account.</summary>
    Raffle,
    /// <summary>Cash-outs per account, and the redemption page's posts per address.</summary>
    Redeem,
    /// <summary>Prize-center and raffle requests together, per address (every device behind it).</summary>
    Address,
}

/// <summary>Over a budget: the reply is 429 with a Retry-After of <see cref="RetryAfter"/>.</summary>
public sealed class TooManyRequests(TimeSpan retryAfter) : Exception("too many requests")
{
    public TimeSpan RetryAfter { get; } = retryAfter;

    /// <summary>Whole seconds for the Retry-After header, at least one.</summary>
    public string RetryAfterSeconds => Math.Max(1, (int)Math.Ceiling(RetryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The request budgets, each a token bucket per key: a budget of n a period holds n at once and
/// gets one back every period/n. A budget of 0 is no limit. A key's bucket is dropped once it is
/// full again (a full bucket is what a new key gets), so a flood of addresses or devices leaves
/// nothing behind. Every request takes from one or two budgets, so a take is a lookup and a few
/// sums under that key's own lock, never a lock shared by all keys.
/// </summary>
public sealed class Limits : IDisposable
{
    private readonly TokenBuckets?[] _buckets;

    public Limits(ServerOptions options)
    {
        _buckets = new TokenBuckets?[Enum.GetValues<Budget>().Length];
        _buckets[(int)Budget.Login] = Bucket(options.LoginsPerMinute, TimeSpan.FromMinutes(1));
        _buckets[(int)Budget.NewAccount] = Bucket(options.NewAccountsPerHour, TimeSpan.FromHours(1));
        _buckets[(int)Budget.Prize] = Bucket(options.PrizePerMinute, TimeSpan.FromMinutes(1));
        _buckets[(int)Budget.Raffle] = Bucket(options.RafflePerMinute, TimeSpan.FromMinutes(1));
        _buckets[(int)Budget.Redeem] = Bucket(options.RedeemPerHour, TimeSpan.FromHours(1));
        _buckets[(int)Budget.Address] = Bucket(options.AddressPerMinute, TimeSpan.FromMinutes(1));
    }

    private static TokenBuckets? Bucket(int count, TimeSpan period) => count <= 0 ? null : new TokenBuckets(count, period);

    /// <summary>Spends one of the budget for <paramref name="key"/>; throws <see cref="TooManyRequests"/> when there is none left.</summary>
    public void Take(Budget budget, string key)
    {
        if (_buckets[(int)budget] is not { } buckets) return;
        if (buckets.TryTake(key, Stopwatch.GetTimestamp()) is { } wait) throw new TooManyRequests(wait);
    }

    /// <summary>The address a budget counts a request under (an IPv4 address mapped into IPv6 as the IPv4 one).</summary>
    public static string AddressOf(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null) return "-";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return ip.ToString();
    }

    // The buckets hold no timer or handle: a bucket is brought up to date when it is next asked.
    public void Dispose()
    {
    }

    /// <summary>The process's limit of open files (the soft one), or null where it cannot be read.</summary>
    public static long? FileLimit()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return GetRLimit(RLimitNoFile, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Connections served at once by default: 4,096, and always 256 below the file limit, which
    /// the database files, the PostgreSQL pool and the log need besides.
    /// </summary>
    public static int DefaultMaxConnections()
    {
        const int preferred = 4096, spare = 256;
        return FileLimit() is long files ? (int)Math.Clamp(files - spare, 16, preferred) : preferred;
    }

    private const int RLimitNoFile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);
}

/// <summary>
/// Token buckets by key: <c>limit</c> tokens at most, one more every period/limit (counted in
/// whole intervals from the last one earned, on the monotonic clock). Full buckets are swept
/// away now and then; a take that finds its bucket just swept takes from the new one.
/// </summary>
internal sealed class TokenBuckets(int limit, TimeSpan period)
{
    private static readonly long SweepEvery = Stopwatch.Frequency * 10;
    private readonly long _interval = Math.Max(1, (long)(period.TotalSeconds * Stopwatch.Frequency / limit));
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private long _nextSweep = Stopwatch.GetTimestamp() + SweepEvery;

    public int Count => _buckets.Count;

    private sealed class Bucket(int tokens, long stamp)
    {
        public int Tokens = tokens;
        /// <summary>When the last token was earned (or the bucket was last full).</summary>
        public long Stamp = stamp;
        public bool Swept;
    }

    /// <summary>Takes a token for <paramref name="key"/> at <paramref name="now"/> (a Stopwatch timestamp): null when taken, else how long until the next one.</summary>
    public TimeSpan? TryTake(string key, long now)
    {
        if (now >= Volatile.Read(ref _nextSweep)) Sweep(now);
        while (true)
        {
            var bucket = _buckets.GetOrAdd(key, static (_, state) => new Bucket(state.limit, state.now), (limit, now));
            lock (bucket)
            {
                if (bucket.Swept) continue;
                Refill(bucket, now);
                if (bucket.Tokens > 0)
                {
                    bucket.Tokens--;
                    return null;
                }
                long wait = _interval - (now - bucket.Stamp);
                return TimeSpan.FromSeconds(Math.Max(1, wait) / (double)Stopwatch.Frequency);
            }
        }
    }

    private void Refill(Bucket bucket, long now)
    {
        if (bucket.Tokens >= limit)
        {
            bucket.Stamp = Math.Max(bucket.Stamp, now);
            return;
        }
        long earned = (now - bucket.Stamp) / _interval;
        if (earned <= 0) return;
        if (bucket.Tokens + earned >= limit)
        {
            bucket.Tokens = limit;
            bucket.Stamp = now;
        }
        else
        {
            bucket.Tokens += (int)earned;
            bucket.Stamp += earned * _interval;
        }
    }

    /// <summary>Drops every bucket that is full again: a new one would be the same.</summary>
    private void Sweep(long now)
    {
        long due = Volatile.Read(ref _nextSweep);
        if (now < due || Interlocked.CompareExchange(ref _nextSweep, now + SweepEvery, due) != due) return;
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                Refill(bucket, now);
                if (bucket.Tokens < limit) continue;
                bucket.Swept = true;
            }
            _buckets.TryRemove(new KeyValuePair<string, Bucket>(key, bucket));
        }
    }
}

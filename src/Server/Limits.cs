using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Threading.RateLimiting;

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
/// The request budgets, each a token bucket per key from the .NET rate limiters: a budget of n a
/// period holds n at once and gets one back every period/n. A budget of 0 is no limit. Limiters
/// of keys that stay idle are dropped by the partitioned limiter, so a flood of addresses or
/// devices leaves nothing behind.
/// </summary>
public sealed class Limits : IDisposable
{
    private readonly PartitionedRateLimiter<string>?[] _limiters;

    public Limits(ServerOptions options)
    {
        _limiters = new PartitionedRateLimiter<string>?[Enum.GetValues<Budget>().Length];
        _limiters[(int)Budget.Login] = Bucket(options.LoginsPerMinute, TimeSpan.FromMinutes(1));
        _limiters[(int)Budget.NewAccount] = Bucket(options.NewAccountsPerHour, TimeSpan.FromHours(1));
        _limiters[(int)Budget.Prize] = Bucket(options.PrizePerMinute, TimeSpan.FromMinutes(1));
        _limiters[(int)Budget.Raffle] = Bucket(options.RafflePerMinute, TimeSpan.FromMinutes(1));
        _limiters[(int)Budget.Redeem] = Bucket(options.RedeemPerHour, TimeSpan.FromHours(1));
        _limiters[(int)Budget.Address] = Bucket(options.AddressPerMinute, TimeSpan.FromMinutes(1));
    }

    private static PartitionedRateLimiter<string>? Bucket(int count, TimeSpan period)
    {
        if (count <= 0) return null;
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = count,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = period / count,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        return PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => options), StringComparer.Ordinal);
    }

    /// <summary>Spends one of the budget for <paramref name="key"/>; throws <see cref="TooManyRequests"/> when there is none left.</summary>
    public void Take(Budget budget, string key)
    {
        if (_limiters[(int)budget] is not { } limiter) return;
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        throw new TooManyRequests(lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? after : TimeSpan.FromSeconds(1));
    }

    /// <summary>The address a budget counts a request under (an IPv4 address mapped into IPv6 as the IPv4 one).</summary>
    public static string AddressOf(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is null) return "-";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return ip.ToString();
    }

    public void Dispose()
    {
        foreach (var limiter in _limiters) limiter?.Dispose();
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

using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace TidalCatch.Server.Money;

/// <summary>The settings of the ledger, the cash-outs, their mail and the operator's console.</summary>
public sealed record MoneyOptions
{
    /// <summary>What the server inside the game takes when nothing else is set: it carries the whole local balance over.</summary>
    public static readonly IReadOnlyDictionary<string, string?> InsideDefaults = new Dictionary<string, string?>
    {
        ["carry-over-cap"] = "none",
        ["carry-over-gem-cap"] = "none",
    };

    /// <summary>Most dollar (and gift-card dollar) cents a first login carries over; null: no cap.</summary>
    public long? CarryOverCapCents { get; init; }
    public long? CarryOverGemCap { get; init; }
    /// <summary>Cash-outs (dollar cents, not rejected) a day above which a new request waits marked over the cap; null: none.</summary>
    public long? DailyPayoutCapCents { get; init; } = 100_000;
    /// <summary>The same for one account over the last seven days.</summary>
    public long? AccountPayoutCapCents { get; init; } = 30_000;

    public string? SmtpHost { get; init; }
    public int SmtpPort { get; init; } = 587;
    public string? SmtpUser { get; init; }
    public string? SmtpPassword { get; init; }
    public string? MailFrom { get; init; }
    public string? MailTo { get; init; }
    /// <summary>Where a request's mail is written as an .eml file when no mail server is set.</summary>
    public string Outbox { get; init; } = "outbox";

    /// <summary>The operator's password as "pbkdf2-sha256$iterations$salt$hash"; no console without it.</summary>
    public string? AdminPasswordHash { get; init; }
    public string AdminUser { get; init; } = "operator";
    /// <summary>Addresses allowed to reach /admin over plain HTTP besides loopback: none; over HTTPS the console is served on the public addresses too.</summary>
    public bool AdminPublic { get; init; }

    public static MoneyOptions From(Func<string, string?> config, string databaseFile)
    {
        string outbox = config("mail-outbox") is { Length: > 0 } o ? o : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databaseFile)) ?? ".", "outbox");
        var options = new MoneyOptions
        {
            CarryOverCapCents = Cents(config, "carry-over-cap", 0),
            CarryOverGemCap = Whole(config, "carry-over-gem-cap", 0),
            DailyPayoutCapCents = Cents(config, "payout-daily-cap", 1_000),
            AccountPayoutCapCents = Cents(config, "payout-account-cap", 300),
            SmtpHost = Text(config("smtp-host")),
            SmtpPort = (int)(Whole(config, "smtp-port", 587) ?? 587),
            SmtpUser = Text(config("smtp-user")),
            SmtpPassword = Text(config("smtp-password")),
            MailFrom = Text(config("mail-from")),
            MailTo = Text(config("mail-to")),
            Outbox = outbox,
            AdminPasswordHash = Text(config("admin-password-hash")),
            AdminUser = Text(config("admin-user")) ?? "operator",
            AdminPublic = string.Equals(config("admin-public"), "true", StringComparison.OrdinalIgnoreCase),
        };
        if (options.SmtpHost is not null && (options.MailFrom is null || options.MailTo is null))
            throw new ArgumentException("--smtp-host needs --mail-from and --mail-to");
        if (options.SmtpPort is < 1 or > 65535) throw new ArgumentException("--smtp-port is 1 to 65535");
        if (options.AdminPasswordHash is { } hash && !OperatorPassword.IsWellFormedHash(hash))
            throw new ArgumentException("--admin-password-hash is not a hash this server made (run the server with hash-password)");
        return options;
    }

    private static string? Text(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>A dollar setting in cents: whole dollars or dollars and cents, or "none".</summary>
    private static long? Cents(Func<string, string?> config, string key, long fallbackDollars)
    {
        string? text = config(key);
        if (text is null) return fallbackDollars * 100;
        if (text.Equals("none", StringComparison.OrdinalIgnoreCase)) return null;
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal dollars) || dollars < 0 || dollars > 10_000_000_000m)
            throw new ArgumentException($"--{key} takes dollars (0 or more) or none: {text}");
        return (long)Math.Round(dollars * 100);
    }

    private static long? Whole(Func<string, string?> config, string key, long fallback)
    {
        string? text = config(key);
        if (text is null) return fallback;
        if (text.Equals("none", StringComparison.OrdinalIgnoreCase)) return null;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
            throw new ArgumentException($"--{key} takes a whole number (0 or more) or none: {text}");
        return n;
    }
}

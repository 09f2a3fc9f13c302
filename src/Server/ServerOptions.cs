using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace TidalCatch.Server;

/// <summary>The server's settings, from the command line (--name value), TIDALCATCH_SERVER_* environment variables or appsettings.json.</summary>
public sealed partial class ServerOptions
{
    public const int DefaultPort = 5080;
    public const string DefaultDatabaseFile = "server.db";

    /// <summary>The value "global/exchangeFlag" answers with; 1 switches the game's cash features on.</summary>
    public int ExchangeFlag { get; init; } = 1;
    /// <summary>One log line per request, which the operator turns on (it costs a fair share of a busy server's throughput).</summary>
    public bool AccessLog { get; init; }
    /// <summary>Length of one raffle round.</summary>
    public int RaffleSeconds { get; init; } = 300;
    /// <summary>Country the login reply carries.</summary>
    public string Country { get; init; } = "US";
    /// <summary>Ad-unit ids the login reply hands out; both or neither (the game keeps its own then).</summary>
    public string? RewardedAdId { get; init; }
    public string? InterstitialAdId { get; init; }
    /// <summary>Seed of the prize and code draws; none draws differently each run.</summary>
    public int? Seed { get; init; }
    /// <summary>Loopback port for plain HTTP; 0 lets the system choose.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>The SQLite file, used when no PostgreSQL connection string is set.</summary>
    public string DatabaseFile { get; init; } = DefaultDatabaseFile;
    /// <summary>A PostgreSQL connection string; when set, the store is that database.</summary>
    public string? Postgres { get; init; }
    /// <summary>A JSON file of odds replacing the built-in ones.</summary>
    public OddsTable Odds { get; init; } = OddsTable.Default;
    /// <summary>Other addresses (ip:port) to serve, HTTPS only, with the certificate below.</summary>
    public IReadOnlyList<IPEndPoint> PublicEndpoints { get; init; } = [];
    /// <summary>
    /// The key rewarded videos' tokens are signed with (HMAC-SHA256), shared with the ad network.
    /// Without the setting it is a random one of this process, which no network outside knows.
    /// </summary>
    public byte[] RewardKey { get; init; } = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    /// <summary>True when the key came from the settings.</summary>
    public bool RewardKeySet { get; init; }
    /// <summary>How long after its video a reward token may be taken.</summary>
    public int RewardTokenSeconds { get; init; } = 300;
    /// <summary>Names (host, or host:port) the public addresses are reached by; a request naming another host is refused.</summary>
    public IReadOnlyList<string> PublicHosts { get; init; } = [];
    /// <summary>Request budgets (0: no limit); see <see cref="Limits"/>.</summary>
    public int LoginsPerMinute { get; init; } = 30;
    public int NewAccountsPerHour { get; init; } = 10;
    public int PrizePerMinute { get; init; } = 60;
    public int RafflePerMinute { get; init; } = 60;
    public int RedeemPerHour { get; init; } = 20;
    public int AddressPerMinute { get; init; } = 1200;
    /// <summary>Connections served at once; more are refused as they come.</summary>
    public int MaxConnections { get; init; } = Limits.DefaultMaxConnections();
    public string? CertificateFile { get; init; }
    public string? CertificatePassword { get; init; }
    /// <summary>The ledger's, the cash-outs' and the console's settings.</summary>
    public TidalCatch.Server.Money.MoneyOptions Money { get; init; } = new();

    /// <summary>
    /// Every setting, one line each: what --help lists and what the command line accepts. The same
    /// names are read from the settings files and the TIDALCATCH_SERVER_* variables.
    /// </summary>
    public static readonly IReadOnlyList<Setting> Settings =
    [
        new("port", "N", "5080", "the HTTP port on 127.0.0.1 (0: any free port)"),
        new("db", "FILE", DefaultDatabaseFile, "the SQLite file (in the current folder unless a path is given), used when postgres is not set"),
        new("postgres", "CONNECTION", "", "a PostgreSQL connection string (Host=...;Port=...;Username=...;Password=...;Database=...); the store is that database"),
        new("exchange-flag", "N", "1", "what global/exchangeFlag answers; 1 shows the cash features, 0 hides them"),
        new("raffle-seconds", "N", "300", "length of a raffle round"),
        new("odds", "FILE", "built in", "a JSON file of the draw weights"),
        new("ad-rewarded", "HEX32", "", "rewarded ad-unit id handed out at login (with ad-interstitial)"),
        new("ad-interstitial", "HEX32", "", "interstitial ad-unit id handed out at login (with ad-rewarded)"),
        new("country", "CODE", "US", "the country the login reply names"),
        new("seed", "N", "", "fixed randomness for the draws, for tests"),
        new("public", "IP:PORT;...", "", "other addresses to serve, HTTPS only"),
        new("https-certificate", "FILE.pfx", "", "the certificate for public (required with it)"),
        new("https-certificate-password", "TEXT", "", "the certificate's password"),
        new("public-hosts", "HOST;...", "", "the names the public addresses are reached by; a request naming another host is refused"),
        new("reward-key", "HEX", "random per run", "the key (64 hex digits) rewarded videos' tokens are signed with, shared with the ad network"),
        new("reward-token-seconds", "N", "300", "how long after its video a reward token may be taken"),
        new("limit-logins", "N", "30", "logins a minute, per device and per address (0: no limit)"),
        new("limit-new-accounts", "N", "10", "new accounts an hour per address (0: no limit)"),
        new("limit-prize", "N", "60", "prize-center requests a minute per device (0: no limit)"),
        new("limit-raffle", "N", "60", "raffle-code requests a minute per device (0: no limit)"),
        new("limit-redeem", "N", "20", "redemption and cash-out requests an hour per device (0: no limit)"),
        new("limit-address", "N", "1200", "requests a minute per address, all kinds (0: no limit)"),
        new("max-connections", "N", "below the open-file limit", "connections served at once; more are refused"),
        new("carry-over-cap", "DOLLARS|none", "0", "the most a device's local balance carries over at its first credential login"),
        new("carry-over-gem-cap", "N|none", "0", "the most diamonds that carry over"),
        new("payout-daily-cap", "DOLLARS|none", "1000", "cash-outs a day past which a request waits marked over cap"),
        new("payout-account-cap", "DOLLARS|none", "300", "cash-outs per account over seven days past which a request waits marked over cap"),
        new("smtp-host", "HOST", "", "the mail server cash-out requests are sent through (TLS); none writes them to the outbox"),
        new("smtp-port", "N", "587", "the mail server's port"),
        new("smtp-user", "NAME", "", "the mail account"),
        new("smtp-password", "TEXT", "", "the mail account's password"),
        new("mail-from", "ADDRESS", "", "the sender of the cash-out mails"),
        new("mail-to", "ADDRESS", "", "the operator's address the cash-out mails go to"),
        new("mail-outbox", "DIR", "outbox beside the database", "where cash-out mails are written when no mail server is set"),
        new("admin-password-hash", "HASH", "", "the operator console's password hash (make one with: hash-password)"),
        new("admin-user", "NAME", "operator", "the operator console's user name"),
        new("admin-public", "true|false", "false", "serve the console on the public HTTPS addresses too"),
        new("access-log", "true|false", "false", "one line per request (method, path, fields, status, time) at log-level Information"),
        new("log-level", "LEVEL", "Information", "Warning keeps only warnings and errors"),
        new("settings", "FILE", "", "a JSON file of these settings"),
    ];

    /// <summary>One setting: its name (--name on the command line), the kind of value, its default and meaning.</summary>
    public sealed record Setting(string Name, string Value, string Default, string Meaning);

    public static ServerOptions From(IConfiguration settings)
    {
        var config = new Lookup(settings);
        string? odds = config["odds"];
        string? rewardKey = config["reward-key"];
        var options = new ServerOptions
        {
            ExchangeFlag = Int(config, "exchange-flag", 1, int.MinValue),
            RaffleSeconds = Int(config, "raffle-seconds", 300, 1),
            Country = config["country"] ?? "US",
            RewardedAdId = config["ad-rewarded"],
            InterstitialAdId = config["ad-interstitial"],
            Seed = config["seed"] is null ? null : Int(config, "seed", 0, int.MinValue),
            Port = Int(config, "port", DefaultPort, 0),
            DatabaseFile = config["db"] is { Length: > 0 } db ? db : DefaultDatabaseFile,
            Postgres = config["postgres"] is { Length: > 0 } pg ? pg : null,
            Odds = odds is null ? OddsTable.Default : OddsTable.Parse(ReadFile(odds)),
            PublicEndpoints = Endpoints(config["public"]),
            CertificateFile = config["https-certificate"] is { Length: > 0 } cert ? cert : null,
            CertificatePassword = config["https-certificate-password"],
            Money = TidalCatch.Server.Money.MoneyOptions.From(key => config[key], config["db"] is { Length: > 0 } file ? file : DefaultDatabaseFile),
            RewardKey = rewardKey is { Length: > 0 } ? RewardTokens.ParseKey(rewardKey) : System.Security.Cryptography.RandomNumberGenerator.GetBytes(32),
            RewardKeySet = rewardKey is { Length: > 0 },
            RewardTokenSeconds = Int(config, "reward-token-seconds", 300, 10),
            PublicHosts = config["public-hosts"] is { Length: > 0 } hosts
                ? hosts.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                : [],
            LoginsPerMinute = Int(config, "limit-logins", 30, 0),
            NewAccountsPerHour = Int(config, "limit-new-accounts", 10, 0),
            PrizePerMinute = Int(config, "limit-prize", 60, 0),
            RafflePerMinute = Int(config, "limit-raffle", 60, 0),
            RedeemPerHour = Int(config, "limit-redeem", 20, 0),
            AddressPerMinute = Int(config, "limit-address", 1200, 0),
            MaxConnections = Int(config, "max-connections", Limits.DefaultMaxConnections(), 1),
            AccessLog = config["access-log"] switch
            {
                null or "" => false,
                var v when bool.TryParse(v, out bool on) => on,
                var v => throw new ArgumentException($"--access-log is true or false: {v}"),
            },
        };
        if (Limits.FileLimit() is long files && options.MaxConnections > files - 64)
            throw new ArgumentException($"--max-connections must stay below the process's open-file limit ({files}) less 64: {options.MaxConnections}");
        if (options.Port > 65535) throw new ArgumentException("--port is at most 65535");
        if ((options.RewardedAdId is null) != (options.InterstitialAdId is null))
            throw new ArgumentException("--ad-rewarded and --ad-interstitial go together");
        foreach (var id in new[] { options.RewardedAdId, options.InterstitialAdId })
        {
            if (id is not null && !AdUnitId().IsMatch(id))
                throw new ArgumentException("an ad-unit id is 32 lower-case hexadecimal digits: " + id);
        }
        if (options.PublicEndpoints.Count > 0 && options.CertificateFile is null)
            throw new ArgumentException("--public addresses are served over HTTPS only: give --https-certificate FILE.pfx");
        return options;
    }

    private static string ReadFile(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ArgumentException("--odds: " + e.Message); }
    }

    /// <summary>"ip:port" entries separated by ';' or ','; a name is not accepted, so what is served is what is written.</summary>
    private static IReadOnlyList<IPEndPoint> Endpoints(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var list = new List<IPEndPoint>();
        foreach (string part in text.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IPEndPoint.TryParse(part, out var ep) || ep.Port == 0)
                throw new ArgumentException("--public takes ip:port addresses, not " + part);
            list.Add(ep);
        }
        return list;
    }

    /// <summary>
    /// A setting by its name, also as spelt in an environment variable (TIDALCATCH_SERVER_EXCHANGE_FLAG
    /// for exchange-flag). The later source wins whichever spelling each one uses, so a variable
    /// overrides the settings file and the command line overrides both.
    /// </summary>
    private readonly struct Lookup(IConfiguration config)
    {
        public string? this[string key]
        {
            get
            {
                string spelt = key.Replace('-', '_');
                if (config is not IConfigurationRoot root) return config[key] ?? config[spelt];
                foreach (var source in root.Providers.Reverse())
                {
                    if (source.TryGet(key, out string? value) || source.TryGet(spelt, out value)) return value;
                }
                return null;
            }
        }
    }

    private static int Int(Lookup config, string key, int fallback, int min)
    {
        string? text = config[key];
        if (text is null) return fallback;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new ArgumentException($"--{key} needs an integer{(min > int.MinValue ? " of at least " + min : "")}: {text}");
        return value;
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AdUnitId();
}

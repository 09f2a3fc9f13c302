using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace TidalCatch.Server;

/// <summary>Command-line settings of the development server.</summary>
public sealed partial class ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The value "global/exchangeFlag" answers with; 1 switches the game's cash features on.</summary>
    public int ExchangeFlag { get; init; } = 1;
    /// <summary>Length of one raffle round.</summary>
    public int RaffleSeconds { get; init; } = 300;
    /// <summary>Country the login reply carries.</summary>
    public string Country { get; init; } = "US";
    /// <summary>Ad-unit ids the login reply hands out; both or neither (the game keeps its own then).</summary>
    public string? RewardedAdId { get; init; }
    public string? InterstitialAdId { get; init; }
    /// <summary>Seed of the prize and code draws; none draws differently each run.</summary>
    public int? Seed { get; init; }

    public static ServerOptions From(IConfiguration config)
    {
        var options = new ServerOptions
        {
            ExchangeFlag = Int(config, "exchange-flag", 1, int.MinValue),
            RaffleSeconds = Int(config, "raffle-seconds", 300, 1),
            Country = config["country"] ?? "US",
            RewardedAdId = config["ad-rewarded"],
            InterstitialAdId = config["ad-interstitial"],
            Seed = config["seed"] is null ? null : Int(config, "seed", 0, int.MinValue),
        };
        if ((options.RewardedAdId is null) != (options.InterstitialAdId is null))
            throw new ArgumentException("--ad-rewarded and --ad-interstitial go together");
        foreach (var id in new[] { options.RewardedAdId, options.InterstitialAdId })
        {
            if (id is not null && !AdUnitId().IsMatch(id))
                throw new ArgumentException("an ad-unit id is 32 lower-case hexadecimal digits: " + id);
        }
        return options;
    }

    private static int Int(IConfiguration config, string key, int fallback, int min)
    {
        string? text = config[key];
        if (text is null) return fallback;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new ArgumentException($"--{key} needs an integer{(min > int.MinValue ? " of at least " + min : "")}: {text}");
        return value;
    }

    /// <summary>
    /// The server speaks for any account that names itself, with no password, so it may only be
    /// reached from this machine: every address it listens on must be a loopback one.
    /// </summary>
    public static void RequireLoopback(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsLoopbackHost(uri.Host))
                throw new ArgumentException("the development server listens on loopback addresses only (e.g. " + DefaultUrl + "), not " + url);
        }
    }

    private static bool IsLoopbackHost(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AdUnitId();
}

/*
 * Builds one GameSettings object by pushing name and text pairs from two JSON files and the
 * environment through a single switch. Load creates the object, runs Apply on each file and then
 * looks up each mapped variable; both routes end in Set, which parses, checks and assigns.
 * Precedence comes purely from call order, since a later assignment overwrites an earlier one. A
 * number or key that Set rejects is logged and leaves the value from the earlier source in place.
 */
using System.Text.Json;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Config;

/// <summary>
/// Fills the game's deployment settings. Later sources win: the defaults, then
/// <c>tidalcatch.json</c> beside the program, then <c>config.json</c> in the data folder, then
/// environment variables. Secrets (the attribution key, the mail password) belong in the user's
/// file or the environment, never in the repository.
/// </summary>
public static class DeploymentSettings
{
    public const string FileName = "tidalcatch.json";
    public const string UserFileName = "config.json";

    /// <summary>Setting name → environment variable.</summary>
    public static readonly IReadOnlyDictionary<string, string> Environment = new Dictionary<string, string>
    {
        ["serverBaseUrl"] = "TIDALCATCH_SERVER_URL",
        ["storePageUrl"] = "TIDALCATCH_STORE_URL",
        ["attributionDevKey"] = "TIDALCATCH_ATTRIBUTION_KEY",
        ["rewardedUnitId"] = "TIDALCATCH_REWARDED_UNIT",
        ["interstitialUnitId"] = "TIDALCATCH_INTERSTITIAL_UNIT",
        ["analyticsEndpoint"] = "TIDALCATCH_ANALYTICS_URL",
        ["adLoadFailureRate"] = "TIDALCATCH_AD_FAILURE_RATE",
        ["adAlwaysFail"] = "TIDALCATCH_AD_ALWAYS_FAIL",
        ["adSlowLoad"] = "TIDALCATCH_AD_SLOW",
        ["adVideoSeconds"] = "TIDALCATCH_AD_VIDEO_SECONDS",
        ["rewardKey"] = "TIDALCATCH_REWARD_KEY",
    };

    public static GameSettings Load(string dataFolder, Action<string> log, Func<string, string?>? env = null)
    {
        // The full name is needed because the dictionary above hides System.Environment inside
        // this class. Passing env replaces the process environment for the lookup.
        env ??= System.Environment.GetEnvironmentVariable;
        var s = new GameSettings();
        Apply(s, Path.Combine(AppContext.BaseDirectory, FileName), log);
        Apply(s, Path.Combine(dataFolder, UserFileName), log);
        foreach (var (name, variable) in Environment)
        {
            var v = env(variable);
            // An empty variable counts as unset, so it can't blank a value from a file; an empty
            // string in a file does reach Set.
            if (!string.IsNullOrEmpty(v)) Set(s, name, v, log);
        }
        return s;
    }

    private static void Apply(GameSettings s, string path, Action<string> log)
    {
        // Both files are optional, so a missing one is skipped without a log line.
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { log("settings file " + path + " is not a JSON object; ignored"); return; }
            // Strings arrive unquoted and other kinds as their JSON text, so 0.25 and "0.25" both
            // reach Set as 0.25, and true arrives as the word true. If a later entry throws, the
            // entries before it stay applied.
            foreach (var p in doc.RootElement.EnumerateObject())
                Set(s, p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText(), log);
        }
        // InvalidOperationException: a text or a name that escapes half of a surrogate pair.
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            log("settings file " + path + " could not be read: " + e.Message);
        }
    }

    /// <summary>
    /// Any other text, such as "TRUE" or "on", counts as false.
    /// </summary>
    private static bool IsTrue(string v) => v is "1" or "true" or "True" or "yes";

    internal static void Set(GameSettings s, string name, string value, Action<string> log)
    {
        switch (name)
        {
            case "serverBaseUrl":
                // Ensures one closing slash, so "host/api" becomes "host/api/"; an empty value
                // stays empty.
                if (value.Length > 0 && !value.EndsWith('/')) value += "/";
                s.ServerBaseUrl = value;
                // The value is already stored at this point; the check only logs the reason for a
                // refusal.
                if (value.Length > 0 && !WebAddressPolicy.IsAllowed(value, out string why))
                    log("serverBaseUrl " + value + " will not be used: " + why);
                break;
            case "storePageUrl": s.StorePageUrl = value; break;
            case "attributionDevKey": s.AttributionDevKey = value; break;
            case "rewardedUnitId": s.RewardedUnitId = value; break;
            case "interstitialUnitId": s.InterstitialUnitId = value; break;
            case "analyticsEndpoint": s.AnalyticsEndpoint = value; break;
            case "adLoadFailureRate":
                // The invariant culture reads "0.5" alike on machines that write decimals with a
                // comma. Both 0 and 1 pass, while NaN fails the range test.
                if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float rate) && rate is >= 0 and <= 1)
                    s.Ads.LoadFailureRate = rate;
                else log("adLoadFailureRate must be between 0 and 1; ignored");
                break;
            case "adAlwaysFail": s.Ads.AlwaysFailLoads = IsTrue(value); break;
            case "adSlowLoad": s.Ads.SlowLoad = IsTrue(value); break;
            case "adVideoSeconds":
                if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float secs) && secs > 0)
                    s.Ads.RewardedVideoSeconds = secs;
                else log("adVideoSeconds must be a positive number; ignored");
                break;
            // Only the name is logged, which keeps a password out of the log.
            case "smtpHost" or "smtpPort" or "smtpPassword":
                // The game server mails the cash-out requests now; a mail password has no business on a player's machine.
                log("'" + name + "' is no longer used: the game server sends the cash-out mail; remove it from the settings");
                break;
            case "rewardKey":
                // Key serves as a validity test here: the text itself is stored, not the result of
                // the call.
                if (RewardTokens.Key(value) is null) log("rewardKey must be at least 32 bytes in hexadecimal or Base64; ignored");
                else s.RewardKey = value;
                break;
            // Names match by exact case, so "RewardKey" ends up here.
            default: log("unknown setting '" + name + "' ignored"); break;
        }
    }
}

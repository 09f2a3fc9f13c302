/*
 * Holds the strings that callers pass to Utils.AnalyticsEvent: event names first, then the keys of
 * the string dictionary sent along with them, and one fixed parameter value. Each event constant
 * has the same identifier as its text, so renaming the identifier alone leaves the sent name
 * unchanged, while editing the text changes what is reported. The values are compile-time
 * constants copied into the code that uses them, so any separately built assembly must be rebuilt
 * after a change. AdClick is the one helper that sends an event itself, formatting the id
 * culture-independently, so placement 12 goes out as id "12".
 */
namespace TidalCatch.Game;

/// <summary>
/// Names and parameter keys of every analytics event. The dashboards read them as they are
/// spelled here, mixed case and misspellings included: never correct one.
/// </summary>
public static class AnalyticsEvents
{
    // Start-up and login.
    public const string game_open = "game_open";
    public const string game_login = "game_login";
    public const string fist_open = "fist_open";
    public const string login_failed = "login_failed";

    // Fishing.
    public const string tap_click = "tap_click";
    public const string RUN_OUT = "RUN_OUT";
    public const string get_doller = "get_doller";

    // Guides.
    public const string guide_1 = "guide_1";
    public const string guide_2 = "guide_2";
    public const string guide_3 = "guide_3";
    public const string guide_4 = "guide_4";
    public const string guide_5 = "guide_5";
    public const string guide_6 = "guide_6";
    public const string guide_7 = "guide_7";
    public const string guide_8 = "guide_8";
    public const string guide_9 = "guide_9";
    public const string guide_10 = "guide_10";

    // Upgrades.
    public const string level_length = "level_length";
    public const string level_strength = "level_strength";
    public const string level_earnings = "level_earnings";
    public const string level_upgrade = "level_upgrade";

    // Home buttons.
    public const string collect_click = "collect_click";
    public const string Prize_click = "Prize_click";
    public const string bonus_click = "bonus_click";
    public const string raffle_click = "raffle_click";
    public const string Scratch_click = "Scratch_click";
    public const string paypal_click = "paypal_click";
    public const string profit_click = "profit_click";

    // Plain collects.
    public const string profit_collect = "profit_collect";
    public const string daily_collect = "daily_collect";
    public const string collect_reward = "collect_reward";
    public const string Daily = "Daily";
    public const string turntable_start = "turntable_start";

    // Ads.
    public const string ad_click = "ad_click";
    /// <summary>
    /// Sent by ADS when an impression is tracked while a placement id is set, with KeyId and
    /// KeyImpression. ADS then resets the id to 0, so a further impression is not reported until
    /// another show request sets one.
    /// </summary>
    public const string ad_success = "ad_success";
    /// <summary>
    /// Sent at most once by an ADS instance, on the first reload after its failure count has
    /// reached 50, with KeyCountry; the country is the text "null" when the setting has no value.
    /// </summary>
    public const string ad_loading_failed = "ad_loading_failed";

    // Cash features.
    public const string doller_collect = "doller_collect";
    public const string fish_chip = "fish_chip";
    public const string fish_scratch = "fish_scratch";
    public const string Scratch_num = "Scratch_num";
    public const string Amazon_click = "Amazon_click";
    public const string redeem_click = "redeem_click";
    public const string prize_collect = "prize_collect";
    public const string Bubble_click = "Bubble_click";
    public const string lucky_draw = "lucky_draw";

    // Parameter keys.
    public const string KeyGold = "gold";
    public const string KeyDoller = "doller";
    public const string KeyLength = "length";
    public const string KeyStrength = "strength";
    public const string KeyEarnings = "earnings";
    public const string KeyUpgrade = "upgrade";
    /// <summary>
    /// Carries the placement id in both "ad_click" and "ad_success", so the two can be matched by
    /// placement.
    /// </summary>
    public const string KeyId = "id";
    /// <summary>The impression record (JSON) of "ad_success".</summary>
    public const string KeyImpression = "IMPRESSION";
    public const string KeyCountry = "country";
    public const string KeyCollectId = "collect_ID";
    public const string KeyBubble = "Bubble";
    public const string KeyDraw = "draw";

    /// <summary>"prize_collect" always carries this "collect_ID".</summary>
    public const string PrizeCollectId = "10";

    /// <summary>Sends "ad_click" for a placement id.</summary>
    public static void AdClick(int placementId) =>
        Utils.AnalyticsEvent(ad_click, new Dictionary<string, string> { [KeyId] = placementId.ToString(System.Globalization.CultureInfo.InvariantCulture) });
}

/*
 * Repairs the saved settings in place, in two passes that Init runs before it reads any of them.
 * The first pass puts each listed number into the kind its key expects, and the second holds
 * values to their ranges. The second skips a key whose kind is still wrong, so it relies on the
 * first. Both work straight on GameServices.Settings and leave absent keys absent, which matters
 * because HasStoredProgress takes the mere presence of some of these keys as earned progress.
 */
using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

// Stored values checked at load: a file from an older build, a hand edit or a crash mid-write must
// not leave a level beyond the tables, a negative balance or a number of the wrong kind behind.
public sealed partial class GameData
{
    /// <summary>
    /// Being listed here only gets a key's kind repaired. A range is enforced only where
    /// CheckStoredValues also holds the key, so switches such as MUSIC_ON keep whatever integer
    /// they have.
    /// </summary>
    private static readonly string[] IntKeys =
    {
        GameDataKeys.GOLD, GameDataKeys.ONLINE_REWARD, GameDataKeys.FISH_BAIT_COUNT, GameDataKeys.LENTH_LEVEL,
        GameDataKeys.BASKET_LEVE, GameDataKeys.OFF_LINE, GameDataKeys.ENERGT_LEVEL, GameDataKeys.MAP_UNLOCK_LEVEL,
        GameDataKeys.PLAYER_MAP_CHOSE, GameDataKeys.MAP_LENTH_LIMIT, GameDataKeys.YUFU_BOAT_SKIN_LEVEL,
        GameDataKeys.COLLECT_GROUP_BOAT_REDDOT, GameDataKeys.CommentPanel_OpenTimes, GameDataKeys.MUSIC_ON,
        GameDataKeys.SHAKE_ON, GameDataKeys.LOGIN_DAYS, GameDataKeys.GAME_DAYS, GameDataKeys.PLAYER_LOGIN_TIME,
        GameDataKeys.ISFIRST_LOGIN, GameDataKeys.DAILY_BAIT_ADS, GameDataKeys.DAILY_FREE_LEVEUP_ADS,
        GameDataKeys.FUPIAO_AD_COUNT, GameDataKeys.FUPIAO_GOLD_AD_COUNT, GameDataKeys.OFF_LINE_EARN_MIN,
        GameDataKeys.DAILY_SIGN_REWARD_COUNT, GameDataKeys.SIGN_REWARD_ISGET, GameDataKeys.IS_FIST_DAY_TOY,
        GameDataKeys.TURNTABLE_AD_COUNT, GameDataKeys.TURNTABLE_FREE_COUT, GameDataKeys.TURNTABLE_DL,
        GameDataKeys.SCRATCH_MAX_PLAY_TIMES, GameDataKeys.SCRATCH_FREE_PLAY_TIMES, GameDataKeys.SCRATCH_PLAY_TIMES,
        GameDataKeys.FIRST_SCRATCH_TABLE2, GameDataKeys.IS_FINISH_FIRTTIME_DL, GameDataKeys.SPECIL_DL_FISHING,
        GameDataKeys.BOTTLE_GUIDE, GameDataKeys.ZS, GameDataKeys.HOME_PANEL_GUIDE_INDEX, GameDataKeys.SHOW_GUIDE,
        GameDataKeys.SETTLE_PENEL_GUIDE, GameDataKeys.COLLECT_REWARD_PENEL_GUIDE, GameDataKeys.FISHT_FIVE_TIME_COLLECT,
        GameDataKeys.YUFU_BOAT_SKIN,
    };

    private static readonly string[] FloatKeys =
    {
        GameDataKeys.DOLLER, GameDataKeys.ENERGY_BAR, GameDataKeys.FISHING_ROD_BUFF, GameDataKeys.SCRATCH_CUT_DOWN,
        GameDataKeys.YMX,
    };

    /// <summary>Balances and daily counters that are never below 0.</summary>
    private static readonly string[] NotNegativeKeys =
    {
        GameDataKeys.GOLD, GameDataKeys.ONLINE_REWARD, GameDataKeys.FISH_BAIT_COUNT, GameDataKeys.DAILY_BAIT_ADS,
        GameDataKeys.DAILY_FREE_LEVEUP_ADS, GameDataKeys.FUPIAO_AD_COUNT, GameDataKeys.FUPIAO_GOLD_AD_COUNT,
        GameDataKeys.DAILY_SIGN_REWARD_COUNT, GameDataKeys.TURNTABLE_AD_COUNT, GameDataKeys.TURNTABLE_FREE_COUT,
        GameDataKeys.TURNTABLE_DL, GameDataKeys.SCRATCH_MAX_PLAY_TIMES, GameDataKeys.SCRATCH_FREE_PLAY_TIMES,
        GameDataKeys.SCRATCH_PLAY_TIMES, GameDataKeys.ZS, GameDataKeys.LOGIN_DAYS, GameDataKeys.GAME_DAYS,
        GameDataKeys.PLAYER_LOGIN_TIME,
    };

    /// <summary>
    /// SCRATCH_CUT_DOWN is left out, so its kind is repaired but a negative value stays.
    /// </summary>
    private static readonly string[] NotNegativeFloatKeys =
    {
        GameDataKeys.DOLLER, GameDataKeys.ENERGY_BAR, GameDataKeys.FISHING_ROD_BUFF, GameDataKeys.YMX,
    };

    /// <summary>
    /// Rewrites numbers stored with the other numeric kind in their own kind, holds the levels and
    /// maps to what the tables have, and lifts negative balances and counters to 0. Each repair is logged.
    /// </summary>
    public void CheckStoredValues()
    {
        // Kinds come before ranges: gold stored as the text "-20" first becomes the integer -20,
        // and only then can HoldInt lift it to 0.
        foreach (var key in IntKeys) RestoreKind(key, SettingKind.Int);
        foreach (var key in FloatKeys) RestoreKind(key, SettingKind.Float);

        // The tables must be loaded by now, since an empty one gives a top of 0 and the levels
        // would be held there.
        int schoolTop = Math.Min(MaxLevel, TopId(ConfigMgr.Instance.GetAllConfig<FishSchoolConfig>()));
        HoldInt(GameDataKeys.LENTH_LEVEL, 0, schoolTop);
        HoldInt(GameDataKeys.BASKET_LEVE, 0, schoolTop);
        HoldInt(GameDataKeys.OFF_LINE, 0, schoolTop);
        HoldInt(GameDataKeys.ENERGT_LEVEL, 0, Math.Min(MaxLevel, TopId(ConfigMgr.Instance.GetAllConfig<LevelConfig>())));
        HoldInt(GameDataKeys.MAP_UNLOCK_LEVEL, 0, MaxMap);
        HoldInt(GameDataKeys.MAP_LENTH_LIMIT, 0, MaxMap);
        HoldInt(GameDataKeys.PLAYER_MAP_CHOSE, 0, MaxMap);
        // The same 1 to 4 that CheckBoatLevel produces, so a stored 0 becomes 1 and a 9 becomes 4.
        HoldInt(GameDataKeys.YUFU_BOAT_SKIN_LEVEL, 1, 4);
        HoldInt(GameDataKeys.OFF_LINE_EARN_MIN, 0, OffLineTimeLimit);
        // Only the lower bound bites here; bait above DailyBaitCout, for example, is kept.
        foreach (var key in NotNegativeKeys) HoldInt(key, 0, int.MaxValue);
        foreach (var key in NotNegativeFloatKeys) HoldFloat(key, 0f);
    }

    /// <summary>
    /// Takes the highest id, not the row count, because rows are looked up by id: ids 0, 1 and 5
    /// give 5. No rows, or only negative ids, give 0.
    /// </summary>
    private static int TopId(BaseConfig[] rows)
    {
        int top = 0;
        foreach (var row in rows) top = Math.Max(top, row.id);
        return top;
    }

    private static void HoldInt(string key, int min, int max)
    {
        var store = GameServices.Settings;
        if (store.KindOf(key) != SettingKind.Int) return;
        int value = store.GetInt(key);
        // Math.Clamp throws when min exceeds max, so a max below min is raised to min.
        int held = Math.Clamp(value, min, Math.Max(min, max));
        if (held == value) return;
        Log.Waring("stored " + key + " = " + value.ToString(CultureInfo.InvariantCulture) + " is out of range; now "
            + held.ToString(CultureInfo.InvariantCulture));
        // Written directly rather than through setters such as SetGold, which would report the
        // correction to the gold tasks as a change.
        store.SetInt(key, held);
    }

    private static void HoldFloat(string key, float min)
    {
        var store = GameServices.Settings;
        if (store.KindOf(key) != SettingKind.Float) return;
        float value = store.GetFloat(key);
        // Math.Clamp lets NaN through, so it is replaced by min beforehand. Positive infinity
        // comes down to float.MaxValue.
        float held = float.IsNaN(value) ? min : Math.Clamp(value, min, float.MaxValue);
        if (held.Equals(value)) return;
        Log.Waring("stored " + key + " = " + value.ToString(CultureInfo.InvariantCulture) + " is out of range; now "
            + held.ToString(CultureInfo.InvariantCulture));
        store.SetFloat(key, held);
    }

    /// <summary>A number stored with the other kind (or as a number in text) is written back in the key's own kind.</summary>
    private static void RestoreKind(string key, SettingKind kind)
    {
        var store = GameServices.Settings;
        var stored = store.KindOf(key);
        // A null kind means nothing is stored, and writing a number then would hide the defaults
        // that readers pass to ReadInt.
        if (stored is null || stored == kind) return;
        // A value that cannot be converted stays as it was, unlogged, and the range pass then
        // skips it.
        if (kind == SettingKind.Int && TryConvertInt(store, key, stored.Value, out int i)) store.SetInt(key, i);
        else if (kind == SettingKind.Float && TryConvertFloat(store, key, stored.Value, out float f)) store.SetFloat(key, f);
        else return;
        Log.Waring("stored " + key + " was a " + stored + "; rewritten as a " + kind);
    }

    private static bool TryConvertInt(ISettingsStore store, string key, SettingKind stored, out int value)
    {
        double d;
        // The caller has already ruled out Int, so anything but Float is read as text.
        if (stored == SettingKind.Float) d = store.GetFloat(key);
        else if (!double.TryParse(store.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
        {
            value = 0;
            return false;
        }
        if (double.IsNaN(d))
        {
            value = 0;
            return false;
        }
        // Clamping while still a double keeps the cast in range: 3000000000 becomes 2147483647.
        // Math.Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
        value = (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue);
        return true;
    }

    private static bool TryConvertFloat(ISettingsStore store, string key, SettingKind stored, out float value)
    {
        if (stored == SettingKind.Int)
        {
            // Beyond 16777216 a float cannot hold every integer, so 16777217 is stored as
            // 16777216.
            value = store.GetInt(key);
            return true;
        }
        // NaN text is refused, but "Infinity" parses and is left for HoldFloat to bring down where
        // the key is held.
        if (float.TryParse(store.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsNaN(value))
            return true;
        value = 0f;
        return false;
    }
}

using System.Globalization;

namespace TidalCatch.Game;

/// <summary>
/// Every fixed stored-settings key of the game, spelled as it is stored. The comment after each
/// key gives its kind and the value a reader gets when nothing (or a value of another kind) is stored.
/// </summary>
public static class GameDataKeys
{
    // Currencies, levels, maps, switches.
    public const string GOLD = "GOLD";                                   // int 0
    public const string DOLLER = "DOLLER";                               // float 0
    public const string ONLINE_REWARD = "ONLINE_REWARD";                 // int 0
    public const string FISH_BAIT_COUNT = "FISH_BAIT_COUNT";             // int 0
    public const string LENTH_LEVEL = "LENTH_LEVEL";                     // int 0
    public const string BASKET_LEVE = "BASKET_LEVE";                     // int 0
    public const string OFF_LINE = "OFF_LINE";                           // int 0
    public const string ENERGT_LEVEL = "ENERGT_LEVEL";                   // int 0
    public const string ENERGY_BAR = "ENERGY_BAR";                       // float 0
    public const string MAP_UNLOCK_LEVEL = "MAP_UNLOCK_LEVEL";           // int 0
    public const string PLAYER_MAP_CHOSE = "PLAYER_MAP_CHOSE";           // int 0
    public const string MAP_LENTH_LIMIT = "MAP_LENTH_LIMIT";             // int 0
    public const string YUFU_BOAT_SKIN_LEVEL = "YUFU_BOAT_SKIN_LEVEL";   // int 1
    public const string COLLECT_GROUP_BOAT_REDDOT = "COLLECT_GROUP_BOAT_REDDOT"; // int 0
    public const string CommentPanel_OpenTimes = "CommentPanel_OpenTimes"; // int 0
    public const string MUSIC_ON = "MUSIC_ON";                           // int 1
    public const string SHAKE_ON = "SHAKE_ON";                           // int 1

    // Days, allowances, tasks.
    public const string Last_Play_Time = "Last_Play_Time";               // text, now
    public const string LOGIN_DAYS = "LOGIN_DAYS";                       // int 1
    public const string GAME_DAYS = "GAME_DAYS";                         // int 1
    public const string PLAYER_LOGIN_TIME = "PLAYER_LOGIN_TIME";         // int 1
    public const string ISFIRST_LOGIN = "ISFIRST_LOGIN";                 // int 0
    public const string VERSION = "VERSION";                             // text ""
    public const string DAILY_BAIT_ADS = "DAILY_BAIT_ADS";               // int 30
    public const string DAILY_FREE_LEVEUP_ADS = "DAILY_FREE_LEVEUP_ADS"; // int 5
    public const string FUPIAO_AD_COUNT = "FUPIAO_AD_COUNT";             // int 5
    public const string FUPIAO_GOLD_AD_COUNT = "FUPIAO_GOLD_AD_COUNT";   // int 5
    public const string OFF_LINE_EARN_MIN = "OFF_LINE_EARN_MIN";         // int 0
    public const string DAILY_SIGN_REWARD_COUNT = "DAILY_SIGN_REWARD_COUNT"; // int 0
    public const string SIGN_REWARD_ISGET = "SIGN_REWARD_ISGET";         // int 0
    public const string FISHING_ROD_BUFF = "FISHING_ROD_BUFF";           // float 0

    // Collections.
    public const string COLLECT_GROUP = "COLLECT_GROUP";                 // text ""
    public const string COLLECT_GROUP_FISH_REDDOT = "COLLECT_GROUP_FISH_REDDOT"; // text ""
    public const string COLLECT_GROUP_TOY_REDDOT = "COLLECT_GROUP_TOY_REDDOT";   // text ""
    public const string BONUS_KEY_ = "BONUS_KEY_";                       // + toy id: int 0
    public const string NOT_COLLECT_TOY = "NOT_COLLECT_TOY";             // text ""
    public const string IS_FIST_DAY_TOY = "IS_FIST_DAY_TOY";             // int 0

    // Keys of other screens that the daily reset or the first start writes, or that they share.
    public const string TURNTABLE_AD_COUNT = "TURNTABLE_AD_COUNT";       // int 7
    public const string TURNTABLE_FREE_COUT = "TURNTABLE_FREE_COUT";     // int 2
    public const string TURNTABLE_DL = "TURNTABLE_DL";                   // int 0
    public const string SCRATCH_MAX_PLAY_TIMES = "SCRATCH_MAX_PLAY_TIMES"; // int 50
    public const string SCRATCH_FREE_PLAY_TIMES = "SCRATCH_FREE_PLAY_TIMES"; // int 0
    public const string SCRATCH_PLAY_TIMES = "SCRATCH_PLAY_TIMES";       // int 0
    public const string FIRST_SCRATCH_TABLE2 = "FIRST_SCRATCH_TABLE2";   // int 0
    public const string SCRATCH_CUT_DOWN = "SCRATCH_CUT_DOWN";           // float 1800
    public const string EXCHANGE_TIMES = "EXCHANGE_TIMES";               // text ""
    public const string IS_FINISH_FIRTTIME_DL = "IS_FINISH_FIRTTIME_DL"; // int 0
    public const string SPECIL_DL_FISHING = "SPECIL_DL_FISHING";         // int 1
    public const string BOTTLE_GUIDE = "BOTTLE_GUIDE";                   // int 0
    public const string DOLLAR_BOTTLE_WAITING = "DOLLAR_BOTTLE_WAITING"; // int 0 (1: a landed dollar fish whose bottle has not opened yet)
    public const string GOOD_HOOK_WAITING = "GOOD_HOOK_WAITING";         // int 0 (1: a good-hook cast bought with a video, not cast yet)
    public const string PROP_WAITING = "PROP_WAITING";                   // int 0 (a caught prop whose pop-up was not answered: 1 scratch card, 2 prize)
    public const string USER_ACCOUNT = "USER_ACCOUNT";                   // text ""
    public const string USER_COUNTRY = "USER_COUNTRY";                   // text "null" for the ad manager
    public const string YMX = "YMX";                                     // float 0 (gift-card balance)
    public const string ZS = "ZS";                                       // int 0 (diamond balance)
    public const string EXCHANGED_PRIZE = "EXCHANGED_PRIZE";             // text ""
    public const string PRIZE_GOLD_EXCHANGE_WAITING = "PRIZE_GOLD_EXCHANGE_WAITING"; // text "" ("n|chips": n gold exchanges sent, no reply yet; the gold chips shown when the first was sent)
    public const string ADDRESS_SAVE_ = "ADDRESS_SAVE_";                 // + field number: text ""
    public const string ICON_OPEN_ = "ICON_OPEN_";                       // + icon number: int 0
    public const string HOME_PANEL_GUIDE_INDEX = "HOME_PANEL_GUIDE_INDEX"; // int 0
    public const string SHOW_GUIDE = "SHOW_GUIDE";                       // int 0
    public const string SETTLE_PENEL_GUIDE = "SETTLE_PENEL_GUIDE";       // int 0
    public const string SPECIL_GAME_GAUGE = "SPECIL_GAME_GAUGE";         // int 0 (special fish toward the special game)
    public const string COLLECT_REWARD_PENEL_GUIDE = "COLLECT_REWARD_PENEL_GUIDE"; // int 0
    public const string FISHT_FIVE_TIME_COLLECT = "FISHT_FIVE_TIME_COLLECT"; // int 1
    public const string YUFU_BOAT_SKIN = "YUFU_BOAT_SKIN";               // int 1
    public const string YUFU_YUGAN_SKIN = "YUFU_YUGAN_SKIN";             // text "A"

    /// <summary>"BONUS_KEY_" followed by the toy id in decimal.</summary>
    public static string BonusKey(int toyId) => BONUS_KEY_ + toyId.ToString(CultureInfo.InvariantCulture);

    /// <summary>"ADDRESS_SAVE_" followed by the field number.</summary>
    public static string AddressSaveKey(int field) => ADDRESS_SAVE_ + field.ToString(CultureInfo.InvariantCulture);

    /// <summary>"ICON_OPEN_" followed by the icon number.</summary>
    public static string IconOpenKey(int icon) => ICON_OPEN_ + icon.ToString(CultureInfo.InvariantCulture);
}

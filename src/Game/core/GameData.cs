using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The player state. Persistent values live in the stored settings and every setter writes
/// through at once; nothing persistent is cached here, so a getter always returns what is stored.
/// The fields hold constants and the state of the current run only.
/// </summary>
public sealed partial class GameData
{
    /// <summary>Mode of the current cast.</summary>
    public enum GameModelType
    {
        normal = 0,
        energy = 1,
        boss = 2,
        specil = 3,
        goodHook = 4,
    }

    /// <summary>The player state of the current session, created on first use.</summary>
    public static GameData Instance => GameSession.Current.Data;

    /// <summary>Forgets the current session's player state, so the next <see cref="Instance"/> starts from the constructor values.</summary>
    public static void ResetInstanceForTests() => GameSession.Current.DropData();

    // Constants.
    public readonly int DailyBaitCout = 30;
    public readonly int DailyBaitADS = 30;
    public readonly int DailyFreeLeveUpADS = 5;
    public readonly int ToyCount = 29;
    public readonly int ViewScale = 800;
    public readonly int OffLineTimeLimit = 240;
    public readonly int ScratchTimes = 50;
    public readonly int[] cdLenthLevel = [0, 10, 27, 47, 75, 105, 153];
    public readonly int[] cdBasketLevel = [0, 0, 0, 0, 0, 0, 0];
    public readonly float[] mapBuff = [0f, 0.05f, 0.1f, 0.2f, 0.35f, 0.4f, 0.45f];
    public readonly int[] boatLevelUp = [0, 4, 10, 26, 62];

    /// <summary>Highest upgrade and energy level.</summary>
    public const int MaxLevel = 199;
    /// <summary>Highest map number; maps run from 0.</summary>
    public const int MaxMap = 6;
    /// <summary>Collection ids up to this are fish, above it toys.</summary>
    public const int LastFishId = 70;

    // Run state: every start begins with these values.
    public GameModelType GameModel = GameModelType.normal;
    public int ExchangeFlag;
    public bool MapLevelUPRedDot;

    public bool DoubleBuff;
    public bool LenthBuff;
    public bool PowerBuff;
    /// <summary>Collection items caught in the current cast (the hook adds its catches).</summary>
    public readonly List<FishItem> CollectItems = new();
    /// <summary>Items collected for the first time in this run, by decimal id text, in insertion order.</summary>
    public readonly OrderedDictionary<string, int> NewCollectIds = new(StringComparer.Ordinal);
    public bool isGetDLFish;
    public bool isCatchDLFish;
    public bool isCatchPrizeFish;
    public bool isCatchScratchFish;
    public bool isActiveUser;
    public int dailyGetDlFishes;
    public bool isWathInterstitial;
    public int seriesAdCount;
    public int settlePanelOpenTime;
    public int collectPanleAdTime;
    public bool isCollectAdActive;
    public bool TipsBreak;

    // Latest server replies.
    public MyPrize MyPrizeData = new();
    public RaffleDraw RaffleDrawData = new();
    public List<RaffleHistory> RaffleHistory = new();
    public List<CashRank> LuckBonusWall = new();
    public List<CashRank> CashWall = new();
    public List<PrizwCenter> PrizeCenterWall = new();
    public List<PrizwCenter> FreeRaffleWall = new();
    public string BonusMoney = "0";

    // Typed access to the stored settings. A number stored with the other numeric kind (an older
    // build, a hand-edited file) converts; anything else of another kind reads as absent: the
    // default comes back and the next write replaces it.

    /// <summary>The stored int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int ReadInt(string key, int defaultValue = 0)
    {
        var store = GameServices.Settings;
        var stored = store.KindOf(key);
        if (stored is null) return defaultValue;
        if (stored == SettingKind.Int) return store.GetInt(key, defaultValue);
        if (TryConvertInt(store, key, stored.Value, out int value)) return value;
        WrongKind(key, stored.Value, SettingKind.Int);
        return defaultValue;
    }

    /// <summary>The stored float under <paramref name="key"/>, or <paramref name="defaultValue"/>; never infinite.</summary>
    public static float ReadFloat(string key, float defaultValue = 0f)
    {
        var store = GameServices.Settings;
        var stored = store.KindOf(key);
        if (stored is null) return defaultValue;
        float value;
        if (stored == SettingKind.Float) value = store.GetFloat(key, defaultValue);
        else if (!TryConvertFloat(store, key, stored.Value, out value))
        {
            WrongKind(key, stored.Value, SettingKind.Float);
            return defaultValue;
        }
        if (float.IsFinite(value)) return value;
        if (!float.IsNaN(value)) return value > 0 ? float.MaxValue : float.MinValue;
        Log.Error("stored value under " + key + " is not a number; using the default");
        return defaultValue;
    }

    /// <summary>The stored text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string ReadText(string key, string defaultValue = "")
    {
        var store = GameServices.Settings;
        var stored = store.KindOf(key);
        if (stored is null) return defaultValue;
        if (stored == SettingKind.Text) return store.GetString(key, defaultValue);
        WrongKind(key, stored.Value, SettingKind.Text);
        return defaultValue;
    }

    public static void WriteInt(string key, int value) => GameServices.Settings.SetInt(key, value);
    public static void WriteFloat(string key, float value) => GameServices.Settings.SetFloat(key, value);
    public static void WriteText(string key, string value) => GameServices.Settings.SetString(key, value ?? "");

    private static void WrongKind(string key, SettingKind stored, SettingKind kind) =>
        Log.Error("stored value under " + key + " is a " + stored + ", expected a " + kind + "; using the default");
}

using System.Globalization;

namespace TidalCatch.Game;

// Day bookkeeping, the daily reset and first-start grants, daily allowances and daily tasks.
public sealed partial class GameData
{
    public const int FupiaoDailyCount = 5;
    public const int TurntableAdDailyCount = 7;
    public const int TurntableFreeDailyCount = 2;
    public const int ScratchFreeDailyCount = 2;
    public const int ScratchFreeFirstStartCount = 4;
    public const int FirstStartGold = 200;

    /// <summary>The calendar day the last <see cref="Init"/> of this run ran on; <see cref="DateTime.MinValue"/> before the first.</summary>
    public DateTime LastInitDay { get; private set; } = DateTime.MinValue;

    // Calendar rule, shared with the minute tick and the offline earnings

    /// <summary>Whole calendar days from <paramref name="last"/>'s date to <paramref name="now"/>'s date; negative when the clock went back.</summary>
    public static int DaysBetween(DateTime last, DateTime now) => (now.Date - last.Date).Days;

    /// <summary>A new day has begun when today's date is later than the date of <paramref name="last"/>.</summary>
    public static bool IsNewDay(DateTime last, DateTime now) => now.Date > last.Date;

    /// <summary>The stored last-play time in its stored text form (invariant culture, "MM/dd/yyyy HH:mm:ss").</summary>
    public static string FormatPlayTime(DateTime time) => time.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses a stored last-play time; false for anything that is not a date and time.</summary>
    public static bool TryParsePlayTime(string text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out time);

    // Day bookkeeping

    /// <summary>The stored "Last_Play_Time"; now in the same form when nothing usable is stored.</summary>
    public string GetLastPlayTime() => FormatPlayTime(GetLastPlayDateTime());

    /// <summary>The stored last-play time as a date; now when nothing usable is stored.</summary>
    public DateTime GetLastPlayDateTime()
    {
        var now = GameServices.Clock.Now;
        string text = ReadText(GameDataKeys.Last_Play_Time);
        if (text.Length == 0) return now;
        if (TryParsePlayTime(text, out var last)) return last;
        Log.Error("stored Last_Play_Time \"" + text + "\" is not a date; taking now");
        return now;
    }

    public void SetLastPlayTime() => WriteText(GameDataKeys.Last_Play_Time, FormatPlayTime(GameServices.Clock.Now));

    public int GetLoginDays() => ReadInt(GameDataKeys.LOGIN_DAYS, 1);

    public int GetGameDays() => ReadInt(GameDataKeys.GAME_DAYS, 1);

    public int GetPlayerLoginTime() => ReadInt(GameDataKeys.PLAYER_LOGIN_TIME, 1);

    /// <summary>Daily reset when a new calendar day has begun since the last play, then the first-start grants, the toy pick and the normal mode.</summary>
    public void Init()
    {
        CheckStoredValues();
        var now = GameServices.Clock.Now;
        int d = DaysBetween(GetLastPlayDateTime(), now);
        if (d >= 1) DailyReset(d);

        if (ReadInt(GameDataKeys.ISFIRST_LOGIN) == 0 && HasStoredProgress())
        {
            // The flag went missing (a crash before it was written, a damaged row), the progress did not.
            Log.Waring("ISFIRST_LOGIN is not set but progress is stored; no first-start grants");
            WriteInt(GameDataKeys.ISFIRST_LOGIN, 1);
        }
        if (ReadInt(GameDataKeys.ISFIRST_LOGIN) == 0)
        {
            SetGold(FirstStartGold);
            SetFishBait(DailyBaitCout);
            isActiveUser = true;
            WriteInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, ScratchFreeFirstStartCount);
            WriteText(GameDataKeys.VERSION, GameServices.App.Version);
        }

        RandomNotCollectToy();
        // A good-hook cast bought with a video in an earlier sitting and not cast yet is still owed.
        GameModel = ReadInt(GameDataKeys.GOOD_HOOK_WAITING) == 1 ? GameModelType.goodHook : GameModelType.normal;
        // A dollar fish or a prop landed in an earlier sitting whose pop-up never opened or was
        // left unanswered (the game quit or was killed) is still the player's: it comes with this
        // sitting's next settlement.
        if (ReadInt(GameDataKeys.DOLLAR_BOTTLE_WAITING) == 1) isCatchDLFish = true;
        switch (ReadInt(GameDataKeys.PROP_WAITING))
        {
            case PropPanel.PrizeKind: isCatchPrizeFish = true; break;
            case PropPanel.ScratchKind: isCatchScratchFish = true; break;
        }
        LastInitDay = now.Date;
    }

    private static readonly string[] ProgressKeys =
    {
        GameDataKeys.GOLD, GameDataKeys.DOLLER, GameDataKeys.LENTH_LEVEL, GameDataKeys.BASKET_LEVE, GameDataKeys.OFF_LINE,
        GameDataKeys.ENERGT_LEVEL, GameDataKeys.MAP_UNLOCK_LEVEL, GameDataKeys.COLLECT_GROUP,
        GameDataKeys.DAILY_SIGN_REWARD_COUNT, GameDataKeys.Last_Play_Time, GameDataKeys.USER_ACCOUNT,
    };

    /// <summary>Something a player earned is stored: the first-start grants must not run over it.</summary>
    public static bool HasStoredProgress()
    {
        var store = GameServices.Settings;
        foreach (var key in ProgressKeys)
            if (store.HasKey(key)) return true;
        return false;
    }

    /// <summary>
    /// For the once-a-minute tick: runs <see cref="Init"/> only when the calendar day has moved on
    /// since the last one of this run. The mode is left as it is: midnight must not end a special
    /// game or a golden-hook cast under way, nor take away a golden hook bought for the next cast.
    /// </summary>
    public bool InitIfNewDay()
    {
        if (!IsNewDay(LastInitDay, GameServices.Clock.Now)) return false;
        var mode = GameModel;
        Init();
        GameModel = mode;
        return true;
    }

    private void DailyReset(int days)
    {
        WriteInt(GameDataKeys.DAILY_BAIT_ADS, DailyBaitADS);
        SetFishBait(DailyBaitCout);
        WriteInt(GameDataKeys.FUPIAO_AD_COUNT, FupiaoDailyCount);
        WriteInt(GameDataKeys.FUPIAO_GOLD_AD_COUNT, FupiaoDailyCount);
        ClearTask();
        WriteInt(GameDataKeys.DAILY_FREE_LEVEUP_ADS, DailyFreeLeveUpADS);
        WriteInt(GameDataKeys.SIGN_REWARD_ISGET, 0);
        WriteInt(GameDataKeys.IS_FIST_DAY_TOY, 1);
        isActiveUser = true;
        dailyGetDlFishes = 0;
        WriteInt(GameDataKeys.PLAYER_LOGIN_TIME, GetPlayerLoginTime() + 1);
        WriteText(GameDataKeys.EXCHANGE_TIMES, "");
        WriteInt(GameDataKeys.TURNTABLE_AD_COUNT, TurntableAdDailyCount);
        WriteInt(GameDataKeys.TURNTABLE_FREE_COUT, TurntableFreeDailyCount);
        WriteInt(GameDataKeys.OFF_LINE_EARN_MIN, 0);
        WriteInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, ScratchTimes);
        WriteInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, ScratchFreeDailyCount);
        WriteInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1);
        WriteInt(GameDataKeys.GAME_DAYS, GetGameDays() + 1);
        WriteInt(GameDataKeys.LOGIN_DAYS, days == 1 ? GetLoginDays() + 1 : 1);
    }

    // Daily allowances

    public int GetDailyBaitADS() => ReadInt(GameDataKeys.DAILY_BAIT_ADS, DailyBaitADS);
    public void SetDailyBaitADS(int value) => WriteInt(GameDataKeys.DAILY_BAIT_ADS, Math.Max(value, 0));

    public int GetDailyFreeLevelUpADS() => ReadInt(GameDataKeys.DAILY_FREE_LEVEUP_ADS, DailyFreeLeveUpADS);
    public void SetDailyFreeLevelUpADS(int value) => WriteInt(GameDataKeys.DAILY_FREE_LEVEUP_ADS, Math.Max(value, 0));

    public int GetFupiaoADCount() => ReadInt(GameDataKeys.FUPIAO_AD_COUNT, FupiaoDailyCount);
    public void SetFupiaoADCount(int value) => WriteInt(GameDataKeys.FUPIAO_AD_COUNT, value);

    public int GetFupiaoGoldADCount() => ReadInt(GameDataKeys.FUPIAO_GOLD_AD_COUNT, FupiaoDailyCount);
    public void SetFupiaoGoldADCount(int value) => WriteInt(GameDataKeys.FUPIAO_GOLD_AD_COUNT, value);

    public int GetOffLineEarnMin() => ReadInt(GameDataKeys.OFF_LINE_EARN_MIN);
    public void SetOffLineEarnMin(int value) => WriteInt(GameDataKeys.OFF_LINE_EARN_MIN, Math.Clamp(value, 0, OffLineTimeLimit));

    // Daily tasks: today's task is the row whose id is the sign-in count

    public int GetSignReward() => ReadInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT);
    public void SetSignReward(int value) => WriteInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, value);

    /// <summary>Reports progress of task <paramref name="id"/>; only today's task moves.</summary>
    public void SetTaskByID(int id, float amount)
    {
        if (id == GetSignReward()) SetTaskProgress(id, amount);
    }

    public void SetTaskProgress(int id, float amount)
    {
        if (id < GetSignReward() || ReadInt(GameDataKeys.SIGN_REWARD_ISGET) == 1) return;
        var row = ConfigMgr.Instance.GetConfig<TaskConfig>(id);
        if (row is null || string.IsNullOrEmpty(row.key))
        {
            Log.Error("no TaskConfig row with a key for task " + id);
            return;
        }
        float p = ReadFloat(row.key);
        // Above the target means the task list already paid this row; spending gold must not
        // bring it back into reach and pay it again.
        if (p > row.max_num) return;
        // A step past the target (a big catch toward a gold task) completes it at the target.
        float n = Math.Min(p + amount, row.max_num);
        WriteFloat(row.key, n);
        if (n >= row.max_num) GameHooks.HomeSetDotTask?.Invoke(true);
    }

    /// <summary>True while today's reward is not collected and some task has reached its target.</summary>
    public bool TaskHasRewards()
    {
        if (ReadInt(GameDataKeys.SIGN_REWARD_ISGET) != 0) return false;
        foreach (var row in ConfigMgr.Instance.GetAllConfig<TaskConfig>())
        {
            if (string.IsNullOrEmpty(row.key)) continue;
            if (ReadFloat(row.key) >= row.max_num) return true;
        }
        return false;
    }

    /// <summary>Sets every task's progress back to 0.</summary>
    public void ClearTask()
    {
        foreach (var row in ConfigMgr.Instance.GetAllConfig<TaskConfig>())
            if (!string.IsNullOrEmpty(row.key)) WriteFloat(row.key, 0f);
    }
}

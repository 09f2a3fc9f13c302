namespace TidalCatch.Game;

// Currencies, upgrade levels, maps, the energy level and the switches.
public sealed partial class GameData
{
    // Currencies

    public int GetGold() => ReadInt(GameDataKeys.GOLD);

    /// <summary>Stores max(value, 0). The change is reported to the gold tasks first, negative when gold is spent.</summary>
    public void SetGold(int value)
    {
        value = Math.Max(value, 0);
        float delta = (float)((long)value - GetGold());
        SetTaskByID(7, delta);
        SetTaskByID(13, delta);
        WriteInt(GameDataKeys.GOLD, value);
        EvtCenter.Emit(Evt.gold_change);
    }

    /// <summary>Adds gold, saturating at <see cref="int.MaxValue"/> (and never below 0).</summary>
    public void AddGold(long delta) => SetGold((int)Math.Clamp(GetGold() + delta, 0, int.MaxValue));

    public float GetDoller() => ReadFloat(GameDataKeys.DOLLER);

    /// <summary>Stores the value, or 0 when it is not above 0; an overflowing sum stays the largest float.</summary>
    public void SetDoller(float value)
    {
        WriteFloat(GameDataKeys.DOLLER, value > 0f ? Math.Min(value, float.MaxValue) : 0f);
        EvtCenter.Emit(Evt.doller_change);
    }

    public void AddDoller(float delta) => SetDoller(GetDoller() + delta);

    public int GetOnlineReward() => ReadInt(GameDataKeys.ONLINE_REWARD);

    public void SetOnlineReward(int value) => WriteInt(GameDataKeys.ONLINE_REWARD, Math.Max(value, 0));

    public int GetFishBait() => ReadInt(GameDataKeys.FISH_BAIT_COUNT);

    /// <summary>Stores the value as passed; callers that add bait go through <see cref="SetFishBaitByTake"/>.</summary>
    public void SetFishBait(int value)
    {
        WriteInt(GameDataKeys.FISH_BAIT_COUNT, value);
        EvtCenter.Emit(Evt.baitcout_change);
    }

    /// <summary>Adds <paramref name="delta"/> bait, held between 0 and <see cref="DailyBaitCout"/>.</summary>
    public void SetFishBaitByTake(int delta)
    {
        long v = (long)GetFishBait() + delta;
        SetFishBait(v < 0 ? 0 : (int)Math.Min(v, DailyBaitCout));
    }

    // Upgrade levels: the setters take an increment

    public int GetLengthLevel() => ReadInt(GameDataKeys.LENTH_LEVEL);

    public void SetLengthLevel(int delta)
    {
        WriteInt(GameDataKeys.LENTH_LEVEL, AddLevel(GetLengthLevel(), delta));
        EvtCenter.Emit(Evt.levelup);
        CheckMapUnlockLevelUpByLenth();
        SetTaskByID(5, 1);
        SetTaskByID(12, 1);
    }

    public int GetBasketLevel() => ReadInt(GameDataKeys.BASKET_LEVE);

    public void SetBasketLevel(int delta)
    {
        WriteInt(GameDataKeys.BASKET_LEVE, AddLevel(GetBasketLevel(), delta));
        CheckMapUnlockLevelUpByBasket();
        SetTaskByID(3, 1);
        SetTaskByID(5, 1);
        SetTaskByID(12, 1);
    }

    public int GetOffLineLevel() => ReadInt(GameDataKeys.OFF_LINE);

    public void SetOffLineLevel(int delta)
    {
        WriteInt(GameDataKeys.OFF_LINE, AddLevel(GetOffLineLevel(), delta));
        CheckBoatLevel();
        SetTaskByID(5, 1);
        SetTaskByID(12, 1);
    }

    private static int AddLevel(int stored, int delta) => (int)Math.Clamp((long)stored + delta, 0, MaxLevel);

    /// <summary>Boat skin level from the earnings level: 1 for 0–3, 2 for 4–9, 3 for 10–25, 4 from 26.</summary>
    public void CheckBoatLevel()
    {
        int offline = GetOffLineLevel();
        int level = 1;
        for (int i = 0; i < boatLevelUp.Length; i++)
            if (offline >= boatLevelUp[i]) level = i + 1;
        level = Math.Min(level, 4);
        if (ReadInt(GameDataKeys.YUFU_BOAT_SKIN_LEVEL, 1) < level)
            WriteInt(GameDataKeys.COLLECT_GROUP_BOAT_REDDOT, 1);
        WriteInt(GameDataKeys.YUFU_BOAT_SKIN_LEVEL, level);
    }

    // Maps

    public int GetMapUnlockLevel() => ReadInt(GameDataKeys.MAP_UNLOCK_LEVEL);

    /// <summary>After a length upgrade: the next map opens when the length level hits its threshold exactly.</summary>
    public void CheckMapUnlockLevelUpByLenth()
    {
        int next = GetMapUnlockLevel() + 1;
        if (next > MaxMap || next < 0) return;
        if (GetLengthLevel() == cdLenthLevel[next] && GetBasketLevel() >= cdBasketLevel[next])
            SetMapUnlockLevel();
    }

    /// <summary>After a basket upgrade: the next map opens when the basket level hits its threshold exactly.</summary>
    public void CheckMapUnlockLevelUpByBasket()
    {
        int next = GetMapUnlockLevel() + 1;
        if (next > MaxMap || next < 0) return;
        if (GetLengthLevel() >= cdLenthLevel[next] && GetBasketLevel() == cdBasketLevel[next])
            SetMapUnlockLevel();
    }

    /// <summary>Unlocks one more map, at most up to map 6.</summary>
    public void SetMapUnlockLevel()
    {
        int stored = GetMapUnlockLevel();
        if (stored + 1 > MaxMap) return;
        WriteInt(GameDataKeys.MAP_UNLOCK_LEVEL, Math.Max(stored + 1, 0));
        GameHooks.HomeSetDotMap?.Invoke(true);
        MapLevelUPRedDot = true;
    }

    public int GetPlayerMap() => ReadInt(GameDataKeys.PLAYER_MAP_CHOSE);

    /// <summary>Travels to <paramref name="map"/> (0 … 6) and raises the travelled-to limit when it is further.</summary>
    public void SetPlayerMap(int map)
    {
        map = Math.Clamp(map, 0, MaxMap);
        WriteInt(GameDataKeys.PLAYER_MAP_CHOSE, map);
        if (ReadInt(GameDataKeys.MAP_LENTH_LIMIT) < map)
            WriteInt(GameDataKeys.MAP_LENTH_LIMIT, map);
    }

    /// <summary>The length level the player may reach before travelling on to the next map; 200 once the last map is reached.</summary>
    public int GetMapLenthLimit()
    {
        int a = Math.Clamp(ReadInt(GameDataKeys.MAP_LENTH_LIMIT), 0, MaxMap);
        return a + 1 > MaxMap ? MaxLevel + 1 : cdLenthLevel[a + 1];
    }

    /// <summary>Gold bonus of the map the player is on.</summary>
    public float GetMapRodBuff() => mapBuff[Math.Clamp(GetPlayerMap(), 0, MaxMap)];

    // Energy (player level)

    public int GetEnergyLevel() => ReadInt(GameDataKeys.ENERGT_LEVEL);

    public void SetEnergyLevel(int delta)
    {
        WriteInt(GameDataKeys.ENERGT_LEVEL, AddLevel(GetEnergyLevel(), delta));
        CheckCommentState();
    }

    public float GetEnergyBar() => ReadFloat(GameDataKeys.ENERGY_BAR);

    /// <summary>Stores the energy points, never above the current level's <c>upgrade_exp</c>.</summary>
    public void SetEnergyBar(float value)
    {
        int level = GetEnergyLevel();
        var row = ConfigMgr.Instance.GetConfig<LevelConfig>(level);
        if (row is null)
        {
            Log.Error("no LevelConfig row for energy level " + level);
            WriteFloat(GameDataKeys.ENERGY_BAR, value);
            return;
        }
        WriteFloat(GameDataKeys.ENERGY_BAR, Math.Min(value, (float)row.upgrade_exp));
    }

    /// <summary>Shows the rating prompt once, the first time the energy level is above 2.</summary>
    public void CheckCommentState()
    {
        if (GetEnergyLevel() > 2 && ReadInt(GameDataKeys.CommentPanel_OpenTimes) == 0)
        {
            WriteInt(GameDataKeys.CommentPanel_OpenTimes, 1);
            UIManager.Show<CommentPanel>(5);
        }
    }

    // Switches

    /// <summary>1.0 when music and effects are on, else 0.0: used directly as their volume.</summary>
    public float GetMusicON() => ReadInt(GameDataKeys.MUSIC_ON, 1) != 0 ? 1f : 0f;

    public void SetMusicON(int value)
    {
        WriteInt(GameDataKeys.MUSIC_ON, value != 0 ? 1 : 0);
        EvtCenter.Emit(Evt.music_change);
    }

    public float GetShakeON() => ReadInt(GameDataKeys.SHAKE_ON, 1) != 0 ? 1f : 0f;

    public void SetShakeON(int value) => WriteInt(GameDataKeys.SHAKE_ON, value != 0 ? 1 : 0);
}

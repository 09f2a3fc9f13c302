/*
 * Checks the GameData getters and setters for a single player state: the limits on stored values,
 * the events and red dots a change causes, and the effects one level has on another, such as
 * length levels opening maps. Each test seeds the settings store directly, calls a setter and then
 * reads the store, the getter or the fixture's recorders. Several setters take a change rather
 * than a new value, as SetLengthLevel(1) adds one level, while SetGold takes the new balance.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Core;

public sealed class GameDataTests : IDisposable
{
    private readonly GameDataFixture _f = new();
    private GameData Data => _f.Data;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The task receives the real change after clamping. From 200 gold a request for -50 ends at 0,
    /// a change of -200, so progress falls from 500 to 300; using the raw value would give 250.
    /// </summary>
    [Fact]
    public void SetGold_clamps_reports_the_change_to_the_gold_tasks_and_emits_after_storing()
    {
        _f.Store.SetInt(GameDataKeys.GOLD, 200);
        _f.SetTodayTask(7, 500f);
        // Starts at a value gold cannot have, so 0 proves both that the listener ran and that the
        // new balance was stored before the event.
        int seenByListener = -1;
        EvtCenter.On(Evt.gold_change, this, _ => seenByListener = Data.GetGold());

        Data.SetGold(-50);

        Assert.Equal(0, _f.Int(GameDataKeys.GOLD));
        Assert.Equal(300f, _f.Float(GameDataFixture.TaskKey(7)));
        Assert.Equal(0, seenByListener);
        Assert.Contains(Evt.gold_change, _f.Events);
    }

    /// <summary>
    /// NaN needs its own row because a plain test for less than zero is false for it, and it would
    /// then be stored. The starting 9 shows that the zero was really written.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.25f, 2.25f)]
    public void SetDoller_never_stores_below_zero(float value, float stored)
    {
        _f.Store.SetFloat(GameDataKeys.DOLLER, 9f);
        Data.SetDoller(value);
        Assert.Equal(stored, _f.Float(GameDataKeys.DOLLER));
        Assert.Equal([Evt.doller_change], _f.Events);
    }

    /// <summary>
    /// The overdraft is not remembered: 1.5 minus 2 stores 0, so adding 0.75 gives 0.75 and not
    /// 0.25.
    /// </summary>
    [Fact]
    public void AddDoller_below_zero_stores_zero()
    {
        _f.Store.SetFloat(GameDataKeys.DOLLER, 1.5f);
        Data.AddDoller(-2f);
        Assert.Equal(0f, _f.Float(GameDataKeys.DOLLER));
        Data.AddDoller(0.75f);
        Assert.Equal(0.75f, _f.Float(GameDataKeys.DOLLER));
    }

    /// <summary>
    /// The result is stored bait plus the change, held between 0 and 30. A stock above the limit is
    /// cut even when bait is used: 35 minus 1 is 34, stored as 30. The event is sent even if the
    /// number stays the same, as with 0 and -1.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 30)]
    [InlineData(3, -5, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(10, 5, 15)]
    [InlineData(35, -1, 30)]
    public void SetFishBaitByTake_holds_bait_between_zero_and_the_daily_maximum(int stored, int delta, int expected)
    {
        _f.Store.SetInt(GameDataKeys.FISH_BAIT_COUNT, stored);
        Data.SetFishBaitByTake(delta);
        Assert.Equal(expected, _f.Int(GameDataKeys.FISH_BAIT_COUNT));
        Assert.Equal([Evt.baitcout_change], _f.Events);
    }

    /// <summary>
    /// Unlike SetFishBaitByTake, SetFishBait applies no upper limit, so 45 is kept.
    /// </summary>
    [Fact]
    public void SetFishBait_stores_any_value_and_online_reward_floors_at_zero()
    {
        Data.SetFishBait(45);
        Assert.Equal(45, Data.GetFishBait());
        Data.SetOnlineReward(-10);
        Assert.Equal(0, _f.Int(GameDataKeys.ONLINE_REWARD));
        Data.SetOnlineReward(120);
        Assert.Equal(120, Data.GetOnlineReward());
    }

    [Fact]
    public void Length_level_stops_at_199_and_emits_levelup_every_time()
    {
        _f.Store.SetInt(GameDataKeys.LENTH_LEVEL, 198);
        // With the last map already open, the level-up cannot unlock another, which keeps map
        // effects out of this test.
        _f.Store.SetInt(GameDataKeys.MAP_UNLOCK_LEVEL, 6);
        Data.SetLengthLevel(1);
        Assert.Equal(199, Data.GetLengthLevel());
        // At the cap the level stays at 199, but the event is still sent, so listeners cannot take
        // levelup as proof of a higher level.
        Data.SetLengthLevel(1);
        Assert.Equal(199, Data.GetLengthLevel());
        Assert.Equal([Evt.levelup, Evt.levelup], _f.Events);
    }

    /// <summary>
    /// Task 5 counts each of the three upgrades and reaches 3. Task 3 ignores length and offline
    /// upgrades and gains 1 from the basket.
    /// </summary>
    [Fact]
    public void Upgrades_count_for_the_upgrade_tasks_and_basket_only_for_task_3()
    {
        _f.SetTodayTask(5);
        Data.SetLengthLevel(1);
        Data.SetBasketLevel(1);
        Data.SetOffLineLevel(1);
        Assert.Equal(3f, _f.Float(GameDataFixture.TaskKey(5)));

        _f.SetTodayTask(3);
        Data.SetLengthLevel(1);
        Data.SetOffLineLevel(1);
        Data.SetBasketLevel(1);
        Assert.Equal(1f, _f.Float(GameDataFixture.TaskKey(3)));
        // The basket upgrade sends no event of its own.
        Assert.DoesNotContain(Evt.levelup_basket, _f.Events);
    }

    /// <summary>
    /// Level 9 plus 1 lands exactly on the threshold of 10 and opens map 1. Going on to 11 must
    /// neither open another map nor report the dot again.
    /// </summary>
    [Fact]
    public void Reaching_a_map_threshold_exactly_unlocks_one_map()
    {
        _f.Store.SetInt(GameDataKeys.LENTH_LEVEL, 9);

        Data.SetLengthLevel(1);
        Assert.Equal(1, Data.GetMapUnlockLevel());
        Assert.True(Data.MapLevelUPRedDot);
        Assert.Equal([true], _f.MapDots);

        Data.SetLengthLevel(1);
        Assert.Equal(1, Data.GetMapUnlockLevel());
        Assert.Single(_f.MapDots);
    }

    [Fact]
    public void Map_unlock_never_passes_map_6()
    {
        _f.Store.SetInt(GameDataKeys.MAP_UNLOCK_LEVEL, 6);
        Data.SetMapUnlockLevel();
        Assert.Equal(6, Data.GetMapUnlockLevel());
        Assert.False(Data.MapLevelUPRedDot);
        Assert.Empty(_f.MapDots);
    }

    /// <summary>
    /// Moving to map 3 raises the stored limit from 1 to 3, and going back to map 2 leaves it at 3.
    /// The limit records the furthest map, separately from the current one.
    /// </summary>
    [Fact]
    public void Travelling_raises_the_map_limit_only_forward()
    {
        _f.Store.SetInt(GameDataKeys.MAP_LENTH_LIMIT, 1);
        Data.SetPlayerMap(3);
        Assert.Equal((3, 3), (Data.GetPlayerMap(), _f.Int(GameDataKeys.MAP_LENTH_LIMIT)));

        Data.SetPlayerMap(2);
        Assert.Equal((2, 3), (Data.GetPlayerMap(), _f.Int(GameDataKeys.MAP_LENTH_LIMIT)));
        Assert.Equal(75, Data.GetMapLenthLimit());
        Assert.Equal(0.1f, Data.GetMapRodBuff());

        Data.SetPlayerMap(6);
        Assert.Equal(200, Data.GetMapLenthLimit());
    }

    /// <summary>
    /// The rows sit on both sides of each step: the skin changes at earnings levels 4, 10 and 26,
    /// and stays at 4 from there on. The boat dot lights for a skin above the first.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(25, 3)]
    [InlineData(26, 4)]
    [InlineData(62, 4)]
    [InlineData(199, 4)]
    public void Boat_skin_level_follows_the_earnings_level(int offlineLevel, int skinLevel)
    {
        _f.Store.SetInt(GameDataKeys.OFF_LINE, offlineLevel);
        Data.CheckBoatLevel();
        Assert.Equal(skinLevel, _f.Int(GameDataKeys.YUFU_BOAT_SKIN_LEVEL));
        Assert.Equal(skinLevel > 1, Data.IsBoatToggleRedDot());
    }

    [Fact]
    public void A_new_boat_skin_lights_the_boat_dot_once()
    {
        _f.Store.SetInt(GameDataKeys.OFF_LINE, 3);
        Data.SetOffLineLevel(1);
        Assert.Equal(2, _f.Int(GameDataKeys.YUFU_BOAT_SKIN_LEVEL));
        Assert.True(Data.IsBoatToggleRedDot());

        // Imitates the player having looked at the new boat. Level 5 still gives skin 2, so the
        // dot must stay off; lighting it on each upgrade would bring it back.
        _f.Store.SetInt(GameDataKeys.COLLECT_GROUP_BOAT_REDDOT, 0);
        Data.SetOffLineLevel(1);
        Assert.False(Data.IsBoatToggleRedDot());
    }

    /// <summary>
    /// Level 2 is not enough, so the key stays absent until level 3 writes 1. The last call asks
    /// for 500 more levels and is held at 199.
    /// </summary>
    [Fact]
    public void The_rating_prompt_is_marked_shown_once_the_energy_level_passes_2()
    {
        _f.Store.SetInt(GameDataKeys.ENERGT_LEVEL, 1);
        Data.SetEnergyLevel(1);
        Assert.False(_f.Store.HasKey(GameDataKeys.CommentPanel_OpenTimes));

        Data.SetEnergyLevel(1);
        Assert.Equal(1, _f.Int(GameDataKeys.CommentPanel_OpenTimes));

        // The rating panel's own answer is kept by later level-ups.
        _f.Store.SetInt(GameDataKeys.CommentPanel_OpenTimes, 2);
        Data.SetEnergyLevel(1);
        Data.SetEnergyLevel(500);
        Assert.Equal(2, _f.Int(GameDataKeys.CommentPanel_OpenTimes));
        Assert.Equal(199, Data.GetEnergyLevel());
    }

    /// <summary>
    /// The cap comes from the config row of the current level: level 5 needs 100 + 5 = 105, so a
    /// huge value is stored as 105 while 42.5 fits.
    /// </summary>
    [Fact]
    public void The_energy_bar_is_capped_by_the_levels_upgrade_exp()
    {
        _f.Store.SetInt(GameDataKeys.ENERGT_LEVEL, 5);
        Data.SetEnergyBar(1e9f);
        Assert.Equal(105f, Data.GetEnergyBar());
        Data.SetEnergyBar(42.5f);
        Assert.Equal(42.5f, Data.GetEnergyBar());
    }

    [Fact]
    public void Switches_default_on_and_only_music_emits()
    {
        Assert.Equal((1f, 1f), (Data.GetMusicON(), Data.GetShakeON()));
        Data.SetMusicON(0);
        Data.SetShakeON(0);
        Assert.Equal((0f, 0f), (Data.GetMusicON(), Data.GetShakeON()));
        Assert.Equal([Evt.music_change], _f.Events);
    }

    /// <summary>
    /// Covers four mismatches. The whole number 7 reads as 7 and the float 0 as 0, both without a
    /// log entry. Text under the gold key and a number under the collection key cannot be used, so
    /// they give the defaults 0 and false and make up the two errors.
    /// </summary>
    [Fact]
    public void A_number_of_the_other_kind_converts_and_anything_else_reads_as_the_default_and_is_logged()
    {
        _f.Store.SetString(GameDataKeys.GOLD, "lots");
        _f.Store.SetInt(GameDataKeys.DOLLER, 7);
        _f.Store.SetFloat(GameDataKeys.MUSIC_ON, 0f);
        _f.Store.SetInt(GameDataKeys.COLLECT_GROUP, 3);

        Assert.Equal(0, Data.GetGold());
        Assert.Equal(7f, Data.GetDoller());
        Assert.Equal(0f, Data.GetMusicON());
        Assert.False(Data.CheckCollectFish(3));
        Assert.Equal(2, _f.Errors.Count);
        Assert.Contains(_f.Errors, e => e.Contains(GameDataKeys.GOLD));
        Assert.Contains(_f.Errors, e => e.Contains(GameDataKeys.COLLECT_GROUP));

        // The next write puts the right kind back.
        Data.SetGold(10);
        Assert.Equal(SettingKind.Int, _f.Store.KindOf(GameDataKeys.GOLD));
        Assert.Equal(10, Data.GetGold());
    }

    /// <summary>
    /// These fields belong to the instance and are not saved, so replacing it returns them to their
    /// starting values even though the store is kept.
    /// </summary>
    [Fact]
    public void Run_state_starts_from_the_constructor_values()
    {
        Data.GameModel = GameData.GameModelType.specil;
        Data.ExchangeFlag = 1;
        Data.DoubleBuff = true;
        Data.BonusMoney = "12";
        GameData.ResetInstanceForTests();

        var fresh = GameData.Instance;
        Assert.Equal(GameData.GameModelType.normal, fresh.GameModel);
        Assert.Equal(0, fresh.ExchangeFlag);
        Assert.False(fresh.DoubleBuff);
        Assert.Equal("0", fresh.BonusMoney);
        Assert.Equal(6, fresh.RaffleDrawData.myRaffleCode.Length);
        // The six code slots hold empty strings and not null, so they can be read before a draw
        // has filled them.
        Assert.All(fresh.RaffleDrawData.myRaffleCode, c => Assert.Equal("", c));
        Assert.Empty(fresh.MyPrizeData._prizeList!);
    }
}

/*
 * Starts the game over a settings store seeded with values that are out of range, of the wrong
 * kind or missing, and checks what is loaded and that play still works. StartWith writes the marks
 * of a returning player, applies the test's seed and then steps the host, so the start-up runs
 * over the seeded values. The tests then look at the store through the fixture and at the running
 * game through its static instances. The last two tests leave the start-up aside and pay rewards
 * close to the top of the number ranges, where the balances must saturate.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using Xunit;

namespace TidalCatch.Game.Tests.Core;

/// <summary>What the game loads from a settings file it did not write itself: the real start-up over seeded values.</summary>
public sealed class StoredValueTests
{
    private static readonly DateTime Today = new(2026, 5, 4, 10, 0, 0);

    /// <summary>A returning player (no first-start grants, no daily reset) with <paramref name="seed"/> on top, started up.</summary>
    private static GameSceneFixture StartWith(Action<ISettingsStore> seed, bool returning = true)
    {
        var f = new GameSceneFixture(Today);
        if (returning)
        {
            f.Settings.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
            // One hour before Today is 09:00 on the same date, so the start does not count as a
            // new day.
            f.Settings.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
        }
        // The seed runs after the returning marks so that a test can overwrite or delete them, as
        // the first-start test does with ISFIRST_LOGIN.
        seed(f.Settings);
        f.Host.StepSeconds(3);
        return f;
    }

    /// <summary>
    /// The runtime type of the value picks the kind it is stored as, so "880" lands as a string and
    /// 12f as a float under keys the game reads as integers. Null would be stored as a null string,
    /// so callers skip it.
    /// </summary>
    private static void Put(ISettingsStore s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float x: s.SetFloat(key, x); break;
            default: s.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Below zero loads as 0, levels stop at 199 and map indexes at 6. 1234.6f is rounded to 1235,
    /// not cut to 1234. For the float key, infinity becomes float.MaxValue and NaN becomes 0.
    /// </summary>
    [Theory]
    // key, what the file holds, what the game loads
    [InlineData(GameDataKeys.LENTH_LEVEL, int.MaxValue, 199)]
    [InlineData(GameDataKeys.LENTH_LEVEL, -4, 0)]
    [InlineData(GameDataKeys.BASKET_LEVE, 5000, 199)]
    [InlineData(GameDataKeys.OFF_LINE, int.MinValue, 0)]
    [InlineData(GameDataKeys.ENERGT_LEVEL, 250, 199)]
    [InlineData(GameDataKeys.PLAYER_MAP_CHOSE, 99, 6)]
    [InlineData(GameDataKeys.MAP_UNLOCK_LEVEL, -1, 0)]
    [InlineData(GameDataKeys.MAP_LENTH_LIMIT, 7, 6)]
    [InlineData(GameDataKeys.FISH_BAIT_COUNT, -3, 0)]
    [InlineData(GameDataKeys.FISH_BAIT_COUNT, 45, 45)]         // above the cap is allowed (bought bait)
    [InlineData(GameDataKeys.DAILY_BAIT_ADS, -2, 0)]
    [InlineData(GameDataKeys.TURNTABLE_FREE_COUT, -9, 0)]
    [InlineData(GameDataKeys.OFF_LINE_EARN_MIN, 1000, 240)]
    [InlineData(GameDataKeys.DAILY_SIGN_REWARD_COUNT, -1, 0)]
    [InlineData(GameDataKeys.GOLD, -50, 0)]
    [InlineData(GameDataKeys.GOLD, 1234.6f, 1235)]             // the other numeric kind converts
    [InlineData(GameDataKeys.GOLD, "880", 880)]
    [InlineData(GameDataKeys.LENTH_LEVEL, 12f, 12)]
    [InlineData(GameDataKeys.DOLLER, 7, 7f)]
    [InlineData(GameDataKeys.DOLLER, -2.5f, 0f)]
    [InlineData(GameDataKeys.DOLLER, float.PositiveInfinity, float.MaxValue)]
    [InlineData(GameDataKeys.DOLLER, float.NaN, 0f)]
    public void Stored_values_are_held_to_the_tables_and_their_kind_at_start(string key, object stored, object loaded)
    {
        using var f = StartWith(s => Put(s, key, stored));
        // The type of the expected value chooses the check. The kind is tested too, so a value of
        // 7 stored as an integer under DOLLER must have been rewritten as a float, not merely
        // converted on reading.
        if (loaded is int i)
        {
            Assert.Equal(SettingKind.Int, f.Settings.KindOf(key));
            Assert.Equal(i, f.Settings.GetInt(key));
        }
        else
        {
            Assert.Equal(SettingKind.Float, f.Settings.KindOf(key));
            Assert.Equal((float)loaded, f.Settings.GetFloat(key));
        }
    }

    [Fact]
    public void After_the_worst_values_a_cast_still_plays_with_fish_in_the_sea()
    {
        var errors = new List<string>();
        using var f = StartWith(s =>
        {
            s.SetInt(GameDataKeys.LENTH_LEVEL, int.MaxValue);
            s.SetInt(GameDataKeys.BASKET_LEVE, int.MaxValue);
            s.SetInt(GameDataKeys.PLAYER_MAP_CHOSE, 99);
            s.SetInt(GameDataKeys.FISH_BAIT_COUNT, -3);
        });
        var data = GameData.Instance;
        Assert.Equal(0, data.GetFishBait());
        // The stored -3 has loaded as 0, and a tap without bait opens the bait pop-up instead of
        // casting.
        data.SetFishBaitByTake(data.DailyBaitCout); // what the out-of-bait pop-up's refill does
        Log.EnabledError = true;
        Log.LogCallback = true;
        // Listening starts after StartWith has returned, so the list covers errors of the cast and
        // not those of the start-up.
        Log.RegisterLogCallback((line, _, type) => { if (type == LogType.Error) errors.Add(line); });

        var line = LineControl.Instance!;
        f.Host.Tap(line._playBtn.Object);
        Assert.True(f.Host.StepUntil(() => line._curState == LineControl.LineState.Down, 600), "no cast started");
        float start = line._sizeDeltaY;
        f.Host.StepSeconds(3);
        // The line sinks toward the depth of the table's last row.
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(199)!;
        // Ten metres of length are 800 units of line: a row of 130 m would put the target 10,400
        // below the origin. The buff is read after the cast has begun because the cast itself can
        // draw it, which adds one more band.
        Assert.Equal(line._sizeDeltaYOrigin + 800 * (row.length / 10) + (data.LenthBuff ? 800 : 0), line._targetPosition);
        Assert.True(line._sizeDeltaY > start);
        Assert.True(MapManager.Instance!.BandsBuilt > 1);
        var fish = new List<FishItem>();
        MapManager.Instance.Object.GetComponentsInChildren(fish);
        Assert.NotEmpty(fish);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData("1")]
    [InlineData(null)]  // the flag lost, the progress kept
    public void The_first_start_grants_never_run_over_a_players_progress(object? flag)
    {
        using var f = StartWith(s =>
        {
            // StartWith has already written the flag as a proper integer, so it is removed before
            // the damaged form goes in. With a null flag it stays missing, and only the stored
            // progress can tell that the player is not new.
            s.DeleteKey(GameDataKeys.ISFIRST_LOGIN);
            if (flag != null) Put(s, GameDataKeys.ISFIRST_LOGIN, flag);
            s.SetInt(GameDataKeys.GOLD, 987_654);
            s.SetInt(GameDataKeys.LENTH_LEVEL, 30);
            s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 4);
        });
        Assert.Equal(987_654, GameData.Instance.GetGold());
        Assert.Equal(4, GameData.Instance.GetFishBait());
        // The flag must also be repaired to the integer 1, whatever form it was found in.
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.ISFIRST_LOGIN));
        // The event belongs to a true first start, as the next test checks, so its absence shows
        // that the first-start path did not run.
        Assert.DoesNotContain("fist_open", f.Analytics.Names);
    }

    [Fact]
    public void A_true_first_start_still_gets_its_grants()
    {
        // Nothing is seeded and the returning marks are left out, so the start-up finds no flag
        // and no progress.
        using var f = StartWith(_ => { }, returning: false);
        Assert.Equal(GameData.FirstStartGold, GameData.Instance.GetGold());
        Assert.Equal(30, GameData.Instance.GetFishBait());
        Assert.Contains("fist_open", f.Analytics.Names);
    }

    /// <summary>
    /// 2,000,000,000 + 3e9 is far above int.MaxValue (2,147,483,647) and must stop there. The row
    /// with 100 + 50 checks that ordinary sums are untouched.
    /// </summary>
    [Theory]
    // gold before, the reward, the balance after: additions saturate
    [InlineData(int.MaxValue - 10, 500f, int.MaxValue)]
    [InlineData(2_000_000_000, 3e9f, int.MaxValue)]
    [InlineData(100, 50f, 150)]
    public void Gold_paid_without_a_panel_manager_saturates(int before, float reward, int after)
    {
        using var f = new GameDataFixture(Today); // no scene, no panel manager: credited at once
        GameData.Instance.SetGold(before);
        PanelLinks.FlyReward(6, reward, 1);
        Assert.Equal(after, GameData.Instance.GetGold());
    }

    [Fact]
    public void Flying_coins_and_dollars_saturate_instead_of_wrapping_or_going_infinite()
    {
        using var f = new GameSceneFixture(Today);
        f.Host.StepSeconds(3);
        var data = GameData.Instance;
        // Five below the top, so the coin's 1000 would wrap to a negative balance if it were
        // simply added.
        data.SetGold(int.MaxValue - 5);
        data.SetDoller(float.MaxValue);
        var coin = new SceneObject("coin", f.Canvas).AddComponent<AutoDestoryAnimator>();
        coin._getGoldOrDoller = 1000;
        var bill = new SceneObject("bill", f.Canvas).AddComponent<AutoDestoryAnimator>();
        bill._type = 1;
        bill._getGoldOrDoller = int.MaxValue;
        // Added to float.MaxValue, 3e38 would give infinity, whereas int.MaxValue is so small
        // beside it that it is lost in rounding.
        UIManager.ShowInstance<FlyGoldPanel>(6, 3e38f, 2);
        // The rewards are credited while the scene runs, so the balances are read only after these
        // three seconds.
        f.Host.StepSeconds(3);

        Assert.Equal(int.MaxValue, data.GetGold());
        Assert.Equal(float.MaxValue, data.GetDoller());
        // The stored value is checked as well as the one in memory, since the next start would
        // load it.
        Assert.True(float.IsFinite(f.Settings.GetFloat(GameDataKeys.DOLLER)));
    }
}

/*
 * Exercises the dollar bottle pop-up: which cent range its amount is drawn from, and that the
 * amount reaches the balance once whether the bottle is collected, closed, doubled by a video or
 * cut short by quitting. Scene builds a game with the guide done, and Open shows the panel and
 * hands back the recorded draws. The tests then click the panel's buttons, raise ad or quit events
 * on the scene and step the host, since closing takes frames. Results are read from the game data
 * and settings; the two guide tests build their scene without the guide seed.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.MapWheel;

namespace TidalCatch.Game.Tests.Bottle;

public class BottleTests
{
    /// <summary>The guide already done, so the bottle opens straight to its plain and video collects.</summary>
    private static MapWheelScene Scene(Action<ISettingsStore>? seed = null) => new(st =>
    {
        // Runs before the caller's seed, so a test can still override the guide step.
        st.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
        seed?.Invoke(st);
    });

    private static (BottlePanel Panel, List<(int A, int B)> Draws) Open(MapWheelScene s, params object?[] args)
    {
        // The panel is assigned inside the action that WithDraws runs, so the draws made while it
        // opens are recorded. The args go on to the panel, where a float takes the place of the
        // draw.
        BottlePanel? panel = null;
        // Every draw answers its lower end, so the amount shows which range was asked for.
        var draws = s.WithDraws((a, b) => a, () => panel = UIManager.Show<BottlePanel>(5, args));
        s.Host.Step();
        return (panel!, draws);
    }

    // Shipped ranges (cents): index 0 1000-1500, 4 100-300, 12 1-5, 13 150-400; first day 300-600.
    [Theory]
    [InlineData(0, 0, 1, 0f, 1000, 1500)]     // the very first bottle
    [InlineData(0, 1, 3, 0f, 300, 600)]       // first bottle on the third day of play
    [InlineData(0, 1, 6, 0f, 150, 400)]       // the sixth day is an ordinary day
    [InlineData(4, 1, 1, 0f, 300, 600)]       // the fifth bottle of any day
    [InlineData(14, 1, 1, 100f, 300, 600)]
    [InlineData(29, 1, 1, 100f, 300, 600)]
    [InlineData(1, 1, 1, 39.99f, 150, 400)]   // balance under 40
    [InlineData(1, 1, 1, 40f, 100, 300)]
    [InlineData(1, 1, 1, 189.99f, 1, 5)]
    public void The_amount_is_drawn_from_the_range_the_rules_pick(int today, int firstDone, int loginDay, float balance, int low, int high)
    {
        // The settings are seeded before the scene exists, the day's count and balance on the live
        // data afterwards. Open comes last because the range is picked as the panel opens. With
        // count 1, first done 1, day 1 and balance 40 the draw is 100-300, and with the lower end
        // returned dl = 100 / 100 = $1.00.
        using var s = Scene(st =>
        {
            st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, firstDone);
            st.SetInt(GameDataKeys.PLAYER_LOGIN_TIME, loginDay);
        });
        s.Data.dailyGetDlFishes = today;
        s.Data.SetDoller(balance);
        s.Data.isCatchDLFish = true;
        var (panel, draws) = Open(s);
        // A single draw is expected, so drawing twice fails here even if the amount matches.
        Assert.Equal([(low, high)], draws);
        Assert.Equal(low / 100f, panel.dl, 4);
        Assert.Equal("$" + Utils.DecimalNumberFormat(low / 100f), panel._getDLTxt!.Value);
        Assert.Equal("$" + Utils.DecimalNumberFormat(balance), panel._selfDLTxt!.Value);
        // Opening alone uses up the caught dollar fish and marks the first bottle as done; no
        // button has been pressed yet.
        Assert.False(s.Data.isCatchDLFish);
        Assert.Equal(1, s.Settings.GetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL));
    }

    [Fact]
    public void A_balance_of_190_dollars_draws_nothing_and_the_empty_bottle_still_counts()
    {
        // The first-bottle flag is set so that its own range cannot apply and the balance decides.
        using var s = Scene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        s.Data.dailyGetDlFishes = 1;
        s.Data.SetDoller(190f);
        var (panel, draws) = Open(s);
        Assert.Empty(draws);
        Assert.Equal(0f, panel.dl);

        // Closed, the empty bottle still counts as the day's bottle, as a paid one does.
        panel._closeBtn!.Click();
        s.Host.StepSeconds(1);
        Assert.False(panel.IsAlive);
        Assert.Equal(190f, s.Data.GetDoller(), 4);
        // The count goes from 1 to 2 although nothing was paid. The schedule key is read with a
        // default of 1, so 2 shows that it was advanced and not just missing.
        Assert.Equal(2, s.Data.dailyGetDlFishes);
        Assert.Equal(2, s.Settings.GetInt(GameDataKeys.SPECIL_DL_FISHING, 1));
    }

    [Fact]
    public void A_plain_collect_pays_once_and_advances_the_dollar_fish_schedule()
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        s.Data.SetDoller(10f);
        var (panel, _) = Open(s, 0.5f); // an amount from the wheel replaces the draw
        Assert.Equal("$" + Utils.DecimalNumberFormat(0.5), panel._getDLTxt!.Value);
        Assert.True(panel._bottlePanel!.ActiveSelf);
        Assert.False(panel._walletPanel!.ActiveSelf);
        Assert.True(panel._x3btn!.ActiveSelf);

        panel._openBottleBtn!.Click();
        Assert.False(panel._bottlePanel.ActiveSelf);
        Assert.True(panel._walletPanel.ActiveSelf);
        s.Host.Step();
        Assert.True(panel._noad!.ActiveSelf); // no video ready
        Assert.True(panel._noad2!.ActiveSelf);

        // The second click lands before a frame has passed and must do nothing. Both counters are
        // checked at once, the balance after the host has run: 10 + 0.5 = 10.5, where a double
        // payment would give 11.
        panel._saveBtn!.Click();
        panel._saveBtn.Click();
        Assert.Equal(1, s.Data.dailyGetDlFishes);
        Assert.Equal(2, s.Settings.GetInt(GameDataKeys.SPECIL_DL_FISHING));
        s.Host.StepSeconds(3);
        Assert.False(panel.IsAlive);
        Assert.Equal(10.5f, s.Data.GetDoller(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bottle_still_open_when_the_game_quits_is_credited_once_at_its_plain_amount(bool duringVideo)
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        var (panel, _) = Open(s, 1.25f);
        panel._openBottleBtn!.Click();
        s.Host.Step();
        // In this row the quit arrives while the video's callback is still pending, the state that
        // could pay a second time.
        if (duringVideo)
        {
            panel._adBtn!.Click();
            s.Ads.RaiseVideoShown(s.VideoUnit);
            Assert.True(ADS.Instance!.HasPendingCallBack(ADS.RewardedVideoKey));
        }

        // The credit is checked with no step in between, so the payment has to happen inside the
        // quit event itself.
        s.Game.App.RaiseQuitting();
        Assert.Equal(1.25f, s.Data.GetDoller(), 4);
        Assert.Equal(2, s.Settings.GetInt(GameDataKeys.SPECIL_DL_FISHING, 1));
        if (duringVideo) s.Ads.RaiseReward(s.VideoUnit); // too late: nothing more
        s.Host.StepSeconds(3);
        // The steps let a payment still in progress finish; a late doubling would show as more
        // than 1.25.
        Assert.Equal(1.25f, s.Data.GetDoller(), 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Closing_the_bottle_keeps_its_plain_amount_once(bool opened, bool afterUnwatchedVideo)
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        s.Data.SetDoller(3f);
        var (panel, _) = Open(s, 1f); // a sign-in day's dollar: the day is already counted
        if (opened) panel._openBottleBtn!.Click();
        s.Host.Step();
        if (afterUnwatchedVideo)
        {
            panel._adBtn!.Click();
            s.Ads.RaiseVideoShown(s.VideoUnit);
            s.Ads.RaiseVideoClosed(s.VideoUnit); // closed early: no doubling
        }

        // Two closes in the same frame and the quit further down are three chances to pay. The
        // balance must stay at 3 + 1 = 4.
        panel._closeBtn!.Click();
        panel._closeBtn.Click();
        s.Host.StepSeconds(3);
        Assert.False(panel.IsAlive);
        Assert.Equal(4f, s.Data.GetDoller(), 4);
        Assert.Equal(1, s.Data.dailyGetDlFishes);
        s.Game.App.RaiseQuitting();
        Assert.Equal(4f, s.Data.GetDoller(), 4);
    }

    [Fact]
    public void Closing_the_first_bottle_takes_its_guiding_hand_away()
    {
        // Built without Scene, so the guide step is unset and the hand appears. Opening the bottle
        // keeps a guide on screen, which closing must remove, or it would point at a panel that is
        // gone.
        using var s = new MapWheelScene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        var (panel, _) = Open(s, 1f);
        Assert.NotNull(UIManager.FindUI<GuidePanel>());
        panel._openBottleBtn!.Click();
        Assert.NotNull(UIManager.FindUI<GuidePanel>());
        panel._closeBtn!.Click();
        s.Host.StepSeconds(3);
        Assert.Null(UIManager.FindUI<GuidePanel>());
        Assert.Equal(1f, s.Data.GetDoller(), 4);
    }

    [Fact]
    public void A_dollar_fish_landed_in_an_earlier_sitting_brings_its_bottle_once()
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.DOLLAR_BOTTLE_WAITING, 1));
        // Resetting the instance and calling Init makes GameData read its state back from the
        // settings, as a restart would: the waiting key at 1 turns into isCatchDLFish.
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        Assert.True(GameData.Instance.isCatchDLFish);

        // Its bottle opens (with the next settlement): from then on it pays itself, so it is not owed again.
        Open(s);
        Assert.Equal(0, s.Settings.GetInt(GameDataKeys.DOLLAR_BOTTLE_WAITING));
        // A second restart shows that the debt is gone from the settings and not just from the
        // flag in memory.
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        Assert.False(GameData.Instance.isCatchDLFish);
    }

    [Fact]
    public void The_video_collect_pays_double_once_and_an_unwatched_video_pays_nothing()
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        var (panel, _) = Open(s, 1.25f);
        panel._openBottleBtn!.Click();
        s.Host.Step();
        Assert.False(panel._noad!.ActiveSelf);

        panel._adBtn!.Click();
        Assert.Contains("showVideo:" + s.VideoUnit, s.Ads.Calls);
        Assert.Contains(s.Game.Analytics.Events, e => e.Name == "ad_click" && e.Parameters["id"] == "16");
        // A close without a reward event leaves the panel open and the balance at 0, so the player
        // can try again. A second video is loaded below for that press.
        s.Ads.RaiseVideoClosed(s.VideoUnit); // closed early: no reward
        s.Host.StepSeconds(2);
        Assert.True(panel.IsAlive);
        Assert.Equal(0f, s.Data.GetDoller());

        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        panel._adBtn.Click();
        s.Ads.RaiseReward(s.VideoUnit);
        // The reward event is raised twice but must double once: 1.25 x 2 = 2.5, with one bottle
        // counted for the day.
        s.Ads.RaiseReward(s.VideoUnit);
        s.Host.StepSeconds(3);
        Assert.False(panel.IsAlive);
        Assert.Equal(2.5f, s.Data.GetDoller(), 4);
        Assert.Equal(1, s.Data.dailyGetDlFishes);
    }

    /// <summary>
    /// With 2 bottles before it, the plain collect is the day's third and the interstitial shows;
    /// with 1 it is the second and none does. The ad is loaded in both rows, so its absence comes
    /// from the count.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_third_plain_collect_of_a_day_is_followed_by_an_interstitial(int before, bool interstitial)
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1));
        s.Ads.RaiseInterstitialLoaded(s.InterstitialUnit);
        s.Data.dailyGetDlFishes = before;
        var (panel, _) = Open(s);
        panel._openBottleBtn!.Click();
        panel._saveBtn!.Click();
        Assert.Equal(interstitial, s.Ads.Calls.Contains("showInter:" + s.InterstitialUnit));
    }

    [Fact]
    public void The_dollar_fish_schedule_counter_stops_at_ten()
    {
        using var s = Scene(st => st.SetInt(GameDataKeys.SPECIL_DL_FISHING, 10));
        var (panel, _) = Open(s, 1f);
        // CreatEffect is called directly, without a button. From 10 the counter must stay at 10,
        // where a further advance would make it 11.
        panel.CreatEffect();
        Assert.Equal(10, s.Settings.GetInt(GameDataKeys.SPECIL_DL_FISHING));
    }

    [Fact]
    public void The_first_bottle_guides_through_opening_collecting_and_on_to_cash_out()
    {
        // No guide seed and no first-bottle flag, so this is a new player's path: the stored step
        // goes to 1 when the bottle opens and to 3 after collecting. No amount is passed in, so
        // the panel draws one.
        using var s = new MapWheelScene();
        var (panel, _) = Open(s);
        Assert.False(panel._x3btn!.ActiveSelf);
        Assert.NotNull(UIManager.FindUI<GuidePanel>());

        panel._openBottleBtn!.Click();
        Assert.Equal(1, s.Settings.GetInt(GameDataKeys.BOTTLE_GUIDE));
        s.Host.Step();
        Assert.False(panel._noad!.ActiveSelf); // the guided button is never covered
        Assert.NotNull(UIManager.FindUI<GuidePanel>());

        // Taken before the press, because the panel is gone by the time the balance is compared
        // with it.
        float dl = panel.dl;
        panel._adBtn!.Click(); // pays the plain amount, no video needed
        Assert.DoesNotContain(s.Ads.Calls, c => c.StartsWith("showVideo:", StringComparison.Ordinal));
        Assert.Contains("guide_6", s.Game.Analytics.Names);
        // Two frames are enough for the panel to close and the next guide to appear; the balance
        // is read three seconds later.
        s.Host.Step(2);
        Assert.False(panel.IsAlive);
        Assert.Equal(3, s.Settings.GetInt(GameDataKeys.BOTTLE_GUIDE));
        Assert.Contains("guide_7", s.Game.Analytics.Names);
        var guide = UIManager.FindUI<GuidePanel>();
        Assert.NotNull(guide);
        Assert.Equal("layer:1", guide!.Object.Parent!.Name);
        s.Host.StepSeconds(3);
        Assert.Equal(dl, s.Data.GetDoller(), 4);
    }
}

/*
 * Tests the prize wheel on the sea chart, from the draw that picks a slot to the single payment of
 * its prize. OpenWheel shows the wheel, and Spin presses its button with the random draws fixed,
 * so a test chooses the slot by number. A spin uses up its count at the start, turns for about
 * three seconds, then shows a prize card, with a burst before it when the prize is gold. Bait is
 * added when the wheel stops, while gold and toys wait for Collect, or for the chart closing.
 * Spins without a free turn start only when a rewarded video grants them, so those tests fix the
 * draws around the reward instead of the click.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.MapWheel;

public class TurntableTests
{
    /// <summary>
    /// The expected slots fit thresholds in which each weight after the first counts twice. For the
    /// first set they are 5000, then 5000 + 2 * 2000 = 9000, then 11000, so 9000 gives slot 1 and
    /// 9001 slot 2. For 3000, 1500, 1000, 600, 400 they are 3000, 6000, 8000, 9200 and 10000, so
    /// 9201 gives slot 4. A number above the last threshold falls back to slot 0, as the all-zero
    /// rows show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5000, 2000, 1000, 1000, 1000, 0, 0, 0 }, 5000, 0)]
    [InlineData(new[] { 5000, 2000, 1000, 1000, 1000, 0, 0, 0 }, 5001, 1)]
    [InlineData(new[] { 5000, 2000, 1000, 1000, 1000, 0, 0, 0 }, 9000, 1)]
    [InlineData(new[] { 5000, 2000, 1000, 1000, 1000, 0, 0, 0 }, 9001, 2)]
    [InlineData(new[] { 5000, 2000, 1000, 1000, 1000, 0, 0, 0 }, 9999, 2)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 1, 0)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, 9999, 0)]
    [InlineData(new[] { 3000, 1500, 1000, 600, 400, 0, 0, 0 }, 6001, 2)]
    [InlineData(new[] { 3000, 1500, 1000, 600, 400, 0, 0, 0 }, 9201, 4)]
    [InlineData(new[] { 10, 10, 10, 10, 10, 9000, 9000, 9000 }, 9999, 0)] // rows 5 to 7 never come up
    public void The_slot_follows_the_running_thresholds(int[] weights, int r, int slot) =>
        Assert.Equal(slot, TurntableDraw.PickSlot(weights, r));

    /// <summary>The shipped wheel: thresholds 3000, 6000, 8000, 9200, 10000 for slots 0 to 4.</summary>
    private static BossGuidePanel OpenWheel(MapWheelScene s)
    {
        var panel = s.OpenMap();
        panel._turnTable!.Click();
        s.Host.Step();
        Assert.True(panel._turnTablePanel!.ActiveSelf);
        return panel;
    }

    /// <summary>
    /// Suits free spins only, where the click itself makes the draw. Every integer draw during the
    /// click is answered with r whatever its bounds, and the check on the recorded bounds proves
    /// that the slot draw from 1 to 10000 was among them.
    /// </summary>
    private static void Spin(MapWheelScene s, BossGuidePanel panel, int r)
    {
        var calls = s.WithDraws((a, b) => r, () => panel._turnTableGo!.Click());
        Assert.Contains((1, 10000), calls);
    }

    [Fact]
    public void A_free_gold_spin_lands_on_its_slot_and_pays_through_the_flying_coins()
    {
        using var s = new MapWheelScene();
        var panel = OpenWheel(s);
        Assert.Equal("7 of 7 spins left today (2 free)", panel._turtablCount2!.Value);
        Assert.Equal("", panel._turtablCount1!.Value); // one counter, not two
        Assert.False(panel._adIcon!.ActiveSelf);
        int gold = s.Data.GetGold();

        // 3000 is the last number that still gives slot 0.
        Spin(s, panel, 3000);
        // Both counts drop at the press, before the wheel has stopped.
        Assert.Equal(6, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.Equal(1, s.Settings.GetInt(GameDataKeys.TURNTABLE_FREE_COUT));
        Assert.False(panel._turnTableGo!.Interactable);
        Assert.False(panel._turnTableClose!.Interactable);
        Assert.Contains("turntable_start", s.Game.Analytics.Names);

        s.Host.StepSeconds(1.5f);
        Assert.InRange(panel._table!.LocalRotation, -2160f, 0f); // still turning
        s.Host.StepSeconds(1.6f);
        // Slot 0 rests at 0 degrees, and six whole turns of 360 take off 2160.
        Assert.Equal(0f - 2160f, panel._table.LocalRotation);
        Assert.True(panel._baoJB!.ActiveSelf);
        Assert.False(panel._collecetPanel!.ActiveSelf); // the burst plays first
        // By now 5.2 seconds have passed since the press, enough for the turn and the gold burst.
        s.Host.StepSeconds(2.1f);
        Assert.True(panel._collecetPanel.ActiveSelf);
        Assert.Equal("+5000", panel._toyRewardTXxt!.Value);
        Assert.True(panel._turnTableGo.Interactable);
        Assert.True(panel._turnTableClose.Interactable);
        Assert.Equal("6 of 7 spins left today (1 free)", panel._turtablCount2!.Value);
        Assert.Equal("", panel._turtablCount1!.Value);

        panel._collectBtn!.Click();
        Assert.False(panel._collecetPanel.ActiveSelf);
        // The gold arrives with the flying coins, so the balance is read only after they have had
        // time to land.
        s.Host.StepSeconds(3);
        Assert.Equal(gold + 5000, s.Data.GetGold());
        panel._collectBtn.Click(); // a second tap pays nothing more
        s.Host.StepSeconds(3);
        Assert.Equal(gold + 5000, s.Data.GetGold());
    }

    [Fact]
    public void Every_spin_travels_six_whole_turns_onto_its_slot()
    {
        using var s = new MapWheelScene();
        var panel = OpenWheel(s);
        // A known start makes the sums plain: 10 + 5 = 15 after slot 1, then 15 + 10 = 25 after
        // slot 4.
        s.Data.SetFishBait(10);
        Spin(s, panel, 3001); // slot 1: bait at 45 degrees
        s.Host.StepSeconds(3.1f);
        Assert.Equal(45f - 2160f, panel._table!.LocalRotation);
        Assert.Equal(15, s.Data.GetFishBait()); // bait is added as soon as the wheel stops
        Assert.Equal("+5", panel._toyRewardTXxt!.Value);
        // Collect only puts the card away here; the bait is already in the balance.
        panel._collectBtn!.Click();
        Assert.Equal(15, s.Data.GetFishBait());

        // The wheel keeps its six turns from the first spin; the next spin still travels six more.
        float start = 0;
        // The start angle is read straight after the click, since the click has to take the old
        // turns off. Left at 45 - 2160 = -2115, the wheel would reach its goal of 180 - 2160 =
        // -1980 by moving 135 degrees backwards. The check below needs a start of -180 or higher.
        s.WithDraws((a, b) => 9201, () => { panel._turnTableGo!.Click(); start = panel._table.LocalRotation; }); // slot 4 at 180 degrees
        s.Host.StepSeconds(3.1f);
        Assert.Equal(180f - 2160f, panel._table.LocalRotation);
        Assert.True(start - panel._table.LocalRotation >= 1800f);
        Assert.Equal(25, s.Data.GetFishBait());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_third_spin_of_a_day_pays_the_dollar_slot_once_with_the_cash_features_on(int exchange, bool dollarSlot)
    {
        using var s = new MapWheelScene(st => st.SetInt(GameDataKeys.TURNTABLE_FREE_COUT, 0));
        s.Data.ExchangeFlag = exchange;
        // Five left of seven means two are used, so the next spin is the third and leaves four.
        s.Settings.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 5);
        var panel = OpenWheel(s);
        Assert.True(panel._adIcon!.ActiveSelf);
        var slot5 = panel._table!.Find("item_5")!.Find("Text")!.GetComponent<Text>()!;
        Assert.Equal(exchange == 1 ? "$2" : "2", slot5.Value);

        // No video ready: the request would never answer, so nothing is spent and the button stays usable.
        panel._turnTableGo!.Click();
        Assert.Equal(5, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.True(panel._turnTableGo.Interactable);

        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        s.Host.Step();
        Assert.False(panel._noAd!.ActiveSelf);
        panel._turnTableGo.Click();
        Assert.Equal(5, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT)); // paid only when the video grants
        Assert.Contains(s.Game.Analytics.Events, e => e.Name == "ad_click" && e.Parameters["id"] == "17");
        // The draw happens when the reward arrives, so that call is wrapped. An answer of 1 would
        // give slot 0 by weight, so slot 5 can come only from the third-spin rule.
        var calls = s.WithDraws((a, b) => 1, () => s.Ads.RaiseReward(s.VideoUnit));
        Assert.Contains((1, 10000), calls);
        Assert.Equal(4, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.Equal(dollarSlot ? 5 : 0, panel.lastSlot);
        // The dollar slot is marked as given when the spin starts, before the bottle panel
        // appears.
        Assert.Equal(dollarSlot ? 1 : 0, s.Settings.GetInt(GameDataKeys.TURNTABLE_DL));
        s.Host.StepSeconds(3.1f);
        var bottle = UIManager.FindUI<BottlePanel>();
        Assert.Equal(dollarSlot, bottle != null);
        if (bottle != null) Assert.Equal(2f, bottle.dl);

        // The one-time slot never comes again, even when a spin leaves four once more.
        if (!dollarSlot) return;
        UIManager.ClosePanel<BottlePanel>();
        // Puts the count back so that the next spin leaves four again. The mark from the first
        // dollar prize stays, so the same draw of 1 now gives slot 0.
        s.Settings.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 5);
        // The count was written straight to the settings, so the panel is set up again before the
        // next press.
        panel.InitTable();
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        panel._turnTableGo.Click();
        s.WithDraws((a, b) => 1, () => s.Ads.RaiseReward(s.VideoUnit));
        Assert.Equal(4, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.Equal(0, panel.lastSlot);
    }

    [Fact]
    public void A_spin_video_closed_early_leaves_the_spin_and_its_button_for_another_try()
    {
        using var s = new MapWheelScene(st => st.SetInt(GameDataKeys.TURNTABLE_FREE_COUT, 0));
        s.Settings.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 5);
        var panel = OpenWheel(s);
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        s.Host.Step();

        panel._turnTableGo!.Click();
        s.Ads.RaiseVideoShown(s.VideoUnit);
        s.Ads.RaiseVideoClosed(s.VideoUnit); // closed before its end: no reward
        s.Host.Step();
        Assert.Equal(5, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.Equal("5 of 7 spins left today (a video each)", panel._turtablCount2!.Value);
        Assert.True(panel._turnTableGo.Interactable);
        Assert.False(panel.IsSpinning);

        // The second try needs a newly loaded video, and the reward then uses up the spin that the
        // early close left alone.
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        panel._turnTableGo.Click();
        s.WithDraws((a, b) => 3000, () => s.Ads.RaiseReward(s.VideoUnit));
        Assert.True(panel.IsSpinning);
        Assert.False(panel._turnTableGo.Interactable); // shut while it turns
        Assert.Equal(4, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        // Long enough for the turn and the gold burst, after which the card is up and the count
        // text is current.
        s.Host.StepSeconds(5.5f);
        Assert.True(panel._collecetPanel!.ActiveSelf);
        Assert.Equal("4 of 7 spins left today (a video each)", panel._turtablCount2!.Value);
    }

    [Theory]
    [InlineData(1.0f)] // quits while the wheel turns
    [InlineData(4.0f)] // quits during the gold burst
    [InlineData(6.0f)] // quits with the prize waiting on the card
    public void A_spun_gold_prize_is_credited_once_when_the_game_quits_before_it_is_collected(float seconds)
    {
        using var s = new MapWheelScene();
        var panel = OpenWheel(s);
        int gold = s.Data.GetGold();
        Spin(s, panel, 3000); // 5000 gold
        s.Host.StepSeconds(seconds);

        // The balance is read with no step in between, so the quitting handler must credit the
        // prize itself and not through the flying coins.
        s.Game.App.RaiseQuitting();
        Assert.Equal(gold + 5000, s.Data.GetGold());
        // Lets any turn or burst still running finish, then tries the other ways to be paid,
        // Collect and closing the chart; none may add the 5000 again.
        s.Host.StepSeconds(6);
        if (panel._collecetPanel!.ActiveSelf) panel._collectBtn!.Click();
        UIManager.ClosePanel<BossGuidePanel>();
        s.Host.StepSeconds(3);
        Assert.Equal(gold + 5000, s.Data.GetGold());
    }

    [Fact]
    public void With_no_spins_left_the_button_is_grey_and_says_come_back_tomorrow()
    {
        using var s = new MapWheelScene(st => st.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 0));
        var panel = s.OpenMap();
        Assert.False(panel._tableRedDot!.ActiveSelf);
        panel._turnTable!.Click();
        Assert.False(panel._turnTableGo!.Interactable);
        // A missing material gives null here, which fails the check too.
        Assert.True(panel._turnTableGo.GetComponent<Image>()!.Material?.Gray);
        Assert.Equal(BossGuidePanel.NoSpinsText, panel._turtablCount2!.Value);
        // Opening the button by hand gets the click through, so the spin code itself must refuse
        // when the count is zero.
        panel._turnTableGo.Interactable = true; // even if it were pressed
        panel._turnTableGo.Click();
        Assert.Equal(0, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.False(panel.IsSpinning);
    }

    [Fact]
    public void A_toy_prize_is_one_not_owned_yet_and_gold_once_every_findable_toy_is_owned()
    {
        using var s = new MapWheelScene();
        var panel = OpenWheel(s);
        Spin(s, panel, 6001); // slot 2: a toy
        s.Host.StepSeconds(3.1f);
        int toy = panel.collectID;
        Assert.InRange(toy, 71, 98);
        // Ids for which IsCanCollect is true are not given by the wheel; the findable toys are the
        // others from 71 to 98.
        Assert.False(s.Data.IsCanCollect(toy));
        Assert.False(s.Data.CheckCollectFish(toy));
        // A toy enters the album at Collect, unlike bait, which counts as soon as the wheel stops.
        panel._collectBtn!.Click();
        Assert.True(s.Data.CheckCollectFish(toy));
        Assert.Contains(toy, s.Data.NewCollectIds.Values);
        // It counts toward the lucky bonus as a caught toy does.
        Assert.Equal(1, s.Data.GetBonusCollect(toy));

        // One findable toy left: the wheel gives that one, whatever the draws.
        int last = Enumerable.Range(71, 28).First(id => !s.Data.IsCanCollect(id) && !s.Data.CheckCollectFish(id) && id != toy);
        // Marks every other toy as owned, including those the wheel would not give, so that only
        // one candidate is left.
        for (int id = 71; id <= 98; id++) if (id != last && !s.Data.CheckCollectFish(id)) s.Data.SetCollectGroup(id);
        // Three different seeds show that the result does not hang on the draw.
        for (int i = 0; i < 3; i++) Assert.Equal(last, TurntableDraw.DrawToy(s.Data, new SeededRandom(i)));
        Spin(s, panel, 6001);
        s.Host.StepSeconds(3.1f);
        Assert.Equal(last, panel.collectID);
        panel._collectBtn.Click();
        Assert.True(s.Data.CheckCollectFish(last));

        // Every findable toy owned: the toy slot pays the wheel's gold instead, once.
        s.Data.NewCollectIds.Clear();
        string owned = s.Settings.GetString(GameDataKeys.COLLECT_GROUP);
        int gold = s.Data.GetGold();
        // Both free spins are used by now; one is given back so that Spin can start without a
        // video.
        s.Settings.SetInt(GameDataKeys.TURNTABLE_FREE_COUT, 1);
        Spin(s, panel, 6001);
        // The toy slot now pays gold, so the burst delays the card as it does for slot 0.
        s.Host.StepSeconds(3.1f + BossGuidePanel.GoldBurstSeconds + 0.1f);
        Assert.Equal("+5000", panel._toyRewardTXxt!.Value);
        panel._collectBtn.Click();
        panel._collectBtn.Click();
        s.Host.StepSeconds(3);
        Assert.Equal(owned, s.Settings.GetString(GameDataKeys.COLLECT_GROUP));
        Assert.Empty(s.Data.NewCollectIds);
        Assert.Equal(gold + 5000, s.Data.GetGold());
    }

    /// <summary>
    /// The step after the key press lets the game handle it before the test looks at the panels.
    /// </summary>
    private static void Esc(MapWheelScene s)
    {
        s.Host.PressKey(Key.Escape);
        s.Host.Step();
    }

    [Fact]
    public void Escape_acts_on_the_wheel_only_and_never_throws_a_spin_away()
    {
        using var s = new MapWheelScene();
        var panel = OpenWheel(s);
        int gold = s.Data.GetGold();
        Spin(s, panel, 3000); // slot 0: 5000 gold

        // While it turns the wheel's close is shut: Esc closes nothing, the chart's close is not reached.
        s.Host.StepSeconds(1f);
        Esc(s);
        Assert.True(panel.IsAlive);
        Assert.True(panel._turnTablePanel!.ActiveSelf);
        // ... and says why, as a tap on it would; so does the spin button, which is shut too.
        string? Tip() => UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value;
        Assert.Equal(BossGuidePanel.TurningHint, Tip());
        Assert.Equal(BossGuidePanel.TurningHint, panel._turnTableGo!.BlockedHint);
        // Over five seconds after the press, the turn and the burst are done and the card is up.
        s.Host.StepSeconds(4.2f);
        Assert.True(panel._collecetPanel!.ActiveSelf);

        // The prize card closes by collecting: Esc leaves it and everything under it.
        Esc(s);
        Assert.True(panel.IsAlive);
        Assert.True(panel._collecetPanel.ActiveSelf);
        panel._collectBtn!.Click();
        s.Host.StepSeconds(3);
        Assert.Equal(gold + 5000, s.Data.GetGold());

        // Then one Esc closes the wheel, the next the chart.
        Esc(s);
        Assert.False(panel._turnTablePanel.ActiveSelf);
        Assert.True(panel.IsAlive);
        Esc(s);
        Assert.False(panel.IsAlive);
        Assert.Equal(gold + 5000, s.Data.GetGold());
    }

    /// <summary>
    /// By the shipped thresholds, 3000 gives slot 0 (gold), 3001 slot 1 (bait) and 6001 slot 2 (a
    /// toy). The delays cover each stage between the press and Collect.
    /// </summary>
    [Theory]
    // draw, seconds after the spin when the map screen closes, what the slot pays
    [InlineData(3000, 1.0f, "gold")]   // turning
    [InlineData(3000, 4.0f, "gold")]   // the gold burst before the card
    [InlineData(3000, 5.5f, "gold")]   // the card waits for Collect
    [InlineData(3001, 1.0f, "bait")]
    [InlineData(6001, 1.0f, "toy")]
    [InlineData(6001, 3.5f, "toy")]
    public void A_spun_prize_is_paid_once_when_the_map_screen_closes_before_it_is_collected(int draw, float after, string kind)
    {
        using var s = new MapWheelScene();
        var panel = OpenWheel(s);
        s.Data.SetFishBait(10);
        int gold = s.Data.GetGold();
        string owned = s.Settings.GetString(GameDataKeys.COLLECT_GROUP);
        Spin(s, panel, draw);
        s.Host.StepSeconds(after);
        // Clicks the chart's own close directly, which works even while the wheel's close is shut.
        panel._closeBtn!.Click();
        s.Host.StepSeconds(3);
        Assert.False(panel.IsAlive);

        // Only the balance of the drawn kind may move, and by exactly one prize; the other two
        // must stay as they were.
        Assert.Equal(kind == "gold" ? gold + 5000 : gold, s.Data.GetGold());
        Assert.Equal(kind == "bait" ? 15 : 10, s.Data.GetFishBait());
        // The new toy's id is not known beforehand, so the test compares the number of toys owned
        // before and after.
        Assert.Equal(kind == "toy" ? 1 : 0, s.Data.SelcetCollectCount()[1] - CountToys(owned));
    }

    /// <summary>
    /// Splits the stored album at the bars, strips square brackets and counts ids above 70, which
    /// are the toys. A text such as "[3]|[71]|[80]" gives 2, and pieces that are not numbers, empty
    /// ones included, are passed over.
    /// </summary>
    private static int CountToys(string group) =>
        group.Split('|').Count(p => int.TryParse(p.Trim('[', ']'), out int id) && id > 70);
}


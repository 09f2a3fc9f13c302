/*
 * Covers the pop-up that pays for a newly collected item, in gold or dollars, and what follows it:
 * the next item, the bottle, a guide, a new map or an interstitial. Present records the ids, which
 * queue up in NewCollectIds, and opens the pop-up for the first; pressing its button pays and
 * brings on the next. Quitting pays what is still owed. Interstitials depend on shared state: the
 * stored count of free presses, the pace counter collectPanleAdTime, and isCollectAdActive, which
 * says that the settlement holds the turn.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Collect;

public class CollectRewardTests
{
    /// <summary>
    /// Used as a seed so that no guide hand appears and presses count toward the interstitial
    /// pacing.
    /// </summary>
    private static void GuideDone(ISettingsStore s) => s.SetInt(GameDataKeys.COLLECT_REWARD_PENEL_GUIDE, 1);

    /// <summary>New items of a cast, then the first pop-up opened the way the settlement opens it.</summary>
    private static CollectRewardPanel Present(CollectSceneFixture f, params int[] ids)
    {
        // The ids are recorded first because the pop-up is opened for the head of that queue, so
        // at least one id is needed. Single then fails the test if no pop-up, or more than one, is
        // open.
        foreach (int id in ids) f.Data.SetCollectGroup(id);
        UIManager.Show("CollectRewardPanel", 5, f.Data.NewCollectIds.GetAt(0).Value);
        f.Host.StepSeconds(0.5f);
        return f.RewardPanels().Single();
    }

    /// <summary>
    /// Expected amounts come from the item's config row, so a change to the table does not break
    /// the tests.
    /// </summary>
    private static int Reward(int id) => ConfigMgr.Instance.GetConfig<CollectConfig>(id)!.rewardNum;

    [Fact]
    public void The_one_collect_button_pays_the_gold_once_and_closes()
    {
        using var f = new CollectSceneFixture(GuideDone);
        int before = f.Data.GetGold();
        var panel = Present(f, 5);
        Assert.Equal("<color=#ffffff>+" + Utils.DecimalNumberFormat(Reward(5)) + "</color>", panel._gold!.Value);
        // No second "without ad" button that pays the same.
        var buttons = new List<Button>();
        // Inactive buttons are left out, so the check covers what the player can see; a second
        // visible button fails it.
        panel.Object.GetComponentsInChildren(buttons, includeInactive: false);
        Assert.Equal([panel._adCollectBtn!], buttons);

        var button = panel._adCollectBtn!;
        // The repeat press comes before the pop-up has had a frame to close, and the gold must
        // still grow by one reward.
        button.Click();
        button.Click();
        f.Host.StepSeconds(2.5f);

        Assert.Equal(before + Reward(5), f.Data.GetGold());
        Assert.False(panel.IsAlive);
        Assert.Empty(f.Data.NewCollectIds);
        Assert.Empty(f.RewardPanels());
    }

    [Fact]
    public void The_first_reward_is_guided_to_the_main_button()
    {
        using var f = new CollectSceneFixture();
        int before = f.Data.GetGold();
        var panel = Present(f, 5);
        Assert.True(panel.isGuide);
        Assert.NotNull(UIManager.FindUI<GuidePanel>());

        // Kept from before the press, so that this very hand is checked to be gone even if another
        // guide opens a panel of the same type.
        var hand = UIManager.FindUI<GuidePanel>()!;

        panel._adCollectBtn!.Click();
        f.Host.StepSeconds(2.5f);
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.COLLECT_REWARD_PENEL_GUIDE));
        Assert.False(hand.IsAlive);
        Assert.Equal(1, f.Count("guide_3"));
        // A new player's next guide, the upgrades, takes over once the last item is collected.
        Assert.Equal(3, f.Settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX));
        Assert.Equal(before + Reward(5), f.Data.GetGold());
        // The guide does not count toward the interstitial pacing.
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT, 1));
    }

    [Theory]
    [InlineData(75, 0, false)] // a toy pays gold while the cash features are off
    [InlineData(75, 1, true)]  // and dollars while they are on
    [InlineData(5, 1, false)]  // a fish always pays gold
    public void The_reward_kind_follows_the_row_and_the_cash_switch(int id, int exchange, bool dollars)
    {
        using var f = new CollectSceneFixture(GuideDone);
        f.Data.ExchangeFlag = exchange;
        int gold = f.Data.GetGold();
        float doller = f.Data.GetDoller();
        var panel = Present(f, id);
        // Read before the press: a dollar amount lies between DollarMin and DollarMax and is not
        // known from the config row, so the payment is compared with the panel's own figure.
        float amount = panel.TotalGet;
        if (dollars)
        {
            Assert.Equal(2, panel.rewardType);
            Assert.InRange(amount, CollectRewardPanel.DollarMin, CollectRewardPanel.DollarMax);
            Assert.Equal("+$" + Utils.DecimalNumberFormat(amount), panel._gold!.Value);
        }
        else
        {
            Assert.Equal(1, panel.rewardType);
            Assert.Equal(Reward(id), amount);
        }

        panel._adCollectBtn!.Click();
        f.Host.StepSeconds(2.5f);
        if (dollars)
        {
            // The other currency is checked too, so an item paid in both would fail.
            Assert.Equal(doller + amount, f.Data.GetDoller(), 3);
            Assert.Equal(gold, f.Data.GetGold());
        }
        else
        {
            Assert.Equal(gold + Reward(id), f.Data.GetGold());
            Assert.Equal(doller, f.Data.GetDoller(), 3);
        }
    }

    [Fact]
    public void Two_new_items_come_one_after_the_other_and_then_the_bottle()
    {
        using var f = new CollectSceneFixture(GuideDone, bottle: true);
        // Registered so that there is a picture of the toy for the flight looked for below.
        f.Scene.Assets.Sprites.Register("Textures/collect/75", new PixelImage(64, 64));
        f.Data.isCatchDLFish = true;
        int before = f.Data.GetGold();
        var first = Present(f, 3, 75);
        Assert.Equal(3, first.id);
        // Counts the item on screen together with the one waiting.
        Assert.Equal(2, first.count);

        first._adCollectBtn!.Click();
        f.Host.Step(2);
        var second = f.RewardPanels().Single();
        Assert.Equal(75, second.id);
        // The caught dollar fish has been pending from the start, yet its bottle must wait while
        // an item is still queued.
        Assert.Null(UIManager.FindUI("BottlePanel"));

        second._adCollectBtn!.Click();
        f.Host.Step(2);
        Assert.Empty(f.RewardPanels());
        Assert.NotNull(UIManager.FindUI("BottlePanel"));
        // The toy's picture flies to the album button on the top layer, then goes.
        Assert.NotNull(f.Game.Layer(10).Find("collectFly"));
        f.Host.StepSeconds(2.5f);
        Assert.Null(f.Game.Layer(10).Find("collectFly"));
        // The cash switch is left alone in this test, so the toy pays gold too and both rewards
        // add up.
        Assert.Equal(before + Reward(3) + Reward(75), f.Data.GetGold());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the main button's interstitial is playing
    public void New_item_rewards_still_on_screen_or_waiting_when_the_game_quits_are_credited_once(bool duringInterstitial)
    {
        using var f = new CollectSceneFixture(s =>
        {
            GuideDone(s);
            // Uses up the free presses. With the pace counter at 1 below, the next press is the
            // second paced one and brings the interstitial.
            if (duringInterstitial) s.SetInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT, CollectRewardPanel.FreePresses);
        });
        f.Data.ExchangeFlag = 1;
        int gold = f.Data.GetGold();
        float doller = f.Data.GetDoller();
        // A fish paying gold on screen, a toy paying dollars waiting its turn behind it.
        var first = Present(f, 3, 75);
        f.Data.collectPanleAdTime = 1;
        if (duringInterstitial)
        {
            f.Ads.RaiseInterstitialLoaded(GameServices.Config.InterstitialUnitId);
            first._adCollectBtn!.Click();
            f.Host.Step(2);
            // The pop-up has moved from the fish to the toy. The fish's gold goes into the
            // baseline here, while the other row adds it in AllPaidOnce, so both rows expect the
            // starting gold plus Reward(3).
            first = f.RewardPanels().Single();
            Assert.Equal(75, first.id);
            gold += Reward(3);
        }

        f.Game.App.RaiseQuitting();
        void AllPaidOnce()
        {
            Assert.Equal(gold + (duringInterstitial ? 0 : Reward(3)), f.Data.GetGold());
            // The drawn amount is not known here, so the gain is checked against its range; 0.001
            // allows for float rounding in the subtraction.
            Assert.InRange(f.Data.GetDoller() - doller, CollectRewardPanel.DollarMin - 0.001f, CollectRewardPanel.DollarMax + 0.001f);
            Assert.Empty(f.Data.NewCollectIds);
        }
        // Checked without a step, so the rewards have to be credited inside the quit event.
        AllPaidOnce();
        // The frames before the window closes: a press on what is still shown pays nothing more.
        f.Host.StepSeconds(3);
        foreach (var open in f.RewardPanels()) open._adCollectBtn!.Click();
        f.Host.StepSeconds(3);
        AllPaidOnce();
    }

    [Fact]
    public void A_new_item_waiting_for_the_next_settlement_has_its_reward_paid_once_when_the_game_quits()
    {
        // A toy won on the map wheel joins the album; its reward pop-up would come with the next settlement.
        using var f = new CollectSceneFixture(GuideDone);
        int gold = f.Data.GetGold();
        // Guards the test itself: with a reward of 0 the equalities below would hold with nothing
        // paid.
        Assert.True(Reward(75) > 0);
        f.Data.SetCollectGroup(75);
        f.Game.App.RaiseQuitting();
        Assert.Equal(gold + Reward(75), f.Data.GetGold());
        Assert.Empty(f.Data.NewCollectIds);
        // The first quit emptied the queue, so a second one must find nothing to pay.
        f.Game.App.RaiseQuitting();
        Assert.Equal(gold + Reward(75), f.Data.GetGold());
    }

    [Fact]
    public void Without_other_follow_ups_a_newly_reachable_map_opens_after_the_last_item()
    {
        using var f = new CollectSceneFixture(s =>
        {
            GuideDone(s);
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        });
        // With a single item and no bottle pending, the map gets its turn one frame after the
        // press, and the flag is cleared once that has run.
        f.Data.MapLevelUPRedDot = true;
        Present(f, 4)._adCollectBtn!.Click();
        f.Host.Step();
        Assert.True(f.Home.isClickBossGuide);
        f.Host.StepSeconds(3f);
        Assert.False(f.Data.MapLevelUPRedDot);
    }

    [Fact]
    public void After_three_free_presses_every_second_press_shows_an_interstitial_unless_the_settlement_has_one()
    {
        using var f = new CollectSceneFixture(GuideDone);
        string unit = GameServices.Config.InterstitialUnitId;
        int Shown() => f.Ads.Calls.Count(c => c == "showInter:" + unit);
        var shownAt = new List<int>();
        for (int press = 1; press <= 9; press++)
        {
            // An ad is made ready in every round, so a round without one is down to the counters.
            // The press number doubles as the item id, which gives nine different new items.
            f.Ads.RaiseInterstitialLoaded(unit);
            f.Data.isCollectAdActive = press == 9;
            int before = Shown();
            Present(f, press)._adCollectBtn!.Click();
            f.Host.StepSeconds(0.2f);
            if (Shown() > before) shownAt.Add(press);
        }
        // Presses 1-3 are free; then the 2nd and 4th of the paced presses (5 and 7);
        // press 9 would be the next, but the settlement holds the interstitial turn.
        Assert.Equal([5, 7], shownAt);
        // The stored count starts at 1, rises to 4 with the three free presses and stays there
        // while the pace counter takes over.
        Assert.Equal(4, f.Settings.GetInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT));
        Assert.Equal(2, f.Count("ad_click"));
        // Press 8 leaves the pace at 1 and press 9 completes the pair, so it returns to 0 although
        // no interstitial was shown.
        Assert.Equal(0, f.Data.collectPanleAdTime);
    }

    [Fact]
    public void The_settlements_interstitial_waits_until_the_new_item_is_collected()
    {
        using var f = new CollectSceneFixture(s =>
        {
            GuideDone(s);
            s.SetInt("SETTLE_PENEL_GUIDE", 1);
        });
        string unit = GameServices.Config.InterstitialUnitId;
        int Shown() => f.Ads.Calls.Count(c => c == "showInter:" + unit);
        f.Ads.RaiseInterstitialLoaded(unit);
        // With 3 already counted, the collect below is the fourth and takes the interstitial turn.
        f.Data.settlePanelOpenTime = 3;
        f.Data.SetCollectGroup(5);
        var settle = UIManager.Show<SettlePanel>(5)!;
        settle.ShowTips(GameData.GameModelType.normal, 10, 0);
        f.Host.StepSeconds(1.5f);

        settle._collectBtn!.Click();
        f.Host.StepSeconds(1f);
        var item = f.RewardPanels().Single();
        // The turn is taken but nothing is shown or logged yet; an interstitial now would come
        // between the player and the new item.
        Assert.Equal(0, Shown());
        Assert.Equal(0, f.Count("ad_click"));
        // The count rule held: the fourth plain collect took the interstitial turn.
        Assert.True(f.Data.isCollectAdActive);

        // This press releases the waiting interstitial. One show and one ad_click are expected, so
        // the pop-up's own pacing must not add another.
        item._adCollectBtn!.Click();
        f.Host.Step(3);
        Assert.Equal(1, Shown());
        Assert.Equal(1, f.Count("ad_click"));
    }

    [Fact]
    public void The_main_button_is_marked_while_its_press_brings_an_interstitial_and_that_waits_for_the_next_item()
    {
        using var f = new CollectSceneFixture(s =>
        {
            GuideDone(s);
            s.SetInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT, CollectRewardPanel.FreePresses);
        });
        string unit = GameServices.Config.InterstitialUnitId;
        int Shown() => f.Ads.Calls.Count(c => c == "showInter:" + unit);
        f.Ads.RaiseInterstitialLoaded(unit);
        var first = Present(f, 3, 4);
        // The mark foretells what the next press does: the pace counter is still at 0, and a
        // loaded ad alone does not light it.
        Assert.False(first._adTag!.ActiveSelf);

        // First paced press: no interstitial yet, no mark.
        first._adCollectBtn!.Click();
        f.Host.Step(2);
        var second = f.RewardPanels().Single();
        Assert.True(second._adTag!.ActiveSelf);

        second._adCollectBtn!.Click();
        f.Host.Step(2);
        // The last pop-up is gone when the show is counted, and a total of one confirms that the
        // first press brought none.
        Assert.Empty(f.RewardPanels());
        Assert.Equal(1, Shown());
    }
}

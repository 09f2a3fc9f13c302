/*
 * Covers what a cast pays and what gold and dollars buy afterwards: the settlement and its stars,
 * the gold count and flying coins, the bait refill pop-up and the golden float's offer. Tests of
 * panels or static rules alone use the fixture without start-up, while those that need ads,
 * quitting or the running game build the whole scene. Most tests take a balance, drive a panel
 * through its buttons or an ad event, step the host and compare the balance again. SmallTables and
 * the float test swap the config loader, which is static, so they do it after building the fixture
 * and before reading any table.
 */
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Panels;

public class SettleTests
{
    /// <summary>Map 1 has six fish; by gold the four most valuable are 3, 4, 5 and 6. The basket holds 10.</summary>
    private static void SmallTables()
    {
        // Fish 7 and 8 belong to map 2 and are worth the most, 70 and 80, so a rating that ignored
        // the map would pick them among its top four and fail the rows below.
        var collect = Enumerable.Range(1, 8).Select(i => (BaseConfig)new CollectConfig { id = i, mapId = i <= 6 ? 1 : 2 });
        var fish = Enumerable.Range(1, 8).Select(i => (BaseConfig)new FishConfig { id = i, gold = i * 10 });
        var school = new BaseConfig[] { new FishSchoolConfig { id = 0, basketNumber = 10, length = 30 } };
        var blobs = new Dictionary<string, byte[]>
        {
            ["Configs/CollectConfig"] = ConfigBlobs.Table(collect),
            ["Configs/FishConfig"] = ConfigBlobs.Table(fish),
            ["Configs/FishSchoolConfig"] = ConfigBlobs.Table(school),
        };
        ConfigMgr.ResetForTests();
        // Only the three tables above are replaced; other paths still load the embedded ones.
        ConfigMgr.ResourceLoader = p => blobs.TryGetValue(p, out var b) ? new ConfigData(b) : ConfigMgr.LoadEmbedded(p);
    }


    /// <summary>
    /// Puts fish straight into the catch without a cast. Ids from 71 up are marked as toys, and a
    /// repeated id adds another item, which is how a basket is filled.
    /// </summary>
    private static void Catch(GameSceneFixture f, params int[] ids)
    {
        foreach (int id in ids)
        {
            var fish = new SceneObject("catch" + id, f.Canvas).AddComponent<FishItem>();
            fish.id = id;
            fish.isToy = id >= 71;
            GameData.Instance.CollectItems.Add(fish);
        }
    }

    /// <summary>
    /// The rows show two conditions, a full basket and enough valuable fish: both give 3 stars,
    /// either one alone 2, neither 1. In the first row ten fish fill the basket of 10, and 3, 4 and
    /// 5 are valuable. An empty catch is a case of its own and gets 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 3, 4, 5 }, 3)] // full, 3 of 10 valuable
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 4, 5 }, 2)] // full, only 2 valuable
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 2)]                // not full, 3 valuable
    [InlineData(new[] { 1, 1, 2, 2, 1 }, 1)]                // not full, none valuable
    [InlineData(new int[0], 3)]                              // nothing caught
    public void Stars_rate_the_catch(int[] catches, int stars)
    {
        using var f = new GameSceneFixture(withStartup: false);
        SmallTables();
        Catch(f, catches);
        Assert.Equal(stars, SettlePanel.GetStart());
    }

    [Fact]
    public void A_special_catch_always_gets_three_stars()
    {
        using var f = new GameSceneFixture(withStartup: false);
        SmallTables();
        // One fish of the cheapest kind neither fills the basket nor counts as valuable, so by the
        // usual rating it would get 1 star; the flag alone lifts it to 3.
        Catch(f, 1);
        GameData.Instance.isGetDLFish = true;
        Assert.Equal(3, SettlePanel.GetStart());
    }

    /// <summary>
    /// The corners are sorted after the transform, because a mirrored object would swap its smaller
    /// and larger one.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Vector2 a = o.TransformPoint(o.RectMin), b = o.TransformPoint(o.RectMax);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Boxes that only share an edge do not overlap, as the comparisons are strict; there is no
    /// tolerance here.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Shows a normal settlement and waits 1.5 seconds, past its pop-in. Before that Collect may
    /// still be shut, so callers can press buttons as soon as this returns.
    /// </summary>
    private static SettlePanel OpenSettle(GameSceneFixture f, int gold)
    {
        var panel = UIManager.Show<SettlePanel>(5)!;
        panel.ShowTips(GameData.GameModelType.normal, gold, 0);
        f.Host.StepSeconds(1.5f);
        return panel;
    }

    [Fact]
    public void First_settlement_triples_for_free_with_the_guide()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        // Read after the 3 seconds of start-up, so anything credited in that time is part of the
        // baseline.
        int before = GameData.Instance.GetGold();
        var panel = OpenSettle(f, 100);
        Assert.Equal("FREE x3", panel._adTxt!.Value);
        Assert.False(panel._collectBtn!.Interactable);
        var guide = UIManager.FindUI<GuidePanel>();
        Assert.NotNull(guide);

        // The hand points at the triple button from beside it, and leaves it and Collect in sight.
        f.Host.Step(30);
        // Positions are compared next, so the layout is brought up to date first.
        f.Scene.UpdateLayout();
        var hand = Bounds(guide!._trans!);
        var triple = Bounds(panel._adCollectBtn!.Object);
        Assert.InRange((hand.Min.Y + hand.Max.Y) / 2, triple.Min.Y, triple.Max.Y);
        // The hand stands to the right of the button, with a gap of 0 to 40 units.
        Assert.InRange(hand.Min.X, triple.Max.X, triple.Max.X + 40);
        Assert.False(Overlaps(hand, triple), "the guide hand covers the triple button");
        Assert.False(Overlaps(hand, Bounds(panel._collectBtn.Object)), "the guide hand covers Collect");

        // Collect, out of play, says why and pays nothing.
        f.Host.Tap(panel._collectBtn.Object);
        f.Host.Step(2);
        Assert.Equal(before, GameData.Instance.GetGold());
        Assert.Equal("Take the FREE x3 first!", UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value);
        Assert.True(panel.IsAlive);

        panel._adCollectBtn!.Click();
        f.Host.StepSeconds(2.5f);
        // The tripling replaces the plain payment: 100 * 3 = 300 is added, not 100 and then 300.
        Assert.Equal(before + 300, GameData.Instance.GetGold());
        // The saved 1 marks the free tripling as used. Tests that need an ordinary settlement
        // write it beforehand.
        Assert.Equal(1, f.Settings.GetInt("SETTLE_PENEL_GUIDE"));
        Assert.Contains("guide_2", f.Analytics.Names);
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void A_quick_tap_while_the_first_settlement_pops_in_cannot_skip_the_free_tripling()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        int before = GameData.Instance.GetGold();
        var panel = UIManager.Show<SettlePanel>(5)!;
        panel.ShowTips(GameData.GameModelType.normal, 100, 0);
        f.Host.Step(2); // still scaling in
        Assert.False(panel._collectBtn!.Interactable);
        panel._collectBtn.Press();
        f.Host.Step(2);
        Assert.True(panel.IsAlive);
        // Still 0, so the early press has not used up the free tripling, and the guide can come up
        // once the pop-in is over.
        Assert.Equal(0, f.Settings.GetInt("SETTLE_PENEL_GUIDE"));

        f.Host.StepSeconds(1.5f);
        Assert.NotNull(UIManager.FindUI<GuidePanel>());
        panel._adCollectBtn!.Click();
        f.Host.StepSeconds(2.5f);
        Assert.Equal(before + 300, GameData.Instance.GetGold());
    }

    /// <summary>
    /// Runs the quit twice, once with the settlement merely open and once with its tripling video
    /// on screen. Both must pay the plain amount exactly once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_catch_not_yet_collected_when_the_game_quits_is_credited_once_with_its_fish_and_their_album_rewards(bool duringVideo)
    {
        using var f = new GameSceneFixture();
        f.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        f.Host.StepSeconds(3);
        int before = GameData.Instance.GetGold();
        // The fish has to be in the catch before the settlement opens, since the album reward
        // checked below is for it.
        Catch(f, 12);
        var panel = OpenSettle(f, 100);
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        if (duringVideo)
        {
            ads.RaiseVideoLoaded(unit);
            f.Host.Step();
            panel._adCollectBtn!.Click();
            ads.RaiseVideoShown(unit);
            // Makes sure a reward is really awaited, or the late RaiseReward further down would
            // prove nothing.
            Assert.True(ADS.Instance!.HasPendingCallBack(ADS.RewardedVideoKey));
        }

        // No step follows before the balance is read: the quit handler itself must pay, because no
        // later frame can be counted on.
        f.App.RaiseQuitting();
        // Fish 12 is new in the album: its reward is paid too, as its pop-up would have.
        int album = ConfigMgr.Instance.GetConfig<CollectConfig>(12)!.rewardNum;
        // With a reward of 0 the next assert would hold even if the album were never paid.
        Assert.True(album > 0);
        Assert.Equal(before + 100 + album, GameData.Instance.GetGold());
        Assert.True(GameData.Instance.CheckCollectFish(12));
        // An empty list means the album pop-up has nothing left to show, so it cannot pay the same
        // reward a second time.
        Assert.Empty(GameData.Instance.NewCollectIds);
        if (duringVideo) ads.RaiseReward(unit); // too late: nothing more
        f.Host.StepSeconds(3);
        Assert.Null(UIManager.FindUI<CollectRewardPanel>());
        Assert.Equal(before + 100 + album, GameData.Instance.GetGold());
    }

    [Fact]
    public void Every_fourth_plain_collect_is_followed_by_an_interstitial()
    {
        using var f = new GameSceneFixture();
        f.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        f.Host.StepSeconds(3);
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.InterstitialUnitId;
        // Counts calls in the ad network's log for this unit, so each round can be compared with
        // the count just before it.
        int Interstitials() => ads.Calls.Count(c => c == "showInter:" + unit);
        for (int i = 1; i <= 4; i++)
        {
            // An interstitial is made ready in every round, so when none is shown in rounds 1 to 3
            // it is because of the count and not for want of an ad.
            ads.RaiseInterstitialLoaded(unit);
            int shownBefore = Interstitials();
            OpenSettle(f, 10)._collectBtn!.Click();
            f.Host.Step(3);
            Assert.Equal(i == 4 ? shownBefore + 1 : shownBefore, Interstitials());
        }
        // The counter is back at 0 after the fourth collect, so the next interstitial is again
        // four away.
        Assert.Equal(0, GameData.Instance.settlePanelOpenTime);
    }

    [Fact]
    public void A_settlement_counts_once_however_often_collect_is_pressed()
    {
        using var f = new GameSceneFixture();
        f.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        f.Host.StepSeconds(3);
        int before = GameData.Instance.GetGold();
        var panel = OpenSettle(f, 10);
        panel._collectBtn!.Click();
        panel._collectBtn.Click(); // a double tap lands before the panel is gone
        f.Host.StepSeconds(2.5f);
        Assert.Equal(1, GameData.Instance.settlePanelOpenTime);
        Assert.Equal(before + 10, GameData.Instance.GetGold());

        // A video-tripled settlement is not a plain one, even when Collect is pressed after it.
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        panel = OpenSettle(f, 10);
        string unit = GameServices.Config.RewardedUnitId;
        ads.RaiseVideoLoaded(unit);
        panel._adCollectBtn!.Click();
        // The reward lands before Collect is pressed, so the settlement is already paid when the
        // press comes.
        ads.RaiseReward(unit);
        panel._collectBtn!.Click();
        f.Host.StepSeconds(2.5f);
        // The counter stays at the 1 left by the first settlement, and the gold is 10 from that
        // one plus 10 * 3 from the second, 40 in all.
        Assert.Equal(1, GameData.Instance.settlePanelOpenTime);
        Assert.Equal(before + 40, GameData.Instance.GetGold());
    }

    [Fact]
    public void The_boats_gold_pop_up_counts_each_cast_up_from_zero()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var gold = UIManager.Show<GoldGetPanel>(5)!;
        gold.ShowTips(null, 5000, 1);
        // Long enough for the count to reach its end, so the label shows the full amount.
        f.Host.StepSeconds(1.2f);
        Assert.Equal("+5000", gold._total!.Value);
        gold.Hide();

        // The next cast's catch is smaller: the count starts at 0, not at the last total.
        gold = UIManager.Show<GoldGetPanel>(5)!;
        gold.ShowTips(null, 300, 1);
        f.Host.Step();
        int shown = int.Parse(gold._total!.Value.TrimStart('+'));
        // One step in, the count may have covered at most a tenth of 300. Starting from the
        // earlier 5000 it would be far outside this range.
        Assert.InRange(shown, 0, 30);
        f.Host.StepSeconds(1.2f);
        Assert.Equal("+300", gold._total.Value);
    }

    [Fact]
    public void Flying_coins_credit_once_even_when_the_game_quits_mid_flight()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        int before = GameData.Instance.GetGold();
        var fly = UIManager.ShowInstance<FlyGoldPanel>(6, 500)!;
        f.Host.StepSeconds(0.5f);
        // Half a second in, the coins are still flying and nothing is paid yet; without this check
        // the quit below might only be seeing coins that had already landed.
        Assert.Equal(before, GameData.Instance.GetGold());
        f.App.RaiseQuitting();
        Assert.Equal(before + 500, GameData.Instance.GetGold());
        // Lets the flight run out after the quit, when landing coins could pay a second time.
        f.Host.StepSeconds(3f);
        Assert.False(fly.IsAlive);
        Assert.Equal(before + 500, GameData.Instance.GetGold());
    }

    [Fact]
    public void Flying_coins_closed_early_still_pay_and_dollars_go_to_the_dollar_balance()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        // The amount here is in dollars, chosen by the last argument; the call with 500 alone pays
        // gold.
        var fly = UIManager.ShowInstance<FlyGoldPanel>(6, 2.5f, 2)!;
        f.Host.Step();
        // Destroyed after a single step, long before the coins could land, so the payment has to
        // come from the closing itself.
        fly.Object.Destroy();
        f.Host.Step();
        Assert.Equal(2.5f, GameData.Instance.GetDoller(), 3);
    }

    [Theory]
    [InlineData(30, 120000)]
    [InlineData(27, 2000)]
    [InlineData(0, -1)]
    public void Bait_refill_price_rises_with_refills_used_today(int left, int price) =>
        Assert.Equal(price, BaitTipsPriceWith(left));

    /// <summary>
    /// The price rule is static but needs a session behind it, so one is built around the call and
    /// disposed once the price is known.
    /// </summary>
    private static int BaitTipsPriceWith(int left)
    {
        using var f = new GameSceneFixture(withStartup: false);
        return BaitTips.PriceFor(left);
    }

    [Fact]
    public void Dollar_refill_fills_the_bait_and_takes_the_price()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var data = GameData.Instance;
        // The dollar row is offered only with this flag on, so the tests that pay in dollars set
        // it before opening the pop-up.
        data.ExchangeFlag = 1;
        data.SetDoller(5000);
        data.SetFishBait(0);
        // With 27 refills left the price is 2000, so the 5000 dollars come down to 3000 and the
        // refills to 26.
        data.SetDailyBaitADS(27);
        var panel = UIManager.Show<BaitTips>(5)!;
        Assert.Equal("+30 bait for $2,000", panel._dollerTxt!.Value);
        panel._dollerBtn!.Click();
        // The refill takes effect within the click; no step is needed before reading bait, balance
        // and refills.
        Assert.Equal(data.DailyBaitCout, data.GetFishBait());
        Assert.Equal(3000f, data.GetDoller());
        Assert.Equal(26, data.GetDailyBaitADS());
    }

    [Fact]
    public void Dollar_refill_is_grey_when_the_player_cannot_pay()
    {
        using var f = new GameSceneFixture(withStartup: false);
        GameData.Instance.ExchangeFlag = 1;
        GameData.Instance.SetDoller(10);
        var panel = UIManager.Show<BaitTips>(5)!;
        // Being unable to pay shows in two separate ways, the button's state and its grey image,
        // so both are checked.
        Assert.False(panel._dollerBtn!.Interactable);
        Assert.True(panel._dollerBtn.GetComponent<Image>()!.Gray);
    }

    [Fact]
    public void The_out_of_bait_pop_up_shows_the_state_of_each_opening()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var data = GameData.Instance;
        data.ExchangeFlag = 1;
        data.SetDoller(1500);
        data.SetFishBait(0);
        data.SetDailyBaitADS(28); // price 1500
        var panel = UIManager.Show<BaitTips>(5)!;
        f.Host.Step();
        Assert.Equal("+30 bait for $1,500", panel._dollerTxt!.Value);
        Assert.True(panel._dollerBtn!.Interactable);
        // Closing hides the panel and keeps it alive. The next Show returns the same object, so
        // price, button state and hint have to be worked out again at each opening.
        panel._closeBtn!.Click();
        Assert.False(panel.Object.ActiveSelf);

        // Meanwhile a refill was used elsewhere and the balance went down.
        data.SetDailyBaitADS(27);
        // 1800 would have paid the earlier 1500 but not the new 2000, so a price kept from the
        // first opening would wrongly leave the button on.
        data.SetDoller(1800);
        Assert.Same(panel, UIManager.Show<BaitTips>(5));
        f.Host.Step();
        Assert.Equal("+30 bait for $2,000", panel._dollerTxt.Value);
        Assert.False(panel._dollerBtn.Interactable);
        Assert.Equal("You need $2,000 for this bait.", panel._dollerBtn.BlockedHint);
        Assert.True(panel._dollerBtn.GetComponent<Image>()!.Gray);

        data.SetDoller(5000);
        panel._closeBtn.Click();
        UIManager.Show<BaitTips>(5);
        f.Host.Step();
        // The price at this opening is still 2000: 5000 - 2000 = 3000.
        panel._dollerBtn.Click();
        Assert.Equal(26, data.GetDailyBaitADS());  // one less than what is left, not than at first opening
        Assert.Equal(3000f, data.GetDoller());
    }

    [Fact]
    public void Without_the_cash_features_the_out_of_bait_pop_up_offers_no_dollar_price()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var data = GameData.Instance;
        // The balance is far above any price in these tests' reach of 2000, so the missing row is
        // due to the flag and not to the money.
        data.SetDoller(500_000);
        data.SetFishBait(0);
        var panel = UIManager.Show<BaitTips>(5)!;
        f.Host.Step();
        Assert.False(panel._dollerBtn!.Object.ActiveInHierarchy);
        // Clicked although hidden: the refill must be refused by the button's logic too, not just
        // kept out of sight.
        panel._dollerBtn.Click();
        Assert.Equal(0, data.GetFishBait());
        Assert.Equal(500_000f, data.GetDoller());

        // No empty row where the dollars would be: the window is one row shorter, its close button
        // still on its corner and the video refill still inside it.
        var frame = panel._frame!;
        var close = panel._closeBtn!.Object;
        // The full height is worked out from the shortened frame plus one row, then compared with
        // the real frame once the row is back.
        float full = frame.Height + BaitTips.DollarRowHeight;
        Assert.Equal(frame.Height / 2 - 30, close.AnchoredPosition.Y, 1);
        // The lower edge of the video button, its centre less half its height, must lie between
        // the frame's bottom and its middle.
        Assert.InRange(panel._freeBtn!.Object.Position.Y - panel._freeBtn.Object.Height / 2, frame.Position.Y - frame.Height / 2, frame.Position.Y);

        // The cash features come on: the next opening has the dollar row and the full height again.
        panel._closeBtn.Click();
        data.ExchangeFlag = 1;
        UIManager.Show<BaitTips>(5);
        f.Host.Step();
        Assert.True(panel._dollerBtn.Object.ActiveInHierarchy);
        Assert.Equal(full, frame.Height, 1);
        // The close button keeps 30 units below the top edge at either height, so it has to move
        // when the frame grows.
        Assert.Equal(full / 2 - 30, close.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void With_no_refills_left_the_video_refill_is_shut()
    {
        using var f = new GameSceneFixture(withStartup: false);
        var data = GameData.Instance;
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        data.SetFishBait(0);
        // One refill left is the smallest number that keeps the button open; the step from 1 to 0
        // is what shuts it.
        data.SetDailyBaitADS(1);
        var panel = UIManager.Show<BaitTips>(5)!;
        f.Host.Step();
        Assert.True(panel._freeBtn!.Interactable);
        panel._closeBtn!.Click();
        data.SetDailyBaitADS(0); // the last one went elsewhere
        UIManager.Show<BaitTips>(5);
        f.Host.Step();
        Assert.False(panel._freeBtn.Interactable);
        panel._freeBtn.Click();
        // The log is searched by its beginning, so a video for any unit would be caught.
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("showVideo", StringComparison.Ordinal));
        Assert.Equal(0, data.GetFishBait());
    }

    /// <summary>
    /// Of the three next prices the dearest is dropped and the other two keep their order. In the
    /// first row 8000 goes, leaving 5000 and 3000; in the second one of the equal 5000s goes; in
    /// the third 9000 goes, leaving 3000 and 4000. So lo is the first kept price, not always the
    /// smaller.
    /// </summary>
    [Theory]
    [InlineData(5000, 3000, 8000, 5000, 3000)]
    [InlineData(5000, 5000, 4000, 5000, 4000)]
    [InlineData(9000, 3000, 4000, 3000, 4000)]
    public void Float_gold_lies_between_the_two_cheaper_next_prices(int a, int b, int c, int lo, int hi)
    {
        using var f = new GameSceneFixture(withStartup: false);
        var school = Enumerable.Range(0, 4).Select(i => (BaseConfig)new FishSchoolConfig
        {
            id = i,
            levelUp = i switch { 1 => a, 2 => b, 3 => c, _ => 1 },
        });
        var blob = ConfigBlobs.Table(school);
        ConfigMgr.ResetForTests();
        ConfigMgr.ResourceLoader = p => p == "Configs/FishSchoolConfig" ? new ConfigData(blob) : ConfigMgr.LoadEmbedded(p);
        // The settings hold the current levels, and the price comes from the row after: levels 0,
        // 1 and 2 lead to rows 1, 2 and 3, priced a, b and c.
        var settings = GameServices.Settings;
        // Next levels: length 1, basket 2, offline 3.
        settings.SetInt("LENTH_LEVEL", 0);
        settings.SetInt("BASKET_LEVE", 1);
        settings.SetInt("OFF_LINE", 2);
        // The first kept price is the included end, whichever way the range runs.
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int gold = GoldHookPanel.OfferedGold();
            // From 3000 to 4000 the offer is 3000 to 3999; from 5000 down to 3000 it is 3001 to
            // 5000.
            if (lo < hi) Assert.InRange(gold, lo, hi - 1);
            else Assert.InRange(gold, hi + 1, lo);
            seen.Add(gold);
        }
        // Each range holds at least 1000 amounts, so 200 random draws give far more than 50
        // different ones, while a fixed offer would give 1.
        Assert.True(seen.Count > 50, "the offer varies: " + seen.Count + " distinct amounts");
    }

    [Fact]
    public void Good_hook_float_closes_at_once_and_the_video_makes_the_next_cast_a_good_hook_even_after_a_quit()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        ads.RaiseVideoLoaded(unit);
        var panel = UIManager.Show<GoldHookPanel>(5, 0)!;
        panel._adBtn!.Click();
        f.Host.Step();
        Assert.False(panel.IsAlive);
        // The panel is gone but the hook is not yet earned: it comes with the reward, not with the
        // press.
        Assert.NotEqual(GameData.GameModelType.goodHook, GameData.Instance.GameModel);
        ads.RaiseReward(unit);
        Assert.Equal(GameData.GameModelType.goodHook, GameData.Instance.GameModel);
        Assert.Equal(GameData.FupiaoDailyCount - 1, GameData.Instance.GetFupiaoADCount());

        // The game quits before the cast: the next sitting still owes it.
        f.App.RaiseQuitting();
        // Dropping the instance loses what was held in memory, so the golden hook found after Init
        // must have been read back from the saved settings.
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        Assert.Equal(GameData.GameModelType.goodHook, GameData.Instance.GameModel);
    }
}

/*
 * Exercises the three upgrade buttons of the home screen, the energy bar and the level-up banner.
 * Each test seeds stored values before the panel is built, then presses buttons, sets panel fields
 * or writes data, and reads back texts, button states, saved values and recorded events. A change
 * of gold makes the panel refresh, which is why several tests write gold after some other value
 * before looking at the screen. The last test asks the banner for its text directly, against the
 * redeem config of a full game scene.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

/// <summary>
/// Slots 0, 1 and 2 of _btns, levelUpGold, _FreeObj and _noFreeObj stand for length, basket and
/// offline earnings. adFreeBtn holds the same index, or -1 while no free upgrade is offered.
/// </summary>
public sealed class HomeUpgradeTests
{
    /// <summary>
    /// The comparison is inclusive: 100 gold covers a price of 100 and 99 does not. Grey has to be
    /// the exact opposite of Interactable, while both texts depend on the level and so stay the
    /// same in the two rows.
    /// </summary>
    [Theory]
    [InlineData(100, true)]   // exactly the price of level 0
    [InlineData(99, false)]   // one gold short
    public void A_button_can_be_pressed_exactly_when_the_gold_covers_its_price(int gold, bool pressable)
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.GOLD, gold));
        var btn = f.Panel._btns[0]!;

        Assert.Equal(pressable, btn.Interactable);
        Assert.Equal(!pressable, HomeFixture.Grey(btn.Object));
        Assert.Equal("20 m", f.TextAt(btn, "content").Value);
        Assert.Equal("100", f.TextAt(btn, "noFree/gold").Value);
    }

    /// <summary>
    /// Prices grow by 100 a level: the basket at level 3 costs 400, offline earnings at level 2
    /// cost 300, and the unseeded length at level 0 costs 100.
    /// </summary>
    [Fact]
    public void Texts_follow_each_upgrade_and_gold_changes_refresh_the_buttons()
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.BASKET_LEVE, 3);
            s.SetInt(GameDataKeys.OFF_LINE, 2);
        });
        var p = f.Panel;
        Assert.Equal("6 fish", f.TextAt(p._btns[1]!, "content").Value);
        Assert.Equal("72/min", f.TextAt(p._btns[2]!, "content").Value);
        Assert.Equal([100, 400, 300], p.levelUpGold);
        Assert.False(p._btns[1]!.Interactable);

        // Gold is the one value written here, so the new text and the unlocked button must come
        // from the panel reacting to that change.
        f.Data.SetGold(15_000);
        Assert.Equal("15K", p._selfGold!.Value);
        Assert.True(p._btns[1]!.Interactable);
    }

    /// <summary>
    /// A million gold rules out the price as the reason for the lock, which leaves the length cap.
    /// </summary>
    [Fact]
    public void At_the_map_length_limit_the_button_shows_MAX_and_stays_locked_even_when_offered()
    {
        // The first map lets the length reach level 10.
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.GOLD, 1_000_000);
            s.SetInt(GameDataKeys.LENTH_LEVEL, 10);
        });
        var p = f.Panel;
        var btn = p._btns[0]!;
        Assert.Equal("MAX", f.TextAt(btn, "noFree/gold").Value);
        Assert.False(btn.Interactable);
        Assert.True(HomeFixture.Grey(btn.Object));

        // The free offer is put on the capped slot by hand, since an offer would otherwise make a
        // button pressable whatever the gold.
        p.adFreeBtn = 0;
        p.SetLeveUpBtnState(0);
        Assert.False(btn.Interactable);
        Assert.True(HomeFixture.Grey(btn.Object));

        // A press on the capped button must change no level and start no video. The basket button
        // still being live shows that the cap locks its own slot and not the whole row.
        btn.Click();
        Assert.Equal(10, f.Data.GetLengthLevel());
        Assert.Empty(f.AdsShown);
        Assert.True(p._btns[1]!.Interactable);
    }

    /// <summary>
    /// Length level 5 costs 600, so 1000 gold leaves 400, and level 6 then asks 700.
    /// </summary>
    [Fact]
    public void A_paid_upgrade_takes_the_price_raises_the_level_and_reports_the_old_level()
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.GOLD, 1000);
            s.SetInt(GameDataKeys.LENTH_LEVEL, 5);
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        });
        var p = f.Panel;

        p._btns[0]!.Click();

        Assert.Equal(6, f.Data.GetLengthLevel());
        Assert.Equal(400, f.Data.GetGold());
        Assert.Equal("80 m", f.TextAt(p._btns[0]!, "content").Value);
        Assert.Equal("700", f.TextAt(p._btns[0]!, "noFree/gold").Value);
        // The event carries the level before the purchase, 5 and not 6, and Single also fails if
        // the purchase were reported twice.
        var evt = Assert.Single(f.Analytics.Events, e => e.Name == "level_length");
        Assert.Equal("5", evt.Parameters["length"]);
        Assert.Equal(1, f.MapTips);
        // 400 gold no longer buys the 700-gold length upgrade.
        Assert.False(p._btns[0]!.Interactable);
    }

    /// <summary>
    /// What counts is the level reached: 5 to 6 and 9 to 10 show the hint, 10 to 11 does not. The
    /// last row needs the raised map limit, because at the first map's cap of 10 the level could
    /// not move at all.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    public void The_new_map_hint_follows_length_levels_six_to_ten(int before, int tips)
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.GOLD, 1_000_000);
            s.SetInt(GameDataKeys.LENTH_LEVEL, before);
            s.SetInt(GameDataKeys.MAP_LENTH_LIMIT, 1); // next cap at 27
        });
        f.Panel._btns[0]!.Click();
        Assert.Equal(before + 1, f.Data.GetLengthLevel());
        Assert.Equal(tips, f.MapTips);
    }

    /// <summary>
    /// Offline earnings at level 0 cost 100, so 50 gold falls short. Level, gold and event count
    /// are all checked because a refused purchase must leave none of them touched.
    /// </summary>
    [Fact]
    public void Too_little_gold_buys_nothing_even_when_pressed_by_code()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.GOLD, 50));
        f.Panel._btns[2]!.Click();
        Assert.Equal(0, f.Data.GetOffLineLevel());
        Assert.Equal(50, f.Data.GetGold());
        Assert.Equal(0, f.Count("level_earnings"));
    }

    /// <summary>
    /// With no gold at all, the level gained cannot have been paid for. The timer flag is cleared
    /// beforehand so that finding it set afterwards proves the restart.
    /// </summary>
    [Fact]
    public void The_free_upgrade_video_raises_the_level_without_gold_or_upgrade_events_and_restarts_the_timer()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.GOLD, 0));
        var p = f.Panel;
        p.isCutDownFreeLevelUp = false;
        p.adFreeBtn = 1;
        p.SetLeveUpBtnState(1);
        Assert.True(p._btns[1]!.Interactable);
        Assert.True(p._FreeObj[1]!.ActiveSelf);
        Assert.False(p._noFreeObj[1]!.ActiveSelf);
        Assert.True(p._noFreeObj[0]!.ActiveSelf);

        // The fixture grants the reward within the click, so the results can be read without
        // running a frame in between.
        p._btns[1]!.Click();

        Assert.Equal((AdPosition.Level_AD, 5), Assert.Single(f.AdsShown));
        Assert.Equal(1, f.Data.GetBasketLevel());
        Assert.Equal(0, f.Data.GetGold());
        Assert.Equal(-1, p.adFreeBtn);
        Assert.True(p.isCutDownFreeLevelUp);
        Assert.Equal(1, f.Count("ad_click"));
        Assert.Equal(0, f.Count("level_strength"));
        Assert.False(p._FreeObj[1]!.ActiveSelf);
        Assert.True(p._noFreeObj[1]!.ActiveSelf);
    }

    /// <summary>
    /// AdGrants set to false keeps the reward back after the video was asked for. The offer index
    /// must stay at 2 until a reward really arrives.
    /// </summary>
    [Fact]
    public void An_offered_video_that_does_not_pay_leaves_the_offer_up()
    {
        using var f = new HomeFixture();
        f.AdGrants = false;
        var p = f.Panel;
        p.adFreeBtn = 2;
        p.SetLeveUpBtnState(2);
        p._btns[2]!.Click();
        Assert.Equal(2, p.adFreeBtn);
        Assert.Equal(0, f.Data.GetOffLineLevel());
    }

    /// <summary>
    /// The allowance is spent when the offer goes up, 5 to 4, and not when the video is watched. A
    /// failed check leaves the count as it was.
    /// </summary>
    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(false, 5, false)]  // no video ready
    [InlineData(true, 0, false)]   // daily allowance used up
    public void An_offer_needs_a_video_and_the_daily_allowance(bool loaded, int allowance, bool offered)
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
            s.SetInt(GameDataKeys.DAILY_FREE_LEVEUP_ADS, allowance);
        });
        f.AdLoaded = loaded;
        var p = f.Panel;
        p.isCutDownFreeLevelUp = false;

        p.CheckFreeLeveUp();

        Assert.Equal(offered, p.adFreeBtn != -1);
        Assert.Equal(offered ? allowance - 1 : allowance, f.Data.GetDailyFreeLevelUpADS());
        // A failed precondition leaves the timer stopped for the rest of the run.
        Assert.False(p.isCutDownFreeLevelUp);
        if (offered) Assert.True(p._FreeObj[p.adFreeBtn]!.ActiveSelf);
    }

    /// <summary>
    /// At guide index 0 the timer does not count, so 61 seconds leave it at 0. At index 5 it runs,
    /// and 30 + 31 seconds carry it past the one-minute mark.
    /// </summary>
    [Fact]
    public void The_free_offer_timer_waits_for_the_guide_and_draws_once_a_minute()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 0));
        var p = f.Panel;
        f.Host.StepSeconds(61);
        Assert.Equal(0f, p._freeLevel_cutdown_time);

        p.guideIndex = 5;
        f.Host.StepSeconds(30);
        // The range gives a second either way, so the check does not hang on exact frame times.
        Assert.InRange(p._freeLevel_cutdown_time, 29f, 31f);
        f.Host.StepSeconds(31);
        // After the draw the timer either restarted from 0 or an offer is up.
        Assert.True(p._freeLevel_cutdown_time < 2f);
        Assert.True(p.isCutDownFreeLevelUp || p.adFreeBtn != -1);
    }

    /// <summary>
    /// Stored levels count from 0 and the screen adds one: stored level 3 turns into 4 and reads
    /// Lv:5. The full bar is used up and starts again from 0.
    /// </summary>
    [Fact]
    public void A_full_energy_bar_becomes_a_level_at_once()
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.ENERGT_LEVEL, 3);
            s.SetFloat(GameDataKeys.ENERGY_BAR, 100f);
        });
        var p = f.Panel;
        Assert.Equal(4, f.Data.GetEnergyLevel());
        Assert.Equal(0f, f.Data.GetEnergyBar());
        Assert.Equal("Lv:5", p.levelTxt!.Value);
        Assert.False(p.levelUpBtn!.Interactable);
        // Out of play, UP also looks it.
        Assert.True(p.levelUpBtn.GetComponent<Image>()!.Gray);

        // 40 out of 100 fills the bar to 0.4 and is not enough for a level. The gold write after
        // it gives the panel a change to refresh on.
        f.Data.SetEnergyBar(40f);
        f.Data.SetGold(1);
        Assert.Equal(0.4f, p._energyBar!.FillAmount, 3);
        Assert.Equal(4, f.Data.GetEnergyLevel());
    }

    /// <summary>
    /// The seeded level 3 becomes 4 when the bar fills, which the banner shows as Level 5, with
    /// Level 6 as the one to fish for.
    /// </summary>
    [Fact]
    public void A_new_level_is_celebrated_with_its_number_and_the_cash_out_it_opens_then_the_banner_goes()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.ENERGT_LEVEL, 3));
        TidalCatch.Game.UI.LevelUpTemplates.Register(f.Scene.Assets.Templates);
        Assert.Null(UIManager.FindUI<LevelUpPanel>());

        f.Data.SetEnergyBar(100f);
        f.Data.SetGold(1);
        var banner = UIManager.FindUI<LevelUpPanel>();
        Assert.NotNull(banner);
        Assert.Equal("Level 5", banner!._level!.Value);
        // The cash features are off: a level opens nothing, so the banner names the next one.
        Assert.Equal("Keep fishing to fill the bar for Level 6", banner._unlock!.Value);
        Assert.True(banner._unlock.Object.ActiveInHierarchy);

        f.Host.StepSeconds(LevelUpPanel.ShowSeconds + 0.3f);
        Assert.Null(UIManager.FindUI<LevelUpPanel>());
    }

    /// <summary>
    /// Stored level 3 is Level 4 on screen, so the preview names Level 5 as the next. Waiting three
    /// times ShowSeconds shows that no closing timer runs for a preview.
    /// </summary>
    [Fact]
    public void Opened_by_name_to_look_at_the_banner_shows_the_next_level_and_stays_until_a_real_level_up_times_it()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.ENERGT_LEVEL, 3));
        TidalCatch.Game.UI.LevelUpTemplates.Register(f.Scene.Assets.Templates);
        var banner = UIManager.Show("LevelUpPanel", 5)!.GetComponent<LevelUpPanel>()!;
        Assert.True(banner.Preview);
        Assert.Equal("Level 5", banner._level!.Value);
        Assert.Equal("Keep fishing to fill the bar for Level 6", banner._unlock!.Value);
        f.Host.StepSeconds(LevelUpPanel.ShowSeconds * 3);
        Assert.NotNull(UIManager.FindUI<LevelUpPanel>());

        // A level reached meanwhile takes the banner over and ends it on time.
        f.Data.SetEnergyBar(100f);
        f.Data.SetGold(1);
        // The number stays at 5 because the level now reached is the one the preview had named.
        // The cleared Preview flag is what tells the two states apart.
        Assert.False(banner.Preview);
        Assert.Equal("Level 5", banner._level.Value);
        f.Host.StepSeconds(LevelUpPanel.ShowSeconds + 0.3f);
        Assert.Null(UIManager.FindUI<LevelUpPanel>());
    }

    /// <summary>
    /// With the flag on, a level equal to a tier's announces that tier, any other level names the
    /// nearest tier above it, and a level past the last tier falls back to the plain bar text.
    /// </summary>
    [Fact]
    public void With_the_cash_features_on_a_level_names_the_cash_out_tier_it_meets_or_the_next_one()
    {
        using var f = new TidalCatch.Game.Tests.Panels.GameSceneFixture(withStartup: false);
        var tiers = ConfigMgr.Instance.GetAllConfig<RedeemConfig>().OrderBy(t => t.level).ToArray();
        // The first tier lies above level 1 so that the level below it is still a real one, and
        // the second lies strictly higher. First throws if the config holds no such pair.
        var first = tiers.First(t => t.level > 1);
        var second = tiers.First(t => t.level > first.level);
        var last = tiers[^1];
        Assert.Equal("Keep fishing to fill the bar for Level " + (first.level + 1), LevelUpPanel.UnlockText(first.level));
        GameData.Instance.ExchangeFlag = 1;
        Assert.Equal("Cash-out of $" + first.cost_dl + " now meets its level", LevelUpPanel.UnlockText(first.level));
        // This expects a gap of at least two levels between the tiers: if the second came right
        // after the first, this level would meet it and get the other wording.
        Assert.Equal("Next: the $" + second.cost_dl + " cash-out at Level " + second.level, LevelUpPanel.UnlockText(first.level + 1));
        Assert.Equal("Next: the $" + first.cost_dl + " cash-out at Level " + first.level, LevelUpPanel.UnlockText(first.level - 1));
        Assert.Equal("Keep fishing to fill the bar for Level " + (last.level + 2), LevelUpPanel.UnlockText(last.level + 1));
    }
}

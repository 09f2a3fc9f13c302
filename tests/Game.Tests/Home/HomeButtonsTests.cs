/*
 * Checks the home screen's buttons, guides, slide, red dots and countdown on the headless scene of
 * HomeFixture. Each test builds its own fixture, whose seed callback writes settings before the
 * panel is built. It then changes GameData or settings, clicks a button, emits an event or calls a
 * panel method, and reads the panel's objects back. Anything that takes time needs the host
 * stepped first, because slides, locks and countdowns advance only with its frames. Analytics
 * events are counted through the fixture to prove that an action ran once or not at all.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

public sealed class HomeButtonsTests
{
    /// <summary>
    /// With flag 0 neither icons nor locks show, whatever the keys are. With flag 1 each place
    /// shows either its icon or its lock: keys 1, 0, 0 give "P---" and "-SBR". Key 3 governs both
    /// bonus and raffle, so B and R change together.
    /// </summary>
    [Theory]
    // flag, icon keys 1/2/3 -> prize, scratch, bonus+raffle shown; their locks shown
    [InlineData(0, 1, 1, 1, "----", "----")]
    [InlineData(0, 0, 0, 0, "----", "----")]
    [InlineData(1, 0, 0, 0, "----", "PSBR")]
    [InlineData(1, 1, 0, 0, "P---", "-SBR")]
    [InlineData(1, 1, 1, 0, "PS--", "--BR")]
    [InlineData(1, 1, 1, 1, "PSBR", "----")]
    public void Cash_icons_follow_the_exchange_flag_and_the_icon_keys(int flag, int key1, int key2, int key3, string shown, string locks)
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.IconOpenKey(1), key1);
            s.SetInt(GameDataKeys.IconOpenKey(2), key2);
            s.SetInt(GameDataKeys.IconOpenKey(3), key3);
        });
        var p = f.Panel;
        f.Data.ExchangeFlag = flag;
        f.Data.BonusMoney = "12.5";
        // The flag and the money were set after the panel was built, so the event makes it refresh
        // before the checks.
        EvtCenter.Emit(Evt.paypayBtn);

        // Turns flags into letters by position, so the arguments must come in the order prize,
        // scratch, bonus, raffle: true, true, false, false gives "PS--".
        string Mask(params bool[] on) => string.Concat(on.Select((b, i) => b ? "PSBR"[i] : '-'));
        Assert.Equal(shown, Mask(p.prizeBtn!.Object.ActiveSelf, p.scratchBtn!.Object.ActiveSelf, p.bonusBtn!.Object.ActiveSelf, p.raffleBtn!.Object.ActiveSelf));
        Assert.Equal(locks, Mask(p._prizeLock!.ActiveSelf, p._scratchLock!.ActiveSelf, p._bonusLock!.ActiveSelf, p._raffleLock!.ActiveSelf));
        Assert.Equal(flag == 1, p._paypayBtn!.ActiveSelf);
        Assert.Equal(flag == 1, p._mjtObj!.ActiveSelf);
        Assert.Equal("$12.5", p.bonusTxt!.Value);
        Assert.Equal("$12.5", p.bonusTxt2!.Value);
    }

    /// <summary>
    /// The first call stores icon keys 1 and 3, which brings up the prize and raffle buttons, and
    /// opens the guide with its own button locked.
    /// </summary>
    [Fact]
    public void The_icon_guide_opens_bonus_and_raffle_once()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        f.Data.ExchangeFlag = 1;

        p.IconGuide();
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.IconOpenKey(3)));
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.IconOpenKey(1)));
        Assert.True(p.raffleBtn!.Object.ActiveSelf);
        Assert.True(p.prizeBtn!.Object.ActiveSelf);
        Assert.True(p._iconGuide!.ActiveSelf);
        Assert.False(p._iconGuideBtn!.Interactable);

        // The guide's button unlocks with time, so the clock must pass the lock before the click
        // can close the guide.
        f.Host.StepSeconds(2.1f);
        Assert.True(p._iconGuideBtn.Interactable);
        p._iconGuideBtn.Click();
        Assert.False(p._iconGuide.ActiveSelf);

        // A second call must neither reopen the guide nor send guide_10 again.
        p.IconGuide();
        Assert.False(p._iconGuide.ActiveSelf);
        Assert.Equal(1, f.Count("guide_10"));
    }

    /// <summary>
    /// CheckLevelUpGuide moves a stored index: the first call returns true, stores 3 and opens the
    /// guide, the second returns false and ends it at 5, and a third changes nothing.
    /// </summary>
    [Fact]
    public void The_level_up_guide_shows_once_then_ends_once()
    {
        using var f = new HomeFixture();
        var p = f.Panel;

        Assert.True(p.CheckLevelUpGuide());
        Assert.Equal(3, f.Settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX));
        Assert.NotNull(UIManager.FindUI<GuidePanel>());
        Assert.True(p._guideMask!.ActiveSelf);

        Assert.False(p.CheckLevelUpGuide());
        f.Host.Step();
        Assert.Equal(5, f.Settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX));
        Assert.Null(UIManager.FindUI<GuidePanel>());
        Assert.False(p._guideMask.ActiveSelf);

        Assert.False(p.CheckLevelUpGuide());
        Assert.Equal(1, f.Count("guide_4"));
        Assert.Equal(5, f.Settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX));
    }

    [Fact]
    public void The_slide_moves_all_but_the_last_element_and_the_return_calls_back_once()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        // ToArray reads the positions now, before the slide; a lazy query would read them again
        // after the elements had moved.
        var home = p._domoveRect.Select(r => r!.AnchoredPosition).ToArray();

        p.EnableHomePanel(true, null);
        // isClickBossGuide stays true while a slide runs and drops when it ends, in both
        // directions.
        Assert.True(p.isClickBossGuide);
        f.Host.StepSeconds(1f);
        Assert.False(p.isClickBossGuide);
        // The last element is left out because it stays at its home position, as the next
        // assertion checks.
        for (int k = 0; k < p._domoveRect.Length - 1; k++)
            Assert.Equal(p._targetRect[k]!.AnchoredPosition, p._domoveRect[k]!.AnchoredPosition);
        Assert.Equal(home[^1], p._domoveRect[^1]!.AnchoredPosition);

        int calls = 0;
        p.EnableHomePanel(false, () => calls++);
        f.Host.StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.False(p.isClickBossGuide);
        for (int k = 0; k < home.Length; k++)
            Assert.Equal(home[k], p._domoveRect[k]!.AnchoredPosition);
    }

    [Fact]
    public void The_map_button_waits_for_a_running_slide_and_hides_play_while_opening()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        var play = new List<bool>();
        // Records each value passed to the hook, so the list shows both how often play was
        // switched and in what order.
        HomeLinks.LockPlayBtn = play.Add;

        p.EnableHomePanel(true, null);
        // A click during the slide is dropped, not queued: the list is still empty here, and later
        // holds only the entries of the second click.
        p._mapBtn!.Click();
        Assert.Empty(play);

        f.Host.StepSeconds(1f);
        f.Data.MapLevelUPRedDot = true;
        p._mapBtn.Click();
        Assert.Equal([false], play);
        // Opening takes time: play gets false at the click and true only within these 1.5 seconds,
        // by when the red dot is cleared too.
        f.Host.StepSeconds(1.5f);
        Assert.False(f.Data.MapLevelUPRedDot);
        Assert.Equal([false, true], play);
        Assert.False(p.isClickBossGuide);
    }

    [Fact]
    public void Red_dots_follow_the_player_state()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        Assert.False(p._dot!.ActiveSelf);
        f.Data.SetCollectGroup(7);
        Assert.True(p._dot.ActiveSelf);

        // The hooks let other code set the dots without holding the panel; the map dot answers to
        // both its hook and SetDotMap.
        GameHooks.HomeSetDotTask!(true);
        Assert.True(p._dotTask!.ActiveSelf);
        GameHooks.HomeSetDotMap!(true);
        Assert.True(p._dotMap!.ActiveSelf);
        p.SetDotMap(false);
        Assert.False(p._dotMap.ActiveSelf);
    }

    [Fact]
    public void The_turntable_decoration_shows_while_wheel_videos_are_left()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 0));
        Assert.False(f.Panel._turntableRotate!.ActiveSelf);
        f.Settings.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 3);
        // SetMapBtn reads the count again, so the decoration follows a setting changed after the
        // panel was built.
        f.Panel.SetMapBtn();
        Assert.True(f.Panel._turntableRotate.ActiveSelf);
    }

    /// <summary>
    /// Seeding zero plays starts the countdown as the panel is built. The checks at 1780 and 1820
    /// seconds enclose the 1800-second mark with 20 seconds of slack on either side.
    /// </summary>
    [Fact]
    public void Used_up_scratch_plays_come_back_two_at_a_time_after_thirty_minutes()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 0));
        var p = f.Panel;
        Assert.True(p.isScratchCutDown);
        // Frame times summed in single precision drift by a few seconds over half an hour.
        f.Host.StepSeconds(1780f);
        Assert.Equal(0, f.Settings.GetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES));
        f.Host.StepSeconds(40f);
        Assert.Equal(2, f.Settings.GetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES));
        Assert.False(p.isScratchCutDown);
        Assert.Equal(HomePanel.ScratchRefillSeconds, p.scratchCutDown);

        // With two plays left the call leaves the countdown off; with none left the same call
        // starts it.
        p.IsScratchCutdown(false);
        Assert.False(p.isScratchCutDown);
        f.Settings.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 0);
        p.IsScratchCutdown(false);
        Assert.True(p.isScratchCutDown);
    }

    [Fact]
    public void Without_a_buff_to_offer_there_is_no_boost_button_and_no_video_for_nothing()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        Assert.False(p.HasBuffOffer);
        Assert.False(p._buffBtn!.Object.ActiveSelf);
        // The hidden button is clicked all the same: neither a video nor a buff may follow.
        p._buffBtn.Click();
        Assert.Empty(f.AdsShown);
        Assert.False(f.Data.DoubleBuff || f.Data.LenthBuff || f.Data.PowerBuff);

        // Nor does a cast bring it back.
        p.EnableHomePanel(true, null);
        // No time is stepped between the two calls, so the return is requested while the outward
        // slide has yet to run.
        p.EnableHomePanel(false, null);
        f.Host.StepSeconds(2);
        Assert.False(p._buffBtn.Object.ActiveSelf);
    }

    [Fact]
    public void The_cash_out_entry_works_only_with_the_exchange_flag_and_ends_the_bottle_guide()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.BOTTLE_GUIDE, 3));
        var p = f.Panel;
        p._dollerBtn!.Click();
        Assert.Equal(0, f.Count("paypal_click"));

        f.Data.ExchangeFlag = 1;
        // No refresh event was emitted after the flag changed, so the click itself must see the
        // new value. It also moves the bottle guide from 3 to 4.
        p._dollerBtn.Click();
        Assert.Equal(1, f.Count("paypal_click"));
        Assert.Equal(4, f.Settings.GetInt(GameDataKeys.BOTTLE_GUIDE));

        // The green "CASH OUT" tag under the pill is pressed like the pill.
        p._mjtObj!.GetComponent<Button>()!.Click();
        Assert.Equal(2, f.Count("paypal_click"));
    }

    /// <summary>
    /// The pill has three states, applied on each paypayBtn event: hidden with neither flag nor
    /// reported failure, OFFLINE after a failure, and CASH OUT once the flag is 1. The test never
    /// withdraws the report, so setting the flag is enough to restore the label.
    /// </summary>
    [Fact]
    public void Without_its_own_server_the_pill_stays_reads_offline_and_says_why_when_tapped()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        EvtCenter.Emit(Evt.paypayBtn);
        Assert.False(p._paypayBtn!.ActiveSelf);

        ServerStatus.Report("the game's own server could not start (SQLite Error 13: 'database or disk is full')");
        EvtCenter.Emit(Evt.paypayBtn);
        Assert.True(p._paypayBtn.ActiveSelf);
        Assert.Equal("OFFLINE", p._mjtObj!.Find("txt")!.GetComponent<Text>()!.Value);
        // While offline the tap opens a tip on layer 10 instead of the cash-out, so no
        // paypal_click is counted.
        p._dollerBtn!.Click();
        f.Host.Step();
        Assert.Equal(ServerStatus.PlayerText, UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value);
        Assert.Equal(0, f.Count("paypal_click"));

        // A server that answers puts the pill back as it was.
        f.Data.ExchangeFlag = 1;
        EvtCenter.Emit(Evt.paypayBtn);
        Assert.Equal("CASH OUT", p._mjtObj.Find("txt")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Both collection buttons send the same event, hence a count of two after one click on each.
    /// </summary>
    [Fact]
    public void Feature_buttons_send_their_events_and_open_the_settings()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        p._settingBtn!.Click();
        Assert.NotNull(UIManager.FindUI<SettingPanel>());
        p._cellectBtn!.Click();
        p._nextCollectBtn!.Click();
        Assert.Equal(2, f.Count("collect_click"));
    }

    [Fact]
    public void On_enable_the_bait_pill_and_the_profit_button_sit_under_the_top_bar()
    {
        using var f = new HomeFixture();
        var p = f.Panel;
        // Positions derive from the canvas height: at 1800 the bait pill sits at 640, the profit
        // button at 685 and the fifth sliding element at 240. They are compared exactly, so even a
        // rounding difference fails.
        float h = f.Scene.CanvasSize.Y;
        Assert.Equal(new Vector2(0, h / 3f + 40f), p._baitCount!.Object.Parent!.AnchoredPosition);
        Assert.Equal(h / 3f + 85f, p._onlineBtn!.Object.AnchoredPosition.Y);
        Assert.Equal(new Vector2(0, h / 3f * 0.5f - 60f), p._domoveRect[4]!.AnchoredPosition);
        Assert.Equal(p._domoveRect[4]!.AnchoredPosition, p._guideTopRect!.AnchoredPosition);
    }
}

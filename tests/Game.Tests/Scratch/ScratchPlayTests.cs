/*
 * Drives the scratch-card panel through a whole scene and checks the play counters, the balances,
 * the lock and the prize sheet after each action. A test seeds the settings, queues the random
 * draws and only then opens the panel, because a card's prizes are drawn when it is dealt.
 * Strokes, clicks and raised video events then act on the panel, while time passes only as the
 * host is stepped, so the waits decide whether a reveal, a flight or a spin has ended. The last
 * class covers plays that are bought while a card is still being played.
 */
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Scratch;

/// <summary>Playing cards in the real scene: scratching with the pointer, plays, the cap, videos, collecting.</summary>
public class ScratchPlayTests
{
    /// <summary>
    /// Lies beyond the total weight of the main table (306000) and of table two (755000 with
    /// new-player weights), so the same number makes either draw give nothing.
    /// </summary>
    private const int MainMiss = 999999;

    /// <summary>
    /// The counters go into the settings while the scene is being built, so the panel and the home
    /// screen start from them. The default cap of 50 keeps the cap out of tests that are not about
    /// it; ymx is the dollar balance, which also steers the dollar draws.
    /// </summary>
    private static ScratchScene Scene(int free, int bought, int cap = 50, float ymx = 0f) => new(st =>
    {
        st.SetInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, free);
        st.SetInt(GameDataKeys.SCRATCH_PLAY_TIMES, bought);
        st.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, cap);
        st.SetFloat(GameDataKeys.YMX, ymx);
    });

    /// <summary>A card with no prize at all, so the next card follows the reveal at once.</summary>
    private static void Blank(ScratchScene s) => s.Random.Next(MainMiss, 3, MainMiss, MainMiss);

    /// <summary>
    /// With 2 free and 5 bought plays the free one goes (1 and 5 left); with no free play a bought
    /// one goes (0 and 4 left). The cap drops by one in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1, 5)]
    [InlineData(0, 5, 0, 4)]
    public void The_first_touch_spends_one_play_free_ones_first_and_one_of_the_cap(int free, int bought, int freeAfter, int boughtAfter)
    {
        using var s = Scene(free, bought);
        Blank(s);
        var p = s.Open();
        Assert.False(p._lockPanel!.ActiveSelf);
        Assert.Equal((free + bought).ToString(), p._cards!.Value);
        Assert.Equal("50", p._times!.Value);

        s.Stroke(p, 0.5f);
        Assert.InRange(p._erase!.Progress, 0.01f, 0.5f);
        // A second stroke on the same card must cost nothing more: the counters, the cap and the
        // single Scratch_num event are all checked after both strokes.
        s.Stroke(p, 0.2f);
        Assert.Equal(freeAfter, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
        Assert.Equal(boughtAfter, s.Read(GameDataKeys.SCRATCH_PLAY_TIMES));
        Assert.Equal(49, s.Read(GameDataKeys.SCRATCH_MAX_PLAY_TIMES));
        Assert.Equal((freeAfter + boughtAfter).ToString(), p._cards.Value);
        Assert.Equal("49", p._times.Value);
        Assert.Single(s.Game.Analytics.Events, e => e.Name == "Scratch_num");
        // Progress is still under 80 percent, so no reveal has been started.
        Assert.Null(p.DrawSequence);
    }

    [Fact]
    public void Past_80_percent_the_card_is_revealed_then_a_new_covered_card_follows()
    {
        using var s = Scene(3, 0);
        Blank(s);
        var p = s.Open();
        Assert.True(p._guide!.ActiveSelf);
        s.Stroke(p, 0.5f);
        Assert.False(p._guide.ActiveSelf);
        // These strokes at 0.08, 0.23, 0.38, 0.53 and 0.68 bring the card close to 80 percent
        // without reaching it, so the stroke at 0.83 is the one that starts the reveal.
        for (int i = 0; i < 5; i++) s.Stroke(p, 0.08f + i * 0.15f);
        Assert.InRange(p._erase!.Progress, 0.6f, 0.79f);
        Assert.False(p.startCor);
        s.Stroke(p, 0.83f);
        Assert.InRange(p._erase!.Progress, 0.8f, 0.99f);
        Assert.True(p.startCor);

        s.Host.StepSeconds(0.55f);
        Assert.Equal(1f, p._erase.Progress); // revealed all at once
        // Together with the 0.55 s before it this makes 1.6 s, just past the 1.5 s reveal. With no
        // prize to collect, the next card is dealt without any click.
        s.Host.StepSeconds(1.05f);
        Assert.False(p._collectPanle!.ActiveSelf); // nothing won: no prize sheet
        Assert.Equal(0f, p._erase.Progress);
        Assert.False(p.startCor);
        Assert.False(p.startProgress);
        // Only the first card has been paid for, 3 - 1 = 2: dealing a new card costs nothing until
        // it is touched.
        Assert.Equal(2, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
        Assert.Single(s.Game.Analytics.Events, e => e.Name == "Scratch_num");

        // The next card spends the next play.
        s.Stroke(p, 0.5f);
        Assert.Equal(1, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
        Assert.Equal(2, s.Game.Analytics.Events.Count(e => e.Name == "Scratch_num"));
    }

    [Fact]
    public void Scratching_past_80_percent_in_one_notice_spends_the_play_and_starts_the_reveal()
    {
        using var s = Scene(1, 0);
        Blank(s);
        var p = s.Open();
        // The radius covers the whole card, so progress jumps from 0 past 80 percent in one call.
        // Spending the play and starting the reveal must both happen in that one notice, as no
        // later stroke would make up for a skipped step.
        p._erase!.Erase(new Vector2(p._erase.Width / 2, p._erase.Height / 2), 5000);
        Assert.True(p.startCor);
        Assert.True(p.startProgress);
        Assert.Equal(0, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
        Assert.NotNull(p.DrawSequence);
    }

    [Fact]
    public void A_diamond_win_is_collected_once_into_the_diamonds_whole_part_only()
    {
        using var s = Scene(2, 0, ymx: 10f);
        // A fractional reward separates what is shown from what is paid: the sheet reads 5.70, but
        // the whole-number diamond balance grows by 5.
        ConfigMgr.Instance.GetConfig<ScratchConfig>(21)!.reward_num = 5.7f;
        s.Random.Next(130000); // main table id 21: diamonds
        var p = s.Open();
        s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);

        Assert.True(p._collectPanle!.ActiveSelf);
        // The multiplier offer belongs to dollar prizes; a diamond win gets the plain sheet.
        Assert.False(p._double!.ActiveSelf);
        Assert.Equal("+ 5.70", p._collectTxt!.Value);
        Assert.Same(ScratchScene.Icon("diamond"), p._collectIcon!.Sprite);
        Assert.Equal(new Vector2(3, 3), p._collectIcon.Object.LocalScale);
        s.Host.StepSeconds(2);
        Assert.True(p._collectPanle.ActiveSelf); // waits for the player
        int freeBefore = s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES);

        p._collectBtn!.Click();
        // A second collect straight after the click must not start another payment; the balance is
        // still 5 at the end.
        p.CollectClick(1);
        Assert.False(p._collectPanle.ActiveSelf);
        Assert.Equal(0, s.Read(GameDataKeys.ZS)); // paid when the diamond lands
        s.Host.StepSeconds(1.1f);
        Assert.Equal(5, s.Read(GameDataKeys.ZS));
        Assert.Equal("5", p._zsTxt!.Value);
        Assert.Equal(10f, s.Settings.GetFloat(GameDataKeys.YMX, 0));
        s.Host.StepSeconds(2);
        Assert.Equal(5, s.Read(GameDataKeys.ZS));
        Assert.Null(s.Game.Layer(5).FindDeep("Fei_ZuanShi")); // the flight removed itself
        Assert.Equal(0f, p._erase!.Progress); // the next card is up, covered
        // The next card has been dealt but not touched, so the free plays are the same as before
        // collecting.
        Assert.Equal(freeBefore, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
    }

    [Theory]
    [InlineData(0.5f, false, false)]  // closed while scratching, the play already spent
    [InlineData(1f, false, false)]    // closed during the reveal
    [InlineData(1f, true, false)]     // collected, then closed while the diamonds fly
    [InlineData(0.5f, false, true)]   // the game quits while scratching
    [InlineData(1f, false, true)]     // the game quits during the reveal
    [InlineData(1f, true, true)]      // the game quits while the diamonds fly
    public void A_card_whose_play_is_spent_pays_its_prize_once_when_the_panel_closes_or_the_game_quits(float scratched, bool collect, bool quits)
    {
        using var s = Scene(2, 0);
        // The main draw misses and 21 only fills the banner. 700000 gives id 53 (5) and 720000
        // gives id 54 (10), so 15 is owed; the 5 diamonds on the banner are not part of it.
        s.Random.Next(MainMiss, 21, 700000, 720000); // table 2: diamond tags of 5 and 10
        var p = s.Open();
        if (scratched < 1f) s.Stroke(p, scratched);
        else s.ScratchAll(p);
        // The play is already spent here, and that is what makes the prize owed even if the player
        // never finishes the card.
        Assert.Equal(1, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
        if (collect)
        {
            // The wait ends the reveal and opens the sheet. No time passes after the click, so the
            // diamonds are still in flight when the panel closes or the game quits.
            s.Host.StepSeconds(1.6f);
            p._collectBtn!.Click();
        }

        if (quits)
        {
            // Quitting destroys nothing: the prize is paid at the notice itself.
            s.Game.App.RaiseQuitting();
            Assert.Equal(15, s.Read(GameDataKeys.ZS));
            // Lets a pending reveal or flight run on after the quit payment. Neither that nor the
            // close below may pay again, so the balance has to stay at 15.
            s.Host.StepSeconds(2);
        }
        p._closeBtn!.Click();
        s.Host.StepSeconds(3);
        Assert.Null(UIManager.FindUI<ScratchPanel>());
        Assert.Equal(15, s.Read(GameDataKeys.ZS));
    }

    [Fact]
    public void A_card_left_unscratched_or_without_a_prize_pays_nothing_on_close()
    {
        using var s = Scene(2, 0);
        Blank(s);
        var p = s.Open();
        // Spends the play on a blank card, which shows that a spent play alone pays nothing.
        s.Stroke(p, 0.5f);
        p._closeBtn!.Click();
        s.Host.Step(2);
        Assert.Equal(0, s.Read(GameDataKeys.ZS));
        Assert.Equal(0f, s.Settings.GetFloat(GameDataKeys.YMX, 0));

        s.Random.Next(MainMiss, 21, 700000, 720000);
        var q = s.Open();
        q._closeBtn!.Click(); // not touched: the play is still there
        s.Host.Step(2);
        Assert.Equal(0, s.Read(GameDataKeys.ZS));
        // The play missing from the 2 was spent on the first card; opening and closing the second
        // one took none.
        Assert.Equal(1, s.Read(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
    }

    [Fact]
    public void Two_diamond_tags_are_collected_together()
    {
        using var s = Scene(2, 0);
        s.Random.Next(MainMiss, 21, 700000, 720000); // table 2: ids 53 (5) and 54 (10)
        var p = s.Open();
        s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);
        // Both tags are added up on one sheet, 5 + 10 = 15, and one click collects them.
        Assert.Equal("+ 15", p._collectTxt!.Value);
        p._collectBtn!.Click();
        s.Host.StepSeconds(1.1f);
        Assert.Equal(15, s.Read(GameDataKeys.ZS));
    }

    [Fact]
    public void The_first_table_two_dollar_win_spins_to_2_5_and_later_spins_to_a_small_multiplier()
    {
        using var s = Scene(3, 0, ymx: 30f);
        // Main miss, 5 diamonds on the banner, then table two gives id 47, a dollar tag, and its
        // second draw misses. The amount queued next, 0.8, lies within the 0.75 to 1.14 range used
        // at a balance of 30.
        s.Random.Next(MainMiss, 21, 1, MainMiss);
        s.Random.Floats.Enqueue(0.8f);
        var p = s.Open();
        Assert.Equal(1, s.Read(GameDataKeys.FIRST_SCRATCH_TABLE2));
        s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);
        Assert.True(p._double!.ActiveSelf);
        Assert.Equal("+ $0.80", p._collectTxt!.Value);
        Assert.True(p._noadDoubtBtn!.ActiveSelf); // no video yet

        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        s.Host.Step();
        Assert.False(p._noadDoubtBtn.ActiveSelf);
        p._doubleBtn!.Click();
        Assert.Contains(s.Game.Analytics.Events, e => e.Name == "ad_click" && e.Parameters["id"] == "23");
        s.Ads.RaiseReward(s.VideoUnit);
        Assert.False(p._doubleBtn.Interactable);
        Assert.False(p._doubleCloseBtn!.Interactable);
        // The rate stays 0 until the strip has stopped, so a value above 0 marks the end of the
        // spin; 600 limits the wait.
        Assert.True(s.Host.StepUntil(() => p.rate > 0, 600));
        Assert.Equal(2.5f, p.rate);
        // Moving from 1 to 2 records that the first table-two dollar win has had its fixed 2.5
        // spin, so later spins use the small multipliers.
        Assert.Equal(2, s.Read(GameDataKeys.FIRST_SCRATCH_TABLE2));
        Assert.Equal("X2.5", p._doubleGroup!.GetChild(2).GetComponent<Text>()!.Value);
        Assert.Equal(0f, p._doubleGroup.AnchoredPosition.X);
        Assert.Equal("+ $2", p._collectTxt.Value);
        s.Host.StepSeconds(3.2f);
        // The multiplied prize is paid, not the plain one: 0.8 x 2.5 = 2, and 30 + 2 = 32.
        Assert.Equal(32f, s.Settings.GetFloat(GameDataKeys.YMX, 0), 4);

        // A later dollar win: one of the five small multipliers.
        s.Random.Next(1); // main id 1: $0.1
        // Deals a card at once, so its draw has to be queued before this call.
        p.CartInit();
        s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        p._doubleBtn.Click();
        s.Ads.RaiseReward(s.VideoUnit);
        Assert.True(s.Host.StepUntil(() => p.rate > 0, 600));
        Assert.Contains(p.rate, new[] { 1.1f, 1.2f, 1.3f, 1.5f, 2f });
        Assert.Equal(2, s.Read(GameDataKeys.FIRST_SCRATCH_TABLE2));
        s.Host.StepSeconds(3.2f);
        // The prize is 0.1 times whichever multiplier came up; at 1.5, for example, the balance
        // becomes 32.15.
        Assert.Equal(32f + 0.1f * p.rate, s.Settings.GetFloat(GameDataKeys.YMX, 0), 4);
    }

    [Fact]
    public void An_unwatched_multiplier_video_leaves_the_plain_collect_and_collect_during_a_spin_pays_once()
    {
        using var s = Scene(3, 0);
        s.Random.Next(1); // main id 1: $0.1
        var p = s.Open();
        s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        p._doubleBtn!.Click();
        // Closing without a reward means the video was not watched to the end: no spin starts and
        // both buttons stay usable.
        s.Ads.RaiseVideoClosed(s.VideoUnit);
        s.Host.StepSeconds(1);
        Assert.Equal(0f, p.rate);
        Assert.True(p._doubleBtn.Interactable); // the video can be tried again
        Assert.True(p._doubleCloseBtn!.Interactable);
        // This closes only the multiplier offer. The prize sheet under it stays open, so the plain
        // prize can still be collected.
        p._doubleCloseBtn.Click();
        Assert.False(p._double!.ActiveSelf);
        Assert.True(p._collectPanle!.ActiveSelf);
        p._collectBtn!.Click();
        s.Host.StepSeconds(1.2f);
        Assert.Equal(0.1f, s.Settings.GetFloat(GameDataKeys.YMX, 0), 4);

        // Second card: the spin runs, and the sheet's collect is pressed before it ends.
        s.Random.Next(1);
        p.CartInit();
        s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        p._doubleBtn.Click();
        s.Ads.RaiseReward(s.VideoUnit);
        Assert.False(p._doubleBtn.Interactable); // shut while the strip runs
        s.Host.StepSeconds(0.5f);
        p._collectBtn.Click();
        // Long enough for the spin to finish as well. The early collect has already settled the
        // card, so the balance is 0.1 + 0.1 = 0.2, with no multiplier and no second payment.
        s.Host.StepSeconds(7);
        Assert.Equal(0.2f, s.Settings.GetFloat(GameDataKeys.YMX, 0), 4);
    }

    [Fact]
    public void With_no_plays_the_card_is_locked_and_a_video_adds_two()
    {
        using var s = Scene(0, 0);
        var p = s.Open();
        Assert.True(p._lockPanel!.ActiveSelf);
        Assert.Equal(ScratchPanel.NoPlayTips, p._lockTips!.Value);
        // A locked card is moved far away from its normal place at zero, to which it returns once
        // there are plays.
        Assert.Equal(new Vector2(10000, 10000), p._scratchPanel!.LocalPosition);
        Assert.True(p._adBtn!.Interactable);
        Assert.True(p._noadBtn!.ActiveSelf);
        Assert.False(p._guide!.ActiveSelf);
        // The grey stand-in says why a press does nothing yet.
        var told = new List<string?>();
        s.Game.Scene.Input.BlockedPress += b => told.Add(b.BlockedHint);
        p._noadBtn.GetComponent<Button>()!.Press();
        Assert.Equal([TidalCatch.Game.UI.UiKit.VideoLoadingHint], told);

        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        s.Host.Step();
        Assert.False(p._noadBtn.ActiveSelf);
        p._adBtn.Click();
        Assert.Contains(s.Game.Analytics.Events, e => e.Name == "ad_click" && e.Parameters["id"] == "22");
        s.Ads.RaiseVideoClosed(s.VideoUnit); // not watched to the end
        Assert.Equal(0, s.Read(GameDataKeys.SCRATCH_PLAY_TIMES));
        Assert.True(p._lockPanel.ActiveSelf);

        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        p._adBtn.Click();
        s.Ads.RaiseReward(s.VideoUnit);
        // The reward adds to the bought plays, not the free ones. The panel unlocks within the
        // same notice, as no frame is stepped before the checks.
        Assert.Equal(2, s.Read(GameDataKeys.SCRATCH_PLAY_TIMES));
        Assert.False(p._lockPanel.ActiveSelf);
        Assert.Equal(Vector2.Zero, p._scratchPanel.LocalPosition);
        Assert.True(p._guide.ActiveSelf); // first unlocked card of this panel
        Assert.Equal("2", p._cards!.Value);

        // Bought plays are spent when there are no free ones.
        s.Stroke(p, 0.5f);
        Assert.Equal(1, s.Read(GameDataKeys.SCRATCH_PLAY_TIMES));
    }

    [Fact]
    public void A_video_watched_after_the_panel_closed_still_pays_its_plays()
    {
        using var s = Scene(0, 0);
        var p = s.Open();
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        p._adBtn!.Click();
        p._closeBtn!.Click();
        s.Host.Step();
        Assert.False(p.IsAlive);
        // The reward arrives when the panel is already gone, so paying the plays must not depend
        // on a live panel.
        s.Ads.RaiseReward(s.VideoUnit);
        Assert.Equal(2, s.Read(GameDataKeys.SCRATCH_PLAY_TIMES));
    }

    [Fact]
    public void The_last_card_of_the_cap_locks_the_panel_until_the_home_countdown_adds_two()
    {
        // Three free plays against a cap of 1: two plays are left over after the card, so the lock
        // that follows comes from the cap and not from a lack of plays.
        using var s = Scene(3, 0, cap: 1);
        var home = UIManager.FindUI<HomePanel>()!;
        Assert.False(home.isScratchCutDown);
        Blank(s);
        var p = s.Open();
        Assert.Equal("", p._cutdown!.Value);
        s.ScratchAll(p);
        Assert.Equal(0, s.Read(GameDataKeys.SCRATCH_MAX_PLAY_TIMES));
        // The countdown starts when the last play of the cap is spent, before the reveal has
        // ended.
        Assert.True(home.isScratchCutDown);
        s.Host.StepSeconds(1.7f);

        Assert.True(p._lockPanel!.ActiveSelf);
        Assert.Equal(ScratchPanel.CappedTips, p._lockTips!.Value);
        // More plays would not help while the cap is used up, so the video button is disabled
        // until the countdown ends.
        Assert.False(p._adBtn!.Interactable);
        Assert.True(p._adBtn.GetComponent<Image>()!.Gray);
        Assert.Matches("^29:5[0-9]$", p._cutdown.Value);

        // Shortens the wait by setting the remaining seconds directly. One frame later a little
        // over 61 s is left, shown as 01:01 with the fraction cut off; the 62 s step below then
        // runs it out.
        home.scratchCutDown = 61.5f;
        s.Host.Step();
        Assert.Equal("01:01", p._cutdown.Value);
        s.Host.StepSeconds(62);
        Assert.False(home.isScratchCutDown);
        Assert.Equal(2, s.Read(GameDataKeys.SCRATCH_MAX_PLAY_TIMES));
        Assert.False(p._lockPanel.ActiveSelf);
        Assert.True(p._adBtn.Interactable);
        Assert.False(p._adBtn.GetComponent<Image>()!.Gray);
        Assert.Equal("2", p._times!.Value);
        Assert.Equal("", p._cutdown.Value);
    }

    [Fact]
    public void The_home_scratch_button_opens_the_panel_and_the_balances_open_the_exchange()
    {
        using var s = Scene(2, 0, ymx: 12.5f);
        // Set after the scene is built but before the panel opens, which is when the panel has to
        // pick up the balance.
        s.Settings.SetInt(GameDataKeys.ZS, 340);
        var home = UIManager.FindUI<HomePanel>()!;
        home.scratchBtn!.Click();
        var p = UIManager.FindUI<ScratchPanel>()!;
        Assert.NotNull(p);
        Assert.Equal("12.50", p._ymxTxt!.Value);
        Assert.Equal("340", p._zsTxt!.Value);

        p._ymxBtn!.Click();
        s.Host.Step();
        Assert.False(p.IsAlive);
        Assert.Contains("Amazon_click", s.Game.Analytics.Names);
    }
}

/// <summary>Plays bought with a video while a card is still being played.</summary>
public class ScratchCardInPlayTests
{
    [Theory]
    [InlineData(0.3f)] // scratched part-way, its play spent
    [InlineData(1.0f)] // rubbed clean, the 1.5 s reveal running
    public void Two_cards_bought_while_a_card_is_in_play_leave_that_card_and_its_prize_alone(float scratched)
    {
        // The card in play uses up the only play, so the 2 plays seen after the video come from
        // the video alone.
        using var s = new ScratchScene(st =>
        {
            st.SetInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, 1);
            st.SetInt(GameDataKeys.SCRATCH_PLAY_TIMES, 0);
            st.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 50);
        });
        ConfigMgr.Instance.GetConfig<ScratchConfig>(21)!.reward_num = 150f;
        s.Random.Next(130000); // main table id 21: 150 diamonds
        var p = s.Open();
        // The value only chooses the branch: anything below 1 makes one stroke at the middle
        // height.
        if (scratched < 1f) s.Stroke(p, 0.5f);
        else
        {
            s.ScratchAll(p);
            // By now the card is fully uncovered, but the 1.5 s reveal is still running, so the
            // reward arrives in the middle of it.
            s.Host.StepSeconds(0.7f);
        }
        float progress = p._erase!.Progress;
        Assert.Equal([21, -1], p.winIDS);

        // "+2 Cards": the video pays its plays; the next card drawn would be a gift card.
        s.Ads.RaiseVideoLoaded(s.VideoUnit);
        s.Host.Step();
        // Acts as a marker: if the reward dealt a new card, winIDS would turn into 1 and -1 and
        // the 150 diamonds would be lost.
        s.Random.Next(1);
        p._adBtn!.Click();
        s.Ads.RaiseReward(s.VideoUnit);
        Assert.Equal(2, s.Read(GameDataKeys.SCRATCH_PLAY_TIMES));
        Assert.Equal("2", p._cards!.Value);
        Assert.Equal([21, -1], p.winIDS);
        Assert.Equal(progress, p._erase.Progress);

        if (scratched < 1f) s.ScratchAll(p);
        s.Host.StepSeconds(1.6f);
        Assert.True(p._collectPanle!.ActiveSelf);
        Assert.Equal("+ 150", p._collectTxt!.Value);
        p._collectBtn!.Click();
        s.Host.StepSeconds(1.1f);
        Assert.Equal(150, s.Read(GameDataKeys.ZS));
        // No dollars arrive, so the queued gift card has neither replaced the diamond prize nor
        // been paid along with it.
        Assert.Equal(0f, s.Settings.GetFloat(GameDataKeys.YMX, 0));

        // Then the next card, with the plays the video gave.
        s.Host.StepSeconds(1);
        Assert.Equal(0f, p._erase.Progress);
        // The queued draw is used only now, after the first card has been collected, and the
        // bought plays keep this card unlocked.
        Assert.Equal([1, -1], p.winIDS);
        Assert.False(p._lockPanel!.ActiveSelf);
    }
}

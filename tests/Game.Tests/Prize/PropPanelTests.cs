/*
 * Drives the pop-up that follows a caught prop fish: a prize fish offers a wheel spin paid for
 * with a video, a scratch-card fish offers a card. A test sets the catch flag on GameData where it
 * matters, opens the panel through Open, clicks its buttons, and raises the video events and
 * scripts the server replies by hand through PrizeWorld. Frames must be stepped after an event
 * before the screen is read. Results are read from live panels, stored settings, analytics events
 * and the requests the loopback server received.
 */
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.PrizeCenter;

public sealed class PropPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so stored settings, open
    /// panels and recorded events do not carry over between cases.
    /// </summary>
    private readonly PrizeWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PropPanel Open(int kind)
    {
        // The kind goes to the panel as its argument and picks the prize or the scratch layout.
        // One frame is stepped before the panel is handed back, so its first update has run when a
        // test reads it.
        var obj = UIManager.Show("PropPanel", 5, kind);
        Assert.NotNull(obj);
        _w.Host.Step();
        return obj!.GetComponent<PropPanel>()!;
    }

    /// <summary>
    /// Follows the whole path: catch flag, pop-up, video, spin request, award panel. The odd 120 by
    /// 110 picture is registered so that the award's icon can be recognised by its size at the end.
    /// </summary>
    [Fact]
    public void A_prize_fish_spins_the_wheel_for_a_video_and_shows_the_chips_won()
    {
        _w.Art("Textures/prize/piece_4", 120, 110);
        GameData.Instance.isCatchPrizeFish = true;
        GameData.Instance.isCatchScratchFish = true;
        var p = Open(PropPanel.PrizeKind);

        Assert.True(p.isCatchPrize);
        Assert.False(GameData.Instance.isCatchPrizeFish);
        // Both flags were set, and opening the prize pop-up uses up its own one alone. The scratch
        // card is still owed to the player.
        Assert.True(GameData.Instance.isCatchScratchFish);
        Assert.Equal(PropPanel.PrizeText, p._des!.Value);
        Assert.True(p.icons[2]!.ActiveSelf);
        Assert.False(p.icons[1]!.ActiveSelf);
        Assert.True(p._adcollectBtn!.Object.ActiveSelf);
        Assert.False(p._collectBtn!.Object.ActiveSelf);
        Assert.True(p._noadcollectBtn!.Object.ActiveSelf);

        // The no-video button gives way on the frame after a video is loaded, hence the step
        // between the two.
        _w.LoadVideo();
        _w.Host.Step();
        Assert.False(p._noadcollectBtn.Object.ActiveSelf);
        _w.ReplyPrize("3", [(4, "2")], [], new { wheelWinPrizeType = 4, wheelWinPrizeNum = "2", wheelPosition = 3 });
        p._adcollectBtn.Click();
        _w.Settle();
        // The click merely starts the video. The spin request, type 3 at position 0, goes out once
        // the reward is granted; asking earlier would spend a spin on an unwatched video.
        Assert.Empty(_w.PrizeRequests);
        _w.GrantVideo();
        _w.Settle();

        Assert.Equal(["3/0"], _w.PrizeRequests);
        Assert.False(p.IsAlive);
        var award = UIManager.FindUI<PizeAwardPanel>();
        Assert.NotNull(award);
        Assert.Equal("Smart Watch Chip x2", award!._finishName!.Value);
        Assert.Equal("Collect 40 chips to win this prize!", award._finishDes!.Value);
        Assert.Equal(new System.Numerics.Vector2(120, 110), award._finishIcon!.Object.SizeDelta);
        Assert.Contains(_w.Analytics, e => e.Name == "ad_click" && e.Parameters["id"] == "23");
        Assert.Contains("fish_chip", _w.Analytics.Select(e => e.Name));
    }

    /// <summary>What the next sitting's start-up makes of the stored state: the props it will offer again.</summary>
    private static (bool Prize, bool Scratch) NextSitting()
    {
        // Dropping the instance and running Init again means the flags can come from nothing but
        // the stored state, as after a real restart.
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        return (GameData.Instance.isCatchPrizeFish, GameData.Instance.isCatchScratchFish);
    }

    /// <summary>
    /// A caught prop is owed until its pop-up is answered. Quitting with it open, even in the
    /// middle of the video, must bring back the flag of that kind and not the other one.
    /// </summary>
    [Theory]
    [InlineData(PropPanel.PrizeKind, false)]
    [InlineData(PropPanel.PrizeKind, true)] // its video is playing
    [InlineData(PropPanel.ScratchKind, false)]
    public void A_prop_whose_pop_up_is_unanswered_when_the_game_quits_comes_back_with_the_next_sittings_settlement(int kind, bool duringVideo)
    {
        var p = Open(kind);
        if (duringVideo)
        {
            _w.LoadVideo();
            _w.Host.Step();
            p._adcollectBtn!.Click();
        }
        _w.F.App.RaiseQuitting();
        Assert.Equal((kind == PropPanel.PrizeKind, kind == PropPanel.ScratchKind), NextSitting());

        // Answered in that sitting (spun, turned down, or the card taken): it does not come again.
        p = Open(kind);
        if (kind == PropPanel.ScratchKind) p._collectBtn!.Click();
        else p._closeBtn!.Click();
        _w.Host.Step();
        Assert.Equal((false, false), NextSitting());

        // The third way to answer is a completed spin. After its reply has been handled, a restart
        // offers nothing.
        p = Open(PropPanel.PrizeKind);
        _w.ReplyPrize("3", [(4, "2")], [], new { wheelWinPrizeType = 4, wheelWinPrizeNum = "2", wheelPosition = 3 });
        _w.LoadVideo();
        _w.Host.Step();
        p._adcollectBtn!.Click();
        _w.GrantVideo();
        _w.Settle();
        Assert.Equal((false, false), NextSitting());
    }

    [Fact]
    public void The_reply_to_its_spin_closes_the_pop_up_and_only_a_success_shows_the_award()
    {
        // The server refuses this spin, so the pop-up closes without an award.
        var p = Open(PropPanel.PrizeKind);
        _w.Server.Reply("prize/loadOrBet", """{"code":"403"}""");
        _w.LoadVideo();
        _w.Host.Step();
        p._adcollectBtn!.Click();
        _w.GrantVideo();
        _w.Settle();
        Assert.False(p.IsAlive);
        // A success reply sent by hand once the pop-up is gone: type 3, prize 4, count 2, wheel
        // position 3, succeeded. Were the closed panel still listening, an award and a fish_chip
        // event would appear.
        EvtCenter.Emit(Evt.PrizePanelResponse, ["3", 4, "2", 3, true]);
        _w.Host.Step();
        Assert.Null(UIManager.FindUI<PizeAwardPanel>());
        Assert.DoesNotContain("fish_chip", _w.Analytics.Select(e => e.Name));
    }

    /// <summary>
    /// The prize center and this pop-up hear the same response event, so the pop-up has to tell its
    /// own spin's reply, type 3, from the rest.
    /// </summary>
    [Theory]
    [InlineData("2", 5)]  // a bubble opened in the prize center before the cast
    [InlineData("4", -1)] // a gold exchange
    [InlineData("1", -1)] // the center's own load
    public void A_slow_prize_center_reply_arriving_while_it_is_open_leaves_the_pop_up_and_its_spin(string type, int prize)
    {
        _w.Art("Textures/prize/piece_4", 120, 110);
        var p = Open(PropPanel.PrizeKind);
        EvtCenter.Emit(Evt.PrizePanelResponse, [type, prize, "3", 1, true]);
        // A failed reply carries no type at all. It arrives before this pop-up has asked for a
        // spin, so it must not close it either.
        EvtCenter.Emit(Evt.PrizePanelResponse, [null, null, null, null, false]);
        _w.Host.Step();
        Assert.True(p.IsAlive);
        Assert.Null(UIManager.FindUI<PizeAwardPanel>());

        _w.LoadVideo();
        _w.Host.Step();
        _w.ReplyPrize("3", [(4, "2")], [], new { wheelWinPrizeType = 4, wheelWinPrizeNum = "2", wheelPosition = 3 });
        p._adcollectBtn!.Click();
        _w.GrantVideo();
        _w.Settle();
        Assert.False(p.IsAlive);
        Assert.Equal("Smart Watch Chip x2", UIManager.FindUI<PizeAwardPanel>()!._finishName!.Value);
    }

    [Fact]
    public void The_first_award_points_at_the_prize_button_once()
    {
        // Round 0 finds the icon key unset: it stores 1, raises paypayBtn and shows the guide.
        // Round 1 finds the 1 and does none of that again.
        for (int round = 0; round < 2; round++)
        {
            var award = UIManager.Show<PizeAwardPanel>(5, 4, "2")!;
            int paypay = _w.PaypayCount;
            award._finishBtn!.Click();
            _w.Host.Step();
            Assert.False(award.IsAlive);
            Assert.Equal(1, _w.Settings.GetInt(GameDataKeys.IconOpenKey(1), 0));
            Assert.Equal(round == 0 ? paypay + 1 : paypay, _w.PaypayCount);
            Assert.Equal(round == 0, UIManager.FindUI<GuidePanel>() != null);
            // The guide is closed between rounds, or the second round would find the first round's
            // panel and fail.
            UIManager.ClosePanel<GuidePanel>();
            _w.Host.Step();
        }
        Assert.Single(_w.Analytics, e => e.Name == "guide_9");
    }

    [Fact]
    public void The_first_scratch_card_fish_points_at_the_scratch_button_and_the_next_opens_the_cards()
    {
        // Stand-in for the scratch-card screen, so its opening can be seen.
        _w.Scene.Assets.Templates.Register("UI/ScratchPanel", parent => new SceneObject("ScratchPanel", parent));
        // Starting from 50 makes the gain visible: each card taken adds one to both the play count
        // and the maximum, giving 1 and 51, then 2 and 52.
        _w.Settings.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 50);
        GameData.Instance.isCatchScratchFish = true;
        var p = Open(PropPanel.ScratchKind);
        Assert.False(GameData.Instance.isCatchScratchFish);
        Assert.False(p.isCatchPrize);
        Assert.Equal(PropPanel.ScratchText, p._des!.Value);
        Assert.True(p._collectBtn!.Object.ActiveSelf);
        Assert.False(p._adcollectBtn!.Object.ActiveSelf);
        Assert.False(p._noadcollectBtn!.Object.ActiveSelf);
        Assert.False(p._closeBtn!.Object.ActiveSelf);
        // No video is loaded here, and on a prize pop-up that would show the no-video button.
        // Another frame proves the update leaves it hidden for a scratch card.
        _w.Host.Step();
        Assert.False(p._noadcollectBtn.Object.ActiveSelf);

        int paypay = _w.PaypayCount;
        p._collectBtn.Click();
        _w.Host.Step();
        Assert.False(p.IsAlive);
        Assert.Equal(1, _w.Settings.GetInt(GameDataKeys.SCRATCH_PLAY_TIMES, 0));
        Assert.Equal(51, _w.Settings.GetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 0));
        Assert.Equal(1, _w.Settings.GetInt(GameDataKeys.IconOpenKey(2), 0));
        Assert.Equal(paypay + 1, _w.PaypayCount);
        Assert.NotNull(UIManager.FindUI<GuidePanel>());
        // The first card leads to the guide in place of the card screen. The second, with icon key
        // 2 already stored, opens the screen directly.
        Assert.Null(UIManager.FindUI("ScratchPanel"));
        Assert.Equal(["guide_8", "fish_scratch"], _w.Analytics.Select(e => e.Name));
        Assert.True(HomePanel.Instance!.scratchBtn!.Object.ActiveSelf);

        UIManager.ClosePanel<GuidePanel>();
        // Cleared so that the next list holds the second card's events alone, which shows that
        // guide_8 is not sent twice.
        _w.Analytics.Clear();
        Open(PropPanel.ScratchKind)._collectBtn!.Click();
        _w.Host.Step();
        Assert.NotNull(UIManager.FindUI("ScratchPanel"));
        Assert.Equal(2, _w.Settings.GetInt(GameDataKeys.SCRATCH_PLAY_TIMES, 0));
        Assert.Equal(52, _w.Settings.GetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 0));
        Assert.Equal(["fish_scratch"], _w.Analytics.Select(e => e.Name));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Closing_after_a_prize_fish_introduces_the_prize_icons(bool prizeFish, int introduced)
    {
        // Set before Open, because opening consumes the flag. Closing stores icon key 3 when the
        // pop-up came from a real catch, and no spin is requested in either case.
        GameData.Instance.isCatchPrizeFish = prizeFish;
        var p = Open(PropPanel.PrizeKind);
        p._closeBtn!.Click();
        _w.Host.Step();
        Assert.False(p.IsAlive);
        Assert.Equal(introduced, _w.Settings.GetInt(GameDataKeys.IconOpenKey(3), 0));
        Assert.Empty(_w.PrizeRequests);
    }
}

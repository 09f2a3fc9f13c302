/*
 * Covers rewards that go wrong after the video has been watched: replies that are garbled,
 * incomplete, refused, too long or answered with an error status. Each test opens the prize center
 * or raffle with a good load, scripts the bad reply, clicks, grants the video and settles. It then
 * reads the newest tip and checks that local prizes and panels did not change on the strength of a
 * bad reply. Where the server may have granted the reward anyway, a second load brings the screen
 * up to date.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Raffle;
using Xunit;

namespace TidalCatch.Game.Tests.PrizeCenter;

/// <summary>A video watched to the end, then a server reply the game cannot read: the player is told, nothing is paid.</summary>
public sealed class UnconfirmedRewardTests
{
    /// <summary>
    /// Steps one frame first, so a tip raised by the reply just handled is on layer 10 before it is
    /// looked up. Null means no tip is showing.
    /// </summary>
    private static string? Tip(HeadlessHost host)
    {
        host.Step();
        return UIManager.FindLayer(10)?.Children.Select(c => c.GetComponent<TipsPanel>()).LastOrDefault(t => t != null)?.txt?.Value;
    }

    private const string NotJson = "<html>502 Bad Gateway</html>";

    /// <summary>
    /// The bad replies fail at different depths: not JSON at all, JSON without the won prize, a
    /// wheel win without its wheelPosition, and a data field that is a broken string. The last case
    /// is complete and serves as the control.
    /// </summary>
    [Theory]
    [InlineData("bubble", NotJson, true)]
    [InlineData("bubble", """{"code":200,"data":{"havePrize":[],"bubblesPosition":[],"type":"2"}}""", true)]   // no won prize in it
    [InlineData("wheel", """{"code":200,"data":{"havePrize":[],"bubblesPosition":[],"type":"3","wheelWinPrizeType":2,"wheelWinPrizeNum":"2"}}""", true)]
    [InlineData("wheel", """{"code":200,"data":"{not json"}""", true)]
    [InlineData("bubble", """{"code":200,"data":{"havePrize":[],"bubblesPosition":[],"type":"2","bubblesWinPrizeType":5,"bubblesWinPrizeNum":"3"}}""", false)]
    public void A_prize_center_video_whose_reply_is_unreadable_says_the_reward_was_not_confirmed(string what, string reply, bool unreadable)
    {
        using var w = new PrizeWorld();
        w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = w.OpenPrizeCenter();
        // Keeps the list object itself. Comparing by reference later shows that the bad reply did
        // not even replace it with an equal one.
        var chipsBefore = GameData.Instance.MyPrizeData._prizeList;
        w.Server.Reply("prize/loadOrBet", reply);
        w.LoadVideo();
        if (what == "bubble") p._puzzlesAdBtns[1]!.Click();
        else p._drawBtn!.Click();
        w.GrantVideo();
        w.Settle();

        // The button at index 1 is the bubble at position 2, so a bubble sends 2/2. The wheel has
        // no position and sends 3/0.
        string sent = what == "bubble" ? "2/2" : "3/0";
        // An unconfirmed reward loads the screen again, so a reward the server did grant shows.
        Assert.Equal(unreadable ? ["1/0", sent, "1/0"] : ["1/0", sent], w.PrizeRequests);
        if (unreadable)
        {
            Assert.Equal(HttpHander.RewardNotConfirmedTip, Tip(w.Host));
            Assert.Same(chipsBefore, GameData.Instance.MyPrizeData._prizeList);
            Assert.False(p._finishPanel!.ActiveSelf);
            Assert.False(p.IsRotating);
            // The first recorded reply belongs to the opening load and is skipped. Nothing after
            // it means the bad reply raised no response event, so no listener could take it for a
            // win.
            Assert.Empty(w.Replies.Skip(1));
        }
        else
        {
            Assert.Null(Tip(w.Host));
            Assert.True(p._finishPanel!.ActiveSelf);
        }
        Assert.Null(UIManager.FindUI<WaitingPanel>());
    }

    /// <summary>
    /// Here the reply is readable but says no. The player still watched a video, so the same tip is
    /// due and the chips stay as they were.
    /// </summary>
    [Theory]
    [InlineData("bubble")]
    [InlineData("wheel")]
    public void A_video_whose_reward_the_server_refuses_says_it_was_not_confirmed(string what)
    {
        using var w = new PrizeWorld();
        w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = w.OpenPrizeCenter();
        var chipsBefore = GameData.Instance.MyPrizeData._prizeList;
        w.Server.Reply("prize/loadOrBet", """{"code":"403","msg":"the rewarded video's token is not valid"}""");
        w.LoadVideo();
        if (what == "bubble") p._puzzlesAdBtns[1]!.Click();
        else p._drawBtn!.Click();
        w.GrantVideo();
        w.Settle();

        Assert.Equal(HttpHander.RewardNotConfirmedTip, Tip(w.Host));
        Assert.Same(chipsBefore, GameData.Instance.MyPrizeData._prizeList);
        Assert.False(p.IsRotating);
        Assert.False(p._finishPanel!.ActiveSelf);
    }

    /// <summary>
    /// Being over the limit has its own tip, and it takes the place of the unconfirmed-reward one
    /// after a video. Unlike other failures, it is told on a plain load too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_over_its_limit_is_told_to_the_player_after_a_video_and_on_a_load(bool afterVideo)
    {
        using var w = new PrizeWorld();
        w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = w.OpenPrizeCenter();
        Tip(w.Host);
        w.Server.Reply("prize/loadOrBet", """{"code":"429","msg":"too many requests"}""", status: 429);
        if (afterVideo)
        {
            w.LoadVideo();
            p._drawBtn!.Click();
            w.GrantVideo();
        }
        else HttpHander.RequestMyPrize(1, 0);
        w.Settle();

        Assert.Equal(HttpHander.TooManyRequestsTip, Tip(w.Host));
        Assert.False(p.IsRotating);
        Assert.Null(UIManager.FindUI<WaitingPanel>());
    }

    /// <summary>
    /// The counterpart of the cases above: the server did count the reward, and the reload after
    /// the bad reply must reveal it.
    /// </summary>
    [Theory]
    [InlineData("bubble")]
    [InlineData("wheel")]
    public void A_reward_the_server_granted_behind_an_unreadable_reply_shows_when_the_screen_loads_again(string what)
    {
        using var w = new PrizeWorld();
        w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = w.OpenPrizeCenter();
        // The server grants the chip, but its reply is spoilt on the way; the next load is whole.
        byte[] granted = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("1", [(5, "2")], [1, 2]));
        // The request's type picks the answer. The reload, type 1, gets the state with the chip in
        // it, while the bubble or wheel request gets the spoilt text.
        w.Server.Reply("prize/loadOrBet", r => r.Form.Single(f => f.Key == "type").Value == "1"
            ? (200, granted)
            : (200, System.Text.Encoding.UTF8.GetBytes(NotJson)));
        w.LoadVideo();
        if (what == "bubble") p._puzzlesAdBtns[1]!.Click();
        else p._drawBtn!.Click();
        w.GrantVideo();
        w.Settle();

        Assert.Equal(HttpHander.RewardNotConfirmedTip, Tip(w.Host));
        // The chip may well have been granted, as it is here, so the tip must not claim that the
        // player got nothing.
        Assert.DoesNotContain("nothing", HttpHander.RewardNotConfirmedTip, StringComparison.OrdinalIgnoreCase);
        var row = p._myprizeParent!.Children.First(c => c.ActiveSelf);
        // The opening load gave one chip of prize 5 and the reload gives two, so the 2 can come
        // from the reload alone. Likewise the bubbles go from three to the two in the new state,
        // leaving four of the six slots hidden.
        Assert.Equal("2/55", PrizeWorld.Text(row, "fillText"));
        Assert.Equal([true, true, false, false, false, false], p._puzzles.Select(b => b!.ActiveSelf));
        Assert.Null(UIManager.FindUI<WaitingPanel>());
    }

    [Theory]
    [InlineData("bubble", "status 500")]
    [InlineData("wheel", "too long")]
    public void A_prize_center_video_whose_reply_never_arrives_says_so_too(string what, string failure)
    {
        using var w = new PrizeWorld();
        w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = w.OpenPrizeCenter();
        var chipsBefore = GameData.Instance.MyPrizeData._prizeList;
        // Two ways to lose the reply: an error status, and a body one byte over the text limit,
        // which is the smallest size that has to be rejected.
        if (failure == "status 500") w.Server.Reply("prize/loadOrBet", "{}", status: 500);
        else w.Server.ReplyStreamed("prize/loadOrBet", HttpLimits.TextReplyBytes + 1);
        w.LoadVideo();
        if (what == "bubble") p._puzzlesAdBtns[1]!.Click();
        else p._drawBtn!.Click();
        w.GrantVideo();
        w.Settle();

        Assert.Equal(HttpHander.RewardNotConfirmedTip, Tip(w.Host));
        Assert.Same(chipsBefore, GameData.Instance.MyPrizeData._prizeList);
        Assert.False(p._finishPanel!.ActiveSelf);
        Assert.False(p.IsRotating);
        Assert.Null(UIManager.FindUI<WaitingPanel>());
    }

    /// <summary>
    /// No video was watched for a plain load, so there is no reward to report on and the failure
    /// stays silent.
    /// </summary>
    [Theory]
    [InlineData(NotJson, 200)]
    [InlineData("{}", 500)]
    public void A_failed_plain_load_shows_no_tip(string reply, int status)
    {
        using var w = new PrizeWorld();
        w.Server.Reply("prize/loadOrBet", reply, status);
        w.OpenPrizeCenter();
        Assert.Null(Tip(w.Host));
    }

    /// <summary>
    /// A null reply stands for an error status of 500. The third case is valid JSON whose restTime
    /// is a word where a number is needed, and the last is the readable control.
    /// </summary>
    [Theory]
    [InlineData(null, true)]   // the server answers 500
    [InlineData(NotJson, true)]
    [InlineData("""{"code":200,"data":{"historys":[],"type":"2","restTime":"soon","code":"1"}}""", true)]
    [InlineData("""{"code":200,"data":{"historys":[],"type":"2","restTime":60,"code":"111111,444444","newCode":"444444"}}""", false)]
    public void A_raffle_code_video_whose_reply_is_unreadable_or_lost_says_so(string? reply, bool unreadable)
    {
        using var w = new RaffleWorld();
        w.Reply("1", "111111", restTime: 600);
        var p = w.Open();
        string unit = GameServices.Config.RewardedUnitId;
        w.Ads.RaiseVideoLoaded(unit);
        w.Host.Step();
        w.Server.Reply("treasure/code", reply ?? "{}", reply == null ? 500 : 200);
        p._getCodeBtn!.Click();
        w.Ads.RaiseReward(unit);
        w.Settle();

        Assert.Equal(unreadable ? HttpHander.RewardNotConfirmedTip : null, Tip(w.Host));
        // The new-code sheet and the tip exclude each other: a readable reply opens the sheet, an
        // unreadable one shows the tip.
        Assert.Equal(!unreadable, p._winPanel!.ActiveSelf);
    }

    [Fact]
    public void A_raffle_code_the_server_granted_behind_an_unreadable_reply_shows_when_the_raffle_loads_again()
    {
        using var w = new RaffleWorld();
        w.Reply("1", "111111", restTime: 600);
        var p = w.Open();
        Assert.Equal("1/6", p._myCodeProgress!.Value);
        string unit = GameServices.Config.RewardedUnitId;
        w.Ads.RaiseVideoLoaded(unit);
        w.Host.Step();
        // The server hands out the code, but the reply to the video is spoilt; the next load is whole.
        byte[] load = System.Text.Encoding.UTF8.GetBytes(
            """{"code":200,"data":{"historys":[],"type":"1","restTime":600,"code":"111111,444444"}}""");
        // Type 1 is the load and gets the whole state; the video's own request gets the spoilt
        // reply.
        w.Server.Reply("treasure/code", r => r.Form.Single(f => f.Key == "type").Value == "1"
            ? (200, load)
            : (200, System.Text.Encoding.UTF8.GetBytes(NotJson)));
        p._getCodeBtn!.Click();
        w.Ads.RaiseReward(unit);
        w.Settle();

        Assert.Equal(HttpHander.RewardNotConfirmedTip, Tip(w.Host));
        // The panel started at 1/6. The count of 2/6 and the second slot can come only from the
        // reload, since the video's reply held no code.
        Assert.Equal("2/6", p._myCodeProgress.Value);
        Assert.Equal("444444", p._myRaffleCodeTxts[1]!.Value);
    }
}

/*
 * Exercises the raffle screen from opening to the next round: codes and countdown, the video that
 * earns a code, refused and late replies, the history sheet and the prize wall excerpt.
 * RaffleWorld supplies the scene, the scripted server and the hand-driven ads. A test scripts the
 * reply before the action that asks for it, then settles so the transfer finishes before the panel
 * is read. The time left is not fixed, because frames run while a reply is on its way, so times
 * are checked by range or prefix.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Server;
using Xunit;

namespace TidalCatch.Game.Tests.Raffle;

/// <summary>The raffle screen end to end: real HTTP to a loopback game server, ads by hand.</summary>
public sealed class RaffleDrawTests : IDisposable
{
    private readonly RaffleWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Two rounds, newest first. The first is won by the second of its two codes, the other is
    /// lost, so both row layouts are covered.
    /// </summary>
    private const string WonFirst =
        "[{\"issue\":\"20260503\",\"win\":true,\"winCode\":\"222222\",\"myCode\":\"111111,222222\"},"
        + "{\"issue\":\"20260502\",\"win\":false,\"winCode\":\"999999\",\"myCode\":\"333333\"}]";

    private static string[] Texts(Text?[] texts) => texts.Select(t => t!.Value).ToArray();

    [Fact]
    public void Opening_loads_the_round_and_shows_codes_countdown_and_the_latest_result()
    {
        _w.Reply("1", "111111,222222,333333", restTime: 3725, historys: WonFirst);
        var p = _w.Open();

        var form = Assert.Single(_w.RaffleForms);
        Assert.Equal([("account", "acc-42"), ("type", "1")], form);
        Assert.Equal("acc-42", p._accountId!.Value);
        Assert.Equal(["111111", "222222", "333333", RaffleDrawPanel.Inactive, RaffleDrawPanel.Inactive, RaffleDrawPanel.Inactive],
            Texts(p._myRaffleCodeTxts));
        Assert.Equal("Watch a video\nfor a code", RaffleDrawPanel.Inactive);
        Assert.Equal("3/6", p._myCodeProgress!.Value);
        Assert.True(p._getCodeBtn!.Interactable);
        Assert.True(p.isCutDown);
        // Frames ran while the reply came in: the text follows the time left.
        Assert.InRange(p.time, 3700f, 3725f);
        Assert.Equal(RaffleDrawPanel.CountdownText(p.time), p._cutDownTxt!.Value);
        // The range just checked runs from 01:01:40 to 01:02:05, and the prefix 01:0 fits all of
        // it.
        Assert.StartsWith("01:0", p._cutDownTxt.Value);

        Assert.True(p._historyOn!.ActiveSelf);
        Assert.False(p._historyOff!.ActiveSelf);
        Assert.Equal("Round 20260503", p._totalRound!.Value);
        Assert.Equal("222222", p._winNumber!.Value);
        // The player had two codes in that round; the four slots left over are blanked rather than
        // keeping their layout text.
        Assert.Equal(["111111", "222222", "", "", "", ""], Texts(p._myCodeTxts));
        Assert.False(p._failed!.ActiveSelf);
        Assert.False(UIManager.FindUI<WaitingPanel>() != null);
    }

    /// <summary>
    /// Replies can finish in another order than their requests. The older state must not overwrite
    /// the newer one, or a code already shown would vanish.
    /// </summary>
    [Fact]
    public void A_slow_state_reply_overtaken_by_a_newer_one_leaves_the_newer_codes_on_screen()
    {
        // Without this the blocked first handler would hold up the second request, and the
        // overtaking could not happen.
        _w.Server.Concurrent = true;
        using var gate = new ManualResetEventSlim(false);
        static byte[] State(string codes) => System.Text.Encoding.UTF8.GetBytes(
            "{\"code\":200,\"data\":{\"historys\":[],\"type\":\"1\",\"restTime\":3600,\"code\":\"" + codes + "\"}}");
        int calls = 0;
        _w.Server.Reply("treasure/code", _ =>
        {
            if (Interlocked.Increment(ref calls) == 1) { gate.Wait(TimeSpan.FromSeconds(30)); return (200, State("111111")); }
            return (200, State("111111,222222"));
        });
        var made = UIManager.Show("RaffleDrawPanel", 5)!;
        // The slow one must be the first to reach the server, however busy the machine.
        TrackingTransport.StepUntil(_w.Host, () => Volatile.Read(ref calls) == 1);
        _w.Host.StepSeconds(10.5f);
        // Closing and opening again is what sends the second request; the first is still held at
        // the gate.
        made.GetComponent<RaffleDrawPanel>()!._closeBtn!.Click();
        _w.Host.Step();
        var p = UIManager.Show("RaffleDrawPanel", 5)!.GetComponent<RaffleDrawPanel>()!;
        // The newer state has to be on screen before the gate opens, so that the old reply truly
        // comes last.
        TrackingTransport.StepUntil(_w.Host, () => p._myCodeProgress!.Value == "2/6");

        gate.Set();
        _w.Settle();
        _w.Host.Step(3);
        Assert.Equal("2/6", p._myCodeProgress!.Value);
        Assert.Equal(["111111", "222222"], Texts(p._myRaffleCodeTxts).Take(2));
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 reads 59 seconds, and time below zero reads as zero.
    /// For 3725 the parts are 3600, 120 and 5 seconds, hence 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(0f, "00:00:00")]
    [InlineData(-3f, "00:00:00")]
    [InlineData(36000f, "10:00:00")]
    public void The_countdown_reads_whole_hours_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, RaffleDrawPanel.CountdownText(seconds));

    [Fact]
    public void Six_codes_fill_the_slots_and_disable_the_get_code_button()
    {
        _w.Reply("1", "1,2,3,4,5,6");
        var p = _w.Open();
        Assert.Equal("6/6", p._myCodeProgress!.Value);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Texts(p._myRaffleCodeTxts));
        // Six is the limit for a round, so the button is switched off and also greyed, since the
        // two are separate states.
        Assert.False(p._getCodeBtn!.Interactable);
        Assert.True(p._getCodeBtn.GetComponent<Image>()!.Gray);
        Assert.True(p._historyOff!.ActiveSelf);
        Assert.False(p._historyOn!.ActiveSelf);
    }

    [Fact]
    public void A_video_watched_to_the_end_asks_for_a_code_and_the_new_code_sheet_shows_it()
    {
        _w.Reply("1", "111111", restTime: 600);
        var p = _w.Open();
        string unit = GameServices.Config.RewardedUnitId;
        Assert.True(p._getCodeNoAdBtn!.ActiveSelf); // no video ready yet
        _w.Ads.RaiseVideoLoaded(unit);
        _w.Host.Step();
        Assert.False(p._getCodeNoAdBtn.ActiveSelf);

        _w.Reply("2", "111111,444444", restTime: 590, newCode: "444444");
        p._getCodeBtn!.Click();
        Assert.Contains("showVideo:" + unit, _w.Ads.Calls);
        Assert.Contains(_w.Game.Analytics.Events, e => e.Name == "ad_click" && e.Parameters["id"] == "21");
        // The network may report the close before the reward. Closing by itself must not ask for a
        // code, and it must not lose the reward that follows.
        _w.Ads.RaiseVideoClosed(unit);
        _w.Settle();
        Assert.Single(_w.RaffleForms); // closed before the reward: nothing asked

        _w.Ads.RaiseReward(unit);
        _w.Settle();
        // The manual ad network signs nothing: the token field goes out empty.
        Assert.Equal([("account", "acc-42"), ("type", "2"), ("rewardToken", "")], _w.RaffleForms[^1]);
        Assert.True(p._winPanel!.ActiveSelf);
        Assert.Equal("444444", p._winCode!.Value);
        // 590 seconds is 00:09:50, so the prefix holds as long as no more than 50 seconds pass
        // while the reply is handled.
        Assert.StartsWith("The winning code is drawn in 00:09:", p._winCutDown!.Value);
        Assert.Matches(@"in \d\d:\d\d:\d\d$", p._winCutDown.Value);
        Assert.Equal(RaffleDrawPanel.Inactive, p._myRaffleCodeTxts[1]!.Value); // refreshed when the sheet closes

        p._goRaffleBtn!.Click();
        Assert.False(p._winPanel.ActiveSelf);
        Assert.Equal("444444", p._myRaffleCodeTxts[1]!.Value);
        Assert.Equal("2/6", p._myCodeProgress!.Value);
    }

    [Fact]
    public void A_refused_request_disables_the_get_code_button_until_the_panel_is_opened_again()
    {
        // The refusal is carried by the code field in the body, which the game reads apart from
        // the HTTP status.
        _w.Server.Reply("treasure/code", "{\"code\":500,\"data\":{}}");
        var p = _w.Open();
        Assert.False(p._getCodeBtn!.Interactable);
        Assert.True(p._getCodeBtn.GetComponent<Image>()!.Gray);

        // A later state reply of this panel does not open it again.
        _w.Reply("1", "1");
        // Sends a state request straight from the handler, as the panel offers no button for it.
        // The reply updates the codes but leaves the refusal in force.
        HttpHander.RequestRaffle(1);
        _w.Settle();
        Assert.Equal("1/6", p._myCodeProgress!.Value);
        Assert.False(p._getCodeBtn.Interactable);

        p._closeBtn!.Click();
        _w.Host.Step();
        var again = _w.Open();
        // Show builds a new panel after the close, and the refusal was held by the old one, so the
        // button works again.
        Assert.NotSame(p, again);
        Assert.True(again._getCodeBtn!.Interactable);
        Assert.False(again._getCodeBtn.GetComponent<Image>()!.Gray);
    }

    /// <summary>
    /// The panel itself must ask for the new round when time runs out, without a click from the
    /// player.
    /// </summary>
    [Fact]
    public void When_the_countdown_ends_the_panel_loads_the_next_round_with_the_draw_just_made()
    {
        _w.Reply("1", "1,2,3,4,5,6", restTime: 8);
        var p = _w.Open();
        Assert.False(p._getCodeBtn!.Interactable);
        // Replaced after the opening load and before the 8 seconds are over, so the panel's own
        // reload is the request that gets it.
        _w.Reply("1", "", restTime: 3600, historys: "[{\"issue\":\"7\",\"win\":false,\"winCode\":\"5\",\"myCode\":\"1,2,3,4,6,7\"}]");
        Assert.True(_w.Host.StepUntil(() => !p.isCutDown, 60 * 10));
        // Read before settling, because the next reply starts the countdown again from 3600.
        Assert.Equal("00:00:00", p._cutDownTxt!.Value);
        _w.Settle();

        Assert.Equal(2, _w.RaffleForms.Length);
        Assert.True(p.isCutDown);
        Assert.Equal("0/6", p._myCodeProgress!.Value);
        Assert.Equal("Round 7", p._totalRound!.Value);
        // The latest round in the new history is a loss, so the failed mark appears.
        Assert.True(p._failed!.ActiveSelf);
        Assert.True(p._getCodeBtn.Interactable); // a new round takes codes again
    }

    /// <summary>
    /// With no reply there is no time left to count. The account id is known locally and shows
    /// anyway, while the fields filled from the reply stay blank.
    /// </summary>
    [Fact]
    public void A_transport_failure_leaves_the_layout_and_the_account_id_and_runs_no_countdown()
    {
        GameServices.Config.ServerBaseUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/"; // nothing listens there
        var p = _w.Open();
        Assert.Equal("acc-42", p._accountId!.Value);
        Assert.False(p.isCutDown);
        Assert.Equal("", p._cutDownTxt!.Value);
        Assert.Equal("", p._myCodeProgress!.Value);
        // A further second of frames shows that the idle countdown is not taken for a finished
        // one, which would send another load.
        _w.Host.StepSeconds(1);
        Assert.Single(_w.Transport.Urls);
    }

    /// <summary>
    /// Rows are built when the sheet opens. Opening it twice must still give two rows for two
    /// rounds, not four.
    /// </summary>
    [Fact]
    public void The_history_sheet_lists_every_round_once_however_often_it_is_opened()
    {
        _w.Reply("1", "1", historys: WonFirst);
        var p = _w.Open();
        p._moreHistoryBtn!.Click();
        Assert.True(p._historyPanel!.ActiveSelf);
        p._historyCloseBtn!.Click();
        p._moreHistoryBtn.Click();
        _w.Host.Step();

        Assert.Equal(2, p._historyParent!.ChildCount);
        // Each row keeps its round under a child named on, and the paths below are relative to it.
        var rows = p._historyParent.Children.Select(c => c.Find("on")!).ToList();
        string Row(int r, string path) => rows[r].FindPath(path)!.GetComponent<Text>()!.Value;
        Assert.Equal("Round 20260503", Row(0, "total"));
        Assert.Equal("222222", Row(0, "winNumber"));
        Assert.Equal(["111111", "222222", "", "", "", ""], Enumerable.Range(1, 6).Select(i => Row(0, "myNumberGroup/Text" + i)));
        Assert.False(rows[0].Find("failed")!.ActiveSelf);
        Assert.Equal("Round 20260502", Row(1, "total"));
        Assert.Equal("333333", Row(1, "myNumberGroup/Text1"));
        Assert.True(rows[1].Find("failed")!.ActiveSelf);
    }

    /// <summary>
    /// 47 characters plus three dots make 50, so a cut post is never longer than the shortest one
    /// that gets cut. A post of 49 is shown whole.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void The_winner_post_is_cut_to_47_characters_from_50_on(int length, bool cut)
    {
        // The closing z marks the end of the text: it survives when the post is shown whole and
        // disappears when it is cut.
        string content = new string('a', length - 1) + "z";
        // Set before the panel opens, which is when the post is read. One image address means that
        // one picture slot is shown and the next stays hidden, though the address is not one to
        // fetch.
        GameData.Instance.FreeRaffleWall = [new PrizwCenter { UserID = "u9", Time = "2026-05-01", Content = content, imgSrc = ["ftp://x/not-fetched.png"] }];
        _w.Reply("1", "1");
        var p = _w.Open();
        Assert.Equal(cut ? new string('a', 47) + "..." : content, p._prizwWallContent!.Value);
        Assert.Equal("Player ID: u9", p._prizwWallId!.Value);
        Assert.Equal("2026-05-01", p._prizwWallTime!.Value);
        Assert.True(p._prizeImags[0]!.Object.ActiveSelf);
        Assert.False(p._prizeImags[1]!.Object.ActiveSelf);
    }

    [Fact]
    public void The_more_button_opens_the_prize_walls_raffle_page_when_it_exists()
    {
        _w.Reply("1", "1");
        var p = _w.Open();
        object?[]? got = null;
        // Registers a bare panel under the name the button looks for, with a probe on it that
        // passes the arguments it is opened with back to the test.
        _w.Game.Scene.Assets.Templates.Register("UI/PrizeWallPanel", parent =>
        {
            var o = new SceneObject("PrizeWallPanel", parent);
            o.AddComponent<ArgsProbe>().Seen = args => got = args;
            return o;
        });
        p._moreFreeRaffleBtn!.Click();
        // The 3 is the page argument the button hands to the wall, and the panel is expected on
        // layer 6, above the raffle's own 5.
        Assert.Equal([3], got!);
        Assert.NotNull(UIManager.FindLayer(6)!.Find("PrizeWallPanel"));
    }

    /// <summary>
    /// Being an IPanel is what gets Init called with the arguments of Show. Seen has to be set
    /// while the template is built, since Init does nothing without it.
    /// </summary>
    private sealed class ArgsProbe : Component, IPanel
    {
        public Action<object?[]>? Seen;
        public void Init(object?[] args) => Seen?.Invoke(args);
    }
}

/*
 * Drives the prize center against a scripted test server and checks what is shown, requested,
 * stored, reported and paid. Opening the panel already sends a load, so a test sets its reply
 * first and swaps in the next reply only after opening. Time moves only when the host is stepped
 * or settled. Tests about late or overtaken replies hold the server's handler on a gate, step past
 * the waiting overlay, act, and then open the gate. Chips, gold and waiting exchanges live outside
 * the panel, which is why some checks read GameData after the panel has closed.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Server;
using Xunit;

namespace TidalCatch.Game.Tests.PrizeCenter;

public sealed class PrizePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so replies, settings and
    /// analytics do not carry over between cases.
    /// </summary>
    private readonly PrizeWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Inactive rows are left out, so index 0 is the first row on screen, not the first child. The
    /// list is a snapshot; call again after a reply that may change the rows.
    /// </summary>
    private static List<SceneObject> ShownRows(PrizePanel p) =>
        p._myprizeParent!.Children.Where(c => c.ActiveSelf).ToList();

    [Fact]
    public void Opening_loads_the_chips_and_bubbles_from_the_server()
    {
        var goldPic = _w.Art("Textures/prize/10", 64, 48);
        var tabletPic = _w.Art("Textures/prize/5");
        _w.ReplyPrize("1", [(10, "5"), (3, "60")], [5, 10, 5, 1]);
        var p = _w.OpenPrizeCenter();

        // A request is written as the two arguments of RequestMyPrize, so "1/0" is a load and
        // "4/0" an exchange.
        Assert.Equal(["1/0"], _w.PrizeRequests);
        Assert.Null(UIManager.FindUI<WaitingPanel>());
        var rows = ShownRows(p);
        Assert.Equal(2, rows.Count);
        // The fill is owned chips over needed chips: 5 of 10 gives 0.5, and the 60 of 60 below
        // gives 1.
        Assert.Equal(0.5f, rows[0].FindPath("silder/fill")!.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("5/10", PrizeWorld.Text(rows[0], "fillText"));
        Assert.Equal("Gold Sack", PrizeWorld.Text(rows[0], "name"));
        Assert.Same(goldPic, rows[0].Find("icon")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(1f, rows[1].FindPath("silder/fill")!.GetComponent<Image>()!.FillAmount);
        Assert.Equal("60/60", PrizeWorld.Text(rows[1], "fillText"));

        // Four bubbles on offer: the first four show their prize, the last two stay hidden.
        Assert.Equal([true, true, true, true, false, false], p._puzzles.Select(b => b!.ActiveSelf));
        Assert.Same(tabletPic, p._puzzles[0]!.FindPath("kongzhi/icon")!.GetComponent<Image>()!.Sprite);
        Assert.Same(goldPic, p._puzzles[1]!.FindPath("kongzhi/icon")!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Three ways to fail: an error status around a valid body, status 200 with an error code
    /// inside the body, and a body that does not parse. The first two carry a prize, so ignoring
    /// either code would make a row appear.
    /// </summary>
    [Theory]
    [InlineData(500, """{"code":200,"data":{"havePrize":[{"prizeType":3,"prizeNum":"1"}],"bubblesPosition":[],"type":"1"}}""")]
    [InlineData(200, """{"code":"500","data":{"havePrize":[{"prizeType":3,"prizeNum":"1"}],"bubblesPosition":[{"prizeType":3,"positionType":1}],"type":"1"}}""")]
    [InlineData(200, "not json")]
    public void A_failed_load_leaves_the_layout_empty(int status, string body)
    {
        _w.Server.Reply("prize/loadOrBet", body, status);
        var p = _w.OpenPrizeCenter();

        Assert.Empty(ShownRows(p));
        Assert.All(p._puzzles, b => Assert.False(b!.ActiveSelf));
        Assert.False(p._prizeWall!.ActiveSelf);
        Assert.False(p._finishPanel!.ActiveSelf);
        Assert.Null(UIManager.FindUI<WaitingPanel>());
    }

    [Fact]
    public void A_row_short_of_chips_offers_a_greyed_exchange_that_does_nothing()
    {
        // One chip short of the 60 this prize needs, the closest count that must still be refused.
        _w.ReplyPrize("1", [(3, "59")], []);
        var p = _w.OpenPrizeCenter();
        ShownRows(p)[0].GetComponent<Button>()!.Click();

        Assert.True(p._exchangePanel!.ActiveSelf);
        Assert.Equal("Not enough chips yet", p._tips!.Value);
        Assert.Equal("Game Console * 1", p._exchangeDes!.Value);
        Assert.False(p._exchangeBtn!.Interactable);
        Assert.True(p._exchangeBtn.GetComponent<Image>()!.Material?.Gray);
        Assert.True(p._exchangeBtn.Object.Find("txt")!.GetComponent<Text>()!.Material?.Gray);

        // Calls the handler directly because the greyed button takes no click. The handler has to
        // check the chips itself: it closes the sheet but shows no success and stores nothing.
        p.ClickExchange();
        Assert.False(p._exchangePanel.ActiveSelf);
        Assert.False(p._exchangeSuccese!.ActiveSelf);
        Assert.Equal("", _w.Settings.GetString(GameDataKeys.EXCHANGED_PRIZE, ""));
    }

    [Fact]
    public void Exchanging_a_physical_prize_hides_its_row_for_good_without_asking_the_server()
    {
        // Id 13 ends in the same "3|" that marks prize 3, so a plain substring search would hide
        // prize 3 before it was exchanged.
        _w.Settings.SetString(GameDataKeys.EXCHANGED_PRIZE, "13|");
        _w.ReplyPrize("1", [(3, "60"), (4, "2")], []);
        var p = _w.OpenPrizeCenter();
        var row = ShownRows(p)[0];
        row.GetComponent<Button>()!.Click();
        Assert.Equal("", p._tips!.Value);
        Assert.True(p._exchangeBtn!.Interactable);
        Assert.Null(p._exchangeBtn.GetComponent<Image>()!.Material);

        p._exchangeBtn.Click();
        Assert.True(p._exchangeSuccese!.ActiveSelf);
        Assert.False(p._exchangePanel!.ActiveSelf);
        Assert.Equal("13|3|", _w.Settings.GetString(GameDataKeys.EXCHANGED_PRIZE, ""));
        _w.Settle();
        // Still just the opening load: a physical exchange is recorded on the device alone, by
        // adding "3|" to the stored list.
        Assert.Equal(["1/0"], _w.PrizeRequests);

        // The next time the center opens, prize 3 is gone and prize 4 stays.
        UIManager.ClosePanel<PrizePanel>();
        _w.Host.Step();
        // The server reply is unchanged and still reports 60 chips for prize 3, so only the stored
        // list can be hiding the row.
        p = _w.OpenPrizeCenter();
        var rows = ShownRows(p);
        Assert.Equal(["Smart Watch"], rows.Select(r => PrizeWorld.Text(r, "name")));
    }

    /// <summary>
    /// Ids match between separators, not as substrings: "13|" does not contain 3 and "10|" does not
    /// contain 1. A last id without its closing bar, as in "3", still counts.
    /// </summary>
    [Theory]
    [InlineData("3|", 3, true)]
    [InlineData("1|3|7|", 3, true)]
    [InlineData("13|", 3, false)]
    [InlineData("3", 3, true)]
    [InlineData("", 3, false)]
    [InlineData("10|", 1, false)]
    public void The_exchanged_list_matches_whole_ids(string stored, int id, bool expected) =>
        Assert.Equal(expected, PrizePanel.IsExchanged(stored, id));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gold_prize_pays_only_once_the_server_took_the_chips(bool serverAgrees)
    {
        _w.ReplyPrize("1", [(10, "10")], []);
        var p = _w.OpenPrizeCenter();
        int gold = GameData.Instance.GetGold();
        ShownRows(p)[0].GetComponent<Button>()!.Click();
        // Swapped in after opening, so the opening load still gets its 10 chips and only the
        // exchange meets this answer.
        _w.Server.Reply("prize/loadOrBet", serverAgrees
            ? PrizeWorld.PrizeJson("4", [(10, "0")], [])
            : """{"code":"403"}""");
        p._exchangeBtn!.Click();
        Assert.False(p._exchangePanel!.ActiveSelf);
        _w.Settle();
        _w.Host.StepSeconds(4);

        Assert.Equal(["1/0", "4/0"], _w.PrizeRequests);
        // The success sheet belongs to physical prizes; the gold prize leaves it closed even when
        // the server agrees.
        Assert.False(p._exchangeSuccese!.ActiveSelf);
        Assert.Equal(serverAgrees ? gold + PrizePanel.GoldPrizeAmount : gold, GameData.Instance.GetGold());
        Assert.Equal(serverAgrees, _w.Analytics.Any(e => e.Name == "prize_collect" && e.Parameters["collect_ID"] == "10"));
        // On a refusal the row keeps its old 10 chips, so the exchange can be tried again.
        Assert.Equal(serverAgrees ? "0/10" : "10/10", PrizeWorld.Text(ShownRows(p)[0], "fillText"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gold_prize_is_paid_once_when_a_slow_reply_comes_after_the_center_closed(bool serverAgrees)
    {
        _w.ReplyPrize("1", [(10, "10")], []);
        var p = _w.OpenPrizeCenter();
        int gold = GameData.Instance.GetGold();
        using var gate = new ManualResetEventSlim(false);
        byte[] body = System.Text.Encoding.UTF8.GetBytes(serverAgrees
            ? PrizeWorld.PrizeJson("4", [(10, "0")], [])
            : """{"code":"403"}""");
        // Holds the reply on the server's side until the gate opens; the 30 second limit keeps a
        // failed test from blocking the handler for good.
        _w.Server.Reply("prize/loadOrBet", _ => { gate.Wait(TimeSpan.FromSeconds(30)); return (200, body); });
        ShownRows(p)[0].GetComponent<Button>()!.Click();
        p._exchangeBtn!.Click();

        // The waiting overlay gives up, the player closes the center, then the reply arrives.
        _w.Host.StepSeconds(10.5f);
        Assert.Null(UIManager.FindUI<WaitingPanel>());
        p._closeBtn!.Click();
        _w.Host.Step();
        // The panel must really be gone before the gate opens, so that the payment below cannot
        // depend on a living panel.
        Assert.False(p.IsAlive);
        gate.Set();
        _w.Settle();
        _w.Host.StepSeconds(4);

        Assert.Equal(serverAgrees ? gold + PrizePanel.GoldPrizeAmount : gold, GameData.Instance.GetGold());
        Assert.Equal(serverAgrees ? 1 : 0, _w.Analytics.Count(e => e.Name == "prize_collect"));

        // A later successful exchange reply: after a paid one nothing more; after a refused one
        // the exchange that was still waiting is paid, once.
        _w.ReplyPrize("4", [(10, "0")], []);
        HttpHander.RequestMyPrize(4, 0);
        _w.Settle();
        _w.Host.StepSeconds(4);
        // Both cases end at one payment: the agreed exchange was paid by the first reply and
        // leaves nothing waiting, the refused one is paid by this reply.
        Assert.Equal(gold + PrizePanel.GoldPrizeAmount, GameData.Instance.GetGold());
    }

    [Fact]
    public void A_slow_load_overtaken_by_a_newer_reply_leaves_the_newer_chips_on_screen()
    {
        // The first load is slow; the overlay gives up, the player closes and reopens the center,
        // and that load comes back first with the chips of now.
        _w.Server.Concurrent = true;
        using var gate = new ManualResetEventSlim(false);
        byte[] older = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("1", [(5, "3")], [1, 2, 3]));
        byte[] newer = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("1", [(5, "8")], [4]));
        // The handler may run on several server threads at once, hence the interlocked count. Call
        // 1 waits and returns the older chips; later calls return the newer ones straight away.
        int calls = 0;
        _w.Server.Reply("prize/loadOrBet", _ =>
        {
            if (Interlocked.Increment(ref calls) == 1) { gate.Wait(TimeSpan.FromSeconds(30)); return (200, older); }
            return (200, newer);
        });
        var first = UIManager.Show<PrizePanel>(5)!;
        // The slow one must be the first to reach the server, however busy the machine.
        TrackingTransport.StepUntil(_w.Host, () => Volatile.Read(ref calls) == 1);
        _w.Host.StepSeconds(10.5f);
        first._closeBtn!.Click();
        _w.Host.Step();
        var p = UIManager.Show<PrizePanel>(5)!;
        // Waits for the newer reply alone, since the older one is still held by the gate.
        TrackingTransport.StepUntil(_w.Host, () => ShownRows(p).Count == 1);
        Assert.Equal("8/55", PrizeWorld.Text(ShownRows(p)[0], "fillText"));

        gate.Set();
        _w.Settle();
        _w.Host.Step(3);
        Assert.Equal("8/55", PrizeWorld.Text(ShownRows(p)[0], "fillText"));
        // The bubbles follow the same rule as the chips: the older reply's 1, 2 and 3 must not
        // replace the newer 4.
        Assert.Equal([4], GameData.Instance.MyPrizeData._puzzleList!.Select(b => b.Id));

        // The next reply is newer again and is shown.
        _w.ReplyPrize("1", [(5, "9")], []);
        HttpHander.RequestMyPrize(1, 0);
        _w.Settle();
        Assert.Equal("9/55", PrizeWorld.Text(ShownRows(p)[0], "fillText"));
    }

    [Fact]
    public void A_bubble_won_in_a_reply_overtaken_by_a_newer_one_is_still_shown()
    {
        _w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = _w.OpenPrizeCenter();
        _w.Server.Concurrent = true;
        using var gate = new ManualResetEventSlim(false);
        byte[] bubble = System.Text.Encoding.UTF8.GetBytes(
            PrizeWorld.PrizeJson("2", [(5, "4")], [1, 2], new { bubblesWinPrizeType = 5, bubblesWinPrizeNum = "3", wheelPosition = 1 }));
        byte[] load = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("1", [(5, "6")], [2]));
        _w.Server.Reply("prize/loadOrBet", r =>
        {
            // Only the bubble request is held, so the load sent after it comes back first and
            // makes this reply the overtaken one.
            if (r.Form.Single(f => f.Key == "type").Value == "2") { gate.Wait(TimeSpan.FromSeconds(30)); return (200, bubble); }
            return (200, load);
        });
        _w.LoadVideo();
        p._puzzlesAdBtns[1]!.Click();
        _w.GrantVideo();
        // Gives the bubble's request time to go out before the load; in the other order it would
        // not be overtaken.
        _w.Host.StepSeconds(0.2f);
        HttpHander.RequestMyPrize(1, 0); // a later load overtakes the bubble's reply
        TrackingTransport.StepUntil(_w.Host, () => _w.Replies.Count >= 2);
        gate.Set();
        _w.Settle();
        _w.Host.Step(2);

        // An overtaken reply is only partly dropped. Its win is still announced, because no later
        // load would report it, while its chips and bubbles give way: the list below is the load's
        // [2], not the reply's [1, 2].
        Assert.True(p._finishPanel!.ActiveSelf);
        Assert.Equal("Tablet Chip x3", p._finishName!.Value);
        Assert.Equal([2], GameData.Instance.MyPrizeData._puzzleList!.Select(b => b.Id));
    }

    [Fact]
    public void Two_gold_exchanges_made_behind_a_slow_reply_are_both_paid()
    {
        // Chips for two; the waiting overlay gives up on the first request, so the row still
        // offers the exchange and the player takes it again before either reply is back.
        _w.ReplyPrize("1", [(10, "20")], []);
        var p = _w.OpenPrizeCenter();
        int gold = GameData.Instance.GetGold();
        using var gate = new ManualResetEventSlim(false);
        // Both requests get this same body with 0 chips left, so payment has to follow the number
        // of waiting exchanges rather than the change in chips between replies.
        byte[] body = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("4", [(10, "0")], []));
        _w.Server.Reply("prize/loadOrBet", _ => { gate.Wait(TimeSpan.FromSeconds(30)); return (200, body); });
        for (int k = 0; k < 2; k++)
        {
            ShownRows(p)[0].GetComponent<Button>()!.Click();
            p._exchangeBtn!.Click();
            _w.Host.StepSeconds(10.5f);
            Assert.Null(UIManager.FindUI<WaitingPanel>());
        }
        // The gate stays open once set, so this one call releases both requests.
        gate.Set();
        _w.Settle();
        _w.Host.StepSeconds(4);

        Assert.Equal(gold + 2 * PrizePanel.GoldPrizeAmount, GameData.Instance.GetGold());
        Assert.Equal(2, _w.Analytics.Count(e => e.Name == "prize_collect"));
    }

    [Fact]
    public void A_watched_video_opens_a_bubble_and_its_chips_show_until_the_sheet_closes()
    {
        _w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = _w.OpenPrizeCenter();
        // Scripted before the first video, so a request wrongly sent for the video closed early
        // would be answered and appear in the request list.
        _w.ReplyPrize("2", [(5, "4")], [1, 2], new { bubblesWinPrizeType = 5, bubblesWinPrizeNum = "3", wheelPosition = 7 });

        // A video closed early gives nothing.
        _w.LoadVideo();
        p._puzzlesAdBtns[1]!.Click();
        _w.Ads.RaiseVideoClosed(_w.Unit);
        _w.Settle();
        Assert.Equal(["1/0"], _w.PrizeRequests);

        _w.LoadVideo();
        p._puzzlesAdBtns[1]!.Click();
        _w.GrantVideo();
        _w.Settle();

        // The second number is the bubble's position counted from 1: the button at index 1 asks
        // for bubble 2.
        Assert.Equal(["1/0", "2/2"], _w.PrizeRequests);
        Assert.True(p._finishPanel!.ActiveSelf);
        Assert.Equal("Tablet Chip x3", p._finishName!.Value);
        Assert.Equal("Collect 55 chips to win this prize!", p._finishDes!.Value);
        Assert.Contains(_w.Analytics, e => e.Name == "Bubble_click" && e.Parameters["Bubble"] == "5");
        // Counted on the press, not on the reward, so the video closed early is included.
        Assert.Equal(2, _w.Analytics.Count(e => e.Name == "ad_click" && e.Parameters["id"] == "19"));
        // Still the rows and bubbles from before the bubble opened.
        Assert.Equal("1/55", PrizeWorld.Text(ShownRows(p)[0], "fillText"));
        Assert.True(p._puzzles[2]!.ActiveSelf);

        // Closing the sheet is what brings the reply on screen: the row goes from 1 to 4 chips,
        // and the third bubble disappears because the reply lists only two.
        p._finishBtn!.Click();
        Assert.False(p._finishPanel.ActiveSelf);
        Assert.Equal("4/55", PrizeWorld.Text(ShownRows(p)[0], "fillText"));
        Assert.False(p._puzzles[2]!.ActiveSelf);
    }

    [Fact]
    public void Escape_waits_out_the_overlay_then_closes_the_chips_sheet_before_the_center()
    {
        _w.ReplyPrize("1", [(5, "1")], [1, 5, 2]);
        var p = _w.OpenPrizeCenter();
        using var gate = new ManualResetEventSlim(false);
        byte[] body = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("2", [(5, "4")], [1, 2],
            new { bubblesWinPrizeType = 5, bubblesWinPrizeNum = "3", wheelPosition = 7 }));
        // Keeps the overlay up for the first Escape; without the gate the reply could remove it
        // before the key is pressed.
        _w.Server.Reply("prize/loadOrBet", _ => { gate.Wait(TimeSpan.FromSeconds(30)); return (200, body); });
        _w.LoadVideo();
        p._puzzlesAdBtns[1]!.Click();
        _w.GrantVideo();
        _w.Host.Step();
        Assert.NotNull(UIManager.FindUI<WaitingPanel>());

        _w.Host.PressKey(Key.Escape); // the overlay has no close: nothing beneath it is reached
        _w.Host.Step();
        Assert.True(p.IsAlive);
        gate.Set();
        _w.Settle();
        Assert.True(p._finishPanel!.ActiveSelf);

        _w.Host.PressKey(Key.Escape);
        _w.Host.Step();
        Assert.False(p._finishPanel.ActiveSelf);
        Assert.True(p.IsAlive);
        // Escape closes the sheet with the same effect as its button: the chips held back until
        // now are shown.
        Assert.Equal("4/55", PrizeWorld.Text(ShownRows(p)[0], "fillText"));
        _w.Host.PressKey(Key.Escape);
        _w.Host.Step(2);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void A_bubble_without_an_entry_asks_for_no_video()
    {
        _w.ReplyPrize("1", [], [1, 2]);
        var p = _w.OpenPrizeCenter();
        _w.LoadVideo();
        // The argument counts from 0, so 2 is the third bubble, while the reply offers only two. A
        // video is loaded first, so its absence below cannot be blamed on none being ready.
        p.PuzzleAdBtnClick(2);
        Assert.DoesNotContain(_w.Ads.Calls, c => c.StartsWith("showVideo"));
        Assert.DoesNotContain(_w.Analytics, e => e.Name == "ad_click");
    }

    /// <summary>
    /// The slow steps are counted from slot 0, where the fast laps end. Cell 5 is index 4 and takes
    /// 4 steps, cell 8 takes 7; cell 1 is index 0 and takes a full lap of 8 instead of none.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(5, 4)]
    [InlineData(8, 7)]
    [InlineData(2, 1)]
    public void The_wheel_comes_to_rest_on_the_servers_slot(int cell, int slowSteps)
    {
        _w.ReplyPrize("1", [(2, "0")], []);
        var p = _w.OpenPrizeCenter();
        // The reply also names a bubble prize, 9, which the spin must ignore: the sheet has to
        // show wheel prize 2.
        _w.ReplyPrize("3", [(2, "2")], [], new { wheelWinPrizeType = 2, wheelWinPrizeNum = "2", wheelPosition = cell, bubblesWinPrizeType = 9 });
        double replyAt = -1;
        // Notes the scene time at which the reply is announced, because the spin is timed from
        // there and not from the press.
        EvtCenter.On(Evt.PrizePanelResponse, this, _ => replyAt = _w.Scene.Time.Time);
        _w.LoadVideo();
        p._drawBtn!.Click();
        _w.GrantVideo();
        _w.Settle();
        Assert.True(p.IsRotating);
        Assert.Contains(_w.Analytics, e => e.Name == "lucky_draw" && e.Parameters["draw"] == "2");
        Assert.Equal(["ad_click", "Prize_click", "lucky_draw"], _w.Analytics.Select(e => e.Name).Where(n => n != "guide_10"));

        // A second spin while the highlight runs starts no video.
        _w.LoadVideo();
        p._drawBtn.Click();
        Assert.Single(_w.Ads.Calls, c => c.StartsWith("showVideo"));

        Assert.True(_w.Host.StepUntil(() => p._finishPanel!.ActiveSelf, 1200));
        double took = _w.Scene.Time.Time - replyAt;
        // Fast laps take 0.1 s per slot, slow steps 0.2 s, and the sheet follows 1 s after the
        // stop. For cell 5 the part after the fast laps is 4 * 0.2 + 1.0 = 1.8 s.
        double expected = PrizePanel.FastLaps * 8 * 0.1 + slowSteps * 0.2 + 1.0;
        Assert.InRange(took, expected - 0.05, expected + 0.05);
        // The server counts slots from 1, the panel from 0.
        Assert.Equal(cell - 1, p.SelectedSlot);
        Assert.Equal(p._drawItems[cell - 1]!.Position, p._drawSelect!.Position);
        Assert.Equal("Wireless Earbuds Chip x2", p._finishName!.Value);
        Assert.False(p.IsRotating);
    }

    [Fact]
    public void The_latest_winner_post_is_shown_with_its_pictures()
    {
        _w.Server.Reply("pics/a.png", PrizeWorld.Png(30, 20));
        _w.Server.Reply("pics/b.png", PrizeWorld.Png(12, 18));
        // The wall shows the first entry of this list; it is not picked by date, as the second
        // entry has none.
        GameData.Instance.PrizeCenterWall =
        [
            new PrizwCenter
            {
                UserID = "8812", Time = "2026-05-01", Content = new string('x', 50),
                imgSrc = [_w.Server.BaseUrl + "pics/a.png", _w.Server.BaseUrl + "pics/b.png"],
            },
            new PrizwCenter { UserID = "1", Content = "older" },
        ];
        _w.ReplyPrize("1", [(1, "1")], []);
        var p = _w.OpenPrizeCenter();
        // The pictures are fetched from the server separately, so they need their own wait before
        // sprites are checked.
        _w.Settle();

        Assert.True(p._prizeWall!.ActiveSelf);
        Assert.Equal(new string('x', 47) + "...", p._prizwWallContent!.Value);
        Assert.Equal("Player ID: 8812", p._prizwWallId!.Value);
        Assert.Equal("2026-05-01", p._prizwWallTime!.Value);
        Assert.Equal([true, true, false], p._prizeImags.Select(i => i!.Object.ActiveSelf));
        // The two pictures differ in size, which proves that each one landed in its own slot and
        // not just that something loaded.
        Assert.Equal(new Vector2(30, 20), p._prizeImags[0]!.Sprite!.NativeSize);
        Assert.Equal(new Vector2(12, 18), p._prizeImags[1]!.Sprite!.NativeSize);
    }

    /// <summary>
    /// The limit is on the result: 49 characters stay as they are, while 50 or more become 47 plus
    /// three dots, again 50 in all.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    [InlineData(120, true)]
    public void Long_posts_are_cut_to_47_characters(int length, bool cut)
    {
        string text = new('a', length);
        Assert.Equal(cut ? new string('a', 47) + "..." : text, PrizePanel.CutPost(text));
    }

    [Fact]
    public void Video_covers_show_exactly_while_no_video_is_ready()
    {
        // Fills all six bubbles, so that no cover is missing merely because its bubble is hidden.
        _w.ReplyPrize("1", [], [1, 2, 3, 4, 5, 6]);
        var p = _w.OpenPrizeCenter();
        // The covers are brought up to date as frames run, so a step is needed here and again
        // after the video loads.
        _w.Host.Step();
        Assert.All(p._puzzlesBtnsNoAd, c => Assert.True(c!.ActiveSelf));
        Assert.True(p._drawBtnNoAd!.ActiveSelf);
        // A press on a cover says what it waits for.
        var told = new List<string?>();
        _w.Scene.Input.BlockedPress += b => told.Add(b.BlockedHint);
        foreach (var cover in p._puzzlesBtnsNoAd.Append(p._drawBtnNoAd)) cover!.GetComponent<Button>()!.Press();
        // One hint for each bubble cover plus one for the wheel's.
        Assert.Equal(Enumerable.Repeat(TidalCatch.Game.UI.UiKit.VideoLoadingHint, PrizePanel.BubbleCount + 1), told);
        _w.LoadVideo();
        _w.Host.Step();
        Assert.All(p._puzzlesBtnsNoAd, c => Assert.False(c!.ActiveSelf));
        Assert.False(p._drawBtnNoAd.ActiveSelf);
    }

    [Fact]
    public void The_address_form_keeps_its_fields_on_the_device()
    {
        _w.ReplyPrize("1", [], []);
        var p = _w.OpenPrizeCenter();
        // Stored before the form opens, because opening is when the fields are filled. Fields
        // without a stored value, such as the first, come up empty.
        _w.Settings.SetString(GameDataKeys.AddressSaveKey(1), "555-0100");
        p._addressBtn!.Click();
        Assert.True(p._address!.ActiveSelf);
        Assert.Equal("", p._inputFiles[0]!.Value);
        Assert.Equal("555-0100", p._inputFiles[1]!.Value);

        p._inputFiles[0]!.Value = "Ada Lovelace";
        p._inputFiles[2]!.Value = "1 Harbour Road";
        p._addressSaveBtn!.Click();
        Assert.True(p._address.ActiveSelf);
        // Spelled out instead of built with AddressSaveKey: a changed key would lose addresses
        // already saved on a device, and this catches it.
        Assert.Equal("Ada Lovelace", _w.Settings.GetString("ADDRESS_SAVE_0", ""));
        Assert.Equal("555-0100", _w.Settings.GetString("ADDRESS_SAVE_1", ""));
        Assert.Equal("1 Harbour Road", _w.Settings.GetString("ADDRESS_SAVE_2", ""));
        p._addressCloseBtn!.Click();
        Assert.False(p._address.ActiveSelf);
        // Saving the address sends no prize request; the list still holds only the opening load.
        Assert.Equal(["1/0"], _w.PrizeRequests);
    }

    [Fact]
    public void Closing_the_center_introduces_the_bonus_icons_once_and_more_opens_the_prize_page()
    {
        _w.ReplyPrize("1", [], []);
        var p = _w.OpenPrizeCenter();
        p._moreBtn!.Click();
        var wall = UIManager.FindUI<PrizeWallPanel>();
        Assert.NotNull(wall);
        Assert.Equal(2, wall!.curPage);

        p._closeBtn!.Click();
        _w.Host.Step();
        Assert.False(p.IsAlive);
        // Closing marks icons 3 and 1 as introduced in the settings, yet guide_10 below is
        // reported once, not once per icon.
        Assert.Equal(1, _w.Settings.GetInt(GameDataKeys.IconOpenKey(3), 0));
        Assert.Equal(1, _w.Settings.GetInt(GameDataKeys.IconOpenKey(1), 0));
        Assert.Single(_w.Analytics, e => e.Name == "guide_10");
    }
}

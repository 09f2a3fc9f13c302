/*
 * Checks that prize-center wins are neither lost nor drawn over one another when replies are late,
 * arrive out of order or land while the wheel turns. Server handlers block on a gate that the test
 * opens, while the test thread steps frames and so decides what the game has seen when the reply
 * lands. Wins that cannot be shown yet wait in the panel and appear one at a time as the player
 * dismisses the sheet. If the center has closed, the win is counted and told in a tip instead.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Server;
using Xunit;

namespace TidalCatch.Game.Tests.PrizeCenter;

/// <summary>Spins and bubbles whose replies are slow: each win is shown, one after the other.</summary>
public sealed class SlowSpinTests : IDisposable
{
    private readonly PrizeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Two_spins_behind_a_slow_reply_are_each_shown_in_the_order_their_replies_came()
    {
        _w.ReplyPrize("1", [(4, "0"), (10, "0")], []);
        var p = _w.OpenPrizeCenter();
        // The second spin must be answered while the first handler is still blocked, which needs a
        // server that handles requests side by side.
        _w.Server.Concurrent = true;
        using var gate = new ManualResetEventSlim(false);
        byte[] gold = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("3", [(4, "0"), (10, "3")], [],
            new { wheelWinPrizeType = 10, wheelWinPrizeNum = "3", wheelPosition = 2 }));
        byte[] watch = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("3", [(4, "1"), (10, "3")], [],
            new { wheelWinPrizeType = 4, wheelWinPrizeNum = "1", wheelPosition = 5 }));
        int calls = 0;
        _w.Server.Reply("prize/loadOrBet", _ =>
        {
            // Handlers can run at the same time, so the count is taken atomically and the first
            // caller alone waits. The 30 second limit keeps a failed test from holding the handler
            // forever.
            if (Interlocked.Increment(ref calls) == 1) { gate.Wait(TimeSpan.FromSeconds(30)); return (200, gold); }
            return (200, watch);
        });

        // The first spin's reply is slow: the waiting overlay gives up and the player spins again.
        _w.LoadVideo();
        p._drawBtn!.Click();
        _w.GrantVideo();
        // The first spin must have reached the server before the second is made; otherwise the
        // second could take the slow reply.
        TrackingTransport.StepUntil(_w.Host, () => Volatile.Read(ref calls) == 1);
        _w.Host.StepSeconds(10.5f);
        Assert.Null(UIManager.FindUI<WaitingPanel>());
        Assert.False(p.IsRotating);
        _w.LoadVideo();
        p._drawBtn.Click();
        _w.GrantVideo();
        TrackingTransport.StepUntil(_w.Host, () => p.IsRotating);

        // The first reply lands while the second spin turns: it waits its turn.
        gate.Set();
        // Replies also holds the answer to the opening load, so spins are counted by their type,
        // 3.
        TrackingTransport.StepUntil(_w.Host, () => _w.Replies.Count(r => r[0] as string == "3") == 2);
        Assert.True(p.IsRotating);
        Assert.Equal(1, p.WinsWaiting);

        var shown = new List<string>();
        for (int k = 0; k < 2; k++)
        {
            // The limit of 1200 frames turns a win that never appears into a failed assertion
            // instead of an endless loop.
            Assert.True(_w.Host.StepUntil(() => p._finishPanel!.ActiveSelf, 1200));
            shown.Add(p._finishName!.Value);
            _w.Host.StepSeconds(2);
            Assert.True(p._finishPanel!.ActiveSelf); // a shown win waits for the player
            p._finishBtn!.Click();
            _w.Host.Step();
        }
        // The watch belongs to the second spin but its reply came first, so it is shown first. The
        // order is that of replies, not of clicks.
        Assert.Equal(["Smart Watch Chip x1", "Gold Sack Chip x3"], shown);
        Assert.False(p._finishPanel!.ActiveSelf);
        Assert.False(p.IsRotating);
        Assert.Equal(0, p.WinsWaiting);
        Assert.Equal(["1/0", "3/0", "3/0"], _w.PrizeRequests);
    }

    /// <summary>
    /// Text of the newest tip on layer 10, or null when the layer or a tip is missing.
    /// </summary>
    private string? Tip() =>
        UIManager.FindLayer(10)?.Children.Select(c => c.GetComponent<TipsPanel>()).LastOrDefault(t => t != null)?.txt?.Value;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spin_whose_reply_comes_after_the_center_closed_is_counted_and_told(bool stayOpen)
    {
        _w.ReplyPrize("1", [(4, "0"), (10, "0")], []);
        var p = _w.OpenPrizeCenter();
        _w.Server.Concurrent = true;
        using var gate = new ManualResetEventSlim(false);
        byte[] won = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("3", [(4, "0"), (10, "3")], [],
            new { wheelWinPrizeType = 10, wheelWinPrizeNum = "3", wheelPosition = 2 }));
        int calls = 0;
        _w.Server.Reply("prize/loadOrBet", _ =>
        {
            Interlocked.Increment(ref calls);
            gate.Wait(TimeSpan.FromSeconds(30));
            return (200, won);
        });
        _w.LoadVideo();
        p._drawBtn!.Click();
        _w.GrantVideo();
        TrackingTransport.StepUntil(_w.Host, () => Volatile.Read(ref calls) == 1);
        // With the center left open, the overlay is not waited out and the win goes to the panel's
        // sheet. Otherwise the panel is closed before the gate opens, so the reply finds no screen
        // to show it.
        if (!stayOpen)
        {
            _w.Host.StepSeconds(10.5f); // the waiting overlay gives up
            p._closeBtn!.Click();
            _w.Host.Step();
            Assert.False(PrizePanel.Showing);
        }

        gate.Set();
        TrackingTransport.StepUntil(_w.Host, () => _w.Replies.Count(r => r[0] as string == "3") == 1);
        _w.Host.Step();
        // The stored chip count follows the reply in both cases, whether or not a panel is there
        // to show it.
        Assert.Equal("3", GameData.Instance.MyPrizeData._prizeList!.Single(x => x.Id == 10).Count);
        if (stayOpen)
        {
            // The open center shows the win on its own sheet, with no message over it.
            Assert.True(_w.Host.StepUntil(() => p._finishPanel!.ActiveSelf, 1200));
            Assert.Null(Tip());
        }
        else Assert.Equal("Prize center: you won Gold Sack Chip x3", Tip());
    }

    [Fact]
    public void A_bubble_won_while_the_wheel_turns_is_shown_after_the_spin()
    {
        _w.ReplyPrize("1", [(5, "0"), (2, "0")], [5, 1]);
        var p = _w.OpenPrizeCenter();
        _w.ReplyPrize("3", [(2, "2")], [5, 1], new { wheelWinPrizeType = 2, wheelWinPrizeNum = "2", wheelPosition = 3 });
        _w.LoadVideo();
        p._drawBtn!.Click();
        _w.GrantVideo();
        _w.Settle();
        Assert.True(p.IsRotating);

        // Scripted after Settle, when the spin's reply is already in and the wheel is turning.
        // Setting it earlier would answer the spin with the bubble's reply.
        _w.ReplyPrize("2", [(2, "2"), (5, "3")], [1], new { bubblesWinPrizeType = 5, bubblesWinPrizeNum = "3" });
        _w.LoadVideo();
        p._puzzlesAdBtns[0]!.Click();
        _w.GrantVideo();
        _w.Settle();
        // The bubble's reply has arrived, yet the sheet stays shut until the wheel stops. The
        // spin's win then comes first, and dismissing it brings up the bubble's.
        Assert.False(p._finishPanel!.ActiveSelf);

        Assert.True(_w.Host.StepUntil(() => p._finishPanel.ActiveSelf, 1200));
        Assert.Equal("Wireless Earbuds Chip x2", p._finishName!.Value);
        p._finishBtn!.Click();
        _w.Host.Step();
        Assert.True(p._finishPanel.ActiveSelf);
        Assert.Equal("Tablet Chip x3", p._finishName.Value);
    }
}

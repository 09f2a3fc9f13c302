/*
 * Checks that a gold exchange survives a quit. The first test holds the server's reply behind a
 * gate, quits, rebuilds GameData and calls ResumeStored, which asks for a fresh load and pays or
 * drops the stored exchange by what that load says. The second lets the reply arrive normally and
 * checks that the stored record is gone. Both read the record under PRIZE_GOLD_EXCHANGE_WAITING
 * and compare gold with the amount noted before the click.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Server;
using Xunit;

namespace TidalCatch.Game.Tests.PrizeCenter;

/// <summary>A gold exchange whose reply is still on its way when the game quits.</summary>
public sealed class ExchangeInFlightTests : IDisposable
{
    private readonly PrizeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(true)]   // the server took the chips; its reply never reached the game
    [InlineData(false)]  // the exchange never reached the server
    public void An_exchange_in_flight_at_quit_is_settled_at_the_next_start_as_the_server_decided(bool serverTook)
    {
        _w.ReplyPrize("1", [(10, "10"), (5, "2")], []);
        var p = _w.OpenPrizeCenter();
        int gold = GameData.Instance.GetGold();
        // Lets the server answer the load sent after the restart while the exchange request is
        // still blocked on the gate.
        _w.Server.Concurrent = true;
        using var gate = new ManualResetEventSlim(false);
        byte[] exchanged = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("4", [(10, "0"), (5, "2")], []));
        // The chip count in this load decides the outcome: 10 down to 0 means the chips were taken
        // and gold is due, while 10 still at 10 means nothing is paid.
        byte[] load = System.Text.Encoding.UTF8.GetBytes(PrizeWorld.PrizeJson("1", [(10, serverTook ? "0" : "10"), (5, "2")], []));
        _w.Server.Reply("prize/loadOrBet", r =>
        {
            if (r.Form.Single(f => f.Key == "type").Value != "4") return (200, load);
            gate.Wait(TimeSpan.FromSeconds(30));
            return serverTook ? (200, exchanged) : (503, System.Text.Encoding.UTF8.GetBytes("{}"));
        });
        p._myprizeParent!.Children.First(c => c.ActiveSelf).GetComponent<Button>()!.Click();
        p._exchangeBtn!.Click();
        // Request 1 was the opening load and request 2 is the exchange; quitting sooner could
        // leave the exchange unsent.
        TrackingTransport.StepUntil(_w.Host, () => _w.PrizeRequests.Count == 2);
        _w.Host.StepSeconds(10.5f);

        // The game quits with the reply still out; the next start settles it.
        _w.F.App.RaiseQuitting();
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        PrizeGoldExchange.ResumeStored();
        TrackingTransport.StepUntil(_w.Host, () => _w.PrizeRequests.Count == 3);
        // Two type 1 replies are the opening load and the resumed one; the exchange reply is still
        // held, so it cannot be what settles the record.
        TrackingTransport.StepUntil(_w.Host, () => _w.Replies.Count(r => r[0] as string == "1") == 2);
        _w.Host.StepSeconds(4);
        int paid = serverTook ? PrizePanel.GoldPrizeAmount : 0;
        Assert.Equal(gold + paid, GameData.Instance.GetGold());
        Assert.Equal("", _w.Settings.GetString(GameDataKeys.PRIZE_GOLD_EXCHANGE_WAITING, ""));

        // However the old reply ends, nothing more is paid; a start with nothing stored asks nothing.
        gate.Set();
        _w.Settle();
        _w.Host.StepSeconds(4);
        Assert.Equal(gold + paid, GameData.Instance.GetGold());
        Assert.Equal(serverTook ? 1 : 0, _w.Analytics.Count(e => e.Name == "prize_collect"));
        int asked = _w.PrizeRequests.Count;
        PrizeGoldExchange.ResumeStored();
        _w.Settle();
        Assert.Equal(asked, _w.PrizeRequests.Count);
    }

    [Fact]
    public void An_exchange_answered_in_its_own_sitting_leaves_nothing_stored()
    {
        _w.ReplyPrize("1", [(10, "10")], []);
        var p = _w.OpenPrizeCenter();
        int gold = GameData.Instance.GetGold();
        _w.ReplyPrize("4", [(10, "0")], []);
        p._myprizeParent!.Children.First(c => c.ActiveSelf).GetComponent<Button>()!.Click();
        p._exchangeBtn!.Click();
        // The record is written on the click itself, before any reply is handled, so a quit at
        // this moment would still find it.
        Assert.Equal("1|10", _w.Settings.GetString(GameDataKeys.PRIZE_GOLD_EXCHANGE_WAITING, ""));
        _w.Settle();
        _w.Host.StepSeconds(4);
        Assert.Equal(gold + PrizePanel.GoldPrizeAmount, GameData.Instance.GetGold());
        Assert.Equal("", _w.Settings.GetString(GameDataKeys.PRIZE_GOLD_EXCHANGE_WAITING, ""));

        // A later start finds nothing to settle and pays nothing again.
        _w.F.App.RaiseQuitting();
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();
        // A load with 0 chips is the state that pays in the test above, so a leftover record would
        // show up here as a second payment.
        _w.ReplyPrize("1", [(10, "0")], []);
        UIManager.Show<PrizePanel>(5);
        _w.Settle();
        _w.Host.StepSeconds(4);
        Assert.Equal(gold + PrizePanel.GoldPrizeAmount, GameData.Instance.GetGold());
    }
}

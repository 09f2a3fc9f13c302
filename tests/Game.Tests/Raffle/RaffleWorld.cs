using System.Diagnostics;
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.Tests.Server;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Raffle;

/// <summary>
/// The started game scene with the raffle's templates, talking to a loopback game server through
/// the real HTTP transport; the ad network is driven by hand.
/// </summary>
internal sealed class RaffleWorld : IDisposable
{
    public RaffleWorld()
    {
        Game = new GameSceneFixture();
        RaffleTemplates.Register(Game.Scene.Assets.Templates);
        GameServices.Settings.SetString(GameDataKeys.USER_ACCOUNT, "acc-42");
        // Start-up runs with no server configured; its requests fail at once.
        Game.Host.StepSeconds(3);
        Server = new LoopbackServer();
        GameServices.Config.ServerBaseUrl = Server.BaseUrl;
        Transport = new TrackingTransport(new HttpClientTransport(TimeSpan.FromSeconds(10)));
        GameServices.Transport = Transport;
    }

    public GameSceneFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public LoopbackServer Server { get; }
    public TrackingTransport Transport { get; }
    public ManualAdNetwork Ads => (ManualAdNetwork)GameServices.AdNetwork;

    public List<(string Key, string Value)>[] RaffleForms =>
        Server.Received.Where(r => r.RawUrl == "/treasure/code").Select(r => r.Form).ToArray();

    /// <summary>The reply of "treasure/code" from now on.</summary>
    public void Reply(string type, string codes, int restTime = 3600, string historys = "[]", string newCode = "") =>
        Server.Reply("treasure/code",
            "{\"code\":200,\"data\":{\"historys\":" + historys + ",\"type\":\"" + type + "\",\"restTime\":" + restTime
            + ",\"code\":\"" + codes + "\"" + (newCode.Length > 0 ? ",\"newCode\":\"" + newCode + "\"" : "") + "}}");

    public RaffleDrawPanel Open()
    {
        var made = UIManager.Show("RaffleDrawPanel", 5);
        Settle();
        return made!.GetComponent<RaffleDrawPanel>()!;
    }

    /// <summary>Steps frames in real time until every transfer has ended and its sequence resumed.</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        Host.Step();
        while (Transport.Pending > 0)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("a request did not end");
            Thread.Sleep(1);
            Host.Step();
        }
        Host.Step(3);
    }

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
    }
}

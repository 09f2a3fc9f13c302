using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.Tests.Server;

namespace TidalCatch.Game.Tests.Raffle;

/// <summary>
/// The started game scene, talking to a loopback game server through
/// the real HTTP transport; the ad network is driven by hand.
/// </summary>
internal sealed class RaffleWorld : IDisposable
{
    public RaffleWorld()
    {
        Game = new GameSceneFixture();
        GameServices.Settings.SetString(GameDataKeys.USER_ACCOUNT, "acc-42");
        // Start-up runs with no server configured; its requests fail at once.
        Game.Host.StepSeconds(3);
        (Server, Transport) = TrackingTransport.ConnectLoopback();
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
    public void Settle() => Transport.StepUntilIdle(Host);

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
    }
}

using System.Text;
using System.Text.Json;
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.Tests.Server;

namespace TidalCatch.Game.Tests.PrizeCenter;

/// <summary>
/// The real game scene, started up, with the cash features on and a loopback game server put in
/// as the configured one. Videos are loaded and granted by hand.
/// </summary>
internal sealed class PrizeWorld : IDisposable
{
    public PrizeWorld()
    {
        F = new GameSceneFixture();
        F.Host.StepSeconds(3);
        (Server, Transport) = TrackingTransport.ConnectLoopback();
        GameData.Instance.ExchangeFlag = 1;
        EvtCenter.On(Evt.PrizePanelResponse, this, p => Replies.Add(p));
        EvtCenter.On(Evt.paypayBtn, this, _ => PaypayCount++);
        F.Analytics.Events.Clear();
    }

    public GameSceneFixture F { get; }
    public LoopbackServer Server { get; }
    public TrackingTransport Transport { get; }
    public List<object?[]> Replies { get; } = new();
    public int PaypayCount { get; private set; }
    public HeadlessHost Host => F.Host;
    public Scene Scene => F.Scene;
    public ISettingsStore Settings => F.Settings;
    public ManualAdNetwork Ads => (ManualAdNetwork)GameServices.AdNetwork;
    public string Unit => GameServices.Config.RewardedUnitId;

    /// <summary>The prize-center requests the server got, as "type/position".</summary>
    public List<string> PrizeRequests => Server.Received
        .Where(r => r.RawUrl == "/prize/loadOrBet")
        .Select(r => r.Form.Single(f => f.Key == "type").Value + "/" + r.Form.Single(f => f.Key == "position").Value)
        .ToList();

    public List<(string Name, Dictionary<string, string> Parameters)> Analytics => F.Analytics.Events;

    public void LoadVideo() => Ads.RaiseVideoLoaded(Unit);

    public void GrantVideo() => Ads.RaiseReward(Unit);

    /// <summary>Steps frames in real time until every transfer has ended and its sequence resumed.</summary>
    public void Settle() => Transport.StepUntilIdle(Host);

    /// <summary>Opens the prize center and lets its load request finish.</summary>
    public PrizePanel OpenPrizeCenter()
    {
        var panel = UIManager.Show<PrizePanel>(5)!;
        Settle();
        return panel;
    }

    /// <summary>Scripts "prize/loadOrBet" with a successful reply.</summary>
    public void ReplyPrize(string type, (int Id, string Num)[] have, int[] bubbles, object? win = null) =>
        Server.Reply("prize/loadOrBet", PrizeJson(type, have, bubbles, win));

    public static string PrizeJson(string type, (int Id, string Num)[] have, int[] bubbles, object? win = null)
    {
        var data = new Dictionary<string, object?>
        {
            ["havePrize"] = have.Select(h => new { prizeType = h.Id, prizeNum = h.Num }).ToArray(),
            ["bubblesPosition"] = bubbles.Select((b, i) => new { prizeType = b, positionType = i + 1 }).ToArray(),
            ["type"] = type,
        };
        if (win != null)
            foreach (var prop in win.GetType().GetProperties()) data[prop.Name] = prop.GetValue(win);
        return JsonSerializer.Serialize(new { code = 200, data });
    }

    /// <summary>A small picture, so a sprite can be told from another by its size.</summary>
    public static byte[] Png(int w, int h)
    {
        var img = new PixelImage(w, h);
        return PngCodec.Encode(img);
    }

    /// <summary>Registers a picture under a resource path, as the game's art does.</summary>
    public Sprite Art(string path, int w = 40, int h = 30) => Scene.Assets.Sprites.Register(path, new PixelImage(w, h));

    public static string Text(SceneObject row, string path) => row.FindPath(path)!.GetComponent<Text>()!.Value;

    public void Dispose()
    {
        Server.Dispose();
        F.Dispose();
    }
}

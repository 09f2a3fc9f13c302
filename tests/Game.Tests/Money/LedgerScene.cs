using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using TidalCatch.Desktop;
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.Tests.Server;
using TidalCatch.Server;

namespace TidalCatch.Game.Tests.Money;

/// <summary>
/// The real game scene, headless, playing against the real game server started in this process
/// as the game starts its own (SQLite in a folder of its own, loopback, a port of its own). The
/// server can be stopped and started again on the same database, and the game can quit and start
/// again on the same settings file, so a reward can be earned while the server is away and paid
/// when it is back.
/// </summary>
internal sealed class LedgerScene : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidalcatch-ledger-").FullName;
    private GameServer? _server;

    /// <param name="seed">What the settings file holds before the first start (an earlier version's balances).</param>
    public LedgerScene(Action<ISettingsStore>? seed = null)
    {
        Settings = new MemorySettingsStore();
        seed?.Invoke(Settings);
        StartServer();
        StartGame();
    }

    /// <summary>The key the ad network and the server share, as the program shares one with its own server.</summary>
    public const string RewardKey = "5b0c6f1e2a9d48c7b3e1f0a4d6c8e2b1954f7a3c0d2e6b8a1c3f5e7d9b0a2c4e";

    public MemorySettingsStore Settings { get; }
    public GameSceneFixture Game { get; private set; } = null!;
    public TrackingTransport Transport { get; private set; } = null!;
    public HeadlessHost Host => Game.Host;
    public GameData Data => GameData.Instance;
    public string BaseUrl { get; private set; } = "";
    public string DbPath => Path.Combine(_folder, "server.db");

    /// <summary>The game server, on the same database as before.</summary>
    public void StartServer()
    {
        _server = GameServer.Create(["--port", "0", "--seed", "3", "--db", DbPath, "--log-level", "Warning", "--reward-key", RewardKey], stopOnSignals: false);
        _server.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _server.BaseUrl;
        if (Game != null) GameServices.Config.ServerBaseUrl = BaseUrl;
    }

    /// <summary>The server goes away; the game's requests find nobody listening.</summary>
    public void StopServer()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    /// <summary>The game starts on the stored settings, its own server configured as the game configures it.</summary>
    public void StartGame()
    {
        Game = new GameSceneFixture();
        GameServices.Settings = Settings;
        GameServices.Config.ServerBaseUrl = BaseUrl;
        GameServices.Config.LocalServer = true;
        GameServices.Config.RewardKey = RewardKey;
        UseTransport(new HttpClientTransport(TimeSpan.FromSeconds(10)));
        Host.StepSeconds(3);
        Settle();
    }

    /// <summary>The game's requests go through <paramref name="inner"/>, counted.</summary>
    public void UseTransport(IHttpTransport inner)
    {
        Transport = new TrackingTransport(inner);
        GameServices.Transport = Transport;
    }

    /// <summary>The game quits as the window's close button quits it, then the next start.</summary>
    public void QuitAndRestart()
    {
        ((HeadlessAppServices)GameServices.App).RaiseQuitting();
        Settle();
        Game.Dispose();
        StartGame();
    }

    /// <summary>
    /// The game dies without a word (a crash, a kill): nothing of it runs any more, not even its
    /// quit handlers; the next start finds the settings file as the last write left it.
    /// </summary>
    public void CrashAndRestart()
    {
        Abandoned.Add(Game);
        StartGame();
    }

    private List<GameSceneFixture> Abandoned { get; } = new();

    /// <summary>Frames in real time until every transfer has ended and nothing more is on its way.</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        do
        {
            Transport.StepUntilIdle(Host);
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the money requests never settled");
        } while (Transport.Pending > 0);
    }

    /// <summary>Tells the game the server is back (as its next try would find it), and lets it send.</summary>
    public void ServerBack()
    {
        if (_server == null) StartServer();
        Game.Host.Step();
        TidalCatch.Game.Ledger.Kick();
        Settle();
    }

    public string Account => Settings.GetString("USER_ACCOUNT", "");

    /// <summary>The server's figures for this player, read from its database: balance (cents) and the ledger's entries.</summary>
    public long ServerBalance(string currency = "usd")
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT balance FROM money_balances WHERE account = $a AND currency = $c";
        cmd.Parameters.AddWithValue("$a", Account);
        cmd.Parameters.AddWithValue("$c", currency);
        return cmd.ExecuteScalar() is long v ? v : 0;
    }

    /// <summary>The ledger entries of this player: reason, key, amount, in order.</summary>
    public List<(string Reason, string Key, string Currency, long Amount)> Entries()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT reason, entry_key, currency, amount FROM money_ledger WHERE account = $a ORDER BY id";
        cmd.Parameters.AddWithValue("$a", Account);
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string, string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>The first column of the first row, as text.</summary>
    public string SqlText(string text)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = text;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    public void Sql(string text)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = text;
        cmd.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public void Dispose()
    {
        Game.Dispose();
        foreach (var g in Abandoned) g.Scene.Clear();
        StopServer();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}

using System.Text;
using Microsoft.Extensions.Logging;
using System.Text.Json;
using TidalCatch.Desktop;
using TidalCatch.Game;

// Each test class runs beside the others: every server has a free port and a database of its own,
// and each keeps its device in itself (or, talked to through the game, in the test's own game
// session). What the process holds only once is kept by the collection below, whose classes run alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace TidalCatch.Server.Tests;

/// <summary>
/// Tests that need the whole process or machine for a while and run with nothing beside them:
/// the console's streams, environment variables, a flood of connections near the open-file limit,
/// a tmpfs of their own filled to the last byte.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The real game server on a free loopback port, reached through the game's own transport
/// and form builder. It is talked to by a device of its own (its account and credential kept
/// here, as the game keeps them in its settings), or, started with <see cref="StartWithGameAsync"/>,
/// by the game's own device: its login handler and settings, fresh for every server.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(GameServer server, string folder, bool throughGame)
    {
        Server = server;
        Folder = folder;
        _throughGame = throughGame;
    }

    private readonly bool _throughGame;
    // This server's own device, when the game's is not used.
    private string _deviceAccount = "", _deviceCredential = "";

    private bool _ownsFolder;
    public GameServer Server { get; }
    /// <summary>A temporary folder of this server's (its SQLite file is there unless the arguments name a database).</summary>
    public string Folder { get; }
    public string BaseUrl => Server.BaseUrl;
    public TestClock Clock { get; private init; } = new();
    /// <summary>Every line the server logged.</summary>
    public CapturedLog Log { get; private init; } = new();
    public HttpClientTransport Transport { get; } = new(TimeSpan.FromSeconds(10));

    public static Task<RunningServer> StartAsync(params string[] extraArgs) => StartAsync(new TestClock(), null, extraArgs);

    /// <summary>A server on a free loopback port; <paramref name="folder"/> (made when null) holds its SQLite file, so a second server there finds the first one's data.</summary>
    public static Task<RunningServer> StartAsync(TestClock clock, string? folder, params string[] extraArgs) => StartAsync(clock, folder, false, extraArgs);

    /// <summary>A server as the game starts it inside itself (no signal handling, Kestrel alone).</summary>
    public static Task<RunningServer> StartInsideAsync(TestClock clock, params string[] extraArgs) => StartAsync(clock, null, true, extraArgs);

    /// <summary>A server talked to by the game's own device (its login handler and settings) in the test's current game session.</summary>
    public static Task<RunningServer> StartWithGameAsync(params string[] extraArgs) => StartAsync(new TestClock(), null, false, extraArgs, throughGame: true);

    private static async Task<RunningServer> StartAsync(TestClock clock, string? folder, bool inside, string[] extraArgs, bool throughGame = false)
    {
        bool owns = folder is null;
        folder ??= Directory.CreateTempSubdirectory("tidalcatch-server-").FullName;
        var log = new CapturedLog();
        var server = GameServer.Create(["--port", "0", "--seed", "3", "--db", Path.Combine(folder, "server.db"), "--reward-key", RewardKeyHex, .. AccessLogUnlessSaid(extraArgs)], clock,
            logging: l => l.AddProvider(log), stopOnSignals: !inside);
        await server.StartAsync();
        return new RunningServer(server, folder, throughGame) { Clock = clock, _ownsFolder = owns, Log = log };
    }

    /// <summary>The tests read the request lines, so the access log is on unless a test says otherwise.</summary>
    private static string[] AccessLogUnlessSaid(string[] args) => args.Contains("--access-log") ? args : ["--access-log", "true", .. args];

    /// <summary>The key the tests' ad network and server share.</summary>
    public const string RewardKeyHex = "6f1d2c3b4a59687786950a4b3c2d1e0f00112233445566778899aabbccddeeff";
    public static byte[] RewardKey => Convert.FromHexString(RewardKeyHex);
    public const string AdUnit = "0d8f5b2a9c4e47a1b3f6e8d2c7a91b54";

    /// <summary>A fresh token of a video watched just now by <paramref name="account"/>, as the ad network signs it.</summary>
    public string Token(string account, TimeSpan? age = null, byte[]? key = null, string adUnit = AdUnit) =>
        TidalCatch.Game.RewardTokens.Sign(key ?? RewardKey, account, adUnit, Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
            Clock.GetUtcNow() - (age ?? TimeSpan.Zero));

    /// <summary>The credential each account logged in here got, as the device of that account holds it.</summary>
    public Dictionary<string, string> Credentials { get; } = new();

    /// <summary>
    /// Posts the form as the game builds it and returns the reply text; the transfer must succeed.
    /// It goes with the credential of the account its "account" field names when that account
    /// logged in here (as that player's device would send it), else with the game's own.
    /// </summary>
    public Task<string> PostAsync(string path, params (string Key, object? Value)[] fields)
    {
        string? named = fields.Where(f => f.Key == "account").Select(f => f.Value as string).FirstOrDefault();
        string? bearer = named is not null && Credentials.TryGetValue(named, out var own) ? own : DeviceCredential();
        // A request that claims a video's reward carries a fresh token of it, as the game's does.
        object? type = fields.Where(f => f.Key == "type").Select(f => f.Value).FirstOrDefault();
        bool video = (path == "prize/loadOrBet" && (Equals(type, 2) || Equals(type, 3) || Equals(type, "2") || Equals(type, "3")))
                     || (path == "treasure/code" && (Equals(type, 2) || Equals(type, "2")));
        if (video && named is not null && fields.All(f => f.Key != "rewardToken")) fields = [.. fields, ("rewardToken", Token(named))];
        return PostAsAsync(bearer, path, fields);
    }

    /// <summary>Posts the form with <paramref name="bearer"/> as its credential (null: no Authorization header).</summary>
    public async Task<string> PostAsAsync(string? bearer, string path, params (string Key, object? Value)[] fields)
    {
        var map = fields.ToDictionary(f => f.Key, f => f.Value);
        var form = HttpHander.CreatePostReqData(map);
        form.Bearer = bearer;
        var reply = await Transport.PostAsync(BaseUrl + path, form);
        Assert.True(reply.Success, path + ": " + reply.Error);
        return Encoding.UTF8.GetString(reply.Body);
    }

    /// <summary>
    /// Logs in with <paramref name="account"/> and passes the reply to the game's own login
    /// handler: an empty account is a new device; a known one logs in with its credential.
    /// </summary>
    public async Task<string> LoginAsync(string account = "")
    {
        if (account.Length == 0) NewDevice();
        else if (Credentials.TryGetValue(account, out var own)) UseDeviceOf(own);
        string? sent = DeviceCredential();
        string reply = await PostAsAsync(sent, "role/login", ("account", account), ("machineType", 1), ("loginType", 0));
        string assigned, credential;
        if (_throughGame)
        {
            MainGame.OnLoginReply(reply, sent);
            assigned = GameServices.Settings.GetString("USER_ACCOUNT", "");
            credential = ServerCredential.Stored;
        }
        else
        {
            TakeLogin(reply);
            (assigned, credential) = (_deviceAccount, _deviceCredential);
        }
        if (credential.Length > 0 && assigned.Length > 0) Credentials[assigned] = credential;
        return assigned;
    }

    /// <summary>What the device sends after "Bearer " (null: nothing, the game's device against an older server).</summary>
    private string? DeviceCredential() =>
        _throughGame ? ServerCredential.ForRequest() : _deviceCredential.Length > 0 ? _deviceCredential : ServerCredential.NewDevice;

    /// <summary>This server's own device takes a login reply as the game does: a refusal as a stranger forgets it, a success stores what it names.</summary>
    private void TakeLogin(string reply)
    {
        var root = JsonDocument.Parse(reply).RootElement;
        string code = Code(reply);
        if (code == "401")
        {
            (_deviceAccount, _deviceCredential) = ("", "");
            return;
        }
        if (code != "200" || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return;
        if (data.TryGetProperty("account", out var account) && account.GetString() is { } id && AccountId.IsWellFormed(id)) _deviceAccount = id;
        else return;
        if (data.TryGetProperty("credential", out var issued) && ServerCredential.IsWellFormed(issued.GetString())) _deviceCredential = issued.GetString()!;
    }

    /// <summary>The device holds this credential, as the device that got it does.</summary>
    private void UseDeviceOf(string credential)
    {
        if (!_throughGame)
        {
            _deviceCredential = credential;
            return;
        }
        GameServices.Settings.SetString(ServerCredential.CredentialKey, credential);
        GameServices.Settings.SetString(ServerCredential.ServerKey, GameServices.Config.LocalServer ? "local" : GameServices.Config.ServerBaseUrl);
    }

    /// <summary>A new device: no credential and no account stored.</summary>
    public void NewDevice()
    {
        if (!_throughGame)
        {
            (_deviceAccount, _deviceCredential) = ("", "");
            return;
        }
        ServerCredential.Forget();
        GameServices.Settings.SetString("USER_ACCOUNT", "");
    }

    public static string Code(string reply) => JsonDocument.Parse(reply).RootElement.GetProperty("code").GetString()!;

    /// <summary>Stops the server; a folder it made itself goes with it.</summary>
    public async ValueTask DisposeAsync()
    {
        Transport.Dispose();
        await Server.DisposeAsync();
        if (_ownsFolder) Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>The server's log lines, as "level category: message", kept for a test to read.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines.ToArray();
    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);
    public void Dispose() { }

    private sealed class Writer(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : " " + exception)}");
    }
}

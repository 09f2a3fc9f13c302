using System.Text;
using System.Text.Json;
using TidalCatch.Game;

// The game's player state and event center are process-wide, and each test starts a server.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace TidalCatch.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The real game server on a free loopback port, reached through the game's own transport
/// and form builder; the game's player state is fresh for every server.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(GameServer server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    private bool _ownsFolder;
    public GameServer Server { get; }
    /// <summary>A temporary folder of this server's (its SQLite file is there unless the arguments name a database).</summary>
    public string Folder { get; }
    public string BaseUrl => Server.BaseUrl;
    public TestClock Clock { get; private init; } = new();
    public HttpClientTransport Transport { get; } = new(TimeSpan.FromSeconds(10));

    public static Task<RunningServer> StartAsync(params string[] extraArgs) => StartAsync(new TestClock(), null, extraArgs);

    /// <summary>A server on a free loopback port; <paramref name="folder"/> (made when null) holds its SQLite file, so a second server there finds the first one's data.</summary>
    public static Task<RunningServer> StartAsync(TestClock clock, string? folder, params string[] extraArgs) => StartAsync(clock, folder, false, extraArgs);

    /// <summary>A server as the game starts it inside itself (no signal handling, Kestrel alone).</summary>
    public static Task<RunningServer> StartInsideAsync(TestClock clock, params string[] extraArgs) => StartAsync(clock, null, true, extraArgs);

    private static async Task<RunningServer> StartAsync(TestClock clock, string? folder, bool inside, string[] extraArgs)
    {
        GameServices.ResetForTests();
        GameData.ResetInstanceForTests();
        EvtCenter.ResetForTests();

        bool owns = folder is null;
        folder ??= Directory.CreateTempSubdirectory("tidalcatch-server-").FullName;
        var server = GameServer.Create(["--port", "0", "--seed", "3", "--db", Path.Combine(folder, "server.db"), .. extraArgs], clock,
            logging: l => { }, stopOnSignals: !inside);
        await server.StartAsync();
        return new RunningServer(server, folder) { Clock = clock, _ownsFolder = owns };
    }

    /// <summary>Posts the form as the game builds it and returns the reply text; the transfer must succeed.</summary>
    public async Task<string> PostAsync(string path, params (string Key, object? Value)[] fields)
    {
        var map = fields.ToDictionary(f => f.Key, f => f.Value);
        var reply = await Transport.PostAsync(BaseUrl + path, HttpHander.CreatePostReqData(map));
        Assert.True(reply.Success, path + ": " + reply.Error);
        return Encoding.UTF8.GetString(reply.Body);
    }

    /// <summary>Logs in with <paramref name="account"/> and passes the reply to the game's own login handler.</summary>
    public async Task<string> LoginAsync(string account = "")
    {
        string reply = await PostAsync("role/login", ("account", account), ("machineType", 1), ("loginType", 0));
        MainGame.OnLoginReply(reply);
        return GameServices.Settings.GetString("USER_ACCOUNT", "");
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

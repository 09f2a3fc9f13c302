using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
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
/// The real development server on a free loopback port, reached through the game's own transport
/// and form builder; the game's player state is fresh for every server.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RunningServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }
    public TestClock Clock { get; private init; } = new();
    public HttpClientTransport Transport { get; } = new(TimeSpan.FromSeconds(10));

    public static async Task<RunningServer> StartAsync(params string[] extraArgs)
    {
        GameServices.ResetForTests();
        GameData.ResetInstanceForTests();
        EvtCenter.ResetForTests();

        int port = FreePort();
        string url = "http://127.0.0.1:" + port;
        var clock = new TestClock();
        var app = Program.Build(["--urls", url, "--seed", "3", .. extraArgs], clock);
        await app.StartAsync();
        return new RunningServer(app, url + "/") { Clock = clock };
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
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

    public async ValueTask DisposeAsync()
    {
        Transport.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

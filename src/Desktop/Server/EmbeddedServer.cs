using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using TidalCatch.Game;
using TidalCatch.Server;

namespace TidalCatch.Desktop.Server;

/// <summary>
/// The game's own server, started inside the program when no game server address is configured:
/// loopback only, its SQLite file in the data folder, its settings from "server.json" there.
/// The loopback socket is bound and listening before this returns, so the address is set at
/// once and the game's first requests wait in the socket's backlog while the server finishes
/// starting on a background thread; the first frame does not wait for it.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFile = "server.db";
    public const string SettingsFile = "server.json";
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly Task<GameServer?> _starting;
    private readonly Socket? _socket;

    private EmbeddedServer(Task<GameServer?> starting, string baseUrl, Socket? socket = null)
    {
        _starting = starting;
        BaseUrl = baseUrl;
        _socket = socket;
    }

    public string BaseUrl { get; }

    /// <summary>The running server once started; null while starting or when it could not start.</summary>
    public Task<GameServer?> Started => _starting;

    /// <summary>
    /// Starts the server unless <paramref name="config"/> names one, and points the game at it;
    /// null when a server is configured or the local one cannot even bind. The socket is bound at
    /// once; the rest of the start waits for <paramref name="after"/> (the game's first frame), so
    /// that it does not take the processor from it.
    /// </summary>
    public static EmbeddedServer? StartUnlessConfigured(GameSettings config, string dataFolder, Action<string> log, Task? after = null)
    {
        if (!string.IsNullOrEmpty(config.ServerBaseUrl)) return null;
        // The ad network and the server share a key of this run, in this process only: a watched
        // video's token is signed with it, and nothing outside the program can make one.
        string rewardKey = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        string[] args =
        [
            "--db", Path.Combine(dataFolder, DatabaseFile),
            "--settings", Path.Combine(dataFolder, SettingsFile),
            "--log-level", "Warning",
            "--reward-key", rewardKey,
        ];
        EmbeddedServer server;
        try
        {
            server = OperatingSystem.IsLinux() ? StartOnBoundSocket(args, log, after ?? Task.CompletedTask) : StartAndWait(args, log);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or InvalidOperationException)
        {
            log("local game server not started: " + GameServer.OneLine(e));
            ServerStatus.Report("the game's own server could not start (" + GameServer.OneLine(e) + ")");
            return null;
        }
        config.ServerBaseUrl = server.BaseUrl;
        config.LocalServer = true;
        config.RewardKey = rewardKey;
        return server;
    }

    private static EmbeddedServer StartOnBoundSocket(string[] args, Action<string> log, Task after)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        int handle, port;
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            // The server gets a descriptor of its own for the same socket (not inherited by child processes).
            handle = DupCloseOnExec((int)socket.Handle, FDupFdCloExec, 0);
            if (handle < 0) throw new IOException("cannot hand the socket over: " + Marshal.GetLastPInvokeErrorMessage());
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var starting = Task.Run(async () =>
        {
            GameServer? server = null;
            try
            {
                await after.ContinueWith(_ => { }, TaskScheduler.Default);
                server = GameServer.Create(args, bound: ((ulong)handle, port), stopOnSignals: false);
                await server.StartAsync();
                return server;
            }
            catch (Exception e)
            {
                log("local game server failed to start: " + GameServer.OneLine(e));
                ServerStatus.Report("the game's own server could not start (" + GameServer.OneLine(e) + ")");
                if (server is not null) await server.DisposeAsync();
                Close(socket);
                return null;
            }
        });
        return new EmbeddedServer(starting, $"http://127.0.0.1:{port}/", socket);
    }

    /// <summary>
    /// Stops the listening socket itself, whichever descriptors of it are still open, so nothing
    /// waits in its backlog for an answer. A server that failed to start has closed it already,
    /// and quitting closes it again.
    /// </summary>
    private static void Close(Socket socket)
    {
        try { socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        socket.Dispose();
    }

    /// <summary>Where a listening socket cannot be handed over, the server is started before the game goes on.</summary>
    private static EmbeddedServer StartAndWait(string[] args, Action<string> log)
    {
        var server = GameServer.Create([.. args, "--port", "0"], stopOnSignals: false);
        try { server.StartAsync().GetAwaiter().GetResult(); }
        catch (Exception e) when (GameServer.IsStartFailure(e))
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new IOException(GameServer.OneLine(e), e);
        }
        return new EmbeddedServer(Task.FromResult<GameServer?>(server), server.BaseUrl);
    }

    /// <summary>Stops the server: requests in flight finish, every reply sent was committed before it went out.</summary>
    public void Dispose()
    {
        if (_starting.Wait(StopWait) && _starting.Result is { } server) server.DisposeAsync().AsTask().Wait(StopWait);
        if (_socket is not null) Close(_socket);
    }

    private const int FDupFdCloExec = 1030;

    [DllImport("libc.so.6", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int DupCloseOnExec(int fd, int command, int lowest);
}

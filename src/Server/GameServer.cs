using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using TidalCatch.Server.Store;

namespace TidalCatch.Server;

/// <summary>
/// One server process: its settings, its store and its web host. It listens on 127.0.0.1 only,
/// plus the HTTPS addresses the "public" setting names; the host's own address settings (urls,
/// Kestrel endpoint sections, their environment variables) are not read.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly TimeProvider _clock;
    private readonly IServerHost _host;
    private int? _boundPort;

    private GameServer(IServerHost host, ServerOptions options, IGameStore store, GameWorld world, TimeProvider clock)
    {
        _host = host;
        Options = options;
        Store = store;
        World = world;
        _clock = clock;
    }

    public ServerOptions Options { get; }
    public IGameStore Store { get; }
    public GameWorld World { get; }
    /// <summary>The loopback address the game talks to, ending in '/'; known once started.</summary>
    public string BaseUrl { get; private set; } = "";
    /// <summary>The Kestrel server inside, or the full ASP.NET host.</summary>
    internal bool Light => _host is LoopbackHost;

    /// <summary>
    /// The configured server, not yet started. <paramref name="clock"/> lets tests move time;
    /// <paramref name="bound"/> is the handle of a socket already listening on 127.0.0.1 and its
    /// port, served instead of binding one (the game binds early so its first requests can wait in
    /// the backlog); the server owns the handle from here on. <paramref name="stopOnSignals"/>: a
    /// standalone server stops cleanly on SIGTERM and Ctrl+C; inside another program (the game)
    /// it leaves the signals to that program, which stops it when it quits, and unless it serves
    /// public addresses it runs on Kestrel alone, without the ASP.NET host and its settings
    /// (appsettings.json beside the program is still read; its "Logging" section is not).
    /// </summary>
    public static GameServer Create(string[] args, TimeProvider? clock = null, (ulong Handle, int Port)? bound = null,
        Action<ILoggingBuilder>? logging = null, bool stopOnSignals = true)
    {
        clock ??= TimeProvider.System;
        if (!stopOnSignals)
        {
            var settings = Settings(new ConfigurationBuilder().AddInMemoryCollection(Money.MoneyOptions.InsideDefaults).AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true), args).Build();
            var inside = ServerOptions.From(settings);
            if (inside.PublicEndpoints.Count == 0) return CreateLight(settings, inside, clock, bound, logging);
        }
        return CreateFull(args, clock, bound, logging, stopOnSignals);
    }

    /// <summary>The server on the ASP.NET host (kept out of <see cref="Create"/>, so the game never loads it).</summary>
    private static GameServer CreateFull(string[] args, TimeProvider clock, (ulong Handle, int Port)? bound, Action<ILoggingBuilder>? logging, bool stopOnSignals)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (!stopOnSignals)
            builder.Configuration.Sources.Insert(0, new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource { InitialData = Money.MoneyOptions.InsideDefaults });
        Settings(builder.Configuration, args);
        var options = ServerOptions.From(builder.Configuration);

        builder.WebHost.PreferHostingUrls(false);
        builder.WebHost.UseSetting(WebHostDefaults.ServerUrlsKey, "");
        builder.WebHost.UseSetting(WebHostDefaults.HttpPortsKey, "");
        builder.WebHost.UseSetting(WebHostDefaults.HttpsPortsKey, "");
        builder.WebHost.ConfigureKestrel(k =>
        {
            // An empty configuration replaces the "Kestrel" section, so it can add no endpoint.
            k.Configure(new ConfigurationBuilder().Build());
            ConfigureKestrel(k);
            Listen(k, options, bound);
        });

        builder.Logging.ClearProviders();
        if (logging is not null) logging(builder.Logging);
        else
        {
            builder.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
        }
        if (LogLevelOf(builder.Configuration) is { } level) builder.Logging.SetMinimumLevel(level);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // One warning per connection refused over the limit would let a flood fill the log.
        builder.Logging.AddFilter(KestrelConnections, LogLevel.Error);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        // A start that fails (a taken port) is the host's error with a stack trace; the caller reports it in one line instead.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);

        // The host's console lifetime would take SIGTERM from the game and only stop the server, leaving the game running.
        if (!stopOnSignals) builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();

        var (store, world) = Open(options, clock);
        var app = builder.Build();
        app.Run(Program.Pipeline(app.Services.GetRequiredService<ILoggerFactory>(), world, new WinnersBoard()));
        return new GameServer(new AspNetHost(app), options, store, world, clock) { _boundPort = bound?.Port };
    }

    /// <summary>The server inside the game, on Kestrel alone: the same settings, limits, pipeline and log filters.</summary>
    private static GameServer CreateLight(IConfiguration settings, ServerOptions options, TimeProvider clock, (ulong Handle, int Port)? bound,
        Action<ILoggingBuilder>? logging)
    {
        var level = LogLevelOf(settings);
        var loggers = logging is null ? new LineLog(Console.Out, level ?? LogLevel.Information) : Loggers(logging, level);
        var (store, world) = Open(options, clock);
        var host = new LoopbackHost(loggers, k => Listen(k, options, bound), l => Program.Pipeline(l, world, new WinnersBoard()));
        return new GameServer(host, options, store, world, clock) { _boundPort = bound?.Port };
    }

    /// <summary>The logging library's factory, for a caller that brings its own providers (kept apart, so the game never loads it).</summary>
    private static ILoggerFactory Loggers(Action<ILoggingBuilder> logging, LogLevel? level) => LoggerFactory.Create(b =>
    {
        logging(b);
        if (level is { } l) b.SetMinimumLevel(l);
        b.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        b.AddFilter(KestrelConnections, LogLevel.Error);
    });

    /// <summary>Later sources win: what <paramref name="config"/> holds, the --settings file, TIDALCATCH_SERVER_* variables, the command line.</summary>
    private static IConfigurationBuilder Settings(IConfigurationBuilder config, string[] args)
    {
        if (new ConfigurationBuilder().AddCommandLine(args).Build()["settings"] is { Length: > 0 } settings)
            config.AddJsonFile(Path.GetFullPath(settings), optional: true);
        config.AddEnvironmentVariables("TIDALCATCH_SERVER_");
        config.AddCommandLine(args);
        return config;
    }

    private static LogLevel? LogLevelOf(IConfiguration settings) =>
        Enum.TryParse<LogLevel>(settings["log-level"], ignoreCase: true, out var level) ? level : null;

    /// <summary>Kestrel's connection events, a warning for each connection refused over the limit.</summary>
    internal const string KestrelConnections = "Microsoft.AspNetCore.Server.Kestrel.Connections";

    /// <summary>The limits of every server, whichever host it runs in.</summary>
    internal static void ConfigureKestrel(KestrelServerOptions k)
    {
        k.Limits.MaxRequestBodySize = 64 * 1024;
        k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        k.AddServerHeader = false;
    }

    private static void Listen(KestrelServerOptions k, ServerOptions options, (ulong Handle, int Port)? bound)
    {
        // Below the file limit, so a flood of connections is refused as it comes instead of
        // taking the descriptors and memory the server needs; idle ones are let go soon.
        k.Limits.MaxConcurrentConnections = options.MaxConnections;
        k.Limits.MaxConcurrentUpgradedConnections = options.MaxConnections;
        k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
        k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        if (bound is { } b) k.ListenHandle(b.Handle);
        else k.Listen(IPAddress.Loopback, options.Port);
        foreach (var ep in options.PublicEndpoints)
            k.Listen(ep, lo => lo.UseHttps(options.CertificateFile!, options.CertificatePassword));
    }

    private static (IGameStore, GameWorld) Open(ServerOptions options, TimeProvider clock)
    {
        IGameStore store = options.Postgres is { } pg ? new PostgresGameStore(pg) : new SqliteGameStore(options.DatabaseFile);
        return (store, new GameWorld(options, store, new Draws(options.Odds, options.Seed), clock));
    }

    /// <summary>Creates or upgrades the database, then listens.</summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        await Store.MigrateAsync();
        await ((ILedgerStore)Store).MigrateLedgerAsync();
        await Store.SeedWinnersAsync(WinnersBoard.Draw(_clock.GetLocalNow().DateTime, Options.Seed ?? 7));
        await _host.StartAsync(cancel);
        var addresses = _host.Addresses;
        BaseUrl = _boundPort is int port
            ? $"http://127.0.0.1:{port}/"
            : addresses.First(a => a.StartsWith("http://", StringComparison.Ordinal)).TrimEnd('/') + "/";
        if (!Options.RewardKeySet)
            _host.Logger.LogWarning("no reward-key is set: no ad network can sign a watched video's token, so the prize center's spins and bubbles and the raffle's extra codes are refused");
        _host.Logger.LogInformation("{Kind} store, exchange flag {Flag}, raffle rounds of {Seconds} s, listening on {Urls}",
            Store.Kind, Options.ExchangeFlag, Options.RaffleSeconds, string.Join(" ", addresses));
    }

    /// <summary>Completes when the stand-alone server is told to stop (SIGTERM, Ctrl+C).</summary>
    public Task WaitForShutdownAsync() => _host.WaitForShutdownAsync();

    /// <summary>What a start can fail on that an operator mends: a taken port, an unreachable or newer database, a bad certificate.</summary>
    public static bool IsStartFailure(Exception e) =>
        e is IOException or SocketException or InvalidOperationException or System.Data.Common.DbException
            or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException or TimeoutException
        || e is AggregateException { InnerExceptions.Count: 1 } a && IsStartFailure(a.InnerExceptions[0]);

    /// <summary>The message of the failure and its cause, on one line.</summary>
    public static string OneLine(Exception e)
    {
        if (e is AggregateException { InnerExceptions.Count: 1 } one) e = one.InnerExceptions[0];
        string text = e.Message;
        if (e.InnerException is { } inner && inner.Message.Length > 0 && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += " (" + inner.Message + ")";
        return text.ReplaceLineEndings(" ");
    }

    public async ValueTask DisposeAsync()
    {
        try { await _host.StopAsync(); }
        catch (ObjectDisposedException) { }
        await _host.DisposeAsync();
        World.Limits.Dispose();
        Store.Dispose();
    }
}

/// <summary>A host lifetime that listens to no signal: whoever started the server stops it.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

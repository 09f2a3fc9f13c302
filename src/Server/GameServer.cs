using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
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
    private int? _boundPort;

    private GameServer(WebApplication app, ServerOptions options, IGameStore store, GameWorld world, TimeProvider clock)
    {
        App = app;
        Options = options;
        Store = store;
        World = world;
        _clock = clock;
    }

    public WebApplication App { get; }
    public ServerOptions Options { get; }
    public IGameStore Store { get; }
    public GameWorld World { get; }
    /// <summary>The loopback address the game talks to, ending in '/'; known once started.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// The configured server, not yet started. <paramref name="clock"/> lets tests move time;
    /// <paramref name="bound"/> is the handle of a socket already listening on 127.0.0.1 and its
    /// port, served instead of binding one (the game binds early so its first requests can wait in
    /// the backlog); the server owns the handle from here on. <paramref name="stopOnSignals"/>: a
    /// standalone server stops cleanly on SIGTERM and Ctrl+C; inside another program (the game)
    /// it leaves the signals to that program, which stops it when it quits.
    /// </summary>
    public static GameServer Create(string[] args, TimeProvider? clock = null, (ulong Handle, int Port)? bound = null,
        Action<ILoggingBuilder>? logging = null, bool stopOnSignals = true)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Later sources win: appsettings.json beside the program, the --settings file, TIDALCATCH_SERVER_* variables, the command line.
        if (new ConfigurationBuilder().AddCommandLine(args).Build()["settings"] is { Length: > 0 } settings)
            builder.Configuration.AddJsonFile(Path.GetFullPath(settings), optional: true);
        builder.Configuration.AddEnvironmentVariables("TIDALCATCH_SERVER_");
        builder.Configuration.AddCommandLine(args);
        var options = ServerOptions.From(builder.Configuration);

        builder.WebHost.PreferHostingUrls(false);
        builder.WebHost.UseSetting(WebHostDefaults.ServerUrlsKey, "");
        builder.WebHost.UseSetting(WebHostDefaults.HttpPortsKey, "");
        builder.WebHost.UseSetting(WebHostDefaults.HttpsPortsKey, "");
        builder.WebHost.ConfigureKestrel(k =>
        {
            // An empty configuration replaces the "Kestrel" section, so it can add no endpoint.
            k.Configure(new ConfigurationBuilder().Build());
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
            if (bound is { } b) k.ListenHandle(b.Handle);
            else k.Listen(IPAddress.Loopback, options.Port);
            foreach (var ep in options.PublicEndpoints)
                k.Listen(ep, lo => lo.UseHttps(options.CertificateFile!, options.CertificatePassword));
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
        if (Enum.TryParse<LogLevel>(builder.Configuration["log-level"], ignoreCase: true, out var level)) builder.Logging.SetMinimumLevel(level);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        // A start that fails (a taken port) is the host's error with a stack trace; the caller reports it in one line instead.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);

        // The host's console lifetime would take SIGTERM from the game and only stop the server, leaving the game running.
        if (!stopOnSignals) builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();

        clock ??= TimeProvider.System;
        IGameStore store = options.Postgres is { } pg ? new PostgresGameStore(pg) : new SqliteGameStore(options.DatabaseFile);
        var world = new GameWorld(options, store, new Draws(options.Odds, options.Seed), clock);
        var app = builder.Build();
        app.Run(Program.Pipeline(app.Services.GetRequiredService<ILoggerFactory>(), world, new WinnersBoard()));
        return new GameServer(app, options, store, world, clock) { _boundPort = bound?.Port };
    }

    /// <summary>Creates or upgrades the database, then listens.</summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        await Store.MigrateAsync();
        await Store.SeedWinnersAsync(WinnersBoard.Draw(_clock.GetLocalNow().DateTime, Options.Seed ?? 7));
        await App.StartAsync(cancel);
        var addresses = App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseUrl = _boundPort is int port
            ? $"http://127.0.0.1:{port}/"
            : addresses.First(a => a.StartsWith("http://", StringComparison.Ordinal)).TrimEnd('/') + "/";
        App.Logger.LogInformation("{Kind} store, exchange flag {Flag}, raffle rounds of {Seconds} s, listening on {Urls}",
            Store.Kind, Options.ExchangeFlag, Options.RaffleSeconds, string.Join(" ", addresses));
    }

    /// <summary>What a start can fail on that an operator mends: a taken port, an unreachable or newer database, a bad certificate.</summary>
    public static bool IsStartFailure(Exception e) =>
        e is IOException or SocketException or InvalidOperationException or System.Data.Common.DbException
            or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException;

    /// <summary>The message of the innermost cause, on one line.</summary>
    public static string OneLine(Exception e)
    {
        string text = e.Message;
        if (e is IOException { InnerException: { } inner } && inner.Message.Length > 0) text += " (" + inner.Message + ")";
        return text.ReplaceLineEndings(" ");
    }

    public async ValueTask DisposeAsync()
    {
        try { await App.StopAsync(); }
        catch (ObjectDisposedException) { }
        await App.DisposeAsync();
        Store.Dispose();
    }
}

/// <summary>A host lifetime that listens to no signal: whoever started the server stops it.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

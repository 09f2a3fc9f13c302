using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;

namespace TidalCatch.Server;

/// <summary>What runs the server's request pipeline and listens.</summary>
internal interface IServerHost : IAsyncDisposable
{
    ILogger Logger { get; }
    /// <summary>The addresses listened on, once started.</summary>
    ICollection<string> Addresses { get; }
    Task StartAsync(CancellationToken cancel);
    /// <summary>Stops listening; requests in flight finish first.</summary>
    Task StopAsync();
    /// <summary>Completes once the server has been told to stop (a signal, for the stand-alone server).</summary>
    Task WaitForShutdownAsync();
}

/// <summary>The stand-alone server: the ASP.NET host, with its console lifetime, configuration and logging.</summary>
internal sealed class AspNetHost(WebApplication app) : IServerHost
{
    public ILogger Logger => app.Logger;
    public ICollection<string> Addresses => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
    public Task StartAsync(CancellationToken cancel) => app.StartAsync(cancel);
    public Task StopAsync() => app.StopAsync();
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();
    public ValueTask DisposeAsync() => app.DisposeAsync();
}

/// <summary>
/// The server inside the game: Kestrel on its own, serving plain HTTP on loopback. The ASP.NET
/// host around it (service container, hosted services, host configuration, its diagnostics and
/// metrics) would cost the game several megabytes for nothing it uses; the requests are answered
/// by the same pipeline and Kestrel settings as the stand-alone server's.
/// </summary>
internal sealed class LoopbackHost : IServerHost
{
    /// <summary>What the ASP.NET host gives requests in flight when it stops.</summary>
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(30);

    private readonly KestrelServer _kestrel;
    private readonly RequestDelegate _pipeline;
    private readonly ILoggerFactory _logging;
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackHost(ILoggerFactory logging, Action<KestrelServerOptions> listen, Func<ILoggerFactory, RequestDelegate> pipeline)
    {
        _logging = logging;
        var options = new KestrelServerOptions { ApplicationServices = new Services(logging) };
        GameServer.ConfigureKestrel(options);
        listen(options);
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), logging);
        _kestrel = new KestrelServer(Options.Create(options), transport, logging);
        _pipeline = pipeline(logging);
        Logger = logging.CreateLogger("TidalCatch.Server");
    }

    public ILogger Logger { get; }
    public ICollection<string> Addresses => _kestrel.Features.Get<IServerAddressesFeature>()!.Addresses;

    public Task StartAsync(CancellationToken cancel) => _kestrel.StartAsync(new Application(_pipeline), cancel);

    public async Task StopAsync()
    {
        using var wait = new CancellationTokenSource(StopWait);
        try { await _kestrel.StopAsync(wait.Token); }
        finally { _stopped.TrySetResult(); }
    }

    public Task WaitForShutdownAsync() => _stopped.Task;

    public ValueTask DisposeAsync()
    {
        _kestrel.Dispose();
        _logging.Dispose();
        _stopped.TrySetResult();
        return ValueTask.CompletedTask;
    }

    /// <summary>Each request as an <see cref="HttpContext"/> over Kestrel's features, handed to the pipeline.</summary>
    private sealed class Application(RequestDelegate pipeline) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);
        public Task ProcessRequestAsync(HttpContext context) => pipeline(context);
        public void DisposeContext(HttpContext context, Exception? exception) { }
    }

    /// <summary>The one service Kestrel asks its host for.</summary>
    private sealed class Services(ILoggerFactory logging) : IServiceProvider
    {
        public object? GetService(Type serviceType) => serviceType == typeof(ILoggerFactory) ? logging : null;
    }
}

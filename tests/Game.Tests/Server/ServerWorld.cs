using System.Diagnostics;
using TidalCatch.Desktop;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Server;

/// <summary>Counts transfers in flight so a test can wait until every exchange has ended.</summary>
internal sealed class TrackingTransport(IHttpTransport inner) : IHttpTransport
{
    private int _pending, _ended;
    public int Pending => Volatile.Read(ref _pending);
    /// <summary>Transfers ended so far.</summary>
    public int Ended => Volatile.Read(ref _ended);
    public List<string> Urls { get; } = new();

    public Task<HttpReply> GetAsync(string url, int maxBodyBytes = HttpLimits.TextReplyBytes) { Urls.Add(url); return Track(inner.GetAsync(url, maxBodyBytes)); }
    public Task<HttpReply> PostAsync(string url, HttpForm form, int maxBodyBytes = HttpLimits.TextReplyBytes) { Urls.Add(url); return Track(inner.PostAsync(url, form, maxBodyBytes)); }

    /// <summary>A loopback game server, made the configured one, reached through a counting HTTP transport.</summary>
    public static (LoopbackServer Server, TrackingTransport Transport) ConnectLoopback()
    {
        var server = new LoopbackServer();
        GameServices.Config.ServerBaseUrl = server.BaseUrl;
        var transport = new TrackingTransport(new HttpClientTransport(TimeSpan.FromSeconds(10)));
        GameServices.Transport = transport;
        return (server, transport);
    }

    /// <summary>
    /// Steps frames until every transfer has ended and its sequence resumed. The game's clock waits
    /// with the transfers, so what a test sees after a reply does not depend on how busy the
    /// machine was while it came (a two-second tip is still up).
    /// </summary>
    public void StepUntilIdle(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        host.Step();
        while (true)
        {
            while (Pending > 0 || HttpHander.PendingWork > 0)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("a request did not end");
                Thread.Sleep(1);
            }
            // The frame in which a finished transfer's sequence resumes may start reading its reply or picture.
            host.Step();
            if (Pending == 0 && HttpHander.PendingWork == 0) break;
        }
        // One frame for the waiting sequences to see the finished task, one for deferred destroys.
        host.Step(3);
    }

    /// <summary>
    /// Steps frames in real time until <paramref name="done"/> holds, while other transfers may still
    /// wait. While the test session's transfers, or the reading of their replies beside the game, are
    /// under way and none has ended, the game's clock waits with them (a frame now and then, for the
    /// game's own work), so a busy machine does not make a reply come later in game time: a wheel
    /// still turns when the reply behind it lands.
    /// </summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var sinceStep = Stopwatch.StartNew();
        var tracking = GameServices.Transport as TrackingTransport;
        int ended = tracking?.Ended ?? 0, beside = HttpHander.PendingWork;
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("the condition never came true");
            Thread.Sleep(1);
            int endedNow = tracking?.Ended ?? 0, besideNow = HttpHander.PendingWork;
            bool inFlight = tracking is { Pending: > 0 } || besideNow > 0;
            bool moved = endedNow != ended || besideNow < beside;
            if (inFlight && !moved && sinceStep.ElapsedMilliseconds < 20)
            {
                beside = Math.Max(beside, besideNow);
                continue;
            }
            (ended, beside) = (endedNow, besideNow);
            sinceStep.Restart();
            host.Step();
        }
    }

    // Counted down by a continuation, which runs only once the task shows as completed: a
    // sequence stepped after Pending reached 0 is sure to see its transfer done.
    private Task<HttpReply> Track(Task<HttpReply> task)
    {
        Interlocked.Increment(ref _pending);
        task.ContinueWith(_ =>
        {
            Interlocked.Increment(ref _ended);
            Interlocked.Decrement(ref _pending);
        }, TaskContinuationOptions.ExecuteSynchronously);
        return task;
    }
}

/// <summary>
/// A headless game scene with the panel manager, the shared panels and the start-up object, its
/// start-up already run; then a loopback game server is put in as the configured one.
/// </summary>
internal sealed class ServerWorld : IDisposable
{
    public ServerWorld()
    {
        GameBoot.NewSession(TestServices.ForTests());
        Log.EnabledError = true;
        Log.EnabledWaring = true;
        Log.EnabledInfo = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, type) => { lock (Lines) Lines.Add((type, line)); });

        Scene = new Scene();
        Scene.ErrorReported += (where, e) => SceneErrors.Add(where + ": " + e);
        Host = new HeadlessHost(Scene);
        SharedPanelTemplates.Register(Scene.Assets.Templates);
        new SceneObject("Canvas").AddComponent<UIManager>();
        new SceneObject("MainGame").AddComponent<MainGame>();
        // Start-up runs with no server configured; its requests fail at once and are forgotten.
        Host.Step(30);

        (Server, Transport) = TrackingTransport.ConnectLoopback();
        foreach (var evt in Enum.GetValues<Evt>())
            EvtCenter.On(evt, this, payload => Events.Add((evt, payload)));
        lock (Lines) Lines.Clear();
        Analytics.Events.Clear();
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public LoopbackServer Server { get; }
    public TrackingTransport Transport { get; }
    public List<(LogType Type, string Line)> Lines { get; } = new();
    public List<string> SceneErrors { get; } = new();
    public List<(Evt Evt, object?[] Payload)> Events { get; } = new();
    public RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;
    public GameData Data => GameData.Instance;

    public bool WaitingShown => UIManager.FindUI<WaitingPanel>() != null;

    public IEnumerable<object?[]> EventsOf(Evt evt) => Events.Where(e => e.Evt == evt).Select(e => e.Payload);

    public List<string> LinesOf(LogType type)
    {
        lock (Lines) return Lines.Where(l => l.Type == type).Select(l => l.Line).ToList();
    }

    /// <summary>Steps frames in real time until every transfer has ended and its sequence resumed.</summary>
    public void Settle() => Transport.StepUntilIdle(Host);

    public void Dispose()
    {
        Server.Dispose();
    }
}

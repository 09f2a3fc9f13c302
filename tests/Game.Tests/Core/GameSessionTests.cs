/*
 * Proves that the static entry points, such as GameData.Instance, EvtCenter and Scene.Current,
 * resolve to whichever GameSession is current. StartGame makes a new session current and builds a
 * scene in it; Enter switches to another session until its scope is disposed. The tests cover two
 * games taking turns on one thread, four games on threads of their own, and the fallback for a
 * thread that has entered no session.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Core;

/// <summary>Two games in one process: each keeps its own player state, events, services and screens.</summary>
public class GameSessionTests
{
    /// <summary>A game built up to its running scene, in a session of its own, on the calling thread.</summary>
    private static (GameSession Session, HeadlessHost Host) StartGame()
    {
        // The session has to come first: the scene and everything Build creates attach to the
        // session that is current at that moment.
        var session = GameBoot.NewSession(TestServices.ForTests());
        var host = new HeadlessHost(new Scene());
        GameBoot.Build(host.Scene);
        host.Step(5);
        return (session, host);
    }

    [Fact]
    public void Two_sessions_side_by_side_keep_their_gold_events_services_and_panels_apart()
    {
        var (a, hostA) = StartGame();
        var heardInA = new List<Evt>();
        EvtCenter.On(Evt.gold_change, this, _ => heardInA.Add(Evt.gold_change));
        Action<int> flyInA = _ => heardInA.Add(Evt.drap_msg);
        HomeLinks.FlyGold = flyInA;
        // Also serves as the starting gold of b, since both games begin from equally new settings.
        // That is why b is expected to hold goldA + 500 later.
        int goldA = GameData.Instance.GetGold();

        // This makes b current, so the static calls below act on b until a is entered.
        var (b, hostB) = StartGame();
        Assert.Same(b, GameSession.Current);
        Assert.Same(hostB.Scene, Scene.Current);
        var heardInB = new List<Evt>();
        EvtCenter.On(Evt.gold_change, this, _ => heardInB.Add(Evt.gold_change));
        GameData.Instance.AddGold(500);
        GameServices.Settings.SetInt("ONLY_IN_B", 1);
        hostB.Step();
        Assert.NotSame(flyInA, HomeLinks.FlyGold);

        Assert.Equal(goldA + 500, b.Data.GetGold());
        Assert.Equal([Evt.gold_change], heardInB);
        Assert.NotSame(a.Data, b.Data);
        Assert.NotSame(a.Events, b.Events);
        Assert.NotSame(a.Services.Settings, b.Services.Settings);
        Assert.NotSame(a.Config, b.Config);
        Assert.Same(hostB.Scene, b.Scene);
        Assert.Same(b, hostB.Scene.Session);
        var mainB = MainGame.Instance;

        // Inside the scope the same static calls answer for a again, which must show no trace of
        // the gold, event or setting added in b.
        using (a.Enter())
        {
            Assert.Same(hostA.Scene, Scene.Current);
            Assert.Equal(goldA, GameData.Instance.GetGold());
            Assert.Empty(heardInA);
            Assert.Equal(0, GameServices.Settings.GetInt("ONLY_IN_B", 0));
            Assert.Same(flyInA, HomeLinks.FlyGold);
            Assert.NotNull(MainGame.Instance);
            Assert.NotSame(mainB, MainGame.Instance);
            Assert.Same(hostA.Scene, MainGame.Instance!.Scene);
            // The first game must still be able to run a frame after the second was started.
            hostA.Step();
        }
        Assert.Same(b, GameSession.Current);
        Assert.Same(mainB, MainGame.Instance);
    }

    [Fact]
    public void Sessions_on_worker_threads_run_at_once_without_meeting()
    {
        const int Games = 4;
        // Used twice: first to hold the threads until all four games are built, so the gold
        // changes overlap, then to delay the reading until all have finished adding.
        var ready = new Barrier(Games);
        var results = new (int Gold, int Heard, bool SameSession)[Games];
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            var (session, host) = StartGame();
            int heard = 0;
            EvtCenter.On(Evt.gold_change, session, _ => heard++);
            ready.SignalAndWait();
            int start = GameData.Instance.GetGold();
            // Thread i adds 100 gold i + 1 times, so thread 0 ends with 100 gold and 1 event, and
            // thread 3 with 400 gold and 4 events.
            for (int n = 0; n <= i; n++)
            {
                GameData.Instance.AddGold(100);
                host.Step();
            }
            ready.SignalAndWait();
            results[i] = (GameData.Instance.GetGold() - start, heard, GameSession.Current == session && host.Scene.Session == session);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (int i = 0; i < Games; i++)
            Assert.Equal((100 * (i + 1), i + 1, true), results[i]);
    }

    [Fact]
    public void Code_that_entered_no_session_uses_the_process_one_and_a_scope_puts_the_previous_back()
    {
        var outer = GameBoot.NewSession(TestServices.ForTests());
        // Constructing a session directly does not make it current; only Enter does.
        var inner = new GameSession(TestServices.ForTests());
        using (inner.Enter()) Assert.Same(inner, GameSession.Current);
        Assert.Same(outer, GameSession.Current);

        GameSession? seen = null;
        var thread = new Thread(() => seen = GameSession.Current);
        // A thread normally inherits the execution context of its starter, and with it the current
        // session. With the flow suppressed it starts with none and falls back to
        // GameSession.Process.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.Same(GameSession.Process, seen);
    }
}

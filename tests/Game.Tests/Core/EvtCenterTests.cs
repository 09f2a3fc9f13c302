/*
 * Pins down how EvtCenter delivers events: the order of calls, the shared payload, and what
 * happens when listeners die, leave, join, throw or emit again while an emit is running. Listeners
 * are subscribed with On, either with an explicit owner or through a method whose target is the
 * owner, and Emit calls them at once on the caller's thread, so the tests can assert right after
 * it. FakeOwner plays a screen that can be closed by clearing IsAlive.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Core;

public sealed class EvtCenterTests
{
    /// <summary>
    /// A new session brings its own event centre, so subscriptions made by other tests are not
    /// heard here.
    /// </summary>
    public EvtCenterTests() => GameBoot.NewSession(TestServices.ForTests());

    private sealed class FakeOwner : ILifetime
    {
        public bool IsAlive { get; set; } = true;
        public int Calls;
        public void OnEvent(object?[] payload) => Calls++;
    }

    /// <summary>
    /// The numbers are fixed as well as the count: a member inserted before one of these would
    /// shift its value and fail the test.
    /// </summary>
    [Fact]
    public void Has_the_nineteen_ids_with_their_numbers()
    {
        Assert.Equal(19, Enum.GetValues<Evt>().Length);
        Assert.Equal(0, (int)Evt.drap_msg);
        Assert.Equal(5, (int)Evt.gold_change);
        Assert.Equal(8, (int)Evt.loding);
        Assert.Equal(13, (int)Evt.settle_finsh);
        Assert.Equal(16, (int)Evt.PrizePanelResponse);
        Assert.Equal(18, (int)Evt.PrizeWall);
    }

    [Fact]
    public void Listeners_run_in_subscription_order_with_the_same_payload()
    {
        var calls = new List<string>();
        object?[]? seenA = null, seenB = null;
        EvtCenter.On(Evt.gold_change, this, p => { calls.Add("A"); seenA = p; });
        EvtCenter.On(Evt.gold_change, this, p => { calls.Add("B"); seenB = p; });
        // Subscribed to a different event, so its absence from calls shows that an emit reaches
        // only its own event's listeners.
        EvtCenter.On(Evt.doller_change, this, _ => calls.Add("other"));

        var payload = new object?[] { 0.5f };
        EvtCenter.Emit(Evt.gold_change, payload);

        Assert.Equal(["A", "B"], calls);
        Assert.Same(payload, seenA);
        Assert.Same(payload, seenB);
    }

    [Fact]
    public void Emit_without_listeners_or_before_any_subscription_does_nothing()
    {
        EvtCenter.Emit(Evt.settlement);
        EvtCenter.On(Evt.levelup, this, _ => { });
        // By now another event has a listener, so this covers an event with no subscribers in a
        // centre that is already in use.
        EvtCenter.Emit(Evt.settlement, EvtCenter.Empty);
        Assert.Equal(0, EvtCenter.Instance.ListenerCount(Evt.settlement));
    }

    [Fact]
    public void A_panel_shown_again_is_called_once_and_its_closed_copy_never()
    {
        var closed = new FakeOwner();
        // No owner is passed here. The subscription follows the method's target, so clearing
        // closed.IsAlive is enough to silence it.
        EvtCenter.On(Evt.gold_change, closed.OnEvent);
        EvtCenter.Emit(Evt.gold_change);
        Assert.Equal(1, closed.Calls);

        closed.IsAlive = false;
        var reopened = new FakeOwner();
        EvtCenter.On(Evt.gold_change, reopened.OnEvent);
        EvtCenter.Emit(Evt.gold_change);
        EvtCenter.Emit(Evt.gold_change);

        Assert.Equal(1, closed.Calls);
        Assert.Equal(2, reopened.Calls);
        // The dead listener is dropped once it has been skipped.
        Assert.Equal(1, EvtCenter.Instance.ListenerCount(Evt.gold_change));
    }

    [Fact]
    public void A_lambda_tied_to_a_dead_owner_is_skipped()
    {
        var owner = new FakeOwner { IsAlive = false };
        int calls = 0;
        // The delegate's target is a compiler-made closure and not the owner, so the owner has to
        // be named for its lifetime to count.
        EvtCenter.On(Evt.paypayBtn, owner, _ => calls++);
        EvtCenter.Emit(Evt.paypayBtn);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Off_removes_one_subscription_even_during_an_emit()
    {
        int first = 0, second = 0;
        Action<object?[]> secondListener = _ => second++;
        EvtCenter.On(Evt.levelup, this, _ =>
        {
            first++;
            // The second listener comes later in the same emit. Removing it now must already spare
            // it in this round, hence zero calls after two emits.
            EvtCenter.Off(Evt.levelup, secondListener);
        });
        EvtCenter.On(Evt.levelup, this, secondListener);

        EvtCenter.Emit(Evt.levelup);
        EvtCenter.Emit(Evt.levelup);

        Assert.Equal(2, first);
        Assert.Equal(0, second);
    }

    [Fact]
    public void A_listener_subscribed_during_an_emit_first_hears_the_next_one()
    {
        int late = 0;
        bool added = false;
        EvtCenter.On(Evt.settle_finsh, this, _ =>
        {
            // Without this guard the second emit would subscribe one more listener.
            if (added) return;
            added = true;
            EvtCenter.On(Evt.settle_finsh, this, _ => late++);
        });

        EvtCenter.Emit(Evt.settle_finsh);
        Assert.Equal(0, late);
        EvtCenter.Emit(Evt.settle_finsh);
        Assert.Equal(1, late);
    }

    [Fact]
    public void Nested_emits_finish_before_the_outer_emit_goes_on()
    {
        var order = new List<string>();
        EvtCenter.On(Evt.gold_change, this, _ =>
        {
            order.Add("gold A");
            EvtCenter.Emit(Evt.doller_change);
        });
        EvtCenter.On(Evt.gold_change, this, _ => order.Add("gold B"));
        EvtCenter.On(Evt.doller_change, this, _ => order.Add("doller"));

        EvtCenter.Emit(Evt.gold_change);

        Assert.Equal(["gold A", "doller", "gold B"], order);
    }

    /// <summary>
    /// The exception must not reach the caller of Emit either, or the test itself would fail.
    /// </summary>
    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        int after = 0;
        EvtCenter.On(Evt.music_change, this, _ => throw new InvalidOperationException("broken screen"));
        EvtCenter.On(Evt.music_change, this, _ => after++);
        EvtCenter.Emit(Evt.music_change);
        Assert.Equal(1, after);
    }

    [Fact]
    public void Steady_state_emit_allocates_nothing()
    {
        var owner = new FakeOwner();
        EvtCenter.On(Evt.drap_msg, owner.OnEvent);
        EvtCenter.On(Evt.drap_msg, this, static _ => { });
        var payload = new object?[3];
        // One emit before measuring, so that first-use costs stay out of the count. It is also why
        // the owner ends at 1001 calls: 1 here and 1000 in the loop.
        EvtCenter.Emit(Evt.drap_msg, payload);

        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            EvtCenter.Emit(Evt.drap_msg, payload);
            // Nobody listens to this event, so the loop measures the path without listeners too.
            EvtCenter.Emit(Evt.gold_change);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1001, owner.Calls);
    }
}

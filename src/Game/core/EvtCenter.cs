using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The game's one publish/subscribe hub. Listeners are called synchronously, in the order they
/// subscribed. A listener belongs to an owner; once an owner that is an <see cref="ILifetime"/>
/// has died its listeners are never called again and are dropped at the next emit.
/// </summary>
/// <remarks>
/// Panels subscribe when they are created and never unsubscribe, so the lists are written rarely
/// and read on every emit. Each list is therefore copy-on-write: an emit walks the array it found
/// when it started and nothing it calls can change that array under it.
/// </remarks>
public sealed class EvtCenter
{
    /// <summary>The shared payload of events that carry no data.</summary>
    public static readonly object?[] Empty = [];

    /// <summary>The event center of the current session, created on first use.</summary>
    public static EvtCenter Instance => GameSession.Current.Events;

    private GameEvent?[]? _events;

    internal static EvtCenter CreateInitialized()
    {
        var center = new EvtCenter();
        center.InitTable();
        return center;
    }

    /// <summary>Creates the event table if it does not exist yet.</summary>
    public static void Init() => Instance.InitTable();

    /// <summary>A fresh, empty center for the current session (tests that share one session between cases).</summary>
    public static void ResetForTests()
    {
        GameSession.Current.DropEvents();
        PrizeGoldExchange.Forget();
    }

    /// <summary>
    /// Subscribes <paramref name="listener"/>. Its owner is the object the delegate is bound to,
    /// so a panel's method group dies with the panel; a lambda should use the overload with an owner.
    /// </summary>
    public static void On(Evt evt, Action<object?[]> listener) => Instance.Subscribe(evt, listener.Target, listener);

    /// <summary>Subscribes <paramref name="listener"/> on behalf of <paramref name="owner"/>.</summary>
    public static void On(Evt evt, object? owner, Action<object?[]> listener) => Instance.Subscribe(evt, owner, listener);

    /// <summary>Removes the earliest subscription of <paramref name="listener"/>; it is not called again, not even by an emit under way.</summary>
    public static void Off(Evt evt, Action<object?[]> listener) => GameSession.Current.EventsIfMade?.Unsubscribe(evt, listener);

    /// <summary>Calls the event's live listeners with <paramref name="payload"/>, which they only read.</summary>
    public static void Emit(Evt evt, object?[] payload) => GameSession.Current.EventsIfMade?.Publish(evt, payload);

    /// <summary>Emits with the shared empty payload.</summary>
    public static void Emit(Evt evt) => GameSession.Current.EventsIfMade?.Publish(evt, Empty);

    /// <summary>Number of listeners currently held for <paramref name="evt"/>, dead owners included until they are pruned.</summary>
    public int ListenerCount(Evt evt) => Find(evt)?.Listeners.Length ?? 0;

    private void InitTable() => _events ??= new GameEvent?[Enum.GetValues<Evt>().Length];

    private GameEvent? Find(Evt evt)
    {
        var table = _events;
        int index = (int)evt;
        return table is not null && (uint)index < (uint)table.Length ? table[index] : null;
    }

    private void Subscribe(Evt evt, object? owner, Action<object?[]> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        InitTable();
        int index = (int)evt;
        if ((uint)index >= (uint)_events!.Length)
        {
            Log.Error("unknown event id " + index);
            return;
        }
        var gameEvent = _events[index] ??= new GameEvent();
        gameEvent.Add(new Subscription(owner as ILifetime, listener));
    }

    private void Unsubscribe(Evt evt, Action<object?[]> listener) => Find(evt)?.Remove(listener);

    private void Publish(Evt evt, object?[] payload)
    {
        var gameEvent = Find(evt);
        if (gameEvent is null) return;

        var listeners = gameEvent.Listeners;
        bool sawDead = false;
        for (int i = 0; i < listeners.Length; i++)
        {
            var sub = listeners[i];
            if (sub.Removed) continue;
            if (sub.Owner is { IsAlive: false })
            {
                sawDead = true;
                continue;
            }
            try
            {
                sub.Listener(payload);
            }
            catch (Exception ex)
            {
                // One broken screen must not keep the others from hearing the event.
                Log.Error("event " + evt + " listener failed: " + ex);
            }
        }
        if (sawDead) gameEvent.PruneDead();
    }

    private sealed class Subscription(ILifetime? owner, Action<object?[]> listener)
    {
        public readonly ILifetime? Owner = owner;
        public readonly Action<object?[]> Listener = listener;
        public bool Removed;
    }

    private sealed class GameEvent
    {
        public Subscription[] Listeners = [];

        public void Add(Subscription sub)
        {
            var old = Listeners;
            var next = new Subscription[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[old.Length] = sub;
            Listeners = next;
        }

        public void Remove(Action<object?[]> listener)
        {
            var old = Listeners;
            for (int i = 0; i < old.Length; i++)
            {
                if (old[i].Removed || !old[i].Listener.Equals(listener)) continue;
                old[i].Removed = true;
                var next = new Subscription[old.Length - 1];
                Array.Copy(old, 0, next, 0, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
                Listeners = next;
                return;
            }
        }

        public void PruneDead()
        {
            var old = Listeners;
            int alive = 0;
            for (int i = 0; i < old.Length; i++)
                if (old[i].Owner is not { IsAlive: false }) alive++;
            if (alive == old.Length) return;
            var next = new Subscription[alive];
            int j = 0;
            for (int i = 0; i < old.Length; i++)
                if (old[i].Owner is not { IsAlive: false }) next[j++] = old[i];
            Listeners = next;
        }
    }
}

namespace TidalCatch.Game;

/// <summary>
/// One plain object per game session: made with its parameterless constructor on first use, then
/// <see cref="OnInitialize"/> runs once, and the same object comes back for the rest of the session.
/// </summary>
public abstract class NormalSingleScript<T> where T : NormalSingleScript<T>, new()
{
    private sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The current session's instance.</summary>
    public static T Instance => In(GameSession.Current);

    /// <summary>The instance of <paramref name="session"/>, made there on first use.</summary>
    public static T In(GameSession session)
    {
        var slot = session.Part<Slot>();
        if (slot.Value is { } made) return made;
        // Publish before initializing so that OnInitialize may itself reach Instance.
        var fresh = new T();
        slot.Value = fresh;
        fresh.OnInitialize();
        return fresh;
    }

    protected virtual void OnInitialize() { }

    /// <summary>Forgets the current session's instance; the next <see cref="Instance"/> makes a fresh one (tests).</summary>
    public static void ResetForTests() => GameSession.Current.DropPart<Slot>();
}

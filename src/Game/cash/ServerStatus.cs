namespace TidalCatch.Game;

/// <summary>
/// Why the game plays without its cash features when its own server could not start (a full or
/// read-only disk, a database it cannot open). Reported from the thread that started the server;
/// the home screen's cash-out pill says it.
/// </summary>
public static class ServerStatus
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public volatile string? _problem;
        public int _announced;
    }

    private static State S => GameSession.Current.Part<State>();

    /// <summary>What went wrong, in one line; null while nothing did.</summary>
    public static string? Problem => S._problem;

    /// <summary>The text the cash-out pill shows when tapped.</summary>
    public static string? PlayerText => S._problem is { } p ? "Cash features are off: " + p : null;

    public static void Report(string problem) => S._problem = problem;

    /// <summary>True the first time it is asked after a problem was reported (the home screen is told once).</summary>
    public static bool Announce() => S._problem is not null && Interlocked.Exchange(ref S._announced, 1) == 0;

}

namespace TidalCatch.Game;

/// <summary>
/// Why the game plays without its cash features when its own server could not start (a full or
/// read-only disk, a database it cannot open). Reported from the thread that started the server;
/// the home screen's cash-out pill says it.
/// </summary>
public static class ServerStatus
{
    private static volatile string? _problem;
    private static int _announced;

    /// <summary>What went wrong, in one line; null while nothing did.</summary>
    public static string? Problem => _problem;

    /// <summary>The text the cash-out pill shows when tapped.</summary>
    public static string? PlayerText => _problem is { } p ? "Cash features are off: " + p : null;

    public static void Report(string problem) => _problem = problem;

    /// <summary>True the first time it is asked after a problem was reported (the home screen is told once).</summary>
    public static bool Announce() => _problem is not null && Interlocked.Exchange(ref _announced, 1) == 0;

    internal static void ResetForTests()
    {
        _problem = null;
        _announced = 0;
    }
}

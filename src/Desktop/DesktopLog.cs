using System.Collections.Concurrent;

namespace TidalCatch.Desktop;

/// <summary>
/// The program's own notices (no sound device, a refused address, a settings file moved aside):
/// one line each on standard error at once, and into the game's log once it is connected. Lines
/// written before that (while the settings file opens) wait for it, so the log file has them too.
/// Any thread may write; the log only ever hears of them on the main thread.
/// </summary>
public static class DesktopLog
{
    private const int MaxWaiting = 256;
    private static readonly ConcurrentQueue<string> Waiting = new();
    private static Action<string>? _log;

    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Write(string message)
    {
        string line = "TidalCatch: " + message;
        Sink(line);
        if (Waiting.Count < MaxWaiting) Waiting.Enqueue(message);
    }

    /// <summary>From now on lines go to <paramref name="log"/> as well, those written so far first.</summary>
    public static void ConnectLog(Action<string> log)
    {
        _log = log;
        Pump();
    }

    /// <summary>Hands waiting lines to the log; the host calls it once a frame on the main thread.</summary>
    public static void Pump()
    {
        var log = _log;
        if (log == null) return;
        while (Waiting.TryDequeue(out var line)) log(line);
    }

    internal static void ResetForTests()
    {
        _log = null;
        Waiting.Clear();
    }
}

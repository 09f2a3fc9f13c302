using System.Collections.Concurrent;

namespace TidalCatch.Desktop;

/// <summary>
/// The program's own lines. A problem (a refused address, a settings file moved aside, a file that
/// cannot be written) is <see cref="Write"/>: one line on standard error at once, and a warning in the
/// game's log once it is connected. A routine notice (no sound device, analytics started, a post to
/// try again later) is <see cref="Note"/>: only an information line of the log, so a start without
/// --log prints nothing. Lines written before the log is connected (while the settings file opens)
/// wait for it, so the log file has them too. Any thread may write; the log only ever hears of them
/// on the main thread.
/// </summary>
public static class DesktopLog
{
    private const int MaxWaiting = 256;
    private static readonly ConcurrentQueue<(string Line, bool Problem)> Waiting = new();
    private static Action<string>? _log;
    private static Action<string>? _info;

    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Write(string message)
    {
        string line = "TidalCatch: " + message;
        Sink(line);
        if (Waiting.Count < MaxWaiting) Waiting.Enqueue((message, true));
    }

    /// <summary>A routine notice: into the log only (printed with --log), never a warning.</summary>
    public static void Note(string message)
    {
        if (Waiting.Count < MaxWaiting) Waiting.Enqueue((message, false));
    }

    /// <summary>
    /// From now on problems go to <paramref name="log"/> and notices to <paramref name="info"/>
    /// (dropped when it is null), those written so far first.
    /// </summary>
    public static void ConnectLog(Action<string> log, Action<string>? info = null)
    {
        _log = log;
        _info = info;
        Pump();
    }

    /// <summary>Hands waiting lines to the log; the host calls it once a frame on the main thread.</summary>
    public static void Pump()
    {
        var log = _log;
        if (log == null) return;
        var info = _info;
        while (Waiting.TryDequeue(out var waiting))
        {
            if (waiting.Problem) log(waiting.Line);
            else info?.Invoke(waiting.Line);
        }
    }

    internal static void ResetForTests()
    {
        _log = null;
        _info = null;
        Waiting.Clear();
    }
}

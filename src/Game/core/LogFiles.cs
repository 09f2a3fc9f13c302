namespace TidalCatch.Game;

/// <summary>Limits on the log files in the data folder, so that logging over many runs cannot fill the disk.</summary>
public static class LogFiles
{
    /// <summary>Log files of earlier runs kept beside the current one; older ones are deleted.</summary>
    public const int KeptOlderFiles = 9;
    /// <summary>Most bytes one log file grows to; then it is closed with <see cref="FullNotice"/>.</summary>
    public const long MaxFileBytes = 20L << 20;
    /// <summary>The limit in force in the current session (tests lower it).</summary>
    internal static long FileLimit { get => GameSession.Current.Part<Limit>().Bytes; set => GameSession.Current.Part<Limit>().Bytes = value; }

    private sealed class Limit
    {
        public long Bytes = MaxFileBytes;
    }
    public const string FullNotice = "the log file reached its size limit; later lines are not written to it";

    /// <summary>Deletes all but the <see cref="KeptOlderFiles"/> newest files matching <paramref name="pattern"/>, never <paramref name="current"/>.</summary>
    public static void PruneOlder(string folder, string pattern, string current)
    {
        try
        {
            string currentFull = Path.GetFullPath(current);
            var older = new DirectoryInfo(folder).GetFiles(pattern)
                .Where(f => !string.Equals(f.FullName, currentFull, StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(KeptOlderFiles);
            foreach (var f in older)
            {
                try { f.Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Pruning is housekeeping: the run goes on with the old files in place.
        }
    }
}

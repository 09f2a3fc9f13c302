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
            // Newest first (by time written, then by name); sorted by hand, as this runs at start-up
            // with --log, where the query operators' first use cost the window some 20 ms.
            var files = new DirectoryInfo(folder).GetFiles(pattern);
            var times = new DateTime[files.Length];
            for (int i = 0; i < files.Length; i++) times[i] = files[i].LastWriteTimeUtc;
            var order = new int[files.Length];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) =>
            {
                int byTime = times[b].CompareTo(times[a]);
                return byTime != 0 ? byTime : string.CompareOrdinal(files[b].Name, files[a].Name);
            });
            int kept = 0;
            foreach (int i in order)
            {
                if (string.Equals(files[i].FullName, currentFull, StringComparison.Ordinal) || kept++ < KeptOlderFiles) continue;
                try { files[i].Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Pruning is housekeeping: the run goes on with the old files in place.
        }
    }
}

namespace TidalCatch.Desktop.Storage;

/// <summary>
/// The three folders of the player's files: data (progress, logs, the local server), caches and
/// config. With --data-dir all three are that folder. Files an earlier version kept in the data
/// folder are moved to their new folder at start, so they are still used.
/// </summary>
public sealed record PlayerFolders(string Data, string Cache, string Config)
{
    public static PlayerFolders AllIn(string folder) => new(folder, folder, folder);

    public bool Apart => Cache != Data || Config != Data;

    /// <summary>
    /// Moves <paramref name="fileName"/> from the data folder to <paramref name="folder"/> when it is
    /// only in the data folder. When both have one, a cache's old copy is deleted (the new one is
    /// newer); an old config is left where it is, and <paramref name="problem"/> is told it is not read.
    /// </summary>
    public void MoveFromData(string folder, string fileName, bool isCache, Action<string> note, Action<string> problem)
    {
        if (PathsEqual(folder, Data)) return;
        string old = Path.Combine(Data, fileName), now = Path.Combine(folder, fileName);
        if (!File.Exists(old)) return;
        try
        {
            if (File.Exists(now))
            {
                if (isCache) File.Delete(old);
                else problem($"{old} is not read: {now} is used instead; move what you need into it");
                return;
            }
            Directory.CreateDirectory(folder);
            File.Move(old, now);
            note($"moved {old} to {now}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem($"could not move {old} to {folder}: {e.Message}");
        }
    }

    private static bool PathsEqual(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
}

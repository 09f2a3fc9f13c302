namespace TidalCatch.Desktop.Options;

/// <summary>
/// Where the player's files live when no --data-dir is given: the progress and logs in the data
/// folder, the caches (which the game can always make again) in the cache folder, the player's own
/// config.json in the config folder. On Linux these are the XDG folders; on Windows the roaming
/// application data (data, config) and the local one (caches); on macOS Application Support and
/// Library/Caches.
/// </summary>
public static class DataFolders
{
    /// <summary>Folder name under the XDG folders (lower case, as Linux programs do).</summary>
    public const string XdgFolderName = "tidalcatch";

    /// <summary>Folder name under the application-data folders of Windows and macOS.</summary>
    public const string AppDataFolderName = "TidalCatch";

    /// <summary>The per-user data folder of this machine. Not created here.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppDataFolderName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Application Support", AppDataFolderName);
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home());
    }

    /// <summary>The per-user cache folder of this machine. Not created here.</summary>
    public static string Cache()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppDataFolderName, "Cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(), "Library", "Caches", AppDataFolderName);
        return ForXdg(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Home(), "XDG_CACHE_HOME", ".cache");
    }

    /// <summary>The per-user folder of config.json: the XDG config folder on Linux, the data folder elsewhere.</summary>
    public static string Config()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Default();
        return ForXdg(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Home(), "XDG_CONFIG_HOME", ".config");
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// $XDG_DATA_HOME/tidalcatch, or ~/.local/share/tidalcatch when the variable is unset, empty
    /// or relative (the XDG rules say a relative value is to be ignored).
    /// </summary>
    public static string ForXdg(string? xdgDataHome, string home) =>
        ForXdg(xdgDataHome, home, "XDG_DATA_HOME", ".local", "share");

    /// <summary>$VARIABLE/tidalcatch when the value is absolute, else the fallback under the home folder.</summary>
    public static string ForXdg(string? value, string home, string variable, params string[] underHome)
    {
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
            return Path.Combine(value, XdgFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException($"No home folder is known and {variable} is not set; pass --data-dir DIR.");
        return Path.Combine([home, .. underHome, XdgFolderName]);
    }
}

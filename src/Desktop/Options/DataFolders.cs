namespace TidalCatch.Desktop.Options;

/// <summary>Where the player's files live when no --data-dir is given.</summary>
public static class DataFolders
{
    /// <summary>Folder name under the XDG data home (lower case, as Linux programs do).</summary>
    public const string XdgFolderName = "tidalcatch";

    /// <summary>Folder name under the application-data folder of Windows and macOS.</summary>
    public const string AppDataFolderName = "TidalCatch";

    /// <summary>The per-user data folder of this machine. Not created here.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppDataFolderName);

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppDataFolderName);

        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>
    /// $XDG_DATA_HOME/tidalcatch, or ~/.local/share/tidalcatch when the variable is unset, empty
    /// or relative (the XDG rules say a relative value is to be ignored).
    /// </summary>
    public static string ForXdg(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, XdgFolderName);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("No home folder is known and XDG_DATA_HOME is not set; pass --data-dir DIR.");
        return Path.Combine(home, ".local", "share", XdgFolderName);
    }
}

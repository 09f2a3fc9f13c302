using System.Text.Json;
using System.Text.Json.Serialization;

namespace TidalCatch.Desktop.Window;

/// <summary>Where the window was when the player last quit: its windowed rectangle and whether it was fullscreen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>
    /// Fits the placement onto a monitor (its top-left and size in screen coordinates): the size
    /// no smaller than the minimum and no larger than the monitor, the whole window on it, so a
    /// monitor that was unplugged or shrank never leaves the window out of reach.
    /// </summary>
    public WindowPlacement ClampTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        int w = Math.Clamp(Width, Math.Min(MinWidth, monitorWidth), Math.Max(1, monitorWidth));
        int h = Math.Clamp(Height, Math.Min(MinHeight, monitorHeight), Math.Max(1, monitorHeight));
        int x = Math.Clamp(X, monitorX, monitorX + monitorWidth - w);
        int y = Math.Clamp(Y, monitorY, monitorY + monitorHeight - h);
        return new WindowPlacement(x, y, w, h, Fullscreen);
    }
}

/// <summary>Reads and writes window.json in the data folder.</summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The stored placement, or null when there is none or it cannot be read (a damaged file is ignored).</summary>
    public static WindowPlacement? Load(string path, Action<string>? log = null)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            if (p == null || p.Width <= 0 || p.Height <= 0) return null;
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log?.Invoke($"window placement not read ({e.Message}); using the default window");
            return null;
        }
    }

    /// <summary>Writes through a temporary file so a crash mid-write leaves the old file intact.</summary>
    public static bool Save(string path, WindowPlacement placement, Action<string>? log = null)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(placement, Json));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"window placement not saved: {e.Message}");
            return false;
        }
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TidalCatch.Desktop.Window;

/// <summary>Where the window was when the player last quit: its windowed rectangle and whether it was fullscreen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    /// <summary>Largest side accepted from the file: past it X refuses the window (or the GPU its framebuffer).</summary>
    public const int MaxSide = 8192;
    /// <summary>Position limit in screen coordinates (X keeps them in 16 bits; no desktop reaches this).</summary>
    public const int MaxCoordinate = 16384;

    /// <summary>
    /// The placement held to what any window system accepts, before a window exists to ask a
    /// monitor: size between the minimum and <see cref="MaxSide"/>, position within
    /// ±<see cref="MaxCoordinate"/>. <see cref="ClampTo"/> then fits it to the real monitor.
    /// </summary>
    public WindowPlacement WithinLimits() => new(
        Math.Clamp(X, -MaxCoordinate, MaxCoordinate), Math.Clamp(Y, -MaxCoordinate, MaxCoordinate),
        Math.Clamp(Width, MinWidth, MaxSide), Math.Clamp(Height, MinHeight, MaxSide), Fullscreen);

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

    private static JsonTypeInfo<WindowPlacement> Json => WindowPlacementJson.Default.WindowPlacement;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// The stored placement held to <see cref="WindowPlacement.WithinLimits"/>, or null when there is
    /// none or it cannot be read. A file out of range is rewritten with the values used; a damaged
    /// one is removed, so the next start is a first start and the window is centred again.
    /// </summary>
    public static WindowPlacement? Load(string path, Action<string>? log = null)
    {
        WindowPlacement? p;
        try
        {
            if (!File.Exists(path)) return null;
            p = Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Discard(path, "cannot be read: " + e.Message, log);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"window placement not read ({e.Message}); using the default window");
            return null;
        }
        if (p == null || p.Width <= 0 || p.Height <= 0)
        {
            Discard(path, "has no usable size", log);
            return null;
        }
        var fit = p.WithinLimits();
        if (fit != p)
        {
            log?.Invoke($"window placement {p.X},{p.Y} {p.Width}x{p.Height} is out of range; using {fit.X},{fit.Y} {fit.Width}x{fit.Height}");
            Save(path, fit, log);
        }
        return fit;
    }

    /// <summary>
    /// The placement in the file's bytes, read as the serializer would read it (camel-case names,
    /// whole numbers only, other properties passed over, missing ones zero): the window opens
    /// after this, and the serializer's start-up alone costs the first frame 25-35 ms. Throws
    /// JsonException for what the serializer refuses; null for a JSON null.
    /// </summary>
    internal static WindowPlacement? Read(ReadOnlySpan<byte> json)
    {
        // The serializer passes over a byte order mark; the reader does not.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json);
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType == JsonTokenType.Null)
        {
            if (reader.Read()) throw new JsonException("more after the placement");
            return null;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a placement is an object, not {reader.TokenType}");
        int x = 0, y = 0, width = 0, height = 0;
        bool fullscreen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("x"u8)) x = Whole(ref reader);
            else if (reader.ValueTextEquals("y"u8)) y = Whole(ref reader);
            else if (reader.ValueTextEquals("width"u8)) width = Whole(ref reader);
            else if (reader.ValueTextEquals("height"u8)) height = Whole(ref reader);
            else if (reader.ValueTextEquals("fullscreen"u8))
            {
                reader.Read();
                fullscreen = reader.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw new JsonException($"fullscreen is true or false, not {reader.TokenType}"),
                };
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the placement is not closed");
        if (reader.Read()) throw new JsonException("more after the placement");
        return new WindowPlacement(x, y, width, height, fullscreen);

        static int Whole(ref Utf8JsonReader reader)
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                throw new JsonException($"a whole number was expected at byte {reader.TokenStartIndex}");
            return value;
        }
    }

    private static void Discard(string path, string why, Action<string>? log)
    {
        log?.Invoke($"{FileName} {why}; using the default window");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"{FileName} not removed: {e.Message}");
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

/// <summary>
/// The file's reader and writer made at build time: read before the window opens, where the
/// reflection-based serializer spent some 45 ms building itself.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;

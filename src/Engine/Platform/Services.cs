namespace TidalCatch.Engine;

/// <summary>Kinds of value the stored settings keep per key.</summary>
public enum SettingKind { Int, Float, Text }

/// <summary>
/// Persistent key-value settings. A value read with another kind than it was stored with
/// counts as absent and the default comes back. Every setter is durable when it returns.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    SettingKind? KindOf(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
}

/// <summary>In-memory settings for tests and the headless host. Numbers are kept unboxed, so a write allocates nothing.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly record struct Entry(SettingKind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

    /// <summary>Every stored key with its kind and value.</summary>
    public IEnumerable<(string Key, SettingKind Kind, object Value)> Values =>
        _values.Select(kv => (kv.Key, kv.Value.Kind, kv.Value.Kind switch
        {
            SettingKind.Int => (object)kv.Value.Int,
            SettingKind.Float => kv.Value.Float,
            _ => kv.Value.Text ?? "",
        }));

    public bool HasKey(string key) => _values.ContainsKey(key);
    public SettingKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : null;
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Text ? v.Text ?? "" : defaultValue;
    public void SetInt(string key, int value) => _values[key] = new Entry(SettingKind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => _values[key] = new Entry(SettingKind.Float, 0, value, null);
    public void SetString(string key, string value) => _values[key] = new Entry(SettingKind.Text, 0, 0f, value ?? "");
    public void DeleteKey(string key) => _values.Remove(key);
}

/// <summary>The local wall clock. Tests inject a fixed or stepping clock.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Every random draw of the game goes through this.</summary>
public interface IRandomSource
{
    /// <summary>
    /// Uniform integer from a (included) towards b (excluded), whichever way the range runs: with
    /// b &lt; a it is one of a, a − 1 … b + 1. Returns a when b = a.
    /// </summary>
    int RandInt(int a, int b);
    /// <summary>Uniform float between a and b, both ends included, in either order.</summary>
    float RandFloat(float a, float b);
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _rng;
    public SeededRandom(int seed) => _rng = new Random(seed);
    public SeededRandom() => _rng = new Random();

    // Tables and depths often write a range from its upper end; the first bound stays the included one.
    public int RandInt(int a, int b) =>
        b == a ? a : b > a ? _rng.Next(a, b) : (int)(a - _rng.NextInt64(0, (long)a - b));

    public float RandFloat(float a, float b)
    {
        if (b < a) (a, b) = (b, a);
        if (b == a) return a;
        // NextDouble is [0,1); scale onto [0,1] so the top end can come up.
        double u = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(a + (b - a) * u);
    }
}

public enum HapticStrength { Medium, Heavy }

public interface IHaptics
{
    void Impact(HapticStrength strength);
}

/// <summary>Records impacts; the desktop has no motor, so this is what it uses too.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticStrength> Impacts { get; } = new();
    public void Impact(HapticStrength strength) => Impacts.Add(strength);
}

/// <summary>What the application offers the game: identity, folders, frame rate, lifecycle notices.</summary>
public interface IAppServices
{
    string ProductName { get; }
    string Version { get; }
    string DataFolder { get; }
    int TargetFrameRate { get; set; }
    event Action? Paused;
    event Action? Resumed;
    event Action? Quitting;
    void OpenUrl(string url);
}

/// <summary>App services for tests and the headless host; raise the notices by hand.</summary>
public sealed class HeadlessAppServices : IAppServices
{
    public HeadlessAppServices(string dataFolder, string productName = "Tidal Catch", string version = "1.0.0")
    {
        DataFolder = dataFolder;
        ProductName = productName;
        Version = version;
    }

    public string ProductName { get; }
    public string Version { get; }
    public string DataFolder { get; }
    public int TargetFrameRate { get; set; } = 60;
    public List<string> OpenedUrls { get; } = new();
    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void RaisePaused() => Paused?.Invoke();
    public void RaiseResumed() => Resumed?.Invoke();
    public void RaiseQuitting() => Quitting?.Invoke();
}

/// <summary>The window the game is shown in: fullscreen or not, and the way out.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
    /// <summary>Ends the program as closing the window does (everything stored first).</summary>
    void Quit();
}

/// <summary>A window for tests and the headless host: it remembers what it was told.</summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool Fullscreen { get; set; }
    public int QuitRequests { get; private set; }
    public void Quit() => QuitRequests++;
}

/// <summary>Something that can die; event listeners and tweens check this before they run.</summary>
public interface ILifetime
{
    bool IsAlive { get; }
}

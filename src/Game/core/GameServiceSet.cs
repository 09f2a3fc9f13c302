using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The platform pieces one game session runs on. A fresh set holds the plain defaults of a game
/// with no platform behind it; the desktop program fills in its own at start, and tests put in
/// memory settings, a manual clock and a seeded random source.
/// </summary>
public sealed class GameServiceSet
{
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    public IClock Clock { get; set; } = new SystemClock();
    public IRandomSource Random { get; set; } = new SeededRandom();
    public IHaptics Haptics { get; set; } = new RecordingHaptics();
    public IAppServices App { get; set; } = new HeadlessAppServices(Path.Combine(Path.GetTempPath(), "tidalcatch"));
    public IAttributionService Attribution { get; set; } = new RecordingAttribution();
    public IPushMessaging Messaging { get; set; } = new DesktopPushMessaging();
    /// <summary>Deployment settings that are not player state (server address, store page, keys).</summary>
    public GameSettings Config { get; set; } = new();
    public IHttpTransport Transport { get; set; } = new ConfiguredHttpTransport();
    /// <summary>The ad network behind <see cref="ADS"/>.</summary>
    public IAdNetwork AdNetwork { get; set; } = new NoAdNetwork();
    /// <summary>The SMTP client that carries the cash-out requests.</summary>
    public IMailSender Mail { get; set; } = new NoMailSender();
    /// <summary>The window: fullscreen and quit, from the pause menu and the settings.</summary>
    public IWindowControl Window { get; set; } = new HeadlessWindow();
    /// <summary>Reads downloaded pictures; the desktop program puts in one that reads more formats.</summary>
    public IImageDecoder ImageDecoder { get; set; } = new PngImageDecoder();

    /// <summary>
    /// The services of a game run headless (tests, the economy simulator): memory settings, a clock
    /// that moves only when told (at <paramref name="now"/>) and a random source seeded with
    /// <paramref name="seed"/>.
    /// </summary>
    public static GameServiceSet Headless(DateTime? now = null, int seed = 1) => new()
    {
        Clock = new ManualClock(now ?? new DateTime(2026, 5, 4, 10, 0, 0)),
        Random = new SeededRandom(seed),
        App = new HeadlessAppServices(Path.Combine(Path.GetTempPath(), "tidalcatch-tests")),
    };
}

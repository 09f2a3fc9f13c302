using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The platform pieces the game runs on. The desktop program fills these at start; tests put in
/// memory settings, a manual clock and a seeded random source.
/// </summary>
public static class GameServices
{
    public static ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    public static IClock Clock { get; set; } = new SystemClock();
    public static IRandomSource Random { get; set; } = new SeededRandom();
    public static IHaptics Haptics { get; set; } = new RecordingHaptics();
    public static IAppServices App { get; set; } = new HeadlessAppServices(Path.Combine(Path.GetTempPath(), "tidalcatch"));
    public static IAttributionService Attribution { get; set; } = new RecordingAttribution();
    public static IPushMessaging Messaging { get; set; } = new DesktopPushMessaging();
    /// <summary>Deployment settings that are not player state (server address, store page, keys).</summary>
    public static GameSettings Config { get; set; } = new();
    public static IHttpTransport Transport { get; set; } = new ConfiguredHttpTransport();
    /// <summary>The ad network behind <see cref="ADS"/>; tests get a hand-driven one.</summary>
    public static IAdNetwork AdNetwork { get; set; } = new DesktopAdNetwork();
    /// <summary>The SMTP client that carries the cash-out requests.</summary>
    public static IMailSender Mail { get; set; } = new NoMailSender();
    /// <summary>The window: fullscreen and quit, from the pause menu and the settings.</summary>
    public static IWindowControl Window { get; set; } = new HeadlessWindow();

    /// <summary>Back to fresh in-memory services (tests call this between cases).</summary>
    public static void ResetForTests(DateTime? now = null, int seed = 1)
    {
        Settings = new MemorySettingsStore();
        Clock = new ManualClock(now ?? new DateTime(2026, 5, 4, 10, 0, 0));
        Random = new SeededRandom(seed);
        Haptics = new RecordingHaptics();
        App = new HeadlessAppServices(Path.Combine(Path.GetTempPath(), "tidalcatch-tests"));
        Attribution = new RecordingAttribution();
        Messaging = new DesktopPushMessaging();
        Config = new GameSettings();
        Transport = new ConfiguredHttpTransport();
        AdNetwork = new ManualAdNetwork();
        Mail = new NoMailSender();
        Window = new HeadlessWindow();
        RedeemRequest.ResetForTests();
        Ledger.ResetForTests();
        ServerCredential.ResetForTests();
        RewardTokens.ResetForTests();
        ServerStatus.ResetForTests();
    }
}

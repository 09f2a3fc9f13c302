using TidalCatch.Desktop.Analytics;
using TidalCatch.Desktop.Mail;
using TidalCatch.Desktop.Options;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Desktop;

/// <summary>The points of start-up a service can wait for, in the order start-up reaches them.</summary>
internal enum StartupPoint
{
    /// <summary>The data folder is made and locked; nothing else is there yet.</summary>
    Start,
    /// <summary>The window is open.</summary>
    WindowOpen,
    /// <summary>The settings file, opened beside the window, is open.</summary>
    SettingsOpen,
    /// <summary>The deployment settings, read beside the window, are known (the server address among them).</summary>
    ConfigRead,
}

/// <summary>What start-up has in hand, filled in as it comes.</summary>
internal sealed class StartupParts(DesktopOptions options, DesktopAppServices app, string dataFolder)
{
    public DesktopOptions Options { get; } = options;
    public DesktopAppServices App { get; } = app;
    public string DataFolder { get; } = dataFolder;
    public DesktopHost? Host { get; set; }
    public SqliteSettingsStore? Settings { get; set; }
    public GameSettings? Config { get; set; }
    public JsonLinesAttribution? Analytics { get; set; }
}

/// <summary>One service of the game: the slot it fills, the point of start-up it waits for, and how it is made.</summary>
internal sealed record ServiceStep(string Slot, StartupPoint WaitsFor, Action<GameServiceSet, StartupParts> Fill);

/// <summary>
/// The game's services on the desktop, in the order start-up fills them. The game session is made
/// at the start with the plain defaults and each slot is filled in once what it waits for is there;
/// no game code runs before the last point is reached.
/// </summary>
internal static class DesktopServices
{
    public static readonly ServiceStep[] Plan =
    [
        new(nameof(GameServiceSet.Clock), StartupPoint.Start, (s, _) => s.Clock = new SystemClock()),
        new(nameof(GameServiceSet.Random), StartupPoint.Start, (s, p) => s.Random = p.Options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom()),
        new(nameof(GameServiceSet.App), StartupPoint.Start, (s, p) => s.App = p.App),
        new(nameof(GameServiceSet.ImageDecoder), StartupPoint.Start, (s, _) => s.ImageDecoder = new RaylibImageDecoder()),
        // Refuses every request until the deployment settings name a server, then sends through HttpClient.
        new(nameof(GameServiceSet.Transport), StartupPoint.Start, (s, _) => s.Transport = new ConfiguredHttpTransport(new HttpClientTransport())),
        // Reads its settings (load delay, video length) from the deployment settings at each use.
        new(nameof(GameServiceSet.AdNetwork), StartupPoint.Start, (s, _) => s.AdNetwork = new DesktopAdNetwork()),
        new(nameof(GameServiceSet.Haptics), StartupPoint.WindowOpen, (s, p) => s.Haptics = p.Host!.Haptics),
        new(nameof(GameServiceSet.Window), StartupPoint.WindowOpen, (s, p) => s.Window = p.Host!),
        new(nameof(GameServiceSet.Settings), StartupPoint.SettingsOpen, (s, p) => s.Settings = p.Settings!),
        new(nameof(GameServiceSet.Config), StartupPoint.ConfigRead, (s, p) => s.Config = p.Config!),
        new(nameof(GameServiceSet.Mail), StartupPoint.ConfigRead, (s, p) => s.Mail = OutboxMailSender.InDataFolder(p.DataFolder)),
        new(nameof(GameServiceSet.Attribution), StartupPoint.ConfigRead, (s, p) => s.Attribution = p.Analytics!),
        // Push messaging keeps the game's own.
    ];

    /// <summary>Fills every slot that waits for <paramref name="point"/>.</summary>
    public static void Reach(StartupPoint point, GameServiceSet services, StartupParts parts)
    {
        foreach (var step in Plan)
            if (step.WaitsFor == point) step.Fill(services, parts);
    }
}

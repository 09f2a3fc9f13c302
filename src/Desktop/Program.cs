using TidalCatch.Desktop.Analytics;
using TidalCatch.Desktop.Config;
using TidalCatch.Desktop.Mail;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Desktop.Options;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.Art;

namespace TidalCatch.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = DesktopOptions.ParseOrReport(args, Console.Out, Console.Error, out int exitCode);
        return options == null ? exitCode : Run(options);
    }

    private static int Run(DesktopOptions options)
    {
        string dataFolder;
        try
        {
            dataFolder = options.DataFolder;
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"{DesktopOptions.ProgramName}: data folder not usable: {e.Message}");
            return 1;
        }

        // Pictures and sounds are drawn and synthesised while the window opens.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var assets = new AssetLibrary();
        var art = Task.Run(() => { GameArt.RegisterAll(assets.Sprites); return clock.ElapsedMilliseconds; });
        var sound = Task.Run(() => { GameSounds.RegisterAll(assets.Sounds); return clock.ElapsedMilliseconds; });

        using var settings = SqliteSettingsStore.Open(dataFolder, DesktopLog.Write);
        var app = new DesktopAppServices(dataFolder);
        GameServices.Settings = settings;
        GameServices.Clock = new SystemClock();
        GameServices.Random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom();
        GameServices.App = app;
        GameServices.Config = DeploymentSettings.Load(dataFolder, DesktopLog.Write);
        using var localServer = Server.EmbeddedServer.StartUnlessConfigured(GameServices.Config, dataFolder, DesktopLog.Write, Task.WhenAll(art, sound));
        GameServices.Mail = new MailKitSender(GameServices.Config);
        if (options.Log) Log.Configure(console: true, file: true);
        using var analytics = new JsonLinesAttribution(dataFolder, GameServices.Config.AnalyticsEndpoint, DesktopLog.Write);
        GameServices.Attribution = analytics;
        HttpHander.ImageDecoder = new RaylibImageDecoder();

        DesktopHost host;
        try { host = DesktopHost.Open(app, options.FrameLimit, options.ScreenshotPath, assets); }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine($"{DesktopOptions.ProgramName}: {e.Message}");
            return 1;
        }
        using (host)
        {
            Task.WaitAll(art, sound);
            assets.Sprites.Pack();
            // Downloaded pictures join the atlas at the start of the next frame, all at once.
            bool repack = false;
            HttpHander.PictureLoaded += _ => repack = true;
            host.FrameStarting += () =>
            {
                if (!repack) return;
                repack = false;
                assets.Sprites.Pack();
            };
            GameServices.Haptics = host.Haptics;
            GameBoot.Build(host.Scene);
            Log.Info($"start-up: pictures drawn at {art.Result} ms, sounds at {sound.Result} ms, first frame at {clock.ElapsedMilliseconds} ms");
            bool loadingSeen = false, readyLogged = false;
            host.FrameStarting += () =>
            {
                if (readyLogged) return;
                bool loading = UIManager.FindUI<LoadingPanel>() != null;
                if (loading) loadingSeen = true;
                else if (loadingSeen)
                {
                    readyLogged = true;
                    Log.Info($"start-up: home screen ready at {clock.ElapsedMilliseconds} ms");
                }
            };
            if (options.AutoPlay) AutoPlayer.Attach(host.Scene);
            if (options.ShowAd) AdVideoLayer.OpenPreview(host.Scene);
            return host.Run();
        }
    }
}

using TidalCatch.Desktop.Options;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using TidalCatch.Game;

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

        if (options.Log) Log.Configure(console: true, file: false);

        using var settings = SqliteSettingsStore.Open(dataFolder, DesktopLog.Write);
        var app = new DesktopAppServices(dataFolder);
        GameServices.Settings = settings;
        GameServices.Clock = new SystemClock();
        GameServices.Random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom();
        GameServices.App = app;

        DesktopHost host;
        try { host = DesktopHost.Open(app, options.FrameLimit, options.ScreenshotPath); }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine($"{DesktopOptions.ProgramName}: {e.Message}");
            return 1;
        }
        using (host)
        {
            var assets = host.Scene.Assets;
            GameSounds.RegisterAll(assets.Sounds);
            DemoScene.RegisterArt(assets.Sprites);
            assets.Sprites.Pack();
            DemoScene.Build(host.Scene);
            return host.Run();
        }
    }
}

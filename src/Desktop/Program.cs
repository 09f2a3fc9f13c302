using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using TidalCatch.Desktop.Analytics;
using TidalCatch.Desktop.Config;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Desktop.Options;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.Art;

namespace TidalCatch.Desktop;

/// <summary>
/// Start-up, in the order that gets the first frame up soonest: the data folder and its lock, then
/// the pictures, sounds and settings file on worker threads while the main thread opens the
/// window, then the game. Anything that stops the start is one line on standard error and exit 1.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var options = DesktopOptions.ParseOrReport(args, Console.Out, Console.Error, out int exitCode, DesktopAppServices.ReadVersion());
        return options == null ? exitCode : Run(options);
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"{DesktopOptions.ProgramName}: {message}");
        return 1;
    }

    private static int Run(DesktopOptions options)
    {
        var clock = Stopwatch.StartNew();
        if (!TryMakeDataFolder(options, out string dataFolder, out string? problem)) return Fail(problem!);
        using var folderLock = DataFolderLock.TryAcquire(dataFolder, out problem);
        if (folderLock == null) return Fail(problem!);
        if (CheckBeforeWindow() is { } refused) return refused;
        var folders = ChooseFolders(options, dataFolder);

        // The game session first, so that everything started from here on (the server's start on a
        // worker among them) belongs to it; its services are filled in as start-up reaches them.
        var parts = new StartupParts(options, new DesktopAppServices(dataFolder), dataFolder);
        var session = GameBoot.NewSession(new GameServiceSet());
        DesktopServices.Reach(StartupPoint.Start, session.Services, parts);

        var assets = new AssetLibrary();
        var art = Task.Run(() => (Source: LoadOrDrawArt(assets.Sprites, folders), At: clock.ElapsedMilliseconds));
        var icon = Task.Run(() => GameIcon.Draw(128));
        var sound = Task.Run(() => (Source: LoadOrMakeSounds(assets.Sounds, folders), At: clock.ElapsedMilliseconds));
        var opening = Task.Run(() => SqliteSettingsStore.Open(dataFolder, DesktopLog.Write));

        var app = parts.App;
        // The deployment settings and the local server's socket (which loads the server's assemblies)
        // on a worker, while the window opens; the game learns its server address before it is built.
        // The server binds its socket then and finishes starting once the first frame is up, so it
        // takes no processor from it; the game's first requests wait in the socket's backlog.
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var configuring = Task.Run(() =>
        {
            folders.MoveFromData(folders.Config, DeploymentSettings.UserFileName, isCache: false, DesktopLog.Note, DesktopLog.Write);
            var config = DeploymentSettings.Load(folders.Config, DesktopLog.Write);
            return (Config: config, Server: StartEmbeddedServer(config, dataFolder, firstFrame.Task));
        });
        using var server = new StartedLater(configuring.ContinueWith(t => t.Result.Server, TaskScheduler.Default));
        // Disposed before the server on every way out, so a start that drew no frame does not hold its stop up.
        using var noFrame = new OnDispose(() => firstFrame.TrySetResult());
        if (options.Log) Log.Configure(console: true, file: true);
        DesktopLog.ConnectLog(line => Log.Waring(line), line => Log.Info(line));

        DesktopHost host;
        try { host = DesktopHost.Open(app, options.FrameLimit, options.ScreenshotPath, assets); }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException)
        {
            // The settings file opened meanwhile is closed properly, not left to the process exit.
            if (TryFinishOpening(opening, dataFolder, out var unused, out _)) unused!.Dispose();
            return Fail(e.Message);
        }
        using (host)
        using (QuitOnSignals(host))
        {
            parts.Host = host;
            DesktopServices.Reach(StartupPoint.WindowOpen, session.Services, parts);
            bool opened = TryFinishOpening(opening, dataFolder, out var settings, out problem);
            DesktopLog.Pump(); // what the opening had to say (a file moved aside) reaches the log file now
            if (!opened) return Fail(problem!);
            using var store = settings!;
            parts.Settings = store;
            DesktopServices.Reach(StartupPoint.SettingsOpen, session.Services, parts);
            parts.Config = configuring.GetAwaiter().GetResult().Config; // the server address is known from here on
            using var analytics = new JsonLinesAttribution(dataFolder, parts.Config.AnalyticsEndpoint, DesktopLog.Write, note: DesktopLog.Note);
            parts.Analytics = analytics;
            DesktopServices.Reach(StartupPoint.ConfigRead, session.Services, parts);
            host.FrameStarting += DesktopLog.Pump;
            host.FrameStarting += () => { if (host.FramesDrawn > 0) firstFrame.TrySetResult(); };
            host.FrameStarting += store.HandOff;

            Task.WaitAll(art, sound, icon);
            DesktopHost.SetIcon(icon.Result);
            host.Renderer.ReleasePixels = true;
            WatchDownloadedPictures(host, assets);
            host.FullscreenChanged += on => PlayerOptions.Fullscreen = on;
            GameBoot.Build(host.Scene);
            SaveProblemNotice.Attach(host.Scene, () => store.SaveProblem);
            Log.Info($"start-up: pictures {Said(art.Result.Source)} at {art.Result.At} ms, sounds {Said(sound.Result.Source)} at {sound.Result.At} ms, game built at {clock.ElapsedMilliseconds} ms");
            LogWhenHomeIsReady(host, clock, options.OpenPanel, options.ScreenshotWhenReady, compactOnce: art.Result.Source == GameCaches.Source.Made);
            if (options.PadScript != null) host.Pad = new Input.ScriptedPad(options.PadScript, DesktopLog.Write);
            if (options.AutoPlay) AutoPlayer.Attach(host.Scene);
            if (options.ShowAd) AdVideoLayer.OpenPreview(host.Scene, seconds: GameServices.Config.Ads.RewardedVideoSeconds);
            return host.Run();
        }
    }

    /// <summary>
    /// SIGTERM (a logout, a shutdown, kill), SIGHUP (the terminal closed) and Ctrl+C end the game as
    /// closing its window does, so the settings are stored and the local server stops; a second one
    /// ends it at once.
    /// </summary>
    private static IDisposable QuitOnSignals(DesktopHost host)
    {
        int asked = 0;
        void Quit(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref asked) > 1) return;
            context.Cancel = true;
            host.AskToQuit();
        }
        return new Registrations([.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }
            .Select(signal => PosixSignalRegistration.Create(signal, Quit))]);
    }

    private sealed class Registrations(PosixSignalRegistration[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    private static bool TryMakeDataFolder(DesktopOptions options, out string dataFolder, out string? problem)
    {
        dataFolder = "";
        try
        {
            dataFolder = Path.GetFullPath(options.DataFolder);
            Directory.CreateDirectory(dataFolder);
            string settings = Path.Combine(dataFolder, SqliteSettingsStore.FileName);
            problem = Directory.Exists(settings) ? $"{settings} is a folder, not a settings file; move it away" : null;
            return problem == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            problem = $"data folder {(dataFolder.Length > 0 ? dataFolder + " " : "")}not usable: {e.Message}";
            return false;
        }
    }

    public const string AtlasCacheFile = GameCaches.AtlasFile;
    public const string SoundCacheFile = GameCaches.SoundFile;

    private static string Said(GameCaches.Source source) => source switch
    {
        GameCaches.Source.Shipped => "from the shipped cache",
        GameCaches.Source.PlayerCache => "from the cache",
        _ => "made",
    };

    /// <summary>
    /// The data folder made already; the cache and config folders beside it (all one with --data-dir).
    /// A cache folder that cannot be made leaves the caches in the data folder, as before.
    /// </summary>
    private static PlayerFolders ChooseFolders(DesktopOptions options, string dataFolder)
    {
        if (options.DataDir != null) return PlayerFolders.AllIn(dataFolder);
        string cache = dataFolder, config = dataFolder;
        try
        {
            cache = Path.GetFullPath(options.CacheFolder);
            Directory.CreateDirectory(cache);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            DesktopLog.Write($"cache folder {cache} not usable ({e.Message}); the caches stay in {dataFolder}");
            cache = dataFolder;
        }
        try { config = Path.GetFullPath(options.ConfigFolder); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { DesktopLog.Write($"config folder not known ({e.Message}); {dataFolder} is used"); }
        return new PlayerFolders(dataFolder, cache, config);
    }

    private static string CacheKey() => GameCaches.Key(DesktopAppServices.ReadVersion());

    /// <summary>The sounds from the shipped cache or the one in the cache folder, or synthesised (and that cache written in the background).</summary>
    private static GameCaches.Source LoadOrMakeSounds(SoundLibrary sounds, PlayerFolders folders)
    {
        string path = Path.Combine(folders.Cache, SoundCacheFile);
        folders.MoveFromData(folders.Cache, SoundCacheFile, isCache: true, DesktopLog.Note, DesktopLog.Write);
        folders.MoveFromData(folders.Cache, Path.GetFileName(SoundCache.StreamFilePath(path, GameSounds.Music)), isCache: true, DesktopLog.Note, DesktopLog.Write);
        var source = GameCaches.LoadOrMakeSounds(sounds, GameCaches.ShippedFolder, folders.Cache, CacheKey(), DesktopLog.Note, out var saving);
        LogIfFails(saving, "sounds", path);
        return source;
    }

    private static void LogIfFails(Task saving, string what, string path) =>
        saving.ContinueWith(t => DesktopLog.Write($"{what}: could not keep them in {path}: {t.Exception!.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);

    /// <summary>
    /// The packed pictures from the shipped cache or the one in the cache folder, or drawn and packed
    /// when neither is usable (missing, damaged or made by other drawing code); a fresh cache is
    /// written to the cache folder in the background.
    /// </summary>
    private static GameCaches.Source LoadOrDrawArt(SpriteLibrary sprites, PlayerFolders folders)
    {
        string path = Path.Combine(folders.Cache, AtlasCacheFile);
        folders.MoveFromData(folders.Cache, AtlasCacheFile, isCache: true, DesktopLog.Note, DesktopLog.Write);
        var source = GameCaches.LoadOrDrawArt(sprites, GameCaches.ShippedFolder, folders.Cache, CacheKey(), DesktopLog.Note, out var saving);
        LogIfFails(saving, "pictures", path);
        // Drawing and packing left their working canvases and pages behind: given back now, on
        // this worker while the window opens, rather than held until the home screen's compaction.
        if (source == GameCaches.Source.Made)
        {
            CompactOnce();
            NativeHeap.GiveBackFreePages();
        }
        return source;
    }

    /// <summary>
    /// Checks that must pass before anything is drawn, started or opened: without a display the
    /// start ends here, with nothing written to the data folder. An exit code stops the start.
    /// </summary>
    private static int? CheckBeforeWindow() =>
        Window.DisplayCheck.Problem() is { } noDisplay ? Fail(noDisplay) : null;

    /// <summary>Something started on a worker: waited for when asked, and stopped with the program.</summary>
    private sealed class StartedLater(Task<IDisposable?> starting) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                if (starting.Wait(TimeSpan.FromSeconds(10))) starting.Result?.Dispose();
            }
            catch (AggregateException e)
            {
                DesktopLog.Write("start-up: " + e.GetBaseException().Message);
            }
        }
    }

    /// <summary>A game server of our own when the settings name none; null when one is configured.</summary>
    private static IDisposable? StartEmbeddedServer(GameSettings config, string dataFolder, Task startAfter) =>
        Server.EmbeddedServer.StartUnlessConfigured(config, dataFolder, DesktopLog.Write, startAfter);

    private sealed class OnDispose(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    /// <summary>The settings file opened while the window came up; a file that cannot be used at all stops the start.</summary>
    private static bool TryFinishOpening(Task<SqliteSettingsStore> opening, string dataFolder, out SqliteSettingsStore? store, out string? problem)
    {
        store = null;
        problem = null;
        try
        {
            store = opening.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            problem = $"the settings file {Path.Combine(dataFolder, SqliteSettingsStore.FileName)} cannot be used: {e.Message}{FullDiskNote(dataFolder)}";
            return false;
        }
    }

    /// <summary>SQLite reports a disk with no room left at open as a bare I/O error; this says so.</summary>
    private static string FullDiskNote(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024 ? " (the disk holding it is full)" : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return ""; }
    }

    /// <summary>Downloaded pictures join the atlas at the start of the next frame, all at once.</summary>
    private static void WatchDownloadedPictures(DesktopHost host, AssetLibrary assets)
    {
        bool repack = false;
        HttpHander.PictureLoaded += _ => repack = true;
        host.FrameStarting += () =>
        {
            if (!repack) return;
            repack = false;
            assets.Sprites.Pack();
        };
    }

    /// <summary>
    /// Once pictures drawn at this start are textures (all pages, a few frames in), the pixels drawn
    /// for them are garbage the size of the atlas; one compacting collection while the loading bar
    /// runs gives that memory back. Pictures read from a cache leave no such garbage (each page is
    /// inflated straight into its upload, outside the managed heap), and then it is not needed.
    /// </summary>
    private static void CompactOnce()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Frames drawn after the home screen is ready (and the pop-up of --open shown) before the screenshot: its pop-in settles.</summary>
    private const int SettleFrames = 45;

    /// <summary>
    /// Logs the first frame and the ready home screen; then opens the pop-up asked for with --open,
    /// and with <paramref name="screenshotWhenReady"/> has the host take its screenshot once it settled.
    /// </summary>
    private static void LogWhenHomeIsReady(DesktopHost host, Stopwatch clock, string? openPanel, bool screenshotWhenReady, bool compactOnce)
    {
        bool loadingSeen = false, readyLogged = false, compacted = !compactOnce;
        long readyAt = -1;
        if (screenshotWhenReady) host.ScreenshotReady = () => readyAt >= 0 && host.FramesDrawn >= readyAt + SettleFrames;
        host.FrameStarting += () =>
        {
            if (readyLogged) return;
            if (host.FramesDrawn == 1) Log.Info($"start-up: first frame on screen at {clock.ElapsedMilliseconds} ms");
            if (!compacted && host.FramesDrawn >= 2 && host.Renderer.PagesPending == 0)
            {
                compacted = true;
                CompactOnce();
            }
            bool loading = UIManager.FindUI<LoadingPanel>() != null;
            if (loading) loadingSeen = true;
            else if (loadingSeen)
            {
                readyLogged = true;
                NativeHeap.GiveBackFreePages();
                var gc = GC.GetGCMemoryInfo();
                Log.Info($"start-up: home screen ready at {clock.ElapsedMilliseconds} ms, {Environment.WorkingSet / (1024 * 1024)} MiB resident (managed heap {gc.HeapSizeBytes / (1024 * 1024)} MiB, committed {gc.TotalCommittedBytes / (1024 * 1024)} MiB; {host.Renderer.PagesUploaded} of {host.Renderer.PageCount} atlas pages are textures, {host.Renderer.TextureMiB:F1} MiB)");
                if (openPanel != null && UIManager.Show(openPanel, 5) == null)
                    DesktopLog.Write("no panel named " + openPanel);
                readyAt = host.FramesDrawn;
            }
        };
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TidalCatch.Desktop.Audio;
using TidalCatch.Desktop.Input;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Desktop.Window;
using TidalCatch.Engine;

namespace TidalCatch.Desktop;

/// <summary>
/// The window and its frame loop: feeds the mouse (as one touch), keys and typed text to the
/// scene, ticks it, draws it, and tells the game when the window loses focus or closes.
/// </summary>
public sealed class DesktopHost : IDisposable, IWindowControl
{
    public const string WindowTitle = "Tidal Catch";

    private readonly string _placementPath;
    private readonly int? _frameLimit;
    private readonly string? _screenshotPath;
    private WindowPlacement _windowed;
    private bool _focused;
    private bool _closed;
    private volatile bool _quitAsked;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _lastDown;
    private readonly int[] _keyPresses = new int[KeyboardInput.KeyMap.Length];
    private readonly List<int> _pressedCodes = new();

    private DesktopHost(DesktopAppServices app, WindowPlacement windowed, int? frameLimit, string? screenshotPath, AssetLibrary? assets, FontAtlas fonts)
    {
        App = app;
        _placementPath = WindowPlacementFile.PathIn(app.DataFolder);
        _windowed = windowed;
        _frameLimit = frameLimit;
        _screenshotPath = screenshotPath;
        Fonts = fonts;
        Audio = RaylibAudioDevice.Open(DesktopLog.Write, DesktopLog.Note);
        Scene = new Scene(assets, Audio) { Fonts = Fonts };
        Renderer = new RaylibRenderer(Scene.Assets.Sprites, Fonts);
    }

    public DesktopAppServices App { get; }
    public Scene Scene { get; }
    public FontAtlas Fonts { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibAudioDevice Audio { get; }
    public int FramesDrawn { get; private set; }
    /// <summary>Impacts shake the picture a little.</summary>
    public DesktopHaptics Haptics { get; } = new();
    /// <summary>The window went to or from fullscreen (F11, Alt+Enter or the game's own switch).</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Fullscreen is a borderless window over the whole monitor.</summary>
    public bool Fullscreen
    {
        get => IsFullscreen;
        set
        {
            if (value == IsFullscreen) return;
            Raylib.ToggleBorderlessWindowed();
            FullscreenChanged?.Invoke(IsFullscreen);
        }
    }

    /// <summary>The pause menu's Quit: the same way out as the window's close button.</summary>
    public void Quit() => AskToQuit();

    /// <summary>A pad played from a script, in place of a real one (--pad-script).</summary>
    public ScriptedPad? Pad { get; set; }

    /// <summary>Opens the window where the player left it (or 540x960 the first time) with sound and fonts.</summary>
    /// <param name="frameLimit">Frames to draw before <see cref="Run"/> returns; null runs until the window closes.</param>
    /// <param name="screenshotPath">PNG written after the last frame of <paramref name="frameLimit"/>.</param>
    /// <param name="assets">Pictures and sounds made beforehand (they can be built while the window opens).</param>
    public static DesktopHost Open(DesktopAppServices app, int? frameLimit = null, string? screenshotPath = null, AssetLibrary? assets = null)
    {
        if (DisplayCheck.Problem() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The font files open and the start set's glyphs are loaded and packed on a worker while the
        // window opens (none of it needs the window); a missing font file stops the start as before.
        var fonts = Task.Run(() =>
        {
            var atlas = FontAtlas.Load(FontAtlas.DefaultFolder);
            atlas.PrepareAtlas();
            return atlas;
        });
        try { return Open(app, frameLimit, screenshotPath, assets, fonts); }
        catch
        {
            fonts.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw;
        }
    }

    private static DesktopHost Open(DesktopAppServices app, int? frameLimit, string? screenshotPath, AssetLibrary? assets, Task<FontAtlas> fonts)
    {
        var stored = WindowPlacementFile.Load(WindowPlacementFile.PathIn(app.DataFolder), DesktopLog.Write);
        var start = stored ?? new WindowPlacement(0, 0, WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight, false);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(start.Width, start.Height, WindowTitle);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game: it closes pop-ups
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetTargetFPS(app.TargetFrameRate);

        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var windowed = start;
        if (mw > 0 && mh > 0)
        {
            if (stored == null)
            {
                // First run: centred on the monitor, shrunk if the monitor is small.
                var centred = start with { X = (int)origin.X + (mw - start.Width) / 2, Y = (int)origin.Y + (mh - start.Height) / 2 };
                windowed = centred.ClampTo((int)origin.X, (int)origin.Y, mw, mh);
            }
            else windowed = stored.ClampTo((int)origin.X, (int)origin.Y, mw, mh);
            if (windowed.Width != Raylib.GetScreenWidth() || windowed.Height != Raylib.GetScreenHeight())
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }
        DesktopHost host;
        try { host = new DesktopHost(app, windowed with { Fullscreen = false }, frameLimit, screenshotPath, assets, fonts.GetAwaiter().GetResult()); }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        if (stored?.Fullscreen == true) Raylib.ToggleBorderlessWindowed();
        return host;
    }

    /// <summary>The picture the window shows in the task bar and title.</summary>
    public static unsafe void SetIcon(PixelImage icon)
    {
        fixed (byte* p = icon.Rgba)
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>
    /// Runs frames until the window closes, the frame limit is reached or the system asks the
    /// program to end (logging out, Ctrl+C, kill); returns the exit code. Every way out quits as
    /// the close button does, so the last changes are stored and the window remembered.
    /// </summary>
    public int Run()
    {
        _focused = WindowHasFocus();
        int exit = 0;
        while (!Raylib.WindowShouldClose() && !_quitAsked)
        {
            Frame();
            if (_frameLimit is { } limit && FramesDrawn >= limit)
            {
                if (_screenshotPath != null && !WriteScreenshot(_screenshotPath)) exit = 1;
                break;
            }
            if (_frameLimit == null && _screenshotPath != null && ScreenshotReady is { } ready)
            {
                bool late = FramesDrawn >= MaxScreenshotWait;
                if (!late && !ready()) continue;
                if (late) DesktopLog.Write($"screenshot: the screen was not ready after {MaxScreenshotWait} frames; taken as it is");
                if (!WriteScreenshot(_screenshotPath) || late) exit = 1;
                break;
            }
        }
        Close();
        return exit;
    }

    /// <summary>With a screenshot and no frame limit: says when the screen to take is up.</summary>
    public Func<bool>? ScreenshotReady { get; set; }

    /// <summary>Frames a screenshot waits for <see cref="ScreenshotReady"/> at most (a minute at 60 frames a second).</summary>
    public const int MaxScreenshotWait = 3600;

    /// <summary>Ends <see cref="Run"/> after the current frame, as closing the window would; safe from any thread.</summary>
    public void AskToQuit() => _quitAsked = true;

    /// <summary>Runs first in every frame, before input and the tick.</summary>
    public event Action? FrameStarting;

    /// <summary>One frame: window keys, focus notices, input, tick, draw.</summary>
    public void Frame()
    {
        FrameStarting?.Invoke();
        HandleWindowKeys();
        TrackFocus();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!IsFullscreen) RememberWindowed(w, h);
        Scene.FitCanvasToWindow(w, h);
        var map = ViewMapping.For(w, h, Scene.CanvasSize);
        FeedInput(map);
        Scene.Tick(Raylib.GetFrameTime());
        Raylib.BeginDrawing();
        var view = map.ToViewInfo(w, h, Scene.Background);
        var shake = Haptics.Step(Raylib.GetFrameTime());
        if (shake != System.Numerics.Vector2.Zero) view = view with { OffsetX = view.OffsetX + shake.X, OffsetY = view.OffsetY + shake.Y };
        Scene.Draw(Renderer, view);
        Raylib.EndDrawing();
        FramesDrawn++;
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static bool WindowHasFocus() => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Fullscreen = !Fullscreen;
    }

    private void TrackFocus()
    {
        bool focused = WindowHasFocus();
        if (focused == _focused) return;
        _focused = focused;
        if (focused) App.RaiseResumed(); else App.RaisePaused();
    }

    private void RememberWindowed(int w, int h)
    {
        var pos = Raylib.GetWindowPosition();
        int x = (int)pos.X, y = (int)pos.Y;
        if (x != _windowed.X || y != _windowed.Y || w != _windowed.Width || h != _windowed.Height)
            _windowed = new WindowPlacement(x, y, w, h, false);
    }

    private void FeedInput(in ViewMapping map)
    {
        var input = Scene.Input;
        Vector2 mouse = Raylib.GetMousePosition();
        Vector2 p = map.ToCanvas(mouse);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // Only a real change of the mouse is passed on, so the auto player's pointer is not overridden
        // by a mouse that just sits there.
        if (mouse != _lastMouse || down != _lastDown || pressed)
        {
            // A press and release that fall between two frames still make a click.
            if (!down && pressed) input.SetPointer(p, true);
            input.SetPointer(p, down);
            _lastMouse = mouse;
            _lastDown = down;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Keys pressed since the last frame, also those already released again (a slow frame).
        _pressedCodes.Clear();
        for (int kc = Raylib.GetKeyPressed(); kc != 0; kc = Raylib.GetKeyPressed()) _pressedCodes.Add(kc);
        KeyboardInput.Apply(input, _pressedCodes, static k => Raylib.IsKeyDown(k), static k => Raylib.IsKeyPressedRepeat(k), alt, _keyPresses);

        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        input.SetKey(Key.Shift, shift);
        GamepadInput.Apply(Pad?.Next(Raylib.GetFrameTime()) ?? GamepadInput.Read(), input);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) continue;
            if (cp < 0x10000) input.AddTyped((char)cp);
            else
            {
                input.AddTyped((char)(0xD800 + ((cp - 0x10000) >> 10)));
                input.AddTyped((char)(0xDC00 + ((cp - 0x10000) & 0x3FF)));
            }
        }
    }

    private static bool WriteScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DesktopLog.Write($"screenshot folder not made: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) DesktopLog.Write("screenshot not written: " + full);
        return ok;
    }

    /// <summary>Tells the game it is quitting, remembers the window, then closes everything.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        try { App.RaiseQuitting(); }
        catch (Exception e) { Scene.ReportError("quitting", e); }
        var placement = _windowed with { Fullscreen = IsFullscreen };
        WindowPlacementFile.Save(_placementPath, placement, DesktopLog.Write);
        Dispose();
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Fonts.Dispose();
        Audio.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/*
 * Implements the services the game asks of its platform through IAppServices. DesktopHost reads
 * the data folder and frame rate when it opens the window, and raises the lifecycle events through
 * the internal Raise methods as focus changes and on closing. Web links take a separate path:
 * OpenUrl checks the address, then hands it to the opener chosen in the constructor.
 */
using System.Diagnostics;
using System.Reflection;
using Raylib_cs;
using TidalCatch.Engine;

namespace TidalCatch.Desktop;

/// <summary>What the desktop program offers the game: identity, data folder, frame rate, lifecycle notices, the browser.</summary>
public sealed class DesktopAppServices : IAppServices
{
    public const string Product = "Tidal Catch";

    /// <summary>
    /// Setting the property reaches Raylib at once, but this starting value does not;
    /// DesktopHost.Open applies it after creating the window.
    /// </summary>
    private int _targetFrameRate = 60;
    private readonly Action<string> _openInBrowser;

    public DesktopAppServices(string dataFolder, Action<string>? openInBrowser = null)
    {
        DataFolder = dataFolder;
        _openInBrowser = openInBrowser ?? StartBrowser;
    }

    public string ProductName => Product;
    public string Version { get; } = ReadVersion();
    public string DataFolder { get; }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Raylib.SetTargetFPS(value);
        }
    }

    public event Action? Paused;
    public event Action? Resumed;
    public event Action? Quitting;

    internal void RaisePaused() => Paused?.Invoke();
    internal void RaiseResumed() => Resumed?.Invoke();
    internal void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Opens a web page in the system browser; anything but an absolute http or https address is refused.</summary>
    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            DesktopLog.Write("refused to open a non-web address");
            return;
        }
        // Passes on the parsed address, not the caller's raw text. Only the listed launch failures
        // are logged; other exceptions reach the caller.
        try { _openInBrowser(uri.AbsoluteUri); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            DesktopLog.Write("could not open the browser: " + e.Message);
        }
    }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        // Stays null whenever the result is false, so callers may use it only after true.
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    private static void StartBrowser(string url) =>
        Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();

    internal static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(DesktopAppServices).Assembly;
        string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = asm.GetName().Version?.ToString(3) ?? "1.0.0";
        int plus = v.IndexOf('+');
        // For example, "1.4.0+abc" becomes "1.4.0"; text without a plus is returned whole.
        return plus > 0 ? v[..plus] : v; // drop the source revision the SDK appends
    }
}

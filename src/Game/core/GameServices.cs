using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The platform pieces of the current <see cref="GameSession"/>, by their short names.
/// </summary>
public static class GameServices
{
    private static GameServiceSet S => GameSession.Current.Services;

    public static ISettingsStore Settings { get => S.Settings; set => S.Settings = value; }
    public static IClock Clock { get => S.Clock; set => S.Clock = value; }
    public static IRandomSource Random { get => S.Random; set => S.Random = value; }
    public static IHaptics Haptics { get => S.Haptics; set => S.Haptics = value; }
    public static IAppServices App { get => S.App; set => S.App = value; }
    public static IAttributionService Attribution { get => S.Attribution; set => S.Attribution = value; }
    public static IPushMessaging Messaging { get => S.Messaging; set => S.Messaging = value; }
    /// <summary>Deployment settings that are not player state (server address, store page, keys).</summary>
    public static GameSettings Config { get => S.Config; set => S.Config = value; }
    public static IHttpTransport Transport { get => S.Transport; set => S.Transport = value; }
    /// <summary>The ad network behind <see cref="ADS"/>; tests get a hand-driven one.</summary>
    public static IAdNetwork AdNetwork { get => S.AdNetwork; set => S.AdNetwork = value; }
    /// <summary>The SMTP client that carries the cash-out requests.</summary>
    public static IMailSender Mail { get => S.Mail; set => S.Mail = value; }
    /// <summary>The window: fullscreen and quit, from the pause menu and the settings.</summary>
    public static IWindowControl Window { get => S.Window; set => S.Window = value; }
}

namespace TidalCatch.Game;

/// <summary>
/// The device credential the game server issues at the first login ("credential" in the login
/// reply's data), kept in the settings file and sent with every request to that server as
/// "Authorization: Bearer …". It is kept with the server that issued it (the configured address,
/// or the game's own server), so it never goes to another one. A device without one sends
/// "Bearer new". A server that answers a first login without a credential speaks the older
/// protocol: for the rest of the run the game sends nothing and plays as it always did.
/// </summary>
public static class ServerCredential
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public bool _olderServer;
    }

    private static State S => GameSession.Current.Part<State>();

    public const string CredentialKey = "SERVER_CREDENTIAL";
    /// <summary>The server the stored credential belongs to.</summary>
    public const string ServerKey = "SERVER_CREDENTIAL_SERVER";
    /// <summary>Sent in place of a credential by a device that has none yet.</summary>
    public const string NewDevice = "new";
    /// <summary>Names the game's own server, whose address changes with every start.</summary>
    private const string LocalServer = "local";

    /// <summary>True once the server showed it issues no credentials; nothing is sent then.</summary>
    public static bool OlderServer => S._olderServer;

    /// <summary>The server as the stored credential names it.</summary>
    private static string CurrentServer
    {
        get
        {
            var config = GameServices.Config;
            return config.LocalServer ? LocalServer : config.ServerBaseUrl;
        }
    }

    /// <summary>The stored credential when it belongs to the current server; empty otherwise.</summary>
    public static string Stored
    {
        get
        {
            var settings = GameServices.Settings;
            string credential = settings.GetString(CredentialKey, "");
            return credential.Length > 0 && settings.GetString(ServerKey, "") == CurrentServer ? credential : "";
        }
    }

    /// <summary>What goes after "Bearer " on a request to the game server; null for none (an older server).</summary>
    public static string? ForRequest()
    {
        if (S._olderServer) return null;
        string stored = Stored;
        return stored.Length > 0 ? stored : NewDevice;
    }

    /// <summary>A credential as the server issues them: 16 to 256 characters of URL-safe Base64.</summary>
    public static bool IsWellFormed(string? credential)
    {
        if (credential is null || credential.Length < 16 || credential.Length > 256) return false;
        foreach (char c in credential)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>
    /// Takes what a successful login reply said: a new credential is stored for this server; no
    /// credential after a login that had none to send means an older server.
    /// </summary>
    public static void TookLogin(string? issued, string? sent)
    {
        if (issued is not null)
        {
            if (!IsWellFormed(issued))
            {
                Log.Waring("login reply with a malformed credential ignored");
                return;
            }
            var settings = GameServices.Settings;
            settings.SetString(CredentialKey, issued);
            settings.SetString(ServerKey, CurrentServer);
            S._olderServer = false;
            return;
        }
        if (sent == NewDevice)
        {
            Log.Info("the game server issues no device credentials; requests go without one");
            S._olderServer = true;
        }
    }

    /// <summary>The server does not know this device: its credential and account are forgotten, so the next login starts afresh.</summary>
    public static void Forget()
    {
        var settings = GameServices.Settings;
        settings.SetString(CredentialKey, "");
        settings.SetString(ServerKey, "");
    }

}

namespace TidalCatch.Game;

/// <summary>
/// Which addresses the game talks to: https anywhere, plain http only to this machine (a local
/// game server or a test server), since whatever goes out in clear text — the account id, the
/// developer key — could be read or changed on the way.
/// </summary>
public static class WebAddressPolicy
{
    public const string PlainHttpRefused = "plain http is only allowed to loopback addresses";

    /// <summary>True when <paramref name="uri"/> may be fetched; otherwise <paramref name="why"/> says why not.</summary>
    public static bool IsAllowed(Uri uri, out string why)
    {
        why = "";
        if (!uri.IsAbsoluteUri)
        {
            why = "not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            why = "not an http(s) address";
            return false;
        }
        if (IsLoopback(uri)) return true;
        why = PlainHttpRefused;
        return false;
    }

    public static bool IsAllowed(string? url, out string why)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            why = "not an absolute address";
            return false;
        }
        return IsAllowed(uri, out why);
    }

    /// <summary>127.0.0.0/8, ::1 and "localhost".</summary>
    public static bool IsLoopback(Uri uri) => uri.IsLoopback;

    /// <summary>Same host name or address (the port may differ, e.g. an upgrade from http to https).</summary>
    public static bool SameHost(Uri a, Uri b) => string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);
}

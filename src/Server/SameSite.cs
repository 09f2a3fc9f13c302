using System.Net;

namespace TidalCatch.Server;

/// <summary>
/// Refuses what a web page elsewhere could make a browser send: a request whose Host names none
/// of this server's names (a page that rebinds its own name to this address), and a form post
/// whose Origin is another site's. The server's names are the loopback ones ("localhost", any
/// 127.x.x.x, "::1"), the "public" addresses as written and the "public-hosts" names.
/// </summary>
internal sealed class SameSite(ServerOptions options)
{
    private readonly HashSet<string> _names = Names(options);

    private static HashSet<string> Names(ServerOptions options)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var ep in options.PublicEndpoints) names.Add(ep.Address.ToString());
        foreach (string host in options.PublicHosts)
        {
            // "name" or "name:port": the port is not part of what is compared.
            names.Add(HostPart(host));
        }
        return names;
    }

    /// <summary>The status and message to refuse the request with, or null to serve it.</summary>
    public (int Status, string Message)? Refusal(HttpContext context)
    {
        var request = context.Request;
        string host = request.Host.Host;
        if (!IsOurs(host)) return (StatusCodes.Status400BadRequest, "unknown host");
        if (HttpMethods.IsPost(request.Method) && request.Headers.Origin is { Count: > 0 } origin)
        {
            string own = request.Scheme + "://" + request.Host.Value;
            if (origin.Count != 1 || !string.Equals(origin[0], own, StringComparison.OrdinalIgnoreCase))
                return (StatusCodes.Status403Forbidden, "cross-site request refused");
        }
        return null;
    }

    private bool IsOurs(string host)
    {
        if (host.Length == 0) return false;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        string bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (IPAddress.TryParse(bare, out var ip) && IPAddress.IsLoopback(ip)) return true;
        return _names.Contains(bare) || _names.Contains(host);
    }

    private static string HostPart(string hostAndPort)
    {
        if (hostAndPort.StartsWith('['))
        {
            int close = hostAndPort.IndexOf(']');
            return close > 0 ? hostAndPort[1..close] : hostAndPort;
        }
        int colon = hostAndPort.LastIndexOf(':');
        return colon > 0 && hostAndPort.IndexOf(':') == colon ? hostAndPort[..colon] : hostAndPort;
    }
}

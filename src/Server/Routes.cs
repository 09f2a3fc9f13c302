using System.Globalization;

namespace TidalCatch.Server;

/// <summary>
/// The server's endpoints by method and path. Addresses match as the ASP.NET endpoint routing
/// the server was first built on matched them, so every address answers as it always has: paths
/// ignore case and one trailing slash; a path that exists answers another method with 405 and an
/// Allow header, whatever its parameter holds; anything else is a 404 with no body. A template
/// segment may hold one integer parameter, "{n}", beside fixed text ("{n}.png"). Doing this here
/// rather than through endpoint routing keeps the routing, its matcher and its metadata out of
/// the game that runs this server inside itself.
/// </summary>
internal sealed class Routes
{
    private const string Parameter = "{n}";
    private readonly List<Route> _routes = [];

    public void Get(string template, RequestDelegate handler) => Add(HttpMethods.Get, template, (context, _) => handler(context));

    /// <summary>A GET whose template holds "{n}"; the handler gets the integer.</summary>
    public void Get(string template, Func<HttpContext, int, Task> handler) => Add(HttpMethods.Get, template, handler);

    public void Post(string template, RequestDelegate handler) => Add(HttpMethods.Post, template, (context, _) => handler(context));

    private void Add(string method, string template, Func<HttpContext, int, Task> handler)
    {
        if (!template.StartsWith('/')) throw new ArgumentException("a template starts with '/': " + template);
        var segments = template[1..].Split('/').Select(Segment.Of).ToArray();
        _routes.Add(new Route(method, segments, handler));
    }

    /// <summary>Answers the request from its endpoint, or with 404 or 405.</summary>
    public Task Dispatch(HttpContext context)
    {
        var path = Inner(context.Request.Path.Value);
        string method = context.Request.Method;
        bool methodFits = false;
        List<string>? allowed = null;
        foreach (var route in _routes)
        {
            if (!route.Fits(path, out bool bound)) continue;
            if (string.Equals(route.Method, method, StringComparison.OrdinalIgnoreCase))
            {
                // A parameter that is not an integer makes the path unknown, not the method wrong.
                methodFits = true;
                int n = 0;
                if (!bound || route.TryBind(path, out n)) return route.Handler(context, n);
            }
            else if (!(allowed ??= []).Contains(route.Method))
            {
                allowed.Add(route.Method);
            }
        }
        if (allowed is not null && !methodFits)
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = string.Join(", ", allowed);
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
        return Task.CompletedTask;
    }

    /// <summary>The path without its leading slash and one trailing slash; empty when there is nothing to match.</summary>
    private static ReadOnlySpan<char> Inner(string? path)
    {
        if (path is null || path.Length < 2 || path[0] != '/') return [];
        var inner = path.AsSpan(1);
        return inner.EndsWith('/') ? inner[..^1] : inner;
    }

    private sealed record Route(string Method, Segment[] Segments, Func<HttpContext, int, Task> Handler)
    {
        /// <summary>
        /// The path has this route's shape: as many segments, none empty, its fixed segments, and
        /// anything in a parameter segment (<paramref name="bound"/>: there is one, for <see cref="TryBind"/>).
        /// </summary>
        public bool Fits(ReadOnlySpan<char> path, out bool bound)
        {
            bound = false;
            int i = 0;
            foreach (var range in path.Split('/'))
            {
                var part = path[range];
                if (part.IsEmpty || i >= Segments.Length) return false;
                if (Segments[i].Prefix is null) { if (!part.Equals(Segments[i].Text, StringComparison.OrdinalIgnoreCase)) return false; }
                else bound = true;
                i++;
            }
            return i == Segments.Length;
        }

        /// <summary>A parameter segment's fixed text matches and its value is an integer.</summary>
        public bool TryBind(ReadOnlySpan<char> path, out int n)
        {
            n = 0;
            int i = 0;
            foreach (var range in path.Split('/'))
            {
                var part = path[range];
                if (Segments[i++] is not { Prefix: { } prefix, Text: var suffix }) continue;
                if (part.Length <= prefix.Length + suffix.Length
                    || !part.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
                    || !part.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)
                    || !int.TryParse(part[prefix.Length..^suffix.Length], NumberStyles.Integer, CultureInfo.InvariantCulture, out n))
                    return false;
            }
            return true;
        }
    }

    /// <summary>Fixed text, or (with a prefix) a parameter between the prefix and the text.</summary>
    private sealed record Segment(string? Prefix, string Text)
    {
        public static Segment Of(string text)
        {
            int at = text.IndexOf(Parameter, StringComparison.Ordinal);
            if (text.Length == 0) throw new ArgumentException("a template has no empty segment");
            return at < 0 ? new Segment(null, text) : new Segment(text[..at], text[(at + Parameter.Length)..]);
        }
    }
}

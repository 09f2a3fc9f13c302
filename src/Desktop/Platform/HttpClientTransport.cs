using System.Net;
using System.Net.Http.Headers;

using TidalCatch.Game;

namespace TidalCatch.Desktop;

/// <summary>
/// <see cref="IHttpTransport"/> over <see cref="HttpClient"/>. The game itself puts no time limit
/// on a request; the client's safety timeout only keeps a server that never answers from holding
/// a request (and its waiting overlay) open for good.
/// <para>
/// Every address, also one a redirect points to, must pass <see cref="WebAddressPolicy"/>;
/// redirects are followed only on the same host, so a form (with the account id) is never
/// re-posted to someone else; a body longer than the caller's limit ends the transfer.
/// </para>
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    public static readonly TimeSpan DefaultSafetyTimeout = TimeSpan.FromSeconds(60);
    public const int MaxRedirects = 5;
    private const int RedirectBodyBytes = 64 * 1024;
    private readonly HttpClient _client;

    public HttpClientTransport(TimeSpan? safetyTimeout = null)
    {
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = safetyTimeout ?? DefaultSafetyTimeout,
        };
    }

    public Task<HttpReply> GetAsync(string url, int maxBodyBytes = HttpLimits.TextReplyBytes) =>
        SendAsync(HttpMethod.Get, url, null, maxBodyBytes);

    public Task<HttpReply> PostAsync(string url, HttpForm form, int maxBodyBytes = HttpLimits.TextReplyBytes) =>
        SendAsync(HttpMethod.Post, url, form, maxBodyBytes);

    /// <summary>Url-encoded when every field is text (every request of the game), multipart otherwise.</summary>
    public static HttpContent BuildContent(HttpForm form)
    {
        if (form.AllText)
            return new FormUrlEncodedContent(form.Fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Text ?? "")));
        var multipart = new MultipartFormDataContent();
        foreach (var f in form.Fields)
        {
            if (f.IsText)
            {
                multipart.Add(new StringContent(f.Text ?? ""), f.Key);
            }
            else
            {
                var data = new ByteArrayContent(f.Bytes!);
                data.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                multipart.Add(data, f.Key, "file.dat");
            }
        }
        return multipart;
    }

    private async Task<HttpReply> SendAsync(HttpMethod method, string url, HttpForm? form, int maxBodyBytes)
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return HttpReply.Failed("not an absolute address: " + url);
            for (int hop = 0; hop <= MaxRedirects; hop++)
            {
                if (!WebAddressPolicy.IsAllowed(uri, out string why)) return HttpReply.Failed("refused " + uri.GetLeftPart(UriPartial.Authority) + ": " + why);
                using var request = new HttpRequestMessage(method, uri);
                if (form != null)
                {
                    request.Content = BuildContent(form);
                    // A redirect stays on the same host, so the credential still goes only to its server.
                    if (form.Bearer is { } bearer) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                }
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    // Read the (small) redirect body first, so the connection is clean for the next request.
                    await ReadCappedAsync(response.Content, RedirectBodyBytes).ConfigureAwait(false);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!WebAddressPolicy.SameHost(uri, next))
                        return HttpReply.Failed($"HTTP {status}: redirect to another host ({next.IdnHost}) not followed", status);
                    // As browsers do: 303, and 301/302 after a POST, continue as a GET without the form.
                    if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post))
                    {
                        method = HttpMethod.Get;
                        form = null;
                    }
                    uri = next;
                    continue;
                }
                if (status >= 400)
                    return new HttpReply(false, status, Array.Empty<byte>(), $"HTTP/1.1 {status} {response.ReasonPhrase}");
                var body = await ReadCappedAsync(response.Content, maxBodyBytes).ConfigureAwait(false);
                if (body == null) return HttpReply.Failed($"reply larger than {maxBodyBytes} bytes", status);
                return new HttpReply(true, status, body, "");
            }
            return HttpReply.Failed($"more than {MaxRedirects} redirects");
        }
        catch (TaskCanceledException)
        {
            return HttpReply.Failed("request timed out");
        }
        catch (Exception e)
        {
            // The boundary of the transport: a bad address or a broken connection is a failed reply.
            return HttpReply.Failed(e.Message);
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>The body, or null as soon as it is known to be longer than <paramref name="max"/> bytes.</summary>
    internal static async Task<byte[]?> ReadCappedAsync(HttpContent content, int max)
    {
        if (content.Headers.ContentLength is long declared && declared > max) return null;
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _client.Dispose();
}

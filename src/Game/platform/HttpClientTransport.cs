using System.Net.Http.Headers;

namespace TidalCatch.Game;

/// <summary>
/// <see cref="IHttpTransport"/> over <see cref="HttpClient"/>. The game itself puts no time limit
/// on a request; the client's safety timeout only keeps a server that never answers from holding
/// a request (and its waiting overlay) open for good.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    public static readonly TimeSpan DefaultSafetyTimeout = TimeSpan.FromSeconds(60);
    private readonly HttpClient _client;

    public HttpClientTransport(TimeSpan? safetyTimeout = null)
    {
        _client = new HttpClient { Timeout = safetyTimeout ?? DefaultSafetyTimeout };
    }

    public Task<HttpReply> GetAsync(string url) => SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url));

    public Task<HttpReply> PostAsync(string url, HttpForm form) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = BuildContent(form) });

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

    private async Task<HttpReply> SendAsync(Func<HttpRequestMessage> make)
    {
        try
        {
            using var request = make();
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 400)
                return new HttpReply(false, status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}");
            return new HttpReply(true, status, body, "");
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

    public void Dispose() => _client.Dispose();
}

namespace TidalCatch.Game;

/// <summary>One field of an HTML form: a text value or binary data, never both.</summary>
public sealed class HttpFormField
{
    private HttpFormField(string key, string? text, byte[]? bytes)
    {
        Key = key;
        Text = text;
        Bytes = bytes;
    }

    public string Key { get; }
    /// <summary>The text of a text field; null for binary data.</summary>
    public string? Text { get; }
    /// <summary>The data of a binary field; null for a text field.</summary>
    public byte[]? Bytes { get; }
    public bool IsText => Bytes is null;

    public static HttpFormField OfText(string key, string text) => new(key, text, null);
    public static HttpFormField OfBytes(string key, byte[] bytes) => new(key, null, bytes);
}

/// <summary>An HTML form body: fields in the order they were added.</summary>
public sealed class HttpForm
{
    private readonly List<HttpFormField> _fields = new();

    public IReadOnlyList<HttpFormField> Fields => _fields;
    /// <summary>
    /// The device credential the form goes with, sent as "Authorization: Bearer …"; null sends no
    /// such header. Only the game server client sets it, only for the game server.
    /// </summary>
    public string? Bearer { get; set; }
    /// <summary>True when no field holds binary data (the body goes out url-encoded then).</summary>
    public bool AllText => _fields.TrueForAll(f => f.IsText);

    public void AddField(string key, string text) => _fields.Add(HttpFormField.OfText(key, text));
    public void AddBinaryData(string key, byte[] data) => _fields.Add(HttpFormField.OfBytes(key, data));
}

/// <summary>
/// How one transfer ended. <see cref="Success"/> is false for a network failure (status 0) and for
/// an HTTP error status (400 or above); <see cref="Error"/> then says why.
/// </summary>
public sealed record HttpReply(bool Success, int Status, byte[] Body, string Error)
{
    public static HttpReply Failed(string error, int status = 0) => new(false, status, Array.Empty<byte>(), error);
}

/// <summary>The most a reply body may hold; a longer one fails like a broken connection.</summary>
public static class HttpLimits
{
    /// <summary>JSON replies of the game server (the longest real one, the winners' lists, is a few kB).</summary>
    public const int TextReplyBytes = 1 << 20;
    /// <summary>Downloaded pictures, as sent (PNG or JPEG).</summary>
    public const int PictureBytes = 8 << 20;
}

/// <summary>
/// The narrow HTTP client the game server client talks through. A send never throws: every
/// failure comes back as a failed <see cref="HttpReply"/>, also a body longer than
/// <c>maxBodyBytes</c>. The task may complete on any thread.
/// </summary>
public interface IHttpTransport
{
    Task<HttpReply> GetAsync(string url, int maxBodyBytes = HttpLimits.TextReplyBytes);
    Task<HttpReply> PostAsync(string url, HttpForm form, int maxBodyBytes = HttpLimits.TextReplyBytes);
}

/// <summary>
/// The transport the game starts with: refuses everything while no game server address is set,
/// otherwise sends through the platform's HTTP client (none in a game without a platform, which
/// then refuses too). Reads the setting at each send, so the program may fill it after start.
/// </summary>
public sealed class ConfiguredHttpTransport(IHttpTransport? client = null) : IHttpTransport
{
    public const string NoServerError = "no game server configured";
    public const string NoClientError = "no HTTP client on this platform";

    public Task<HttpReply> GetAsync(string url, int maxBodyBytes = HttpLimits.TextReplyBytes) =>
        Refusal() is { } why ? Task.FromResult(HttpReply.Failed(why)) : client!.GetAsync(url, maxBodyBytes);

    public Task<HttpReply> PostAsync(string url, HttpForm form, int maxBodyBytes = HttpLimits.TextReplyBytes) =>
        Refusal() is { } why ? Task.FromResult(HttpReply.Failed(why)) : client!.PostAsync(url, form, maxBodyBytes);

    private string? Refusal() =>
        string.IsNullOrEmpty(GameServices.Config.ServerBaseUrl) ? NoServerError : client is null ? NoClientError : null;
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Analytics;

/// <summary>
/// The desktop attribution service: every event becomes one JSON line
/// <c>{"time":…,"name":…,"params":{…}}</c> appended to <c>analytics.jsonl</c> in the data folder.
/// With an endpoint, events are also posted in batches (a JSON array). A background thread does
/// all file and network work, so sending an event costs the frame only a serialisation and a
/// queue push. Events not yet posted sit in a spool file beside the log and are posted after
/// the next start when quitting came too soon.
/// </summary>
public sealed class JsonLinesAttribution : IAttributionService, IDisposable
{
    public const string EventFileName = "analytics.jsonl";
    public const string SpoolFileName = "analytics-spool.jsonl";
    /// <summary>The previous event file, kept when the current one reaches <see cref="EventFileLimit"/>.</summary>
    public const string OldEventFileName = "analytics.1.jsonl";
    /// <summary>Size at which the event file is moved aside as <see cref="OldEventFileName"/> (replacing the one before).</summary>
    public const long EventFileLimit = 5L << 20;
    /// <summary>Most events one post carries.</summary>
    public const int BatchSize = 100;
    /// <summary>The spool keeps at most this many events; beyond it the oldest go (an endpoint gone for good).</summary>
    public const int SpoolLimit = 20000;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly ConcurrentQueue<string> _queue = new();
    private readonly AutoResetEvent _signal = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly object _idleLock = new();
    private readonly Thread _worker;
    private readonly Uri? _endpoint;
    private readonly HttpClient? _http;
    private readonly Action<string> _log;
    private readonly Action<string> _note;
    private readonly Func<DateTime> _utcNow;
    private readonly TimeSpan _postInterval;
    private readonly long _eventFileLimit;
    private readonly List<string> _pending = new();
    private volatile bool _stopping;
    private bool _disposed;
    private string _devKey = "";
    // Post times run on the monotonic clock: the event clock may be set or moved by hand.
    private long _nextPostMs;
    private TimeSpan _retryDelay;

    /// <param name="dataFolder">Where the event file and the spool live.</param>
    /// <param name="endpoint">Absolute http(s) address the batches are posted to; empty posts nothing.</param>
    /// <param name="log">Notices of the service (a refused endpoint, a failed post); never carries the key.</param>
    /// <param name="postInterval">Longest time an event waits before it is posted; 2 s when absent.</param>
    /// <param name="handler">HTTP handler for the posts (tests); the default one when absent.</param>
    /// <param name="utcNow">Clock for the event times; the system clock when absent.</param>
    /// <param name="eventFileLimit">Size at which the event file is moved aside; <see cref="EventFileLimit"/> when absent.</param>
    /// <param name="note">Where routine notices go (started, a post to try again later); <paramref name="log"/> when absent.</param>
    public JsonLinesAttribution(string dataFolder, string? endpoint = null, Action<string>? log = null,
        TimeSpan? postInterval = null, HttpMessageHandler? handler = null, Func<DateTime>? utcNow = null, long? eventFileLimit = null,
        Action<string>? note = null)
    {
        _eventFileLimit = eventFileLimit ?? EventFileLimit;
        Directory.CreateDirectory(dataFolder);
        EventFilePath = Path.Combine(dataFolder, EventFileName);
        SpoolFilePath = Path.Combine(dataFolder, SpoolFileName);
        _log = log ?? DesktopLog.Write;
        _note = note ?? log ?? DesktopLog.Note;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _postInterval = postInterval ?? TimeSpan.FromSeconds(2);
        if (!string.IsNullOrWhiteSpace(endpoint))
        {
            if (Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) && WebAddressPolicy.IsAllowed(uri, out _))
            {
                _endpoint = uri;
                // No redirect is followed: the developer key in the header must reach this endpoint only.
                _http = handler == null
                    ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
                    : new HttpClient(handler, disposeHandler: false);
                _http.Timeout = TimeSpan.FromSeconds(10);
                LoadSpool();
            }
            else
            {
                WebAddressPolicy.IsAllowed(endpoint, out string why);
                _log("analytics endpoint refused (" + why + "); events are only written to " + EventFileName);
            }
        }
        _worker = new Thread(Run) { IsBackground = true, Name = "analytics" };
        _worker.Start();
    }

    public string EventFilePath { get; }
    public string SpoolFilePath { get; }
    public string OldEventFilePath => Path.Combine(Path.GetDirectoryName(EventFilePath)!, OldEventFileName);
    public bool Posting => _endpoint != null;
    /// <summary>Events written to the spool and not yet accepted by the endpoint.</summary>
    public int Unsent { get { lock (_pending) return _pending.Count; } }

    // The key only identifies this game to the endpoint; it is kept in memory, never written or logged.
    public void SetDevKey(string devKey) => _devKey = devKey ?? "";

    public void Start(string devKey, string callbackObjectName)
    {
        SetDevKey(devKey);
        _note("analytics started for " + callbackObjectName + (Posting ? ", posting to " + _endpoint!.GetLeftPart(UriPartial.Path) : ""));
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        if (_disposed || string.IsNullOrEmpty(name)) return;
        string line = Serialize(_utcNow(), name, parameters);
        lock (_idleLock)
        {
            _queue.Enqueue(line);
            _idle.Reset();
        }
        _signal.Set();
    }

    /// <summary>Waits until every event sent so far is on disk (and posted, if the endpoint takes it), at most <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Volatile.Write(ref _nextPostMs, 0);
        _signal.Set();
        return _idle.Wait(timeout);
    }

    /// <summary>Writes what is queued, tries one last post, and stops; waits at most <paramref name="timeout"/> (3 s when absent).</summary>
    public void Close(TimeSpan? timeout = null)
    {
        if (_disposed) return;
        _disposed = true;
        _stopping = true;
        _signal.Set();
        if (!_worker.Join(timeout ?? TimeSpan.FromSeconds(3)))
            _log("analytics: quit before the last post finished; the events stay in the spool");
        _http?.CancelPendingRequests();
    }

    public void Dispose() => Close();

    internal static string Serialize(DateTime utc, string name, IReadOnlyDictionary<string, string> parameters)
    {
        using var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Utf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // Background thread

    private void Run()
    {
        _retryDelay = _postInterval;
        _nextPostMs = Environment.TickCount64 + (long)_postInterval.TotalMilliseconds;
        while (true)
        {
            bool stopping = _stopping;
            WriteQueued();
            if (Posting && Unsent > 0 && (stopping || Environment.TickCount64 >= Volatile.Read(ref _nextPostMs))) PostPending();
            lock (_idleLock)
                if (_queue.IsEmpty && (!Posting || Unsent == 0 || stopping)) _idle.Set();
            if (stopping && _queue.IsEmpty) return;
            _signal.WaitOne(Posting && Unsent > 0 ? TimeSpan.FromMilliseconds(200) : TimeSpan.FromSeconds(1));
        }
    }

    private void WriteQueued()
    {
        if (_queue.IsEmpty) return;
        var batch = new List<string>();
        while (_queue.TryDequeue(out var line)) batch.Add(line);
        var builder = new StringBuilder();
        foreach (var line in batch) builder.Append(line).Append('\n');
        string text = builder.ToString();
        try
        {
            RotateEventFile(Utf8.GetByteCount(text));
            AppendDurably(EventFilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("analytics: could not write " + EventFileName + ": " + e.Message);
        }
        if (!Posting) return;
        lock (_pending) _pending.AddRange(batch);
        try
        {
            AppendDurably(SpoolFilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("analytics: could not write the spool: " + e.Message);
        }
        TrimSpool();
    }

    private void PostPending()
    {
        while (true)
        {
            List<string> chunk;
            lock (_pending)
            {
                if (_pending.Count == 0) break;
                chunk = _pending.GetRange(0, Math.Min(BatchSize, _pending.Count));
            }
            if (!Post(chunk))
            {
                // Back off up to a minute while the endpoint is away; the spool keeps the events.
                _nextPostMs = Environment.TickCount64 + (long)_retryDelay.TotalMilliseconds;
                _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, TimeSpan.FromMinutes(1).Ticks));
                return;
            }
            lock (_pending) _pending.RemoveRange(0, chunk.Count);
            RewriteSpool();
            if (_stopping && !_queue.IsEmpty) break;
        }
        _retryDelay = _postInterval;
        _nextPostMs = Environment.TickCount64 + (long)_postInterval.TotalMilliseconds;
    }

    private bool Post(List<string> chunk)
    {
        var body = new StringBuilder(chunk.Count * 96).Append('[');
        for (int i = 0; i < chunk.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(chunk[i]);
        }
        body.Append(']');
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint);
            request.Content = new StringContent(body.ToString(), Utf8, new MediaTypeHeaderValue("application/json"));
            if (_devKey.Length > 0) request.Headers.TryAddWithoutValidation("X-Dev-Key", _devKey);
            using var reply = _http!.Send(request);
            if (reply.IsSuccessStatusCode) return true;
            if ((int)reply.StatusCode is >= 300 and < 400)
            {
                _note("analytics: the endpoint answered with a redirect (HTTP " + (int)reply.StatusCode + "), which is not followed; kept for later");
                return false;
            }
            _note("analytics: the endpoint refused a batch (HTTP " + (int)reply.StatusCode + "); kept for later");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            _note("analytics: posting failed (" + e.GetType().Name + "); kept for later");
        }
        return false;
    }

    private void LoadSpool()
    {
        try
        {
            if (!File.Exists(SpoolFilePath)) return;
            foreach (var line in File.ReadAllLines(SpoolFilePath, Utf8))
                if (IsEventLine(line)) _pending.Add(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("analytics: could not read the spool: " + e.Message);
        }
    }

    // A line cut short by a crash mid-write would break the whole batch; such a line is dropped.
    private static bool IsEventLine(string line)
    {
        if (line.Length < 2 || line[0] != '{') return false;
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void TrimSpool()
    {
        int over;
        lock (_pending) over = _pending.Count - SpoolLimit;
        if (over <= 0) return;
        lock (_pending) _pending.RemoveRange(0, over);
        _log("analytics: the spool is full; the " + over + " oldest unsent events were dropped");
        RewriteSpool();
    }

    private void RewriteSpool()
    {
        try
        {
            string[] lines;
            lock (_pending) lines = _pending.ToArray();
            if (lines.Length == 0)
            {
                File.WriteAllText(SpoolFilePath, "", Utf8);
                return;
            }
            // Written aside and moved over the old spool, so a quit mid-write cannot lose it.
            string temp = SpoolFilePath + ".tmp";
            File.WriteAllText(temp, string.Join('\n', lines) + "\n", Utf8);
            File.Move(temp, SpoolFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log("analytics: could not rewrite the spool: " + e.Message);
        }
    }

    /// <summary>Moves a full event file aside before <paramref name="adding"/> more bytes would take it past the limit.</summary>
    private void RotateEventFile(long adding)
    {
        var file = new FileInfo(EventFilePath);
        if (!file.Exists || file.Length == 0 || file.Length + adding <= _eventFileLimit) return;
        File.Move(EventFilePath, OldEventFilePath, overwrite: true);
    }

    private static void AppendDurably(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        var bytes = Utf8.GetBytes(text);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: false);
    }
}

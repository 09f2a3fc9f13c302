using System.Globalization;
using System.Text;

namespace TidalCatch.Game;

/// <summary>Kinds of log line, numbered as the engine numbers its own messages.</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>Receives every emitted line: the formatted line, a stack trace (or null) and its kind.</summary>
public delegate void LogListener(string line, string? stackTrace, LogType type);

/// <summary>
/// The runtime's own log messages (errors of the host, unhandled exceptions). The host raises
/// them here, in the game session they belong to; <see cref="Log"/> captures the errors once initialized.
/// </summary>
public static class EngineLogNotice
{
    private sealed class Listeners
    {
        public Action<string, string?, LogType>? Received;
    }

    /// <summary>The listeners of the current session.</summary>
    public static event Action<string, string?, LogType>? MessageReceived
    {
        add => GameSession.Current.Part<Listeners>().Received += value;
        remove => GameSession.Current.Part<Listeners>().Received -= value;
    }

    public static void Raise(string condition, string? stackTrace, LogType type) =>
        GameSession.Current.PartIfMade<Listeners>()?.Received?.Invoke(condition, stackTrace, type);
}

/// <summary>
/// The game's log: leveled lines "[HH:mm:ss] [tag] message" to registered listeners, a small
/// buffer and an optional file in the data folder. Every output is off until switched on;
/// the desktop program calls <see cref="Configure"/> for its --log option.
/// </summary>
public static class Log
{
    /// <summary>The outputs of one game session.</summary>
    private static Outputs S => GameSession.Current.Part<Outputs>();

    /// <summary>Where <see cref="UseUlog"/> sends messages: the host's own log (standard output by default).</summary>
    public static Action<string> EngineLog { get => S.EngineLog; set => S.EngineLog = value; }

    public static string LogFileName { get => S.LogFileName; set => S.LogFileName = value; }

    public static bool EnabledInfo { get => S.EnabledInfo; set => S.EnabledInfo = value; }
    public static bool EnabledWaring { get => S.EnabledWaring; set => S.EnabledWaring = value; }
    public static bool EnabledError { get => S.EnabledError; set => S.EnabledError = value; }
    public static bool LogCallback { get => S.LogCallback; set => S.LogCallback = value; }
    public static int CacheSize { get => S.CacheSize; set => S.CacheSize = value; }
    public static bool UseUlog { get => S.UseUlog; set => S.UseUlog = value; }

    /// <summary>The full path of the open log file, or null while none is open.</summary>
    public static string? LogFilePath => S.LogFilePath;

    /// <summary>True while a log file is open and receives every line.</summary>
    public static bool WriteLog { get => S.WriteLog; set => S.WriteLog = value; }

    /// <summary>
    /// Switches the outputs for the desktop's --log option: every level on, lines to standard
    /// output when <paramref name="console"/>, and a log file in the data folder when <paramref name="file"/>.
    /// </summary>
    public static void Configure(bool console, bool file) => S.Configure(console, file);

    /// <summary>Once: creates the buffer and starts capturing the host's error messages.</summary>
    public static void Initialize() => S.Initialize();

    /// <summary>Stops capturing the host's messages and closes the file (the initialized flag stays).</summary>
    public static void Destroy() => S.Destroy();

    public static void RegisterLogCallback(LogListener listener) => S.RegisterLogCallback(listener);

    public static void UnregisterLogCallback(LogListener listener) => S.UnregisterLogCallback(listener);

    public static void Info(object? message, object? target = null) => S.Info(message, target);

    public static void Waring(object? message, object? target = null) => S.Waring(message, target);

    public static void Error(object? message, object? target = null) => S.Error(message, target);

    /// <summary>Debug lines are never emitted.</summary>
    public static void Debug(object? message, object? target = null) { }

    /// <summary>Formats and emits one line; target and the colours are accepted and not used.</summary>
    public static void Print(object? message, object? target, string? tag, string? tagColor, string? contentColor, LogType type) =>
        S.Print(message, target, tag, tagColor, contentColor, type);

    /// <summary>Back to the start-of-run state in the current session: every output off, no listeners, no file (tests).</summary>
    public static void ResetForTests()
    {
        GameSession.Current.PartIfMade<Outputs>()?.ResetForTests();
        GameSession.Current.DropPart<Outputs>();
    }

    private sealed class Outputs
    {
        private const string DefaultFileName = "name_game_log_T.txt";

        // The session whose clock stamps the lines and whose data folder holds the file.
        private readonly GameSession _session = GameSession.Current;
        private string _logFileName = DefaultFileName;
        // The template once its placeholders were filled in; switching the file on again reuses it
        // as is, because the product name itself may contain the letters of a placeholder.
        private string? _resolvedFileName;
        // The template as set, with "*" for the time, to find the files of earlier runs.
        private string _olderFilesPattern = "*";
        private bool _writeLog;
        private bool _enabled_info;
        private bool _enabled_waring;
        private bool _enabled_error;
        private bool _log_callback;
        private int _cache_size;
        private bool _use_ulog;

        private bool _initialize;
        private StringBuilder? _cache;
        private FileStream? _writeStream;
        private LogListener[] _logCallback = [];
        private bool _consoleListenerAdded;

        /// <summary>Where <see cref="UseUlog"/> sends messages: the host's own log (standard output by default).</summary>
        public Action<string> EngineLog { get; set; } = s => Console.Out.WriteLine(s);

        public string LogFileName
        {
            get => _logFileName;
            set
            {
                _logFileName = value;
                _resolvedFileName = null;
            }
        }

        public bool EnabledInfo { get => _enabled_info; set => _enabled_info = value; }
        public bool EnabledWaring { get => _enabled_waring; set => _enabled_waring = value; }
        public bool EnabledError { get => _enabled_error; set => _enabled_error = value; }
        public bool LogCallback { get => _log_callback; set => _log_callback = value; }
        public int CacheSize { get => _cache_size; set => _cache_size = value; }
        public bool UseUlog { get => _use_ulog; set => _use_ulog = value; }

        /// <summary>The full path of the open log file, or null while none is open.</summary>
        public string? LogFilePath => _writeStream?.Name;

        /// <summary>True while a log file is open and receives every line.</summary>
        public bool WriteLog
        {
            get => _writeLog;
            set
            {
                if (value == _writeLog) return;
                if (value) OpenFile();
                else CloseFile();
            }
        }

        /// <summary>
        /// Switches the outputs for the desktop's --log option: every level on, lines to standard
        /// output when <paramref name="console"/>, and a log file in the data folder when <paramref name="file"/>.
        /// </summary>
        public void Configure(bool console, bool file)
        {
            Initialize();
            bool any = console || file;
            EnabledInfo = any;
            EnabledWaring = any;
            EnabledError = any;
            if (console)
            {
                if (!_consoleListenerAdded) RegisterLogCallback(WriteToConsole);
                _consoleListenerAdded = true;
                LogCallback = true;
            }
            WriteLog = file;
        }

        private void WriteToConsole(string line, string? stackTrace, LogType type)
        {
            Console.Out.WriteLine(line);
            if (!string.IsNullOrEmpty(stackTrace)) Console.Out.WriteLine(stackTrace);
        }

        /// <summary>Once: creates the buffer and starts capturing the host's error messages.</summary>
        public void Initialize()
        {
            if (_initialize) return;
            _initialize = true;
            _cache = new StringBuilder();
            EngineLogNotice.MessageReceived += _LogMessageReceive;
        }

        /// <summary>Stops capturing the host's messages and closes the file (the initialized flag stays).</summary>
        public void Destroy()
        {
            if (!_initialize) return;
            EngineLogNotice.MessageReceived -= _LogMessageReceive;
            WriteLog = false;
        }

        public void RegisterLogCallback(LogListener listener)
        {
            while (true)
            {
                var old = _logCallback;
                var next = new LogListener[old.Length + 1];
                old.CopyTo(next, 0);
                next[^1] = listener;
                if (Interlocked.CompareExchange(ref _logCallback, next, old) == old) return;
            }
        }

        public void UnregisterLogCallback(LogListener listener)
        {
            while (true)
            {
                var old = _logCallback;
                int i = Array.IndexOf(old, listener);
                if (i < 0) return;
                var next = new LogListener[old.Length - 1];
                Array.Copy(old, 0, next, 0, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
                if (Interlocked.CompareExchange(ref _logCallback, next, old) == old) return;
            }
        }

        public void Info(object? message, object? target = null)
        {
            if (_enabled_info) Print(message, null, "Info", null, null, LogType.Log);
        }

        public void Waring(object? message, object? target = null)
        {
            if (_enabled_waring) Print(message, null, "Warring", null, null, LogType.Warning);
        }

        public void Error(object? message, object? target = null)
        {
            if (_enabled_error) Print(message, null, "Error", null, null, LogType.Error);
        }

        /// <summary>Formats and emits one line; target and the colours are accepted and not used.</summary>
        public void Print(object? message, object? target, string? tag, string? tagColor, string? contentColor, LogType type)
        {
            string text = message?.ToString() ?? "";
            if (_use_ulog) EngineLog(text);
            string line = FormatLine(tag ?? type.ToString(), text);
            var listeners = _logCallback;
            if (_log_callback)
                foreach (var l in listeners) l(line, null, type);
            Emit(line, null);
        }

        private void _LogMessageReceive(string condition, string? stackTrace, LogType type)
        {
            if (type is not (LogType.Error or LogType.Assert or LogType.Exception)) return;
            string line = FormatLine(type.ToString(), condition);
            var listeners = _logCallback;
            if (_log_callback)
            {
                var passed = type == LogType.Exception ? LogType.Error : type;
                foreach (var l in listeners) l(line, stackTrace, passed);
            }
            Emit(line, stackTrace ?? "");
        }

        private string FormatLine(string tag, string text) =>
            string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss}] [{1}] {2}", _session.Services.Clock.Now, tag, text);

        // Buffer, then file: with a file open the buffer is written out and emptied after every entry.
        private void Emit(string line, string? stackTrace)
        {
            var cache = _cache;
            if (cache is null)
            {
                // Not initialized: no buffer, but an open file must still get the line.
                if (_writeStream is null) return;
                cache = new StringBuilder();
            }
            if (cache.Length > _cache_size) cache.Clear();
            cache.Append(line).Append('\n');
            if (stackTrace is not null) cache.Append(stackTrace).Append('\n');
            if (_writeStream is null) return;
            try
            {
                byte[] bytes = Encoding.UTF8.GetBytes(cache.ToString());
                cache.Clear();
                if (_writeStream.Length + bytes.Length > LogFiles.FileLimit)
                {
                    // One runaway run must not fill the disk: the file ends with a note, the other outputs go on.
                    _writeStream.Write(Encoding.UTF8.GetBytes(FormatLine("Warring", LogFiles.FullNotice) + "\n"));
                    CloseFile();
                    return;
                }
                _writeStream.Write(bytes);
                _writeStream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a vanished folder must not take the game down with it.
                CloseFile();
            }
        }

        private void OpenFile()
        {
            CloseFile();
            if (_resolvedFileName is null || _resolvedFileName != _logFileName)
            {
                var app = _session.Services.App;
                string time = _session.Services.Clock.Now.ToString("yy_M_d_HH_mm", CultureInfo.InvariantCulture); // 24-hour: an afternoon run must not replace the morning's file
                // The time goes in before the product name, which may itself contain a "T".
                string name = _logFileName.Replace("T", time, StringComparison.Ordinal)
                                          .Replace("name", SafeFileName(app.ProductName), StringComparison.Ordinal);
                _olderFilesPattern = _logFileName.Replace("T", "*", StringComparison.Ordinal)
                                                 .Replace("name", SafeFileName(app.ProductName), StringComparison.Ordinal);
                _logFileName = name;
                _resolvedFileName = name;
            }
            try
            {
                string folder = _session.Services.App.DataFolder;
                Directory.CreateDirectory(folder);
                string path = folder + "/" + _logFileName;
                if (File.Exists(path)) File.Delete(path);
                // Unbuffered: every line is written through at once anyway, and a write the disk refuses
                // then fails here rather than again when the file is closed.
                _writeStream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
                _writeLog = true;
                LogFiles.PruneOlder(folder, _olderFilesPattern, path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _writeStream = null;
                _writeLog = false;
            }
        }

        private string SafeFileName(string s)
        {
            var invalid = Path.GetInvalidFileNameChars();
            var chars = s.ToCharArray();
            for (int i = 0; i < chars.Length; i++)
                if (Array.IndexOf(invalid, chars[i]) >= 0) chars[i] = '_';
            return new string(chars);
        }

        private void CloseFile()
        {
            var stream = _writeStream;
            _writeStream = null;
            _writeLog = false;
            if (stream is null) return;
            try
            {
                stream.Dispose();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // What the disk refused is lost; the handle is released all the same.
            }
        }

        /// <summary>Back to the start-of-run state: every output off, no listeners, no file (tests).</summary>
        public void ResetForTests()
        {
            CloseFile();
            EngineLogNotice.MessageReceived -= _LogMessageReceive;
            _initialize = false;
            _cache = null;
            _logCallback = [];
            _consoleListenerAdded = false;
            _logFileName = DefaultFileName;
            _resolvedFileName = null;
            _olderFilesPattern = "*";
            _enabled_info = _enabled_waring = _enabled_error = false;
            _log_callback = false;
            _cache_size = 0;
            _use_ulog = false;
            EngineLog = s => Console.Out.WriteLine(s);
        }
    }
}

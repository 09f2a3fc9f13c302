using System.Globalization;

namespace TidalCatch.Server;

/// <summary>
/// Log lines on standard output in the console logger's one-line form
/// ("12:00:01 warn: TidalCatch.Server[0] …", the exception on the same line), written at once,
/// with the server's filters: <paramref name="minimum"/> for its own lines, warnings and worse
/// from ASP.NET. The server inside the game logs only its warnings and errors, too few for the
/// console logger's queue, thread and options, or the logging library's factory, to be worth
/// their memory there.
/// </summary>
internal sealed class LineLog(TextWriter output, LogLevel minimum) : ILoggerFactory
{
    public ILogger CreateLogger(string categoryName)
    {
        var level = categoryName.Equals(GameServer.KestrelConnections, StringComparison.OrdinalIgnoreCase) ? LogLevel.Error
            : categoryName.StartsWith("Microsoft.AspNetCore", StringComparison.OrdinalIgnoreCase) ? LogLevel.Warning : minimum;
        return new Writer(output, categoryName, level);
    }

    public void AddProvider(ILoggerProvider provider) => throw new NotSupportedException("the server's line log takes no providers");

    public void Dispose() { }

    private sealed class Writer(TextWriter output, string category, LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string message = formatter(state, exception);
            string line = DateTime.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture) + Level(logLevel) + ": " + category
                + "[" + eventId.Id.ToString(CultureInfo.InvariantCulture) + "]"
                + (message.Length > 0 ? " " + OneLine(message) : "")
                + (exception is null ? "" : " " + OneLine(exception.ToString()));
            output.WriteLine(line);
        }

        private static string OneLine(string text) => text.Replace(Environment.NewLine, " ");

        private static string Level(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}

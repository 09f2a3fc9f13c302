namespace TidalCatch.Desktop;

/// <summary>The program's own notices (no sound device, a refused address): one line each on standard error.</summary>
public static class DesktopLog
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Write(string message) => Sink("TidalCatch: " + message);
}

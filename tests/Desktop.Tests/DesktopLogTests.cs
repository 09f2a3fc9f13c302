namespace TidalCatch.Desktop.Tests;

[Collection(ProcessWide.Name)]
public sealed class DesktopLogTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the sink that Dispose puts
    /// back.
    /// </summary>
    private readonly Action<string> _sink = DesktopLog.Sink;
    private readonly List<string> _stderr = new();

    public DesktopLogTests()
    {
        DesktopLog.ResetForTests();
        DesktopLog.Sink = _stderr.Add;
    }

    public void Dispose()
    {
        DesktopLog.Sink = _sink;
        DesktopLog.ResetForTests();
    }

    [Fact]
    public async Task Lines_written_before_the_log_is_connected_reach_it_first_and_later_ones_on_the_next_pump()
    {
        var log = new List<string>();
        await Task.Run(() => DesktopLog.Write("settings: moved aside"));
        Assert.Contains("TidalCatch: settings: moved aside", _stderr);

        DesktopLog.ConnectLog(log.Add);
        Assert.Contains("settings: moved aside", log);

        await Task.Run(() => DesktopLog.Write("no sound device"));
        Assert.DoesNotContain("no sound device", log); // only the main thread hands lines to the log
        DesktopLog.Pump();
        // A missing line gives index -1, which fails here too.
        Assert.Equal(log.IndexOf("settings: moved aside") + 1, log.IndexOf("no sound device"));
        Assert.Contains("TidalCatch: no sound device", _stderr);
    }

    [Fact]
    public void A_notice_is_never_printed_and_reaches_the_log_as_information_in_order_with_the_problems()
    {
        var warnings = new List<string>();
        var info = new List<string>();
        DesktopLog.Note("no sound device, running silently");
        DesktopLog.Write("settings: moved aside");
        DesktopLog.Note("analytics started");
        Assert.Equal(["TidalCatch: settings: moved aside"], _stderr);

        var order = new List<string>();
        DesktopLog.ConnectLog(line => { warnings.Add(line); order.Add(line); }, line => { info.Add(line); order.Add(line); });
        Assert.Equal(["settings: moved aside"], warnings);
        Assert.Equal(["no sound device, running silently", "analytics started"], info);
        Assert.Equal(["no sound device, running silently", "settings: moved aside", "analytics started"], order);
    }

    [Fact]
    public void Without_an_information_log_notices_are_dropped()
    {
        var warnings = new List<string>();
        DesktopLog.ConnectLog(warnings.Add);
        DesktopLog.Note("analytics: posting failed (HttpRequestException); kept for later");
        DesktopLog.Pump();
        Assert.Empty(warnings);
        Assert.Empty(_stderr);
    }
}

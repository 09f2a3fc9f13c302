using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

[Collection(ProcessWide.Name)]
public class DesktopAppServicesTests
{
    [Theory]
    [InlineData("https://example.com/redeem/#/x?y=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_browser(string url, bool opened)
    {
        var seen = new List<string>();
        var logged = new List<string>();
        var old = DesktopLog.Sink;
        // The sink is process-wide, so the finally restores it even when OpenUrl throws.
        DesktopLog.Sink = logged.Add;
        try
        {
            new DesktopAppServices("/tmp", seen.Add).OpenUrl(url);
        }
        finally { DesktopLog.Sink = old; }

        Assert.Equal(opened ? 1 : 0, seen.Count);
        Assert.Equal(opened ? 0 : 1, logged.Count);
    }

    [Fact]
    public void Identity_is_the_products()
    {
        var app = new DesktopAppServices("/data/here");
        Assert.Equal("Tidal Catch", app.ProductName);
        Assert.Equal("/data/here", app.DataFolder);
        Assert.DoesNotContain('+', app.Version);
        Assert.False(string.IsNullOrEmpty(app.Version));
    }
}

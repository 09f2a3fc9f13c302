using System.Text;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Tests.Platform;

/// <summary>The redemption page's address on its way from the game to the browser.</summary>
public sealed class RedemptionLinkTests
{
    [Fact]
    public void The_browser_gets_the_page_address_exactly_as_the_game_built_it()
    {
        // Text chosen so the Base64 holds "+", "/" and "=" (the three characters escaped for the fragment).
        var request = new RedeemTicket("ffeeddccbbaa99887766554433221100", "~ü?>?", "Tier 3", 50, "zoë@bücher.de");
        string query = RedeemPanel.EncodeQuery(request.Account, 51.5f, 1234, request);
        string url = RedeemPanel.PageUrl("http://127.0.0.1:5080/", query)!;
        Assert.Contains("%2B", url);
        Assert.Contains("%2F", url);
        Assert.Contains("%3D", url);

        var opened = new List<string>();
        new DesktopAppServices(Path.GetTempPath(), opened.Add).OpenUrl(url);
        Assert.Equal(url, Assert.Single(opened));

        string fragment = new Uri(opened[0]).Fragment;
        Assert.StartsWith("#/redeem/", fragment);
        string text = Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(fragment["#/redeem/".Length..])));
        Assert.Equal("account=~ü?>?&dollars=51.50&coins=1234&id=ffeeddccbbaa99887766554433221100&tier=Tier 3&amount=50&email=zoë@bücher.de", text);
    }
}

using TidalCatch.Engine;
using TidalCatch.Game.Tests.MapWheel;
using TidalCatch.Game.Tests.Panels;

namespace TidalCatch.Game.Tests.Odds;

/// <summary>The odds pop-up behind the "odds" buttons of the prize screens.</summary>
public class OddsPanelTests
{
    private static List<string> Texts(OddsPanel panel)
    {
        var texts = new List<Text>();
        panel._content!.GetComponentsInChildren(texts);
        return texts.Where(t => t.Object.IsAlive).Select(t => t.Value).ToList();
    }

    [Fact]
    public void The_wheels_odds_button_shows_its_sheet_and_Esc_closes_only_the_pop_up()
    {
        using var s = new MapWheelScene();
        var map = s.OpenMap();
        map._turnTable!.Click();
        s.Host.Step();
        map._turnTablePanel!.FindDeep("oddsBtn")!.GetComponent<Button>()!.Click();
        s.Host.Step();
        var odds = UIManager.FindUI<OddsPanel>();
        Assert.NotNull(odds);
        var texts = Texts(odds!);
        Assert.Contains("Map wheel", texts);
        Assert.Contains("slot 0: 5,000 gold", texts);
        Assert.Contains("30.00 %", texts);
        Assert.Equal(3, texts.Count(t => t == "never comes up"));
        Assert.Contains(texts, t => t.Contains("3rd spin of a day"));

        // Esc acts on the top-most pop-up: the odds, not the wheel or the map behind it.
        Assert.True(KeyboardShortcuts.CloseTopPopup());
        s.Host.Step();
        Assert.Null(UIManager.FindUI<OddsPanel>());
        Assert.True(map.IsAlive);
        Assert.True(map._turnTablePanel.ActiveSelf);

        // Opened again, its own close button closes it.
        map._turnTablePanel.FindDeep("oddsBtn")!.GetComponent<Button>()!.Click();
        s.Host.Step();
        UIManager.FindUI<OddsPanel>()!._closeBtn!.Click();
        s.Host.Step();
        Assert.Null(UIManager.FindUI<OddsPanel>());
        Assert.True(map._turnTablePanel.ActiveSelf);
    }

    [Theory]
    [InlineData("UI/ScratchPanel", "Scratch cards")]
    [InlineData("UI/BottlePanel", "Dollar bottle")]
    [InlineData("UI/GoldHookPanel", "Float bonus")]
    [InlineData("UI/SettingPanel", "Cast buffs")]
    [InlineData("UI/PrizePanel", "Prize center")]
    [InlineData("UI/RaffleDrawPanel", "Raffle")]
    public void Every_prize_screen_carries_an_odds_button_for_its_own_sheet(string template, string title)
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var screen = f.Scene.Instantiate(template, UIManager.FindLayer(5) ?? UIManager.CreateLayer(5)!)!;
        screen.FindDeep("oddsBtn")!.GetComponent<Button>()!.Click();
        var odds = UIManager.FindUI<OddsPanel>()!;
        Assert.Contains(title, Texts(odds));
    }

    [Fact]
    public void Server_prizes_say_the_server_decides_until_it_publishes_odds()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        ServerOdds.ResetForTests();
        try
        {
            var odds = OddsPanel.Open(OddsSheets.PrizeCenter, OddsSheets.Raffle)!;
            var texts = Texts(odds);
            Assert.Equal(2, texts.Count(t => t == OddsSheets.ServerDecides));

            Assert.False(ServerOdds.Read("{\"code\":\"200\",\"data\":[{\"key\":\"other\"}]}"));
            Assert.False(ServerOdds.Read("not json"));
            Assert.True(ServerOdds.Read("{\"code\":\"200\",\"data\":[{\"key\":\"prize\",\"title\":\"Prize center\",\"rows\":"
                + "[{\"outcome\":\"a phone\",\"chance\":0.001},{\"outcome\":\"bad\",\"chance\":7},{\"outcome\":\"chips\",\"chance\":0.999}],\"rules\":[\"one a day\"]}]}"));
            odds.Fill();
            texts = Texts(odds);
            Assert.Contains("a phone", texts);
            Assert.Contains("0.10 %", texts);
            Assert.DoesNotContain("bad", texts);
            Assert.Contains("• one a day", texts);
            Assert.Equal(1, texts.Count(t => t == OddsSheets.ServerDecides)); // the raffle still waits
        }
        finally { ServerOdds.ResetForTests(); }
    }
}

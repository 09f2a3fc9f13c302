using TidalCatch.Engine;
using TidalCatch.Game.Tests.Server;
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
    [InlineData("UI/PrizePanel", "Prize center: lucky wheel")]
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

    // The game server's odds table as it serves it: slots 1 and 5 of the wheel show the gold sack.
    private const string ServedOdds = """
        {"code":"200","msg":"success","data":{
          "bubbles":[{"prizeType":10,"weight":1,"chance":0.5},{"prizeType":9,"weight":1,"chance":0.5}],
          "wheel":[{"slot":1,"weight":1,"chance":0.25,"prizeType":10},{"slot":2,"weight":2,"chance":0.5,"prizeType":1},
                   {"slot":5,"weight":1,"chance":0.25,"prizeType":10},{"slot":3,"weight":1,"chance":7,"prizeType":2}],
          "chips":[{"amount":1,"weight":1,"chance":1,"prizeType":1}],
          "raffle":[{"outcome":"held","weight":1,"chance":0.5},{"outcome":"nobody","weight":1,"chance":0.5}]}}
        """;

    [Fact]
    public void Server_prizes_say_the_server_decides_until_its_odds_arrive_even_after_the_pop_up_closed()
    {
        using var w = new ServerWorld();
        using var gate = new ManualResetEventSlim();
        w.Server.Reply(ServerOdds.Path, _ => { gate.Wait(TimeSpan.FromSeconds(10)); return (200, System.Text.Encoding.UTF8.GetBytes(ServedOdds)); });
        ServerOdds.ResetForTests();
        try
        {
            // Open while the reply is on its way: it says the server decides, then fills in.
            var odds = OddsPanel.Open(OddsSheets.PrizeCenter, OddsSheets.Raffle)!;
            w.Host.Step();
            Assert.Equal(2, Texts(odds).Count(t => t == OddsSheets.ServerDecides));
            gate.Set();
            w.Settle();
            var texts = Texts(odds);
            Assert.DoesNotContain(OddsSheets.ServerDecides, texts);
            Assert.Contains("Gold Sack chips", texts);
            Assert.Equal(1, texts.Count(t => t == "Gold Sack chips"));
            Assert.Equal(4, texts.Count(t => t == "50.00 %")); // the wheel's two prizes (the gold sack's two slots as one line) and the raffle's two
            Assert.DoesNotContain("Wireless Earbuds chips", texts); // a chance above 1 is no chance
            odds._closeBtn!.Click();
            w.Host.Step();

            // Closed before the reply comes: the reply is kept for the next opening, and nothing is
            // touched meanwhile, not even the waiting overlay of a prize request sent after it.
            ServerOdds.ResetForTests();
            gate.Reset();
            var closed = OddsPanel.Open(OddsSheets.Raffle)!;
            w.Host.Step();
            closed._closeBtn!.Click();
            w.Host.Step();
            Assert.Null(UIManager.FindUI<OddsPanel>());
            UIManager.Show<WaitingPanel>(10);
            gate.Set();
            w.Settle();
            Assert.Null(UIManager.FindUI<OddsPanel>());
            Assert.True(w.WaitingShown);
            Assert.Empty(w.SceneErrors);
            Assert.Contains("won by one of the codes players hold", Texts(OddsPanel.Open(OddsSheets.Raffle)!));
        }
        finally { ServerOdds.ResetForTests(); }
    }
}

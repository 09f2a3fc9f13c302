/*
 * Tests the bonus panel in a full scene: the text of the total, what the panel displays, and the
 * way from missing toys to a paid claim. Each scene test seeds the player's settings through
 * MapWheelScene, changes the session data, shows the panel and steps the host before reading its
 * widgets. The panel is closed and shown again after the data changes, and the wanted toys come
 * from BonusConfig, so the checks follow that table.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.MapWheel;

namespace TidalCatch.Game.Tests.Bottle;

public class BonusTests
{
    /// <summary>
    /// Text that is not a number counts as 0, and no trailing zeros are written: 12.5 gives 125 and
    /// 0.05 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData("12.5", "125")]
    [InlineData("3", "30")]
    [InlineData("0.05", "0.5")]
    [InlineData("oops", "0")]
    public void The_total_is_ten_times_the_bonus(string money, string total) =>
        Assert.Equal(total, BonusPanel.TotalText(money));

    [Fact]
    public void The_bonus_shows_its_amount_items_catches_and_latest_winners()
    {
        // Three of toy 86 are stored up front, so exactly one kind of toy is already found.
        using var s = new MapWheelScene(st => st.SetInt(GameDataKeys.BonusKey(86), 3));
        s.Data.BonusMoney = "12.5";
        s.Data.LuckBonusWall.Add(new CashRank { userId = "p-1", amount = "1", data = "2026-05-01", share = "$12.5" });
        s.Data.LuckBonusWall.Add(new CashRank { userId = "p-2", amount = "1", data = "2026-05-02", share = "$3" });
        var p = UIManager.Show<BonusPanel>(5)!;
        s.Host.Step();

        Assert.Equal("$12.5", p._selfDL1!.Value);
        Assert.Equal("$12.5", p._selfDL2!.Value);
        Assert.Equal("$125", p._totalDL!.Value);

        // Duplicates are kept here because the panel has one item per table row; the claim further
        // down counts distinct toys instead.
        var wanted = ConfigMgr.Instance.GetAllConfig<BonusConfig>().Select(b => b.collectId).ToArray();
        Assert.Equal(wanted.Length, p._itemParent!.ChildCount);
        Assert.Equal(wanted.Length, p._itemParent2!.ChildCount);
        string Count(int i) => p._itemParent2.GetChild(i).FindPath("Image/Text")!.GetComponent<Text>()!.Value;
        for (int i = 0; i < wanted.Length; i++)
        {
            Assert.True(p._itemParent.GetChild(i).ActiveSelf);
            Assert.Equal(wanted[i] == 86 ? "3" : "0", Count(i));
            Assert.Equal("", p._itemParent.GetChild(i).Find("Text")!.GetComponent<Text>()!.Value);
        }

        string Cell(int row, string name) => p.historys[row]!.Find(name)!.GetComponent<Text>()!.Value;
        Assert.True(p.historys[0]!.ActiveSelf && p.historys[1]!.ActiveSelf);
        // Row 1 holds the entry added second, so the rows follow the order of the wall.
        Assert.Equal(["p-2", "1", "2026-05-02", "$3"], new[] { Cell(1, "userid"), Cell(1, "amount"), Cell(1, "date"), Cell(1, "date (1)") });
        Assert.All(p.historys.Skip(2), h => Assert.False(h!.ActiveSelf));

        // Toys are still missing: the claim is grey, says how many, and which when pressed; it pays nothing.
        float dollars = s.Data.GetDoller();
        Assert.False(p._getBtn!.Interactable);
        Assert.Equal($"{wanted.Distinct().Count() - 1} TOYS TO GO", p._getBtn.Object.Find("txt")!.GetComponent<Text>()!.Value);
        Assert.StartsWith("Still missing: ", p._getBtn.BlockedHint);
        Assert.Equal(dollars, s.Data.GetDoller());

        p._closeBtn!.Click();
        // The click only asks for the close; the panel is gone after the next step.
        s.Host.Step();
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Every_toy_the_bonus_asks_for_can_be_found_and_a_full_set_pays_the_bonus_once()
    {
        var wanted = new List<int>();
        // An install from before: its never-found list names three of the bonus toys.
        using var s = new MapWheelScene(st => st.SetString(GameDataKeys.NOT_COLLECT_TOY, "[76][86][94]"));
        wanted.AddRange(ConfigMgr.Instance.GetAllConfig<BonusConfig>().Select(b => b.collectId).Distinct());
        Assert.Equal("[76][86][94]", s.Settings.GetString(GameDataKeys.NOT_COLLECT_TOY));
        Assert.All(wanted, id => Assert.False(s.Data.IsCanCollect(id), $"toy {id} is kept from the player"));
        // Being allowed is not enough: the map wheel must also offer each of these toys, or the
        // set could never be completed.
        Assert.All(wanted, id => Assert.Contains(id, TurntableDraw.ToyChoices(s.Data)));

        // Caught on casts (the settlement counts them), all but one.
        foreach (int id in wanted.Skip(1)) s.Data.AddBonusCollect(id);
        s.Data.BonusMoney = "2.5";
        var p = UIManager.Show<BonusPanel>(5)!;
        s.Host.Step();
        Assert.False(p._getBtn!.Interactable);
        Assert.Equal("1 TOY TO GO", p._getBtn.Object.Find("txt")!.GetComponent<Text>()!.Value);
        p._closeBtn!.Click();
        s.Host.Step();

        // The last one comes from the map wheel and counts the same.
        s.Data.AddBonusCollect(wanted[0]);
        float dollars = s.Data.GetDoller();
        p = UIManager.Show<BonusPanel>(5)!;
        s.Host.Step();
        Assert.True(p._getBtn!.Interactable);
        Assert.Equal("CLAIM", p._getBtn.Object.Find("txt")!.GetComponent<Text>()!.Value);
        p._getBtn.Click();
        // The second click comes before any step, and the balance below must rise by 2.5, not 5.
        p._getBtn.Click();
        s.Host.StepSeconds(3);
        Assert.Equal(dollars + 2.5f, s.Data.GetDoller(), 3);
        // The set is used up: the next claim needs every toy again.
        Assert.All(wanted, id => Assert.Equal(0, s.Data.GetBonusCollect(id)));
        p = UIManager.Show<BonusPanel>(5)!;
        s.Host.Step();
        Assert.False(p._getBtn!.Interactable);
    }
}

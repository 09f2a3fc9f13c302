using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

/// <summary>The boat's gold count and the result screen after a cast: what they list, what they pay, and how fast a tap gets there.</summary>
public class ResultScreenTests
{
    private enum Kind { Fish, Scratch, Dollar, Toy }

    /// <summary>Brings a catch back to the boat as a landing does: the hook's items, then the settlement.</summary>
    private static void Land(FishingScene f, params (int Id, int Gold, Kind Kind)[] catches)
    {
        foreach (var (id, gold, kind) in catches)
        {
            var fish = new SceneObject("landed" + id, f.Hook.Object).AddComponent<FishItem>();
            fish.id = id;
            fish._gold = gold;
            fish.rec = fish.Object;
            fish.isScratchCard = kind == Kind.Scratch;
            fish.isDollerFish = kind == Kind.Dollar;
            fish.isToy = kind == Kind.Toy;
            f.Hook.items.Add(fish);
            if (kind is Kind.Fish or Kind.Toy) f.Data.CollectItems.Add(fish);
            if (kind != Kind.Fish) f.Data.isGetDLFish = true;
        }
        f.Hook.SettlementFish([]);
    }

    private static SettlePanel WaitForSettle(FishingScene f)
    {
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<SettlePanel>() is { } p && p.Object.ActiveInHierarchy, 60 * 10), "no result screen");
        return UIManager.FindUI<SettlePanel>()!;
    }

    private static string[] Chips(SettlePanel p) =>
        p._rows.Where(r => r!.ActiveSelf)
            .Select(r => r!.Find("count")!.GetComponent<Text>()!.Value + " " + r.Find("gold")!.GetComponent<Text>()!.Value)
            .ToArray();

    [Fact]
    public void The_result_screen_lists_each_kind_caught_with_its_gold_and_the_total()
    {
        using var f = new FishingScene();
        GameServices.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        f.Data.SetFishingRodBuff(0.5f);
        Land(f, (1, 100, Kind.Fish), (2, 40, Kind.Fish), (1, 100, Kind.Fish), (75, 0, Kind.Toy));
        var p = WaitForSettle(f);
        // With the rod's 50 %: 150 a fish of kind 1, 60 for kind 2; the toy goes to the Album.
        Assert.Equal(["x2 +300", "x1 +60", "x1 Album"], Chips(p));
        Assert.Equal("+360", p._txt!.Value);
        Assert.Equal(360, p.TotalGet);
        Assert.True(p._start[0]!.ActiveSelf);
        Assert.False(p._note!.Object.ActiveSelf);
    }

    [Fact]
    public void More_kinds_than_chips_fold_the_rest_into_the_last_chip()
    {
        using var f = new FishingScene();
        GameServices.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        Land(f, Enumerable.Range(1, 10).Select(i => (i, 10 * i, Kind.Fish)).ToArray());
        var p = WaitForSettle(f);
        var chips = Chips(p);
        Assert.Equal(8, chips.Length);
        Assert.Equal("x1 +70", chips[6]);
        Assert.Equal("+3 more +270", chips[7]); // 80 + 90 + 100
        Assert.Equal("+550", p._txt!.Value);
    }

    [Fact]
    public void A_cast_without_gold_says_so_keeps_the_free_tripling_and_never_shows_the_last_casts_count()
    {
        using var f = new FishingScene();
        Assert.Equal(0, GameServices.Settings.GetInt("SETTLE_PENEL_GUIDE"));
        int gold = f.Data.GetGold();

        // Only a scratch card: no gold, no stars, no tripling, and the free one is kept.
        Land(f, (200, 0, Kind.Scratch));
        var p = WaitForSettle(f);
        Assert.Equal("No gold", p._txt!.Value);
        Assert.Equal("You caught a scratch card: it opens next.", p._note!.Value);
        Assert.All(p._start, s => Assert.False(s!.ActiveSelf));
        Assert.All(p._starOff, s => Assert.False(s!.ActiveSelf));
        Assert.False(p._adCollectBtn!.Object.ActiveSelf);
        f.Host.StepSeconds(1.5f);
        Assert.Null(UIManager.FindUI<GuidePanel>() is { } g && g.Object.ActiveInHierarchy ? g : null);
        Assert.True(p._collectBtn!.Interactable);
        Assert.Equal("Continue", p._collectBtn.Object.Find("txt")!.GetComponent<Text>()!.Value);
        p._collectBtn.Click();
        f.Host.StepSeconds(2);
        Assert.Equal(gold, f.Data.GetGold());
        Assert.Equal(0, GameServices.Settings.GetInt("SETTLE_PENEL_GUIDE"));

        // A cast with gold: the boat counts +124 and the free tripling is offered now.
        Land(f, (1, 124, Kind.Fish));
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<GoldGetPanel>() is { } c && c.Object.ActiveInHierarchy, 60));
        f.Host.StepSeconds(1.2f);
        Assert.Equal("+124", UIManager.FindUI<GoldGetPanel>()!._total!.Value);
        p = WaitForSettle(f);
        Assert.Equal("FREE x3", p._adTxt!.Value);
        f.Host.StepSeconds(1.5f);
        p._adCollectBtn!.Click();
        f.Host.StepSeconds(2);
        Assert.Equal(gold + 372, f.Data.GetGold());

        // Then a dollar fish alone: the boat shows no count (never the last cast's +124), the
        // result screen no "+0", and the balance does not move.
        f.Data.isCatchDLFish = false;
        Land(f, (201, 0, Kind.Dollar));
        for (int i = 0; i < 60 && UIManager.FindUI<SettlePanel>() is not { IsAlive: true }; i++)
        {
            f.Host.Step();
            var count = UIManager.FindUI<GoldGetPanel>();
            Assert.False(count != null && count.Object.ActiveInHierarchy && count._total!.Value == "+124", "the boat repeats the last cast's gold");
        }
        p = WaitForSettle(f);
        Assert.Equal("No gold", p._txt!.Value);
        Assert.Equal("You caught a dollar fish: its bottle opens next.", p._note!.Value);
        p._collectBtn!.Click();
        f.Host.StepSeconds(2);
        Assert.Equal(gold + 372, f.Data.GetGold());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tapping_through_the_count_and_the_pop_in_pays_the_same_sooner(bool tap)
    {
        using var f = new FishingScene();
        GameServices.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        int gold = f.Data.GetGold();
        Land(f, (1, 124, Kind.Fish), (2, 50, Kind.Fish));
        f.Host.Step();
        var count = UIManager.FindUI<GoldGetPanel>()!;
        int frames = 0;
        if (tap)
        {
            f.Host.Step(6);
            f.Host.Tap(new System.Numerics.Vector2(270, 700));
            f.Host.Step();
            Assert.Equal("+174", count._total!.Value);
        }
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<SettlePanel>() is { IsAlive: true } s && s.Object.ActiveInHierarchy, 60 * 10));
        var p = UIManager.FindUI<SettlePanel>()!;
        f.Host.Step(2);
        Assert.True(p._kongzhi!.LocalScale.X < 0.9f, "the result screen pops in");
        if (tap) f.Host.Tap(new System.Numerics.Vector2(270, 200));
        // Frames until the pop-in is over.
        while (p._kongzhi.LocalScale.X < 0.999f && frames++ < 600) f.Host.Step();
        if (tap) Assert.Equal(0, frames);
        else Assert.InRange(frames, 15, 600); // the ease overshoots to full size at about 0.4 s
        Assert.Equal(174, p.TotalGet);
        p._collectBtn!.Click();
        f.Host.StepSeconds(2);
        Assert.Equal(gold + 174, f.Data.GetGold());
    }

    [Fact]
    public void A_tap_ends_the_buff_roll_and_the_line_drops_with_the_same_buff()
    {
        (bool Double, bool Length, bool Power, int Frames) Run(bool tap)
        {
            using var f = new FishingScene(seed: 7);
            f.Play();
            int frames = 0;
            if (tap)
            {
                f.Host.Step(10);
                f.Host.Tap(new System.Numerics.Vector2(270, 700));
            }
            // Frames until the line starts to sink.
            while (f.Line._sizeDeltaY <= f.Line._sizeDeltaYOrigin && frames++ < 600) f.Host.Step();
            return (f.Data.DoubleBuff, f.Data.LenthBuff, f.Data.PowerBuff, frames);
        }

        var plain = Run(false);
        var tapped = Run(true);
        Assert.Equal((plain.Double, plain.Length, plain.Power), (tapped.Double, tapped.Length, tapped.Power));
        Assert.True(plain.Double || plain.Length || plain.Power);
        // The roll alone is 2 s (120 frames) and the swing 0.87 s; a tap at frame 10 drops the line at once.
        Assert.InRange(tapped.Frames, 0, 15);
        Assert.InRange(plain.Frames, 160, 200);
    }
}

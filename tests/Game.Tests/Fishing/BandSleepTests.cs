using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

public class BandSleepTests
{
    private static SceneObject Band(FishingScene f, int k) => f.Map.Object.GetChild(k);

    private static List<FishItem> FishOf(SceneObject band) =>
        band.Children.Select(c => c.GetComponent<FishItem>()).OfType<FishItem>().ToList();

    [Fact]
    public void Far_bands_and_special_fish_sleep_and_wake_where_they_were_when_the_line_comes()
    {
        using var f = new FishingScene(lengthLevel: 12);
        f.Host.Step(2);
        var deep = Band(f, 12);
        Assert.True(Band(f, 0).ActiveInHierarchy);
        Assert.False(deep.ActiveInHierarchy);
        var fish = FishOf(deep);
        Assert.Equal(ConfigMgr.Instance.GetConfig<FishSchoolConfig>(12)!.fishTotalCount, fish.Count);
        Assert.All(fish, x => Assert.True(x.Started));
        var before = fish.Select(x => (x.Object.AnchoredPosition, x._rotate)).ToList();
        // Asleep: no swimming and nothing for the hook to touch.
        f.Host.StepSeconds(1);
        Assert.Equal(before, fish.Select(x => (x.Object.AnchoredPosition, x._rotate)).ToList());
        Assert.All(fish, x => Assert.False(x.IsActiveAndEnabled));
        var specials = f.Map._specilFishMap!.Children.ToList();
        Assert.NotEmpty(specials);
        Assert.Contains(specials, s => !s.ActiveSelf);

        f.Play();
        Assert.True(f.Host.StepUntil(() => deep.ActiveInHierarchy, 60 * 120), "the deep band never woke");
        // It wakes before it comes into view, its school as it was.
        Assert.True(f.Line._curState == LineControl.LineState.Down);
        Assert.Equal(before.Select(b => b.AnchoredPosition), fish.Select(x => x.Object.AnchoredPosition));
        f.Host.StepSeconds(0.5f);
        Assert.NotEqual(before.Select(b => b.AnchoredPosition), fish.Select(x => x.Object.AnchoredPosition));
        // At the bottom the top band sleeps, and every special fish near the hook is awake.
        Assert.True(f.Host.StepUntil(() => f.Line._curState == LineControl.LineState.Stop, 60 * 120));
        f.Host.Step();
        Assert.False(Band(f, 0).ActiveInHierarchy);
        float hookY = f.Line.hookRec.Position.Y;
        foreach (var s in f.Map._specilFishMap.Children)
            if (MathF.Abs(s.Position.Y - hookY) < 600) Assert.True(s.ActiveInHierarchy);
    }

    [Fact]
    public void A_catch_from_a_band_that_falls_asleep_still_hangs_on_and_settles()
    {
        using var f = new FishingScene(lengthLevel: 12);
        f.CastToBottom();
        f.StepUntilUp();
        var caught = f.FishOnHook(3);
        var band = caught.Object.Parent!;
        var row = band.GetComponent<MapItem>()!.config!;
        caught.depth = row.length;
        f.Host.Step(2);
        Assert.True(caught.isDeath);
        int schoolLeft = FishOf(band).Count;

        // The line rises on; the band it came from drops far below the view and sleeps.
        Assert.True(f.Host.StepUntil(() => !band.ActiveInHierarchy, 60 * 60), "the band never fell asleep");
        Assert.True(caught.Object.ActiveInHierarchy);
        Assert.Same(f.Line._hook, caught.Object.Parent);

        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<GoldGetPanel>() != null, 60 * 120));
        Assert.Same(f.Root, caught.Object.Parent);
        // Its replacement was made in the sleeping band and waits there, whole, for the band to wake.
        // (Other fish of the band that the rising hook took were replaced the same way.)
        var school = FishOf(band);
        Assert.Equal(schoolLeft + 1, school.Count);
        var fresh = school.Where(x => !x.Started).ToList();
        Assert.NotEmpty(fresh);
        Assert.All(fresh, x =>
        {
            Assert.Equal(row.length, x.depth);
            Assert.InRange(x.Object.AnchoredPosition.Y, -400f, 400f);
        });
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<SettlePanel>() is { } p && p.Object.ActiveInHierarchy, 60 * 5));
        Assert.True(UIManager.FindUI<SettlePanel>()!.TotalGet >= HookMono.GoldValue(caught._gold));
        Assert.Empty(f.Errors);
        // Wake the band: the new fish start like any other.
        f.Map.Object.Position = new Vector2(f.Map.Object.Position.X, f.Map.Object.Position.Y - (band.Position.Y - band.Height * 0.5f));
        f.Host.Step(2);
        Assert.True(band.ActiveInHierarchy);
        Assert.All(fresh, x => Assert.True(x.Started));
    }

    [Fact]
    public void Pops_and_bubbles_of_a_catch_come_back_from_their_pools()
    {
        using var f = new FishingScene();
        f.CastToBottom();
        f.StepUntilUp();
        f.FishOnHook(3);
        f.Host.Step(2);
        var pop = Assert.Single(f.Hook._getItemList);
        var fx = Assert.Single(f.Hook._getItemEffectList);
        // Played out, they hide; the next catch shows the same objects again.
        f.Host.StepSeconds(1.3f);
        Assert.False(pop.ActiveSelf);
        Assert.False(fx.ActiveSelf);
        var second = f.FishOnHook(3);
        f.Host.Step(2);
        Assert.True(second.isDeath);
        Assert.Contains(pop, f.Hook._getItemList);
        Assert.Contains(fx, f.Hook._getItemEffectList);
        Assert.True(pop.ActiveSelf);
        Assert.Contains(f.Hook.items, c => HookMono.GoldValue(c._gold).ToString() == pop.Find("Text")!.GetComponent<Text>()!.Value);
    }
}

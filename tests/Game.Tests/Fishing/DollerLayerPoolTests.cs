using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

/// <summary>The dollar fish and props a cast places are made ahead, and the uncaught ones are used again.</summary>
public class DollerLayerPoolTests
{
    private static List<SceneObject> OnLayer(FishingScene f) =>
        Enumerable.Range(0, f.Map._dollerMap!.ChildCount).Select(i => f.Map._dollerMap.GetChild(i)).Where(o => !o.IsDestroyed).ToList();

    [Fact]
    public void Dollar_fish_and_props_come_from_the_pool_and_uncaught_ones_go_back_to_it()
    {
        using var f = new FishingScene(lengthLevel: 20);
        var parked = f.Scene.Find("dollerParked")!;
        Assert.False(parked.ActiveSelf);
        var made = Enumerable.Range(0, parked.ChildCount).Select(parked.GetChild).ToHashSet();
        Assert.Equal(5 + 2, made.Count); // the most dollar fish a cast places, and one of each prop

        f.Map.CreatDollerFish();
        var fish = OnLayer(f);
        Assert.InRange(fish.Count, 3, 5);
        Assert.All(fish, o => Assert.Contains(o, made));
        Assert.All(fish, o => Assert.True(o.GetComponent<FishItem>()!.isDollerFish));

        // One is caught; the next placement sends the others back and takes a prop from the pool.
        var caught = fish[0].GetComponent<FishItem>()!;
        caught.isDeath = true;
        f.Map.CreatProp(2);
        var prop = Assert.Single(OnLayer(f));
        Assert.Contains(prop, made);
        Assert.Equal(parked, fish[1].Parent);
        Assert.False(fish[1].ActiveSelf);
        Assert.True(fish[0].IsDestroyed || fish[0].Parent != parked);

        // After the settlement tops the pool up, dollar fish again: never the caught one, nothing made mid-cast.
        f.Map.WarmSchools();
        made.UnionWith(Enumerable.Range(0, parked.ChildCount).Select(parked.GetChild));
        f.Map.CreatDollerFish();
        Assert.All(OnLayer(f), o => Assert.NotSame(fish[0], o));
        Assert.All(OnLayer(f), o => Assert.Contains(o, made));
        Assert.Empty(f.Errors);
    }
}

using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

/// <summary>The deepest casts of the game: the line ends among the column's deepest fish.</summary>
public class DeepestCastTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(196)]
    [InlineData(197)]
    [InlineData(198)]
    [InlineData(199)]
    public void Every_cast_ends_inside_the_built_sea_whose_deepest_band_holds_fish(int level)
    {
        // Several seeds, so the longer-line buff is drawn in some casts and not in others.
        var buffs = new HashSet<bool>();
        for (int seed = 1; seed <= 16 && buffs.Count < 2; seed++)
            buffs.Add(CastAndCheck(level, seed));
        Assert.Equal(2, buffs.Count);
    }

    private static bool CastAndCheck(int level, int seed)
    {
        using var f = new FishingScene(lengthLevel: level, seed: seed);
        f.CastToBottom();

        int bands = f.Map.BandsBuilt;
        var deepest = f.Map.Object.GetChild(bands - 1);
        f.Scene.UpdateLayout();
        float bottom = deepest.TransformPoint(deepest.RectMin).Y, top = deepest.TransformPoint(deepest.RectMax).Y;
        float hook = f.Centre(f.Line.hookRec).Y;
        // The line's end hangs in the deepest band, or under it by less than half a band (a fast
        // line stops up to one step past its depth).
        Assert.InRange(hook, bottom - 800 * 0.5f, top);

        // The deepest band is a band of the sea, with the school of the table's last row.
        var lastRow = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(Math.Min(bands - 1, GameData.MaxLevel))!;
        var fish = deepest.Children.Select(c => c.GetComponent<FishItem>()).OfType<FishItem>().ToList();
        Assert.Equal(lastRow.fishTotalCount, fish.Count);
        Assert.All(fish, x => Assert.Contains(x.id, lastRow.fishIDs));
        var item = deepest.GetComponent<MapItem>()!;
        Assert.Equal(lastRow.length + 10 * (bands - 1 - lastRow.id), item.config!.length);
        Assert.Equal("Map:" + item.config.length, deepest.Name);
        Assert.Empty(f.Errors);
        return f.Data.LenthBuff;
    }
}

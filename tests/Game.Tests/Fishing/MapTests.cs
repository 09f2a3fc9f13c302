/*
 * Covers the sea column that MapManager builds, and what it places there: bands, special fish,
 * toys and the turning of a swimming fish. Each test opens a FishingScene at a chosen length level
 * and reads the result from the map's object tree, where a band is 800 units high and depth runs
 * towards negative Y. Counts that depend on chance are checked over several seeds or many calls,
 * not on one draw.
 */
namespace TidalCatch.Game.Tests.Fishing;

public class MapTests
{
    /// <summary>
    /// Bands are the level plus 3, and one more with the buff. In the last three rows the height is
    /// 800 per band plus 2560, as in 15 * 800 + 2560 = 14560. Level 0 does not follow that sum: 3
    /// bands would give 4960, but the height is 13120.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3, 13120f)]
    [InlineData(12, false, 15, 14560f)]
    [InlineData(12, true, 16, 15360f)]
    [InlineData(198, false, 201, 163360f)]
    public void The_column_holds_its_bands_and_height(int level, bool lenthBuff, int bands, float height)
    {
        // The buff has to be set in beforeRoot, after the new session and before the root prefab
        // is made, because the column is built with the root.
        using var f = new FishingScene(lengthLevel: level, beforeRoot: () => GameData.Instance.LenthBuff = lenthBuff);
        Assert.Equal(bands, f.Map.BandsBuilt);
        Assert.Equal(height, f.Map._viewRect.Height);
        // Band k sits k bands below the top, labelled with its row's length.
        for (int k = 0; k < bands; k += Math.Max(1, bands / 7))
        {
            // The stride is bands / 7 but at least 1, so a column of 3 is checked whole and one of
            // 201 at every 28th band.
            var band = f.Map.Object.GetChild(k);
            int length = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(k)!.length;
            Assert.Equal("Map:" + length, band.Name);
            Assert.Equal(-k * 800f, band.AnchoredPosition.Y);
            Assert.Equal(length + " m \u2014", band.GetComponent<MapItem>()!._depth!.Value);
        }
        // Every band starts with its school.
        var first = f.Map.Object.GetChild(0);
        int school = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(0)!.fishTotalCount;
        Assert.Equal(school, first.Children.Count(c => c.GetComponent<FishItem>() != null));
    }

    [Fact]
    public void The_column_grows_only_when_the_length_level_outgrows_it()
    {
        using var f = new FishingScene(lengthLevel: 5);
        Assert.Equal(8, f.Map.BandsBuilt);
        // The argument is added to the level: 5 + 1 = 6, which needs 9 bands instead of 8.
        f.Data.SetLengthLevel(1);
        f.Host.Step();
        Assert.Equal(9, f.Map.BandsBuilt);
        // Keeps the last child, so that the Same check below fails if a level-up without a higher
        // level rebuilds the column.
        var firstBand = f.Map.Object.GetChild(f.Map.Object.ChildCount - 1);
        f.Map.LeveUp(null);
        f.Host.Step();
        Assert.Same(firstBand, f.Map.Object.GetChild(f.Map.Object.ChildCount - 1));
        Assert.Equal(9, f.Map.Object.ChildCount);
    }

    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(4, 1, 2)]
    [InlineData(8, 2, 4)]
    [InlineData(20, 10, 13)]
    public void Special_fish_count_by_length_level(int level, int min, int max)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new FishingScene(lengthLevel: level, seed: seed);
            int n = f.Map.SpecilFishCount;
            Assert.InRange(n, min, max);
            seen.Add(n);
            // Between the top of band 3 and the bottom of band L.
            foreach (var c in f.Map._specilFishMap!.Children)
            {
                // For level 4 this is -4000 to -2400.
                Assert.InRange(c.AnchoredPosition.Y, -(level + 1) * 800f, -3 * 800f);
                Assert.Equal(1, c.GetComponent<FishItem>()!.isSpecil);
            }
        }
        // Where the range allows more than one count, twelve seeds must give at least two
        // different ones; level 2, fixed at 0, is exempt.
        if (max > min) Assert.True(seen.Count > 1, "the count never varied");
    }

    [Fact]
    public void On_the_install_day_every_third_cast_places_a_toy()
    {
        // A stored 0 makes this the install day; the next test passes 1 for a later day.
        using var f = new FishingScene(lengthLevel: 6, firstDayToy: 0);
        var placed = new List<int>();
        for (int cast = 1; cast <= 30; cast++)
        {
            f.Map.CreatToy();
            if (f.Map.HasToy)
            {
                placed.Add(cast);
                var toy = f.Map._toyMap!.GetChild(0);
                Assert.InRange(toy.AnchoredPosition.Y, -7 * 800f, -4 * 800f);
                // The toy must be gone before the next call, since a waiting toy blocks a new one
                // and would upset the count of three.
                toy.Destroy();
                f.Host.Step();
            }
        }
        // The whole list is compared, so a toy on any cast between the multiples of 3 fails too.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i * 3), placed);
        // The 31st cast starts the count again at 0, where only the random chance applies.
        f.Map.CreatToy();
        Assert.Equal(0, f.Map.fistDayFishingTime);
    }

    [Fact]
    public void A_waiting_toy_blocks_the_next_one_and_after_the_install_day_toys_come_by_chance()
    {
        using var f = new FishingScene(lengthLevel: 2, firstDayToy: 1);
        int casts = 0;
        // Stops at the first toy chance brings; the cap of 200 lets the assertion below fail
        // instead of looping forever.
        while (!f.Map.HasToy && casts < 200) { f.Map.CreatToy(); casts++; }
        Assert.True(f.Map.HasToy);
        Assert.Equal(0, f.Map.fistDayFishingTime);
        for (int i = 0; i < 50; i++) f.Map.CreatToy();
        Assert.Equal(1, f.Map._toyMap!.ChildCount);
        var toy = f.Map._toyMap.GetChild(0).GetComponent<FishItem>()!;
        Assert.True(toy.isToy);
        var pos = toy.Object.AnchoredPosition;
        f.Host.StepSeconds(2);
        Assert.Equal(pos, toy.Object.AnchoredPosition);
    }

    [Fact]
    public void A_fish_turns_back_once_it_has_left_the_screen()
    {
        using var f = new FishingScene();
        var band = f.Map.Object.GetChild(0);
        var fish = f.Scene.Instantiate(FishingTemplates.FishPrefix + 1, band)!.GetComponent<FishItem>()!;
        f.Host.Step();
        fish.Object.SizeDelta = new System.Numerics.Vector2(200, 100);
        fish._width = 200;
        // The borders are half of a 1080 wide view plus half the fish's width, 540 + 100 = 640, so
        // the fish is wholly out of sight before it turns.
        fish._minBorder = -540 - 100;
        fish._maxBorder = 100 + 540;
        fish.SetPos(System.Numerics.Vector2.Zero);
        fish._rotate = 0;
        fish.Object.LocalScale = System.Numerics.Vector2.One;
        fish._speed = 100;
        Assert.True(f.Host.StepUntil(() => fish._rotate == 180, 60 * 10));
        // At speed 100 and 60 steps a second the fish moves about 1.7 a step, so it passes 640 by
        // less than 2. The way there takes 6.4 s, within the 10 s limit.
        Assert.InRange(fish.Object.AnchoredPosition.X, 640f, 642f);
        Assert.True(fish.Object.LocalScale.X < 0);
    }
}

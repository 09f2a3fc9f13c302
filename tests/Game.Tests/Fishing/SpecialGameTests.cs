/*
 * Checks the special game: its gauge, its school of pooled fish and its end. A caught fish with
 * isSpecil set to 1 raises the gauge, and a full gauge switches GameModel to specil and brings a
 * school out of the pool. Pooled and swimming fish share the parent _specilGameMap, so the tests
 * tell them apart by ActiveSelf. Uncaught fish return when the game ends, and the pool is refilled
 * once the line is home.
 */
namespace TidalCatch.Game.Tests.Fishing;

public class SpecialGameTests
{
    [Fact]
    public void A_full_gauge_starts_a_school_of_pooled_fish_and_they_go_back_to_the_pool_when_it_ends()
    {
        using var f = new FishingScene(lengthLevel: 30);
        const int species = 10;
        // Room for two games in one cast, for the special fish that can come up: with only the first sea open, its own.
        Assert.Equal(MapManager.SchoolPoolSize, f.Map.SchoolPooled(species));
        Assert.Equal(0, f.Map.SchoolPooled(20));
        // Recorded before the cast, so the later checks can prove by reference that no school fish
        // was made during it.
        var parked = new HashSet<FishItem>();
        foreach (var c in f.Map._specilGameMap!.Children)
            if (c.GetComponent<FishItem>() is { } fi && fi.id == species) parked.Add(fi);

        f.CastToBottom();
        f.StepUntilUp();
        // One short of full, so the single special fish hooked next starts the game.
        f.Hook.getSpecilFishCount = (int)f.Hook.speclGameFullCount - 1;
        f.FishOnHook(species).isSpecil = 1;
        f.Host.Step(3);

        Assert.Equal(GameData.GameModelType.specil, f.Data.GameModel);
        var school = f.Map._specilGameMap!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<FishItem>()!).ToList();
        Assert.Equal(MapManager.SchoolSize, school.Count);
        Assert.All(school, s => Assert.True(s.isSpeciGameFish));
        Assert.All(school, s => Assert.Contains(s, parked)); // the school came out of the pool
        Assert.Equal(MapManager.SchoolPoolSize - MapManager.SchoolSize, f.Map.SchoolPooled(species));

        bool ended = f.Host.StepUntil(() => f.Data.GameModel != GameData.GameModelType.specil, 60 * 120);
        Assert.True(ended, $"the special game never ended: state {f.Line._curState}, line {f.Line._sizeDeltaY}");
        int caught = school.Count(s => s.isDeath);
        // Caught fish stay out of the pool, so it is short by exactly that number: with 3 caught
        // it holds SchoolPoolSize - 3.
        Assert.Equal(MapManager.SchoolPoolSize - caught, f.Map.SchoolPooled(species));
        Assert.All(f.Map._specilGameMap.Children, c => Assert.False(c.ActiveSelf));

        // A second game in the same cast still finds its whole school in the pool.
        f.Hook.getSpecilFishCount = (int)f.Hook.speclGameFullCount - 1;
        f.FishOnHook(species).isSpecil = 1;
        f.Host.Step(3);
        Assert.Equal(GameData.GameModelType.specil, f.Data.GameModel);
        var second = f.Map._specilGameMap.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<FishItem>()!).ToList();
        Assert.Equal(MapManager.SchoolSize, second.Count);
        // The second school may reuse fish that swam in the first, but it must still come from the
        // set parked before the cast.
        Assert.All(second, s => Assert.Contains(s, parked));
        Assert.True(f.Host.StepUntil(() => f.Data.GameModel != GameData.GameModelType.specil, 60 * 120));

        // Home again, the pool is topped up for the next game.
        Assert.True(f.Host.StepUntil(() => f.Line._curState == LineControl.LineState.Stay, 60 * 120), "the line never came home");
        Assert.Equal(MapManager.SchoolPoolSize, f.Map.SchoolPooled(species));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_gauge_keeps_its_special_fish_across_a_restart_and_empties_when_the_game_ends()
    {
        int stored;
        // The block disposes the first scene before the second is built, since both use the same
        // singletons.
        using (var first = new FishingScene(lengthLevel: 30))
        {
            first.CastToBottom();
            first.StepUntilUp();
            first.FishOnHook(10).isSpecil = 1;
            first.Host.Step(3);
            Assert.Equal(1f, first.Hook.getSpecilFishCount);
            stored = GameServices.Settings.GetInt(GameDataKeys.SPECIL_GAME_GAUGE);
            Assert.Equal(1, stored);
        }

        // The game starts again with four of five glowing fish caught before.
        using var f = new FishingScene(lengthLevel: 30,
            beforeRoot: () => GameServices.Settings.SetInt(GameDataKeys.SPECIL_GAME_GAUGE, 4));
        // The stored 4 is read back while the scene is built, and the fill shows it as 4 / 5 =
        // 0.8.
        Assert.Equal(4f, f.Hook.getSpecilFishCount);
        Assert.Equal(0.8f, f.Hook._specilGameFill!.FillAmount, 4);
        f.CastToBottom();
        f.StepUntilUp();
        // The fifth fish completes the restored gauge, so catches from before the restart count
        // towards the game.
        f.FishOnHook(10).isSpecil = 1;
        f.Host.Step(3);
        Assert.Equal(GameData.GameModelType.specil, f.Data.GameModel);

        Assert.True(f.Host.StepUntil(() => f.Data.GameModel != GameData.GameModelType.specil, 60 * 120));
        // The stored value is checked, not only the one in memory, so another restart would not
        // begin with a full gauge.
        Assert.Equal(0, GameServices.Settings.GetInt(GameDataKeys.SPECIL_GAME_GAUGE));
        Assert.Empty(f.Errors);
    }
}

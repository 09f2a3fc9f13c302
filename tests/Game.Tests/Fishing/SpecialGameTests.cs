namespace TidalCatch.Game.Tests.Fishing;

public class SpecialGameTests
{
    [Fact]
    public void A_full_gauge_starts_a_school_of_pooled_fish_and_they_go_back_to_the_pool_when_it_ends()
    {
        using var f = new FishingScene(lengthLevel: 30);
        const int species = 10;
        Assert.Equal(MapManager.SchoolSize, f.Map.SchoolPooled(species));
        var parked = new HashSet<FishItem>();
        foreach (var c in f.Map._specilGameMap!.Children)
            if (c.GetComponent<FishItem>() is { } fi && fi.id == species) parked.Add(fi);

        f.CastToBottom();
        f.StepUntilUp();
        f.Hook.getSpecilFishCount = (int)f.Hook.speclGameFullCount - 1;
        f.FishOnHook(species).isSpecil = 1;
        f.Host.Step(3);

        Assert.Equal(GameData.GameModelType.specil, f.Data.GameModel);
        var school = f.Map._specilGameMap!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<FishItem>()!).ToList();
        Assert.Equal(MapManager.SchoolSize, school.Count);
        Assert.All(school, s => Assert.True(s.isSpeciGameFish));
        Assert.All(school, s => Assert.Contains(s, parked)); // the school came out of the pool
        Assert.Equal(0, f.Map.SchoolPooled(species));

        bool ended = f.Host.StepUntil(() => f.Data.GameModel != GameData.GameModelType.specil, 60 * 120);
        Assert.True(ended, $"the special game never ended: state {f.Line._curState}, line {f.Line._sizeDeltaY}");
        int caught = school.Count(s => s.isDeath);
        Assert.Equal(MapManager.SchoolSize - caught, f.Map.SchoolPooled(species));
        Assert.All(f.Map._specilGameMap.Children, c => Assert.False(c.ActiveSelf));

        // Home again, the pool is topped up for the next game.
        Assert.True(f.Host.StepUntil(() => f.Line._curState == LineControl.LineState.Stay, 60 * 120), "the line never came home");
        Assert.Equal(MapManager.SchoolSize, f.Map.SchoolPooled(species));
        Assert.Empty(f.Errors);
    }
}

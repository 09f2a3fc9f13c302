namespace TidalCatch.Game.Tests.Fishing;

public class AutoPlayTests
{
    [Fact]
    public void The_auto_player_plays_the_core_loop_through_the_pointer()
    {
        using var f = new FishingScene(showGuide: 0);
        var player = AutoPlayer.Attach(f.Scene);
        int gold = f.Data.GetGold();
        Assert.True(f.Host.StepUntil(() => player.Collects >= 2 && f.Line._curState == LineControl.LineState.Stay && f.Line._playBtn.Object.ActiveSelf, 60 * 120),
            $"casts {player.Casts}, collects {player.Collects}, state {f.Line._curState}");
        Assert.True(player.Casts >= 2);
        Assert.Equal(1, GameData.ReadInt(GameDataKeys.SHOW_GUIDE));
        f.Host.StepSeconds(2);
        Assert.True(f.Data.GetGold() > gold, "no gold was credited");
        Assert.Equal(30 - player.Casts, f.Data.GetFishBait());
        Assert.Empty(f.Errors);
    }
}

/*
 * Attaches AutoPlayer to a fishing scene and lets it play while the host steps the game. The first
 * two tests only watch its counters, the purse and the bait, topping up the bait by hand. The last
 * one taps the play button itself to show what the auto player avoids when there is no bait.
 */
namespace TidalCatch.Game.Tests.Fishing;

public class AutoPlayTests
{
    [Fact]
    public void The_auto_player_plays_the_core_loop_through_the_pointer()
    {
        using var f = new FishingScene(showGuide: 0);
        var player = AutoPlayer.Attach(f.Scene);
        int gold = f.Data.GetGold();
        // Waiting for Stay and a visible button as well ends the run between casts, so the bait
        // count below is settled: 30 less one for each cast.
        Assert.True(f.Host.StepUntil(() => player.Collects >= 2 && f.Line._curState == LineControl.LineState.Stay && f.Line._playBtn.Object.ActiveSelf, 60 * 120),
            $"casts {player.Casts}, collects {player.Collects}, state {f.Line._curState}");
        Assert.True(player.Casts >= 2);
        Assert.Equal(1, GameData.ReadInt(GameDataKeys.SHOW_GUIDE));
        f.Host.StepSeconds(2);
        Assert.True(f.Data.GetGold() > gold, "no gold was credited");
        Assert.Equal(30 - player.Casts, f.Data.GetFishBait());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Out_of_bait_the_auto_player_waits_for_bait_instead_of_opening_the_bait_offer()
    {
        using var f = new FishingScene(showGuide: 0, bait: 0);
        var player = AutoPlayer.Attach(f.Scene);
        f.Host.StepSeconds(30);
        // RUN_OUT is logged when the button is tapped without bait, so none in 30 seconds means no
        // tap.
        Assert.Equal(0, f.Analytics.Names.Count(n => n == "RUN_OUT"));
        Assert.Equal(0, player.Casts);

        f.Data.SetFishBaitByTake(1);
        Assert.True(f.Host.StepUntil(() => player.Casts == 1, 60 * 10));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void At_no_bait_the_play_button_looks_out_of_play_and_a_tap_knocks_and_offers_bait()
    {
        using var f = new FishingScene(showGuide: 0, bait: 0);
        Assert.NotNull(f.Line._playBtn.Object.GetComponent<TidalCatch.Engine.Image>()!.Material);
        f.Play();
        f.Host.Step(2);
        Assert.NotNull(UIManager.FindUI<BaitTips>());
        Assert.Equal(LineControl.LineState.Stay, f.Line._curState);

        f.Data.SetFishBaitByTake(5);
        Assert.Null(f.Line._playBtn.Object.GetComponent<TidalCatch.Engine.Image>()!.Material);
    }
}

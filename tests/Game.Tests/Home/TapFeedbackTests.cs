using TidalCatch.Engine;
using TidalCatch.Game.Tests.MapWheel;

namespace TidalCatch.Game.Tests.Home;

public class TapFeedbackTests
{
    [Fact]
    public void A_tap_on_something_out_of_play_knocks_and_says_why()
    {
        using var s = new MapWheelScene(st =>
        {
            st.SetInt(GameDataKeys.MAP_UNLOCK_LEVEL, 1);
            st.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        });
        s.Game.Scene.Assets.Sounds.Register(new SoundClip(GameSounds.Denied, [], 0.2f));
        var audio = (NullAudioDevice)s.Game.Scene.Audio;
        var home = HomePanel.Instance!;
        string? Tip() => UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value;

        void Expect(SceneObject target, string why)
        {
            int knocks = audio.Played.Count(p => p == GameSounds.Denied);
            s.Game.Scene.UpdateLayout();
            // The lower half: the top of a sea's card can sit under the chart's title bar.
            s.Host.Tap(target.TransformPoint(new System.Numerics.Vector2(0, target.RectMin.Y * 0.5f)));
            s.Host.Step(2);
            Assert.Equal(why, Tip());
            Assert.Equal(knocks + 1, audio.Played.Count(p => p == GameSounds.Denied));
            s.Host.StepSeconds(2.5f); // one message floats at a time
        }

        // Level up before the bar is full.
        Assert.False(home.levelUpBtn!.Interactable);
        Expect(home.levelUpBtn.Object, "Fill the level bar by catching fish!");

        // An upgrade the gold does not cover.
        s.Data.SetGold(0);
        Expect(home._btns[1]!.Object, "Not enough gold yet");

        // A locked sea on the chart; an open one says nothing of the kind.
        var map = s.OpenMap();
        Expect(map._toggle[2]!.Object, "Locked: upgrade to Line Lv 27 to reach this sea");
        Assert.Null(map._toggle[1]!.BlockedHint);
    }
}

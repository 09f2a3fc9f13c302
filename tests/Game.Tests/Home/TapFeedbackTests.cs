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

        // A padlock where a cash feature will appear.
        s.Data.ExchangeFlag = 1;
        EvtCenter.Emit(Evt.paypayBtn);
        Assert.True(home._scratchLock!.ActiveInHierarchy);
        Expect(home._scratchLock, TidalCatch.Game.UI.HomeTemplates.ScratchCatchHint);
        Expect(home._raffleLock!, TidalCatch.Game.UI.HomeTemplates.PrizeCatchHint);

        // An upgrade the gold does not cover.
        s.Data.SetGold(0);
        Expect(home._btns[1]!.Object, "Not enough gold yet");

        // A locked sea on the chart; an open one says nothing of the kind.
        var map = s.OpenMap();
        Expect(map._toggle[2]!.Object, "Locked: needs Line 300 m");
        Assert.Null(map._toggle[1]!.BlockedHint);

        // The sea the boat is in sails nowhere and says so.
        map._toggle[map.curIndex]!.Press();
        s.Host.Step(2);
        Assert.Equal(BossGuidePanel.HereAlreadyHint, Tip());
        Assert.True(map.IsAlive);
    }

    /// <summary>Pop-ups in a state where some of their buttons are shut.</summary>
    public static TheoryData<string, Action<ISettingsStore>> ShutButtons => new()
    {
        // No refills left today, and no dollars for the paid one.
        { nameof(BaitTips), st => { st.SetInt(GameDataKeys.DAILY_BAIT_ADS, 0); st.SetInt(GameDataKeys.FISH_BAIT_COUNT, 0); } },
        { nameof(ScratchPanel), st => st.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 0) },
        // Every tier beyond the first needs a balance the player does not have.
        { nameof(Redeem5Panel), st => st.SetFloat(GameDataKeys.DOLLER, 0f) },
        { nameof(DailyTaskPanel), st => st.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1) },
        { nameof(TaskPanel), _ => { } },
    };

    [Theory]
    [MemberData(nameof(ShutButtons))]
    public void Every_shut_button_of_a_pop_up_says_why_when_pressed(string panel, Action<ISettingsStore> seed)
    {
        using var f = new TidalCatch.Game.Tests.Panels.GameSceneFixture(withStartup: false);
        seed(f.Settings);
        GameData.Instance.ExchangeFlag = 1;
        f.Scene.Assets.Sounds.Register(new SoundClip(GameSounds.Denied, [], 0.2f));
        var tips = new List<string?>();
        f.Scene.Input.BlockedPress += b => tips.Add(b.BlockedHint);
        var root = UIManager.Show(panel, 5);
        Assert.NotNull(root);
        f.Host.Step(2);

        var all = new List<Button>();
        root!.GetComponentsInChildren(all, includeInactive: false);
        var shut = all.Where(b => !b.IsUsable).ToList();
        Assert.NotEmpty(shut);
        foreach (var b in shut) b.Press();
        Assert.Equal(shut.Count, tips.Count);
        Assert.All(tips, t => Assert.False(string.IsNullOrWhiteSpace(t), "a shut button of " + panel + " says nothing"));
    }
}

/*
 * Checks when a cast may start, and with which hook, around the rewarded video that pays for a
 * golden hook. Each test opens the home scene with OpenHome and readies the ad network with
 * Videos, then presses the panel's video button and raises the reward itself, so it decides when
 * the reward lands. Results are read from GameData, LineControl.Instance and the saved
 * GOOD_HOOK_WAITING key. These are reached through statics, so the fixture has to be built before
 * anything else.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>The float's golden hook and the cast keys around a video.</summary>
public sealed class GoldenHookTests
{
    private static void OpenHome(GameSceneFixture f)
    {
        // Waits at most 1200 steps for home to be up with loading gone; a start-up that gets stuck
        // fails here and not later in a test's own asserts.
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        // A fresh session has no guide progress, so it is written by hand and the first guide
        // object hidden; the 30 steps let the scene take this in.
        f.Settings.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        f.Settings.SetInt(GameDataKeys.SHOW_GUIDE, 1);
        LineControl.Instance!._guide[0]?.SetActive(false);
        f.Host.Step(30);
    }

    /// <summary>
    /// The loaded event has to come before a test presses the video button. The unit is handed back
    /// because the reward must be raised for the same id.
    /// </summary>
    private static (ManualAdNetwork Ads, string Unit) Videos()
    {
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        ads.RaiseVideoLoaded(unit);
        return (ads, unit);
    }

    [Fact]
    public void While_a_golden_hook_is_owed_the_float_offers_only_gold_or_nothing()
    {
        using var f = new GameSceneFixture();
        OpenHome(f);
        var (ads, unit) = Videos();
        var line = LineControl.Instance!;
        var data = GameData.Instance;
        int hooksLeft = data.GetFupiaoADCount();

        // The first golden hook is bought and not cast.
        UIManager.Show<GoldHookPanel>(5, 0)!._adBtn!.Click();
        ads.RaiseReward(unit);
        f.Host.Step();
        Assert.Equal(GameData.GameModelType.goodHook, data.GameModel);
        Assert.Equal(hooksLeft - 1, data.GetFupiaoADCount());

        // The float comes back: every tap on it offers gold, never a second hook.
        for (int tap = 0; tap < 20; tap++)
        {
            // Each round destroys its offer and steps once, so the next FindUI cannot pick up the
            // offer of the tap before.
            line._fupiaoBtn!.Click();
            f.Host.Step();
            var offer = UIManager.FindUI<GoldHookPanel>();
            Assert.NotNull(offer);
            Assert.Equal(1, offer!.modelType);
            offer.Object.Destroy();
            f.Host.Step();
        }
        Assert.Equal(hooksLeft - 1, data.GetFupiaoADCount());

        // With no gold offer left today the float is not offered at all.
        data.SetFupiaoGoldADCount(0);
        line._fupiaoBtn!.Click();
        f.Host.Step();
        Assert.Null(UIManager.FindUI<GoldHookPanel>());
        // Forced on by hand, the float is off again one step later, so it is withdrawn by the
        // running scene and not only by the tap.
        line._fupiao!.SetActive(true);
        f.Host.Step();
        Assert.False(line._fupiao.ActiveSelf);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("pad")]
    public void No_cast_key_acts_while_a_video_plays_and_its_golden_hook_is_the_next_cast(string key)
    {
        using var f = new GameSceneFixture();
        OpenHome(f);
        var (ads, unit) = Videos();
        var line = LineControl.Instance!;
        var data = GameData.Instance;
        int bait = data.GetFishBait();

        UIManager.Show<GoldHookPanel>(5, 0)!._adBtn!.Click();
        f.Host.Step();
        // The stand-in network's video over the game, as the desktop shows it.
        var video = AdVideoLayer.OpenPreview(f.Scene, rewarded: true, seconds: 30f);
        switch (key)
        {
            case "space": f.Host.PressKey(Key.Space); break;
            case "enter": f.Host.PressKey(Key.Enter); break;
            default:
                // The pad's button is held for one step and then released, so the scene sees a
                // whole press.
                f.Scene.Input.SetAction(UiAction.Confirm, true);
                f.Host.Step();
                f.Scene.Input.SetAction(UiAction.Confirm, false);
                break;
        }
        // Five more steps give a late reaction time to show before the line state, play button and
        // bait are compared.
        f.Host.Step(5);
        Assert.Equal(LineControl.LineState.Stay, line._curState);
        Assert.True(line._playBtn.Object.ActiveSelf);
        Assert.Equal(bait, data.GetFishBait());

        ads.RaiseReward(unit);
        video.Object.Destroy();
        f.Host.Step();
        Assert.Equal(GameData.GameModelType.goodHook, data.GameModel);
        // The fallback is the opposite of the expected value, here and after the cast (0 against
        // 1, then 1 against 0), so a missing key fails both asserts.
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.GOOD_HOOK_WAITING, 0));

        // Now the key casts, and the cast is the golden one.
        f.Host.PressKey(Key.Space);
        f.Host.StepSeconds(2);
        Assert.NotEqual(LineControl.LineState.Stay, line._curState);
        Assert.Equal(0, f.Settings.GetInt(GameDataKeys.GOOD_HOOK_WAITING, 1));
    }

    [Fact]
    public void A_golden_hook_whose_reward_lands_during_a_cast_leaves_that_cast_alone_and_is_the_next()
    {
        using var f = new GameSceneFixture();
        OpenHome(f);
        var (ads, unit) = Videos();
        var line = LineControl.Instance!;
        var data = GameData.Instance;

        UIManager.Show<GoldHookPanel>(5, 0)!._adBtn!.Click();
        f.Host.Step();
        Assert.True(KeyboardShortcuts.TryCast());
        f.Host.StepSeconds(3);
        Assert.NotEqual(LineControl.LineState.Stay, line._curState);

        ads.RaiseReward(unit);
        // The reward is saved as owed at once, but the model stays normal because the line is
        // still out.
        Assert.Equal(GameData.GameModelType.normal, data.GameModel);
        Assert.Equal(1, f.Settings.GetInt(GameDataKeys.GOOD_HOOK_WAITING, 0));

        // The cast ends as a normal one; once the line rests the golden hook waits for the next.
        Assert.True(f.Host.StepUntil(() =>
        {
            // The condition also acts: it presses Collect whenever a settlement allows it, as the
            // line does not come to rest behind an open one. The limit is 60 * 240 = 14400 steps,
            // and the message reports the line and open panels if it runs out.
            if (UIManager.FindUI<SettlePanel>() is { } settle && settle._collectBtn is { Interactable: true } collect) collect.Click();
            return line._playBtn.Object.ActiveSelf;
        }, 60 * 240), "state " + line._curState + " " + line._sizeDeltaY + "/" + line._sizeDeltaYOrigin + " speed " + line._curSpeed + " open: " + string.Join(",", new[] { 5, 6, 10 }.SelectMany(n => f.Layer(n).Children.Select(c => c.Name))));
        f.Host.Step();
        Assert.Equal(GameData.GameModelType.goodHook, data.GameModel);
    }
}

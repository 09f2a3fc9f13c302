/*
 * Checks what the Escape and Space keys do on the home screen, depending on what lies on top of
 * it. Each test opens its layers, presses a key and runs one frame, since the key is acted on
 * during the frame and not inside PressKey. Escape must reach just the topmost thing, whether
 * pop-up, video or waiting overlay, and Space must work the play button solely when nothing covers
 * it.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

public sealed class KeyboardShortcutsTests
{
    /// <summary>
    /// The online pop-up opens after the settings and so lies on top. Closing it must differ from
    /// collecting: no gold flies and the pot keeps its 100. The second press then reaches the
    /// settings.
    /// </summary>
    [Fact]
    public void Escape_closes_the_top_pop_up_as_its_close_button_would()
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
            s.SetInt(GameDataKeys.ONLINE_REWARD, 100);
        });
        UIManager.Show<SettingPanel>(5);
        f.Panel._onlineBtn!.Click();
        f.Host.Step();

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Null(UIManager.FindUI<ProfitPanel>());
        Assert.NotNull(UIManager.FindUI<SettingPanel>());
        Assert.Empty(f.FlownGold);
        Assert.Equal(100, f.Data.GetOnlineReward());

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Null(UIManager.FindUI<SettingPanel>());
    }

    [Fact]
    public void Escape_during_a_video_acts_on_the_video_and_not_on_the_pop_up_beneath()
    {
        using var f = new HomeFixture();
        UIManager.Show<SettingPanel>(5);
        f.Host.Step();
        // An interstitial holds its close back: Esc does nothing at all.
        var ad = AdVideoLayer.OpenPreview(f.Scene, rewarded: false, seconds: 2f);
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.True(ad.IsAlive);
        Assert.NotNull(UIManager.FindUI<SettingPanel>());

        // 2.2 seconds carry the video past its 2-second hold. The press that closes it is used up
        // there, so the settings beneath survive it.
        f.Host.StepSeconds(2.2f);
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.False(ad.IsAlive);
        Assert.NotNull(UIManager.FindUI<SettingPanel>());
    }

    [Fact]
    public void Escape_over_the_waiting_overlay_says_to_wait_and_leaves_the_pop_up_beneath()
    {
        using var f = new HomeFixture();
        UIManager.Show<SettingPanel>(5);
        UIManager.Show<WaitingPanel>(10);
        f.Host.Step();
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.NotNull(UIManager.FindUI<WaitingPanel>());
        Assert.NotNull(UIManager.FindUI<SettingPanel>());
        Assert.False(PauseMenu.Showing);
        Assert.Equal(KeyboardShortcuts.WaitingHint, UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value);
    }

    /// <summary>
    /// The DailyTaskPanel source hides the close button, which leaves collecting as the way out.
    /// Escape must not stand in for that choice.
    /// </summary>
    [Fact]
    public void Escape_never_collects_a_pop_up_whose_close_button_is_hidden()
    {
        using var f = new HomeFixture();
        var pop = UIManager.Show<ProfitPanel>(5)!;
        pop.ShowTips(40, 1, null, "DailyTaskPanel");
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.NotNull(UIManager.FindUI<ProfitPanel>());
        Assert.Empty(f.FlownGold);
        // It does not go unanswered: the player is told how to go on.
        Assert.Equal(KeyboardShortcuts.NoWayBackHint, UIManager.FindLayer(10)!.GetComponentInChildren<TipsPanel>()?.txt?.Value);
    }

    [Fact]
    public void Space_presses_the_play_button_only_while_it_is_shown_and_uncovered()
    {
        using var f = new HomeFixture();
        var playObj = new SceneObject("playBtn", f.Panel.Object);
        playObj.AddComponent<Image>();
        var play = playObj.AddComponent<Button>();
        int casts = 0;
        play.AddListener(() => casts++);
        // The shortcut finds its button through this link, so the test puts in a button of its own
        // that counts presses.
        HomeLinks.PlayButton = () => play;

        f.Host.PressKey(Key.Space);
        f.Host.Step();
        Assert.Equal(1, casts);

        playObj.SetActive(false);
        f.Host.PressKey(Key.Space);
        f.Host.Step();
        Assert.Equal(1, casts);

        // The button is made active again so that the pop-up above it is the one reason left for
        // the third press to fail.
        playObj.SetActive(true);
        UIManager.Show<SettingPanel>(5);
        f.Host.PressKey(Key.Space);
        f.Host.Step();
        Assert.Equal(1, casts);
    }
}

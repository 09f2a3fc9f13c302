/*
 * Checks the pause menu: how it opens and resumes, what stands still under it, and how paused
 * minutes are paid. Two kinds of time are in play, the frames run by Host and the calendar moved
 * by Clock.Advance, and a pause needs both. Pausing stores the current time as the last play time,
 * and resuming pays the gap through the same offline offer that a return to the game uses. The
 * second class drives the menu from a gamepad in a full game scene.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Clock start and stored last play time are the same moment, so no absence is owed when a test
    /// begins.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 5, 12, 0, 0);

    /// <summary>A player past the guides, last seen now, with nothing open: earnings level 0 pays 60 a minute.</summary>
    private static HomeFixture Playing() =>
        new(Start, s =>
        {
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
            s.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Start));
        });

    /// <summary>
    /// The key is handled in the frame that follows, so callers can check the result at once.
    /// </summary>
    private static void Press(HomeFixture f, Key key)
    {
        f.Host.PressKey(key);
        f.Host.Step();
    }

    /// <summary>
    /// A time scale of 0 stops play, yet the tip must still run out within 2.5 seconds and the menu
    /// frame must reach its full size. Both would hang for good if they followed scaled time.
    /// </summary>
    [Fact]
    public void Escape_with_nothing_open_pauses_and_escape_again_resumes()
    {
        using var f = Playing();
        Press(f, Key.Escape);
        Assert.True(PauseMenu.Showing);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        // The menu and what is said over it still move on the window's clock.
        Utils.ShowTips("over the pause");
        f.Host.Step();
        Assert.NotNull(UIManager.FindLayer(10)?.GetComponentInChildren<TipsPanel>());
        f.Host.StepSeconds(2.5f);
        Assert.Null(UIManager.FindLayer(10)?.GetComponentInChildren<TipsPanel>());
        Assert.Equal(Vector2.One, UIManager.FindUI<PauseMenu>()!._frame!.LocalScale);

        // The settings over the pause: Esc closes the settings first, then resumes.
        UIManager.FindUI<PauseMenu>()!._settingsBtn!.Click();
        f.Host.Step();
        Assert.NotNull(UIManager.FindUI<SettingPanel>());
        Press(f, Key.Escape);
        Assert.Null(UIManager.FindUI<SettingPanel>());
        Assert.True(PauseMenu.Showing);
        Press(f, Key.Escape);
        Assert.False(PauseMenu.Showing);
        Assert.Null(UIManager.FindUI<PauseMenu>());
        Assert.Equal(1f, f.Scene.Time.TimeScale);
    }

    [Fact]
    public void Escape_over_a_pop_up_closes_it_and_does_not_pause()
    {
        using var f = Playing();
        UIManager.Show<SettingPanel>(5);
        f.Host.Step();
        Press(f, Key.Escape);
        Assert.Null(UIManager.FindUI<SettingPanel>());
        Assert.False(PauseMenu.Showing);
    }

    /// <summary>
    /// 10.5 seconds take the pot past one ten-second payout, so there is something that must stay
    /// unchanged during the pause.
    /// </summary>
    [Fact]
    public void The_pause_stops_the_online_pot_and_pays_its_minutes_once_as_offline_earnings()
    {
        using var f = Playing();
        f.Host.StepSeconds(10.5f);
        int pot = f.Data.GetOnlineReward();
        Assert.True(pot > 0);

        Press(f, Key.Escape);
        Assert.Equal(Start, f.Data.GetLastPlayDateTime());
        // Half an hour paused, the window losing and regaining the focus meanwhile.
        f.Clock.Advance(TimeSpan.FromMinutes(10));
        f.App.RaisePaused();
        f.Clock.Advance(TimeSpan.FromMinutes(10));
        f.App.RaiseResumed();
        f.Clock.Advance(TimeSpan.FromMinutes(10));
        // Thirty seconds of frames would add three more payouts if the pot kept running. The
        // stored time must still be Start too: had the focus loss overwritten it, part of the half
        // hour would be lost.
        f.Host.StepSeconds(30f);
        Assert.Equal(pot, f.Data.GetOnlineReward());
        Assert.Null(UIManager.FindUI<OfflinePanel>());
        Assert.Equal(Start, f.Data.GetLastPlayDateTime());

        Press(f, Key.Escape);
        var offer = UIManager.FindUI<OfflinePanel>();
        Assert.NotNull(offer);
        // The three advances of 10 minutes make one absence of 30, worth 30 x 60 = 1800 gold.
        Assert.Equal(30, offer!._min);
        Assert.Equal(30 * 60, offer.TotalGet);
        offer._collectBtn!.Click();
        f.Host.Step();
        Assert.Equal([30 * 60], f.FlownGold);

        // A second pause right after pays nothing for the first one again.
        Press(f, Key.Escape);
        f.Clock.Advance(TimeSpan.FromMinutes(2));
        // Two minutes alone are below the four that an offer needs. An offer here would mean that
        // the first half hour was counted again.
        Press(f, Key.Escape);
        Assert.Null(UIManager.FindUI<OfflinePanel>());
        Assert.Equal([30 * 60], f.FlownGold);
    }

    /// <summary>
    /// A quit normally stores the current time. From the pause it must keep 12:05, when the pause
    /// began, so that the 20 paused minutes are still unpaid at the next start.
    /// </summary>
    [Fact]
    public void Quitting_from_the_pause_leaves_its_minutes_to_the_next_start()
    {
        using var f = Playing();
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        Press(f, Key.Escape);
        var pausedAt = f.Clock.Now;
        f.Clock.Advance(TimeSpan.FromMinutes(20));

        UIManager.FindUI<PauseMenu>()!._quitBtn!.Click();
        // The button merely asks the window to close. RaiseQuitting then plays the part of the
        // closing itself.
        Assert.Equal(1, ((HeadlessWindow)GameServices.Window).QuitRequests);
        f.App.RaiseQuitting();
        Assert.Equal(pausedAt, f.Data.GetLastPlayDateTime());
    }
}

/// <summary>
/// Covers the Menu action, which means pause, resume or confirm depending on what is open.
/// </summary>
public sealed class PauseMenuPadTests
{
    [Fact]
    public void A_pads_start_pauses_with_nothing_open_resumes_over_the_menu_and_confirms_over_a_pop_up()
    {
        using var f = new Panels.GameSceneFixture();
        // Waits for at most 1200 frames until the home screen is there and the loading screen is
        // gone.
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        // Pop-ups that the start may have opened are removed, because Menu would act as a confirm
        // over them instead of pausing.
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        f.Host.Step(2);
        // Press and release, with a frame each, so that the next call counts as a new press.
        void Start()
        {
            f.Scene.Input.SetAction(UiAction.Menu, true);
            f.Host.Step();
            f.Scene.Input.SetAction(UiAction.Menu, false);
            f.Host.Step();
        }

        Start();
        Assert.True(PauseMenu.Showing);
        Start();
        Assert.False(PauseMenu.Showing);

        // Over another pop-up Start is a confirm, as A is: with nothing focused it puts the focus on a button.
        UIManager.Show<SettingPanel>(5);
        f.Host.Step(20);
        var pad = f.Scene.Find("PadFocus")!.GetComponent<PadFocus>()!;
        Assert.Null(pad.Navigator.Focused);
        Start();
        Assert.False(PauseMenu.Showing);
        Assert.NotNull(UIManager.FindUI<SettingPanel>());
        Assert.NotNull(pad.Navigator.Focused);
    }
}

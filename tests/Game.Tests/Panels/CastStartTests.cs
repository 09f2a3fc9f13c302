/*
 * Plays a cast in a stepped game scene and checks what the player can reach or is paid. One test
 * taps the Daily button before and shortly after the cast starts; the other lands a catch while a
 * different SettlePanel is open. Both look panels up through UIManager, so leftovers from start-up
 * or an earlier step must be destroyed before a check for absence means anything.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Fishing;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>The moment a cast begins: the home screen's buttons slide away and the catch's settlement comes later.</summary>
public sealed class CastStartTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    public void The_home_buttons_are_out_of_play_as_soon_as_a_cast_begins(float after)
    {
        using var f = new GameSceneFixture();
        f.Scene.FitCanvasToWindow(540, 960);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        f.Settings.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        f.Host.Step(30);
        var home = UIManager.FindUI<HomePanel>()!;
        var daily = home._dailyTaskBtn!;

        // At rest the Daily button opens the sign-in.
        f.Host.Tap(daily.Object);
        // This first tap is the control: it proves the button works at rest, so finding no panel
        // after the cast can't be blamed on a missed tap.
        f.Host.Step();
        Assert.NotNull(UIManager.FindUI("DailyTaskPanel"));
        UIManager.FindUI("DailyTaskPanel")!.Destroy();
        f.Host.Step();

        Assert.True(KeyboardShortcuts.TryCast());
        f.Host.StepSeconds(after);
        f.Host.Tap(daily.Object);
        // A full second gives a wrongly accepted tap time to open its panel.
        f.Host.StepSeconds(1);
        Assert.Null(UIManager.FindUI("DailyTaskPanel"));
        Assert.Equal(0, f.Settings.GetInt(GameDataKeys.SIGN_REWARD_ISGET));
    }

    [Fact]
    public void A_catch_landing_under_another_rewards_settlement_waits_for_it_and_both_are_paid_as_shown()
    {
        using var f = new FishingScene();
        GameServices.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        f.CastToBottom();
        f.StepUntilUp();
        f.FishOnHook(3);
        f.Host.Step(2);

        // A sign-in day paid in gold is on screen when the catch lands.
        var signIn = UIManager.Show<SettlePanel>(5)!;
        signIn.ShowTips(GameData.GameModelType.normal, 50_000, 0, "Sign-in Reward");
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<GoldGetPanel>() is { } g && g.Object.ActiveInHierarchy, 60 * 60));
        // Each fish is converted to gold before summing, and the sum is read while the fish are
        // still in the hook's list.
        int catchTotal = f.Hook.items.Sum(c => HookMono.GoldValue(c._gold));
        f.Host.StepSeconds(5);
        Assert.Same(signIn, UIManager.FindUI<SettlePanel>());
        Assert.Equal(50_000, signIn.TotalGet);
        Assert.Equal("Sign-in Reward", signIn._title!.Value);

        signIn._collectBtn!.Click();
        // Either a destroyed or a hidden panel passes; IsAlive comes first so a dead panel's
        // Object is not read.
        Assert.False(signIn.IsAlive && signIn.Object.ActiveInHierarchy);

        // Then the catch's own settlement, with its own amount.
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<SettlePanel>() is { } p && p.Object.ActiveInHierarchy, 60 * 5));
        var settle = UIManager.FindUI<SettlePanel>()!;
        Assert.Equal(catchTotal, settle.TotalGet);
        // Rules out a match of zero with zero.
        Assert.True(catchTotal > 0);
    }
}

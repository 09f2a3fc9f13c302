using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>What follows a settlement once its gold is collected.</summary>
public sealed class SettlementFollowUpTests
{
    [Fact]
    public void A_sea_opened_by_a_length_upgrade_brings_up_the_sea_chart_after_the_next_settlement()
    {
        using var f = new GameSceneFixture();
        f.Scene.FitCanvasToWindow(540, 960);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        f.Settings.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        f.Settings.SetInt(GameDataKeys.SHOW_GUIDE, 1);
        f.Settings.SetInt("SETTLE_PENEL_GUIDE", 1);
        f.Settings.SetInt(GameDataKeys.COLLECT_REWARD_PENEL_GUIDE, 1);
        LineControl.Instance!._guide[0]?.SetActive(false);
        var data = GameData.Instance;
        f.Settings.SetInt(GameDataKeys.LENTH_LEVEL, data.cdLenthLevel[1] - 1);
        data.SetGold(10_000_000);
        f.Host.Step(30);
        var home = UIManager.FindUI<HomePanel>()!;

        // The upgrade that reaches the next sea's length opens it.
        home._btns[0]!.Click();
        Assert.Equal(1, data.GetMapUnlockLevel());
        Assert.True(data.MapLevelUPRedDot);

        var line = LineControl.Instance!;
        Assert.True(KeyboardShortcuts.TryCast());
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<SettlePanel>() is { } p && p.Object.ActiveInHierarchy, 60 * 240));
        f.Host.StepSeconds(2);
        UIManager.FindUI<SettlePanel>()!._collectBtn!.Click();

        // New album fish come first, each collected; the chart follows the last.
        Assert.True(f.Host.StepUntil(() =>
        {
            foreach (var album in f.Layer(5).Children.Select(c => c.GetComponent<CollectRewardPanel>()).OfType<CollectRewardPanel>().ToList())
                if (album.IsAlive && album.Object.ActiveInHierarchy && album._adCollectBtn is { Interactable: true } c) c.Click();
            return UIManager.FindUI("BossGuidePanel") is { ActiveInHierarchy: true };
        }, 60 * 20), "the sea chart never came up; open: " + string.Join(",", new[] { 5, 6, 10 }.SelectMany(n => f.Layer(n).Children.Where(c => c.ActiveSelf).Select(c => c.Name))));
        Assert.False(data.MapLevelUPRedDot);
        f.Host.StepSeconds(2);
        // The line is back at the boat, ready for the next cast once the chart is closed.
        Assert.True(line._playBtn.Object.ActiveSelf);
    }
}

/*
 * Drives the ad manager, the desktop network and the video layer together in a headless scene,
 * with time moved on by hand. The constructor shortens the delays, installs the network and builds
 * the canvas, the network object and the ADS component; most tests then wait in LoadBoth, ask for
 * an ad, step past a moment that matters and count how often the reward callback ran. Config and
 * services belong to the session behind the fixture, so a test may change a setting mid-run.
 * Closing the layer shows only after one more step, hence the single Step before most checks that
 * it is gone.
 */
using TidalCatch.Desktop;
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Core;
using Xunit;

namespace TidalCatch.Game.Tests.Ads;

/// <summary>The desktop ad network behind the ad manager, played through its video layer as a player would.</summary>
public sealed class DesktopAdNetworkTests : IDisposable
{
    /// <summary>
    /// Field initializers run in this order and before the constructor body, so the fixture and the
    /// host exist before the ad settings are changed and the scene is built.
    /// </summary>
    private readonly GameDataFixture _fx = new();
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;
    private readonly ADS _ads;

    public DesktopAdNetworkTests()
    {
        var ads = GameServices.Config.Ads;
        // The two delays add up: a unit is ready about 0.1 + 0.5 = 0.6 seconds after the start,
        // and the waits in the tests are chosen around that sum.
        ads.InitDelaySeconds = 0.1f;
        ads.LoadDelaySeconds = 0.5f;
        // Without fixed settings the network follows the game's, so a test can change them mid-run.
        GameServices.AdNetwork = new DesktopAdNetwork();
        _canvas = new SceneObject("Canvas");
        _canvas.Stretch();
        var common = new SceneObject("CommonManager", _canvas);
        new SceneObject("AdNetwork", common).AddComponent<AdNetworkObject>();
        _ads = new SceneObject("ADS", common).AddComponent<ADS>();
    }

    public void Dispose() => _fx.Dispose();

    private RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;
    /// <summary>
    /// Looked up afresh on each use, so it turns null once the layer has left the canvas.
    /// </summary>
    private SceneObject? Layer => _canvas.Find("AdVideoLayer");

    private void LoadBoth()
    {
        Assert.True(_host.StepUntil(() => _ads.IsLoaded(AdPosition.Bait_AD) && _ads.IsLoaded(AdPosition.Show_inters), 120));
        // Loading alone must report nothing; tests that expect a single event after a show depend
        // on this.
        Assert.Empty(Analytics.Events);
    }

    [Fact]
    public void Units_load_after_the_delay_and_a_rewarded_show_opens_the_video_layer_on_top()
    {
        _host.StepSeconds(0.3f);
        Assert.False(_ads.IsLoaded(AdPosition.Bait_AD));
        LoadBoth();

        _ads.ShowAD(AdPosition.Bait_AD, 4, () => { });
        var layer = Assert.IsType<SceneObject>(Layer);
        Assert.Equal(AdVideoLayer.LayerOrder, layer.GetComponent<CanvasLayer>()!.Order);
        Assert.Equal("Reward in 5…", layer.Find("countdown")!.GetComponent<Text>()!.Value);
        Assert.Equal("Tidal Catch", layer.FindPath("screen/title")!.GetComponent<Text>()!.Value);
        Assert.False(_ads.IsLoaded(AdPosition.Bait_AD));   // shown, the next one is on its way
        var (name, p) = Assert.Single(Analytics.Events);
        Assert.Equal(("ad_success", "4"), (name, p["id"]));
        Assert.Contains("\"adunit_format\":\"Rewarded\"", p["IMPRESSION"]);

        _host.StepSeconds(2.1f);
        // After 2.1 of 5 seconds 2.9 are left, and the countdown rounds up to 3.
        Assert.Equal("Reward in 3…", layer.Find("countdown")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Closing_the_video_early_grants_nothing()
    {
        LoadBoth();
        int paid = 0;
        _ads.ShowAD(AdPosition.Level_AD, 5, () => paid++);
        _host.StepSeconds(3f);
        Assert.True(_host.Tap(_canvas, "AdVideoLayer/closeBtn"));
        _host.Step();
        Assert.Null(Layer);
        // Three seconds before the close and six after it go well past the fifth second, so a
        // reward that was merely delayed would be caught here.
        _host.StepSeconds(6f);
        Assert.Equal(0, paid);
        Assert.Equal(0, GameData.Instance.seriesAdCount);
        Assert.True(_ads.IsLoaded(AdPosition.Level_AD));   // requested again when it was shown
    }

    [Fact]
    public void A_video_watched_to_its_end_grants_once_and_closes_itself()
    {
        LoadBoth();
        int paid = 0;
        _ads.ShowAD(AdPosition.Prize_AD, 19, () => paid++);
        // 4.8 seconds is just short of the five-second video and 0.3 more is just past it, which
        // pins the reward to the end.
        _host.StepSeconds(4.8f);
        Assert.Equal(0, paid);
        _host.StepSeconds(0.3f);
        Assert.Equal(1, paid);
        _host.Step();
        Assert.Null(Layer);
        _host.StepSeconds(3f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_second_request_during_a_video_neither_takes_its_reward_nor_gets_one()
    {
        LoadBoth();
        int first = 0, second = 0;
        _ads.ShowAD(AdPosition.Prize_AD, 19, () => first++);
        // The next video loads while this one plays; a second screen asks for it.
        Assert.True(_host.StepUntil(() => _ads.IsLoaded(AdPosition.Bait_AD), 60));
        _ads.ShowAD(AdPosition.Bait_AD, 4, () => second++);
        // Counted from the second request this is longer than a whole video, so a reward wrongly
        // paid to that request would be in the count by now.
        _host.StepSeconds(5.2f);
        Assert.Equal((1, 0), (first, second));
        _host.Step();
        Assert.Null(Layer);

        // Once the video is gone a request goes through again.
        _ads.ShowAD(AdPosition.Bait_AD, 4, () => second++);
        _host.StepSeconds(5.2f);
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_video_request_the_network_turns_down_leaves_the_pending_reward_alone()
    {
        LoadBoth();
        int inter = 0, video = 0;
        _ads.ShowAD(AdPosition.Show_inters, 9, () => inter++);
        // Under the interstitial the network shows no video: the pending action stays the interstitial's.
        _ads.ShowAD(AdPosition.Level_AD, 5, () => video++);
        // A show that was turned down must not use up the loaded video, nor leave a callback
        // waiting under the rewarded key.
        Assert.True(_ads.IsLoaded(AdPosition.Level_AD));
        Assert.False(_ads.HasPendingCallBack(ADS.RewardedVideoKey));
        _host.StepSeconds(2.2f);
        Assert.True(_host.Tap(_canvas, "AdVideoLayer/closeBtn"));
        _host.Step();
        Assert.Equal((1, 0), (inter, video));
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_after_two_seconds_and_then_completes()
    {
        LoadBoth();
        int done = 0;
        _ads.ShowAD(AdPosition.Show_inters, 9, () => done++);
        var close = Layer!.Find("closeBtn")!;
        Assert.False(close.ActiveSelf);
        _host.StepSeconds(1f);
        // A tap at one second must do nothing; the next wait brings the total to 2.1 seconds, just
        // past the two-second lock.
        _host.Tap(close);
        Assert.NotNull(Layer);

        _host.StepSeconds(1.1f);
        Assert.True(close.ActiveSelf);
        _host.Tap(close);
        _host.Step();
        Assert.Null(Layer);
        Assert.Equal(1, done);
        Assert.True(_host.StepUntil(() => _ads.IsLoaded(AdPosition.Show_inters), 120));
    }

    [Fact]
    public void The_video_runs_on_while_the_game_is_paused()
    {
        LoadBoth();
        int paid = 0;
        _ads.ShowAD(AdPosition.Buff_AD, 1, () => paid++);
        // Scaled time stands still from here on, so the reward can arrive only if the video counts
        // unscaled time.
        _host.Scene.Time.TimeScale = 0f;
        _host.StepSeconds(5.2f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Failing_loads_are_counted_and_retried_and_nothing_can_be_shown()
    {
        GameServices.Config.Ads.AlwaysFailLoads = true;
        _host.StepSeconds(0.7f);
        // Two units, rewarded and interstitial, have each failed once by 0.7 seconds; one retry
        // each within the next five seconds makes four.
        Assert.Equal(2, _ads.FailedTimes);
        _host.StepSeconds(5f);
        Assert.Equal(4, _ads.FailedTimes);
        int paid = 0;
        _ads.ShowAD(AdPosition.Bait_AD, 4, () => paid++);
        Assert.Null(Layer);
        // This is the placement number passed to ShowAD, not the failure count that happens to
        // equal it: the placement is noted even when no ad opens.
        Assert.Equal(4, _ads.AdPositionId);

        GameServices.Config.Ads.AlwaysFailLoads = false;
        Assert.True(_host.StepUntil(() => _ads.IsLoaded(AdPosition.Bait_AD), 600));
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_slow_network_keeps_the_ads_away_for_its_extra_time()
    {
        GameServices.Config.Ads.SlowLoad = true;
        GameServices.Config.Ads.SlowLoadExtraSeconds = 3f;
        // With the extra time a unit needs about 0.1 + 0.5 + 3 = 3.6 seconds, so 3.3 is too early
        // and 3.8 is enough.
        _host.StepSeconds(3.3f);
        Assert.False(_ads.IsLoaded(AdPosition.Bait_AD));
        _host.StepSeconds(0.5f);
        Assert.True(_ads.IsLoaded(AdPosition.Bait_AD));
    }

    [Fact]
    public void The_preview_shows_the_layer_and_pays_nothing()
    {
        var layer = AdVideoLayer.OpenPreview(_host.Scene, rewarded: true, seconds: 1f);
        // Stays null if Finished never fires, and the check for true fails on null as well as on
        // false.
        bool? watched = null;
        layer.Finished += w => watched = w;
        _host.Draw = true;
        _host.StepSeconds(1.1f);
        Assert.True(watched);
        Assert.Null(Layer);
        Assert.Empty(Analytics.Events);
    }
}

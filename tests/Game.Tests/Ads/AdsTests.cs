/*
 * Checks the ad manager: which unit serves which position, when ads are requested, and when a
 * caller's action is paid out. The ManualAdNetwork notes the calls it receives as "name:unit", and
 * the tests raise its events by hand, so load, show, close and reward can come in any chosen
 * order. ShowAD records the placement id and holds one pending action per ad type until the reward
 * or the dismissal arrives. An impression then reports the placement and advances the ad tasks.
 * Retries after failed loads depend on time, which the tests move forward through the headless
 * host.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Core;
using Xunit;

namespace TidalCatch.Game.Tests.Ads;

/// <summary>The ad manager over a hand-driven network, in a headless scene.</summary>
public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture and the host are in place
    /// when the constructor reads GameServices and creates its object.
    /// </summary>
    private readonly GameDataFixture _fx = new();
    private readonly HeadlessHost _host = new();
    private readonly ManualAdNetwork _net;
    private readonly ADS _ads;

    public AdsTests()
    {
        // The cast needs GameServices to hold the hand-driven network at this point and throws if
        // it holds another.
        _net = (ManualAdNetwork)GameServices.AdNetwork;
        _ads = new SceneObject("ADS").AddComponent<ADS>();
        // One frame lets the component start. Tests can then rely on the unit ids and on the
        // plugin calls already made.
        _host.Step();
    }

    /// <summary>
    /// The test framework creates a new instance for each test case and disposes it afterwards, so
    /// the fixture lives for one case.
    /// </summary>
    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Read from the manager at each use, because ReLoadAdConfig can change the ids. A test that
    /// needs the former id copies it first.
    /// </summary>
    private string Video => _ads.VideoUnitId;
    private string Inter => _ads.InterstitialUnitId;
    private RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;
    private int Count(string call) => _net.Calls.Count(c => c == call);

    [Fact]
    public void Start_builds_the_position_table_and_requests_both_units_once_the_network_is_up()
    {
        Assert.Equal(GameServices.Config.RewardedUnitId, Video);
        Assert.Equal(GameServices.Config.InterstitialUnitId, Inter);
        foreach (var pos in Enum.GetValues<AdPosition>())
        {
            var data = _ads.GetAdConfigByName(pos)!;
            Assert.Equal(pos.ToString(), data.Name);
            // Show_inters is the one position served by the interstitial unit; the loop checks
            // that the others share the rewarded unit.
            bool inter = pos == AdPosition.Show_inters;
            Assert.Equal(inter ? AdData.Ad_Type.Interstitial : AdData.Ad_Type.RewadedVideo, data.AdType);
            Assert.Equal(inter ? Inter : Video, data.AdUnitID);
        }
        Assert.Contains("videoPlugins:" + Video, _net.Calls);
        Assert.Contains("interPlugins:" + Inter, _net.Calls);
        // Setting up the units must not load anything. Requests wait until the network reports
        // that it is initialised, and the common prefix covers both kinds.
        Assert.DoesNotContain(_net.Calls, c => c.StartsWith("request", StringComparison.Ordinal));

        _net.RaiseInitialized();
        Assert.Equal(1, Count("requestVideo:" + Video));
        Assert.Equal(1, Count("requestInter:" + Inter));
    }

    [Fact]
    public void A_rewarded_action_runs_once_and_only_when_the_reward_arrives()
    {
        _net.RaiseVideoLoaded(Video);
        Assert.True(_ads.IsLoaded(AdPosition.Bait_AD));
        Assert.False(_ads.IsLoaded(AdPosition.Show_inters));
        int rewards = 0;
        _ads.ShowAD(AdPosition.Bait_AD, 4, () => rewards++);
        Assert.Equal(1, Count("showVideo:" + Video));

        _net.RaiseVideoShown(Video);
        // The network was never reported as initialised here, so the one request counted comes
        // from the shown event.
        Assert.Equal(1, Count("requestVideo:" + Video));   // the next one loads while this plays
        _net.RaiseVideoClosed(Video);
        Assert.Equal(0, rewards);

        int before = GameData.Instance.seriesAdCount;
        // The first reward runs the action and uses it up. The second finds none to run, but both
        // add to seriesAdCount, hence before + 2.
        _net.RaiseReward(Video);
        _net.RaiseReward(Video);
        Assert.Equal(1, rewards);
        Assert.Equal(before + 2, GameData.Instance.seriesAdCount);
    }

    [Fact]
    public void A_video_closed_before_its_reward_never_pays_even_at_a_later_video()
    {
        _net.RaiseVideoLoaded(Video);
        int first = 0;
        _ads.ShowAD(AdPosition.Profit_AD, 3, () => first++);
        _net.RaiseVideoClosed(Video);
        Assert.Equal(0, first);
        // Closing neither pays nor discards the action. It stays pending until a later show with
        // its own action replaces it.
        Assert.True(_ads.HasPendingCallBack(ADS.RewardedVideoKey));

        // The next show replaces the forfeited action, so the first caller is never paid.
        _net.RaiseVideoLoaded(Video);
        int second = 0;
        _ads.ShowAD(AdPosition.Buff_AD, 12, () => second++);
        _net.RaiseReward(Video);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_show_without_an_action_leaves_the_pending_one_in_place()
    {
        _net.RaiseVideoLoaded(Video);
        int paid = 0;
        _ads.ShowAD(AdPosition.Level_AD, 5, () => paid++);
        _net.RaiseVideoLoaded(Video);
        _ads.ShowAD(AdPosition.Level_AD, 5);
        // This reward belongs to the second video, which brought no action, so it runs the one
        // still held from the first show.
        _net.RaiseReward(Video);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_show_while_nothing_is_loaded_records_the_placement_and_does_nothing_else()
    {
        int paid = 0;
        // The placement id is stored even though no ad can be shown, but the action is not kept,
        // so the reward raised below has nothing to pay.
        _ads.ShowAD(AdPosition.Prize_AD, 21, () => paid++);
        Assert.Equal(21, _ads.AdPositionId);
        Assert.DoesNotContain(_net.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.False(_ads.HasPendingCallBack(ADS.RewardedVideoKey));
        _net.RaiseReward(Video);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void The_interstitial_action_runs_on_dismissal_once_and_the_next_is_requested()
    {
        _net.RaiseVideoLoaded(Video);
        _net.RaiseInterstitialLoaded(Inter);
        int video = 0, inter = 0;
        _ads.ShowAD(AdPosition.Bait_AD, 8, () => video++);
        _ads.ShowAD(AdPosition.Show_inters, 9, () => inter++);
        Assert.Equal(1, Count("showInter:" + Inter));

        // The first dismissal runs the action and the second has none left, yet each requests a
        // new ad. That makes two requests, since initialisation, which would add another, was not
        // raised.
        _net.RaiseInterstitialDismissed(Inter);
        _net.RaiseInterstitialDismissed(Inter);
        Assert.Equal((0, 1), (video, inter));   // the pending video action is a different type
        Assert.Equal(2, Count("requestInter:" + Inter));
        // The video action was untouched by the dismissals and is still there for its own reward.
        _net.RaiseReward(Video);
        Assert.Equal((1, 1), (video, inter));
    }

    /// <summary>
    /// Tasks 6 and 14 are both advanced by an ad impression, so each takes a turn as today's task.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(14)]
    public void An_impression_sends_ad_success_with_its_record_and_advances_the_ad_tasks(int task)
    {
        _fx.SetTodayTask(task);
        _net.RaiseVideoLoaded(Video);
        _ads.ShowAD(AdPosition.Bait_AD, 23, () => { });
        _net.RaiseImpression(Video, "{\"adunit_id\":\"" + Video + "\"}");

        // The event carries two entries: the placement id as text and the network's record passed
        // on unchanged.
        var (name, p) = Assert.Single(Analytics.Events);
        Assert.Equal("ad_success", name);
        Assert.Equal("23", p["id"]);
        Assert.Equal("{\"adunit_id\":\"" + Video + "\"}", p["IMPRESSION"]);
        Assert.Equal(2, p.Count);
        // The placement falls back to 0 once it is reported. That is what keeps the second
        // impression below from sending an event or counting the task again.
        Assert.Equal(0, _ads.AdPositionId);
        Assert.Equal(1f, _fx.Float(GameDataFixture.TaskKey(task)));

        // The placement was consumed: a second impression reports nothing.
        _net.RaiseImpression(Video, "{}");
        Assert.Single(Analytics.Events);
        Assert.Equal(1f, _fx.Float(GameDataFixture.TaskKey(task)));
    }

    [Fact]
    public void An_impression_at_placement_zero_reports_nothing_and_counts_no_task()
    {
        _fx.SetTodayTask(6);
        _net.RaiseVideoLoaded(Video);
        // Zero is also the value left after a reported placement, so an impression for it is
        // treated as having no placement at all.
        _ads.ShowAD(AdPosition.Buff_AD, 0, () => { });
        _net.RaiseImpression(Video, "{}");
        Assert.Empty(Analytics.Events);
        Assert.Equal(0f, _fx.Float(GameDataFixture.TaskKey(6)));
    }

    [Fact]
    public void Failed_loads_leave_one_mark_per_type_and_are_retried_once_after_five_seconds()
    {
        _net.RaiseVideoLoadFailed(Video, "no fill");
        _net.RaiseVideoLoadFailed(Video, "no fill");
        _net.RaiseInterstitialLoadFailed(Inter, "no fill");
        // FailedTimes counts each failure, here 3, while the marks are kept per type. The two
        // video failures therefore lead to one video request.
        Assert.Equal(3, _ads.FailedTimes);
        Assert.True(_ads.HasFailureMark(AdData.Ad_Type.RewadedVideo));

        // 4.5 s stays short of the five-second timer and 0.6 s more passes it, so the request must
        // fall between the two checks.
        _host.StepSeconds(4.5f);
        Assert.Equal(0, Count("requestVideo:" + Video));
        _host.StepSeconds(0.6f);
        Assert.Equal(1, Count("requestVideo:" + Video));
        Assert.Equal(1, Count("requestInter:" + Inter));
        Assert.False(_ads.HasFailureMark(AdData.Ad_Type.RewadedVideo));

        // No mark, no retry.
        _host.StepSeconds(5.1f);
        Assert.Equal(1, Count("requestVideo:" + Video));

        // A load clears the mark before the timer comes round.
        _net.RaiseVideoLoadFailed(Video, "no fill");
        // Loading removes the mark, so the timer finds nothing to retry and the request count
        // stays at 1.
        _net.RaiseVideoLoaded(Video);
        _host.StepSeconds(5.1f);
        Assert.Equal(1, Count("requestVideo:" + Video));
    }

    [Theory]
    [InlineData(null, "null")]
    [InlineData("BR", "BR")]
    public void The_fiftieth_failure_sends_ad_loading_failed_once_in_the_run(string? country, string expected)
    {
        if (country != null) GameServices.Settings.SetString("USER_COUNTRY", country);
        // 49 video failures stay one below the limit, and even a pass of the retry timer sends
        // nothing.
        for (int i = 0; i < 49; i++) _net.RaiseVideoLoadFailed(Video, "no fill");
        _host.StepSeconds(5.1f);
        Assert.Empty(Analytics.Events);

        // The fiftieth failure is an interstitial one, so both types must feed the same count. The
        // 20 failures that follow show that the event is not sent again.
        _net.RaiseInterstitialLoadFailed(Inter, "no fill");
        _host.StepSeconds(5.1f);
        for (int i = 0; i < 20; i++)
        {
            _net.RaiseVideoLoadFailed(Video, "no fill");
            _host.StepSeconds(5.1f);
        }
        var (name, p) = Assert.Single(Analytics.Events);
        Assert.Equal("ad_loading_failed", name);
        // Without a stored country the event still carries the key, with the text "null" as its
        // value.
        Assert.Equal(new Dictionary<string, string> { ["country"] = expected }, p);
    }

    [Theory]
    [InlineData("11111111111111111111111111111111", "22222222222222222222222222222222", true)]
    [InlineData("11111111111111111111111111111111", null, false)]   // interstitial id unchanged
    [InlineData(null, "22222222222222222222222222222222", false)]   // video id unchanged
    [InlineData("11111111111111111111111111111111", "", false)]     // one id only: table rebuilt with the old ids
    public void ReLoadAdConfig_takes_new_ids_only_when_both_come_and_both_differ(string? video, string? inter, bool taken)
    {
        string oldVideo = Video, oldInter = Inter;
        // Starting the manager already logged plugin calls. Without clearing them, the rebuild
        // check at the end would find the old entry and pass for the wrong reason.
        _net.Calls.Clear();
        // A null in the test data stands for the id already in use, so those rows change only one
        // of the two.
        ADS.ReLoadAdConfig(video ?? oldVideo, inter ?? oldInter);

        string wantVideo = taken ? video! : oldVideo, wantInter = taken ? inter! : oldInter;
        Assert.Equal((wantVideo, wantInter), (Video, Inter));
        Assert.Equal(wantVideo, _ads.GetAdConfigByName(AdPosition.Prize_AD)!.AdUnitID);
        Assert.Equal(wantInter, _ads.GetAdConfigByName(AdPosition.Show_inters)!.AdUnitID);
        // The table is set up again when both ids are taken, and also in the last row, where it
        // keeps the old ids. In the two rows with one unchanged id nothing is rebuilt.
        bool rebuilt = taken || inter == "";
        Assert.Equal(rebuilt, _net.Calls.Contains("videoPlugins:" + wantVideo));
    }

    [Fact]
    public void New_ids_are_what_the_next_requests_and_shows_use()
    {
        const string v = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", i = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";
        string oldVideo = Video;
        ADS.ReLoadAdConfig(v, i);
        // A load reported for the former id must not count, because positions now look up the new
        // unit.
        _net.RaiseVideoLoaded(oldVideo);
        Assert.False(_ads.IsLoaded(AdPosition.Bait_AD));
        // Initialisation comes after the change of ids, so the requests must use the ids held at
        // that moment and not those from the start.
        _net.RaiseInitialized();
        Assert.Contains("requestVideo:" + v, _net.Calls);
        Assert.Contains("requestInter:" + i, _net.Calls);
        _net.RaiseVideoLoaded(v);
        _ads.ShowAD(AdPosition.Wallet_AD, 16);
        Assert.Contains("showVideo:" + v, _net.Calls);
    }
}

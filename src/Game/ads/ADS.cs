using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The one place the game shows ads through. Keeps the rewarded-video unit and the interstitial
/// unit requested, runs a caller's completion action when its ad has paid out, reports
/// impressions to analytics and counts them for the ad-watching tasks.
/// </summary>
public sealed class ADS : MonoSingleton<ADS>
{
    public const string RewardedVideoKey = "RewadedVideo";
    public const string InterstitialKey = "Interstitial";
    /// <summary>Seconds between retries of failed loads.</summary>
    public const float RetrySeconds = 5f;
    /// <summary>Load failures in a run after which the failure report goes out once.</summary>
    public const int FailureReportThreshold = 50;

    private static readonly AdPosition[] VideoPositions =
    {
        AdPosition.Bait_AD, AdPosition.Settle_AD, AdPosition.Profit_AD, AdPosition.Buff_AD, AdPosition.Fupiao_AD,
        AdPosition.Level_AD, AdPosition.BossFaild_AD, AdPosition.Wallet_AD, AdPosition.Prize_AD,
    };

    // Enum names cached once: IsLoaded is polled every frame by the video buttons.
    private static readonly Dictionary<AdPosition, string> PositionNames =
        Enum.GetValues<AdPosition>().ToDictionary(p => p, p => p.ToString());

    private readonly Dictionary<string, AdData> _adConfig = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action?> _adCallBack = new(StringComparer.Ordinal);
    private readonly Dictionary<AdData.Ad_Type, string> _failedRequest = new();
    private readonly List<AdData.Ad_Type> _retryTypes = new(2);
    private int _adPositonID;
    private bool _videoOnScreen;
    private int failedTimes;
    private bool isSendFailTime;
    private readonly string[] videoUnitIDs = new string[1];
    private readonly string[] interstitialUnitIDS = new string[1];
    private float curTime;
    private IAdNetwork? _network;

    public string VideoUnitId => videoUnitIDs[0];
    public string InterstitialUnitId => interstitialUnitIDS[0];
    /// <summary>Placement id of the latest show request; 0 when the last impression consumed it.</summary>
    public int AdPositionId => _adPositonID;
    public int FailedTimes => failedTimes;
    public bool HasFailureMark(AdData.Ad_Type type) => _failedRequest.ContainsKey(type);
    public bool HasPendingCallBack(string key) => _adCallBack.ContainsKey(key);

    protected override void OnAwake()
    {
        videoUnitIDs[0] = GameServices.Config.RewardedUnitId;
        interstitialUnitIDS[0] = GameServices.Config.InterstitialUnitId;
        _network = GameServices.AdNetwork;
        ApplyAdConfig("", "");
        Subscribe(_network);
        // The network may have come up before this manager did.
        if (_network.IsInitialized) OnSdkInitialized();
    }

    protected override void OnDestroy()
    {
        if (_network != null) Unsubscribe(_network);
        _network = null;
    }

    private IAdNetwork Network => _network ?? GameServices.AdNetwork;

    /// <summary>
    /// Rebuilds the position table, taking new unit ids (rewarded video, interstitial) when both
    /// are given. Called by the login reply with the ids the server assigns.
    /// </summary>
    public static void ReLoadAdConfig(string unitId0, string unitId1)
    {
        var ads = Instance;
        if (ads == null)
        {
            Log.Waring("ReLoadAdConfig: no ad manager in the scene");
            return;
        }
        ads.ApplyAdConfig(unitId0, unitId1);
    }

    private void ApplyAdConfig(string unitId0, string unitId1)
    {
        if (!string.IsNullOrEmpty(unitId0) && !string.IsNullOrEmpty(unitId1))
        {
            if (unitId0 == videoUnitIDs[0] || unitId1 == interstitialUnitIDS[0]) return;
            videoUnitIDs[0] = unitId0;
            interstitialUnitIDS[0] = unitId1;
        }
        _adConfig.Clear();
        foreach (var pos in VideoPositions) CreatAdConfig(pos, videoUnitIDs[0], AdData.Ad_Type.RewadedVideo);
        CreatAdConfig(AdPosition.Show_inters, interstitialUnitIDS[0], AdData.Ad_Type.Interstitial);
        Network.LoadRewardedVideoPlugins(videoUnitIDs);
        Network.LoadInterstitialPlugins(interstitialUnitIDS);
        Log.Info("ReLoadAdConfig>>>>>>>>>>>>>>>>>>>>>>>>>>");
    }

    public AdData? GetAdConfigByName(AdPosition pos) =>
        _adConfig.TryGetValue(PositionNames[pos], out var data) ? data : null;

    public void CreatAdConfig(AdPosition pos, string adunitid, AdData.Ad_Type adtype)
    {
        string name = PositionNames[pos];
        if (_adConfig.ContainsKey(name)) return;
        _adConfig[name] = new AdData { Name = name, AdUnitID = adunitid, AdType = adtype };
    }

    /// <summary>Whether the position's ad is ready to show (polled every frame by video buttons).</summary>
    public bool IsLoaded(AdPosition pos)
    {
        var data = GetAdConfigByName(pos);
        if (data == null) return false;
        return data.AdType == AdData.Ad_Type.Interstitial
            ? Network.IsInterstitialReady(data.AdUnitID)
            : Network.HasRewardedVideo(data.AdUnitID);
    }

    /// <summary>
    /// Shows the position's ad for placement <paramref name="id"/>. <paramref name="callBack"/> runs
    /// once when a video has granted its reward or an interstitial was dismissed, never otherwise;
    /// it replaces an action still pending for the same ad type, unless the show is turned down
    /// (a video already playing, or the network refusing). Nothing loaded: nothing happens.
    /// </summary>
    public void ShowAD(AdPosition pos, int id, Action? callBack = null)
    {
        var data = GetAdConfigByName(pos);
        bool video = data?.AdType == AdData.Ad_Type.RewadedVideo;
        // A second request while a video plays would hand the playing video's reward to a caller
        // whose video never shows: the request is turned down and the pending reward kept.
        if (video && _videoOnScreen)
        {
            Log.Waring("a rewarded video is already playing; the request of placement " + id + " is ignored");
            return;
        }
        _adPositonID = id;
        if (data == null || !IsLoaded(pos)) return;
        string key = video ? RewardedVideoKey : InterstitialKey;
        bool hadPending = _adCallBack.TryGetValue(key, out var pending);
        if (callBack != null) AddADSCallBackByPos(callBack, key);
        if (video) Network.ShowRewardedVideo(data.AdUnitID);
        else Network.ShowInterstitial(data.AdUnitID);
        // A show the network turned down (its ad is still waiting, nothing went on screen) leaves
        // the reward that was pending before.
        bool refused = video ? !_videoOnScreen && Network.HasRewardedVideo(data.AdUnitID)
                             : Network.IsInterstitialReady(data.AdUnitID);
        if (!refused || callBack == null) return;
        if (hadPending) _adCallBack[key] = pending;
        else _adCallBack.Remove(key);
    }

    public void AddADSCallBackByPos(Action? callBack, string name) => _adCallBack[name] = callBack;

    public void InvokePosCallBack(string callBackName)
    {
        if (!_adCallBack.Remove(callBackName, out var action)) return;
        action?.Invoke();
    }

    /// <summary>Requests the type's ad again for its current unit and sends the failure report once it is due.</summary>
    public void ReLoadAD(string unitId, AdData.Ad_Type adType)
    {
        if (adType == AdData.Ad_Type.Interstitial) Network.RequestInterstitial(interstitialUnitIDS[0]);
        else Network.RequestRewardedVideo(videoUnitIDs[0]);
        _failedRequest.Remove(adType);
        if (failedTimes >= FailureReportThreshold && !isSendFailTime)
        {
            isSendFailTime = true;
            Utils.AnalyticsEvent(AnalyticsEvents.ad_loading_failed, new Dictionary<string, string>
            {
                [AnalyticsEvents.KeyCountry] = GameServices.Settings.GetString("USER_COUNTRY", "null"),
            });
        }
    }

    public override void Update()
    {
        curTime += Scene.Time.DeltaTime;
        if (curTime < RetrySeconds) return;
        curTime = 0;
        if (_failedRequest.Count == 0) return;
        _retryTypes.Clear();
        foreach (var pair in _failedRequest) _retryTypes.Add(pair.Key);
        foreach (var type in _retryTypes) ReLoadAD(_failedRequest.GetValueOrDefault(type, ""), type);
    }

    // Network notices

    private void Subscribe(IAdNetwork n)
    {
        n.Initialized += OnSdkInitialized;
        n.RewardedVideoLoaded += OnRewardedVideoLoaded;
        n.RewardedVideoLoadFailed += OnRewardedVideoFailed;
        n.RewardedVideoShown += OnRewardedVideoShown;
        n.RewardedVideoClosed += OnRewardedVideoClosed;
        n.RewardedVideoReceivedReward += OnRewardedVideoReceivedReward;
        n.InterstitialLoaded += OnInterstitialLoaded;
        n.InterstitialLoadFailed += OnInterstitialFailed;
        n.InterstitialDismissed += OnInterstitialDismissed;
        n.ImpressionTracked += OnImpressionTracked;
    }

    private void Unsubscribe(IAdNetwork n)
    {
        n.Initialized -= OnSdkInitialized;
        n.RewardedVideoLoaded -= OnRewardedVideoLoaded;
        n.RewardedVideoLoadFailed -= OnRewardedVideoFailed;
        n.RewardedVideoShown -= OnRewardedVideoShown;
        n.RewardedVideoClosed -= OnRewardedVideoClosed;
        n.RewardedVideoReceivedReward -= OnRewardedVideoReceivedReward;
        n.InterstitialLoaded -= OnInterstitialLoaded;
        n.InterstitialLoadFailed -= OnInterstitialFailed;
        n.InterstitialDismissed -= OnInterstitialDismissed;
        n.ImpressionTracked -= OnImpressionTracked;
    }

    private void OnSdkInitialized()
    {
        Log.Info(">>>>>The SDK is initialized here. Ready to make ad requests.");
        Network.RequestRewardedVideo(videoUnitIDs[0]);
        Network.RequestInterstitial(interstitialUnitIDS[0]);
    }

    private void OnRewardedVideoLoaded(string adUnitId)
    {
        Log.Info(">>>>>OnRewardedVideoLoadedEvent." + adUnitId);
        _failedRequest.Remove(AdData.Ad_Type.RewadedVideo);
    }

    private void OnRewardedVideoFailed(string adUnitId, string message)
    {
        Log.Error(">>>>>OnRewardedVideoFailedEvent:" + adUnitId + "Msg:" + message);
        failedTimes++;
        _failedRequest[AdData.Ad_Type.RewadedVideo] = adUnitId;
    }

    private void OnRewardedVideoShown(string adUnitId)
    {
        Log.Info("观看视频奖励视频：" + adUnitId);
        _videoOnScreen = true;
        // The next video loads while this one plays.
        ReLoadAD(adUnitId, AdData.Ad_Type.RewadedVideo);
    }

    private void OnRewardedVideoClosed(string adUnitId)
    {
        Log.Info("奖励视频关闭：" + adUnitId);
        _videoOnScreen = false;
    }

    private void OnRewardedVideoReceivedReward(string adUnitId, string label, float amount)
    {
        Log.Info("OnRewardedVideoReceivedRewardEvent:" + label);
        InvokePosCallBack(RewardedVideoKey);
        GameData.Instance.seriesAdCount += 1;
    }

    private void OnInterstitialLoaded(string adUnitId)
    {
        Log.Info(">>>>>OnInterstitialLoadedEvent." + adUnitId);
        _failedRequest.Remove(AdData.Ad_Type.Interstitial);
    }

    private void OnInterstitialFailed(string adUnitId, string message)
    {
        Log.Error(">>>>>OnInterstitialFailedEvent:" + message);
        failedTimes++;
        _failedRequest[AdData.Ad_Type.Interstitial] = adUnitId;
    }

    private void OnInterstitialDismissed(string adUnitId)
    {
        Log.Info("OnInterstitialShownEvent：" + adUnitId);
        InvokePosCallBack(InterstitialKey);
        ReLoadAD(adUnitId, AdData.Ad_Type.Interstitial);
    }

    private void OnImpressionTracked(string adUnitId, AdImpression impression)
    {
        if (_adPositonID == 0) return;
        Log.Info("OnImpressionTrackedEvent>>>>");
        Utils.AnalyticsEvent(AnalyticsEvents.ad_success, new Dictionary<string, string>
        {
            [AnalyticsEvents.KeyId] = _adPositonID.ToString(CultureInfo.InvariantCulture),
            [AnalyticsEvents.KeyImpression] = impression.Json,
        });
        _adPositonID = 0;
        var data = GameData.Instance;
        data.SetTaskByID(6, 1);
        data.SetTaskByID(14, 1);
    }
}

/*
 * Requests and shows only append a tagged string to one log; nothing loads, pays out or closes
 * until the caller uses a Raise method. Those methods pass their arguments to the inherited notice
 * methods, and the two for a finished load first mark the unit as ready. The readiness queries
 * read these marks, and a show clears them.
 */
using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Testing;

/// <summary>
/// A network whose notices the caller raises by hand, recording every request and show
/// (tests).
/// </summary>
public sealed class ManualAdNetwork : AdNetworkEvents, IAdNetwork
{
    private readonly HashSet<string> _loadedVideos = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedInterstitials = new(StringComparer.Ordinal);

    /// <summary>
    /// Entries stand in call order as a tag and its argument: loading video plugins for a and b
    /// adds "videoPlugins:a,b". Readiness queries and raised notices add nothing.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void Initialize(Component host) => Calls.Add("init");
    public void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds) => Calls.Add("videoPlugins:" + string.Join(",", adUnitIds));
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds) => Calls.Add("interPlugins:" + string.Join(",", adUnitIds));
    public void RequestRewardedVideo(string adUnitId) => Calls.Add("requestVideo:" + adUnitId);
    public void RequestInterstitial(string adUnitId) => Calls.Add("requestInter:" + adUnitId);
    public bool HasRewardedVideo(string adUnitId) => _loadedVideos.Contains(adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _loadedInterstitials.Contains(adUnitId);

    public void ShowRewardedVideo(string adUnitId)
    {
        Calls.Add("showVideo:" + adUnitId);
        // A show uses the ad up, so the unit is ready again only after another RaiseVideoLoaded. A
        // unit that was not loaded is still logged.
        _loadedVideos.Remove(adUnitId);
    }

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add("showInter:" + adUnitId);
        _loadedInterstitials.Remove(adUnitId);
    }

    /// <summary>
    /// The flag is set before the notice, so a handler that reads IsInitialized already sees true.
    /// </summary>
    public void RaiseInitialized() { IsInitialized = true; OnInitialized(); }
    public void RaiseVideoLoaded(string unit) { _loadedVideos.Add(unit); OnRewardedVideoLoaded(unit); }
    public void RaiseVideoLoadFailed(string unit, string message) => OnRewardedVideoLoadFailed(unit, message);
    public void RaiseVideoShown(string unit) => OnRewardedVideoShown(unit);
    public void RaiseVideoClosed(string unit) => OnRewardedVideoClosed(unit);
    public void RaiseReward(string unit, string label = "reward", float amount = 1) => OnRewardedVideoReceivedReward(unit, label, amount);
    public void RaiseInterstitialLoaded(string unit) { _loadedInterstitials.Add(unit); OnInterstitialLoaded(unit); }
    public void RaiseInterstitialLoadFailed(string unit, string message) => OnInterstitialLoadFailed(unit, message);
    public void RaiseInterstitialDismissed(string unit) => OnInterstitialDismissed(unit);
    public void RaiseImpression(string unit, string json) => OnImpressionTracked(unit, new AdImpression(unit, json));
}

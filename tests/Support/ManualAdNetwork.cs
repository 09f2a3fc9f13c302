using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Testing;

/// <summary>
/// A network whose notices the caller raises by hand, recording every request and show
/// (tests).
/// </summary>
public sealed class ManualAdNetwork : IAdNetwork
{
    private readonly HashSet<string> _loadedVideos = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedInterstitials = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }
    public List<string> Calls { get; } = new();

    public event Action? Initialized;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string>? RewardedVideoShown;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string, AdImpression>? ImpressionTracked;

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
        _loadedVideos.Remove(adUnitId);
    }

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add("showInter:" + adUnitId);
        _loadedInterstitials.Remove(adUnitId);
    }

    public void RaiseInitialized() { IsInitialized = true; Initialized?.Invoke(); }
    public void RaiseVideoLoaded(string unit) { _loadedVideos.Add(unit); RewardedVideoLoaded?.Invoke(unit); }
    public void RaiseVideoLoadFailed(string unit, string message) => RewardedVideoLoadFailed?.Invoke(unit, message);
    public void RaiseVideoShown(string unit) => RewardedVideoShown?.Invoke(unit);
    public void RaiseVideoClosed(string unit) => RewardedVideoClosed?.Invoke(unit);
    public void RaiseReward(string unit, string label = "reward", float amount = 1) => RewardedVideoReceivedReward?.Invoke(unit, label, amount);
    public void RaiseInterstitialLoaded(string unit) { _loadedInterstitials.Add(unit); InterstitialLoaded?.Invoke(unit); }
    public void RaiseInterstitialLoadFailed(string unit, string message) => InterstitialLoadFailed?.Invoke(unit, message);
    public void RaiseInterstitialDismissed(string unit) => InterstitialDismissed?.Invoke(unit);
    public void RaiseImpression(string unit, string json) => ImpressionTracked?.Invoke(unit, new AdImpression(unit, json));
}

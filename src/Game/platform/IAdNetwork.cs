using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>One impression as the ad network reports it: the unit and the record as JSON.</summary>
public sealed record AdImpression(string AdUnitId, string Json);

/// <summary>
/// The ad-mediation network the game shows its ads through: one rewarded-video unit and one
/// interstitial unit. Every notice arrives on the main thread.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }

    event Action? Initialized;
    event Action<string>? RewardedVideoLoaded;
    /// <summary>Unit id, message.</summary>
    event Action<string, string>? RewardedVideoLoadFailed;
    event Action<string>? RewardedVideoShown;
    event Action<string>? RewardedVideoClosed;
    /// <summary>Unit id, reward label, reward amount.</summary>
    event Action<string, string, float>? RewardedVideoReceivedReward;
    event Action<string>? InterstitialLoaded;
    /// <summary>Unit id, message.</summary>
    event Action<string, string>? InterstitialLoadFailed;
    event Action<string>? InterstitialDismissed;
    event Action<string, AdImpression>? ImpressionTracked;

    /// <summary>Starts the network; <paramref name="host"/> is the component that owns its timers and screens.</summary>
    void Initialize(Component host);

    void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds);
    void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds);
    void RequestRewardedVideo(string adUnitId);
    void RequestInterstitial(string adUnitId);
    bool HasRewardedVideo(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowRewardedVideo(string adUnitId);
    void ShowInterstitial(string adUnitId);
}

/// <summary>
/// The state and the events every ad network has: a network derives from this, implements the
/// rest of <see cref="IAdNetwork"/>, and tells its listeners through the <c>On…</c> methods.
/// </summary>
public abstract class AdNetworkEvents
{
    public bool IsInitialized { get; protected set; }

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

    protected void OnInitialized() => Initialized?.Invoke();
    protected void OnRewardedVideoLoaded(string adUnitId) => RewardedVideoLoaded?.Invoke(adUnitId);
    protected void OnRewardedVideoLoadFailed(string adUnitId, string message) => RewardedVideoLoadFailed?.Invoke(adUnitId, message);
    protected void OnRewardedVideoShown(string adUnitId) => RewardedVideoShown?.Invoke(adUnitId);
    protected void OnRewardedVideoClosed(string adUnitId) => RewardedVideoClosed?.Invoke(adUnitId);
    protected void OnRewardedVideoReceivedReward(string adUnitId, string label, float amount) => RewardedVideoReceivedReward?.Invoke(adUnitId, label, amount);
    protected void OnInterstitialLoaded(string adUnitId) => InterstitialLoaded?.Invoke(adUnitId);
    protected void OnInterstitialLoadFailed(string adUnitId, string message) => InterstitialLoadFailed?.Invoke(adUnitId, message);
    protected void OnInterstitialDismissed(string adUnitId) => InterstitialDismissed?.Invoke(adUnitId);
    protected void OnImpressionTracked(string adUnitId, AdImpression impression) => ImpressionTracked?.Invoke(adUnitId, impression);
}

/// <summary>
/// The network of a game with no ads behind it (headless, a tool): it starts at once and never has
/// a video or an interstitial to show. The desktop program puts in its own.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public bool IsInitialized { get; private set; }

    public event Action? Initialized;
    public event Action<string>? RewardedVideoLoaded { add { } remove { } }
    public event Action<string, string>? RewardedVideoLoadFailed { add { } remove { } }
    public event Action<string>? RewardedVideoShown { add { } remove { } }
    public event Action<string>? RewardedVideoClosed { add { } remove { } }
    public event Action<string, string, float>? RewardedVideoReceivedReward { add { } remove { } }
    public event Action<string>? InterstitialLoaded { add { } remove { } }
    public event Action<string, string>? InterstitialLoadFailed { add { } remove { } }
    public event Action<string>? InterstitialDismissed { add { } remove { } }
    public event Action<string, AdImpression>? ImpressionTracked { add { } remove { } }

    public void Initialize(Component host)
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds) { }
    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds) { }
    public void RequestRewardedVideo(string adUnitId) { }
    public void RequestInterstitial(string adUnitId) { }
    public bool HasRewardedVideo(string adUnitId) => false;
    public bool IsInterstitialReady(string adUnitId) => false;
    public void ShowRewardedVideo(string adUnitId) { }
    public void ShowInterstitial(string adUnitId) { }
}

/// <summary>The scene object that starts the ad network when the scene creates it.</summary>
public sealed class AdNetworkObject : Component
{
    protected override void Start() => GameServices.AdNetwork.Initialize(this);
}

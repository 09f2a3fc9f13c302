using System.Collections;
using System.Globalization;
using System.Text.Json;
using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Desktop;

/// <summary>
/// The ad network of the desktop game: units "load" after a short delay (or fail, when the
/// settings ask for it), and a show opens the full-window video layer. A rewarded video pays
/// out only when its countdown has run out; an interstitial can be closed after a short wait.
/// Timers run on unscaled time so a paused game does not freeze an ad on screen.
/// </summary>
public sealed class DesktopAdNetwork : AdNetworkEvents, IAdNetwork
{
    private readonly AdNetworkSettings? _settings;
    private readonly HashSet<string> _videoUnits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _interstitialUnits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedVideos = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedInterstitials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingVideos = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingInterstitials = new(StringComparer.Ordinal);
    // Requests made before the network was started; they run once it is.
    private readonly List<(string Unit, bool Video)> _early = new();
    private Component? _host;
    private AdVideoLayer? _showing;
    private int _impressions;

    /// <param name="settings">Fixed settings; none means the game's current <see cref="GameSettings.Ads"/>.</param>
    public DesktopAdNetwork(AdNetworkSettings? settings = null) => _settings = settings;

    public AdNetworkSettings Settings => _settings ?? GameServices.Config.Ads;
    /// <summary>The video layer on screen, if any.</summary>
    public AdVideoLayer? Showing => _showing is { IsAlive: true } ? _showing : null;

    public void Initialize(Component host)
    {
        if (_host is { IsAlive: true }) return;
        _host = host;
        IsInitialized = false;
        _loadingVideos.Clear();
        _loadingInterstitials.Clear();
        host.StartSequence(InitRoutine(host.Scene));
    }

    private IEnumerator InitRoutine(Scene scene)
    {
        yield return WaitUnscaled(scene, Settings.InitDelaySeconds);
        IsInitialized = true;
        Log.Info("desktop ad network ready");
        OnInitialized();
        foreach (var (unit, video) in _early.ToArray()) Request(unit, video);
        _early.Clear();
    }

    public void LoadRewardedVideoPlugins(IReadOnlyList<string> adUnitIds)
    {
        foreach (var id in adUnitIds) _videoUnits.Add(id);
    }

    public void LoadInterstitialPlugins(IReadOnlyList<string> adUnitIds)
    {
        foreach (var id in adUnitIds) _interstitialUnits.Add(id);
    }

    public void RequestRewardedVideo(string adUnitId) => Request(adUnitId, video: true);
    public void RequestInterstitial(string adUnitId) => Request(adUnitId, video: false);

    public bool HasRewardedVideo(string adUnitId) => _loadedVideos.Contains(adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _loadedInterstitials.Contains(adUnitId);

    private void Request(string unit, bool video)
    {
        if (_host is not { IsAlive: true } || !IsInitialized)
        {
            if (!_early.Contains((unit, video))) _early.Add((unit, video));
            return;
        }
        var loaded = video ? _loadedVideos : _loadedInterstitials;
        var loading = video ? _loadingVideos : _loadingInterstitials;
        // A unit that is ready or on its way is not asked for twice.
        if (loaded.Contains(unit) || !loading.Add(unit)) return;
        _host.StartSequence(LoadRoutine(_host.Scene, unit, video));
    }

    private IEnumerator LoadRoutine(Scene scene, string unit, bool video)
    {
        var s = Settings;
        float delay = s.LoadDelaySeconds + (s.SlowLoad ? s.SlowLoadExtraSeconds : 0f);
        yield return WaitUnscaled(scene, delay);
        (video ? _loadingVideos : _loadingInterstitials).Remove(unit);
        string? failure = LoadFailure(unit, video);
        if (failure != null)
        {
            if (video) OnRewardedVideoLoadFailed(unit, failure);
            else OnInterstitialLoadFailed(unit, failure);
            yield break;
        }
        if (video)
        {
            _loadedVideos.Add(unit);
            OnRewardedVideoLoaded(unit);
        }
        else
        {
            _loadedInterstitials.Add(unit);
            OnInterstitialLoaded(unit);
        }
    }

    private string? LoadFailure(string unit, bool video)
    {
        var known = video ? _videoUnits : _interstitialUnits;
        if (!known.Contains(unit)) return "no plug-in loaded for ad unit " + unit;
        var s = Settings;
        if (s.AlwaysFailLoads) return "no fill (the settings make every load fail)";
        float rate = Math.Clamp(s.LoadFailureRate, 0f, 1f);
        if (rate <= 0f) return null;
        // Only a partial rate draws from the game's random source, so normal play is not perturbed.
        if (rate >= 1f || GameServices.Random.RandFloat(0f, 1f) < rate) return "no fill";
        return null;
    }

    public void ShowRewardedVideo(string adUnitId)
    {
        if (!_loadedVideos.Contains(adUnitId) || Showing != null || _host is not { IsAlive: true }) return;
        _loadedVideos.Remove(adUnitId);
        var layer = AdVideoLayer.Open(_host.Scene, rewarded: true, Settings.RewardedVideoSeconds, _impressions);
        _showing = layer;
        layer.Finished += watchedToEnd =>
        {
            _showing = null;
            if (watchedToEnd)
            {
                // The signed proof goes out with the request that claims this video's reward.
                RewardTokens.Issue(adUnitId);
                OnRewardedVideoReceivedReward(adUnitId, "coins", 1f);
            }
            OnRewardedVideoClosed(adUnitId);
        };
        OnRewardedVideoShown(adUnitId);
        TrackImpression(adUnitId, "Rewarded");
    }

    public void ShowInterstitial(string adUnitId)
    {
        if (!_loadedInterstitials.Contains(adUnitId) || Showing != null || _host is not { IsAlive: true }) return;
        _loadedInterstitials.Remove(adUnitId);
        var layer = AdVideoLayer.Open(_host.Scene, rewarded: false, Settings.InterstitialCloseDelaySeconds, _impressions);
        _showing = layer;
        layer.Finished += _ =>
        {
            _showing = null;
            OnInterstitialDismissed(adUnitId);
        };
        TrackImpression(adUnitId, "Interstitial");
    }

    private void TrackImpression(string unit, string format)
    {
        _impressions++;
        string json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["adunit_id"] = unit,
            ["adunit_format"] = format,
            ["network_name"] = "Tidal Catch desktop",
            ["impression_id"] = _impressions.ToString(CultureInfo.InvariantCulture),
            ["publisher_revenue"] = 0,
            ["currency"] = "USD",
            ["precision"] = "estimated",
        });
        OnImpressionTracked(unit, new AdImpression(unit, json));
    }

    private static Wait WaitUnscaled(Scene scene, float seconds)
    {
        double until = scene.Time.UnscaledTime + Math.Max(0f, seconds);
        return Wait.Until(() => scene.Time.UnscaledTime >= until - 1e-6);
    }
}

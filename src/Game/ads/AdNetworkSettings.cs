namespace TidalCatch.Game;

/// <summary>
/// How the desktop ad network behaves: its delays, and failures that testers can ask for to see
/// the game cope with an ad network that is slow or has nothing to show.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seconds from start to the initialised notice.</summary>
    public float InitDelaySeconds { get; set; } = 0.5f;
    /// <summary>Seconds a unit takes to load after it is requested.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Extra load time when <see cref="SlowLoad"/> is on.</summary>
    public float SlowLoadExtraSeconds { get; set; } = 12f;
    public bool SlowLoad { get; set; }
    /// <summary>Share of loads that fail, 0..1.</summary>
    public float LoadFailureRate { get; set; }
    /// <summary>Every load fails (takes precedence over the rate).</summary>
    public bool AlwaysFailLoads { get; set; }
    /// <summary>Length of a rewarded video; the reward comes only when it has run out.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 2f;
}

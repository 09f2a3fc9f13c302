namespace TidalCatch.Game;

/// <summary>
/// Deployment settings of the game: where the game server and the store page are, and the keys
/// of the services it talks to. The desktop program fills them from its settings file and the
/// environment; none of the secret ones is ever in the repository.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Base address of the game server, ending in '/'; empty means no server is configured.</summary>
    public string ServerBaseUrl { get; set; } = "";
    /// <summary>True when the game started its own game server inside the program.</summary>
    public bool LocalServer { get; set; }
    /// <summary>
    /// The key the ad network signs a watched video's token with, shared with the game server
    /// (hexadecimal or Base64, at least 32 bytes; a secret). The program sets it for its own server.
    /// </summary>
    public string RewardKey { get; set; } = "";
    /// <summary>The store page the rating prompt opens.</summary>
    public string StorePageUrl { get; set; } = "https://tidalcatch.example/store";
    /// <summary>Developer key of the attribution service (a secret; from the settings file or environment).</summary>
    public string AttributionDevKey { get; set; } = "";
    /// <summary>Default ad-unit ids: rewarded video and interstitial (32 lower-case hex digits each).</summary>
    public string RewardedUnitId { get; set; } = "0d8f5b2a9c4e47a1b3f6e8d2c7a91b54";
    public string InterstitialUnitId { get; set; } = "6a1c3e5f7b9d4f2a8c0e1b3d5f7a9c2e";
    /// <summary>Delays and test failures of the desktop ad network.</summary>
    public AdNetworkSettings Ads { get; set; } = new();
    /// <summary>Where analytics batches are posted; empty keeps them in the local event file only.</summary>
    public string AnalyticsEndpoint { get; set; } = "";
}

using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// An interstitial that falls due inside a reward chain (the settlement, the new-item pop-ups,
/// the bottle or prop the catch earned) waits until the chain's last pop-up has closed, so no
/// video cuts into a reward. When it falls due and whether it is counted stay as they were; only
/// the moment it is shown moves.
/// </summary>
public sealed class ChainInterstitial : Component
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public ChainInterstitial? s_instance;
    }

    private static State S => GameSession.Current.Part<State>();

    /// <summary>Pop-ups of the chain, by their panel names.</summary>
    private static readonly string[] ChainPanels = ["SettlePanel", "CollectRewardPanel", "BottlePanel", "PropPanel"];

    private int _pending;
    private int _placement;
    private Action? _done;

    /// <summary>How many interstitials wait for the chain to end.</summary>
    public static int Pending => S.s_instance is { IsAlive: true } c ? c._pending : 0;

    protected override void Awake() => S.s_instance = this;

    protected override void OnDestroy()
    {
        if (S.s_instance == this) S.s_instance = null;
    }

    /// <summary>
    /// Shows the interstitial (placement id <paramref name="placement"/>) now, or once the chain
    /// has ended; "ad_click" is sent when it is shown. Due twice within one chain, it is shown once.
    /// </summary>
    public static void Show(int placement, Action? done = null)
    {
        var c = S.s_instance is { IsAlive: true } i ? i : null;
        if (c == null || !ChainOpen())
        {
            ShowNow(placement, done);
            return;
        }
        c._pending = 1;
        c._placement = placement;
        c._done = done ?? c._done;
    }

    public override void Update()
    {
        if (_pending == 0 || ChainOpen()) return;
        _pending = 0;
        var done = _done;
        _done = null;
        ShowNow(_placement, done);
    }

    private static void ShowNow(int placement, Action? done)
    {
        ADS.Instance?.ShowAD(AdPosition.Show_inters, placement, done);
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = placement.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    /// <summary>Whether a pop-up of the chain is open on the pop-up layer.</summary>
    public static bool ChainOpen()
    {
        var layer = UIManager.FindLayer(5);
        if (layer == null) return false;
        for (int i = 0; i < layer.ChildCount; i++)
        {
            var c = layer.GetChild(i);
            if (c.IsDestroyed || !c.ActiveSelf) continue;
            if (Array.IndexOf(ChainPanels, c.Name) >= 0) return true;
        }
        return false;
    }
}

using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The sheet of a cash-out screen that lists the player's requests with their state (pending
/// review, approved, rejected with the operator's reason, paid) as the game server last reported
/// them; opening it asks the server again, and the lines follow its answer while it is open.
/// Against a server of the older protocol there is nothing to list: it says so.
/// </summary>
public sealed class CashOutList : Component
{
    public const string NoneYet = "No cash-out requests yet.";
    public const string OlderServer = "This game server does not report the state of requests.";
    public const int Lines = 6;

    public Text? _lines;
    public Button? _closeBtn;

    protected override void Awake()
    {
        _closeBtn?.AddListener(() => { AudioManager.Click(); Object.SetActive(false); });
        Ledger.CashOutsChanged += Fill;
    }

    protected override void OnDestroy() => Ledger.CashOutsChanged -= Fill;

    public void Open()
    {
        AudioManager.Click();
        Object.SetActive(true);
        Fill();
        Ledger.Kick();
    }

    /// <summary>The lines as they stand.</summary>
    public void Fill()
    {
        if (_lines == null || !IsAlive) return;
        string text = Ledger.Active ? Ledger.CashOutLines(Lines) : OlderServer;
        _lines.Value = text.Length > 0 ? text : NoneYet;
    }
}

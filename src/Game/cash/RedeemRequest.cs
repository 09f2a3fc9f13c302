using System.Collections;
using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// One cash-out request. Its id stays the same for every try of the same request until the mail
/// server accepts it, so a retry after a late answer is recognised as the same request.
/// </summary>
public sealed record RedeemTicket(string Id, string Account, string Tier, int Amount, string Email);

/// <summary>
/// What the cash-out screens share: the address tips, the platform notice, and the one request
/// in flight. The mail runs as a sequence on the start-up object, so a request that the server
/// accepted is always settled, even when its screen was closed meanwhile.
/// </summary>
public static class RedeemRequest
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public Sequence? _inFlight;
        public RedeemTicket? _pending;
        public string? LastKeptAt;
        public string? LastRefusal;
    }

    private static State S => GameSession.Current.Part<State>();

    public const string EmptyAddressTip = "Please enter your e-mail address.";
    public const string WrongAddressTip = "Please enter a valid e-mail address.";
    public const string FailedTip = "The request failed. Please try again.";

    /// <summary>Where the last accepted request was kept on this machine (no mail server set up); null when it was mailed.</summary>
    public static string? LastKeptAt { get => S.LastKeptAt; private set => S.LastKeptAt = value; }

    /// <summary>The request not yet accepted when it is this one again, else a new request with a new id.</summary>
    public static RedeemTicket TicketFor(string tier, int amount, string email)
    {
        string account = GameData.ReadText(GameDataKeys.USER_ACCOUNT);
        if (S._pending is { } p && p.Account == account && p.Tier == tier && p.Amount == amount && p.Email == email) return p;
        return S._pending = new RedeemTicket(Guid.NewGuid().ToString("N"), account, tier, amount, email);
    }

    /// <summary>The line every cash screen carries under its buttons.</summary>
    public static string Notice =>
        "*Google Inc. does not sponsor and is in no way affiliated with " + GameServices.App.ProductName + " or its sweepstakes prizes.";

    /// <summary>True while a request waits for the mail server's answer.</summary>
    public static bool Sending => S._inFlight is { Running: true } s && s.Owner.IsAlive;

    /// <summary>The tip for an address that must not be sent, or null when it may.</summary>
    public static string? AddressProblem(string? email)
    {
        if (string.IsNullOrEmpty(email)) return EmptyAddressTip;
        return Utils.CheckEmail(email) ? null : WrongAddressTip;
    }

    /// <summary>
    /// Sends one request under the waiting overlay; <paramref name="done"/> runs once on the main
    /// thread with the outcome. False (and nothing sent) while another request is in flight.
    /// </summary>
    public static bool Send(Component owner, RedeemTicket ticket, string body, Action<bool> done, string? serverTier = null)
    {
        if (Sending) return false;
        UIManager.Show<WaitingPanel>(10);
        Component host = MainGame.Exists ? MainGame.Instance! : owner;
        LastRefusal = null;
        // Against the money ledger the game server takes the request (and mails the operator);
        // against a server of the older protocol it is mailed (kept in the outbox) as before.
        S._inFlight = host.StartSequence(Ledger.Active && serverTier != null ? RunOnServer(ticket, serverTier, done) : Run(ticket, body, done));
        return true;
    }

    /// <summary>Why the game server refused the last request, in its own words; null when it took it or never answered.</summary>
    public static string? LastRefusal { get => S.LastRefusal; private set => S.LastRefusal = value; }

    /// <summary>The tip of a request that did not go through: the server's reason when it gave one.</summary>
    public static string FailureTip => LastRefusal ?? FailedTip;

    /// <summary>What the game claims for the operator to check: the player's level, kinds of fish and items found, login days.</summary>
    public static Dictionary<string, string> Claims()
    {
        var data = GameData.Instance;
        int[] collected = data.SelcetCollectCount();
        return new Dictionary<string, string>
        {
            ["level"] = (data.GetEnergyLevel() + 1).ToString(CultureInfo.InvariantCulture),
            ["fish"] = (collected.Length > 0 ? collected[0] : 0).ToString(CultureInfo.InvariantCulture),
            ["items"] = (collected.Length > 1 ? collected[1] : 0).ToString(CultureInfo.InvariantCulture),
            ["logindays"] = data.GetLoginDays().ToString(CultureInfo.InvariantCulture),
        };
    }

    private static IEnumerator RunOnServer(RedeemTicket ticket, string tier, Action<bool> done)
    {
        bool accepted = false;
        string refusal = "";
        yield return Ledger.SendCashOut(ticket, tier, Claims(), (ok, why) => { accepted = ok; refusal = why; });
        UIManager.ClosePanel<WaitingPanel>();
        LastKeptAt = null;
        // No answer: the same request (same id) is sent on the next try. A refusal is final.
        if (accepted || refusal.Length > 0)
        {
            if (S._pending == ticket) S._pending = null;
        }
        LastRefusal = accepted || refusal.Length == 0 ? null : refusal;
        done(accepted);
    }

    private static IEnumerator Run(RedeemTicket ticket, string body, Action<bool> done)
    {
        bool? outcome = null;
        yield return Utils.SendEmailRoutine(body, Utils.EmailSubject, ok => outcome = ok, ticket.Id);
        UIManager.ClosePanel<WaitingPanel>();
        bool accepted = outcome == true;
        if (accepted)
        {
            if (S._pending == ticket) S._pending = null;
            LastKeptAt = GameServices.Mail.KeptAt(ticket.Id);
        }
        done(accepted);
    }

    /// <summary>
    /// The done sheet: where the request went (the file it was kept in when no mail server is set
    /// up), and the button to the redemption page when the game server has one.
    /// </summary>
    public static void ShowSent(Text? note, Button? web, string mailed)
    {
        if (note != null) note.Value = Ledger.Active ? ReviewNote : LastKeptAt is { } path ? KeptNote + BreakPath(path) : mailed;
        web?.Object.SetActive(RedeemPanel.PageUrl(GameServices.Config.ServerBaseUrl, "") != null);
    }

    public const string ReviewNote = "Your request is waiting for review.\nThe cash-out screen shows how it goes.";

    public const string KeptNote = "No mail server is set up:\nthe request was kept as a file in\n";

    /// <summary>The folder and the file name on lines of their own, so a long path stays readable.</summary>
    public static string BreakPath(string path) =>
        Path.GetDirectoryName(path) is { Length: > 0 } folder ? folder + Path.DirectorySeparatorChar + "\n" + Path.GetFileName(path) : path;

    /// <summary>Opens the redemption page for an accepted request, where the player confirms it.</summary>
    public static void OpenPage(RedeemTicket? request)
    {
        if (request == null) return;
        // The game server's own page of the request, by the view ticket it gave it.
        string query = Ledger.Active ? Ledger.CashOuts.FirstOrDefault(c => c.Id == request.Id)?.Page ?? "" : RedeemPanel.QueryFor(request);
        if (RedeemPanel.PageUrl(GameServices.Config.ServerBaseUrl, query) is { } url) GameServices.App.OpenUrl(url);
        else Log.Error("redemption page: the server address is not an http(s) address");
    }
}

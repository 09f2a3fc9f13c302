using System.Collections;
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
    public const string EmptyAddressTip = "Please enter your e-mail address.";
    public const string WrongAddressTip = "Please enter a valid e-mail address.";
    public const string FailedTip = "The request failed. Please try again.";

    private static Sequence? _inFlight;
    private static RedeemTicket? _pending;

    /// <summary>Where the last accepted request was kept on this machine (no mail server set up); null when it was mailed.</summary>
    public static string? LastKeptAt { get; private set; }

    /// <summary>The request not yet accepted when it is this one again, else a new request with a new id.</summary>
    public static RedeemTicket TicketFor(string tier, int amount, string email)
    {
        string account = GameData.ReadText(GameDataKeys.USER_ACCOUNT);
        if (_pending is { } p && p.Account == account && p.Tier == tier && p.Amount == amount && p.Email == email) return p;
        return _pending = new RedeemTicket(Guid.NewGuid().ToString("N"), account, tier, amount, email);
    }

    public static void ResetForTests()
    {
        _inFlight = null;
        _pending = null;
        LastKeptAt = null;
    }

    /// <summary>The line every cash screen carries under its buttons.</summary>
    public static string Notice =>
        "*Google Inc. does not sponsor and is in no way affiliated\nwith " + GameServices.App.ProductName + " or its sweepstakes prizes.";

    /// <summary>True while a request waits for the mail server's answer.</summary>
    public static bool Sending => _inFlight is { Running: true } s && s.Owner.IsAlive;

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
    public static bool Send(Component owner, RedeemTicket ticket, string body, Action<bool> done)
    {
        if (Sending) return false;
        UIManager.Show<WaitingPanel>(10);
        Component host = MainGame.Exists ? MainGame.Instance! : owner;
        _inFlight = host.StartSequence(Run(ticket, body, done));
        return true;
    }

    private static IEnumerator Run(RedeemTicket ticket, string body, Action<bool> done)
    {
        bool? outcome = null;
        yield return Utils.SendEmailRoutine(body, Utils.EmailSubject, ok => outcome = ok, ticket.Id);
        UIManager.ClosePanel<WaitingPanel>();
        bool accepted = outcome == true;
        if (accepted)
        {
            if (_pending == ticket) _pending = null;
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
        if (note != null) note.Value = LastKeptAt is { } path ? KeptNote + BreakPath(path) : mailed;
        web?.Object.SetActive(RedeemPanel.PageUrl(GameServices.Config.ServerBaseUrl, "") != null);
    }

    public const string KeptNote = "No mail server is set up:\nthe request was kept as a file in\n";

    /// <summary>The folder and the file name on lines of their own, so a long path stays readable.</summary>
    public static string BreakPath(string path) =>
        Path.GetDirectoryName(path) is { Length: > 0 } folder ? folder + Path.DirectorySeparatorChar + "\n" + Path.GetFileName(path) : path;

    /// <summary>Opens the redemption page for an accepted request, where the player confirms it.</summary>
    public static void OpenPage(RedeemTicket? request)
    {
        if (request == null) return;
        if (RedeemPanel.PageUrl(GameServices.Config.ServerBaseUrl, RedeemPanel.QueryFor(request)) is { } url) GameServices.App.OpenUrl(url);
        else Log.Error("redemption page: the server address is not an http(s) address");
    }
}

using System.Collections;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// What the cash-out screens share: the address tips, the platform notice, and the one request
/// in flight. The mail runs as a sequence on the start-up object, so a request that the server
/// accepted is always settled, even when its screen was closed meanwhile.
/// </summary>
public static class RedeemRequest
{
    public const string EmptyAddressTip = "Please enter your email address !";
    public const string WrongAddressTip = "Please enter the correct email address !";
    public const string FailedTip = "Request failed !";

    private static Sequence? _inFlight;

    /// <summary>The line every cash screen carries under its buttons.</summary>
    public static string Notice =>
        "*Google Inc. does not sponsor, \nnor is any way affiliated with " + GameServices.App.ProductName + " and / or the sweepstakes prizes.";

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
    public static bool Send(Component owner, string body, Action<bool> done)
    {
        if (Sending) return false;
        UIManager.Show<WaitingPanel>(10);
        Component host = MainGame.Exists ? MainGame.Instance! : owner;
        _inFlight = host.StartSequence(Run(body, done));
        return true;
    }

    private static IEnumerator Run(string body, Action<bool> done)
    {
        bool? outcome = null;
        yield return Utils.SendEmailRoutine(body, Utils.EmailSubject, ok => outcome = ok);
        UIManager.ClosePanel<WaitingPanel>();
        done(outcome == true);
    }
}

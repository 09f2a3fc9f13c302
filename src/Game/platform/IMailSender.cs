namespace TidalCatch.Game;

/// <summary>
/// One message to hand to the mail server: plain text, one sender, one recipient. A cash-out
/// request carries its own id, which names the message (its Message-ID) so that a request sent
/// again after a late answer is recognised as the same one.
/// </summary>
public sealed record OutgoingMail(string From, string To, string Subject, string Body, string? RequestId = null)
{
    /// <summary>The Message-ID (without angle brackets) from the request id and the sender's domain; null without an id.</summary>
    public string? MessageId => RequestId == null ? null : RequestId + "@" + SenderDomain;

    private string SenderDomain => From.LastIndexOf('@') is int at and >= 0 && at < From.Length - 1 ? From[(at + 1)..] : "tidalcatch.invalid";
}

/// <summary>
/// Where a cash-out request goes against a game server of the older protocol (one without the
/// money ledger, which mails the requests itself): the desktop program keeps it as a file in the
/// data folder's outbox. The task completes when the message is kept and faults when it could not be.
/// </summary>
public interface IMailSender
{
    /// <summary>Where the messages go, for log lines.</summary>
    string Host { get; }

    Task SendAsync(OutgoingMail mail, CancellationToken cancel = default);

    /// <summary>Where a sender that keeps messages on this machine put the one of a request; null when it mailed it.</summary>
    string? KeptAt(string requestId) => null;
}

/// <summary>The sender of a build without a mail client: every message fails.</summary>
public sealed class NoMailSender : IMailSender
{
    public string Host => "none";

    public Task SendAsync(OutgoingMail mail, CancellationToken cancel = default) =>
        Task.FromException(new InvalidOperationException("no mail client in this build"));
}

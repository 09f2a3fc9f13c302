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
/// Sends mail through the operator's SMTP account. The desktop program supplies the real client;
/// the task completes when the server has accepted the message and faults when it refused it, the
/// connection failed or the server did not answer in time.
/// </summary>
public interface IMailSender
{
    /// <summary>The mail server's host name, for log lines; empty when none is configured.</summary>
    string Host { get; }

    Task SendAsync(OutgoingMail mail, CancellationToken cancel = default);

    /// <summary>Where a sender that keeps messages on this machine put the one of a request; null when it mailed it.</summary>
    string? KeptAt(string requestId) => null;
}

/// <summary>The sender of a build without a mail client: every message fails.</summary>
public sealed class NoMailSender : IMailSender
{
    public string Host => GameServices.Config.SmtpHost;

    public Task SendAsync(OutgoingMail mail, CancellationToken cancel = default) =>
        Task.FromException(new InvalidOperationException(
            string.IsNullOrEmpty(GameServices.Config.SmtpHost) ? "no mail server configured" : "no mail client in this build"));
}

namespace TidalCatch.Game;

/// <summary>One message to hand to the mail server: plain text, one sender, one recipient.</summary>
public sealed record OutgoingMail(string From, string To, string Subject, string Body);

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
}

/// <summary>The sender of a build without a mail client: every message fails.</summary>
public sealed class NoMailSender : IMailSender
{
    public string Host => GameServices.Config.SmtpHost;

    public Task SendAsync(OutgoingMail mail, CancellationToken cancel = default) =>
        Task.FromException(new InvalidOperationException(
            string.IsNullOrEmpty(GameServices.Config.SmtpHost) ? "no mail server configured" : "no mail client in this build"));
}

using System.Net.Security;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Mail;

/// <summary>
/// Sends the cash-out mails through the operator's SMTP account with MailKit. Always encrypted:
/// TLS from the first byte on port 465, STARTTLS (required, never a plain fallback) on any other
/// port. Host, port and password are read from the settings at each send; the account is the
/// message's sender address.
/// </summary>
public sealed class MailKitSender(GameSettings settings, int timeoutMilliseconds = MailKitSender.DefaultTimeoutMilliseconds) : IMailSender
{
    public const int DefaultTimeoutMilliseconds = 10_000;
    public const int ImplicitTlsPort = 465;

    /// <summary>
    /// Checks the server's certificate; null trusts the system's certificate store. Tests pin the
    /// hash of the certificate they made.
    /// </summary>
    public RemoteCertificateValidationCallback? CertificateCheck { get; init; }

    public string Host => settings.SmtpHost;

    public async Task SendAsync(OutgoingMail mail, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(settings.SmtpHost)) throw new InvalidOperationException("no mail server configured");
        var message = MailMessage.From(mail, DateTimeOffset.Now);

        using var client = new SmtpClient { Timeout = timeoutMilliseconds };
        if (CertificateCheck != null) client.ServerCertificateValidationCallback = CertificateCheck;
        var security = settings.SmtpPort == ImplicitTlsPort ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;
        await client.ConnectAsync(settings.SmtpHost, settings.SmtpPort, security, cancel).ConfigureAwait(false);
        await client.AuthenticateAsync(mail.From, settings.SmtpPassword, cancel).ConfigureAwait(false);
        await client.SendAsync(message, cancel).ConfigureAwait(false);
        // The server has accepted the message: a failing goodbye must not report it as lost.
        try { await client.DisconnectAsync(true, cancel).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or TimeoutException or OperationCanceledException or ProtocolException or SmtpProtocolException) { }
    }
}

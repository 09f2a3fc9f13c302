using System.Globalization;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Money;

/// <summary>
/// Tells the operator of each new cash-out request: by mail through the operator's SMTP account
/// (TLS from the first byte on port 465, STARTTLS required on any other port, never plain), or,
/// with no mail server set, as an .eml file named after the request in the outbox folder. The
/// password is a server setting only; no player's machine holds it.
/// </summary>
public sealed class CashOutMail(MoneyOptions options, ILogger log)
{
    public const int ImplicitTlsPort = 465;
    public const int TimeoutMilliseconds = 10_000;

    /// <summary>Checks the mail server's certificate; null trusts the system's store (tests pin theirs).</summary>
    public System.Net.Security.RemoteCertificateValidationCallback? CertificateCheck { get; init; }

    public static string Subject(CashOutRecord q) => "Cash-out request " + q.Id;

    public static string Body(CashOutRecord q, string consoleHint) => string.Join("\n",
        "A cash-out request waits in the console" + consoleHint + ".",
        "",
        "Request: " + q.Id,
        "Account: " + q.Account,
        "Tier: " + q.Tier,
        "Amount: " + MoneyText.Amount(q.Currency, q.Amount),
        "E-mail: " + q.Email,
        "Claims: " + q.Claims,
        "Over a payout cap: " + (q.OverCap ? "yes" : "no"),
        "Time: " + q.CreatedAt.ToString("u", CultureInfo.InvariantCulture));

    public MimeMessage Message(CashOutRecord q)
    {
        var m = new MimeMessage();
        m.From.Add(MailboxAddress.Parse(options.MailFrom ?? "tidalcatch@localhost"));
        m.To.Add(MailboxAddress.Parse(options.MailTo ?? "operator@localhost"));
        m.Subject = Subject(q);
        m.MessageId = q.Id + "@tidalcatch.invalid";
        m.Date = q.CreatedAt;
        m.Body = new TextPart("plain") { Text = Body(q, "") };
        return m;
    }

    /// <summary>Mails the request (or writes it to the outbox); a failure is logged, never thrown: the request stands in the console either way.</summary>
    public async Task SendAsync(CashOutRecord q, CancellationToken cancel = default)
    {
        try
        {
            var message = Message(q);
            if (options.SmtpHost is null)
            {
                Directory.CreateDirectory(options.Outbox);
                string path = Path.Combine(options.Outbox, q.Id + ".eml"), part = path + ".part";
                // Written beside, then moved in: whoever reads the outbox never sees half a message.
                await using (var file = File.Create(part)) await message.WriteToAsync(file, cancel);
                File.Move(part, path, overwrite: true);
                return;
            }
            using var client = new SmtpClient { Timeout = TimeoutMilliseconds };
            if (CertificateCheck != null) client.ServerCertificateValidationCallback = CertificateCheck;
            var security = options.SmtpPort == ImplicitTlsPort ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;
            await client.ConnectAsync(options.SmtpHost, options.SmtpPort, security, cancel);
            if (options.SmtpPassword is not null) await client.AuthenticateAsync(options.SmtpUser ?? options.MailFrom ?? "", options.SmtpPassword, cancel);
            await client.SendAsync(message, cancel);
            try { await client.DisconnectAsync(true, cancel); }
            catch (Exception e) when (e is IOException or TimeoutException or OperationCanceledException or MailKit.ProtocolException) { }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("cash-out request {Id}: the operator's mail failed ({Host}): {Error}", q.Id, options.SmtpHost ?? options.Outbox, e.Message);
        }
    }
}

/// <summary>Amounts as people read them.</summary>
public static class MoneyText
{
    public static string Amount(string currency, long amount) => currency switch
    {
        Rules.Currency.Gem => amount.ToString("N0", CultureInfo.InvariantCulture) + " diamonds",
        Rules.Currency.Gift => "$" + Dollars(amount) + " gift card",
        _ => "$" + Dollars(amount),
    };

    public static string Dollars(long cents) =>
        (cents < 0 ? "-" : "") + (Math.Abs(cents) / 100).ToString("N0", CultureInfo.InvariantCulture) + "." + (Math.Abs(cents) % 100).ToString("00", CultureInfo.InvariantCulture);
}

/*
 * Checks both ways a new cash-out reaches the operator. The first test calls CashOutMail directly
 * with a fixed record and reads what SmtpSink received; the second files a cash-out on a running
 * server without mail settings and looks for the message file in its outbox.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TidalCatch.Server.Tests.Mail;
using TidalCatch.Server.Money;
using TidalCatch.Server.Store;
using static TidalCatch.Server.Tests.MoneyClient;

namespace TidalCatch.Server.Tests;

/// <summary>The operator's mail of a new cash-out: sent by the server through a real SMTP server on loopback, or kept in its outbox.</summary>
public sealed class CashOutMailTests
{
    /// <summary>
    /// The amount is in cents, so 20,000 must read as $200.00 in the mail.
    /// </summary>
    private static readonly CashOutRecord Request = new("0f1e2d3c4b5a69788796a5b4c3d2e1f0", "752538961919", "paypal-200", "usd", 20_000, 20_000,
        "player@example.com", "{\"level\":31}", CashOutState.Pending, "", false, new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero), null, null, null, "127.0.0.1");

    [Fact]
    public async Task The_server_mails_the_request_over_tls_with_its_own_account()
    {
        using var sink = new SmtpSink();
        var options = new MoneyOptions
        {
            SmtpHost = "127.0.0.1", SmtpPort = sink.Port, SmtpUser = SmtpSink.User, SmtpPassword = SmtpSink.Password,
            MailFrom = SmtpSink.User, MailTo = "desk@tidalcatch.example",
        };
        await new CashOutMail(options, NullLogger.Instance) { CertificateCheck = SmtpSink.Pinned }.SendAsync(Request);
        var got = Assert.Single(sink.Received);
        Assert.Equal(["desk@tidalcatch.example"], got.EnvelopeTo);
        Assert.Equal("Cash-out request " + Request.Id, got.Message.Subject);
        Assert.Equal(Request.Id + "@tidalcatch.invalid", got.Message.MessageId);
        Assert.Contains("Amount: $200.00", got.Message.TextBody);

        // A wrong password is a logged failure, never a thrown one: the request stands in the console.
        await new CashOutMail(options with { SmtpPassword = "wrong" }, NullLogger.Instance) { CertificateCheck = SmtpSink.Pinned }.SendAsync(Request);
        // Still the one message from before: the failed login delivered nothing, and SendAsync
        // returned without throwing.
        Assert.Single(sink.Received);
    }

    [Fact]
    public async Task Without_a_mail_server_a_cash_out_is_kept_in_the_outbox_beside_the_database()
    {
        await using var server = await RunningServer.StartAsync("--carry-over-cap", "none");
        var player = await NewAsync(server);
        Data(await player.CarryAsync(20_000));
        string id = NewKey();
        Data(await player.CashOutAsync(id, "paypal-200"));
        string file = Path.Combine(server.Folder, "outbox", id + ".eml");
        // The file may appear only after the cash-out was answered, so this polls for up to about
        // five seconds.
        for (int i = 0; i < 100 && !File.Exists(file); i++) await Task.Delay(50);
        var message = MimeKit.MimeMessage.Load(file);
        Assert.Contains("Account: " + player.Account, message.TextBody);
        // A repeat of the same request writes nothing more.
        Data(await player.CashOutAsync(id, "paypal-200"));
        // Absence cannot be awaited, so a second message gets a moment to turn up before the files
        // are counted.
        await Task.Delay(200);
        Assert.Single(Directory.GetFiles(Path.Combine(server.Folder, "outbox")));
    }
}

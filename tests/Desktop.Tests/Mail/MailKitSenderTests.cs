using System.Diagnostics;
using MailKit.Security;
using TidalCatch.Desktop.Mail;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.UI;

namespace TidalCatch.Desktop.Tests.Mail;

/// <summary>The MailKit sender against a real SMTP server on loopback, alone and behind the cash-out screens.</summary>
[Collection(SceneTests.Collection)]
public sealed class MailKitSenderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so a case starts with its own server,
    /// port and empty message list.
    /// </summary>
    private readonly SmtpSink _sink = new();

    public void Dispose() => _sink.Dispose();

    // A generous timeout: a TLS handshake on a busy machine can take seconds.
    private static MailKitSender Sender(int port, string password = SmtpSink.Password, int timeout = 30000, bool pinned = true) =>
        new(new GameSettings { SmtpHost = "127.0.0.1", SmtpPort = port, SmtpPassword = password }, timeout)
        {
            // The second callback refuses whatever certificate it is shown, which makes the TLS
            // handshake fail.
            CertificateCheck = pinned ? SmtpSink.Pinned : (_, _, _, _) => false,
        };

    private static readonly OutgoingMail Request = new(SmtpSink.User, "redeem-desk@tidalcatch.example", "兑换请求",
        "兑换请求 【PayPal $200】 【ID: acc-42】 【邮箱地址: player@mail.com】 Version: 1.0.0", "6b2f0c1d9e8a4f7b8c3d2e1f0a9b8c7d");

    [Fact]
    public async Task A_message_goes_over_starttls_with_its_subject_sender_recipient_and_body()
    {
        await Sender(_sink.Port).SendAsync(Request);

        var got = Assert.Single(_sink.Received);
        Assert.Equal(SmtpSink.User, got.EnvelopeFrom);
        Assert.Equal(["redeem-desk@tidalcatch.example"], got.EnvelopeTo);
        Assert.Equal("兑换请求", got.Message.Subject);
        Assert.Equal(SmtpSink.User, Assert.Single(got.Message.From.Mailboxes).Address);
        Assert.Equal("redeem-desk@tidalcatch.example", Assert.Single(got.Message.To.Mailboxes).Address);
        // Mail text may gain a closing line break on its way, so trailing breaks are cut before
        // comparing.
        Assert.Equal(Request.Body, got.Message.TextBody!.TrimEnd('\r', '\n'));
        Assert.Equal("6b2f0c1d9e8a4f7b8c3d2e1f0a9b8c7d@tidalcatch.example", got.Message.MessageId);
    }

    [Fact]
    public async Task A_wrong_password_is_refused_and_nothing_is_delivered()
    {
        // This is MailKit's own AuthenticationException, from the MailKit.Security namespace
        // imported above.
        await Assert.ThrowsAsync<AuthenticationException>(() => Sender(_sink.Port, password: "wrong").SendAsync(Request));
        Assert.Empty(_sink.Received);
    }

    [Fact]
    public async Task A_certificate_other_than_the_pinned_one_stops_the_send_before_any_credentials_go_out()
    {
        // ThrowsAnyAsync also accepts derived types, so the test does not depend on which
        // exception the failed handshake raises.
        await Assert.ThrowsAnyAsync<Exception>(() => Sender(_sink.Port, pinned: false).SendAsync(Request));
        Assert.Empty(_sink.Received);
    }

    [Fact]
    public async Task A_server_that_never_greets_times_out()
    {
        using var silent = new SilentServer();
        var clock = Stopwatch.StartNew();
        await Assert.ThrowsAsync<TimeoutException>(() => Sender(silent.Port, timeout: 1500).SendAsync(Request));
        // The lower bound shows that the sender really waited instead of failing on connect. The
        // upper bound shows that the 1500 ms limit ended the wait, not the helper's 30 seconds.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.0, 10.0);
    }

    [Fact]
    public async Task Without_a_host_the_sender_fails_at_once()
    {
        var sender = new MailKitSender(new GameSettings());
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => sender.SendAsync(Request));
        Assert.Equal("no mail server configured", e.Message);
    }

    // ------------------------------------------------------------------ behind the PayPal cash-out

    /// <summary>The started game scene with the cash-out screens and this sender; $250 to redeem.</summary>
    private static HeadlessHost Game(IMailSender sender)
    {
        // These statics outlive a test, so they are reset before the scene is built; otherwise a
        // balance or handler from an earlier test could leak in.
        GameServices.ResetForTests();
        GameData.ResetInstanceForTests();
        EvtCenter.ResetForTests();
        ConfigMgr.ResetForTests();
        GameHooks.Clear();
        Log.ResetForTests();
        var host = new HeadlessHost(new Scene());
        GameBoot.Build(host.Scene);
        RedeemTemplates.Register(host.Scene.Assets.Templates);
        // Set after the resets and the build, so that neither of them can replace the sender under
        // test.
        GameServices.Mail = sender;
        GameServices.Settings.SetString(GameDataKeys.USER_ACCOUNT, "acc-42");
        host.StepSeconds(3);
        // With $250, an accepted $200 request leaves 50 and a failed one leaves 250. The tests
        // tell the outcomes apart by these two numbers.
        GameData.Instance.SetDoller(250f);
        return host;
    }

    /// <summary>
    /// Opens the redeem panel, clicks through to the email panel, fills in the address and submits.
    /// It returns right after the last click, while the request may still be under way, so callers
    /// run UntilAnswered before they check results.
    /// </summary>
    private static EmailPanel RequestPayPal(HeadlessHost host)
    {
        var redeem = UIManager.Show<Redeem6Panel>(5)!;
        host.Step();
        redeem._trans1Btn!.Click();
        host.Step();
        var email = UIManager.FindUI<EmailPanel>()!;
        email._inputField!.Value = "player@mail.com";
        email._rewardGoBtn!.Click();
        return email;
    }

    /// <summary>Steps frames in real time until the request has been answered.</summary>
    private static void UntilAnswered(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        host.Step();
        while (RedeemRequest.Sending)
        {
            // The limit runs on the wall clock, because the mail travels over real sockets and the
            // number of frames says nothing about that.
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the request was not answered");
            // The short sleep gives the sending work time to progress between frames.
            Thread.Sleep(2);
            host.Step();
        }
        // A few more frames let the panels react to the answer before the caller looks at them.
        host.Step(3);
    }

    private static void EndGame(HeadlessHost host)
    {
        // The scene goes first, while the services its components may use are still in place.
        host.Scene.Clear();
        Scene.Current = null;
        GameServices.ResetForTests();
    }

    [Fact]
    public void An_accepted_request_takes_the_amount_exactly_once_and_the_operator_gets_one_mail()
    {
        var host = Game(Sender(_sink.Port));
        try
        {
            var email = RequestPayPal(host);
            email._rewardGoBtn!.Click(); // a second press while the first is on its way
            UntilAnswered(host);
            email._rewardGoBtn.Click();  // the request sheet is gone; this press must not send again
            UntilAnswered(host);

            var got = Assert.Single(_sink.Received);
            Assert.Equal("兑换请求", got.Message.Subject);
            Assert.Equal("兑换请求 【PayPal $200】 【ID: acc-42】 【邮箱地址: player@mail.com】 Version: 1.0.0", got.Message.TextBody!.TrimEnd('\r', '\n'));
            // 250 - 200 = 50, so the three presses together took the amount once.
            Assert.Equal(50f, GameData.Instance.GetDoller());
            Assert.True(email._fourth!.ActiveSelf);
        }
        finally { EndGame(host); }
    }

    [Theory]
    [InlineData("wrong-password")]
    [InlineData("silent-server")]
    public void A_refused_or_unanswered_request_leaves_the_balance(string failure)
    {
        using var silent = new SilentServer();
        var sender = failure == "silent-server" ? Sender(silent.Port, timeout: 1500) : Sender(_sink.Port, password: "not-the-password");
        var host = Game(sender);
        try
        {
            var email = RequestPayPal(host);
            UntilAnswered(host);
            Assert.Empty(_sink.Received);
            Assert.Equal(250f, GameData.Instance.GetDoller());
            Assert.True(email._reward!.ActiveSelf);
            Assert.False(email._fourth!.ActiveSelf);
            var tip = host.Scene.FindComponent<TipsPanel>(includeInactive: true);
            Assert.Equal("The request failed. Please try again.", tip?.txt?.Value);
        }
        finally { EndGame(host); }
    }

    [Fact]
    public void With_no_mail_server_the_request_is_kept_in_the_outbox_and_the_done_sheet_says_where()
    {
        var data = Directory.CreateTempSubdirectory("tidalcatch-outbox-");
        var host = Game(OutboxMailSender.InDataFolder(data.FullName));
        try
        {
            var email = RequestPayPal(host);
            UntilAnswered(host);
            string file = Assert.Single(Directory.GetFiles(Path.Combine(data.FullName, "outbox")));
            // The file name carries the request's id, which ties the kept mail to the request
            // shown on the panel.
            Assert.Equal(email.SentRequest!.Id + ".eml", Path.GetFileName(file));
            Assert.Equal(RedeemRequest.KeptNote + Path.Combine(data.FullName, "outbox") + "/\n" + Path.GetFileName(file), email._sentTxt!.Value);
            Assert.Equal(50f, GameData.Instance.GetDoller());
            Assert.Equal(email.SentRequest.Id + "@tidalcatch.example", MimeKit.MimeMessage.Load(file).MessageId);
        }
        finally
        {
            EndGame(host);
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_retry_after_an_answer_that_came_too_late_is_the_same_request_to_the_operator()
    {
        var host = Game(Sender(_sink.Port));
        // MailDeadline is static and shared with other tests, so its value is saved here and put
        // back in the finally block even when an assertion fails.
        var deadline = Utils.MailDeadline;
        try
        {
            // The server keeps the mail but answers after the game has given up on it.
            _sink.AnswerDelay = TimeSpan.FromSeconds(3);
            // The sink stores the mail at once and answers after 3 seconds, but the game gives up
            // after 1. The mail is therefore delivered while the balance stays at 250.
            Utils.MailDeadline = TimeSpan.FromSeconds(1);
            var email = RequestPayPal(host);
            UntilAnswered(host);
            Assert.Equal(250f, GameData.Instance.GetDoller());
            Assert.True(email._reward!.ActiveSelf);

            // With no delay and the normal deadline back, the second press can be answered in
            // time.
            _sink.AnswerDelay = TimeSpan.Zero;
            Utils.MailDeadline = deadline;
            email._rewardGoBtn!.Click();
            UntilAnswered(host);

            // Both deliveries reach the operator but share one Message-Id, so they can be
            // recognised as one request. The amount is taken once: 250 - 200 = 50.
            Assert.Equal(2, _sink.Received.Count);
            Assert.Single(_sink.Received.Select(m => m.Message.MessageId).Distinct());
            Assert.Equal(email.SentRequest!.Id + "@tidalcatch.example", _sink.Received[0].Message.MessageId);
            Assert.Equal(50f, GameData.Instance.GetDoller());
            Assert.True(email._fourth!.ActiveSelf);
        }
        finally
        {
            Utils.MailDeadline = deadline;
            EndGame(host);
        }
    }
}

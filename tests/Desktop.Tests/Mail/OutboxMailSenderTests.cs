/*
 * Runs OutboxMailSender on a temporary folder and reads back the .eml files it writes, both as
 * parsed messages and as raw text. The constructor gives the sender a fixed clock, so the date in
 * the file is known beforehand. Mail builds the requests and Files lists the outbox. The tests
 * cover the content of a file, repeated and missing ids, and ids that contain path characters.
 * Dispose removes the folder with whatever was written.
 */
using System.Text;
using MimeKit;
using TidalCatch.Desktop.Mail;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Tests.Mail;

/// <summary>The outbox of a game without SMTP settings: one .eml file per request, named by its id.</summary>
public sealed class OutboxMailSenderTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tidalcatch-outbox-");
    private readonly OutboxMailSender _outbox;
    private static readonly DateTimeOffset Sent = new(2026, 5, 4, 10, 30, 0, TimeSpan.FromHours(2));

    public OutboxMailSenderTests() => _outbox = new OutboxMailSender(Path.Combine(_data.FullName, "outbox"), new FixedClock(Sent));

    public void Dispose() => _data.Delete(recursive: true);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The base class works out local time from this UTC time and the zone below: 10:30 at
        /// +02:00 is 08:30 UTC, and the zone adds the two hours back.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.CreateCustomTimeZone("test", now.Offset, "test", "test");
    }

    private static OutgoingMail Mail(string? id, string body = "兑换请求 【PayPal $200】 【ID: acc-42】 【邮箱地址: jörg@bücher.de】 Version: 1.0.0") =>
        new("cashout@tidalcatch.example", "redeem-desk@tidalcatch.example", "兑换请求", body, id);

    private string[] Files() => Directory.GetFiles(_outbox.Folder);

    [Fact]
    public async Task A_request_becomes_one_eml_file_named_by_its_id_with_its_headers_and_body()
    {
        const string id = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
        await _outbox.SendAsync(Mail(id));

        string file = Assert.Single(Files());
        Assert.Equal(Path.Combine(_data.FullName, "outbox", id + ".eml"), file);
        Assert.Equal(file, _outbox.KeptAt(id));
        var message = MimeMessage.Load(file);
        Assert.Equal("cashout@tidalcatch.example", Assert.Single(message.From.Mailboxes).Address);
        Assert.Equal("redeem-desk@tidalcatch.example", Assert.Single(message.To.Mailboxes).Address);
        Assert.Equal("兑换请求", message.Subject);
        Assert.Equal(id + "@tidalcatch.example", message.MessageId);
        // DateTimeOffset equality compares the moment in time, so 08:30 UTC would match 10:30
        // +02:00 as well.
        Assert.Equal(Sent, message.Date);
        Assert.Equal(Mail(id).Body, message.TextBody!.TrimEnd('\r', '\n'));
        // The raw file is plain 7-bit headers as a mail program expects.
        string raw = File.ReadAllText(file, Encoding.ASCII);
        Assert.Contains("Message-Id: <" + id + "@tidalcatch.example>", raw, StringComparison.OrdinalIgnoreCase);
        // The subject is Chinese, so a 7-bit header has to carry it as a MIME encoded word.
        Assert.Contains("Subject: =?utf-8?", raw, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task The_same_request_sent_again_keeps_one_file_and_another_request_adds_one()
    {
        const string id = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
        await _outbox.SendAsync(Mail(id, "first try"));
        await _outbox.SendAsync(Mail(id, "second try"));
        // The same id gives the same file name, so the second write replaces the first and the
        // later body is the one found.
        Assert.Equal("second try", MimeMessage.Load(Assert.Single(Files())).TextBody!.TrimEnd('\r', '\n'));

        await _outbox.SendAsync(Mail("bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb"));
        // A request without an id still gets a file of its own, which makes three: the repeated
        // one, the b one and this one.
        await _outbox.SendAsync(Mail(null));
        Assert.Equal(3, Files().Length);
        Assert.All(Files(), f => Assert.EndsWith(".eml", f));
        // An id that was not sent has no file, and KeptAt answers null for it.
        Assert.Null(_outbox.KeptAt("cccccccccccccccccccccccccccccccc"));
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    public async Task An_id_that_is_not_a_plain_name_still_lands_inside_the_outbox(string id)
    {
        await _outbox.SendAsync(Mail(id));
        string file = Assert.Single(Files());
        // An id that cannot serve as a file name is replaced by 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}\\.eml$", Path.GetFileName(file));
        // KeptAt takes the id as it was given and must arrive at the same replaced name as
        // SendAsync.
        Assert.Equal(file, _outbox.KeptAt(id));
        // The data folder holds one entry, the outbox itself. A file written beside it would be a
        // second one.
        Assert.Single(Directory.GetFileSystemEntries(_data.FullName));
    }
}

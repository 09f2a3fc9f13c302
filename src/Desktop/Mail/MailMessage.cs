using MimeKit;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Mail;

/// <summary>The MIME form of a cash-out mail, the same whether it is sent or kept as a file.</summary>
internal static class MailMessage
{
    public static MimeMessage From(OutgoingMail mail, DateTimeOffset date)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(mail.From));
        message.To.Add(MailboxAddress.Parse(mail.To));
        message.Subject = mail.Subject;
        message.Date = date;
        if (mail.MessageId is { } id) message.MessageId = id;
        message.Body = new TextPart("plain") { Text = mail.Body };
        return message;
    }
}

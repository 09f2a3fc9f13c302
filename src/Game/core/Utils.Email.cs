using System.Collections;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The address check and the cash-out mail.</summary>
public static partial class Utils
{
    /// <summary>The subject of every cash-out request; the operator's desk sorts mail by it.</summary>
    public const string EmailSubject = "兑换请求";

    /// <summary>
    /// How long a send may take in all before it counts as failed. The mail client has its own
    /// timeout per step; this only bounds a server that answers every step slowly.
    /// </summary>
    public static TimeSpan MailDeadline { get; set; } = TimeSpan.FromSeconds(40);

    /// <summary>
    /// One "@" that is not the first character, one "." somewhere after it with at least one
    /// character between them, and no "." at the end. A dot before the "@" or a second dot in the
    /// domain is refused as well.
    /// </summary>
    public static bool CheckEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        int a = email.IndexOf('@');
        int d = email.IndexOf('.');
        return a >= 1
            && a == email.LastIndexOf('@')
            && d == email.LastIndexOf('.')
            && d > a + 1
            && email[^1] != '.';
    }

    /// <summary>
    /// Sends one message from the operator's account to its receiving address and waits for the
    /// mail server's answer; true when the server accepted it. Blocks the calling thread: screens
    /// use <see cref="SendEmailRoutine"/> so the frames keep coming.
    /// </summary>
    public static bool SendEmail(string body, string subject)
    {
        var mail = PrepareMail(body, subject);
        if (mail == null) return false;
        var sender = GameServices.Mail;
        using var deadline = new CancellationTokenSource(MailDeadline);
        try
        {
            sender.SendAsync(mail, deadline.Token).GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            LogMailFailure(mail, sender, e);
            return false;
        }
    }

    /// <summary>
    /// The same send as a timed sequence: the message goes out on another thread while the game
    /// keeps running, and <paramref name="done"/> gets the outcome on the main thread, exactly once.
    /// </summary>
    public static IEnumerator SendEmailRoutine(string body, string subject, Action<bool> done, string? requestId = null)
    {
        var mail = PrepareMail(body, subject, requestId);
        if (mail == null)
        {
            done(false);
            yield break;
        }
        var sender = GameServices.Mail;
        var deadline = new CancellationTokenSource(MailDeadline);
        Task task;
        try
        {
            task = sender.SendAsync(mail, deadline.Token);
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        yield return Wait.Until(() => task.IsCompleted);
        deadline.Dispose();
        bool ok = task.IsCompletedSuccessfully;
        if (!ok)
            LogMailFailure(mail, sender, task.Exception?.GetBaseException() ?? new OperationCanceledException("the mail server did not answer in time"));
        done(ok);
    }

    /// <summary>The message from entry 0 of the e-mail table, logged; null (and logged) when there is none.</summary>
    private static OutgoingMail? PrepareMail(string body, string subject, string? requestId = null)
    {
        var account = ConfigMgr.Instance.GetConfig<EmailConfig>(0);
        if (account == null || string.IsNullOrEmpty(account.user_name) || string.IsNullOrEmpty(account.receive_email_adress))
        {
            Log.Error("[邮件发送失败：EmailConfig has no sending account (entry 0)]");
            return null;
        }
        Log.Info(string.Format("Send Email [From:{0} To: {1}]", account.user_name, account.receive_email_adress));
        return new OutgoingMail(account.user_name, account.receive_email_adress, subject, body, requestId);
    }

    private static void LogMailFailure(OutgoingMail mail, IMailSender sender, Exception e)
    {
        string message = e is OperationCanceledException ? "the mail server did not answer in time" : e.Message;
        Log.Error(string.Format("[邮件发送失败：From:{0} To:{1} Host:{2}] {3}", mail.From, mail.To, sender.Host, message));
    }
}

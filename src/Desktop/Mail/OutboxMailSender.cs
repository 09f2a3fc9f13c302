using System.Security.Cryptography;
using System.Text;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Mail;

/// <summary>
/// The mail "server" of a game with no SMTP settings: every message becomes an .eml file in the
/// outbox folder, named after its request id, so sending the same request again rewrites the one
/// file instead of adding a second. A file is written beside its final name and then moved over
/// it, so the folder never holds half a message.
/// </summary>
public sealed class OutboxMailSender(string folder, TimeProvider? clock = null) : IMailSender
{
    public const string FolderName = "outbox";

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    /// <summary>The outbox folder of a data folder.</summary>
    public static OutboxMailSender InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public string Folder { get; } = Path.GetFullPath(folder);

    public string Host => "outbox " + Folder;

    public async Task SendAsync(OutgoingMail mail, CancellationToken cancel = default)
    {
        Directory.CreateDirectory(Folder);
        string path = PathOf(mail.RequestId ?? Guid.NewGuid().ToString("N"));
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                await MailMessage.From(mail, _clock.GetLocalNow()).WriteToAsync(file, cancel).ConfigureAwait(false);
                await file.FlushAsync(cancel).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public string? KeptAt(string requestId)
    {
        string path = PathOf(requestId);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The file of a request: its id when that is a plain name, else a hash of it, so no id can point outside the folder.</summary>
    public string PathOf(string requestId)
    {
        bool plain = requestId.Length is > 0 and <= 64 && requestId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        string name = plain ? requestId : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(requestId)));
        return Path.Combine(Folder, name + ".eml");
    }
}

using System.Globalization;
using System.Net;
using System.Net.Mail;
using LetterTrail.Backend.Core;

namespace LetterTrail.Server;

/// <summary>Password-reset mails: through the configured SMTP relay, else as files in the outbox only the server's user can read.</summary>
internal sealed class ResetMail(ServerSettings settings)
{
    public string OutboxFolder => Path.Combine(settings.DataFolder, "outbox");

    /// <summary>Returns where the mail went (a file path or the relay's name), for the log; never the code.</summary>
    public string Send(string email, string uid, string code, DateTimeOffset now)
    {
        string page = (settings.PublicUrl ?? "https://<this server>").TrimEnd('/') + "/reset";
        const string subject = "Reset your LetterTrail password";
        // The address has passed the e-mail pattern (no white space), so it cannot break the headers.
        string body =
            "Someone asked to reset the password of the LetterTrail account for this address.\r\n" +
            "To choose a new password, open " + page + " and enter this code:\r\n" +
            "\r\n" +
            "    " + code + "\r\n" +
            "\r\n" +
            "The code works once and expires in one hour. If you did not ask for this, ignore this message.\r\n";
        if (!string.IsNullOrEmpty(settings.SmtpHost))
        {
            using var client = new SmtpClient(settings.SmtpHost, settings.SmtpPort) { EnableSsl = true };
            if (!string.IsNullOrEmpty(settings.SmtpUser)) client.Credentials = new NetworkCredential(settings.SmtpUser, settings.SmtpPassword);
            client.Send(new MailMessage(settings.SmtpFrom, email, subject, body));
            return settings.SmtpHost;
        }
        PrivateFile.EnsureFolder(OutboxFolder);
        string stamp = now.UtcDateTime.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        string path = Path.Combine(OutboxFolder, stamp + "-" + uid + ".eml");
        PrivateFile.WriteAtomic(path,
            "To: " + email + "\r\nSubject: " + subject + "\r\nDate: " + now.ToString("r", CultureInfo.InvariantCulture) + "\r\n\r\n" + body);
        return path;
    }
}

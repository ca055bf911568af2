using System.Globalization;
using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Embedded;

/// <summary>No mail leaves this machine: reset mails are written as files only the running user can read.</summary>
internal sealed class Outbox(string folder)
{
    public string Folder { get; } = folder;

    public string WriteResetMail(string email, string uid, string code, DateTimeOffset now)
    {
        PrivateFile.EnsureFolder(Folder);
        string stamp = now.UtcDateTime.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, stamp + "-" + uid + ".eml");
        // The address has passed the e-mail pattern (no white space), so it cannot break the headers.
        string text =
            "To: " + email + "\r\n" +
            "Subject: Reset your LetterTrail password\r\n" +
            "Date: " + now.ToString("r", CultureInfo.InvariantCulture) + "\r\n" +
            "\r\n" +
            "Someone asked to reset the password of the LetterTrail account for this address.\r\n" +
            "To choose a new password, run on this computer:\r\n" +
            "\r\n" +
            "    backend-admin reset-password " + code + "\r\n" +
            "\r\n" +
            "The code works once and expires in one hour. If you did not ask for this, ignore this message.\r\n";
        PrivateFile.WriteAtomic(path, text);
        return path;
    }
}

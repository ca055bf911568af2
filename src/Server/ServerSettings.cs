using Microsoft.Extensions.Configuration;

namespace LetterTrail.Server;

/// <summary>The server's configuration keys (docs/server.md lists them with their defaults).</summary>
public sealed class ServerSettings
{
    /// <summary>Holds the SQLite database, the certificate, the outbox and the file store.</summary>
    public string DataFolder { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "LetterTrail", "server");

    /// <summary>A PostgreSQL connection string; empty means the embedded SQLite store in the data folder.</summary>
    public string? Database { get; set; }

    /// <summary>Address and port Kestrel listens on; port 0 picks a free one.</summary>
    public string Listen { get; set; } = "0.0.0.0:8443";

    /// <summary>Plain HTTP instead of TLS; refused unless Listen is a loopback address.</summary>
    public bool PlainHttp { get; set; }

    /// <summary>A PFX file to serve; when empty a self-signed one is made in the data folder at first start.</summary>
    public string? CertificatePath { get; set; }
    public string? CertificatePassword { get; set; }

    /// <summary>The address parents open for the reset page, put in reset mails.</summary>
    public string? PublicUrl { get; set; }

    public int PasswordIterations { get; set; } = LetterTrail.Backend.Core.PasswordHasher.DefaultIterations;

    /// <summary>Folder of letter videos copied into the file store at start.</summary>
    public string? Videos { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "videos");

    /// <summary>An SMTP relay for reset mails; without one they go to the outbox folder.</summary>
    public string? SmtpHost { get; set; }
    public int SmtpPort { get; set; } = 587;
    public string? SmtpUser { get; set; }
    public string? SmtpPassword { get; set; }
    public string SmtpFrom { get; set; } = "lettertrail@localhost";

    /// <summary>Requests per minute and client address (sign-in, sign-up and reset have a tenth of it).</summary>
    public int RequestsPerMinute { get; set; } = 6000;

    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    public static ServerSettings From(IConfiguration configuration)
    {
        var s = new ServerSettings();
        string? Get(string key) => configuration[key] is { Length: > 0 } v ? v : null;
        s.DataFolder = Get("DataFolder") ?? s.DataFolder;
        s.Database = Get("Database");
        s.Listen = Get("Listen") ?? s.Listen;
        s.PlainHttp = bool.TryParse(Get("PlainHttp"), out bool plain) && plain;
        s.CertificatePath = Get("CertificatePath");
        s.CertificatePassword = Get("CertificatePassword");
        s.PublicUrl = Get("PublicUrl");
        if (int.TryParse(Get("PasswordIterations"), out int it)) s.PasswordIterations = it;
        s.Videos = Get("Videos") ?? s.Videos;
        s.SmtpHost = Get("SmtpHost");
        if (int.TryParse(Get("SmtpPort"), out int port)) s.SmtpPort = port;
        s.SmtpUser = Get("SmtpUser");
        s.SmtpPassword = Get("SmtpPassword");
        s.SmtpFrom = Get("SmtpFrom") ?? s.SmtpFrom;
        if (int.TryParse(Get("RequestsPerMinute"), out int rpm) && rpm > 0) s.RequestsPerMinute = rpm;
        return s;
    }

    public override string ToString() => "ServerSettings(" + DataFolder + ", " + (string.IsNullOrEmpty(Database) ? "SQLite" : "PostgreSQL") + ", " + Listen + ")";
}

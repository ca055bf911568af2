/*
 * Supplies the X.509 certificate for the server's TLS and the fingerprint that identifies it. A
 * configured PFX takes precedence; otherwise LoadOrCreate reuses the file kept under the data
 * folder, and builds a self-signed one only when that file is absent. Reusing it keeps the
 * fingerprint the same from one start to the next.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using LetterTrail.Backend.Core;

namespace LetterTrail.Server;

/// <summary>The TLS certificate: a configured PFX, or a self-signed one made at first start and kept (mode 0600).</summary>
internal static class ServerCertificate
{
    public const string FileName = "server.pfx";

    public static X509Certificate2 LoadOrCreate(ServerSettings settings)
    {
        // A configured path that fails to load throws; it does not fall back to the self-signed
        // certificate.
        if (!string.IsNullOrEmpty(settings.CertificatePath))
            return X509CertificateLoader.LoadPkcs12FromFile(settings.CertificatePath, settings.CertificatePassword);
        string folder = Path.Combine(settings.DataFolder, "tls");
        PrivateFile.EnsureFolder(folder);
        string path = Path.Combine(folder, FileName);
        if (File.Exists(path)) return X509CertificateLoader.LoadPkcs12FromFile(path, null);

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=LetterTrail family server", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddDnsName(Dns.GetHostName());
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Critical basic constraints with no CA right: this certificate can't sign others. The
        // next extension limits its use to TLS server authentication.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(10));
        byte[] pfx = made.Export(X509ContentType.Pkcs12);
        // CreateNew throws IOException if the file has appeared since the check above, so an
        // existing key is never overwritten.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(path, options)) fs.Write(pfx);
        return X509CertificateLoader.LoadPkcs12(pfx, null);
    }

    /// <summary>The SHA-256 of the certificate, upper-case hex: what the game pins.</summary>
    public static string Fingerprint(X509Certificate2 certificate) => Convert.ToHexString(SHA256.HashData(certificate.RawData));
}

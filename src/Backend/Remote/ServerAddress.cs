using System.Globalization;
using System.Net;

namespace LetterTrail.Backend.Remote;

/// <summary>A server address as the game is given it: the base URL and an optional certificate pin.</summary>
public sealed record ServerAddress(Uri BaseUri, byte[]? Pin)
{
    /// <summary>Null with the reason when the text is not a usable server address.</summary>
    public static ServerAddress? Parse(string text, out string error)
    {
        error = "";
        string url = text.Trim();
        byte[]? pin = null;
        int hash = url.IndexOf('#');
        if (hash >= 0)
        {
            string fragment = url[(hash + 1)..];
            url = url[..hash];
            const string prefix = "sha256=";
            string hex = fragment.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? fragment[prefix.Length..].Replace(":", "") : "";
            if (hex.Length != 64 || !hex.All(Uri.IsHexDigit)) { error = "the pin must be #sha256= followed by 64 hex digits"; return null; }
            pin = Convert.FromHexString(hex);
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || !string.IsNullOrEmpty(uri.Query) || uri.AbsolutePath != "/")
        {
            error = "the backend must be an address such as https://host:8443";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri)) { error = "plain http is only allowed to this machine; use https"; return null; }
        return new ServerAddress(new Uri(uri.GetLeftPart(UriPartial.Authority) + "/"), pin);
    }

    /// <summary>Names the server in the kept sign-in, so a token is never sent to another one.</summary>
    public string Key => BaseUri.GetLeftPart(UriPartial.Authority).ToLower(CultureInfo.InvariantCulture);

    private static bool IsLoopback(Uri uri)
        => uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}

using System.Security.Cryptography;
using System.Text;

namespace LetterTrail.Backend.Core;

/// <summary>Random bearer secrets (sign-in tokens, reset codes); only their SHA-256 is stored.</summary>
internal static class SecretToken
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

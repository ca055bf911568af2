/*
 * Derives a password hash with a fresh salt and checks a password by deriving again. The salt and
 * iteration count must be stored with the hash, because Verify takes them as arguments; raising
 * the count for new hashes leaves older ones verifiable.
 */
using System.Security.Cryptography;

namespace LetterTrail.Backend.Core;

/// <summary>Slow salted password hashes: PBKDF2-HMAC-SHA256, 16-byte salt, 32-byte output.</summary>
internal sealed class PasswordHasher(int iterations)
{
    public const int DefaultIterations = 600_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public int Iterations { get; } = iterations > 0 ? iterations : throw new ArgumentOutOfRangeException(nameof(iterations));

    public (byte[] Hash, byte[] Salt) Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, Iterations), salt);
    }

    /// <summary>
    /// The comparison takes the same time wherever the bytes differ.
    /// </summary>
    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations)
        => CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations)
        => Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}

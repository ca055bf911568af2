/*
 * Makes document ids whose text order follows their creation, and purely random user ids.
 * NewDocumentId keeps the last time and random part under a lock, so ids from one instance keep
 * rising even when calls share a millisecond.
 */
using System.Security.Cryptography;

namespace LetterTrail.Backend.Core;

/// <summary>
/// Document ids of 20 characters of [0-9A-Za-z]: 8 of base-62 milliseconds, then 12 random, so ordinal
/// order is creation order. Within one millisecond the random part counts up to keep that order.
/// </summary>
internal sealed class IdGenerator(Func<DateTimeOffset> clock)
{
    /// <summary>
    /// The characters stand in ascending ordinal order; id order and the carry in Increment depend
    /// on it.
    /// </summary>
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    public const int DocumentIdLength = 20;
    public const int UserIdLength = 28;
    private const int TimeChars = 8;
    private const int RandomChars = DocumentIdLength - TimeChars;

    private readonly object _gate = new();
    /// <summary>
    /// Below any clamped time, so the first call draws fresh random characters.
    /// </summary>
    private long _lastMillis = -1;
    private readonly char[] _lastRandom = new char[RandomChars];

    public string NewDocumentId()
    {
        long millis = Math.Max(0, clock().ToUnixTimeMilliseconds());
        Span<char> id = stackalloc char[DocumentIdLength];
        lock (_gate)
        {
            // Also covers a clock that steps back: the last time is kept and the random part
            // counts on.
            if (millis <= _lastMillis)
            {
                millis = _lastMillis;
                Increment(_lastRandom);
            }
            else
            {
                _lastMillis = millis;
                RandomNumberGenerator.GetItems<char>(Alphabet, _lastRandom);
            }
            long rest = millis;
            // Fills from the right with leading zeros: 125 is 2 * 62 + 1 and becomes 00000021.
            for (int i = TimeChars - 1; i >= 0; i--)
            {
                id[i] = Alphabet[(int)(rest % 62)];
                rest /= 62;
            }
            _lastRandom.CopyTo(id[TimeChars..]);
        }
        return new string(id);
    }

    public static string NewUserId() => RandomNumberGenerator.GetString(Alphabet, UserIdLength);

    public static bool IsDocumentId(string id) => id.Length == DocumentIdLength && id.All(c => Alphabet.Contains(c));

    private static void Increment(char[] digits)
    {
        for (int i = digits.Length - 1; i >= 0; i--)
        {
            int d = Alphabet.IndexOf(digits[i]);
            // Index 61 is z, which turns to 0 and carries left: a part ending in 0z goes on to 10.
            if (d < 61) { digits[i] = Alphabet[d + 1]; return; }
            digits[i] = Alphabet[0];
        }
    }
}

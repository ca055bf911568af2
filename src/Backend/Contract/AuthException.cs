namespace LetterTrail.Backend;

/// <summary>An authentication error with its numeric code; never wraps another error, so it is the base exception.</summary>
public sealed class AuthException(int errorCode, string message) : Exception(message)
{
    public int ErrorCode { get; } = errorCode;
}

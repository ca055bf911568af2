namespace LetterTrail.Backend;

/// <summary>Numeric codes of authentication errors; the first four are the ones the sign-in screen names.</summary>
public static class AuthErrorCodes
{
    public const int InvalidEmail = 11;
    public const int WrongPassword = 12;
    public const int MissingEmail = 37;
    public const int MissingPassword = 38;

    public const int Network = 101;
    public const int TooManyAttempts = 102;
    public const int EmailInUse = 103;
    public const int WeakPassword = 104;
    public const int RequiresRecentSignIn = 105;
    public const int SignInExpired = 106;
    public const int UnknownEmail = 107;
}

namespace LetterTrail.Backend;

/// <summary>An e-mail and password pair for re-authentication; ToString never shows the password.</summary>
public sealed class Credential(string email, string password)
{
    public string Email { get; } = email;
    internal string Password { get; } = password;
    public override string ToString() => "Credential(" + Email + ")";
}

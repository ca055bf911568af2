namespace LetterTrail.Backend.Core;

/// <summary>A signed-in user and the bearer token of that sign-in (kept only on the device, hashed in the store).</summary>
internal sealed record SignInGrant(UserRecord User, string Token)
{
    public byte[] TokenHash { get; } = SecretToken.HashOf(Token);
    public override string ToString() => "SignInGrant(" + User.Uid + ")";
}

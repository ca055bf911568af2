namespace LetterTrail.Backend;

public sealed class AuthResult(IBackendUser user)
{
    /// <summary>The same object as CurrentUser right after the operation.</summary>
    public IBackendUser User { get; } = user;
}

namespace LetterTrail.Backend;

public interface IBackendUser
{
    string UserId { get; }
    string? Email { get; }
    string? DisplayName { get; }
    BackendTask UpdateProfileAsync(string displayName);
    /// <summary>Checks the password again, which makes the sign-in recent enough for deletion.</summary>
    BackendTask ReauthenticateAsync(Credential credential);
    /// <summary>Deletes the account (documents stay) and signs out; needs a recent sign-in.</summary>
    BackendTask DeleteAsync();
}

/*
 * Holds the identity of one sign-in and forwards profile, re-login and deletion calls to
 * EmbeddedAuth, passing itself along so the provider knows which sign-in is asking.
 */
using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Embedded;

/// <summary>One object per signed-in period; it carries that sign-in's token hash for the worker's checks.</summary>
internal sealed class EmbeddedUser(EmbeddedAuth auth, UserRecord record, byte[] tokenHash) : IBackendUser
{
    public string UserId { get; } = record.Uid;
    public string? Email { get; } = record.Email;
    /// <summary>
    /// Can be changed later from within the assembly, unlike the id and address, which stay as the
    /// record had them.
    /// </summary>
    public string? DisplayName { get; internal set; } = record.DisplayName;
    internal byte[] TokenHash { get; } = tokenHash;

    public BackendTask UpdateProfileAsync(string displayName) => auth.UpdateProfile(this, displayName);
    public BackendTask ReauthenticateAsync(Credential credential) => auth.Reauthenticate(this, credential);
    public BackendTask DeleteAsync() => auth.Delete(this);

    public override string ToString() => "User(" + UserId + ")";
}

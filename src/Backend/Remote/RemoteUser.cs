namespace LetterTrail.Backend.Remote;

/// <summary>One object per signed-in period; it carries that sign-in's tokens (the access token only in memory).</summary>
internal sealed class RemoteUser(RemoteAuth auth, string uid, string email, string? displayName, string refresh) : IBackendUser
{
    private readonly object _gate = new();
    private string _refresh = refresh;
    private string? _access;
    private DateTime _accessUntil;

    public string UserId { get; } = uid;
    public string? Email { get; } = email;
    public string? DisplayName { get; internal set; } = displayName;

    /// <summary>One refresh at a time: a refresh token works once.</summary>
    internal SemaphoreSlim RefreshGate { get; } = new(1, 1);

    internal string Refresh { get { lock (_gate) return _refresh; } }

    internal string? ValidAccess
    {
        get { lock (_gate) return _access != null && DateTime.UtcNow < _accessUntil ? _access : null; }
    }

    internal void SetTokens(string refresh, string access, TimeSpan lifetime)
    {
        lock (_gate)
        {
            _refresh = refresh;
            _access = access;
            // Renewed a minute early so a call never starts with a token about to lapse.
            _accessUntil = DateTime.UtcNow + lifetime - TimeSpan.FromMinutes(1);
        }
    }

    internal void DropAccess(string access)
    {
        lock (_gate) if (_access == access) _access = null;
    }

    public BackendTask UpdateProfileAsync(string displayName) => auth.UpdateProfile(this, displayName);
    public BackendTask ReauthenticateAsync(Credential credential) => auth.Reauthenticate(this, credential);
    public BackendTask DeleteAsync() => auth.Delete(this);

    public override string ToString() => "User(" + UserId + ")";
}

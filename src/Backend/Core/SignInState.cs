using LetterTrail.Engine;

namespace LetterTrail.Backend.Core;

/// <summary>
/// The signed-in user of an auth provider and its events. Both change only on the main thread: a sign-in
/// first closes what the previous user had open (SignedOff), then makes the new user current.
/// </summary>
internal abstract class SignInState<TUser> where TUser : class, IBackendUser
{
    private TUser? _current;

    public IBackendUser? CurrentUser => _current;
    internal TUser? Current => _current;

    public event EventHandler? StateChanged;

    internal event Action<TUser>? SignedOff;

    /// <summary>After a sign-in: the previous user is signed off here, the new one becomes current.</summary>
    protected void Replace(TUser? signedIn)
    {
        if (_current != null) SignedOff?.Invoke(_current);
        _current = signedIn;
    }

    /// <summary>Makes the user current only when nobody is.</summary>
    protected void AdoptIfNone(TUser user)
    {
        if (_current == null) _current = user;
    }

    /// <summary>Ends the current sign-in here; returns the user it was, or null when nobody was signed in.</summary>
    protected TUser? EndCurrent()
    {
        var user = _current;
        if (user == null) return null;
        _current = null;
        SignedOff?.Invoke(user);
        return user;
    }

    /// <summary>Ends the user's sign-in here when it is the current one; returns whether it was.</summary>
    protected bool EndIfCurrent(TUser user)
    {
        if (!ReferenceEquals(_current, user)) return false;
        _current = null;
        SignedOff?.Invoke(user);
        return true;
    }

    /// <summary>The user's account is gone: what it had open closes, and it stops being current if it was.</summary>
    protected void Forget(TUser user)
    {
        SignedOff?.Invoke(user);
        if (ReferenceEquals(_current, user)) _current = null;
    }

    protected void RaiseStateChanged()
    {
        var handlers = StateChanged;
        if (handlers == null) return;
        foreach (EventHandler handler in handlers.GetInvocationList())
        {
            // A throwing subscriber must not keep the others from hearing about the change.
            try { handler(this, EventArgs.Empty); }
            catch (Exception ex) { Log.Exception(ex, "StateChanged handler failed"); }
        }
    }
}

/*
 * Creates, restores, changes and ends sign-ins, keeping three places in step: the auth engine's
 * store, the sign-in file on the device and the current user held by SignInState. Store and file
 * work goes to the worker through the runtime, while the current user is changed in onMain
 * callbacks or directly in SignOut. CreateUserAsync and SignInAsync share SignInWith. A restored
 * sign-in takes two steps, RestoreKept on the worker and then AdoptRestored on the main thread.
 */
using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>
/// Auth over the engine. CurrentUser and the state event change only on the main thread: a user-changing
/// task first sets CurrentUser, then completes, then raises StateChanged.
/// </summary>
internal sealed class EmbeddedAuth(EmbeddedRuntime runtime) : SignInState<EmbeddedUser>, IAuth
{
    public BackendTask<AuthResult> CreateUserAsync(string email, string password)
        => SignInWith(OperationKind.CreateUser, () => runtime.AuthEngine.CreateUser(email ?? "", password ?? ""));

    public BackendTask<AuthResult> SignInAsync(string email, string password)
        => SignInWith(OperationKind.SignIn, () => runtime.AuthEngine.SignIn(email ?? "", password ?? ""));

    public BackendTask SendPasswordResetAsync(string email) => runtime.Run(OperationKind.SendPasswordReset, () =>
    {
        var reset = runtime.AuthEngine.CreateResetCode(email ?? "");
        // The pattern matches only a non-null result. Without a code no mail is written, yet the
        // task still succeeds, so its result does not tell the caller which case occurred.
        if (reset is var (user, code))
        {
            string file = runtime.Outbox.WriteResetMail(user.Email, user.Uid, code, runtime.Clock());
            Log.Info("backend: password-reset mail written to {0}", file);
        }
        return true;
    });

    public void SignOut()
    {
        // The user stops being current at once and its listeners close through SignedOff; ending
        // the sign-in in the store follows on the worker. The state event is posted without
        // waiting for that work.
        var user = EndCurrent();
        if (user == null) return;
        runtime.Background("sign-out", () =>
        {
            runtime.AuthEngine.SignOut(user.TokenHash);
            runtime.SignInFile.Delete();
        });
        runtime.Dispatcher.Post(RaiseStateChanged);
    }

    public Credential EmailCredential(string email, string password) => new(email ?? "", password ?? "");

    /// <summary>Restores a kept sign-in without an event; called from the dependency check on the worker.</summary>
    internal EmbeddedUser? RestoreKept()
    {
        string? token = runtime.SignInFile.Load();
        if (token == null) return null;
        var record = runtime.AuthEngine.Restore(token);
        if (record == null)
        {
            // The store no longer accepts this token, so the file goes too; otherwise each start
            // would try it again.
            runtime.SignInFile.Delete();
            return null;
        }
        return new EmbeddedUser(this, record, SecretToken.HashOf(token));
    }

    /// <summary>
    /// A user who signed in while the restore was running stays current.
    /// </summary>
    internal void AdoptRestored(EmbeddedUser user) => AdoptIfNone(user);

    /// <summary>
    /// DisplayName changes only after the store accepted the update, so a faulted task leaves the
    /// user object as it was.
    /// </summary>
    internal BackendTask UpdateProfile(EmbeddedUser user, string displayName) => runtime.Run(OperationKind.UpdateProfile, () =>
    {
        runtime.AuthEngine.UpdateDisplayName(user.TokenHash, user.UserId, displayName ?? "");
        return true;
    }, onMain: _ => user.DisplayName = displayName);

    internal BackendTask Reauthenticate(EmbeddedUser user, Credential credential) => runtime.Run(OperationKind.Reauthenticate, () =>
    {
        runtime.AuthEngine.Reauthenticate(user.TokenHash, user.UserId, credential);
        return true;
    });

    /// <summary>
    /// The account is deleted in the store first; if that throws, the sign-in file and the current
    /// user stay untouched.
    /// </summary>
    internal BackendTask Delete(EmbeddedUser user) => runtime.Run(OperationKind.DeleteUser, () =>
    {
        runtime.AuthEngine.DeleteUser(user.TokenHash, user.UserId);
        runtime.SignInFile.Delete();
        return true;
    }, onMain: _ => Forget(user), stateEvent: RaiseStateChanged);

    private BackendTask<AuthResult> SignInWith(OperationKind kind, Func<SignInGrant> signIn)
    {
        // Current belongs to the main thread, so it is read here and not on the worker. signedIn
        // is filled by the worker and read by onMain, which runs only after success.
        var previous = Current;
        EmbeddedUser? signedIn = null;
        return runtime.Run(kind, () =>
        {
            var grant = signIn();
            try { runtime.SignInFile.Save(grant.Token); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A sign-in that cannot be kept must not stay live in the store, unreachable and never ended.
                runtime.AuthEngine.SignOut(grant.TokenHash);
                throw new BackendException(BackendException.Unavailable, "The sign-in could not be kept on this device: " + ex.Message);
            }
            // The previous sign-in ends only once the new token is saved, so a failed attempt
            // leaves the earlier user signed in.
            if (previous != null) runtime.AuthEngine.SignOut(previous.TokenHash);
            signedIn = new EmbeddedUser(this, grant.User, grant.TokenHash);
            return new AuthResult(signedIn);
        }, onMain: _ => Replace(signedIn), stateEvent: RaiseStateChanged);
    }
}

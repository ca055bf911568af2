using LetterTrail.Backend;
using LetterTrail.Engine;
using static LetterTrail.Game.FamilyDocuments;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

// The parent-account operations: sign-up, sign-in, password reset, re-authentication and account deletion.
public sealed partial class FirebaseManager
{
    public const string SignUpSuccess = "Parent added to Firestore.";
    public const string SignUpCanceled = "Sign-up was canceled.";
    public const string ProfileUpdateCanceled = "Profile update was canceled.";
    public const string ParentWriteCanceled = "Creating parent in Firestore was canceled.";
    public const string SignInSuccess = "User signed in successfully!";
    public const string LoginFailed = "Login Failed";
    public const string LoginFailedBecause = "Login Failed! Because ";
    public const string ResetSent = "Password reset email sent.";
    public const string ResetCanceled = "Password reset was canceled.";
    public const string ReauthFailed = "Re-authentication failed. Please check your password.";
    public const string AccountDeleted = "Account deleted successfully.";
    public const string AccountDataUnreadable = "Error accessing account data.";
    public const string AccountDataNotDeleted = "Error deleting account data.";
    public const string UserNotDeleted = "Error deleting user account.";

    /// <summary>The parent document's limit on "name"; the display name has the same one.</summary>
    public const int MaxParentNameLength = 100;
    public const string NameTooLong = "The display name is longer than 100 characters.";

    // A minute inside the service's five, so a deletion that passes here is not refused by the service
    // after the documents are already gone.
    public static readonly TimeSpan RecentConfirmation = TimeSpan.FromMinutes(4);

    // Sign-in and create-user tasks of this gateway not yet continued: their own sign-in event must not route,
    // because the operation opens its next screen itself.
    private int _accountSignInsRunning;
    private bool AccountSignInRunning => _accountSignInsRunning > 0;

    // Whom this run last saw type the password, and when (Unix seconds).
    private IBackendUser? _confirmedUser;
    private long _confirmedAt;

    public void SignUp(string email, string password, string name, Action<string>? onSuccess, Action<string>? onError)
    {
        email ??= "";
        name ??= "";
        var service = auth;
        if (service == null)
        {
            Post(() => onError?.Invoke(DependencyError));
            return;
        }
        // Checked before anything is created: a refusal at the later steps would leave an account behind.
        if (name.Length > MaxParentNameLength)
        {
            Post(() => onError?.Invoke(NameTooLong));
            return;
        }
        _accountSignInsRunning++;
        service.CreateUserAsync(email, password ?? "").ThenOnMainThread(created =>
        {
            _accountSignInsRunning--;
            if (created.IsCanceled)
            {
                onError?.Invoke(SignUpCanceled);
                return;
            }
            if (!created.IsCompletedSuccessfully)
            {
                onError?.Invoke(ServiceMessage(created));
                return;
            }
            var newUser = created.Result.User;
            RememberUser(newUser);
            newUser.UpdateProfileAsync(name).ThenOnMainThread(named =>
            {
                if (named.IsCanceled)
                {
                    onError?.Invoke(ProfileUpdateCanceled);
                    return;
                }
                if (!named.IsCompletedSuccessfully)
                {
                    onError?.Invoke(ServiceMessage(named));
                    return;
                }
                CreateParentInFirestore(name, newUser.UserId, email, onSuccess, onError);
            });
        });
    }

    private void CreateParentInFirestore(string name, string userId, string email, Action<string>? onSuccess, Action<string>? onError)
    {
        if (firestore == null)
        {
            Post(() => onError?.Invoke(DependencyError));
            return;
        }
        var fields = new Dictionary<string, object>
        {
            [ParentName] = name,
            [ParentEmail] = email,
            [ParentCreatedAt] = Timestamp.FromUtc(DateTime.UtcNow),
        };
        firestore.Collection(Parents).Document(userId).SetAsync(fields).ThenOnMainThread(written =>
        {
            if (written.IsCanceled)
            {
                onError?.Invoke(ParentWriteCanceled);
                return;
            }
            if (!written.IsCompletedSuccessfully)
            {
                onError?.Invoke(ServiceMessage(written));
                return;
            }
            StoredSettings.SetInt(FirstLaunchKey, 1);
            StoredSettings.Save();
            onSuccess?.Invoke(SignUpSuccess);
        });
    }

    /// <summary>Signs in, loads the parent and opens the child list or the first-child screen, then reports.</summary>
    public void SignIn(string email, string password, Action<string>? onSuccess, Action<string>? onError)
    {
        var service = auth;
        if (service == null)
        {
            Post(() => onError?.Invoke(LoginFailed));
            return;
        }
        _accountSignInsRunning++;
        service.SignInAsync(email ?? "", password ?? "").ThenOnMainThread(signedIn =>
        {
            _accountSignInsRunning--;
            if (!signedIn.IsCompletedSuccessfully)
            {
                onError?.Invoke(SignInErrorText(signedIn));
                return;
            }
            var account = signedIn.Result.User;
            RememberUser(account);
            Log.Info("User signed in successfully: " + account.UserId);
            StoredSettings.SetInt(FirstLaunchKey, 1);
            StoredSettings.Save();
            FetchParentProfile(account.UserId, profile =>
            {
                // The parent always picks a child from the list here; the remembered child is not looked for.
                if (profile != null && profile.Children.Count > 0)
                {
                    ChangeScreen(GameScreens.VIEW_PROFILE);
                }
                else
                {
                    CreateProfileUI.isActivateThisScreenFirstTime = true;
                    ChangeScreen(GameScreens.CREATE_PROFILE);
                }
                onSuccess?.Invoke(SignInSuccess);
            });
        });
    }

    /// <summary>Only the four codes the screen names get a reason; the service's own words are not shown.</summary>
    public static string SignInErrorText(BackendTask failed)
    {
        if (failed.Exception?.GetBaseException() is not AuthException error) return LoginFailed;
        return error.ErrorCode switch
        {
            AuthErrorCodes.InvalidEmail => LoginFailedBecause + "Email is invalid",
            AuthErrorCodes.WrongPassword => LoginFailedBecause + "Wrong Password",
            AuthErrorCodes.MissingEmail => LoginFailedBecause + "Email is Missing",
            AuthErrorCodes.MissingPassword => LoginFailedBecause + "Password is Missing",
            _ => LoginFailed,
        };
    }

    public void ResetPassword(string email, Action<string>? onSuccess, Action<string>? onError)
    {
        var service = auth;
        if (service == null)
        {
            Post(() => onError?.Invoke(DependencyError));
            return;
        }
        service.SendPasswordResetAsync(email ?? "").ThenOnMainThread(sent =>
        {
            if (sent.IsCanceled)
            {
                onError?.Invoke(ResetCanceled);
                return;
            }
            if (!sent.IsCompletedSuccessfully)
            {
                onError?.Invoke(ServiceMessage(sent));
                return;
            }
            Log.Info(ResetSent);
            onSuccess?.Invoke(ResetSent);
        });
    }

    /// <summary>Confirms the signed-in parent's password; the service's reason for a refusal is not passed on.</summary>
    public void ReauthenticateUser(string password, Action? onReauthenticated, Action<string>? onError)
    {
        var current = CurrentUser;
        if (auth == null || current == null)
        {
            onError?.Invoke(NoUserText);
            return;
        }
        var credential = auth.EmailCredential(current.Email ?? "", password ?? "");
        current.ReauthenticateAsync(credential).ThenOnMainThread(checkedAgain =>
        {
            if (!checkedAgain.IsCompletedSuccessfully)
            {
                onError?.Invoke(ReauthFailed);
                return;
            }
            MarkConfirmed(current);
            onReauthenticated?.Invoke();
        });
    }

    /// <summary>Deletes the children documents, then the parent document, then the account, and signs out.</summary>
    public void DeleteAccount(Action<string>? onSuccess, Action<string>? onError)
    {
        var account = CurrentUser;
        if (firestore == null || account == null)
        {
            onError?.Invoke(NoUserText);
            return;
        }
        // The service refuses an old sign-in only at the last step; checked first so no data goes before it.
        if (!IsRecentlyConfirmed(account))
        {
            Log.Warning("Account deletion refused: the password was not confirmed in the last {0} minutes; nothing was deleted",
                RecentConfirmation.TotalMinutes);
            onError?.Invoke(UserNotDeleted);
            return;
        }
        var parentRef = firestore.Collection(Parents).Document(account.UserId);
        parentRef.Collection(Children).GetAsync().ThenOnMainThread(listed =>
        {
            if (!listed.IsCompletedSuccessfully)
            {
                Log.Error("Error fetching children documents: " + FullText(listed));
                onError?.Invoke(AccountDataUnreadable);
                return;
            }
            if (!IsStillSignedIn(account, onError, AccountDataNotDeleted)) return;
            DeleteChildDocuments(listed.Result.Documents, allDeleted =>
            {
                if (!allDeleted)
                {
                    onError?.Invoke(AccountDataNotDeleted);
                    return;
                }
                if (!IsStillSignedIn(account, onError, AccountDataNotDeleted)) return;
                parentRef.DeleteAsync().ThenOnMainThread(parentDeleted =>
                {
                    if (!parentDeleted.IsCompletedSuccessfully)
                    {
                        Log.Error("Error deleting parent document: " + FullText(parentDeleted));
                        onError?.Invoke(AccountDataNotDeleted);
                        return;
                    }
                    if (!IsStillSignedIn(account, onError, UserNotDeleted)) return;
                    DeleteFirebaseUser(onSuccess, onError);
                });
            });
        });
    }

    // Every child deletion is awaited: once the account is gone an unfinished one is no longer allowed and its
    // child's name would stay in the database.
    private static void DeleteChildDocuments(IReadOnlyList<DocumentSnapshot> children, Action<bool> onAllEnded)
    {
        if (children.Count == 0)
        {
            Post(() => onAllEnded(true));
            return;
        }
        int open = children.Count;
        bool allDeleted = true;
        foreach (var child in children)
        {
            child.Reference.DeleteAsync().ThenOnMainThread(deleted =>
            {
                if (!deleted.IsCompletedSuccessfully)
                {
                    allDeleted = false;
                    Log.Error("Error deleting child document " + child.Id + ": " + FullText(deleted));
                }
                if (--open == 0) onAllEnded(allDeleted);
            });
        }
    }

    private void DeleteFirebaseUser(Action<string>? onSuccess, Action<string>? onError)
    {
        var account = CurrentUser;
        if (account == null)
        {
            onError?.Invoke(UserNotDeleted);
            return;
        }
        account.DeleteAsync().ThenOnMainThread(deleted =>
        {
            if (!deleted.IsCompletedSuccessfully)
            {
                Log.Error("Error deleting user account: " + FullText(deleted));
                onError?.Invoke(UserNotDeleted);
                return;
            }
            _confirmedUser = null;
            onSuccess?.Invoke(AccountDeleted);
            Logout();
        });
    }

    // A deletion chain must never go on under another sign-in: its later steps would reach that account.
    private bool IsStillSignedIn(IBackendUser account, Action<string>? onError, string errorText)
    {
        if (ReferenceEquals(CurrentUser, account)) return true;
        Log.Warning("Account deletion of user {0} stopped: the signed-in user has changed", account.UserId);
        onError?.Invoke(errorText);
        return false;
    }

    // What the sign-in event would do for a new user, done here so the event that follows changes nothing.
    private void RememberUser(IBackendUser account)
    {
        MarkConfirmed(account);
        if (ReferenceEquals(account, user)) return;
        user = account;
        _signInPeriod++;
        ForgetParentOfOtherUser(account);
    }

    private void MarkConfirmed(IBackendUser account)
    {
        _confirmedUser = account;
        _confirmedAt = Clock.UnixSeconds();
    }

    private bool IsRecentlyConfirmed(IBackendUser account)
        => ReferenceEquals(_confirmedUser, account) && Clock.UnixSeconds() - _confirmedAt <= (long)RecentConfirmation.TotalSeconds;
}

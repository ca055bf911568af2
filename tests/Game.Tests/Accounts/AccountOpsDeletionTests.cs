/*
 * Runs the gateway's reset, re-authentication and deletion calls against a game world built afresh
 * for each test, since xUnit creates a new instance per test. Family signs a parent up and fills
 * the shared id fields, and the small wrappers pass each call to AccountOps.Run, which advances
 * frames until a callback arrives. Tests arrange failures by queueing hooks on the backend before
 * the call they are meant for. Results are then checked in the gateway's state, the stored
 * documents, the log and, for a completed deletion, the database file itself.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>Password reset, re-authentication and account deletion through the gateway.</summary>
public sealed class AccountOpsDeletionTests : IDisposable
{
    private readonly AccountsWorld _w = new();
    /// <summary>
    /// Stays empty until Family runs, so AssertFamilyIntact and the document lookups need Family
    /// first.
    /// </summary>
    private string _uid = "";
    private readonly List<string> _children = new();

    public AccountOpsDeletionTests() => _w.StartGame();

    public void Dispose() => _w.DisposeAndDelete();

    /// <summary>
    /// Leaves the new parent signed in. The ids are added in creation order, so _children[0] is the
    /// child added first, which the log check for a failed child deletion relies on.
    /// </summary>
    private void Family(int children)
    {
        _uid = _w.SignUp();
        for (int i = 0; i < children; i++) _children.Add(_w.AddChild(_uid, "Child" + i));
        _w.Frames();
    }

    private Outcome Reset(string email) => AccountOps.Run(_w, (g, o) => g.ResetPassword(email, o.Ok, o.Err));
    private Outcome Reauth(string password) => AccountOps.Run(_w, (g, o) => g.ReauthenticateUser(password, o.Confirmed, o.Err));
    private Outcome Delete() => AccountOps.Run(_w, (g, o) => g.DeleteAccount(o.Ok, o.Err));

    /// <summary>
    /// Checks storage as well as the session: a deletion that stopped halfway could leave the
    /// parent signed in with some documents already gone.
    /// </summary>
    private void AssertFamilyIntact()
    {
        Assert.True(_w.Read(_w.ParentDoc(_uid)).Exists);
        foreach (var child in _children) Assert.True(_w.Read(_w.ChildrenOf(_uid).Document(child)).Exists);
        Assert.Equal(_uid, _w.Gateway.CurrentUser?.UserId);
    }

    [Fact]
    public void Password_reset_mails_a_code_for_a_known_address_and_answers_alike_for_an_unknown_one()
    {
        Family(0);
        _w.AnyBackend.Auth.SignOut();
        _w.Frames();

        Assert.Equal("Password reset email sent.", Reset(Email).Success);
        Assert.Single(Directory.GetFiles(Path.Combine(_w.Folder, "backend", "outbox"), "*.eml"));
        // The unknown address gets the same success text, and the file count stays at one, so only
        // the mail folder tells the two requests apart.
        Assert.Equal("Password reset email sent.", Reset("nobody@example.org").Success);
        Assert.Single(Directory.GetFiles(Path.Combine(_w.Folder, "backend", "outbox"), "*.eml"));
        Assert.True(_w.Logs.Contains(LogLevel.Info, "Password reset email sent."));
    }

    [Fact]
    public void Password_reset_failures_hand_over_the_cancel_text_or_the_services_message()
    {
        _w.Backend.Hooks.CancelNext(OperationKind.SendPasswordReset);
        Assert.Equal("Password reset was canceled.", Reset(Email).Error);
        _w.Backend.Hooks.FaultNext(OperationKind.SendPasswordReset, "the mail outbox is full");
        Assert.Equal("the mail outbox is full", Reset(Email).Error);
        Assert.Equal("The email address is badly formatted.", Reset("parent@example").Error);
        // The folder may not exist yet, and GetFiles throws on a missing directory, so Exists has
        // to be tested first. Either a missing or an empty folder passes.
        Assert.False(Directory.Exists(Path.Combine(_w.Folder, "backend", "outbox")) && Directory.GetFiles(Path.Combine(_w.Folder, "backend", "outbox")).Length > 0);
    }

    [Fact]
    public void Without_a_signed_in_parent_re_authentication_and_deletion_refuse_at_once()
    {
        string? reauthError = null, deleteError = null;
        // Called directly instead of through AccountOps.Run because no frame may be needed: both
        // refusals must have arrived by the time the calls return. The success callbacks write a
        // different text into the same variables, so a wrong success also fails the assertions.
        _w.Gateway.ReauthenticateUser(Password, () => reauthError = "confirmed", e => reauthError = e);
        _w.Gateway.DeleteAccount(_ => deleteError = "deleted", e => deleteError = e);

        Assert.Equal("No user is currently logged in.", reauthError);
        Assert.Equal("No user is currently logged in.", deleteError);
    }

    /// <summary>
    /// The second case uses the right password and cancels the operation, so a wrong password and a
    /// cancellation are both shown to end in the same general text.
    /// </summary>
    [Theory]
    [InlineData("wrong-password", false)]
    [InlineData(Password, true)]
    public void Re_authentication_that_fails_never_passes_the_services_reason(string password, bool cancel)
    {
        Family(1);
        if (cancel) _w.Backend.Hooks.CancelNext(OperationKind.Reauthenticate);

        var outcome = Reauth(password);

        Assert.Equal("Re-authentication failed. Please check your password.", outcome.Error);
        AssertFamilyIntact();
    }

    [Fact]
    public void Deletion_removes_every_child_the_parent_and_the_account_reports_before_signing_out_and_keeps_the_device_files()
    {
        Family(3);
        _w.WriteLocalFile(_children[0], Record(300));
        StoredSettings.SetInt(FirebaseManager.FirstLaunchKey, 1);
        // The confirming callback carries no text, so Outcome records an empty string as its
        // success; null would mean it was never called. This confirmation must come before Delete,
        // which is refused without a recent one.
        Assert.Equal("", Reauth(Password).Success);
        int before = _w.Screens.Calls.Count;

        var outcome = Delete();

        Assert.Equal(new[] { "ok Account deleted successfully.", "reset to LOGIN_SCREEN" }, outcome.Events.Concat(_w.Screens.Calls.Skip(before)).Take(2));
        Assert.Null(_w.Gateway.CurrentUser);
        Assert.Null(_w.Gateway.CurrentParentProfile);
        // An unknown-email code shows that the account itself is gone, which a mere sign-out would
        // not.
        Assert.Equal(AuthErrorCodes.UnknownEmail, AccountOps.SignInCode(_w, Email, Password));
        // The prefix match counts every collection whose stored path begins with parents, so rows
        // left below a parent would be found too.
        Assert.Equal(0L, AccountOps.CountRows(_w, "SELECT COUNT(*) FROM documents WHERE coll LIKE 'parents%';"));
        Assert.Equal(0L, AccountOps.CountRows(_w, "SELECT COUNT(*) FROM users;"));
        Assert.True(File.Exists(Path.Combine(_w.Folder, _children[0] + ProgressManager.FileSuffix)));
        Assert.True(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
    }

    public enum Failure { ChildrenRead, ChildDelete, ParentDelete, UserDelete }

    public static TheoryData<Failure, bool, string> DeletionFailures => new()
    {
        { Failure.ChildrenRead, false, "Error accessing account data." },
        { Failure.ChildrenRead, true, "Error accessing account data." },
        { Failure.ChildDelete, false, "Error deleting account data." },
        { Failure.ParentDelete, false, "Error deleting account data." },
        { Failure.ParentDelete, true, "Error deleting account data." },
        { Failure.UserDelete, false, "Error deleting user account." },
        { Failure.UserDelete, true, "Error deleting user account." },
    };

    [Theory]
    [MemberData(nameof(DeletionFailures))]
    public void A_failed_deletion_step_stops_the_chain_with_its_text_and_the_parent_stays_signed_in(Failure failure, bool cancel, string expected)
    {
        Family(2);
        Reauth(Password);
        if (failure == Failure.ParentDelete)
        {
            // The two child deletions go through; the third deletion is the parent document's.
            _w.Backend.Hooks.HoldNext(OperationKind.DeleteDocument).Release();
            _w.Backend.Hooks.HoldNext(OperationKind.DeleteDocument).Release();
        }
        var kind = failure switch
        {
            Failure.ChildrenRead => OperationKind.QueryCollection,
            Failure.UserDelete => OperationKind.DeleteUser,
            _ => OperationKind.DeleteDocument,
        };
        if (cancel) _w.Backend.Hooks.CancelNext(kind);
        else _w.Backend.Hooks.FaultNext(kind, "the database is offline");

        var outcome = Delete();

        Assert.Equal(expected, outcome.Error);
        Assert.Equal(_uid, _w.Gateway.CurrentUser?.UserId);
        Assert.DoesNotContain("reset to LOGIN_SCREEN", _w.Screens.Calls);
        // The documents go before the user account. Only a failure at the user step therefore
        // finds the parent document already deleted; in the other cases it must still exist.
        bool documentsGone = failure == Failure.UserDelete;
        Assert.Equal(!documentsGone, _w.Read(_w.ParentDoc(_uid)).Exists);
        switch (failure)
        {
            case Failure.ChildrenRead:
                Assert.True(_w.Logs.Contains(LogLevel.Error, "Error fetching children documents: "));
                AssertFamilyIntact();
                break;
            case Failure.ChildDelete:
                Assert.True(_w.Logs.Contains(LogLevel.Error, "Error deleting child document " + _children[0]));
                break;
            case Failure.ParentDelete:
                Assert.True(_w.Logs.Contains(LogLevel.Error, "Error deleting parent document: "));
                break;
        }
    }

    [Fact]
    public void Deletion_without_a_recent_password_confirmation_deletes_nothing()
    {
        Family(2);
        // A kept or older sign-in: the password was never typed in this run.
        Assert.Equal("Error deleting user account.", Delete().Error);
        // The text is the one for the user step, yet the documents are still there, so the missing
        // confirmation is noticed before the first document is deleted.
        AssertFamilyIntact();

        Reauth(Password);
        // The time is worked out before the source is replaced, so the clock then stands still 300
        // seconds ahead. The backend keeps its own time and is moved by the same five minutes,
        // after which the earlier confirmation no longer counts.
        long later = Clock.UnixSeconds() + 5 * 60;
        Clock.Source = () => later;
        _w.Backend.Now = _w.Backend.Now.AddMinutes(5);
        Assert.Equal("Error deleting user account.", Delete().Error);
        AssertFamilyIntact();
    }
}

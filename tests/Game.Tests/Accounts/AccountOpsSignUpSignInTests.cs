/*
 * Exercises account creation and sign-in through the gateway, checking the text handed to the
 * callbacks, the stored data, the recorded screen changes and the first-launch setting. The local
 * SignUp and SignIn helpers wait for a callback through AccountOps.Run, and their defaults let a
 * test name only the detail it varies. Sign-in tests first need an existing account that is signed
 * out, which SignedOutAccount usually prepares. Failures come either from hooks queued on the
 * backend or from details the service itself refuses.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;

namespace LetterTrail.Game.Tests.Accounts;

public sealed class AccountOpsSignUpSignInTests : IDisposable
{
    private readonly AccountsWorld _w = new();

    public AccountOpsSignUpSignInTests() => _w.StartGame();

    public void Dispose() => _w.DisposeAndDelete();

    private Outcome SignUp(string email = Email, string password = Password, string name = "Dana")
        => AccountOps.Run(_w, (g, o) => g.SignUp(email, password, name, o.Ok, o.Err));

    private Outcome SignIn(string email = Email, string password = Password)
        => AccountOps.Run(_w, (g, o) => g.SignIn(email, password, o.Ok, o.Err));

    /// <summary>
    /// Uses the world's own sign-up, not the gateway's, so the first-launch key is still unset
    /// afterwards and a test can tell whether sign-in stored it. The screen log is cleared last,
    /// after the frames that handle the sign-out, so that a later Timeline holds only what the
    /// tested call caused.
    /// </summary>
    private void SignedOutAccount(int children = 0)
    {
        string uid = _w.SignUp();
        for (int i = 0; i < children; i++) _w.AddChild(uid, "Child" + i);
        _w.AnyBackend.Auth.SignOut();
        _w.Frames();
        _w.Screens.Calls.Clear();
        // The routing of the sign-up above set it for a parent who had no child yet.
        CreateProfileUI.isActivateThisScreenFirstTime = false;
    }

    [Theory]
    [InlineData("Dana")]
    [InlineData("דנה כהן")]
    [InlineData("Hélène Müller-Æsir")]
    public void Sign_up_creates_the_account_its_display_name_and_the_parent_document_then_stores_first_launch(string name)
    {
        // The mixed-case address must reach the document exactly as typed, which the email
        // assertion below checks.
        var outcome = SignUp(email: "Parent@Example.org", name: name);

        Assert.Equal("Parent added to Firestore.", outcome.Success);
        var account = _w.Gateway.CurrentUser!;
        Assert.Equal(name, account.DisplayName);
        var doc = _w.Read(_w.ParentDoc(account.UserId));
        Assert.Equal(new[] { "createdAt", "email", "name" }, doc.FieldNames.Order());
        Assert.Equal(name, doc.GetValue<string>("name"));
        Assert.Equal("Parent@Example.org", doc.GetValue<string>("email"));
        // The lower bound allows a minute for a slow run and the upper bound one second for
        // rounding, both measured when the assertion runs.
        Assert.InRange(doc.GetValue<Timestamp>("createdAt").Seconds, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.True(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
        // The registration screen leads on to sign-in itself; the sign-in event of the new account routes nowhere.
        Assert.Equal(new[] { "LANGUAGE_SELECTION" }, _w.Screens.Calls);
    }

    public enum SignUpStep { CreateUser, UpdateProfile, SetDocument }

    public static TheoryData<SignUpStep, bool, string> SignUpFailures => new()
    {
        { SignUpStep.CreateUser, true, "Sign-up was canceled." },
        { SignUpStep.CreateUser, false, "the auth service is down" },
        { SignUpStep.UpdateProfile, true, "Profile update was canceled." },
        { SignUpStep.UpdateProfile, false, "the auth service is down" },
        { SignUpStep.SetDocument, true, "Creating parent in Firestore was canceled." },
        { SignUpStep.SetDocument, false, "the auth service is down" },
    };

    /// <summary>
    /// Sign-up goes through three steps: create the user, set the display name, write the parent
    /// document. Each is made to fail once by cancellation and once by a fault, whose message must
    /// come back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignUpFailures))]
    public void A_failed_sign_up_step_reports_its_text_runs_no_later_step_and_undoes_nothing(SignUpStep step, bool cancel, string expected)
    {
        var kind = step switch
        {
            SignUpStep.CreateUser => OperationKind.CreateUser,
            SignUpStep.UpdateProfile => OperationKind.UpdateProfile,
            _ => OperationKind.SetDocument,
        };
        if (cancel) _w.Backend.Hooks.CancelNext(kind);
        else _w.Backend.Hooks.FaultNext(kind, "the auth service is down");

        var outcome = SignUp();

        Assert.Equal(expected, outcome.Error);
        Assert.Null(outcome.Success);
        Assert.False(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
        var account = _w.Gateway.CurrentUser;
        // Nothing is rolled back. If creation fails there is no user; if a later step fails, the
        // new account stays signed in.
        Assert.Equal(step != SignUpStep.CreateUser, account != null);
        if (account == null) return;
        // The display name shows how far the chain got: it is null when the profile update failed
        // and "Dana" when only the document write did.
        Assert.Equal(step == SignUpStep.SetDocument ? "Dana" : null, account.DisplayName);
        Assert.False(_w.Read(_w.ParentDoc(account.UserId)).Exists);
    }

    [Fact]
    public void Sign_up_refusals_of_the_service_come_back_in_its_own_words_and_create_nothing()
    {
        SignedOutAccount();

        // SignedOutAccount already registered the default address, so repeating it must be
        // refused. The other two use fresh addresses, so only the five-character password or the
        // 10,000-character name can be the cause.
        Assert.Equal("The email address is already in use by another account.", SignUp().Error);
        Assert.Equal("Password must be at least 8 characters.", SignUp(email: "new@example.org", password: "short").Error);
        Assert.Equal(FirebaseManager.NameTooLong, SignUp(email: "long@example.org", name: new string('n', 10_000)).Error);

        Assert.Null(_w.Gateway.CurrentUser);
        // Signing in with the refused details gives an unknown-email code, which proves that no
        // account was left behind. A wrong-password code would mean that one was.
        Assert.Equal(AuthErrorCodes.UnknownEmail, AccountOps.SignInCode(_w, "new@example.org", "short"));
        Assert.Equal(AuthErrorCodes.UnknownEmail, AccountOps.SignInCode(_w, "long@example.org", Password));
        Assert.False(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
    }

    [Theory]
    [InlineData(2, "VIEW_PROFILE")]
    [InlineData(0, "CREATE_PROFILE")]
    public void Sign_in_opens_the_child_list_or_the_first_child_screen_before_reporting_success(int children, string screen)
    {
        SignedOutAccount(children);
        // A remembered child is not looked for: the parent picks from the list.
        _w.Remember("SomeRememberedChild0");

        var outcome = SignIn();

        Assert.Equal(new[] { screen, "ok User signed in successfully!" }, outcome.Timeline());
        Assert.True(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
        Assert.Equal(children, _w.Gateway.CurrentParentProfile!.Children.Count);
        // The flag was cleared in the setup, so a true value here can only come from this sign-in,
        // and it is expected only for a parent with no children.
        Assert.Equal(children == 0, CreateProfileUI.isActivateThisScreenFirstTime);
        Assert.True(_w.Logs.Contains(LogLevel.Info, "User signed in successfully: " + _w.Gateway.CurrentUser!.UserId));
    }

    [Fact]
    public void Sign_in_changes_the_screen_once_even_when_its_sign_in_event_arrives_first()
    {
        SignedOutAccount(children: 1);
        _w.Backend.Hooks.StateEventBeforeCompletion = true;

        var outcome = SignIn();
        // Run has already advanced three frames after the callback. Six more give a late second
        // screen change time to appear, and Timeline reads the live log, so it would be caught
        // below.
        _w.Frames(6);

        Assert.Equal(new[] { "VIEW_PROFILE", "ok User signed in successfully!" }, outcome.Timeline());
    }

    [Fact]
    public void Sign_in_of_an_account_without_its_parent_document_still_gets_a_profile_to_add_children_to()
    {
        // SignedOutAccount would create the parent document, so the same steps are written out
        // here without it.
        _w.SignUp(withParentDocument: false);
        _w.AnyBackend.Auth.SignOut();
        _w.Frames();
        _w.Screens.Calls.Clear();

        var outcome = SignIn();

        Assert.Equal(new[] { "CREATE_PROFILE", "ok User signed in successfully!" }, outcome.Timeline());
        Assert.Empty(_w.Gateway.CurrentParentProfile!.Children);
    }

    /// <summary>
    /// The first four refusals have a text of their own. An unknown address gets only the bare
    /// "Login Failed", so the message does not name the reason.
    /// </summary>
    public static TheoryData<string, string, string> SignInRefusals => new()
    {
        { Email, "wrong-password", "Login Failed! Because Wrong Password" },
        { "parent@example", Password, "Login Failed! Because Email is invalid" },
        { "", Password, "Login Failed! Because Email is Missing" },
        { Email, "", "Login Failed! Because Password is Missing" },
        { "nobody@example.org", Password, "Login Failed" },
    };

    [Theory]
    [MemberData(nameof(SignInRefusals))]
    public void A_refused_sign_in_is_reported_by_its_code_and_changes_nothing(string email, string password, string expected)
    {
        SignedOutAccount();

        var outcome = SignIn(email, password);

        Assert.Equal(expected, outcome.Error);
        Assert.Null(_w.Gateway.CurrentUser);
        Assert.Null(_w.Gateway.CurrentParentProfile);
        Assert.Empty(_w.Screens.Calls);
        Assert.False(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
    }

    [Fact]
    public void Sign_in_failures_without_a_named_code_read_login_failed()
    {
        SignedOutAccount();

        _w.Backend.Hooks.CancelNext(OperationKind.SignIn);
        Assert.Equal("Login Failed", SignIn().Error);
        _w.Backend.Hooks.FaultNext(OperationKind.SignIn, "the database is offline");
        Assert.Equal("Login Failed", SignIn().Error);
        // This failure does carry an error code, but one without its own text, so it reads the
        // same as a cancellation or a plain fault.
        _w.Backend.Hooks.FaultNext(OperationKind.SignIn, new AuthException(AuthErrorCodes.Network, "Network error: the request timed out."));
        Assert.Equal("Login Failed", SignIn().Error);
        Assert.Null(_w.Gateway.CurrentUser);
    }

    [Fact]
    public void Five_wrong_passwords_throttle_the_account_so_even_the_right_one_is_refused()
    {
        SignedOutAccount();

        // All five attempts must still answer with the wrong-password text, so the throttle starts
        // only after the fifth. The sixth uses the right password and gets the bare text instead.
        for (int i = 0; i < 5; i++) Assert.Equal("Login Failed! Because Wrong Password", SignIn(password: "wrong-password").Error);

        Assert.Equal("Login Failed", SignIn().Error);
        Assert.Null(_w.Gateway.CurrentUser);
    }
}

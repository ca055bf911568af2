/*
 * Fills in and clicks the register, sign-in, reset and re-authentication screens and checks what
 * the parent would see and what reached the backend. Three records are compared: the toasts, the
 * host calls (button sounds, loading overlay, screen changes asked for by the screens) and the
 * world's log of screens opened by the gateway. A test shows a screen before setting its fields,
 * because each showing empties them, and queues any backend failure before the click that should
 * meet it. Frames are then advanced so that the callbacks can finish.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>Field checks, masking and each backend branch of the account screens, through the test double.</summary>
public sealed class AccountScreensChecksTests : IDisposable
{
    private readonly AccountScreensWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The line-feed case matters because a .NET pattern ending in $ also matches just before a
    /// final line feed. Blank text, a second @, an inner space and an empty part around the dot
    /// must be refused as well.
    /// </summary>
    [Theory]
    [InlineData("a@b.c", true)]
    [InlineData("parent@example.org", true)]
    [InlineData("parent@example", false)]
    [InlineData("par ent@example.org", false)]
    [InlineData("a@b@example.org", false)]
    [InlineData("parent@example.", false)]
    [InlineData("@example.org", false)]
    [InlineData("parent@.org", false)]
    [InlineData("a@b.c\n", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    public void The_email_rule_wants_the_whole_text_to_be_one_address(string email, bool valid)
        => Assert.Equal(valid, EmailRule.IsValidEmail(email));

    /// <summary>
    /// Rows one and four also contain later mistakes, which shows the order: with everything wrong
    /// the name is reported, and a mismatch is reported before the unaccepted terms. In row three
    /// both passwords are empty and therefore equal, so the emptiness needs a check of its own. A
    /// null refusal means that registration goes through.
    /// </summary>
    public static TheoryData<string, string, string, string, bool, string?> RegisterChecks => new()
    {
        { "", "x", "", "", false, "Name cannot be empty." },
        { "Dana", "parent@example", Password, Password, true, "Please enter a valid email address." },
        { "Dana", Email, "", "", true, "Password cannot be empty." },
        { "Dana", Email, Password, "Correct-horse", false, "Passwords do not match." },
        { "Dana", Email, Password, Password, false, "You must accept the terms and conditions." },
        { "Dana", Email, Password, Password, true, null },
    };

    [Theory]
    [MemberData(nameof(RegisterChecks))]
    public void Registration_checks_its_fields_in_order_and_a_refusal_reaches_neither_overlay_nor_backend(
        string name, string email, string password, string confirmation, bool terms, string? refusal)
    {
        _s.Show(GameScreens.REGISTER_SCREEN);
        var r = _s.Register;
        (r.nameInput!.text, r.emailInput!.text, r.passwordInput!.text, r.confirmPasswordInput!.text) = (name, email, password, confirmation);
        r.termsToggle!.isOn = terms;
        _s.Click(r, "RegisterButton");
        _s.W.Frames(4);

        if (refusal != null)
        {
            Assert.Equal(new[] { "red " + refusal }, _s.ShownToasts());
            // The button sound is the only host call; a loading entry would mean that the overlay
            // had opened before the fields were checked.
            Assert.Equal(new[] { "sound button" }, _s.Host.Calls);
            Assert.Null(_s.W.Gateway.CurrentUser);
        }
        else
        {
            Assert.Equal(new[] { "green Registration successful!" }, _s.ShownToasts());
            Assert.NotNull(_s.W.Gateway.CurrentUser);
        }
    }

    public static TheoryData<string, string, string> SignInChecks => new()
    {
        { "parent@example", Password, "Please enter a valid email address." },
        { "", "", "Please enter a valid email address." },
        { Email, "", "Password cannot be empty." },
    };

    [Theory]
    [MemberData(nameof(SignInChecks))]
    public void Sign_in_and_reset_refuse_bad_fields_before_any_backend_call(string email, string password, string refusal)
    {
        _s.Show(GameScreens.LOGIN_SCREEN);
        (_s.Login.emailInput!.text, _s.Login.passwordInput!.text) = (email, password);
        _s.Click(_s.Login, "SignInButton");
        // Checked before the reset screen is shown, so only the sign-in click is covered.
        Assert.Equal(new[] { "sound button" }, _s.Host.Calls);
        _s.Show(GameScreens.FORGOTPASSWORD_SCREEN);
        _s.Forgot.emailInput!.text = email;
        _s.Click(_s.Forgot, "ResetButton");

        // The reset screen has no password field. The row with a valid address and an empty
        // password is therefore refused by sign-in but succeeds here.
        var resetToast = EmailRule.IsValidEmail(email) ? "green Password reset email sent." : "red Please enter a valid email address.";
        Assert.Equal(new[] { "red " + refusal, resetToast }, _s.ShownToasts());
    }

    [Fact]
    public void A_password_field_draws_dots_and_a_ten_thousand_character_name_creates_nothing()
    {
        _s.Show(GameScreens.REGISTER_SCREEN);
        // The typed text has eight characters, so a row of eight marks must be drawn and the text
        // itself must appear nowhere.
        _s.TypeInto(_s.Register.passwordInput!, "hunter22");
        Assert.DoesNotContain(_s.DrawnTexts, line => line.Contains("hunter22", StringComparison.Ordinal));
        Assert.Contains(_s.DrawnTexts, line => line.Contains("********", StringComparison.Ordinal));
        // A mark the fonts lack would draw as a row of question marks.
        Assert.Contains((int)_s.Register.passwordInput!.asteriskChar, LetterTrail.Engine.Typography.FontLibrary.CodePoints);

        var r = _s.Register;
        _s.TypeInto(r.nameInput!, new string('n', 10_000));
        (r.emailInput!.text, r.passwordInput!.text, r.confirmPasswordInput!.text) = (Email, Password, Password);
        r.termsToggle!.isOn = true;
        _s.Click(r, "RegisterButton");
        _s.W.Frames(4);

        // The screen's own checks only want a name that is not empty. This one passes them and is
        // refused by the gateway, which is why the overlay opens and then ends in its fail state,
        // unlike a field refusal.
        Assert.Equal(new[] { "red Error:" + FirebaseManager.NameTooLong }, _s.ShownToasts());
        Assert.Equal(new[] { "sound button", "loading Loading 10", "loading fail Failed" }, _s.Host.Calls);
        Assert.Null(_s.W.Gateway.CurrentUser);
        Assert.Equal(AuthErrorCodes.UnknownEmail, AccountOps.SignInCode(_s.W, Email, Password));
    }

    public enum Screen { SignIn, Register, Reset }

    /// <summary>
    /// The toasts are compared whole, including the prefix: the register screen puts no space after
    /// "Error:", while sign-in and reset do. Sign-in also replaces the backend's message with its
    /// own text, whereas the other two pass it on.
    /// </summary>
    public static TheoryData<Screen, OperationKind, bool, string> Failures => new()
    {
        { Screen.SignIn, OperationKind.SignIn, true, "red Error: Login Failed" },
        { Screen.SignIn, OperationKind.SignIn, false, "red Error: Login Failed" },
        { Screen.Register, OperationKind.CreateUser, true, "red Error:Sign-up was canceled." },
        { Screen.Register, OperationKind.UpdateProfile, true, "red Error:Profile update was canceled." },
        { Screen.Register, OperationKind.SetDocument, true, "red Error:Creating parent in Firestore was canceled." },
        { Screen.Register, OperationKind.SetDocument, false, "red Error:the database is offline" },
        { Screen.Reset, OperationKind.SendPasswordReset, true, "red Error: Password reset was canceled." },
        { Screen.Reset, OperationKind.SendPasswordReset, false, "red Error: the database is offline" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_operation_ends_the_overlay_in_its_fail_state_with_one_red_toast_and_the_screen_stays(
        Screen screen, OperationKind kind, bool cancel, string toast)
    {
        // Sign-in needs an existing account so that only the queued failure can stop it.
        // Registration must not have one, since the address would then be refused as already in
        // use.
        if (screen == Screen.SignIn)
        {
            _s.W.SignUp();
            _s.W.AnyBackend.Auth.SignOut();
            _s.W.Frames();
        }
        if (cancel) _s.W.Backend.Hooks.CancelNext(kind);
        else _s.W.Backend.Hooks.FaultNext(kind, "the database is offline");
        // Counted after the setup, because signing up and out may already have logged screens.
        int screensBefore = _s.W.Screens.Calls.Count;

        switch (screen)
        {
            case Screen.SignIn:
                _s.Show(GameScreens.LOGIN_SCREEN);
                (_s.Login.emailInput!.text, _s.Login.passwordInput!.text) = (Email, Password);
                _s.Click(_s.Login, "SignInButton");
                break;
            case Screen.Register:
                _s.Show(GameScreens.REGISTER_SCREEN);
                var r = _s.Register;
                (r.nameInput!.text, r.emailInput!.text, r.passwordInput!.text, r.confirmPasswordInput!.text) = ("Dana", Email, Password, Password);
                r.termsToggle!.isOn = true;
                _s.Click(r, "RegisterButton");
                break;
            default:
                _s.Show(GameScreens.FORGOTPASSWORD_SCREEN);
                _s.Forgot.emailInput!.text = Email;
                _s.Click(_s.Forgot, "ResetButton");
                break;
        }
        _s.W.Frames(4);

        Assert.Equal(new[] { toast }, _s.ShownToasts());
        Assert.Equal(new[] { "sound button", "loading Loading 10", "loading fail Failed" }, _s.Host.Calls);
        Assert.Equal(screensBefore, _s.W.Screens.Calls.Count);
        // Holds even when registration fails at its last step: the key is stored only once the
        // whole operation has succeeded.
        Assert.False(StoredSettings.HasKey(FirebaseManager.FirstLaunchKey));
    }

    [Fact]
    public void Sign_in_success_hides_the_overlay_with_success_and_the_gateway_has_opened_the_next_screen()
    {
        _s.W.SignUp();
        _s.W.AnyBackend.Auth.SignOut();
        _s.W.Frames();
        _s.Show(GameScreens.LOGIN_SCREEN);
        (_s.Login.emailInput!.text, _s.Login.passwordInput!.text) = (Email, Password);
        _s.Click(_s.Login, "SignInButton");
        _s.W.Frames(4);

        Assert.Equal(new[] { "green Sign-in successful!" }, _s.ShownToasts());
        Assert.Equal(new[] { "sound button", "loading Loading 10", "loading success Success" }, _s.Host.Calls);
        // The account has no children, so the gateway opens the screen for creating the first one.
        // That change is in the world's log and not among the host calls, so the login screen did
        // not ask for it.
        Assert.Equal("CREATE_PROFILE", _s.W.Screens.Last);
    }

    [Fact]
    public void Re_authentication_refusals_and_a_failed_deletion_keep_the_popup_open_with_red_toasts_only()
    {
        string uid = _s.W.SignUp();
        _s.W.AddChild(uid, "Noa");
        _s.ShowPopup(GameScreens.REAUTH_ACCOUNT_POPUP);

        // Three clicks give four toasts. The empty field and the wrong password give one each; the
        // right password gives a green one and then, because the deletion that follows at once
        // fails, a red one.
        _s.Click(_s.Reauth, "ValidateButton");
        _s.Reauth.passwordInput!.text = "wrong-password";
        _s.Click(_s.Reauth, "ValidateButton");
        _s.Reauth.passwordInput!.text = Password;
        // The failure is queued for deleting the user, so re-authentication itself still passes.
        _s.W.Backend.Hooks.FaultNext(OperationKind.DeleteUser, "the database is offline");
        _s.Click(_s.Reauth, "ValidateButton");
        _s.W.Frames(4);

        Assert.Equal(new[]
        {
            "red Password cannot be empty.",
            "red Re-authentication failed. Please check your password.",
            "green Re-authentication successful!",
            "red Error deleting user account.",
        }, _s.ShownToasts());
        // Unlike the sign-in, register and reset screens, this popup never shows the loading
        // overlay.
        Assert.DoesNotContain(_s.Host.Calls, c => c.StartsWith("loading", StringComparison.Ordinal));
        Assert.True(_s.Reauth.gameObject.activeInHierarchy);
        Assert.Equal(uid, _s.W.Gateway.CurrentUser?.UserId);
    }

    [Fact]
    public void Each_showing_empties_the_fields_and_switches_the_terms_off()
    {
        _s.Show(GameScreens.REGISTER_SCREEN);
        var r = _s.Register;
        (r.nameInput!.text, r.emailInput!.text, r.passwordInput!.text, r.confirmPasswordInput!.text) = ("Dana", Email, Password, Password);
        r.termsToggle!.isOn = true;
        // Leaving and coming back is what triggers the reset, so the test goes from register to
        // login and back to register, using the screens' own buttons.
        _s.Click(r, "BackButton");
        Assert.Equal(new[] { "sound button", "change to LOGIN_SCREEN" }, _s.Host.Calls);
        _s.Login.emailInput!.text = Email;
        _s.Click(_s.Login, "RegisterButton");

        Assert.Equal(("", "", "", "", false), (r.nameInput.text, r.emailInput.text, r.passwordInput.text, r.confirmPasswordInput.text, r.termsToggle.isOn));
        // The login address typed before the detour must be gone as well, so both screens are
        // shown to clear themselves.
        _s.Click(r, "BackButton");
        Assert.Equal("", _s.Login.emailInput.text);
        _s.Click(_s.Login, "ForgotPasswordButton");
        Assert.True(_s.Forgot.gameObject.activeInHierarchy);
    }
}

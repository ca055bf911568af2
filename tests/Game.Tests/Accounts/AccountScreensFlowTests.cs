/*
 * Walks one parent through registration, two refused sign-ins, a good one, a password reset and
 * finally the deletion of the account. Unlike the tests that set fields directly, it types, tabs
 * and clicks, so focus order and the Enter key are covered too. The steps build on each other: the
 * account made first is used until the end, and the toasts add up over the whole run. AwaitToasts
 * therefore takes the running total, and the full list is compared once at the end.
 */
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>A parent's whole road through the account screens, typed and clicked, against the embedded backend.</summary>
public sealed class AccountScreensFlowTests : IDisposable
{
    private readonly AccountScreensWorld _s = new(embedded: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Expects both fields to be empty and the login screen to be showing. Tab must move the focus
    /// to the password field, since the password is typed into whatever has it.
    /// </summary>
    private void SignIn(string email, string password)
    {
        _s.TypeInto(_s.Login.emailInput!, email);
        _s.Key(KeyCode.Tab);
        Assert.True(_s.Login.passwordInput!.isFocused);
        _s.Type(password);
        _s.Click(_s.Login, "SignInButton");
    }

    [Fact]
    public void Register_sign_in_reset_then_re_authenticate_and_delete_the_family()
    {
        const string name = "דנה Hélène";
        _s.Show(GameScreens.REGISTER_SCREEN);
        _s.TypeInto(_s.Register.nameInput!, name);
        _s.Key(KeyCode.Tab);
        _s.Type(Email);
        _s.Key(KeyCode.Tab);
        _s.Type(Password);
        _s.Key(KeyCode.Tab);
        _s.Type(Password);
        _s.Click(_s.Register.termsToggle!);
        Assert.True(_s.Register.termsToggle!.isOn);
        // Enter in the last field sends the form.
        _s.Key(KeyCode.Return);
        _s.AwaitToasts(1);

        Assert.Equal(new[] { "green Registration successful!" }, _s.ShownToasts());
        // The first host call is left out of the comparison. After success the register screen
        // itself asks for the login screen, while the new account is already signed in.
        Assert.Equal(new[] { "loading Loading 10", "loading success Success", "sound button", "change to LOGIN_SCREEN" }, _s.Host.Calls.Skip(1));
        Assert.Equal(("", ""), (_s.Login.emailInput!.text, _s.Login.passwordInput!.text));
        string uid = _s.W.Gateway.CurrentUser!.UserId;
        Assert.Equal(name, _s.W.Read(_s.W.ParentDoc(uid)).GetValue<string>("name"));
        // With a child in place, the later sign-in must open the child list instead of the
        // create-profile screen.
        string tom = _s.W.AddChild(uid, "Tom");

        SignIn(Email, "wrong-password");
        Assert.DoesNotContain(_s.DrawnTexts, line => line.Contains("wrong-password", StringComparison.Ordinal));
        _s.AwaitToasts(2);
        // Emptied by hand because the login screen is not shown anew after a refusal, and only a
        // new showing clears its fields.
        _s.Login.emailInput!.text = "";
        _s.Login.passwordInput!.text = "";
        SignIn("nobody@example.org", Password);
        _s.AwaitToasts(3);
        _s.Login.emailInput!.text = "";
        _s.Login.passwordInput!.text = "";
        int screensBefore = _s.W.Screens.Calls.Count;
        SignIn(Email, Password);
        _s.AwaitToasts(4);
        Assert.Equal(new[] { "VIEW_PROFILE" }, _s.W.Screens.Calls.Skip(screensBefore));

        _s.Show(GameScreens.FORGOTPASSWORD_SCREEN);
        _s.TypeInto(_s.Forgot.emailInput!, Email);
        _s.Key(KeyCode.Return);
        _s.AwaitToasts(5);
        Assert.Single(Directory.GetFiles(Path.Combine(_s.W.Folder, "backend", "outbox"), "*.eml"));

        _s.W.WriteLocalFile(tom, Record(200));
        _s.ShowPopup(GameScreens.REAUTH_ACCOUNT_POPUP);
        _s.TypeInto(_s.Reauth.passwordInput!, Password);
        _s.Click(_s.Reauth, "ValidateButton");
        // The total jumps from five to seven because one click brings two toasts, for the
        // confirmation and for the deletion.
        _s.AwaitToasts(7);

        Assert.Equal(new[]
        {
            "green Registration successful!",
            "red Error: Login Failed! Because Wrong Password",
            "red Error: Login Failed",
            "green Sign-in successful!",
            "green Password reset email sent.",
            "green Re-authentication successful!",
            "green Account deleted successfully.",
        }, _s.ShownToasts());
        Assert.Contains("reset to LOGIN_SCREEN", _s.W.Screens.Calls);
        Assert.EndsWith("LOGIN_SCREEN", _s.W.Screens.Last);
        Assert.Null(_s.W.Gateway.CurrentUser);
        Assert.Null(_s.W.Gateway.CurrentParentProfile);
        Assert.Equal(0L, AccountOps.CountRows(_s.W, "SELECT COUNT(*) FROM documents WHERE coll LIKE 'parents%';"));
        Assert.Equal(0L, AccountOps.CountRows(_s.W, "SELECT COUNT(*) FROM users;"));
        // Deletion clears the backend but leaves the child's progress file on the device.
        Assert.True(File.Exists(Path.Combine(_s.W.Folder, tom + ProgressManager.FileSuffix)));
        // The password was typed on three screens during this run, and no log entry may contain
        // it.
        Assert.DoesNotContain(_s.W.Logs.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
    }
}

/*
 * Drives the loaded "Main" scene as a parent would, with taps and key presses, and checks both
 * what is on screen and what the embedded backend stored. A test builds a FamilyWorld, seeds
 * accounts or leaves it empty, starts the scene at the expected first screen and then walks from
 * screen to screen. The toast list grows over a whole test, so AwaitToasts(n) takes the running
 * total and not the number of new toasts. Seeding has to come before Start, because the first
 * screen is chosen from the stored state. The finally blocks remove the world even when an
 * assertion fails.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.Tests.Accounts.FamilyWorld;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>A parent's road through the account screens of the real "Main" scene, typed and tapped, on the embedded backend.</summary>
public sealed class MainSceneAccountTests
{
    /// <summary>
    /// Makes one attempt on the login screen and returns without waiting for an outcome; the caller
    /// waits for a toast or a screen. Both fields are emptied first, so text left by an earlier
    /// attempt cannot mix with the new input. The password is typed into whatever Tab focused,
    /// which is why the focus is asserted before typing.
    /// </summary>
    private static void SignIn(FamilyWorld w, string email, string password)
    {
        var login = w.Screen(LOGIN_SCREEN).GetComponent<SignInUI>()!;
        login.emailInput!.text = "";
        login.passwordInput!.text = "";
        w.TypeInto(login.emailInput, email);
        w.Key(KeyCode.Tab);
        Assert.True(login.passwordInput.isFocused);
        w.Type(password);
        w.Tap(LOGIN_SCREEN, "SignInButton");
    }

    [Fact]
    public void First_run_consent_language_registration_then_sign_in_refusals_reset_and_sign_in_to_the_first_child()
    {
        var w = new FamilyWorld(consentGiven: false);
        try
        {
            w.Start(LANGUAGE_SELECTION);
            // The consent lies over the language choice until it is accepted.
            var consent = DataPrivacy.Instance!.dataprivacyref!;
            // This is a plain Tap, since no screen change may follow. The same button does lead on
            // to registration further down, once the consent has been accepted.
            w.Tap(LANGUAGE_SELECTION, "ContinueButton");
            Assert.True(w.Shown(LANGUAGE_SELECTION));
            w.Tap(consent.btn_GetStarted!);
            Assert.True(DataPrivacy.IsDataPrivacyAccepted);
            Assert.False(consent.btn_GetStarted!.gameObject.activeInHierarchy);
            w.TapAndWait(LANGUAGE_SELECTION, "ContinueButton", REGISTER_SCREEN);

            var register = w.Screen(REGISTER_SCREEN).GetComponent<RegisterUI>()!;
            // Hebrew and accented Latin letters in one name show that text outside ASCII survives
            // typing, saving and reading back.
            const string name = "דנה Hélène";
            w.TypeInto(register.nameInput!, name);
            w.Key(KeyCode.Tab);
            w.Type(Email);
            w.Key(KeyCode.Tab);
            w.Type(Password);
            w.Key(KeyCode.Tab);
            w.Type(Password);
            w.Tap(register.termsToggle!);
            Assert.True(register.termsToggle!.isOn);
            w.Key(KeyCode.Return);
            w.AwaitScreen(LOGIN_SCREEN);
            // The new user is still set on the gateway although the login screen is showing, and
            // the id is needed to find the parent's document.
            string uid = w.Gateway.CurrentUser!.UserId;
            Assert.Equal(name, w.Read(w.ParentDoc(uid)).GetValue<string>("name"));

            SignIn(w, Email, "wrong-password");
            // Two in total: the registration toast and this refusal. Waiting here keeps the next
            // attempt from overlapping this one.
            w.AwaitToasts(2);
            SignIn(w, "nobody@example.org", Password);
            w.AwaitToasts(3);

            w.TapAndWait(LOGIN_SCREEN, "ForgotPasswordButton", FORGOTPASSWORD_SCREEN);
            w.TypeInto(w.Screen(FORGOTPASSWORD_SCREEN).GetComponent<ForgotPasswordUI>()!.emailInput!, Email);
            w.Key(KeyCode.Return);
            w.AwaitToasts(4);
            // A reset request leaves its mail as an .eml file in the backend's outbox folder, and
            // exactly one must be there after one request.
            Assert.Single(Directory.GetFiles(Path.Combine(w.Folder, "backend", "outbox"), "*.eml"));
            w.TapAndWait(FORGOTPASSWORD_SCREEN, "BackButton", LOGIN_SCREEN);

            SignIn(w, Email, Password);
            // A parent without children lands on the creation screen, which has no way back.
            w.AwaitScreen(CREATE_PROFILE);
            Assert.False(w.Find(CREATE_PROFILE, "BackButton").gameObject.activeSelf);
            // A wrong password is named as the reason, while an unknown address gets the bare
            // failure text. The order matches the steps above: register, two refusals, reset, sign
            // in.
            Assert.Equal(new[]
            {
                "green Registration successful!",
                "red Error: Login Failed! Because Wrong Password",
                "red Error: Login Failed",
                "green Password reset email sent.",
                "green Sign-in successful!",
            }, w.AwaitToasts(5));
            // Checked last, so that the log entries of registration, both refusals, the reset and
            // the final sign-in are all covered.
            Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
        }
        finally { w.DisposeAndDelete(); }
    }

    [Fact]
    public void Settings_show_the_parent_and_sign_out_leaves_nothing_of_them_on_screen()
    {
        var w = new FamilyWorld();
        try
        {
            string uid = w.SeedParent("Dana");
            // With a remembered child that exists, the scene opens on MAIN_SCREEN, from which the
            // settings are opened.
            w.Remember(w.SeedChild(uid, "Noa", picture: 2));
            w.Start(MAIN_SCREEN);

            w.OpenSettings();
            Assert.Equal("Name: Dana \n Email: " + Email, w.Ui.txtParentNameEmail!.text);
            Assert.True(w.Ui.ParentlogoutDeletePanel!.activeInHierarchy);

            w.Tap(SETTING_SCREEN, "LogoutButton");
            w.Host.Frames(3);
            Assert.True(w.Shown(LOGIN_SCREEN));
            Assert.False(w.Shown(SETTING_SCREEN));
            // The history holds the login screen alone, so no step back can lead to the settings
            // of the parent who left.
            Assert.Equal(new[] { LOGIN_SCREEN }, w.Ui.lastScreen);
            Assert.Null(w.Gateway.CurrentUser);
            Assert.Null(w.Profiles.selectedChildProfile);
            Assert.Equal("", w.Ui.txtParentNameEmail.text);
            // Uses activeSelf because activeInHierarchy would be false merely from the settings
            // screen being hidden. The panel itself has to be switched off.
            Assert.False(w.Ui.ParentlogoutDeletePanel.activeSelf);
            Assert.Equal(ProfileManager.NoProfileText, w.Ui.selectedProfileText!.text);
        }
        finally { w.DisposeAndDelete(); }
    }

    [Fact]
    public void Delete_account_behind_gate_and_password_removes_the_family_and_keeps_the_progress_files()
    {
        var w = new FamilyWorld();
        try
        {
            var (uid, noa, tom) = w.StartNoaAndTom();
            // Noa's file must exist before the deletion, or the check at the end that it was kept
            // would prove nothing.
            Assert.True(w.RunUntil(() => File.Exists(w.LocalFile(noa))));

            w.OpenSettings();
            w.Tap(SETTING_SCREEN, "DeleteAccountButton");
            // The popup is checked after 0.6 seconds of run time, not in the frame of the tap.
            w.Host.RunSeconds(0.6f);
            Assert.True(w.Shown(REAUTH_ACCOUNT_POPUP));
            var reauth = w.Screen(REAUTH_ACCOUNT_POPUP).GetComponent<ReAuthParentAccount>()!;
            w.TypeInto(reauth.passwordInput!, "not-my-password");
            w.Tap(REAUTH_ACCOUNT_POPUP, "ValidateButton");
            Assert.Equal(new[] { "red Re-authentication failed. Please check your password." }, w.AwaitToasts(1));
            // The refused password must leave the account in place: its user row is still stored.
            Assert.Equal(1L, w.CountRows("SELECT COUNT(*) FROM users;"));

            // The field still holds the refused password. Type names no field, so the next line
            // relies on ClearField leaving the focus here.
            w.ClearField(reauth.passwordInput!);
            w.Type(Password);
            w.Tap(REAUTH_ACCOUNT_POPUP, "ValidateButton");
            Assert.Equal(new[]
            {
                "red Re-authentication failed. Please check your password.",
                "green Re-authentication successful!",
                "green Account deleted successfully.",
            }, w.AwaitToasts(3));

            Assert.True(w.Shown(LOGIN_SCREEN));
            Assert.False(w.Shown(REAUTH_ACCOUNT_POPUP));
            Assert.False(w.Shown(SETTING_SCREEN));
            Assert.Null(w.Gateway.CurrentUser);
            Assert.Equal(0L, w.CountRows("SELECT COUNT(*) FROM users;"));
            // The pattern matches any collection value that begins with "parents", so documents in
            // collections named below it are counted as well.
            Assert.Equal(0L, w.CountRows("SELECT COUNT(*) FROM documents WHERE coll LIKE 'parents%';"));
            Assert.True(File.Exists(w.LocalFile(noa)));
            Assert.False(File.Exists(w.LocalFile(tom))); // never selected on this device, so it never had a file
        }
        finally { w.DisposeAndDelete(); }
    }
}

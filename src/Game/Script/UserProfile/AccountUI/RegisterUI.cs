/*
 * Collects the registration form, has Refusal check it and passes it to the gateway's SignUp under
 * a loading overlay. Success leads to the sign-in screen, while an error leaves the form as typed
 * for another try. Enabling the screen clears the fields and the terms toggle, so each visit
 * starts empty.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.AccountScreenTexts;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>The registration screen: the parent's name, e-mail, password twice and the terms.</summary>
public sealed class RegisterUI : Behaviour
{
    public InputField? nameInput;
    public InputField? emailInput;
    public InputField? passwordInput;
    public InputField? confirmPasswordInput;
    public Toggle? termsToggle;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void OnEnable()
    {
        foreach (var field in new[] { nameInput, emailInput, passwordInput, confirmPasswordInput })
        {
            if (field != null) field.text = "";
        }
        // Acceptance does not carry over from an earlier visit; the terms must be ticked again.
        if (termsToggle != null) termsToggle.isOn = false;
    }

    public void OnRegisterClicked()
    {
        Host.PlayButtonSound();
        string name = nameInput?.text ?? "";
        string email = emailInput?.text ?? "";
        string password = passwordInput?.text ?? "";
        string confirmation = confirmPasswordInput?.text ?? "";
        // A missing toggle compares null with true, which is false, and so counts as terms not
        // accepted.
        string? refusal = Refusal(name, email, password, confirmation, termsToggle?.isOn == true);
        if (refusal != null)
        {
            Toast.Error(refusal);
            return;
        }
        var gateway = AccountGateway.Live();
        if (gateway == null) return;
        Host.ShowLoading(Loading, LoadingTimeoutSeconds);
        gateway.SignUp(email, password, name, _ =>
        {
            Host.HideLoading(true, Success);
            Toast.Success(RegistrationDone);
            // Reuses the button's handler, so the button sound plays here as well.
            Btn_GotoLogin();
        }, error =>
        {
            Host.HideLoading(false, Failed);
            Toast.Error(RegisterErrorPrefix + error);
        });
    }

    /// <summary>The toast of the first failing check, in the screen's order, or none.</summary>
    public static string? Refusal(string name, string email, string password, string confirmation, bool termsAccepted)
    {
        // Only the first failure is reported: an entirely empty form gives EmptyName, and the
        // address is mentioned once a name is there. Names and passwords are not trimmed, so a
        // single blank counts as filled in.
        if (name.Length == 0) return EmptyName;
        if (email.Length == 0 || !EmailRule.IsValidEmail(email)) return InvalidEmail;
        if (password.Length == 0) return EmptyPassword;
        // Ordinal comparison is exact: "Abc" and "abc" differ.
        if (!string.Equals(password, confirmation, StringComparison.Ordinal)) return PasswordsDiffer;
        if (!termsAccepted) return TermsNotAccepted;
        return null;
    }

    public void Btn_GotoLogin()
    {
        Host.PlayButtonSound();
        Host.ChangeScreen(GameScreens.LOGIN_SCREEN);
    }
}

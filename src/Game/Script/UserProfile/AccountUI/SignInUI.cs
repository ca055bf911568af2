/*
 * Checks the address and password locally, then signs in through the gateway under a loading
 * overlay. The first failing check shows its toast and ends the attempt before the gateway is
 * asked for. The success callback only closes the overlay and confirms, because the gateway
 * chooses the next screen. Two further buttons lead to registration and password reset.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.AccountScreenTexts;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>The sign-in screen: e-mail and password, with ways to registration and to the password reset.</summary>
public sealed class SignInUI : Behaviour
{
    public InputField? emailInput;
    public InputField? passwordInput;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void OnEnable()
    {
        // Emptied at each enabling, so a password typed earlier is not there when the screen
        // returns.
        if (emailInput != null) emailInput.text = "";
        if (passwordInput != null) passwordInput.text = "";
    }

    public void OnSignInClicked()
    {
        Host.PlayButtonSound();
        string email = emailInput?.text ?? "";
        string password = passwordInput?.text ?? "";
        if (email.Length == 0 || !EmailRule.IsValidEmail(email))
        {
            Toast.Error(InvalidEmail);
            return;
        }
        if (password.Length == 0)
        {
            Toast.Error(EmptyPassword);
            return;
        }
        // Live logs the error itself, so a null just ends the attempt, before any overlay is
        // shown.
        var gateway = AccountGateway.Live();
        if (gateway == null) return;
        Host.ShowLoading(Loading, LoadingTimeoutSeconds);
        // The gateway has opened the child list or the first-child screen by the time it reports success.
        gateway.SignIn(email, password, _ =>
        {
            Host.HideLoading(true, Success);
            Toast.Success(SignInDone);
        }, error =>
        {
            // The fields keep their text after an error, so the parent can correct it and try
            // again.
            Host.HideLoading(false, Failed);
            Toast.Error(ErrorPrefix + error);
        });
    }

    public void Btn_GotoRegister()
    {
        Host.PlayButtonSound();
        Host.ChangeScreen(GameScreens.REGISTER_SCREEN);
    }

    public void Btn_GotoForgotPassword()
    {
        Host.PlayButtonSound();
        Host.ChangeScreen(GameScreens.FORGOTPASSWORD_SCREEN);
    }
}

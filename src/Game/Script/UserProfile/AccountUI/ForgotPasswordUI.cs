/*
 * Checks the typed address, then asks the gateway to send the reset mail while a loading overlay
 * is up. Both callbacks close the overlay and show a toast, and neither changes the screen. The
 * field is emptied whenever the screen is enabled.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.AccountScreenTexts;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>The password-reset screen: the address to mail the reset link to.</summary>
public sealed class ForgotPasswordUI : Behaviour
{
    public InputField? emailInput;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void OnEnable()
    {
        if (emailInput != null) emailInput.text = "";
    }

    public void OnResetPasswordClicked()
    {
        Host.PlayButtonSound();
        string email = emailInput?.text ?? "";
        if (email.Length == 0 || !EmailRule.IsValidEmail(email))
        {
            Toast.Error(InvalidEmail);
            return;
        }
        // Fetched before the overlay opens, so a missing gateway leaves no overlay behind.
        var gateway = AccountGateway.Live();
        if (gateway == null) return;
        Host.ShowLoading(Loading, LoadingTimeoutSeconds);
        gateway.ResetPassword(email, sent =>
        {
            Host.HideLoading(true, Success);
            Toast.Success(sent);
        }, error =>
        {
            Host.HideLoading(false, Failed);
            Toast.Error(ErrorPrefix + error);
        });
    }

    public void Btn_GotoLogin()
    {
        Host.PlayButtonSound();
        Host.ChangeScreen(GameScreens.LOGIN_SCREEN);
    }
}

using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.AccountScreenTexts;

namespace LetterTrail.Game;

/// <summary>The popup that asks for the parent's password again and then deletes the account.</summary>
public sealed class ReAuthParentAccount : Behaviour
{
    public InputField? passwordInput;

    private static IProfileScreenHost Host => ProfileScreenHost.Current;

    protected override void OnEnable()
    {
        if (passwordInput != null) passwordInput.text = "";
    }

    public void OnValidateButtonClicked()
    {
        Host.PlayButtonSound();
        string password = passwordInput?.text ?? "";
        if (password.Length == 0)
        {
            Toast.Error(EmptyPassword);
            return;
        }
        var gateway = AccountGateway.Live();
        if (gateway == null) return;
        gateway.ReauthenticateUser(password, () =>
        {
            Toast.Success(ReauthDone);
            // A completed deletion signs out, which hides every screen and this popup with them.
            gateway.DeleteAccount(Toast.Success, Toast.Error);
        }, Toast.Error);
    }

}

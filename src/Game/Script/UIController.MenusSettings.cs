/*
 * Handles the taps, sliders and language toggles of the settings, contact and language choice
 * screens. Buttons either move on through ChangeScreen and ShowPopup or hand an address to the
 * platform. Sliders and toggles store their value first and then apply it, under the same keys
 * that InitializeSettings reads when the scene starts. Both toggle groups meet in
 * ApplyFirstActiveToggle, which passes a name on to SetLanguage. UpdateUIForLoginStatus copies the
 * gateway's sign-in state to the account panel when called.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The settings, game settings and contact screens, and the first-run language choice.</summary>
public partial class UIController
{
    public Text? txtParentNameEmail;
    public GameObject? ParentlogoutDeletePanel;

    /// <summary>
    /// The false keeps the object of the last history entry active beneath the new screen; with the
    /// default it would be hidden.
    /// </summary>
    public void Btn_setting_ViewProfile() { Click(); ChangeScreen(GameScreens.VIEW_PROFILE, false); }
    public void Btn_setting_gameSetting() { Click(); ChangeScreen(GameScreens.GAMESSETTING_SCREEN, false); }
    public void Btn_setting_ContactUS() { Click(); ChangeScreen(GameScreens.CONTACTUS_SCREEN, false); }

    public void Btn_setting_Share()
    {
        Click();
        ShareComposer.Current.Share(Constants.ShareText, Constants.ShareUrl,
            result => Log.Info("Social Share Composer was closed. Result code: " + result));
    }

    public void Btn_setting_Rate() { Click(); Application.OpenURL(Constants.RateUrl); }
    public void Btn_setting_PrivacyPolicy() { Click(); PolicyPages.OpenAddress(Constants.PrivacyPolicyUrl); }

    public void Btn_Logout()
    {
        Click();
        // Without a set-up gateway there is nobody to sign out.
        if (FirebaseManager.Instance.Alive() && FirebaseManager.Instance!.Auth != null) FirebaseManager.Instance.Logout();
        else Log.Warning("Sign-out skipped: the backend is not set up");
    }

    /// <summary>
    /// Deletes nothing itself: the popup asks for the password, and ReAuthParentAccount starts the
    /// deletion after the gateway has accepted it.
    /// </summary>
    public void Btn_DeleteAccount() { Click(); ShowPopup(GameScreens.REAUTH_ACCOUNT_POPUP); }

    public void Btn_Contact_Email() { Click(); Application.OpenURL("mailto:" + Constants.ContactEmail); }
    public void Btn_Contact_Youtube() { Click(); Application.OpenURL(Constants.YoutubeUrl); }
    public void Btn_Contact_Whatsapp() { Click(); Application.OpenURL(Constants.WhatsappUrl); }
    public void Btn_Contact_Facebook() { Click(); Application.OpenURL(Constants.FacebookUrl); }
    public void Btn_Contact_Website() { Click(); Application.OpenURL(Constants.WebsiteUrl); }

    public void OnMusicSliderChanged(float value)
    {
        // Stored even when no sound controller is alive, so InitializeSettings can apply the value
        // at the next scene start.
        StoredSettings.SetFloat(MusicVolumeKey, value);
        if (SoundController.Instance.Alive() && SoundController.Instance!.asBg != null) SoundController.Instance.asBg.volume = value;
    }

    public void OnSoundSliderChanged(float value)
    {
        StoredSettings.SetFloat(SoundVolumeKey, value);
        if (SoundController.Instance.Alive()) SoundController.Instance!.SetSfxVolume(value);
    }

    public void OnLanguageToggleChanged(bool isOn) => ApplyFirstActiveToggle(isOn, languageToggleGroup);

    public void OnLanguageToggleChangedPopup(bool isOn) => ApplyFirstActiveToggle(isOn, languageToggleGrouppopup);

    private void ApplyFirstActiveToggle(bool isOn, ToggleGroup? group)
    {
        // A toggle that goes off reports false and is ignored, so a switch from English to French
        // applies French only.
        if (!isOn || group == null) return;
        var active = group.GetFirstActiveToggle();
        // The name of the toggle's game object is the language name, so renaming that object in
        // the scene changes what is stored and looked up.
        if (active != null) SetLanguage(active.gameObject.Name);
    }

    public void Btn_ContinueLanguageSelectionPopup()
    {
        Click();
        // The choice was already applied when the toggle changed; this only moves on.
        ChangeScreen(GameScreens.REGISTER_SCREEN);
    }

    /// <summary>Applies a language by name to the texts, fonts and sounds, and stores it.</summary>
    public void SetLanguage(string selectedLanguage)
    {
        Log.Info("Language set to: " + selectedLanguage);
        StoredSettings.SetString(LanguageKey, selectedLanguage);
        Localization.Current.SetLanguage(selectedLanguage);
        // TryParse also accepts numbers: "1" parses as French, but French.ToString() is "French",
        // not "1", so CurrentLanguage keeps its value. Only the exact names English, French and
        // Hebrew pass.
        if (Enum.TryParse(selectedLanguage, ignoreCase: false, out Language language) && Enum.IsDefined(language)
            && language.ToString() == selectedLanguage)
            CurrentLanguage = language;
    }

    /// <summary>Shows the signed-in parent's name and e-mail with the sign-out and delete buttons, or nothing.</summary>
    public void UpdateUIForLoginStatus()
    {
        var gateway = FirebaseManager.Instance;
        if (!gateway.Alive()) return;
        var parent = gateway!.CurrentParentProfile;
        // Both the user and the loaded profile are needed; a user whose profile is still null gets
        // the signed-out panel.
        if (gateway.CurrentUser != null && parent != null)
        {
            if (txtParentNameEmail != null) txtParentNameEmail.text = "Name: " + parent.Name + " \n Email: " + parent.Email;
            ParentlogoutDeletePanel?.SetActive(true);
            return;
        }
        // A signed-out panel must not keep showing the previous parent's name and address.
        if (txtParentNameEmail != null) txtParentNameEmail.text = "";
        ParentlogoutDeletePanel?.SetActive(false);
    }
}

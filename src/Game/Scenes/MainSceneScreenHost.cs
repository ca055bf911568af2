using LetterTrail.Engine;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes;

/// <summary>What the profile and account screens ask of the main scene, answered by its live controller and the overlays.</summary>
public sealed class MainSceneScreenHost : IProfileScreenHost
{
    public static readonly MainSceneScreenHost Instance = new();

    // After a mini-game the controller of the earlier main scene is gone; only the live one answers.
    private static UIController? Ui => UIController.Instance.Alive() ? UIController.Instance : null;
    private static SoundController? Sound => SoundController.Instance.Alive() ? SoundController.Instance : null;

    public bool IsShown(GameScreens screen) => Ui?.isActiveandEnabled(screen) ?? false;
    public void ChangeScreen(GameScreens screen, bool isRemoveFromLastScreen = false) => Ui?.ChangeScreen(screen, true, isRemoveFromLastScreen);
    public void ShowPopup(GameScreens popup) => Ui?.ShowPopup(popup);
    public void DisableLastPopup() => Ui?.DisableLastPopup();
    public void GotoPreviousScreen() => Ui?.GotoPreviousScreen();
    public void DisableLastScreen() => Ui?.DisableLastScreen();
    public void PlayButtonSound() => Sound?.PlayButtonSound();
    public void PlaySelectProfile() => Sound?.PlaySelectProfile();
    public void ShowLoading(string text, float timeoutSeconds) => QX_HUD.Instance?.ShowLoading(text, timeoutSeconds);
    public void HideLoading(bool success, string text) => QX_HUD.Instance?.HideLoading(success ? QX_HUD.HudHideState.SUCCESS : QX_HUD.HudHideState.FAIL, text);
}

using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>
/// What the profile screens ask of the main scene: its navigation, the click and selection sounds, and the
/// loading overlay. The main scene provides it; screen tests put a recorder in its place.
/// </summary>
public interface IProfileScreenHost
{
    /// <summary>True while that screen or popup is shown.</summary>
    bool IsShown(GameScreens screen);

    void ChangeScreen(GameScreens screen, bool isRemoveFromLastScreen = false);

    /// <summary>Shows a popup over the current screen, which stays visible.</summary>
    void ShowPopup(GameScreens popup);

    void DisableLastPopup();

    /// <summary>Back to the screen before this one in the history.</summary>
    void GotoPreviousScreen();

    /// <summary>Closes the last screen at once, back to the one below.</summary>
    void DisableLastScreen();

    void PlayButtonSound();

    void PlaySelectProfile();

    void ShowLoading(string text, float timeoutSeconds);

    void HideLoading(bool success, string text);
}

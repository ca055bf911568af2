/*
 * Implements the host without a scene behind it: IsShown answers false, so callers take their "not
 * shown" branch, and navigation and popup requests end in a warning through Missing.
 */
using LetterTrail.Engine;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game;

/// <summary>Stands in while no main scene has set a host: nothing is shown, and each request is logged.</summary>
internal sealed class MissingProfileScreenHost : IProfileScreenHost
{
    public static readonly MissingProfileScreenHost Instance = new();

    public bool IsShown(GameScreens screen) => false;
    public void ChangeScreen(GameScreens screen, bool isRemoveFromLastScreen = false) => Missing("change to " + screen);
    public void ShowPopup(GameScreens popup) => Missing("show " + popup);
    public void DisableLastPopup() => Missing("close the last popup");
    public void GotoPreviousScreen() => Missing("go back");
    public void DisableLastScreen() => Missing("close the last screen");
    /// <summary>
    /// Sounds and the loading overlay do nothing and, unlike navigation, leave no log line.
    /// </summary>
    public void PlayButtonSound() { }
    public void PlaySelectProfile() { }
    public void ShowLoading(string text, float timeoutSeconds) { }
    public void HideLoading(bool success, string text) { }

    /// <summary>
    /// The argument completes the sentence, as in "No main scene to go back".
    /// </summary>
    private static void Missing(string what) => Log.Warning("No main scene to {0}", what);
}

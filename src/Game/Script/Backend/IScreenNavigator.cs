using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>What the accounts code needs of the main scene's screens; the main scene's controller provides it.</summary>
public interface IScreenNavigator
{
    /// <summary>False once the main scene's controller is gone (a mini-game scene is loaded).</summary>
    bool IsLive { get; }

    /// <summary>Changes screen under the transition, hiding the last screen and keeping it in the history.</summary>
    void ChangeScreen(UIController.GameScreens screen);

    /// <summary>Hides every screen at once, clears the history and shows the target.</summary>
    void DisableAllScreensAndGoTo(UIController.GameScreens screen);

    /// <summary>Refreshes the settings screen's parent line from the gateway's state.</summary>
    void UpdateUIForLoginStatus();

    /// <summary>Paints the main screen's child name label and picture.</summary>
    void ShowSelectedChild(string name, Sprite? picture);
}

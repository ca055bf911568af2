/*
 * Shows and hides the level-complete panel through two animator states. Showing activates the
 * object and plays the opening state. Hiding only starts the closing state, so the object stays
 * active until OnLevelCompleteOffCompleted switches it off.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The level-complete panel: shown with its clip, hidden by its clip's closing event.</summary>
public sealed class PanelCompletePopup : Behaviour
{
    public const string ShowState = "MiniGamePanelCompleteOn";
    public const string HideState = "MiniGamePanelCompleteOff";

    public Animator? anim;
    public Text? txt_BallonLetter;

    public void SetPanelVisible(bool state)
    {
        if (state)
        {
            // Goes before Play, so that the opening clip starts on an active object.
            gameObject.SetActive(true);
            anim?.Play(ShowState);
        }
        else
        {
            anim?.Play(HideState);
        }
    }

    public void OnLevelCompleteOffCompleted() => gameObject.SetActive(false);

    public void SetBalloonLetter(string letter)
    {
        if (txt_BallonLetter != null) txt_BallonLetter.text = letter;
    }
}

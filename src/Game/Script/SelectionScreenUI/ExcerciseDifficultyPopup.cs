/*
 * Offers the levels for the letter selected in GameController and starts the tracing screen at the
 * chosen one. Each showing asks ProgressManager again which levels are open, so a star just earned
 * counts at once. A click stores the level, closes the popup and changes the screen.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The exercise levels: easy always, medium and hard once the level before has a star.</summary>
public sealed class ExcerciseDifficultyPopup : Behaviour
{
    public GameObject? BtnClose;
    public Button? BtnEasy;
    public Button? BtnMedium;
    public Button? BtnHard;

    protected override void OnEnable()
    {
        var ui = UIController.Instance.Alive() ? UIController.Instance : null;
        // Over the tracing screen (from the completion popup) there is nothing to close back to.
        BtnClose?.SetActive(ui == null || !ui.isActiveandEnabled(UIController.GameScreens.LEARN_LETTER_SCREEN));
        if (BtnEasy != null) BtnEasy.interactable = true;
        if (BtnMedium != null) BtnMedium.interactable = IsUnlocked(GameController.DifficultyLevel.Medium);
        if (BtnHard != null) BtnHard.interactable = IsUnlocked(GameController.DifficultyLevel.Hard);
    }

    private static bool IsUnlocked(GameController.DifficultyLevel level)
    {
        // Without progress or a lesson there is nothing to judge by, so medium and hard stay
        // locked.
        if (!ProgressManager.Instance.Alive() || !GameController.Instance.Alive()) return false;
        var lesson = GameController.Instance!;
        return ProgressManager.Instance!.IsDifficultyUnlocked(lesson.SelectedLetterIndex, lesson.SelectedLetterType, level);
    }

    public void OnExcerciseDifficultyButtonClicked(int difficultyLevel)
    {
        LetterSelectionPopup.Click();
        if (!UIController.Instance.Alive() || !GameController.Instance.Alive()) return;
        // The button passes a plain number, and a cast accepts any integer. An undefined one is
        // dropped here, with the popup still open.
        if (!Enum.IsDefined((GameController.DifficultyLevel)difficultyLevel))
        {
            Log.Warning("Difficulty {0} is not a level; ignored", difficultyLevel);
            return;
        }
        var ui = UIController.Instance!;
        ui.DisableLastPopup();
        // Set before the screen change, so the level is in place when LoadLetterWhenShown runs.
        GameController.Instance!.SelectedDifficulty = (GameController.DifficultyLevel)difficultyLevel;
        // Read before ChangeScreen, which would alter the answer: true means the player is already
        // on the tracing screen.
        bool tracingShown = ui.isActiveandEnabled(UIController.GameScreens.LEARN_LETTER_SCREEN);
        ui.ChangeScreen(UIController.GameScreens.LEARN_LETTER_SCREEN, true, tracingShown, LetterSelectionPopup.LoadLetterWhenShown);
    }
}

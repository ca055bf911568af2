namespace LetterTrail.Game;

/// <summary>The mini-game choices; static, so the mini-game scenes read them after the main scene is gone.</summary>
public partial class UIController
{
    public static MINIGAMES SelectedMinigame;
    public static GameController.LetterType SelectedMinigameLetterType;
    /// <summary>Hebrew letters in print and cursive forms mixed.</summary>
    public static bool isHebrewMixed;
}

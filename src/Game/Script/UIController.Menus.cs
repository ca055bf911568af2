/*
 * Handles the buttons that lead from the main menu to the alphabets, the mini-games, the settings
 * and the sticker album. Choices are stored before the next screen opens, because that screen
 * reads them: the letter type and learning mode in GameController, the mini-game in this class. A
 * mini-game takes two steps, ChooseMinigame to store the game and Btn_SelectMinigameLetterType to
 * store the letters and start the scene. Settings open from a callback given to the parental gate.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The main menu, the alphabet choice and the mini-game menu.</summary>
public partial class UIController
{
    /// <summary>
    /// Scene names handed to the screen transition; each must match the name its scene is loaded
    /// by.
    /// </summary>
    public const string LearnLetterScene = "LearnLetter";
    public const string JointLetterScene = "JointLetter";
    public const string TileMatchScene = "TileMatchGame";
    public const string PopBalloonScene = "PopBalloon";

    /// <summary>The letter-type popup's fifth choice: Hebrew in print and cursive forms mixed.</summary>
    public const int HebrewMixedChoice = 4;

    private static void Click()
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
    }

    /// <summary>
    /// Gives null for a destroyed controller too, so callers need just a plain null test.
    /// </summary>
    private static GameController? Lesson => GameController.Instance.Alive() ? GameController.Instance : null;

    public void Btn_LearntoWrite()
    {
        Click();
        ChangeScreen(GameScreens.LEARNTOWRITE_SCREENLEVEL);
    }

    /// <summary>The video library; its screen is not built yet, so it shows its placeholder.</summary>
    public void Btn_Videos()
    {
        Click();
        if (Lesson != null) Lesson.SelectedLearningMode = GameController.LearningMode.Video;
        ChangeScreen(GameScreens.VIDEO_SELCTION);
    }

    public void Btn_Minigames()
    {
        Click();
        ChangeScreen(GameScreens.MINIGAME_SCREENLEVEL);
    }

    public void Btn_Setting()
    {
        Click();
        var gate = QX_Singleton<PaternalGate>.Instance;
        if (gate == null) { Log.Error("The parental gate is not available"); return; }
        // The settings open inside this callback, so nothing after this call may assume that they
        // are showing. The login display is refreshed after the change of screen, and skipped when
        // Firebase is not alive.
        gate.ShowPaternalGate(() =>
        {
            ChangeScreen(GameScreens.SETTING_SCREEN, false);
            if (FirebaseManager.Instance.Alive()) UpdateUIForLoginStatus();
        });
    }

    /// <summary>
    /// Plays the button sound and changes nothing else.
    /// </summary>
    public void Btn_CharacterCustomization() => Click();

    public void Btn_ViewStickerPanel()
    {
        Click();
        var album = StickerManager.Instance.Alive() ? StickerManager.Instance : null;
        // The tints are refreshed before the popup shows, so newly earned stickers appear. Without
        // a registered album the error is logged and the popup is still shown.
        if (album != null) album.UpdateStickerUI();
        else Log.Error("No sticker album is registered");
        ShowPopup(GameScreens.STICKER_COLLECTION_POPUP);
    }

    /// <summary>
    /// Each alphabet is paired with its own selection screen; the two arguments must be changed
    /// together.
    /// </summary>
    public void Btn_LearnToWrite_Hebrew() => OpenAlphabet(GameController.LetterType.Hebrew, GameScreens.HEBREW_LETTERSELECTION);
    public void Btn_LearnToWrite_ABC() => OpenAlphabet(GameController.LetterType.Uppercase, GameScreens.UPPERALPHA_LETTERSELECTION);
    public void Btn_LearnToWrite_abc() => OpenAlphabet(GameController.LetterType.Lowercase, GameScreens.LOWERALPHA_LETTERSELECTION);
    public void Btn_LearnToWrite_Number() => OpenAlphabet(GameController.LetterType.Number, GameScreens.NUMBER_SELECTION);

    private void OpenAlphabet(GameController.LetterType letterType, GameScreens screen)
    {
        Click();
        // Must come before ChangeScreen: the letter grid reads SelectedLetterType as it is enabled
        // and would otherwise paint the stars of the alphabet chosen before.
        if (Lesson != null) Lesson.SelectedLetterType = letterType;
        else Log.Error("No lesson controller: the alphabet choice is not kept");
        ChangeScreen(screen);
    }

    public void Btn_Minigame_FindLetter() => ChooseMinigame(MINIGAMES.LEARNLETTER);
    public void Btn_Minigame_JointLetter() => ChooseMinigame(MINIGAMES.JOINTLETTER);
    public void Btn_Minigame_MatchLetter() => ChooseMinigame(MINIGAMES.MATCHLETTER);
    public void Btn_Minigame_PopLetter() => ChooseMinigame(MINIGAMES.POPLETTER);

    /// <summary>
    /// Stores the game for Btn_SelectMinigameLetterType, which runs on the popup's choice and needs
    /// it to pick the scene.
    /// </summary>
    private void ChooseMinigame(MINIGAMES game)
    {
        Click();
        SelectedMinigame = game;
        ShowPopup(GameScreens.MINIGAME_LETTERSELECTION_POPUP);
    }

    /// <summary>Starts the chosen mini-game with a letter type: 0 to 3 the alphabets, 4 mixed Hebrew.</summary>
    public void Btn_SelectMinigameLetterType(int lettertypeID)
    {
        // A miswired value would reach the game as an alphabet that does not exist.
        if (lettertypeID < 0 || lettertypeID > HebrewMixedChoice)
        {
            Log.Warning("Letter type choice {0} is not one of the five; ignored", lettertypeID);
            return;
        }
        // Assigned on every valid choice, so an earlier mixed choice does not linger. Choice 4
        // gives Hebrew with the flag set; choice 2 is cast to the letter type numbered 2 with the
        // flag cleared.
        isHebrewMixed = lettertypeID == HebrewMixedChoice;
        SelectedMinigameLetterType = isHebrewMixed ? GameController.LetterType.Hebrew : (GameController.LetterType)lettertypeID;
        string? scene = SelectedMinigame switch
        {
            MINIGAMES.LEARNLETTER => LearnLetterScene,
            MINIGAMES.JOINTLETTER => JointLetterScene,
            MINIGAMES.MATCHLETTER => TileMatchScene,
            MINIGAMES.POPLETTER => PopBalloonScene,
            _ => null,
        };
        // A game without a scene starts nothing, though the letter type and the mixed flag are
        // already stored.
        if (scene == null) return;
        var transition = QX_Singleton<ScreenTransition>.Instance;
        // Returns before the preload too, so no pictures are read for a scene that will not open.
        if (transition == null) { Log.Error("The screen transition is not available"); return; }
        transition.StartSceneTransition(scene, () => { });
        // The game's pictures are read while the cover closes, one a frame, not in the frame that builds it.
        StartCoroutine(Scenes.MiniGames.StageScene.Preload());
    }
}

/*
 * Builds the lesson's two closing popups from code, one for a finished letter and one for a lesson
 * that ran out of time. Register hands both builders to MainScreens as the module loads, and the
 * main scene later calls the builder of a slot with that slot's root. Each builder starts from
 * Card, which lays out the panel and its title, and then adds its own buttons. The completion
 * popup leaves its labels and picture to a LetterCompletePopupUI, which fills them whenever it is
 * enabled, while the out-of-time popup gets fixed texts through localisation keys. Button actions
 * look up the controllers at the moment of the click.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController;

namespace LetterTrail.Game.Scenes.Lesson;

/// <summary>The completion popup with its next button, and the out-of-time popup with retry and back.</summary>
public static class LessonPopups
{
    public const string NextButtonName = "NextButton";
    public const string RetryButtonName = "RetryButton";

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // This must run before the main scene builds its slots: a slot whose builder is not found
        // in MainScreens gets the placeholder layout instead.
        MainScreens.Register(GameScreens.LETTER_COMPLETE_POPUP, BuildLetterComplete);
        MainScreens.Register(GameScreens.GAMEOVER_OUTOFTIME_POPUP, BuildOutOfTime);
    }

    public static void BuildLetterComplete(RectTransform root)
    {
        var card = Card(root, new Vector2(1000, 800), "Lesson.Complete.Title");
        var ui = root.gameObject.AddComponent<LetterCompletePopupUI>();
        ui.txt_CurrentLearningMode = UiFactory.CreateLabel("txt_CurrentLearningMode", card, "", 52, UiPalette.Purple, bold: true);
        ui.txt_CurrentLearningMode.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(900, 80));
        ui.txt_CurrentLetter = UiFactory.CreateLabel("txt_CurrentLetter", card, "", 200, UiPalette.Blue, bold: true);
        // Only the starting place: LetterCompletePopupUI moves the letter to LetterAlone when
        // there is no sticker to show.
        ui.txt_CurrentLetter.rectTransform.Place(new Vector2(0.5f), LetterCompletePopupUI.LetterBesideSticker, new Vector2(360, 260));
        ui.Img_CollectedSticker = UiFactory.CreateImage("Img_CollectedSticker", card, null, Color.white);
        ui.Img_CollectedSticker.preserveAspect = true;
        ui.Img_CollectedSticker.raycastTarget = false;
        ui.Img_CollectedSticker.rectTransform.Place(new Vector2(0.5f), new Vector2(190, 10), new Vector2(260));

        var next = UiFactory.CreateButton(NextButtonName, card, "", UiPalette.Green, new Vector2(620, 140));
        ((RectTransform)next.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(620, 140));
        // The button is created with an empty label, and LetterCompletePopupUI writes the next
        // step into it; after a Learn step, for example, it looks up NextKey plus "GoExcercise".
        ui.txt_NextLearningMode = next.GetComponentInChildren<Text>();
        // Bound with the popup, so clearing the run-time actions of shown popups keeps it.
        next.onClick.AddPersistentListener(ui, _ => GameController.Instance?.Btn_TransitionToNextMode());
    }

    public static void BuildOutOfTime(RectTransform root)
    {
        var card = Card(root, new Vector2(1000, 640), "Lesson.OutOfTime.Title");
        var retry = UiFactory.CreateButton(RetryButtonName, card, "", UiPalette.Green, new Vector2(400, 140));
        ((RectTransform)retry.transform).Place(new Vector2(0.5f, 0f), new Vector2(-220, 90), new Vector2(400, 140));
        Localise(retry, "Lesson.OutOfTime.Retry");
        retry.onClick.AddPersistentListener(retry, _ =>
        {
            // The popup's root covers the screen and takes the pointer, so it has to close for the
            // reloaded letter to be traced.
            UIController.Instance?.DisableLastPopup();
            GameController.Instance?.Btn_ReloadLetter();
        });
        var back = UiFactory.CreateButton(LessonScreen.BackButtonName, card, "", UiPalette.Orange, new Vector2(400, 140));
        ((RectTransform)back.transform).Place(new Vector2(0.5f, 0f), new Vector2(220, 90), new Vector2(400, 140));
        Localise(back, "Lesson.OutOfTime.Back");
        back.onClick.AddPersistentListener(back, _ =>
        {
            if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
            UIController.Instance?.DisableLastPopup();
            GameController.Instance?.ClearLetterPrefabeFromParent();
            // The popup is closed and the letter cleared first, because LeaveLesson only navigates
            // and does neither.
            LessonScreen.LeaveLesson();
        });
    }

    private static RectTransform Card(RectTransform root, Vector2 size, string titleKey)
    {
        var card = UiFactory.CreatePanel("Card", root, UiPalette.Paper);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        var title = UiFactory.CreateLabel("Title", card.transform, "", 80, UiPalette.Ink, bold: true);
        // The title is 80 narrower than the card, so a card 1000 wide gets a title of 920.
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(size.X - 80, 120));
        title.gameObject.AddComponent<LocalizedLabel>().key = titleKey;
        return card.rectTransform;
    }

    private static void Localise(Button button, string key)
        => button.GetComponentInChildren<Text>()!.gameObject.AddComponent<LocalizedLabel>().key = key;
}

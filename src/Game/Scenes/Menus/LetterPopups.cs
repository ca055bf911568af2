/*
 * Builds two popups on the same paper card: one offers video, learn and exercise for a letter, the
 * other three difficulty levels. Each method adds the popup's component to the root, creates the
 * widgets, and stores the ones the component works with in its fields. Choices go to the popup
 * component, while closing goes to the UIController through the shared CloseButton.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The letter popup (video, learn, exercise) and the exercise levels popup.</summary>
internal static class LetterPopups
{
    private const float CardsBottom = 70;

    public static LetterSelectionPopup BuildLetterPopup(RectTransform root)
    {
        var ui = MenuWidgets.Controller(root);
        var card = MenuWidgets.Card(root, new Vector2(1300, 720));
        var popup = root.gameObject.AddComponent<LetterSelectionPopup>();
        // The text starts empty and gets no localisation key, because the popup component fills it
        // through selectedLetterText; only the font follows the language.
        var title = UiFactory.CreateLabel("SelectedLetter", card.transform, "", 100, UiPalette.Ink, bold: true);
        MenuWidgets.Follow(title);
        // Stretched across the card less 240, so 1060 wide. It ends 210 below the top edge, 100
        // above the row of buttons, whose top is at 70 + 340 = 410 of 720.
        title.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-240, 160));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 48;
        title.resizeTextMaxSize = 110;
        popup.selectedLetterText = title;

        var size = new Vector2(340, 340);
        // The cards stand on the card's lower edge, so the title above them has the top third to itself;
        // a row lays them out, so without the video (Latin letters) the other two stay centred.
        var row = UiFactory.Rect("Cards", card.transform);
        // Three buttons of 340 and two gaps of 60 make exactly 1140; with the video hidden the
        // other two take 740 and leave 200 on either side.
        row.Place(new Vector2(0.5f, 0), new Vector2(0, CardsBottom), new Vector2(1140, size.Y));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 60;
        layout.childAlignment = TextAnchor.MiddleCenter;
        // The group only positions the buttons: they keep their own size, and free width is not
        // shared out between them, so the gap stays 60. That is why the buttons below are given a
        // zero position.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        var video = MenuWidgets.PictureButton(row, "VideoButton", "Menu.Letter.Video", UiPalette.Blue, new Vector2(0.5f, 0), Vector2.Zero, size, null);
        popup.videoButton = video.gameObject;
        // Picture is the name PictureButton gives its round badge. No picture was passed, so the
        // badge is empty and takes the three video status icons instead.
        var badge = video.transform.Find("Picture")!;
        (popup.iconDownload, popup.iconCheck, popup.iconProgress) = VideoScreens.PopupIcons(badge);

        var learn = MenuWidgets.PictureButton(row, "LearnButton", "Menu.Letter.Learn", UiPalette.Orange, new Vector2(0.5f, 0), Vector2.Zero, size,
            MenuWidgets.Picture("images/ui/hand.png"));
        learn.onClick.AddPersistentListener(popup, p => p.OnLearnButtonClicked());
        var exercise = MenuWidgets.PictureButton(row, "ExerciseButton", "Menu.Letter.Exercise", UiPalette.Green, new Vector2(0.5f, 0), Vector2.Zero, size,
            MenuWidgets.Picture("images/ui/star-full.png"));
        exercise.onClick.AddPersistentListener(popup, p => p.OnExerciseButtonClicked());

        CloseButton(card.rectTransform, ui);
        return popup;
    }

    public static ExcerciseDifficultyPopup BuildDifficultyPopup(RectTransform root)
    {
        var ui = MenuWidgets.Controller(root);
        var card = MenuWidgets.Card(root, new Vector2(1300, 680));
        var popup = root.gameObject.AddComponent<ExcerciseDifficultyPopup>();
        var title = MenuWidgets.Label(card.transform, "Title", "Menu.Difficulty.Title", 72, UiPalette.Ink);
        title.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-240, 120));

        var size = new Vector2(340, 380);
        // The order counts: the buttons are later handed to BtnEasy, BtnMedium and BtnHard by
        // index. The last number is how many stars the button shows.
        var levels = new[] { (GameController.DifficultyLevel.Easy, UiPalette.Green, 1), (GameController.DifficultyLevel.Medium, UiPalette.Orange, 2), (GameController.DifficultyLevel.Hard, UiPalette.Pink, 3) };
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var (level, colour, stars) = levels[i];
            // The level's name completes the localisation key as well as the object name. Centres
            // at -400, 0 and 400 leave 60 between buttons 340 wide.
            var button = MenuWidgets.Button(card.transform, "Btn" + level, GameController.DifficultyLevelKey + level, colour, new Vector2(0.5f, 0), new Vector2((i - 1) * 400, 70), size);
            var caption = button.GetComponentInChildren<Text>(true)!;
            // Moves the caption into a strip along the button's lower edge, leaving the upper part
            // to the stars.
            caption.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-40, 100));
            for (int s = 0; s < stars; s++)
            {
                var star = UiFactory.CreateImage("Star_" + s, button.transform, MenuWidgets.Picture("images/ui/star-full.png") ?? UiSprites.Star, Color.white);
                // Centres the row for any count: two stars sit at -47.5 and 47.5, three at -95, 0
                // and 95. The division must stay a float one, since 1 / 2 in integers would put
                // two stars at 0 and 95.
                star.rectTransform.Place(new Vector2(0.5f, 1), new Vector2((s - (stars - 1) / 2f) * 95, -110), new Vector2(90, 90));
                star.raycastTarget = false;
            }
            // A locked level is clearly greyed and padlocked, so a child sees it cannot be chosen yet.
            button.colors = button.colors with { disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.55f) };
            // Added after the caption and stars, so the padlock is a later child than the pictures
            // it lies over.
            LockedLook.Add(button, 110, new Vector2(0, -12));
            // The handler takes the level as an int; the local belongs to one pass of the loop, so
            // each listener keeps its own value.
            int value = (int)level;
            button.onClick.AddPersistentListener(popup, p => p.OnExcerciseDifficultyButtonClicked(value));
            buttons[i] = button;
        }
        (popup.BtnEasy, popup.BtnMedium, popup.BtnHard) = (buttons[0], buttons[1], buttons[2]);
        popup.BtnClose = CloseButton(card.rectTransform, ui).gameObject;
        return popup;
    }

    /// <summary>
    /// Pinned by its top right corner, 20 inside the card's. It names no popup but asks the
    /// controller for DisableLastPopup, so both popups can share it.
    /// </summary>
    private static Button CloseButton(RectTransform card, UIController ui)
    {
        var close = UiFactory.CreateIconButton("CloseButton", card, UiSprites.Cross, UiPalette.Pink, new Vector2(110, 110));
        ((RectTransform)close.transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110, 110));
        close.onClick.AddPersistentListener(ui, c => { MenuWidgets.Click(); c.DisableLastPopup(); });
        return close;
    }
}

/*
 * Builds the main menu on top of what MainSceneMainScreen creates: it first lets that builder run,
 * then looks up the mascot, profile card and title by name and moves them, and finally adds its
 * own buttons. Every button calls a handler on the UIController, so navigation stays there. A
 * named object that isn't found is skipped, and the rest of the menu is still built.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The main menu: four big picture buttons, the child's card, the mascot, and the parents' corner.</summary>
internal static class MainMenuScreen
{
    public static void Build(RectTransform root)
    {
        // Must come first: the lookups below search for objects this call creates, and would find
        // nothing before it.
        MainSceneMainScreen.Build(root);
        var ui = MenuWidgets.Controller(root);
        // The mascot stands small under the buttons, so the four choices keep the middle of the screen.
        if (root.FindDeep(MainScreens.MascotName) is RectTransform mascot)
        {
            // Place also pivots at the bottom centre, so halving the scale shrinks the mascot
            // towards its feet, which stay 20 above the edge. Passing sizeDelta back keeps its
            // size.
            mascot.Place(new Vector2(0.5f, 0), new Vector2(0, 20), mascot.sizeDelta);
            mascot.localScale = new Vector3(0.5f, 0.5f, 1);
        }

        // A top bar of three parts that never meet: the child's card, the game's name, the parents' button.
        if (root.FindDeep("ProfileCard") is RectTransform card) card.Place(new Vector2(0, 1), new Vector2(40, -40), card.sizeDelta);
        if (root.Find("Title")?.GetComponent<Text>() is { } title)
        {
            // The name gets a fixed 640 in the middle; best fit shrinks a longer translation down
            // to 60 instead of letting it run towards the corners.
            title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(640, 150));
            title.resizeTextForBestFit = true;
            title.resizeTextMinSize = 60;
            title.resizeTextMaxSize = 104;
        }

        // Four buttons of 390 with centres 460 apart span 1770, with 70 between them.
        var size = new Vector2(390, 440);
        var centre = new Vector2(0.5f);
        // A picture that cannot be loaded comes back as null; PictureButton then leaves the white
        // badge empty and the button works as usual.
        var learn = MenuWidgets.PictureButton(root, "LearnToWriteButton", "Menu.Main.LearnToWrite", UiPalette.Orange, centre, new Vector2(-690, 20), size,
            MenuWidgets.Picture("images/letters/upper-A.png"));
        learn.onClick.AddPersistentListener(ui, c => c.Btn_LearntoWrite());
        var games = MenuWidgets.PictureButton(root, "MinigamesButton", "Menu.Main.Minigames", UiPalette.Green, centre, new Vector2(-230, 20), size,
            MenuWidgets.Picture("images/ui/balloon-1.png"));
        games.onClick.AddPersistentListener(ui, c => c.Btn_Minigames());
        var videos = MenuWidgets.PictureButton(root, "VideosButton", "Menu.Main.Videos", UiPalette.Blue, centre, new Vector2(230, 20), size,
            MenuWidgets.Picture("images/letters/hebrew-00-alef.png"));
        videos.onClick.AddPersistentListener(ui, c => c.Btn_Videos());
        var album = MenuWidgets.PictureButton(root, "StickerAlbumButton", "Menu.Main.Stickers", UiPalette.Pink, centre, new Vector2(690, 20), size,
            MenuWidgets.Picture("images/stickers/upper-A-hard.png"));
        album.onClick.AddPersistentListener(ui, c => c.Btn_ViewStickerPanel());

        var settings = MenuWidgets.Button(root, "SettingsButton", "Menu.Main.Parents", UiPalette.Purple, new Vector2(1, 1), new Vector2(-40, -50), new Vector2(300, 120));
        settings.onClick.AddPersistentListener(ui, c => c.Btn_Setting());
        // The dressing-up corner belongs to the mascot, down beside it.
        var character = MenuWidgets.Button(root, "CharacterButton", "Menu.Main.Character", UiPalette.Yellow, new Vector2(1, 0), new Vector2(-40, 50), new Vector2(360, 120));
        FitCaption(character);
        character.onClick.AddPersistentListener(ui, c => c.Btn_CharacterCustomization());
    }

    /// <summary>
    /// Lets a caption shrink to 30 when a translation is too long for the button. The current font
    /// size is the upper limit, so a short caption does not grow beyond it.
    /// </summary>
    private static void FitCaption(Button button)
    {
        var caption = button.GetComponentInChildren<Text>(true)!;
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 30;
        caption.resizeTextMaxSize = caption.fontSize;
    }
}

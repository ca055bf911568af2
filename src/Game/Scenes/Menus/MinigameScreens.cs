/*
 * Builds the two steps to a mini-game: a menu of four games and a popup of five letter types. Both
 * only forward taps to the UIController; the menu calls a separate handler for each game, while
 * the popup calls one handler with the index of the choice. Neither keeps state, so the popup
 * passes on no game, only the letter type.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The mini-game menu and the letter-type popup that starts a game.</summary>
internal static class MinigameScreens
{
    public static void BuildMenu(RectTransform root)
    {
        root.GetComponent<Image>()!.color = MenuWidgets.Grass;
        var ui = MenuWidgets.Controller(root);
        MenuWidgets.Title(root, "Menu.Minigames.Title");
        MenuWidgets.Back(root, "Menu.Back", c => c.ChangeScreen(UIController.GameScreens.MAIN_SCREEN));
        // Same row as the alphabet choice: 390 wide, centres 460 apart, shifted down 40 to leave
        // room for the title.
        var size = new Vector2(390, 460);
        var centre = new Vector2(0.5f);
        MenuWidgets.PictureButton(root, "FindLetterButton", "Menu.Minigames.FindLetter", UiPalette.Blue, centre, new Vector2(-690, -40), size, MenuWidgets.Picture("images/ui/balloon-0.png"))
            .onClick.AddPersistentListener(ui, c => c.Btn_Minigame_FindLetter());
        MenuWidgets.PictureButton(root, "JointLetterButton", "Menu.Minigames.JointLetter", UiPalette.Orange, centre, new Vector2(-230, -40), size, MenuWidgets.Picture("images/ui/balloon-3.png"))
            .onClick.AddPersistentListener(ui, c => c.Btn_Minigame_JointLetter());
        MenuWidgets.PictureButton(root, "MatchLetterButton", "Menu.Minigames.MatchLetter", UiPalette.Green, centre, new Vector2(230, -40), size, MenuWidgets.Picture("images/ui/tile-0.png"))
            .onClick.AddPersistentListener(ui, c => c.Btn_Minigame_MatchLetter());
        MenuWidgets.PictureButton(root, "PopLetterButton", "Menu.Minigames.PopLetter", UiPalette.Pink, centre, new Vector2(690, -40), size, MenuWidgets.Picture("images/ui/balloon-5.png"))
            .onClick.AddPersistentListener(ui, c => c.Btn_Minigame_PopLetter());
    }

    public static void BuildLetterTypePopup(RectTransform root)
    {
        var ui = MenuWidgets.Controller(root);
        var card = MenuWidgets.Card(root, new Vector2(1700, 640));
        var title = MenuWidgets.Label(card.transform, "Title", "Menu.LetterType.Title", 72, UiPalette.Ink);
        // The title ends 160 below the card's top, at 480 of 640, and the buttons reach up to 70 +
        // 360 = 430, so 50 stays free.
        title.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-240, 120));
        // The position in this array is the number the controller receives: Hebrew 0, capitals 1,
        // small letters 2, numbers 3, mixed 4. Reordering the entries changes what each button
        // starts.
        var choices = new (string Key, string Glyph, Color Colour)[]
        {
            ("Menu.Alphabet.Hebrew", "אבג", UiPalette.Blue), ("Menu.Alphabet.Uppercase", "ABC", UiPalette.Orange),
            ("Menu.Alphabet.Lowercase", "abc", UiPalette.Green), ("Menu.Alphabet.Numbers", "123", UiPalette.Purple),
            ("Menu.LetterType.HebrewMixed", "אבג+", UiPalette.Pink),
        };
        for (int i = 0; i < choices.Length; i++)
        {
            var (key, glyph, colour) = choices[i];
            // A for loop has a single variable shared by all lambdas; without this copy every
            // button would pass 5, its value after the loop.
            int choice = i;
            // Subtracting 2 centres exactly five buttons, at -640 to 640 with gaps of 30; a sixth
            // entry needs another offset and a wider card. The badge side is the smaller of 230
            // and 210, which gives the glyph size 94.
            MenuWidgets.PictureButton(card.transform, "LetterType_" + i, key, colour, new Vector2(0.5f, 0), new Vector2((i - 2) * 320, 70), new Vector2(290, 360), null, glyph)
                .onClick.AddPersistentListener(ui, c => c.Btn_SelectMinigameLetterType(choice));
        }
        var close = UiFactory.CreateIconButton("CloseButton", card.transform, UiSprites.Cross, UiPalette.Pink, new Vector2(110, 110));
        ((RectTransform)close.transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(110, 110));
        // The click sound is skipped when no SoundController is alive, and the popup closes all
        // the same.
        close.onClick.AddPersistentListener(ui, c => { MenuWidgets.Click(); c.DisableLastPopup(); });
    }
}

/*
 * Fills the slot's root with four picture buttons and a back button. Build finds the UIController
 * above the root and hands it to each listener, so the choice itself is made by the controller's
 * handlers and nothing is stored here. The root must already carry its Image and stand under the
 * controller, or Build throws.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The alphabet choice: Hebrew, capital letters, small letters, numbers.</summary>
internal static class AlphabetChoiceScreen
{
    public static void Build(RectTransform root)
    {
        root.GetComponent<Image>()!.color = MenuWidgets.Grass;
        var ui = MenuWidgets.Controller(root);
        MenuWidgets.Title(root, "Menu.Alphabet.Title");
        // The centres lie 460 apart and each button is 390 wide, leaving 70 between neighbours; a
        // wider button needs new centres too.
        var size = new Vector2(390, 460);
        var centre = new Vector2(0.5f);
        MenuWidgets.PictureButton(root, "HebrewButton", "Menu.Alphabet.Hebrew", UiPalette.Blue, centre, new Vector2(-690, -40), size, null, "אבג")
            .onClick.AddPersistentListener(ui, c => c.Btn_LearnToWrite_Hebrew());
        MenuWidgets.PictureButton(root, "UppercaseButton", "Menu.Alphabet.Uppercase", UiPalette.Orange, centre, new Vector2(-230, -40), size, null, "ABC")
            .onClick.AddPersistentListener(ui, c => c.Btn_LearnToWrite_ABC());
        MenuWidgets.PictureButton(root, "LowercaseButton", "Menu.Alphabet.Lowercase", UiPalette.Green, centre, new Vector2(230, -40), size, null, "abc")
            .onClick.AddPersistentListener(ui, c => c.Btn_LearnToWrite_abc());
        MenuWidgets.PictureButton(root, "NumberButton", "Menu.Alphabet.Numbers", UiPalette.Purple, centre, new Vector2(690, -40), size, null, "123")
            .onClick.AddPersistentListener(ui, c => c.Btn_LearnToWrite_Number());
        MenuWidgets.Back(root, "Menu.Back", c => c.ChangeScreen(UIController.GameScreens.MAIN_SCREEN));
    }
}

using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes;

/// <summary>
/// The main screen until the main menu is laid out: the game's name, the selected child's card and the mascot.
/// </summary>
public static class MainSceneMainScreen
{
    public static readonly Color Sky = Color.Hex("#8CCBF2");

    public static void Build(RectTransform root)
    {
        root.GetComponent<Image>()!.color = Sky;

        var title = UiFactory.CreateLabel("Title", root, "LetterTrail", 104, UiPalette.Ink, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(700, 150));

        var card = UiFactory.CreatePanel("ProfileCard", root, UiPalette.Paper);
        card.rectTransform.Place(new Vector2(0, 1), new Vector2(300, -110), new Vector2(520, 160));
        var picture = UiFactory.CreateImage(MainScreens.ProfilePictureName, card.transform, null, Color.white);
        // The picture on the left, the name in the rest of the card beside it: they never meet.
        picture.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(130, 130));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        var name = UiFactory.CreateLabel(MainScreens.ProfileLabelName, card.transform, "", 48, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
        name.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(85, 0), new Vector2(-210, -20));
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 24;
        name.resizeTextMaxSize = 48;

        BuildMascot(root);
    }

    // The mascot's place on the screen; the 3D rabbit is drawn into it.
    private static void BuildMascot(RectTransform root)
    {
        var mascot = UiFactory.Rect(MainScreens.MascotName, root).Place(new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(420, 560));
        mascot.gameObject.AddComponent<ModelView>();
        mascot.gameObject.AddComponent<MainScreenMascot>();
    }
}

using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Typography;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>The menus' look: localised labels whose font follows the language, big illustrated buttons, titles.</summary>
internal static class MenuWidgets
{
    public static readonly Color Sky = Color.Hex("#8CCBF2");
    public static readonly Color Grass = Color.Hex("#BDE8A8");

    /// <summary>The Hebrew interface's face: the handwriting face, or the bold print face where it is missing.</summary>
    public static Font Cursive => GameFonts.HebrewCursive;

    public static UIController Controller(RectTransform root)
        => root.GetComponentInParent<UIController>() ?? throw new InvalidOperationException("A menu screen is built outside the main canvas");

    /// <summary>A label with a localisation key; its text and font follow the interface language.</summary>
    public static Text Label(Transform parent, string name, string key, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiFactory.CreateLabel(name, parent, "", size, color, alignment, bold: true);
        Follow(label);
        if (key.Length > 0) label.gameObject.AddComponent<LocalizedLabel>().key = key;
        return label;
    }

    /// <summary>The font of a label follows the interface language.</summary>
    public static void Follow(Text label)
    {
        var font = label.gameObject.AddComponent<LocalizedFont>();
        font.Hebrew = FontLibrary.Bold;
        font.HebrewCursive = Cursive;
    }

    public static Text Title(RectTransform root, string key, float y = -80)
    {
        var title = Label(root, "Title", key, 84, UiPalette.Ink);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(1300, 130));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 40;
        title.resizeTextMaxSize = 84;
        return title;
    }

    /// <summary>A big rounded button with a localised caption.</summary>
    public static Button Button(Transform parent, string name, string key, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(name, parent, "", color, size);
        ((RectTransform)button.transform).Place(anchor, position, size);
        var caption = button.GetComponentInChildren<Text>(true)!;
        Follow(caption);
        caption.gameObject.AddComponent<LocalizedLabel>().key = key;
        return button;
    }

    /// <summary>A big button with a picture above its caption, for children who cannot read yet.</summary>
    public static Button PictureButton(Transform parent, string name, string key, Color color, Vector2 anchor, Vector2 position, Vector2 size, Sprite? picture, string? glyph = null)
    {
        var button = Button(parent, name, key, color, anchor, position, size);
        var caption = button.GetComponentInChildren<Text>(true)!;
        caption.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-40, 90));
        var badge = UiFactory.CreateImage("Picture", button.transform, UiSprites.Circle, Color.white.WithAlpha(0.9f));
        float side = MathF.Min(size.X - 60, size.Y - 150);
        // Place pivots at its anchor: the badge hangs from the top edge, clear of the caption below it.
        badge.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(side, side));
        badge.raycastTarget = false;
        if (picture != null)
        {
            var image = UiFactory.CreateImage("Icon", badge.transform, picture, Color.white);
            image.rectTransform.Fill(side * 0.12f);
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
        if (glyph != null)
        {
            var text = UiFactory.CreateLabel("Glyph", badge.transform, glyph, (int)(side * 0.45f), color, bold: true);
            text.rectTransform.Fill(6);
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return button;
    }

    /// <summary>A back or close button in the top left corner.</summary>
    public static Button Back(RectTransform root, string key, Action<UIController> onClick)
    {
        var back = Button(root, "BackButton", key, UiPalette.Orange, new Vector2(0, 1), new Vector2(40, -40), new Vector2(280, 120));
        back.onClick.AddPersistentListener(Controller(root), c => { Click(); onClick(c); });
        return back;
    }

    public static void Click()
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
    }

    public static Image Card(RectTransform root, Vector2 size, Vector2 position = default)
    {
        var card = UiFactory.CreatePanel("Card", root, UiPalette.Paper);
        card.rectTransform.Place(new Vector2(0.5f), position, size);
        return card;
    }

    public static Sprite? Picture(string relative) => SharedContent.Current.Loader.LoadSprite(relative);
}

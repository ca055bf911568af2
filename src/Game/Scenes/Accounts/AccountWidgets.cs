using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Typography;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Accounts;

/// <summary>The pieces the account screens share: titles, captioned fields, buttons and the keyboard form.</summary>
public static class AccountWidgets
{
    public static readonly Vector2 FieldSize = new(760, 110);

    /// <summary>One mark per character that the game's fonts draw (they carry Latin-1 and Hebrew, not the bullet).</summary>
    public const char PasswordMask = '*';
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Background(RectTransform root)
    {
        var background = UiFactory.CreateImage("Background", root, null, UiPalette.Paper);
        background.rectTransform.Fill();
    }

    /// <param name="width">Narrow enough to keep clear of a corner button; longer translations shrink to fit.</param>
    public static Text Title(Transform parent, string key, float y, float width = 1400)
    {
        var label = UiFactory.CreateLabel("Title", parent, key, 84, UiPalette.Ink, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(width, 120));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 48;
        label.resizeTextMaxSize = 84;
        Localize(label, key);
        return label;
    }

    public static Text Caption(Transform parent, string key, Vector2 position, Vector2 size, int fontSize = 44)
    {
        var label = UiFactory.CreateLabel("Caption", parent, key, fontSize, UiPalette.Ink, TextAnchor.MiddleCenter);
        label.rectTransform.Place(Centre, position, size);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = fontSize;
        Localize(label, key);
        return label;
    }

    /// <summary>A field with its caption above it; the caption and placeholder are keys of the localisation table.</summary>
    public static InputField Field(Transform parent, string name, string captionKey, InputField.ContentType type, Vector2 position)
    {
        var caption = UiFactory.CreateLabel(name + "Caption", parent, captionKey, 40, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
        caption.rectTransform.Place(Centre, position + new Vector2(0, 90), new Vector2(FieldSize.X, 60));
        Localize(caption, captionKey);
        // Typed text is kept exactly: the e-mail content type would drop blanks that the address check must see.
        var field = UiFactory.CreateInputField(name, parent, captionKey + ".Placeholder", type == InputField.ContentType.Password ? type : InputField.ContentType.Standard);
        ((RectTransform)field.transform).Place(Centre, position, FieldSize);
        if (field.placeholder is Text hint) Localize(hint, captionKey + ".Placeholder");
        if (field.textComponent != null) field.textComponent.fontSize = 48;
        if (type == InputField.ContentType.Password) field.asteriskChar = PasswordMask;
        return field;
    }

    public static Button Button(Transform parent, string name, string key, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(name, parent, key, color, size);
        ((RectTransform)button.transform).Place(anchor, position, new Vector2(size.X, MathF.Max(size.Y, 96f)));
        var label = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        Localize(label, key);
        return button;
    }

    public static Button CentreButton(Transform parent, string name, string key, Color color, Vector2 position, Vector2 size)
        => Button(parent, name, key, color, Centre, position, size);

    public static AccountForm Form(GameObject screen, Action submit, params InputField[] fields)
    {
        var form = screen.AddComponent<AccountForm>();
        form.fields.AddRange(fields);
        form.onSubmit.AddListener(submit);
        return form;
    }

    public static void Localize(Text label, string key)
    {
        label.gameObject.AddComponent<LocalizedLabel>().key = key;
    }

    /// <summary>Dims what lies beneath a popup and catches its taps.</summary>
    public static RectTransform PopupPanel(RectTransform root, Vector2 size)
    {
        UiFactory.CreateBlocker("Dimmer", root, new Color(0.15f, 0.1f, 0.25f, 0.55f));
        var panel = UiFactory.CreatePanel("Panel", root, UiPalette.Paper);
        panel.rectTransform.Place(Centre, Vector2.Zero, size);
        var edge = UiFactory.CreateImage("Edge", panel.transform, UiSprites.Frame, UiPalette.Purple);
        edge.rectTransform.Fill();
        edge.raycastTarget = false;
        return panel.rectTransform;
    }
}

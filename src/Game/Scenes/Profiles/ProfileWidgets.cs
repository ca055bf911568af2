using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Typography;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>The pieces the profile screens share: titles, labelled buttons, the gender toggles and the picture frame.</summary>
public static class ProfileWidgets
{
    /// <summary>Stored on the child and shown on the cards as they are, so not translated.</summary>
    public static readonly string[] GenderNames = { "Boy", "Girl" };

    public static Text Title(Transform parent, string key, float y)
    {
        var label = UiFactory.CreateLabel("Title", parent, key, 84, UiPalette.Ink, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(1400, 120));
        Localize(label, key);
        return label;
    }

    public static Button Button(Transform parent, string name, string key, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UiFactory.CreateButton(name, parent, key, color, size);
        ((RectTransform)button.transform).Place(anchor, position, new Vector2(size.X, MathF.Max(size.Y, 96f)));
        var label = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        Localize(label, key);
        return button;
    }

    public static void Localize(Text label, string key) => label.gameObject.AddComponent<LocalizedLabel>().key = key;

    /// <summary>A row of the "Boy" and "Girl" toggles; none is on until the parent picks one.</summary>
    public static ToggleGroup GenderToggles(Transform parent, Vector2 position)
    {
        var row = UiFactory.Rect("Gender", parent);
        row.Place(new Vector2(0.5f, 0.5f), position, new Vector2(760, 120));
        var group = row.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = true;
        var colors = new[] { UiPalette.Blue, UiPalette.Pink };
        for (int i = 0; i < GenderNames.Length; i++)
        {
            var toggle = UiFactory.CreateToggle(GenderNames[i], row, GenderNames[i], group, colors[i]);
            ((RectTransform)toggle.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(-190 + 380 * i, 0), new Vector2(340, 110));
            var label = toggle.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
            label.fontSize = 56;
            label.font = FontLibrary.Bold;
            Localize(label, "Profiles.Gender." + GenderNames[i]);
        }
        return group;
    }

    /// <summary>A round frame with the chosen picture inside; the image starts with the default picture.</summary>
    public static Image AvatarFrame(Transform parent, string name, Vector2 position, float size)
    {
        var ring = UiFactory.CreateImage(name + "Frame", parent, UiSprites.Circle, UiPalette.Yellow);
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var disc = UiFactory.CreateImage("Disc", ring.transform, UiSprites.Circle, Color.white);
        disc.rectTransform.Fill(size * 0.04f);
        var picture = UiFactory.CreateImage(name, disc.transform, AvatarContent.Default, Color.white);
        picture.rectTransform.Fill(size * 0.06f);
        picture.preserveAspect = true;
        return picture;
    }

    /// <summary>The screen's paper colour on the slot's own blocking image (made when the slot has none).</summary>
    public static void Background(RectTransform root)
    {
        var image = root.gameObject.GetComponent<Image>() ?? UiFactory.CreateBlocker("Background", root, UiPalette.Paper);
        image.color = UiPalette.Paper;
    }

    /// <summary>The popup's panel over the slot's dimmed backdrop (made when the slot has none).</summary>
    public static RectTransform PopupPanel(RectTransform root, Vector2 size)
    {
        if (root.gameObject.GetComponent<Image>() == null) UiFactory.CreateBlocker("Dimmer", root, new Color(0.15f, 0.1f, 0.25f, 0.55f));
        var panel = UiFactory.CreatePanel("Panel", root, UiPalette.Paper);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var edge = UiFactory.CreateImage("Edge", panel.transform, UiSprites.Frame, UiPalette.Purple);
        edge.rectTransform.Fill();
        edge.raycastTarget = false;
        return panel.rectTransform;
    }

    public static InputField NameField(Transform parent, Vector2 position)
    {
        var field = UiFactory.CreateInputField("NameInput", parent, "Profiles.Name.Placeholder", InputField.ContentType.Standard);
        ((RectTransform)field.transform).Place(new Vector2(0.5f, 0.5f), position, new Vector2(760, 120));
        field.characterLimit = 50;
        if (field.placeholder is Text hint) Localize(hint, "Profiles.Name.Placeholder");
        if (field.textComponent != null) field.textComponent.fontSize = 56;
        return field;
    }
}

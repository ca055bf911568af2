using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Profiles;

/// <summary>The card of one child: a big picture, the name, the gender, edit and delete, and a bright selected state.</summary>
public static class ProfileCardTemplate
{
    public const string Path = "Profiles/ChildProfileCard";
    // Short enough that a second row peeks into the list, so a parent sees there are more children to scroll to.
    public static readonly Vector2 Size = new(380, 530);

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Templates.Register(Path, Build);

    public static GameObject Build()
    {
        var root = UiFactory.Rect("ChildProfileCard", null);
        root.sizeDelta = Size;
        var face = root.gameObject.AddComponent<Image>();
        face.sprite = UiSprites.RoundedRect;
        face.type = ImageType.Sliced;
        face.color = Color.white;
        var shadow = root.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.2f, 0.1f, 0.3f, 0.2f);
        shadow.effectDistance = new Vector2(0, -8);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var card = root.gameObject.AddComponent<ViewProfileItem>();

        // Drawn first so it sits behind the picture: a warm glow and a thick ring around the whole card.
        var selected = UiFactory.CreateImage("PanelSelected", root, UiSprites.RoundedRect, UiPalette.Yellow.WithAlpha(0.45f));
        selected.rectTransform.Fill();
        selected.raycastTarget = false;
        var ring = UiFactory.CreateImage("Ring", selected.transform, UiSprites.Frame, UiPalette.Orange);
        ring.rectTransform.Fill(-10);
        ring.raycastTarget = false;
        var badge = UiFactory.CreateImage("Star", selected.transform, UiSprites.Star, UiPalette.Orange);
        // Centre anchors throughout: copies of the template keep centre-anchored children in place.
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(Size.X / 2 - 28, Size.Y / 2 - 28), new Vector2(96, 96));
        badge.raycastTarget = false;
        card.panelSelected = selected.gameObject;

        card.profilePic = ProfileWidgets.AvatarFrame(root, "ProfilePic", new Vector2(0, 105), 250);
        card.profilePic.raycastTarget = false;
        card.profilePic.transform.parent!.parent!.gameObject.GetComponent<Image>()!.raycastTarget = false;

        card.nameText = UiFactory.CreateLabel("NameText", root, "", 56, UiPalette.Ink, TextAnchor.MiddleCenter, bold: true);
        card.nameText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(350, 76));
        card.nameText.horizontalOverflow = HorizontalWrapMode.Overflow;
        card.nameText.resizeTextForBestFit = true;
        card.nameText.resizeTextMinSize = 28;
        card.nameText.resizeTextMaxSize = 56;

        card.genderText = UiFactory.CreateLabel("GenderText", root, "", 36, UiPalette.Placeholder, TextAnchor.MiddleCenter);
        card.genderText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -115), new Vector2(350, 50));

        card.editButton = ProfileWidgets.Button(root, "EditButton", "Profiles.Card.Edit", UiPalette.Blue, new Vector2(0.5f, 0.5f), new Vector2(-90, -Size.Y / 2 + 70), new Vector2(170, 100));
        card.deleteButton = ProfileWidgets.Button(root, "DeleteButton", "Profiles.Card.Delete", UiPalette.Pink, new Vector2(0.5f, 0.5f), new Vector2(90, -Size.Y / 2 + 70), new Vector2(170, 100));
        foreach (var b in new[] { card.editButton, card.deleteButton })
            b.transform.Find("Text")!.gameObject.GetComponent<Text>()!.resizeTextMaxSize = 40;
        card.panelSelected.SetActive(false);
        return root.gameObject;
    }
}

using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The consent: a full card with the logo, a short note for the parents and two buttons.</summary>
internal static class DataPrivacyTemplate
{
    private const string Heading = "Hello, grown-ups!";
    private const string Wording =
        "LetterTrail keeps each child's stars and stickers on this device and in your family account, "
        + "so progress is never lost. We collect no advertising data and share nothing with others.";

    public static GameObject Build()
    {
        var canvas = OverlayLook.Root("DataPrivacy", OverlayLook.ConsentOrder, UiPalette.Blue.WithAlpha(0.85f));
        var refs = canvas.gameObject.AddComponent<DataPrivacyRef>();
        var card = OverlayLook.Card(canvas.transform, new Vector2(1240, 860), UiPalette.Paper);
        refs.objDataprivacy = card.gameObject;

        if (OverlayArt.Logo is { } logo)
        {
            var picture = UiFactory.CreateImage("Logo", card.transform, logo, Color.white);
            picture.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(640, 200));
            picture.preserveAspect = true;
            picture.raycastTarget = false;
        }
        var heading = OverlayLook.Message(card.transform, "Heading", new Vector2(0, 95), new Vector2(1000, 90), 64);
        heading.text = Heading;
        heading.color = UiPalette.Purple;
        var body = OverlayLook.Message(card.transform, "Wording", new Vector2(0, -70), new Vector2(1040, 220), 44);
        body.text = Wording;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;

        refs.btn_GetStarted = UiFactory.CreateButton("btn_GetStarted", card.transform, "Let's start!", UiPalette.Green, new Vector2(460, 140));
        ((RectTransform)refs.btn_GetStarted.transform).Place(new Vector2(0.5f, 0), new Vector2(250, 105), new Vector2(460, 140));
        refs.Btn_Privacypolicy = UiFactory.CreateButton("Btn_Privacypolicy", card.transform, "Privacy policy", UiPalette.Orange, new Vector2(460, 140));
        ((RectTransform)refs.Btn_Privacypolicy.transform).Place(new Vector2(0.5f, 0), new Vector2(-250, 105), new Vector2(460, 140));
        // The template's own action: the consent code adds none to this button.
        refs.Btn_Privacypolicy.onClick.AddPersistentListener(refs, _ => Application.OpenURL(Constants.PrivacyPolicyUrl));
        return canvas.gameObject;
    }
}

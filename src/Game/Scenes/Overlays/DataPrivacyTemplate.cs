/*
 * Builds the consent overlay and returns its root object. Build makes the tinted canvas and the
 * card, fills the card with logo, texts and buttons, and stores the card and both buttons in a
 * DataPrivacyRef on the canvas for the consent code to use. Localize gives each text its
 * translation key and makes it fit its box.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The consent: a full card with the logo, a short note for the parents and two buttons.</summary>
internal static class DataPrivacyTemplate
{
    public static GameObject Build()
    {
        var canvas = OverlayLook.Root("DataPrivacy", OverlayLook.ConsentOrder, UiPalette.Blue.WithAlpha(0.85f));
        var refs = canvas.gameObject.AddComponent<DataPrivacyRef>();
        var card = OverlayLook.Card(canvas.transform, new Vector2(1240, 860), UiPalette.Paper);
        // This refers to the card alone, so hiding it does not hide the tinted canvas behind it.
        refs.objDataprivacy = card.gameObject;

        // The logo is optional. Without one the card is built all the same, and the space at its
        // top stays empty.
        if (OverlayArt.Logo is { } logo)
        {
            var picture = UiFactory.CreateImage("Logo", card.transform, logo, Color.white);
            picture.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(640, 200));
            picture.preserveAspect = true;
            picture.raycastTarget = false;
        }
        var heading = OverlayLook.Message(card.transform, "Heading", new Vector2(0, 95), new Vector2(1000, 90), 64);
        Localize(heading, "Consent.Heading");
        heading.color = UiPalette.Purple;
        var body = OverlayLook.Message(card.transform, "Wording", new Vector2(0, -70), new Vector2(1040, 220), 44);
        Localize(body, "Consent.Wording");
        // The wording is a longer text, so it breaks into lines within its 1040 width before it
        // has to shrink.
        body.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Only the reference is handed over: no click action is attached to this button here,
        // unlike the privacy button below.
        refs.btn_GetStarted = UiFactory.CreateButton("btn_GetStarted", card.transform, "", UiPalette.Green, new Vector2(460, 140));
        // The button is created with an empty caption, and its child label gets the text by key.
        // Passing true finds the label even if it is inactive.
        Localize(refs.btn_GetStarted.GetComponentInChildren<Text>(true)!, "Consent.Start");
        ((RectTransform)refs.btn_GetStarted.transform).Place(new Vector2(0.5f, 0), new Vector2(250, 105), new Vector2(460, 140));
        refs.Btn_Privacypolicy = UiFactory.CreateButton("Btn_Privacypolicy", card.transform, "", UiPalette.Orange, new Vector2(460, 140));
        Localize(refs.Btn_Privacypolicy.GetComponentInChildren<Text>(true)!, "Consent.Privacy");
        ((RectTransform)refs.Btn_Privacypolicy.transform).Place(new Vector2(0.5f, 0), new Vector2(-250, 105), new Vector2(460, 140));
        // The template's own action: the consent code adds none to this button.
        refs.Btn_Privacypolicy.onClick.AddPersistentListener(refs, _ => PolicyPages.OpenAddress(Constants.PrivacyPolicyUrl));
        return canvas.gameObject;
    }

    // Like every screen, the consent follows the interface language, its font included.
    private static void Localize(Text label, string key)
    {
        Menus.MenuWidgets.Follow(label);
        label.gameObject.AddComponent<LocalizedLabel>().key = key;
        label.resizeTextForBestFit = true;
        // The size set by the caller becomes the upper limit, so the font size must be final
        // before Localize runs.
        label.resizeTextMaxSize = label.fontSize;
        // Keeps the minimum from exceeding the maximum: the heading may range from 28 to 64, while
        // a label of size 20 would stay at 20.
        label.resizeTextMinSize = Math.Min(label.fontSize, 28);
    }
}

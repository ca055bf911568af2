/*
 * Builds the message popup and the exit popup from one private Build, which differs only in name,
 * caption keys and accent colour. Build makes an inactive canvas, a card, an accent band, a
 * message label and two buttons, and stores the label and buttons on the ConformationPopup it
 * adds. The builders attach no click handlers; the message also starts empty.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The message popup and the exit popup: a card with the message and two big buttons.</summary>
internal static class PopupTemplates
{
    public const string OkKey = "Popup.OK";
    public const string CancelKey = "Popup.Cancel";
    public const string YesKey = "Popup.Yes";
    public const string NoKey = "Popup.No";

    public static GameObject BuildCustomPopup() => Build("CustomPopup", OkKey, CancelKey, UiPalette.Blue);

    /// <summary>The exit popup keeps both buttons; the player confirms leaving or stays.</summary>
    public static GameObject BuildExitPopup() => Build("ExitPopup", YesKey, NoKey, UiPalette.Purple);

    private static GameObject Build(string name, string okKey, string cancelKey, Color accent)
    {
        var canvas = OverlayLook.Root(name, OverlayLook.PopupOrder, OverlayLook.Dim);
        var refs = canvas.gameObject.AddComponent<ConformationPopup>();
        var card = OverlayLook.Card(canvas.transform, new Vector2(1000, 620), UiPalette.Paper);
        var band = UiFactory.CreateImage("Band", card.transform, UiSprites.RoundedRect, accent);
        // Stretches along the card's top edge: 48 narrower than the card's 1000 gives a 952 wide
        // band, 24 high and 24 below the edge.
        band.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 24));
        band.raycastTarget = false;

        refs.txt_message = OverlayLook.Message(card.transform, "txt_message", new Vector2(0, 60), new Vector2(860, 260), 60);
        refs.txt_message.horizontalOverflow = HorizontalWrapMode.Wrap;

        // At 340 wide and centred 200 either side of the middle, the buttons leave a gap of 60;
        // widening them by 60 would make them touch.
        refs.btn_OK = CaptionedButton("ButtonOK", card.transform, okKey, UiPalette.Green, -200);
        refs.Btn_Cancel = CaptionedButton("ButtonCancel", card.transform, cancelKey, UiPalette.Pink, 200);
        refs.ButtonOK = refs.btn_OK.gameObject;
        refs.ButtonCancel = refs.Btn_Cancel.gameObject;
        return canvas.gameObject;
    }

    private static Button CaptionedButton(string name, Transform card, string key, Color colour, float x)
    {
        var button = UiFactory.CreateButton(name, card, "", colour, new Vector2(340, 130));
        ((RectTransform)button.transform).Place(new Vector2(0.5f, 0), new Vector2(x, 70), new Vector2(340, 130));
        // The canvas is already inactive here, hence true to include inactive children in the
        // search. The button must contain a Text, or this line throws.
        button.GetComponentInChildren<Text>(true)!.gameObject.AddComponent<LocalizedLabel>().key = key;
        return button;
    }
}

using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The message popup and the exit popup: a card with the message and two big buttons.</summary>
internal static class PopupTemplates
{
    public static GameObject BuildCustomPopup() => Build("CustomPopup", "OK", "Cancel", UiPalette.Blue);

    /// <summary>The exit popup keeps both buttons; the player confirms leaving or stays.</summary>
    public static GameObject BuildExitPopup() => Build("ExitPopup", "Yes", "No", UiPalette.Purple);

    private static GameObject Build(string name, string okText, string cancelText, Color accent)
    {
        var canvas = OverlayLook.Root(name, OverlayLook.PopupOrder, OverlayLook.Dim);
        var refs = canvas.gameObject.AddComponent<ConformationPopup>();
        var card = OverlayLook.Card(canvas.transform, new Vector2(1000, 620), UiPalette.Paper);
        var band = UiFactory.CreateImage("Band", card.transform, UiSprites.RoundedRect, accent);
        band.rectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 24));
        band.raycastTarget = false;

        refs.txt_message = OverlayLook.Message(card.transform, "txt_message", new Vector2(0, 70), new Vector2(860, 300), 60);
        refs.txt_message.horizontalOverflow = HorizontalWrapMode.Wrap;

        refs.btn_OK = UiFactory.CreateButton("ButtonOK", card.transform, okText, UiPalette.Green, new Vector2(340, 130));
        refs.Btn_Cancel = UiFactory.CreateButton("ButtonCancel", card.transform, cancelText, UiPalette.Pink, new Vector2(340, 130));
        ((RectTransform)refs.btn_OK.transform).Place(new Vector2(0.5f, 0), new Vector2(-200, 130), new Vector2(340, 130));
        ((RectTransform)refs.Btn_Cancel.transform).Place(new Vector2(0.5f, 0), new Vector2(200, 130), new Vector2(340, 130));
        refs.ButtonOK = refs.btn_OK.gameObject;
        refs.ButtonCancel = refs.Btn_Cancel.gameObject;
        return canvas.gameObject;
    }
}

using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The shared look of the overlays: an own canvas above the screens, a dimmed blocker and a rounded card.</summary>
internal static class OverlayLook
{
    public const int PopupOrder = 850;
    public const int ConsentOrder = 880;
    public const int HudOrder = 950;
    public const int TransitionOrder = 1000;

    public static readonly Color Dim = new(0.1f, 0.08f, 0.2f, 0.6f);

    /// <summary>An inactive root canvas with a full-screen backdrop that stops every click beneath it.</summary>
    public static Canvas Root(string name, int sortingOrder, Color backdrop)
    {
        var canvas = UiFactory.CreateCanvas(name, sortingOrder);
        UiFactory.CreateBlocker("Backdrop", canvas.transform, backdrop);
        canvas.gameObject.SetActive(false);
        return canvas;
    }

    public static Image Card(Transform parent, Vector2 size, Color color)
    {
        var card = UiFactory.CreatePanel("Card", parent, color);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        var shadow = card.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0.15f, 0.1f, 0.3f, 0.3f);
        shadow.effectDistance = new Vector2(0, -14);
        return card;
    }

    /// <summary>A coloured circle with a badge picture in it (the result icons).</summary>
    public static GameObject Badge(string name, Transform parent, Color color, Vector2 position, float size)
    {
        var circle = UiFactory.CreateImage(name, parent, UiSprites.Circle, color);
        circle.rectTransform.Place(new Vector2(0.5f), position, new Vector2(size));
        circle.raycastTarget = false;
        return circle.gameObject;
    }

    public static Text Message(Transform parent, string name, Vector2 position, Vector2 size, int fontSize)
    {
        var text = UiFactory.CreateLabel(name, parent, "", fontSize, UiPalette.Ink, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Place(new Vector2(0.5f), position, size);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 28;
        text.resizeTextMaxSize = fontSize;
        return text;
    }
}

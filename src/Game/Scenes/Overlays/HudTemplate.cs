/*
 * Builds the loading overlay's object tree: an inactive canvas with a dimmed backdrop, a card,
 * three icons placed at one spot and a message label. Build stores the icons and the label on the
 * HudRef it adds to the canvas, so code that shows the overlay can reach them there. The dots go
 * to a LoadingSpinner, which turns and pulses them each frame. The loading icon is left active
 * while the success and fail icons start inactive, because all three overlap.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The loading overlay: a card with a ring of bright turning dots, a green tick or a red cross, and the text.</summary>
internal static class HudTemplate
{
    private static readonly Color[] DotColours = { UiPalette.Orange, UiPalette.Yellow, UiPalette.Green, UiPalette.Blue, UiPalette.Purple, UiPalette.Pink };
    private static readonly Color FailRed = Color.Hex("#F2545B");

    public static GameObject Build()
    {
        var canvas = OverlayLook.Root(QX_HUD.CopyName, OverlayLook.HudOrder, OverlayLook.Dim);
        var hud = canvas.gameObject.AddComponent<HudRef>();
        var card = OverlayLook.Card(canvas.transform, new Vector2(620, 520), UiPalette.Paper);
        var iconAt = new Vector2(0, 70);

        var loading = UiFactory.Rect("objLoading", card.transform).Place(new Vector2(0.5f), iconAt, new Vector2(240));
        var spinner = loading.gameObject.AddComponent<LoadingSpinner>();
        for (int i = 0; i < DotColours.Length; i++)
        {
            // Spreads the dots evenly over a full circle: with six colours, dot 1 sits at 60
            // degrees, about (42.5, 73.6) at radius 85.
            float angle = i * MathF.Tau / DotColours.Length;
            var dot = UiFactory.CreateImage("Dot" + i, loading, UiSprites.Circle, DotColours[i]);
            dot.rectTransform.Place(new Vector2(0.5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 85f, new Vector2(64));
            dot.raycastTarget = false;
            // List order matters: LoadingSpinner delays each dot's pulse by its index, so adding
            // them in angular order makes the pulse travel round the ring.
            spinner.dots.Add(dot.transform);
        }
        hud.objLoading = loading.gameObject;

        hud.objSuccess = OverlayLook.Badge("objSuccess", card.transform, UiPalette.Green, iconAt, 220);
        var tick = UiFactory.CreateImage("Tick", hud.objSuccess.transform, UiSprites.Checkmark, Color.white);
        tick.rectTransform.Fill(40);
        tick.raycastTarget = false;
        hud.objSuccess.SetActive(false);

        hud.objFail = OverlayLook.Badge("objFail", card.transform, FailRed, iconAt, 220);
        // Two centred bars turned by 45 and -45 degrees form the cross.
        foreach (float turn in new[] { 45f, -45f })
        {
            var bar = UiFactory.CreateImage("Cross", hud.objFail.transform, UiSprites.RoundedRect, Color.white);
            bar.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(140, 34));
            bar.transform.localRotation = EulerMath.FromEuler(new Vector3(0, 0, turn));
            bar.raycastTarget = false;
        }
        hud.objFail.SetActive(false);

        hud.txtMessage = OverlayLook.Message(card.transform, "txtMessage", new Vector2(0, -170), new Vector2(540, 110), 60);
        return canvas.gameObject;
    }
}

/*
 * Builds the transition's inactive canvas, which has the highest sorting order of the overlays. A
 * WipeCover fills the screen using a material that holds the wipe pattern and the cutoff, and the
 * logo sits above it. Material, patterns and logo transform are handed to ScreenTransitionRef,
 * through which the running transition can reach them.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>The transition: a full-screen wipe cover above everything, with the logo on a bright badge in the middle.</summary>
internal static class TransitionTemplate
{
    private static readonly string[] Properties = { ScreenTransition.CutoffProperty, ScreenTransition.TextureProperty };

    public static GameObject Build()
    {
        var canvas = UiFactory.CreateCanvas(ScreenTransition.CopyName, OverlayLook.TransitionOrder);
        var refs = canvas.gameObject.AddComponent<ScreenTransitionRef>();
        var material = new Material("TransitionMaterial", "Wipe", Properties);
        var patterns = WipePatterns.All();
        // Starts with the first pattern, left to right; the whole list goes to refs for later
        // choice.
        material.SetTexture(ScreenTransition.TextureProperty, patterns[0]);
        material.SetFloat(ScreenTransition.CutoffProperty, 1f);
        refs.transitionMaterial = material;
        refs.transitionTextures = patterns;

        // The cover stops every pointer event while the transition runs, also where the wipe is still open.
        var cover = UiFactory.Rect("Cover", canvas.transform).Fill().gameObject.AddComponent<WipeCover>();
        cover.material = material;
        cover.raycastTarget = true;

        var logo = UiFactory.Rect("Logo", canvas.transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 320));
        var badge = UiFactory.CreateImage("Badge", logo, UiSprites.RoundedRect, UiPalette.Paper);
        badge.rectTransform.Fill();
        badge.raycastTarget = false;
        // Logo is null when the file cannot be found or loaded; the transition then shows the
        // plain badge.
        if (OverlayArt.Logo is { } picture)
        {
            var image = UiFactory.CreateImage("Picture", logo, picture, Color.white);
            image.rectTransform.Fill(30);
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
        // Zero scale keeps the logo invisible until something scales it up through logoTransform.
        logo.localScale = Vector3.Zero;
        refs.logoTransform = logo;

        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}

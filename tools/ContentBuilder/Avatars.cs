/*
 * Paints round animal portraits from a table of colours and features, one row per animal.
 * Rendering paints back to front on a fresh canvas: backdrop, ears, head, muzzle, eyes, then beak
 * or nose and mouth, then whiskers. Later shapes cover the edges of earlier ones, so the order of
 * the drawing calls is part of the picture. Offsets are pixels from a face centre slightly below
 * the middle of the canvas, with y growing downwards.
 */
using System.Numerics;
using LetterTrail.Engine.Drawing;

namespace LetterTrail.ContentBuilder;

/// <summary>Animal faces for child profiles.</summary>
public static class Avatars
{
    public const int Size = 256;

    private enum Ears { Pointed, Round, Long, None }

    /// <summary>
    /// Colours are 0xRRGGBB. Inner fills the inside of pointed and round ears, the whole of long
    /// ears, and the eye patches of a masked animal.
    /// </summary>
    private sealed record Animal(uint Background, uint Head, uint Muzzle, Ears Ears, uint Inner, bool Whiskers = false, bool Beak = false, bool Mask = false);

    /// <summary>
    /// A row's position is its avatar index and so decides its output file. Render also tests for
    /// rows 3, 7 and 8 by number, so a new animal belongs at the end; inserting one earlier would
    /// hand those special shapes to the wrong animals.
    /// </summary>
    private static readonly Animal[] Animals =
    {
        new(0xFFE0B2, 0xFFA726, 0xFFF3E0, Ears.Pointed, 0xFFCCBC, Whiskers: true),   // cat
        new(0xC8E6C9, 0x8D6E63, 0xD7CCC8, Ears.Long, 0x6D4C41),                      // dog
        new(0xBBDEFB, 0xA1887F, 0xD7CCC8, Ears.Round, 0x8D6E63),                     // bear
        new(0xF8BBD0, 0xF5F5F5, 0xFFFFFF, Ears.Long, 0xF48FB1, Whiskers: true),      // bunny
        new(0xD1C4E9, 0x90A4AE, 0xECEFF1, Ears.Pointed, 0x78909C, Beak: true),        // owl
        new(0xFFF9C4, 0xFF7043, 0xFFFFFF, Ears.Pointed, 0x5D4037, Whiskers: true),    // fox
        new(0xB2EBF2, 0xFAFAFA, 0xFFFFFF, Ears.Round, 0x212121, Mask: true),          // panda
        new(0xDCEDC8, 0x7CB342, 0xAED581, Ears.None, 0x558B2F),                       // frog
        new(0xFFECB3, 0xFFB300, 0xFFE082, Ears.Round, 0xE65100),                      // lion
        new(0xB3E5FC, 0x37474F, 0xFFFFFF, Ears.None, 0x37474F, Beak: true),           // penguin
    };

    public static int Count => Animals.Length;

    /// <summary>
    /// The index must lie in 0 to Count - 1; anything else throws at the table lookup.
    /// </summary>
    public static Canvas Render(int index)
    {
        var a = Animals[index];
        var canvas = new Canvas(Size, Size);
        var c = new Vector2(128, 136);
        canvas.FillCircle(new Vector2(128), 124f, Rgba8.FromHex(a.Background));
        // The lion's mane goes down before the ears and head, so only its spikes show around the
        // face.
        if (index == 8) canvas.FillStar(c, 110f, 80f, 18, Rgba8.FromHex(0xEF6C00));
        var head = Rgba8.FromHex(a.Head);
        var inner = Rgba8.FromHex(a.Inner);
        switch (a.Ears)
        {
            case Ears.Pointed:
                // Both ears come from one set of offsets mirrored by side: the right outer ear has
                // corners (206, 116), (198, 24) and (148, 66). The head colour goes first and the
                // smaller inner triangle on top.
                foreach (float side in new[] { -1f, 1f })
                {
                    canvas.FillPolygon(new[] { c + new Vector2(side * 78, -20), c + new Vector2(side * 70, -112), c + new Vector2(side * 20, -70) }, head);
                    canvas.FillPolygon(new[] { c + new Vector2(side * 66, -38), c + new Vector2(side * 64, -92), c + new Vector2(side * 34, -66) }, inner);
                }
                break;
            case Ears.Round:
                foreach (float side in new[] { -1f, 1f })
                {
                    // A masked animal gets ears in one solid dark colour, so the inner circle is
                    // left out.
                    canvas.FillCircle(c + new Vector2(side * 62, -64), 30f, a.Mask ? inner : head);
                    if (!a.Mask) canvas.FillCircle(c + new Vector2(side * 62, -64), 16f, inner);
                }
                break;
            case Ears.Long:
                // Row 3 has upright ears above the head; other long ears hang beside it, centred
                // 78 px out and 10 px above the face centre.
                foreach (float side in new[] { -1f, 1f })
                    canvas.FillEllipse(c + new Vector2(side * (index == 3 ? 30 : 78), index == 3 ? -100 : -10), index == 3 ? 20f : 24f, index == 3 ? 56f : 52f, inner);
                break;
        }
        // Drawn after the ears to hide their roots. Row 7 gets a flatter head, 64 px instead of 80
        // px in half-height.
        canvas.FillEllipse(c, 84f, index == 7 ? 64f : 80f, Paint.Radial(c - new Vector2(20, 30), 110f, Rgba8.Lerp(head, Rgba8.White, 0.25f), head));
        if (a.Mask)
            foreach (float side in new[] { -1f, 1f }) canvas.FillEllipse(c + new Vector2(side * 30, -10), 20f, 26f, inner);
        canvas.FillEllipse(c + new Vector2(0, 34), 44f, 32f, Rgba8.FromHex(a.Muzzle));

        // On row 7 the eyes sit at y 82 instead of 122, so with their 15 px radius they bulge over
        // the top of the flattened head.
        float eyeY = index == 7 ? -54 : -14;
        foreach (float side in new[] { -1f, 1f })
        {
            var eye = c + new Vector2(side * 30, eyeY);
            canvas.FillCircle(eye, 15f, Rgba8.White);
            canvas.FillCircle(eye + new Vector2(2, 2), 9f, Rgba8.FromHex(0x263238));
            canvas.FillCircle(eye + new Vector2(-1, -2), 3.5f, Rgba8.White);
            canvas.FillCircle(c + new Vector2(side * 52, 40), 10f, Rgba8.FromHex(0xFF8A80, 120));
        }
        if (a.Beak)
            canvas.FillPolygon(new[] { c + new Vector2(-14, 16), c + new Vector2(14, 16), c + new Vector2(0, 38) }, Rgba8.FromHex(0xFFA000));
        else
        {
            canvas.FillEllipse(c + new Vector2(0, 22), 11f, 8f, Rgba8.FromHex(0x4E342E));
            // Angles run clockwise from the right because y points down, so these arcs sag. The
            // left one starts and the right one ends at the same point, 34 px below the face
            // centre, which joins them into one mouth.
            canvas.StrokePolyline(Motifs.Arc(c + new Vector2(-10, 34), 10f, 0f, 160f, 12), 3.5f, Rgba8.FromHex(0x4E342E));
            canvas.StrokePolyline(Motifs.Arc(c + new Vector2(10, 34), 10f, 20f, 180f, 12), 3.5f, Rgba8.FromHex(0x4E342E));
        }
        // Three whiskers a side fan outwards: the upper runs from 22 px to 10 px below the centre,
        // the middle from 30 to 24, and the lower stays level at 38.
        if (a.Whiskers)
            foreach (float side in new[] { -1f, 1f })
                for (int w = -1; w <= 1; w++)
                    canvas.StrokePolyline(new[] { c + new Vector2(side * 46, 30 + w * 8), c + new Vector2(side * 92, 24 + w * 14) }, 2.5f, Rgba8.FromHex(0x5D4037));
        return canvas;
    }
}

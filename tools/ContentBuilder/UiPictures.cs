/*
 * Paints the user interface pictures in code, each on a new canvas of fixed size. All pairs every
 * picture with its name and paints it only when the enumeration gets there. The painters work from
 * back to front, since later shapes cover earlier ones, and y grows downwards. They share no
 * changing state, but some share geometry so that one picture can replace or cover another. Logo
 * alone needs outside data: letter shapes whose sample points have already been computed.
 */
using System.Numerics;
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>The pictures the screens use: gift box, stars, hand, tracing markers, balloons, tiles and the logo.</summary>
public static class UiPictures
{
    /// <summary>
    /// The position in this table becomes the number in the picture's name, so reordering the
    /// colours repaints existing names and adding one creates a new name. TileColours works the
    /// same way.
    /// </summary>
    private static readonly uint[] BalloonColours = { 0xE53935, 0x1E88E5, 0x43A047, 0xFDD835, 0x8E24AA, 0xFB8C00 };
    private static readonly uint[] TileColours = { 0x4FC3F7, 0xAED581, 0xFFB74D, 0xF06292 };

    /// <summary>
    /// The shapes must hold both Latin alphabets, uppercase and lowercase, because Logo looks its
    /// letters up there. An error in a painter surfaces during enumeration, not at this call.
    /// </summary>
    public static IEnumerable<(string Name, Canvas Picture)> All(Dictionary<Alphabet, List<BezierCurveData>> shapes)
    {
        yield return ("gift-box", GiftBox());
        yield return ("star-full", Star(true));
        yield return ("star-empty", Star(false));
        yield return ("hand", Hand());
        yield return ("marker-segment", Dot());
        yield return ("marker-start", StartArrow());
        yield return ("marker-end", EndTarget());
        for (int i = 0; i < BalloonColours.Length; i++) yield return ($"balloon-{i}", Balloon(BalloonColours[i]));
        for (int i = 0; i < TileColours.Length; i++) yield return ($"tile-{i}", Tile(TileColours[i]));
        yield return ("logo", Logo(shapes));
        yield return ("tile-back", TileBack());
        yield return ("balloon-joined", BalloonJoined());
        yield return ("shadow-blob", ShadowBlob());
        yield return ("stage-background", StageBackground());
        yield return ("panel-complete", PanelComplete());
        yield return ("button-home", RoundButton(0xFF7043, Home));
        yield return ("button-next", RoundButton(0x43A047, NextArrow));
    }

    /// <summary>The face-down side of a memory tile: a purple card with a star and rim, no letter.</summary>
    private static Canvas TileBack()
    {
        var canvas = new Canvas(160, 160);
        var c = Rgba8.FromHex(0x7E57C2);
        // The darker card ends at y = 156 and the face painted over it at 146, so a 10-pixel strip
        // stays visible below as the card's thickness. Tile uses the same two rectangles, so front
        // and back line up when one replaces the other.
        canvas.FillRoundedRectangle(6, 10, 148, 146, 24, Rgba8.Lerp(c, Rgba8.Black, 0.3f));
        canvas.FillRoundedRectangle(6, 4, 148, 142, 24, Paint.Linear(new Vector2(0, 4), new Vector2(0, 146), Rgba8.Lerp(c, Rgba8.White, 0.3f), c));
        canvas.StrokeOutline(Shapes.RoundedRectangle(18, 16, 124, 118, 16), 4f, Rgba8.White.WithAlpha(150));
        canvas.FillStar(new Vector2(80, 76), 42f, 18f, 5, Rgba8.FromHex(0xFFD54F));
        foreach (var (x, y) in new[] { (34f, 32f), (126f, 32f), (34f, 120f), (126f, 120f) })
            canvas.FillCircle(new Vector2(x, y), 6f, Rgba8.White.WithAlpha(170));
        return canvas;
    }

    /// <summary>Laid over a joined balloon: a golden glow ring with a check mark, the balloon's size.</summary>
    private static Canvas BalloonJoined()
    {
        var canvas = new Canvas(128, 192);
        // Same centre as the body in Balloon, with radii 4 pixels larger, which is half the line
        // width. Change the two together or the ring no longer hugs the balloon.
        canvas.StrokeOutline(Shapes.Ellipse(new Vector2(64, 72), 58f, 68f), 8f, Rgba8.FromHex(0xFFD54F));
        canvas.FillCircle(new Vector2(98, 122), 24f, Rgba8.FromHex(0x43A047));
        canvas.StrokePolyline(new[] { new Vector2(86, 122), new Vector2(95, 132), new Vector2(111, 112) }, 7f, Rgba8.White);
        return canvas;
    }

    /// <summary>The mascot's blob shadow: a soft dark ellipse fading out at its rim.</summary>
    private static Canvas ShadowBlob()
    {
        var canvas = new Canvas(256, 96);
        var dark = new Rgba8(30, 40, 30, 150);
        // Twelve ellipses shrink towards the centre while their alpha rises from 14 to 47. The rim
        // is covered by the first one alone and the middle by all twelve, which makes the soft
        // edge.
        for (int ring = 0; ring < 12; ring++)
        {
            float k = 1f - ring / 12f;
            canvas.FillEllipse(new Vector2(128, 48), 124f * k, 44f * k, new Rgba8(dark.R, dark.G, dark.B, (byte)(14 + ring * 3)));
        }
        return canvas;
    }

    /// <summary>
    /// The stage behind the games: sky, clouds, two rows of hills and a meadow. It repeats seamlessly across its
    /// width (one scroll of the camera), so a jump back by that width cannot be seen.
    /// </summary>
    private static Canvas StageBackground()
    {
        const int w = 1280, h = 720;
        var canvas = new Canvas(w, h);
        canvas.FillRectangle(0, 0, w, h, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Rgba8.FromHex(0x81D4FA), Rgba8.FromHex(0xE1F5FE)));
        canvas.FillCircle(new Vector2(1060, 110), 60f, Rgba8.FromHex(0xFFF59D));
        // Each cloud is painted three times, one width apart, so one that crosses an edge
        // continues on the other side. At x = 1250 and size 1 it would span 1160 to 1340, and its
        // copy at -30 would fill -120 to 60.
        foreach (var (cx, cy, size) in new[] { (180f, 120f, 1f), (620f, 80f, 0.8f), (980f, 190f, 0.65f) })
            foreach (float shift in new[] { -w, 0f, w })
                Cloud(canvas, cx + shift, cy, size);
        // The far row goes first so that the nearer one overlaps it. Their lowest points are y =
        // 480 and y = 536, both above the meadow's top at 590, so no sky shows between hills and
        // meadow.
        Hills(canvas, 430f, 50f, 2, 0.7f, Rgba8.FromHex(0x9CCC65));
        Hills(canvas, 500f, 36f, 3, 2.1f, Rgba8.FromHex(0x7CB342));
        canvas.FillRectangle(0, 590, w, h - 590, Paint.Linear(new Vector2(0, 590), new Vector2(0, h), Rgba8.FromHex(0x8BC34A), Rgba8.FromHex(0x689F38)));
        for (int i = 0; i < 16; i++)
        {
            // Flowers stand in the middle of 16 columns of 80 pixels, at x = 40 to 1240. With
            // petals reaching 12 pixels out, none touches an edge, so they need no wrapped copies.
            // The rows repeat as y = 620, 648 and 676.
            float x = (i + 0.5f) * w / 16f, y = 620 + (i % 3) * 28;
            var petal = Rgba8.FromHex(i % 2 == 0 ? 0xFFFFFFu : 0xFFEB3Bu);
            for (int k = 0; k < 5; k++)
            {
                // Five petals, 72 degrees apart, on a circle of radius 7 around the flower's
                // centre.
                float a = k * MathF.PI * 2 / 5;
                canvas.FillCircle(new Vector2(x + 7 * MathF.Cos(a), y + 7 * MathF.Sin(a)), 5f, petal);
            }
            canvas.FillCircle(new Vector2(x, y), 4f, Rgba8.FromHex(0xFF8F00));
        }
        return canvas;
    }

    private static void Cloud(Canvas canvas, float x, float y, float size)
    {
        var white = Rgba8.White.WithAlpha(235);
        canvas.FillEllipse(new Vector2(x, y), 90 * size, 34 * size, white);
        canvas.FillCircle(new Vector2(x - 34 * size, y - 18 * size), 34 * size, white);
        canvas.FillCircle(new Vector2(x + 22 * size, y - 30 * size), 42 * size, white);
    }

    // Whole sine periods across the width keep the edge seamless.
    private static void Hills(Canvas canvas, float baseY, float height, int periods, float phase, Rgba8 colour)
    {
        int w = canvas.Width;
        var outline = new List<Vector2>();
        // Runs to 128 inclusive, so the outline has points at both x = 0 and x = w. There the sine
        // arguments differ by whole turns and the heights match, which is why periods is an int.
        for (int i = 0; i <= 128; i++)
        {
            float x = w * i / 128f;
            // The sine is subtracted because y grows downwards, so a positive value is a crest.
            // The phase shifts the crests sideways and keeps the two rows from rising together.
            outline.Add(new Vector2(x, baseY - height * MathF.Sin(2 * MathF.PI * periods * x / w + phase)));
        }
        // The bottom corners are added right first, then left, to continue the left-to-right
        // outline without crossing it.
        outline.Add(new Vector2(w, canvas.Height));
        outline.Add(new Vector2(0, canvas.Height));
        canvas.FillPolygon(outline, colour);
    }

    /// <summary>The level-complete card: a ribbon over a rounded card with three stars.</summary>
    private static Canvas PanelComplete()
    {
        var canvas = new Canvas(720, 520);
        // A purple card set lower than the cream one shows as a shadow along the bottom, from y =
        // 496 to 510. The ribbon comes after both because it overlaps the card's top edge.
        canvas.FillRoundedRectangle(20, 60, 680, 450, 56, Rgba8.FromHex(0xC5A3FF));
        canvas.FillRoundedRectangle(20, 50, 680, 446, 56, Paint.Linear(new Vector2(0, 50), new Vector2(0, 496), Rgba8.FromHex(0xFFFDE7), Rgba8.FromHex(0xFFF3C4)));
        canvas.StrokeOutline(Shapes.RoundedRectangle(36, 64, 648, 418, 44), 6f, Rgba8.FromHex(0xFFB300));
        canvas.FillRoundedRectangle(90, 10, 540, 90, 40, Paint.Linear(new Vector2(90, 0), new Vector2(630, 0), Rgba8.FromHex(0xEC407A), Rgba8.FromHex(0xAB47BC)));
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x = 250, 360 and 470, so the larger middle one is on the card's
            // centre line. Its radius of 48 around y = 150 reaches up to 102, just clear of the
            // ribbon's lower edge at 100.
            float x = 250 + i * 110, y = i == 1 ? 150 : 170, r = i == 1 ? 48 : 38;
            var star = Shapes.Star(new Vector2(x, y), r, r * 0.45f, 5);
            canvas.FillPolygon(star, Paint.Radial(new Vector2(x - 8, y - 10), r * 1.4f, Rgba8.FromHex(0xFFF176), Rgba8.FromHex(0xFFB300)));
            canvas.StrokeOutline(star, 4f, Rgba8.FromHex(0xF57F17));
        }
        return canvas;
    }

    /// <summary>
    /// The dark disc lies 8 pixels below the bright one and shows as a lower rim. The icon callback
    /// runs last so that it paints on top, and it must use coordinates of this 160 by 160 canvas.
    /// </summary>
    private static Canvas RoundButton(uint colour, Action<Canvas> icon)
    {
        var canvas = new Canvas(160, 160);
        var c = Rgba8.FromHex(colour);
        canvas.FillCircle(new Vector2(80, 86), 72f, Rgba8.Lerp(c, Rgba8.Black, 0.3f));
        canvas.FillCircle(new Vector2(80, 78), 72f, Paint.Radial(new Vector2(60, 50), 110f, Rgba8.Lerp(c, Rgba8.White, 0.35f), c));
        icon(canvas);
        return canvas;
    }

    private static void Home(Canvas canvas)
    {
        // The roof ends at y = 74 and the walls start at 72, so the overlap leaves no seam.
        canvas.FillPolygon(new[] { new Vector2(80, 30), new Vector2(126, 74), new Vector2(34, 74) }, Rgba8.White);
        canvas.FillRectangle(46, 72, 68, 50, Rgba8.White);
        // The door repeats the base colour that All passes for button-home, so it looks like an
        // opening. Change both together. It ends at y = 122, level with the walls.
        canvas.FillRoundedRectangle(70, 92, 20, 30, 4, Rgba8.FromHex(0xFF7043));
    }

    private static void NextArrow(Canvas canvas)
    {
        // The shaft reaches x = 88, under the head that starts at 82, and both are centred on y =
        // 79, so they read as one arrow.
        canvas.FillRectangle(38, 66, 50, 26, Rgba8.White);
        canvas.FillPolygon(new[] { new Vector2(82, 38), new Vector2(124, 79), new Vector2(82, 120) }, Rgba8.White);
    }

    private static Canvas GiftBox()
    {
        var canvas = new Canvas(256, 256);
        canvas.FillRoundedRectangle(40, 110, 176, 126, 10, Paint.Linear(new Vector2(0, 110), new Vector2(0, 236), Rgba8.FromHex(0xEF5350), Rgba8.FromHex(0xC62828)));
        // The lid is 12 pixels wider than the box on each side and covers its top 10 pixels.
        canvas.FillRoundedRectangle(28, 80, 200, 40, 8, Rgba8.FromHex(0xE53935));
        canvas.FillRectangle(114, 80, 28, 156, Rgba8.FromHex(0xFFD54F));
        // The two loops of the bow mirror each other around x = 128, the centre line of the
        // ribbon. The knot is painted after them to cover the place where they meet.
        foreach (float side in new[] { -1f, 1f })
        {
            canvas.FillEllipse(new Vector2(128 + side * 34, 62), 34f, 20f, Rgba8.FromHex(0xFFCA28));
            canvas.FillEllipse(new Vector2(128 + side * 34, 62), 18f, 9f, Rgba8.FromHex(0xFFA000));
        }
        canvas.FillCircle(new Vector2(128, 70), 16f, Rgba8.FromHex(0xFFB300));
        return canvas;
    }

    private static Canvas Star(bool full)
    {
        var canvas = new Canvas(128, 128);
        // Both variants use this outline and the same canvas size, so swapping empty for full
        // changes the colours without moving the star.
        var outline = Shapes.Star(new Vector2(64, 68), 58f, 26f, 5);
        if (full) canvas.FillPolygon(outline, Paint.Radial(new Vector2(54, 50), 70f, Rgba8.FromHex(0xFFF176), Rgba8.FromHex(0xFFB300)));
        else canvas.FillPolygon(outline, Rgba8.FromHex(0xECEFF1));
        canvas.StrokeOutline(outline, 5f, full ? Rgba8.FromHex(0xF57F17) : Rgba8.FromHex(0xB0BEC5));
        return canvas;
    }

    /// <summary>A hand pointing up with its index finger; the fingertip is at the top, 3/8 of the width from the left.</summary>
    private static Canvas Hand()
    {
        var canvas = new Canvas(128, 160);
        var skin = Rgba8.FromHex(0xFFCC80);
        var edge = Rgba8.FromHex(0xD79A55);
        // Folded middle, ring and little fingers as knuckles on top of the fist.
        foreach (float x in new[] { 70f, 86f, 102f })
        {
            // Each part of the hand is painted in the edge colour and then slightly smaller in the
            // skin colour, which leaves an outline of 2.5 to 3 pixels. The fist comes later and
            // hides the lower part of these circles.
            canvas.FillCircle(new Vector2(x, 84), 11f, edge);
            canvas.FillCircle(new Vector2(x, 84), 8.5f, skin);
        }
        canvas.FillRoundedRectangle(28, 82, 88, 72, 26, edge);
        canvas.FillRoundedRectangle(31, 85, 82, 66, 23, skin);
        // The finger runs down to y = 100, well inside the fist that starts at 82, so its skin
        // covers the fist's outline and the two join.
        canvas.StrokePolyline(new[] { new Vector2(48, 14), new Vector2(48, 100) }, 26f, edge);
        canvas.StrokePolyline(new[] { new Vector2(48, 14), new Vector2(48, 100) }, 20f, skin);
        canvas.StrokePolyline(new[] { new Vector2(42, 22), new Vector2(54, 22) }, 2f, edge.WithAlpha(120));
        // The thumb folded across the palm.
        canvas.StrokePolyline(new[] { new Vector2(34, 116), new Vector2(60, 122), new Vector2(78, 112) }, 19f, edge);
        canvas.StrokePolyline(new[] { new Vector2(34, 116), new Vector2(60, 122), new Vector2(78, 112) }, 14f, skin);
        return canvas;
    }

    private static Canvas Dot()
    {
        var canvas = new Canvas(48, 48);
        canvas.FillCircle(new Vector2(24), 22f, Rgba8.White);
        return canvas;
    }

    /// <summary>An arrow pointing toward +x, centred, so the tracer can turn it to the stroke's direction.</summary>
    private static Canvas StartArrow()
    {
        var canvas = new Canvas(56, 56);
        // The disc looks the same at any angle, so turning the picture changes only the direction
        // of the arrow.
        canvas.FillCircle(new Vector2(28), 26f, Rgba8.FromHex(0x43A047));
        canvas.FillPolygon(new[] { new Vector2(44, 28), new Vector2(20, 12), new Vector2(26, 28), new Vector2(20, 44) }, Rgba8.White);
        return canvas;
    }

    private static Canvas EndTarget()
    {
        var canvas = new Canvas(48, 48);
        // Largest disc first, because each smaller one must cover the middle of the one before to
        // form the rings.
        canvas.FillCircle(new Vector2(24), 22f, Rgba8.FromHex(0xE53935));
        canvas.FillCircle(new Vector2(24), 15f, Rgba8.White);
        canvas.FillCircle(new Vector2(24), 8f, Rgba8.FromHex(0xE53935));
        return canvas;
    }

    private static Canvas Balloon(uint colour)
    {
        var canvas = new Canvas(128, 192);
        var c = Rgba8.FromHex(colour);
        // String, knot, then body: the knot spans y = 128 to 144 and hides the string's start at
        // 140, and the body reaches 136 and hides the knot's tip.
        canvas.StrokePolyline(new[] { new Vector2(64, 140), new Vector2(72, 160), new Vector2(58, 190) }, 2.5f, Rgba8.FromHex(0x607D8B));
        canvas.FillPolygon(new[] { new Vector2(64, 128), new Vector2(74, 144), new Vector2(54, 144) }, c);
        // The gradient is centred up and to the left of the body's middle, near the small pale
        // ellipse below, so both suggest light from one side.
        canvas.FillEllipse(new Vector2(64, 72), 54f, 64f, Paint.Radial(new Vector2(46, 46), 90f, Rgba8.Lerp(c, Rgba8.White, 0.55f), c));
        canvas.FillEllipse(new Vector2(44, 46), 9f, 15f, Rgba8.White.WithAlpha(160));
        return canvas;
    }

    private static Canvas Tile(uint colour)
    {
        var canvas = new Canvas(160, 160);
        var c = Rgba8.FromHex(colour);
        canvas.FillRoundedRectangle(6, 10, 148, 146, 24, Rgba8.Lerp(c, Rgba8.Black, 0.25f));
        canvas.FillRoundedRectangle(6, 4, 148, 142, 24, Paint.Linear(new Vector2(0, 4), new Vector2(0, 146), Rgba8.Lerp(c, Rgba8.White, 0.35f), c));
        return canvas;
    }

    /// <summary>"LetterTrail" written with the game's own letter shapes on a ribbon.</summary>
    private static Canvas Logo(Dictionary<Alphabet, List<BezierCurveData>> shapes)
    {
        var canvas = new Canvas(640, 200);
        canvas.FillRoundedRectangle(8, 20, 624, 160, 80, Paint.Linear(new Vector2(0, 0), new Vector2(640, 0), Rgba8.FromHex(0x7E57C2), Rgba8.FromHex(0x26A69A)));
        const string text = "LetterTrail";
        uint[] colours = { 0xFFEB3B, 0xFFFFFF, 0xFFCC80, 0xFFFFFF, 0xB2FF59, 0xFFFFFF };
        const float stroke = 90f, gap = 5f, inkWidth = 560f;
        // Assumes each list is in alphabetical order: 'L' takes uppercase entry 11 and 'e'
        // lowercase entry 4. A space or other sign in the text would give an index outside the
        // list.
        var glyphs = text.Select(ch => char.IsUpper(ch) ? shapes[Alphabet.Uppercase][ch - 'A'] : shapes[Alphabet.Lowercase][ch - 'a']).ToArray();
        var spans = glyphs.Select(g =>
        {
            // Min and Max throw on an empty array, so the curves' points must be computed before
            // this runs.
            var xs = g.curves.SelectMany(c => c.preCalculatedPoints).Select(p => p.X).ToArray();
            // The points describe the middle of the line, so half a stroke is added on either side
            // to get the inked width.
            return (Min: xs.Min(), Units: xs.Max() - xs.Min() + stroke);
        }).ToArray();
        // The letter size that makes the whole word fill the ribbon.
        float scale = (inkWidth - gap * (glyphs.Length - 1)) / spans.Sum(s => s.Units), cell = 600f * scale;
        float top = canvas.Height / 2f - cell / 2f - 40f * scale;
        float x = (canvas.Width - inkWidth) / 2f;
        // A cell is 600 units wide with x = 0 in its middle, so ink starts at Min + 300 - 45
        // units. With Min = -100 that is 155 units, and the cell is placed that far left of the
        // cursor.
        for (int i = 0; i < glyphs.Length; i++)
        {
            // Place the glyph's left edge at the cursor, then advance by its inked width.
            ShapePainter.DrawGlyph(canvas, glyphs[i], x - (spans[i].Min + 300f - stroke / 2f) * scale, top, cell, stroke, Rgba8.FromHex(colours[i % colours.Length]));
            x += spans[i].Units * scale + gap;
        }
        canvas.FillStar(new Vector2(596, 50), 22f, 10f, 5, Rgba8.FromHex(0xFFEB3B));
        return canvas;
    }
}

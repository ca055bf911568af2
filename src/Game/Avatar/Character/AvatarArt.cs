/*
 * Paints the avatar's pictures pixel by pixel. The texture makers create a Texture2D, set its
 * pixels and call Apply last, so the texture comes back finished. Icon does the same for item
 * cards, but takes its picture from a shape function that maps a point to a colour index, or to -1
 * for background. Shirt, Cap, Glasses and their like are such functions, some needing a lambda to
 * bind an extra argument. Box, Ellipse and Band are the geometry tests beneath them, while Star
 * and Heart serve the eye textures.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Character;

/// <summary>
/// Generated pictures of the avatar: skin, detail, iris and highlight textures, cloth patterns and the
/// item icons. Pixel y counts from the bottom row, as <see cref="Texture2D.SetPixel"/> does.
/// </summary>
public static class AvatarArt
{
    public const int IconSize = 96;

    public static Texture2D Solid(string name, Color c, int size = 8)
    {
        var t = new Texture2D(size, size, name) { wrapMode = TextureWrap.Clamp };
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>Horizontal bands, bottom to top, repeated; for striped cloth.</summary>
    public static Texture2D Stripes(string name, IReadOnlyList<Color> colors, int bands = 8)
    {
        var t = new Texture2D(8, 64, name) { wrapMode = TextureWrap.Repeat };
        for (int y = 0; y < 64; y++)
        {
            // Integer division gives the band: with 8 bands each is 8 rows high, so y = 20 falls
            // in band 2. The modulo then cycles the colours, so the list must not be empty.
            var c = colors[(y * bands / 64) % colors.Count];
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A skin tone, a touch warmer toward the middle of the face.</summary>
    public static Texture2D SkinBase(string name, Color tone)
    {
        var t = new Texture2D(64, 64, name);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(48, 28)) / 40f;
                float warm = MathF.Max(0, 1 - d) * 0.05f;
                t.SetPixel(x, y, new Color(MathF.Min(1, tone.r + warm), tone.g, tone.b, 1));
            }
        t.Apply();
        return t;
    }

    // The head sphere's uv: u = 0.75 faces the camera, the cheeks sit near u 0.66 and 0.84, v 0.42.
    private static readonly Vector2[] Cheeks = { new(0.665f, 0.41f), new(0.835f, 0.41f) };

    /// <summary>A detail mask: opaque where the detail shows (alpha), clear elsewhere.</summary>
    public static Texture2D FrecklesMask()
    {
        var t = new Texture2D(128, 128, "Detail_Freckles");
        t.Fill(Color.clear);
        // The fixed seed puts the freckles in the same places on every run. Both loops draw from
        // the one sequence, so an added or removed call moves the spots after it.
        var rng = new System.Random(7);
        foreach (var cheek in Cheeks)
            for (int i = 0; i < 9; i++)
            {
                // Next excludes its upper bound, so the offsets run from -7 to 7 across and from
                // -4 to 4 up.
                var p = cheek * 128 + new Vector2(rng.Next(-7, 8), rng.Next(-4, 5));
                Disc(t, p, 1.3f, new Color(1, 1, 1, 0.85f));
            }
        for (int i = 0; i < 4; i++) Disc(t, new Vector2(0.75f * 128 + rng.Next(-4, 5), 0.44f * 128 + rng.Next(-2, 3)), 1.1f, new Color(1, 1, 1, 0.8f));
        t.Apply();
        return t;
    }

    public static Texture2D BlushMask()
    {
        var t = new Texture2D(128, 128, "Detail_Blush");
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float a = 0;
                foreach (var c in Cheeks)
                {
                    // Dividing by (9, 6) makes the patch an ellipse reaching 9 pixels sideways and
                    // 6 up and down. Halfway out the length of d is 0.5, so a is 1 - 0.25 = 0.75
                    // and the stored alpha 0.675.
                    var d = (new Vector2(x, y) - c * 128) / new Vector2(9f, 6f);
                    a = MathF.Max(a, MathF.Max(0, 1 - d.LengthSquared()));
                }
                t.SetPixel(x, y, new Color(1, 1, 1, a * 0.9f));
            }
        t.Apply();
        return t;
    }

    /// <summary>An iris: a light ring the slider tints, a darker rim, a black pupil of the given shape.</summary>
    public static Texture2D Iris(string name, Func<Vector2, bool> pupil)
    {
        var t = new Texture2D(64, 64, name);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The half-pixel shift takes pixel centres, so the range is symmetric: x = 0 gives
                // -0.984 and x = 63 gives 0.984.
                var p = new Vector2((x + 0.5f) / 32f - 1f, (y + 0.5f) / 32f - 1f);
                float r = p.Length();
                Color c;
                if (pupil(p)) c = new Color(0.04f, 0.03f, 0.05f, 1);
                else if (r > 0.86f) c = new Color(0.35f, 0.35f, 0.38f, 1);
                else
                {
                    // A whole number of rays, 14, makes the pattern join up where Atan2 jumps from
                    // pi to -pi. The factor stays between 0.8 and 1.
                    float rays = 0.9f + 0.1f * MathF.Sin(MathF.Atan2(p.Y, p.X) * 14f);
                    float v = (0.7f + 0.3f * r) * rays;
                    c = new Color(v, v, v, 1);
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    public static bool RoundPupil(Vector2 p) => p.Length() < 0.42f;
    public static bool StarPupil(Vector2 p) => Star(p, 0.55f, 0.25f);
    public static bool HeartPupil(Vector2 p) => Heart(p / 0.6f);

    /// <summary>A highlight: white spots on clear, drawn over the iris.</summary>
    public static Texture2D Highlight(string name, bool star)
    {
        var t = new Texture2D(64, 64, name);
        t.Fill(Color.clear);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                var p = new Vector2((x + 0.5f) / 32f - 1f, (y + 0.5f) / 32f - 1f);
                bool on = star ? Star(p - new Vector2(0.3f, 0.32f), 0.32f, 0.1f) : (p - new Vector2(0.3f, 0.32f)).Length() < 0.24f;
                on |= (p - new Vector2(-0.3f, -0.3f)).Length() < 0.1f;
                if (on) t.SetPixel(x, y, Color.white);
            }
        t.Apply();
        return t;
    }

    public static bool Star(Vector2 p, float outer, float inner)
    {
        // The quarter turn puts one point of the star straight up.
        float a = MathF.Atan2(p.Y, p.X) - MathF.PI / 2;
        float sector = MathF.Tau / 5;
        // The double modulo is needed because % keeps the sign in C#. Straight up, a is 0, f is 1
        // and the edge lies at outer; half a sector further f is 0 and the edge lies at inner.
        float f = MathF.Abs(((a % sector) + sector) % sector / sector - 0.5f) * 2; // 1 at a point, 0 between
        return p.Length() < inner + (outer - inner) * f;
    }

    public static bool Heart(Vector2 p)
    {
        float x = p.X * 1.2f, y = p.Y * 1.3f + 0.3f;
        float a = x * x + y * y - 0.5f;
        // The sign of the implicit heart curve decides: at p = (0, 0) x is 0, y is 0.3 and a is
        // -0.41, whose cube is negative, so the point is inside.
        return a * a * a - x * x * y * y * y < 0;
    }

    public static void Disc(Texture2D t, Vector2 centre, float radius, Color c)
    {
        // The box is a pixel wider than the circle to allow for rounding; the distance test on
        // pixel centres decides. Nothing here clips to the texture, so keep centres clear of its
        // edges. Pixels are replaced, not blended.
        for (int y = (int)(centre.Y - radius - 1); y <= centre.Y + radius + 1; y++)
            for (int x = (int)(centre.X - radius - 1); x <= centre.X + radius + 1; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius) t.SetPixel(x, y, c);
    }

    // --- Icons -------------------------------------------------------------------------------------------------

    /// <summary>A shape drawn in icon space: x right and y up from -1 to 1; returns the colour index to use, or -1.</summary>
    public delegate int IconShape(Vector2 p);

    /// <summary>An icon: a soft card with the shape in the variant's colours and a dark rim.</summary>
    public static Sprite Icon(string name, IconShape shape, IReadOnlyList<Color> colors)
    {
        var t = new Texture2D(IconSize, IconSize, name);
        var card = new Color(0.97f, 0.95f, 1f, 1f);
        var rim = new Color(0.25f, 0.2f, 0.35f, 1f);
        float px = 2f / IconSize;
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                var p = new Vector2((x + 0.5f) * px - 1f, (y + 0.5f) * px - 1f);
                float corner = RoundedBox(p, 0.92f, 0.28f);
                if (corner > 0) { t.SetPixel(x, y, Color.clear); continue; }
                int i = shape(p);
                Color c = card;
                // An index beyond the list falls back to the last colour, so a shape with three
                // tones also works with one: index 2 with a single colour reads entry 0. An empty
                // list would fail here.
                if (i >= 0) c = colors[Math.Min(i, colors.Count - 1)];
                else if (IsEdge(shape, p, px * 2.2f)) c = rim;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return Sprite.Create(t, name: name);
    }

    /// <summary>
    /// Called for background points only, so the rim grows outward from the shape, by 2.2 pixels or
    /// about 0.046 in icon space, and covers none of it.
    /// </summary>
    private static bool IsEdge(IconShape shape, Vector2 p, float d)
        => shape(p + new Vector2(d, 0)) >= 0 || shape(p - new Vector2(d, 0)) >= 0 || shape(p + new Vector2(0, d)) >= 0 || shape(p - new Vector2(0, d)) >= 0;

    private static float RoundedBox(Vector2 p, float half, float r)
    {
        var q = Vector2.Abs(p) - new Vector2(half - r);
        // This is a signed distance, negative inside: with half 0.92 and r 0.28, the point (0.92,
        // 0) gives q.X = 0.28 and a result of 0, on the edge.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    private static bool Ellipse(Vector2 p, Vector2 c, Vector2 r) => ((p - c) / r).LengthSquared() <= 1;
    /// <summary>
    /// Bands count from the bottom. The clamp is needed at the top edge, where p.Y = y1 gives count
    /// itself, one past the last band.
    /// </summary>
    private static int Band(Vector2 p, int count, float y0, float y1) => Math.Clamp((int)((p.Y - y0) / (y1 - y0) * count), 0, count - 1);

    public static int Shirt(Vector2 p, bool longSleeves)
    {
        bool body = Box(p, -0.38f, -0.7f, 0.38f, 0.45f);
        bool sleeves = longSleeves
            ? (Box(p, -0.72f, -0.5f, -0.38f, 0.45f) || Box(p, 0.38f, -0.5f, 0.72f, 0.45f))
            : (Box(p, -0.68f, 0.05f, -0.38f, 0.45f) || Box(p, 0.38f, 0.05f, 0.68f, 0.45f));
        bool neck = Ellipse(p, new Vector2(0, 0.48f), new Vector2(0.16f, 0.12f));
        if (neck || !(body || sleeves)) return -1;
        // The bands are turned over so that colour 0 is at the top and 2 at the hem.
        return 2 - Band(p, 3, -0.7f, 0.45f);
    }

    public static int Trousers(Vector2 p, bool shortLegs)
    {
        float bottom = shortLegs ? -0.15f : -0.8f;
        bool waist = Box(p, -0.45f, 0.35f, 0.45f, 0.6f);
        bool legs = (Box(p, -0.45f, bottom, -0.04f, 0.6f) || Box(p, 0.04f, bottom, 0.45f, 0.6f));
        if (!(waist || legs)) return -1;
        // The waist wins where it overlaps the legs, with index 1 as a strip above 0.5; on the
        // legs the lower half takes index 2. For long legs that half ends at (-0.8 + 0.35) / 2 =
        // -0.225.
        return waist ? (p.Y > 0.5f ? 1 : 0) : Band(p, 2, bottom, 0.35f) == 0 ? 2 : 0;
    }

    public static int Shoe(Vector2 p, bool boot)
    {
        bool sole = Box(p, -0.6f, -0.55f, 0.65f, -0.4f);
        bool toe = Ellipse(p, new Vector2(0.25f, -0.35f), new Vector2(0.42f, 0.25f));
        bool shaft = Box(p, -0.55f, -0.45f, 0.0f, boot ? 0.55f : 0.0f);
        if (sole) return 1;
        // Index 2 turns up on boots only: without the tall shaft nothing reaches above 0.
        if (toe || shaft) return p.Y > 0.25f ? 2 : 0;
        return -1;
    }

    public static int Hand(Vector2 p)
    {
        bool palm = Ellipse(p, new Vector2(0, -0.15f), new Vector2(0.42f, 0.45f));
        bool thumb = Ellipse(p, new Vector2(-0.45f, -0.05f), new Vector2(0.14f, 0.28f));
        bool fingers = false;
        for (int i = 0; i < 4; i++) fingers |= Ellipse(p, new Vector2(-0.27f + i * 0.18f, 0.38f), new Vector2(0.08f, 0.28f));
        if (!(palm || thumb || fingers)) return -1;
        return p.Y < -0.45f ? 1 : 0;
    }

    public static int Dress(Vector2 p)
    {
        float w = 0.28f + (0.45f - p.Y) * 0.38f;
        bool skirt = p.Y > -0.75f && p.Y < 0.45f && MathF.Abs(p.X) < w;
        bool straps = Box(p, -0.28f, 0.45f, -0.16f, 0.7f) || Box(p, 0.16f, 0.45f, 0.28f, 0.7f);
        if (!(skirt || straps)) return -1;
        return p.Y < -0.45f ? 1 : p.Y > 0.1f ? 2 : 0;
    }

    public static int Backpack(Vector2 p)
    {
        bool bag = Box(p, -0.5f, -0.65f, 0.5f, 0.45f) || Ellipse(p, new Vector2(0, 0.45f), new Vector2(0.5f, 0.25f));
        bool pocket = Box(p, -0.32f, -0.55f, 0.32f, -0.15f);
        if (!bag) return -1;
        return pocket ? 1 : 0;
    }

    public static int Hair(Vector2 p, int style)
    {
        bool dome = Ellipse(p, new Vector2(0, 0.05f), new Vector2(0.62f, 0.6f)) && p.Y > -0.1f;
        bool face = Ellipse(p, new Vector2(0, -0.15f), new Vector2(0.45f, 0.5f)) && p.Y < 0.2f;
        bool extra = style switch
        {
            1 => Box(p, -0.62f, -0.75f, -0.38f, 0.1f) || Box(p, 0.38f, -0.75f, 0.62f, 0.1f),
            2 => Ellipse(p, new Vector2(0, 0.72f), new Vector2(0.26f, 0.22f)),
            _ => false,
        };
        // The face hole is cut out of the dome, but the side locks of style 1 are kept where they
        // cross it.
        if (face && !extra) return -1;
        return dome || extra ? 0 : -1;
    }

    public static int Cap(Vector2 p, int style)
    {
        switch (style)
        {
            case 0:
                bool dome = Ellipse(p, new Vector2(0, -0.1f), new Vector2(0.5f, 0.5f)) && p.Y > -0.1f;
                bool brim = Box(p, 0.2f, -0.2f, 0.8f, -0.08f);
                if (brim) return 1;
                // The dome reaches 0.4 and is tested before the button, so only the button's upper
                // part shows, above the dome.
                return dome ? 0 : Ellipse(p, new Vector2(0, 0.42f), new Vector2(0.07f, 0.06f)) ? 1 : -1;
            case 1:
                if (Ellipse(p, new Vector2(0, 0.58f), new Vector2(0.2f, 0.2f))) return 1;
                if (Box(p, -0.55f, -0.35f, 0.55f, -0.12f)) return 1;
                return Ellipse(p, new Vector2(0, -0.15f), new Vector2(0.52f, 0.62f)) && p.Y > -0.2f ? 0 : -1;
            default:
                bool shell = Ellipse(p, new Vector2(0, -0.2f), new Vector2(0.62f, 0.62f)) && p.Y > -0.2f;
                if (!shell) return -1;
                return MathF.Abs(p.X) < 0.1f ? 1 : MathF.Abs(p.X) < 0.18f ? 2 : 0;
        }
    }

    public static int Glasses(Vector2 p, bool square)
    {
        int Lens(Vector2 c)
        {
            var d = p - c;
            // Distance is scaled so that 1 is the outer edge of the frame; the frame is the part
            // from 0.72 to 1, and the lens inside it stays background.
            float outer = square ? MathF.Max(MathF.Abs(d.X) / 0.33f, MathF.Abs(d.Y) / 0.25f) : d.Length() / 0.3f;
            return outer <= 1 && outer >= 0.72f ? 0 : -1;
        }
        if (Lens(new Vector2(-0.38f, 0)) >= 0 || Lens(new Vector2(0.38f, 0)) >= 0) return 0;
        if (Box(p, -0.1f, 0.02f, 0.1f, 0.08f)) return 0;
        return -1;
    }

    public static int Brows(Vector2 p, bool bushy)
    {
        float h = bushy ? 0.13f : 0.06f;
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new Vector2(0.36f * s, 0.1f - MathF.Abs(p.X - 0.36f * s) * 0.25f);
            if (MathF.Abs(p.X - 0.36f * s) < 0.3f && MathF.Abs(p.Y - c.Y) < h) return 0;
        }
        return -1;
    }

    public static int Nothing(Vector2 p)
    {
        // A crossed circle: wear nothing in this slot.
        float r = p.Length();
        if (r < 0.5f && r > 0.38f) return 0;
        // After the eighth turn the bar is a plain band around q.Y = 0; in the picture it runs
        // from upper left to lower right. The limit of 0.45 ends it within the ring's own width.
        var q = Vector2.Transform(p, Matrix3x2.CreateRotation(MathF.PI / 4));
        return r < 0.45f && MathF.Abs(q.Y) < 0.06f ? 0 : -1;
    }

    public static int Face(Vector2 p) => Ellipse(p, Vector2.Zero, new Vector2(0.6f, 0.66f)) ? 0 : -1;
}

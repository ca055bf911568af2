using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Tracing;

/// <summary>
/// The tracer's templates: the segment dot, the start arrow, the end target, the demonstration hand, the
/// stroke-animation line and the dotted guide line. Sizes are in the 600-unit letter box.
/// </summary>
public static class TracingTemplates
{
    public const string Segment = "Tracing/Segment";
    public const string StartMarker = "Tracing/StartMarker";
    public const string EndMarker = "Tracing/EndMarker";
    public const string Hand = "Tracing/Hand";
    public const string AnimationLine = "Tracing/AnimationLine";
    public const string Guideline = "Tracing/Guideline";

    // Big enough that segments 10 or 20 apart read as one line, and the start arrow is an easy target.
    private const float SegmentSize = 52f;
    private const float StartMarkerSize = 72f;
    private const float EndMarkerSize = 60f;
    private static readonly Vector2 HandSize = new(120f, 150f);
    // The hand's fingertip: 3/8 of the picture's width from the left, at its top.
    private static readonly Vector2 HandFingertip = new(0.375f, 1f);
    private const float AnimationLineWidth = 30f;
    private const float GuidelineWidth = 22f;

    public static readonly Color SegmentColour = UiPalette.Blue;
    public static readonly Color AnimationLineColour = UiPalette.Orange with { a = 0.75f };
    public static readonly Color GuidelineColour = UiPalette.Purple;

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Templates.Register(Segment, () => Picture("Segment", "marker-segment", new Vector2(SegmentSize), new Vector2(0.5f), SegmentColour, UiSprites.Circle));
        Templates.Register(StartMarker, () => StartArrow());
        Templates.Register(EndMarker, () => Picture("EndMarker", "marker-end", new Vector2(EndMarkerSize), new Vector2(0.5f), Color.white, null));
        Templates.Register(Hand, () => Picture("Hand", "hand", HandSize, HandFingertip, Color.white, null));
        Templates.Register(AnimationLine, () => Line("AnimationLine", AnimationLineWidth, AnimationLineColour, null));
        Templates.Register(Guideline, () => Line("Guideline", GuidelineWidth, GuidelineColour, DottedPattern()));
    }

    public static GameObject Load(string path) => Templates.Load(path) ?? throw new InvalidOperationException("template " + path + " is not registered");

    private static GameObject Picture(string name, string picture, Vector2 size, Vector2 pivot, Color colour, Sprite? fallback)
    {
        var rect = GameObject.CreateWith<RectTransform>(name);
        var rt = (RectTransform)rect.transform;
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), pivot, Vector2.Zero, size);
        var image = rect.AddComponent<Image>();
        image.sprite = new ContentLoader().LoadSprite(ContentLayout.UiPicture(picture)) ?? fallback;
        image.color = colour;
        image.raycastTarget = false;
        image.preserveAspect = true;
        // Own drawing layer, so markers and segments draw over the letter.
        var canvas = rect.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        return rect;
    }

    /// <summary>
    /// The start marker with an arrow a child reads at any angle: a shaft behind a broad head. The notched
    /// dart of the picture file reads as pointing along its back edge once turned off the axes.
    /// </summary>
    private static GameObject StartArrow()
    {
        var marker = Picture("StartMarker", "marker-start", new Vector2(StartMarkerSize), new Vector2(0.5f), Color.white, null);
        marker.GetComponent<Image>()!.sprite = new Sprite(ArrowPicture(), new RectF(0, 0, ArrowPictureSize, ArrowPictureSize), new Vector2(0.5f), Vector4.Zero);
        return marker;
    }

    private const int ArrowPictureSize = 96;

    /// <summary>A green disc with a white arrow pointing along +x, four samples a pixel each way for soft edges.</summary>
    public static Texture2D ArrowPicture()
    {
        const int size = ArrowPictureSize, samples = 4;
        var texture = new Texture2D(size, size, "start-arrow");
        var disc = UiPalette.Green;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inDisc = 0, inArrow = 0;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                // Centred units, y up: the picture's row 0 is its top.
                float u = (x + (sx + 0.5f) / samples) - size / 2f, v = size / 2f - (y + (sy + 0.5f) / samples);
                if (u * u + v * v > 46f * 46f) continue;
                inDisc++;
                bool shaft = u >= -30f && u <= 4f && MathF.Abs(v) <= 8f;
                bool head = u >= 0f && u <= 30f && MathF.Abs(v) <= (30f - u) * 0.8f;
                if (shaft || head) inArrow++;
            }
            float a = inDisc / (float)(samples * samples), w = inDisc == 0 ? 0f : inArrow / (float)inDisc;
            texture.SetPixel(x, y, new Color(disc.r + (1 - disc.r) * w, disc.g + (1 - disc.g) * w, disc.b + (1 - disc.b) * w, a));
        }
        texture.Apply();
        return texture;
    }

    private static GameObject Line(string name, float width, Color colour, Texture2D? pattern)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var line = go.AddComponent<PolylineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = width;
        line.endWidth = width;
        line.color = colour;
        line.texture = pattern;
        var material = go.AddComponent<LineMaterial>();
        material.sharedMaterial = new Material(name, "Line", new[] { GuidelineManager.TilingProperty });
        return go;
    }

    /// <summary>One round dot per repeat: the guide line reads as a row of dots one line width apart.</summary>
    private static Texture2D DottedPattern()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "guideline-dots") { wrapMode = TextureWrap.Repeat };
        var centre = new Vector2(size / 2f - 0.5f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float coverage = Math.Clamp(10.5f - Vector2.Distance(new Vector2(x, y), centre), 0f, 1f);
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, coverage));
        }
        texture.Apply();
        return texture;
    }
}

using System.Numerics;
using LetterTrail.Engine.Typography;

namespace LetterTrail.Engine.UI;

/// <summary>Text drawn straight into a draw list in a screen rectangle (top-left origin, y down), laid out like labels.</summary>
public static class ImmediateText
{
    [ThreadStatic] private static TextLayout? _layout;

    public static void Draw(DrawList list, RectF screenRect, string text, float fontSize, Color color, TextAnchor alignment, Font? font = null, object? source = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        font = FontLibrary.ForText(font ?? FontLibrary.Default, text);
        var layout = _layout ??= new TextLayout();
        layout.Run(text, FontLibrary.Get(font), new TextSettings(fontSize, screenRect.width, screenRect.height, alignment, Wrap: false));
        foreach (var line in layout.Lines)
            if (line.Visual.Length > 0)
                list.Text(line.Visual, font, layout.FontSize, new Vector2(screenRect.x + line.X, screenRect.y + line.Y), line.Width, color, source);
    }

    /// <summary>Width and height of a single-line text at a size.</summary>
    public static Vector2 Measure(string text, float fontSize, Font? font = null)
    {
        var f = FontLibrary.Get(FontLibrary.ForText(font ?? FontLibrary.Default, text));
        return new Vector2(f.Measure(Bidi.ToVisual(text, Bidi.ParagraphLevel(text)), fontSize), f.LineHeight(fontSize));
    }
}

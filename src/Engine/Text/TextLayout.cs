/*
 * Breaks a text into lines that fit a rectangle and gives each a position. Run first picks a size,
 * probing candidates through Fits when best fit is on, then Lay splits paragraphs and lines at
 * that size, and Align moves the finished lines to the anchor. Each Lay call clears and refills
 * the same line list and size properties, so one instance can be reused but holds only its latest
 * result.
 */
namespace LetterTrail.Engine.Typography;

/// <summary>Lines of a text laid out in a rectangle: wrapped by words in logical order, then each line reordered for display.</summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    public static TextLayout Build(string text, TrueTypeFont font, in TextSettings s)
    {
        var layout = new TextLayout();
        layout.Run(text, font, s);
        return layout;
    }

    public void Run(string text, TrueTypeFont font, in TextSettings s)
    {
        float size = s.FontSize;
        if (s.BestFit)
        {
            // Binary search over whole sizes, relying on smaller sizes fitting whenever a larger
            // one does. With 10 to 40 and 30 the largest that fits, it tries 25, 33, 29, 31, 30.
            // If nothing fits, the lower bound stays.
            int lo = (int)MathF.Ceiling(MathF.Min(s.MinSize, s.MaxSize)), hi = (int)MathF.Floor(s.MaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(text, font, s, mid)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        // Laid out again because the last probe may have been a size that failed.
        Lay(text, font, s, size, truncate: s.Truncate, out _);
        Align(s);
    }

    private bool Fits(string text, TrueTypeFont font, in TextSettings s, float size)
    {
        // Probes ignore truncation, since dropped lines would make any height seem to fit.
        Lay(text, font, s, size, truncate: false, out bool brokeWord);
        if (brokeWord || Height > s.Height + 0.01f) return false;
        return s.Wrap || Width <= s.Width + 0.01f;
    }

    private void Lay(string text, TrueTypeFont font, in TextSettings s, float size, bool truncate, out bool brokeWord)
    {
        _lines.Clear();
        brokeWord = false;
        FontSize = size;
        LineHeight = font.LineHeight(size);
        float step = LineHeight * s.LineSpacing;
        float scale = font.Scale(size);
        float maxWidth = s.Wrap ? MathF.Max(0, s.Width) : float.PositiveInfinity;
        float y = 0, widest = 0;
        int paragraphStart = 0;
        // The <= gives an empty text, or one ending in a newline, a last empty line.
        while (paragraphStart <= text.Length)
        {
            int paragraphEnd = text.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = text.Length;
            int level = Bidi.ParagraphLevel(text.AsSpan(paragraphStart, paragraphEnd - paragraphStart));
            int lineStart = paragraphStart;
            do
            {
                int lineEnd = BreakLine(text, lineStart, paragraphEnd, font, scale, maxWidth, ref brokeWord, out int next);
                // The first line is kept even when it is too tall by itself.
                if (truncate && _lines.Count > 0 && y + LineHeight > s.Height + 0.01f) { Finish(widest, y - step); return; }
                int len = lineEnd - lineStart;
                while (len > 0 && text[lineStart + len - 1] == ' ') len--;
                string visual = Bidi.ToVisual(text.Substring(lineStart, len), level);
                float w = font.Measure(visual, size);
                widest = MathF.Max(widest, w);
                _lines.Add(new TextLine(visual, lineStart, len, 0, y, w, level));
                y += step;
                lineStart = next;
            } while (lineStart < paragraphEnd);
            paragraphStart = paragraphEnd + 1;
        }
        Finish(widest, y - step);
    }

    private void Finish(float widest, float lastTop)
    {
        Width = widest;
        // Spacing after the last line is not counted: three lines of height 20 at spacing 1.5
        // start at 0, 30 and 60, giving 80.
        Height = _lines.Count == 0 ? 0 : lastTop + LineHeight;
    }

    /// <summary>End of the line that starts at start (exclusive) and where the next one begins.</summary>
    private static int BreakLine(string text, int start, int end, TrueTypeFont font, float scale, float maxWidth, ref bool brokeWord, out int next)
    {
        float w = 0;
        int lastSpace = -1;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c == ' ') lastSpace = i;
            w += font.AdvanceUnits(c) * scale;
            // A space may hang over the edge, and the first character is accepted at any width so
            // that each line advances.
            if (w <= maxWidth || c == ' ' || i == start) continue;
            // With 10-pixel characters and a width of 35, "ab cd" overflows at c, so the line ends
            // after "ab" and the next starts at c.
            if (lastSpace > start)
            {
                next = lastSpace + 1;
                while (next < end && text[next] == ' ') next++;
                return lastSpace;
            }
            brokeWord = true;
            next = i;
            return i;
        }
        next = end;
        return end;
    }

    /// <summary>
    /// Adds to the Y values Lay produced, so it must run just once after each Lay.
    /// </summary>
    private void Align(in TextSettings s)
    {
        float ax = s.Alignment.Horizontal(), ay = s.Alignment.Vertical();
        float top = (s.Height - Height) * ay;
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            _lines[i] = l with { X = (s.Width - l.Width) * ax, Y = l.Y + top };
        }
    }
}

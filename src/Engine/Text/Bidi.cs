namespace LetterTrail.Engine.Typography;

/// <summary>
/// The Unicode bidirectional algorithm for display: text is stored in logical order, and each line is
/// reordered here (paragraph level from the first strong character, weak and neutral types resolved,
/// runs reversed by level, brackets mirrored). Explicit embedding controls are ignored.
/// </summary>
public static class Bidi
{
    public static BidiClass Classify(char c)
    {
        if (c >= 0x0591 && c <= 0x05C7)
            return c is '\u05BE' or '\u05C0' or '\u05C3' or '\u05C6' ? BidiClass.R : BidiClass.NSM;
        if (c >= 0x05C8 && c <= 0x05FF) return BidiClass.R;
        if (c >= 0x0660 && c <= 0x0669) return BidiClass.AN;
        if (c >= 0x0600 && c <= 0x06FF) return BidiClass.AL;
        if (c >= 0xFB1D && c <= 0xFB4F) return BidiClass.R;
        if (c >= '0' && c <= '9') return BidiClass.EN;
        switch (c)
        {
            case '\n': case '\r': case '\u2029': return BidiClass.B;
            case '\t': case '\u001F': return BidiClass.S;
            case ' ': case '\u00A0': case '\u2000': case '\u2002': case '\u2003': case '\u2009': return BidiClass.WS;
            case '+': case '-': return BidiClass.ES;
            case '#': case '$': case '%': case '\u00A2': case '\u00A3': case '\u00A4': case '\u00A5': case '\u00B0':
            case '\u00B1': case '\u20AA': case '\u20AC': return BidiClass.ET;
            case ',': case '.': case '/': case ':': return BidiClass.CS;
            case '\u200E': return BidiClass.L;
            case '\u200F': return BidiClass.R;
            case '\u200B': case '\u200C': case '\u200D': case '\uFEFF': return BidiClass.BN;
        }
        if (c < 0x20 || (c >= 0x7F && c < 0xA0)) return BidiClass.BN;
        if (char.IsLetter(c)) return BidiClass.L;
        if (c >= 0x0300 && c <= 0x036F) return BidiClass.NSM;
        if (char.IsDigit(c)) return BidiClass.L;
        return BidiClass.ON;
    }

    /// <summary>0 (left-to-right) or 1 (right-to-left) from the first strong character; 0 when there is none.</summary>
    public static int ParagraphLevel(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            var t = Classify(c);
            if (t == BidiClass.L) return 0;
            if (t is BidiClass.R or BidiClass.AL) return 1;
            if (t == BidiClass.B) break;
        }
        return 0;
    }

    public static bool IsRightToLeft(ReadOnlySpan<char> text) => ParagraphLevel(text) == 1;

    /// <summary>Resolved embedding level of every character of one line.</summary>
    public static void ResolveLevels(ReadOnlySpan<char> line, int paragraphLevel, Span<byte> levels)
    {
        int n = line.Length;
        if (n == 0) return;
        Span<BidiClass> types = n <= 256 ? stackalloc BidiClass[n] : new BidiClass[n];
        for (int i = 0; i < n; i++) types[i] = Classify(line[i]);
        var original = n <= 256 ? stackalloc BidiClass[n] : new BidiClass[n];
        types.CopyTo(original);
        var sos = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;

        // W1: marks take the type of what they follow.
        for (int i = 0; i < n; i++)
            if (types[i] == BidiClass.NSM) types[i] = i == 0 ? sos : (types[i - 1] == BidiClass.BN ? sos : types[i - 1]);
        // W2, W3: European digits after Arabic letters become Arabic digits; AL is R.
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL) types[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++) if (types[i] == BidiClass.AL) types[i] = BidiClass.R;
        // W4: one separator between two numbers of the same kind joins them.
        for (int i = 1; i + 1 < n; i++)
        {
            var t = types[i];
            if (t == BidiClass.ES && types[i - 1] == BidiClass.EN && types[i + 1] == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && types[i - 1] == BidiClass.EN && types[i + 1] == BidiClass.EN) types[i] = BidiClass.EN;
            else if (t == BidiClass.CS && types[i - 1] == BidiClass.AN && types[i + 1] == BidiClass.AN) types[i] = BidiClass.AN;
        }
        // W5: terminators next to European digits join them.
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            int end = i;
            while (end < n && types[end] == BidiClass.ET) end++;
            bool touches = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            if (touches) for (int k = i; k < end; k++) types[k] = BidiClass.EN;
            i = end - 1;
        }
        // W6: remaining separators and terminators are neutral.
        for (int i = 0; i < n; i++)
            if (types[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS or BidiClass.BN) types[i] = BidiClass.ON;
        // W7: European digits in a left-to-right context are L.
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.L or BidiClass.R) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L) types[i] = BidiClass.L;
        }
        // N1, N2: neutrals between two strong runs of one direction take it; others the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            int end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? sos : StrongOf(types[i - 1]);
            var after = end == n ? sos : StrongOf(types[end]);
            var resolved = before == after ? before : sos;
            for (int k = i; k < end; k++) types[k] = resolved;
            i = end - 1;
        }
        // I1, I2.
        for (int i = 0; i < n; i++)
        {
            var t = types[i];
            int level = paragraphLevel;
            if (paragraphLevel == 0) level += t == BidiClass.R ? 1 : t is BidiClass.AN or BidiClass.EN ? 2 : 0;
            else level += t is BidiClass.L or BidiClass.EN or BidiClass.AN ? 1 : 0;
            levels[i] = (byte)level;
        }
        // L1: separators and whitespace at the end of the line (or before a separator) return to the paragraph level.
        for (int i = n - 1; i >= 0 && original[i] is BidiClass.WS or BidiClass.S or BidiClass.B or BidiClass.BN; i--)
            levels[i] = (byte)paragraphLevel;
        for (int i = 0; i < n; i++)
        {
            if (original[i] is not (BidiClass.S or BidiClass.B)) continue;
            levels[i] = (byte)paragraphLevel;
            for (int k = i - 1; k >= 0 && original[k] is BidiClass.WS or BidiClass.BN; k--) levels[k] = (byte)paragraphLevel;
        }
    }

    /// <summary>Logical index shown at each visual position (L2).</summary>
    public static void VisualOrder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return;
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var l in levels)
        {
            highest = Math.Max(highest, l);
            if ((l & 1) == 1) lowestOdd = Math.Min(lowestOdd, l);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                order.Slice(i, end - i).Reverse();
                i = end;
            }
        }
    }

    /// <summary>One line in display order, brackets mirrored inside right-to-left runs.</summary>
    public static string ToVisual(string line, int paragraphLevel) => ToVisual(line, paragraphLevel, null);

    /// <summary>Display order of a line; fills visualToLogical (same length as the line) when given.</summary>
    public static string ToVisual(string line, int paragraphLevel, int[]? visualToLogical)
    {
        int n = line.Length;
        if (n == 0) return line;
        bool simple = paragraphLevel == 0;
        if (simple)
            foreach (var c in line)
                if (c >= 0x0590 && Classify(c) is BidiClass.R or BidiClass.AL or BidiClass.AN) { simple = false; break; }
        if (simple)
        {
            if (visualToLogical != null) for (int i = 0; i < n; i++) visualToLogical[i] = i;
            return line;
        }
        var levels = new byte[n];
        var order = visualToLogical ?? new int[n];
        ResolveLevels(line, paragraphLevel, levels);
        VisualOrder(levels, order);
        return string.Create(n, (line, levels, order), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                int logical = s.order[i];
                char c = s.line[logical];
                span[i] = (s.levels[logical] & 1) == 1 ? Mirror(c) : c;
            }
        });
    }

    public static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB', _ => c,
    };

    private static bool IsNeutral(BidiClass t) => t is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B;

    private static BidiClass StrongOf(BidiClass t) => t is BidiClass.L ? BidiClass.L : BidiClass.R;
}

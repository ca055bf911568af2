using System.Globalization;
using System.Text;

namespace LetterTrail.Engine;

/// <summary>Cuts and checks of user-typed text that respect whole characters.</summary>
public static class TextLimits
{
    /// <summary>
    /// The longest start of the text, in whole characters (an emoji with its modifiers, a letter with its marks),
    /// that fits in maxUnits UTF-16 units: a cut never leaves half a character behind.
    /// </summary>
    public static string CutAtCharacter(string text, int maxUnits)
    {
        if (text.Length <= maxUnits) return text;
        if (maxUnits <= 0) return "";
        int end = 0;
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (next > maxUnits) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>True when at least one character would show: not only blanks, joiners, direction marks or fillers.</summary>
    public static bool HasVisibleCharacter(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune)) continue;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:            // joiners, direction marks and isolates, the byte-order mark
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.NonSpacingMark:    // marks and variation selectors show only on a base letter
                case UnicodeCategory.EnclosingMark:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.OtherNotAssigned:
                    continue;
            }
            if (IsBlankLetter(rune.Value)) continue;
            return true;
        }
        return false;
    }

    // Letters and symbols that draw nothing: the Hangul fillers, the blank braille pattern, the tag characters.
    private static bool IsBlankLetter(int c)
        => c is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or (>= 0xE0000 and <= 0xE007F);
}

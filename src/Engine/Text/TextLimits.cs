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

    /// <summary>
    /// True when the text holds characters that draw nothing (joiners, direction marks and isolates, fillers, marks
    /// with no letter) and nothing else but blanks: shown as a name it would be an empty card. Blanks alone are a
    /// name of their own kind and do not count here.
    /// </summary>
    public static bool IsOnlyInvisible(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        bool invisible = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) && !IsBlankLetter(rune.Value)) continue;
            if (!DrawsNothing(rune)) return false;
            invisible = true;
        }
        return invisible;
    }

    private static bool DrawsNothing(Rune rune)
    {
        if (IsBlankLetter(rune.Value)) return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control => true,
            UnicodeCategory.Format => true,            // joiners, direction marks and isolates, the byte-order mark
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => true,
            UnicodeCategory.NonSpacingMark => true,    // marks and variation selectors show only on a letter
            UnicodeCategory.EnclosingMark => true,
            UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned => true,
            _ => false,
        };
    }

    // Letters and symbols that draw nothing: the Hangul fillers, the blank braille pattern, the tag characters.
    private static bool IsBlankLetter(int c)
        => c is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or (>= 0xE0000 and <= 0xE007F);
}

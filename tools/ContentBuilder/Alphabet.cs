/*
 * Describes the alphabets the builder works through, each tying a stroke source file to its
 * letters and to a rule that turns a letter's index into a file-name stem. The index is the shared
 * key: position i must mean the same letter in the letter list, in the compiled shapes and in the
 * file names.
 */
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>One alphabet: its type name, the game's letters in index order, and the file-name stem of each letter.</summary>
public sealed record Alphabet(string Type, string SourceFile, IReadOnlyList<string> Letters, Func<int, string> FileStem)
{
    public static readonly string[] HebrewStems =
    {
        "alef", "bet", "gimel", "dalet", "he", "vav", "zayin", "het", "tet", "yod", "kaf", "kaf-final", "lamed", "mem",
        "mem-final", "nun", "nun-final", "samekh", "ayin", "pe", "pe-final", "tsadi", "tsadi-final", "qof", "resh", "shin", "tav",
    };

    /// <summary>
    /// Index 1 gives "hebrew-01-bet". The stems must stay in the order of the letter list, finals
    /// after their base letter (10 kaf, 11 kaf-final).
    /// </summary>
    public static readonly Alphabet Hebrew = new("Hebrew", "hebrew.strokes", CharacterSets.HebrewLetters, i => $"hebrew-{i:00}-{HebrewStems[i]}");
    public static readonly Alphabet Uppercase = new("Uppercase", "uppercase.strokes", CharacterSets.UppercaseLetters, i => $"upper-{(char)('A' + i)}");
    public static readonly Alphabet Lowercase = new("Lowercase", "lowercase.strokes", CharacterSets.LowercaseLetters, i => $"lower-{(char)('a' + i)}");
    public static readonly Alphabet Number = new("Number", "numbers.strokes", CharacterSets.Numbers, i => $"number-{i:00}");

    /// <summary>In `LetterType` order: Hebrew, Uppercase, Lowercase, Number.</summary>
    public static readonly Alphabet[] All = { Hebrew, Uppercase, Lowercase, Number };

    public bool IsNumber => Type == "Number";
}

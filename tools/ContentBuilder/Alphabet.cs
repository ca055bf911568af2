namespace LetterTrail.ContentBuilder;

/// <summary>One alphabet: its type name, letters in letter-index order, and the file-name stem of each letter.</summary>
public sealed record Alphabet(string Type, string SourceFile, IReadOnlyList<string> Letters, Func<int, string> FileStem)
{
    public static readonly string[] HebrewLetters =
    {
        "א", "ב", "ג", "ד", "ה", "ו", "ז", "ח", "ט", "י", "כ", "ך", "ל", "מ",
        "ם", "נ", "ן", "ס", "ע", "פ", "ף", "צ", "ץ", "ק", "ר", "ש", "ת",
    };

    public static readonly string[] HebrewStems =
    {
        "alef", "bet", "gimel", "dalet", "he", "vav", "zayin", "het", "tet", "yod", "kaf", "kaf-final", "lamed", "mem",
        "mem-final", "nun", "nun-final", "samekh", "ayin", "pe", "pe-final", "tsadi", "tsadi-final", "qof", "resh", "shin", "tav",
    };

    public static readonly Alphabet Hebrew = new("Hebrew", "hebrew.strokes", HebrewLetters, i => $"hebrew-{i:00}-{HebrewStems[i]}");
    public static readonly Alphabet Uppercase = new("Uppercase", "uppercase.strokes",
        Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString()).ToArray(), i => $"upper-{(char)('A' + i)}");
    public static readonly Alphabet Lowercase = new("Lowercase", "lowercase.strokes",
        Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString()).ToArray(), i => $"lower-{(char)('a' + i)}");
    public static readonly Alphabet Number = new("Number", "numbers.strokes",
        Enumerable.Range(0, 21).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray(), i => $"number-{i:00}");

    /// <summary>In `LetterType` order: Hebrew, Uppercase, Lowercase, Number.</summary>
    public static readonly Alphabet[] All = { Hebrew, Uppercase, Lowercase, Number };

    public bool IsNumber => Type == "Number";
}

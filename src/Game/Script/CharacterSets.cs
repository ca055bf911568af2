namespace LetterTrail.Game;

/// <summary>The fixed character pools; a character's position is its letter index everywhere.</summary>
public static class CharacterSets
{
    public static readonly string[] UppercaseLetters = Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).ToArray();
    public static readonly string[] LowercaseLetters = Enumerable.Range('a', 26).Select(c => ((char)c).ToString()).ToArray();
    public static readonly string[] Numbers = Enumerable.Range(0, 21).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The 22 letters in alphabetical order, each final form directly after its base letter.</summary>
    // Built from code points: typed Hebrew is easily reordered by editors.
    public static readonly string[] HebrewLetters = new[]
    {
        0x05D0, 0x05D1, 0x05D2, 0x05D3, 0x05D4, 0x05D5, 0x05D6, 0x05D7, 0x05D8, 0x05D9, 0x05DB, 0x05DA, 0x05DC, 0x05DE,
        0x05DD, 0x05E0, 0x05DF, 0x05E1, 0x05E2, 0x05E4, 0x05E3, 0x05E6, 0x05E5, 0x05E7, 0x05E8, 0x05E9, 0x05EA,
    }.Select(c => ((char)c).ToString()).ToArray();

    /// <summary>The pool of an alphabet; throws for a value outside the four alphabets.</summary>
    public static string[] For(GameController.LetterType type) => type switch
    {
        GameController.LetterType.Hebrew => HebrewLetters,
        GameController.LetterType.Uppercase => UppercaseLetters,
        GameController.LetterType.Lowercase => LowercaseLetters,
        GameController.LetterType.Number => Numbers,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a letter type"),
    };

    /// <summary>The pool of an alphabet, or none for a value outside the four (a draw from it is then empty).</summary>
    public static string[]? PoolOf(GameController.LetterType type)
        => Enum.IsDefined(type) ? For(type) : null;
}

namespace LetterTrail.Game;

/// <summary>The fixed character pools; a character's position is its letter index everywhere.</summary>
public static class CharacterSets
{
    public static readonly string[] UppercaseLetters = Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).ToArray();
    public static readonly string[] LowercaseLetters = Enumerable.Range('a', 26).Select(c => ((char)c).ToString()).ToArray();
    public static readonly string[] Numbers = Enumerable.Range(0, 21).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The 22 letters in alphabetical order, each final form directly after its base letter.</summary>
    public static readonly string[] HebrewLetters = "אבגדהוזחטיכךלמםנןסעפףצץקרשת".Select(c => c.ToString()).ToArray();

    /// <summary>The pool of an alphabet; throws for a value outside the four alphabets.</summary>
    public static string[] For(GameController.LetterType type) => type switch
    {
        GameController.LetterType.Hebrew => HebrewLetters,
        GameController.LetterType.Uppercase => UppercaseLetters,
        GameController.LetterType.Lowercase => LowercaseLetters,
        GameController.LetterType.Number => Numbers,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a letter type"),
    };
}

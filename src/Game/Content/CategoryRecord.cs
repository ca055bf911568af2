namespace LetterTrail.Game;

/// <summary>One alphabet as stored: its type name and the file stems of its letters in letter-index order.</summary>
public sealed class CategoryRecord
{
    public string type = "";
    public List<string> letters = new();
}

namespace LetterTrail.Game;

/// <summary>One alphabet's letters, indexed by letter index; a slot stays null when its letter failed to load.</summary>
public sealed class LetterCategoryData
{
    public LetterData?[] letters;

    public LetterCategoryData(int count) => letters = new LetterData?[count];
}

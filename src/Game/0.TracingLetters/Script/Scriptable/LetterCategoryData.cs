namespace LetterTrail.Game;

/// <summary>One alphabet's letters, indexed by letter index; a slot stays null when its letter failed to load.</summary>
public sealed class LetterCategoryData
{
    private LetterData?[]? _letters;
    private Func<LetterCategoryData>? _load;

    /// <summary>The letters; a category read from the content reads its files the first time they are asked for.</summary>
    public LetterData?[] letters
    {
        get
        {
            if (_letters == null)
            {
                var load = _load!;
                _load = null;
                _letters = load().letters;
            }
            return _letters;
        }
        set { _letters = value; _load = null; }
    }

    public LetterCategoryData(int count) => _letters = new LetterData?[count];

    /// <summary>A category whose letters are read when first asked for (the main menu needs none of them).</summary>
    public LetterCategoryData(Func<LetterCategoryData> load) => _load = load;

    /// <summary>True once the letters are in memory.</summary>
    public bool IsLoaded => _letters != null;
}

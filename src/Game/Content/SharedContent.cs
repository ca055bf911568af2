using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// The content of the run, loaded once: the main scene is built again after every mini-game, and its copies
/// of the persistent objects must not read the files again.
/// </summary>
public sealed class SharedContent
{
    private LetterCategoryData[]? _categories;

    public static SharedContent Current => Runtime.Current.GetOrAddService(() => new SharedContent());

    public ContentLoader Loader { get; } = new();

    /// <summary>The four alphabets in letter-type order, each read from its files when its letters are first used.</summary>
    public LetterCategoryData[] Categories => _categories ??= Enum.GetValues<GameController.LetterType>()
        .Select(type => new LetterCategoryData(() => Loader.LoadCategory(type))).ToArray();

    public LetterCategoryData Category(GameController.LetterType letterType) => Categories[(int)letterType];
}

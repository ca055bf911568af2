/*
 * Builds the record a child starts from: one entry per character of each pool in CharacterSets, in
 * pool order, with no stars and sticker -1. ProgressManager copies it for fresh records and pads
 * short lists from it, so an entry's place in its list must stay equal to its letter index.
 */
namespace LetterTrail.Game;

/// <summary>The default record: every letter of the four alphabets and the 27 Hebrew videos, nothing earned.</summary>
public sealed class DefaultGameProgressData
{
    public GameProgressData ProgressData = new();

    public static DefaultGameProgressData Create()
    {
        var d = new DefaultGameProgressData();
        d.InitializeDefaultValues();
        return d;
    }

    public void InitializeDefaultValues()
    {
        InitializeCategoryProgress(ProgressData.HebrewProgress, string.Concat(CharacterSets.HebrewLetters));
        InitializeCategoryProgress(ProgressData.UppercaseProgress, string.Concat(CharacterSets.UppercaseLetters));
        InitializeCategoryProgress(ProgressData.LowercaseProgress, string.Concat(CharacterSets.LowercaseLetters));
        // Numbers cannot go through the character loop, which would split "10" into "1" and "0".
        // Both ends are included, giving 21 entries like CharacterSets.Numbers.
        InitializeNumberProgress(ProgressData.NumberProgress, 0, 20);
        InitializeVideoProgress(ProgressData.VideoProgress, string.Concat(CharacterSets.HebrewLetters));
    }

    private static void InitializeCategoryProgress(List<LetterProgress> list, string characters)
    {
        // Clearing first lets a repeated call rebuild the list instead of doubling it.
        list.Clear();
        foreach (char c in characters) list.Add(new LetterProgress(c.ToString()));
    }

    private static void InitializeNumberProgress(List<LetterProgress> list, int start, int end)
    {
        list.Clear();
        for (int i = start; i <= end; i++) list.Add(new LetterProgress(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private static void InitializeVideoProgress(List<VideoProgress> list, string characters)
    {
        list.Clear();
        foreach (char c in characters) list.Add(new VideoProgress(c.ToString()));
    }
}

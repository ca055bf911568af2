/*
 * Builds content-relative names by string formatting alone, without looking at the disk;
 * ContentLoader resolves them through ContentPaths and reports files that are missing. Changing a
 * pattern here therefore means renaming the stored files to match.
 */
namespace LetterTrail.Game;

/// <summary>Where each kind of content lives, relative to the content folder.</summary>
public static class ContentLayout
{
    public const float ShapeSpacing = 10f;
    /// <summary>The letter box is 600 x 600 units centred on the template's pivot.</summary>
    public const float BoxSize = 600f;

    /// <summary>
    /// ContentPaths recognises the content folder by the category file of the first entry, so that
    /// file must exist for the search to succeed.
    /// </summary>
    public static readonly string[] CategoryTypes = { "Hebrew", "Uppercase", "Lowercase", "Number" };

    public static string CategoryFile(string type) => $"letters/{type.ToLowerInvariant()}.json";
    public static string LetterFile(string type, string stem) => $"letters/{type.ToLowerInvariant()}/{stem}.json";
    public static string LetterImage(string stem) => $"images/letters/{stem}.png";
    public static string Sticker(string stem, string level) => $"images/stickers/{stem}-{level}.png";
    public static string NameClip(string stem, string language) => $"audio/names/{language}/{stem}.wav";
    public static string PhonicsClip(string stem) => $"audio/phonics/{stem}.wav";
    /// <summary>
    /// The index is padded to two digits, so 3 with "easy" gives audio/stickers/hebrew-03-easy.wav;
    /// praise and try-again numbers are not padded.
    /// </summary>
    public static string StickerVoice(int hebrewIndex, string level) => $"audio/stickers/hebrew-{hebrewIndex:00}-{level}.wav";
    public static string PraiseClip(string language, int i) => $"audio/praise/{language}-{i}.wav";
    public static string TryAgainClip(string language, int i) => $"audio/try-again/{language}-{i}.wav";
    public static string PhraseClip(string clip, string language) => $"audio/phrases/{clip}-{language}.wav";
    public static string EffectClip(string name) => $"audio/effects/{name}.wav";
    public const string MusicClip = "audio/music/background.wav";
    public static string Avatar(int i) => $"images/avatars/avatar-{i:00}.png";
    public static string UiPicture(string name) => $"images/ui/{name}.png";
}

/*
 * Fills a SoundController's fields in one pass, taking letters from SharedContent and clips from
 * its ContentLoader, which caches them by name, so filling another player reuses what was loaded.
 * Lists read by position keep a null where a clip fails, while the praise and try-again lists drop
 * failures and close up.
 */
using LetterTrail.Engine;
using static LetterTrail.Game.ContentLayout;

namespace LetterTrail.Game;

/// <summary>Gives the sound player its clips and letters from the content folder.</summary>
public static class SoundContent
{
    /// <summary>
    /// Voices are numbered from 0, so 27 covers hebrew-00 to hebrew-26.
    /// </summary>
    public const int StickerVoices = 27;
    public const int PraiseClips = 4;
    public const int TryAgainClips = 3;
    /// <summary>
    /// The order fixes the position of each language in the arrays that Phrase returns; reordering
    /// it would play phrases in the wrong language.
    /// </summary>
    private static readonly string[] LanguageStems = { "en", "fr", "he" };

    public static void Fill(SoundController player, SharedContent content)
    {
        var load = content.Loader;
        // Fetching a category does not read its letters yet; that happens when they are first
        // used.
        player.hebrewLetters = content.Category(GameController.LetterType.Hebrew);
        player.uppercaseLetters = content.Category(GameController.LetterType.Uppercase);
        player.lowercaseLetters = content.Category(GameController.LetterType.Lowercase);
        player.numberLetters = content.Category(GameController.LetterType.Number);

        // A voice that fails to load stays as null in its slot, so index i still belongs to voice
        // i. ToArray makes the loading happen here rather than at first playback.
        player.clipStickerEasy = Enumerable.Range(0, StickerVoices).Select(i => load.LoadClip(StickerVoice(i, "easy"))).ToArray();
        player.clipStickerMedium = Enumerable.Range(0, StickerVoices).Select(i => load.LoadClip(StickerVoice(i, "medium"))).ToArray();

        player.clipButton = load.LoadClip(EffectClip("button"));
        player.clipSelectProfile = load.LoadClip(EffectClip("select-profile"));
        player.clipShowGiftBox = load.LoadClip(EffectClip("gift-shown"));
        player.clipOpenGiftBox = load.LoadClip(EffectClip("gift-opened"));
        player.clipLetterComplete = load.LoadClip(EffectClip("letter-complete"));
        player.clipLetterGameOver = load.LoadClip(EffectClip("letter-game-over"));
        player.clipOnCurveComplete = load.LoadClip(EffectClip("stroke-complete"));
        player.clipStarTap = load.LoadClip(EffectClip("star-tap"));
        player.clipStarSwap = load.LoadClip(EffectClip("star-swap"));
        player.clipStarCorrect = load.LoadClip(EffectClip("star-correct"));
        player.clipStarWrong = load.LoadClip(EffectClip("star-wrong"));
        player.clipBalloonCorrect = load.LoadClip(EffectClip("balloon-correct"));
        player.clipBalloonWrong = load.LoadClip(EffectClip("balloon-wrong"));

        player.ClipAppriciationSoundEnglish = Appreciation(load, "en");
        player.ClipAppriciationSoundFrench = Appreciation(load, "fr");
        player.ClipAppriciationSoundHebrew = Appreciation(load, "he");

        player.clip_welcomeSound = Phrase(load, "welcome");
        player.clip_MatchTheStarwithSameLetter = Phrase(load, "match-the-star");
        player.clip_FindTheLetter = Phrase(load, "find-the-letter");
        player.clip_ConnectthePairofLetters = Phrase(load, "connect-the-pairs");
        player.clip_TouchTheLetter = Phrase(load, "touch-the-letter");

        // A player without a music source is skipped; otherwise the source only receives its clip
        // and loop setting, and nothing here starts it.
        if (player.asBg != null)
        {
            player.asBg.clip = load.LoadClip(MusicClip);
            player.asBg.loop = true;
        }
    }

    // Entry 0 English, 1 French, 2 Hebrew.
    private static AudioClip?[] Phrase(ContentLoader load, string clip)
        => LanguageStems.Select(language => load.LoadClip(PhraseClip(clip, language))).ToArray();

    /// <summary>
    /// LoadClips leaves out failed clips, so with one of the four praise files missing the array
    /// has three entries, and it can be empty. Code that picks from it must go by its length, not
    /// by PraiseClips or TryAgainClips.
    /// </summary>
    private static SoundController.AppriciationSound Appreciation(ContentLoader load, string language) => new()
    {
        clipPositiveSound = load.LoadClips(Enumerable.Range(0, PraiseClips).Select(i => PraiseClip(language, i)), language + " praise"),
        clipNegativeSound = load.LoadClips(Enumerable.Range(0, TryAgainClips).Select(i => TryAgainClip(language, i)), language + " try-again"),
    };
}

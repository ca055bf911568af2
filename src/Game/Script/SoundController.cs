/*
 * Turns sound events into clips and plays them: effects go through Sfx, spoken clips through
 * Speak, and music runs on its own source. The lookups Entry, Letter, ByLanguage and RandomClip
 * return null when they find no clip, and Sfx and Speak treat null as silence, so a missing clip
 * does not stop the caller. Awake must have run before callers use Instance; it registers the
 * first controller, keeps it across scene loads and applies the stored volumes. Callers such as
 * the popup and the gift box test Instance with Alive before playing.
 */
using LetterTrail.Engine;
using static LetterTrail.Game.GameController;

namespace LetterTrail.Game;

/// <summary>
/// The game's one sound player: speech, effects and music sources, and the clip of every sound event. Spoken
/// clips follow the interface language; praise and try-again follow the localisation table's language.
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>Praise and try-again clips of one language.</summary>
    public sealed class AppriciationSound
    {
        /// <summary>
        /// Empty rather than null by default, so a language without clips reaches the warning in
        /// RandomClip.
        /// </summary>
        public AudioClip[] clipPositiveSound = Array.Empty<AudioClip>();
        public AudioClip[] clipNegativeSound = Array.Empty<AudioClip>();
    }

    /// <summary>
    /// Set in Awake and cleared in OnDestroy by the registered controller itself.
    /// </summary>
    public static SoundController? Instance { get; private set; }

    /// <summary>
    /// The four alphabets, picked by GetCategoryData. A letter's index is its position in the
    /// letters array of its alphabet.
    /// </summary>
    public LetterCategoryData? hebrewLetters;
    public LetterCategoryData? uppercaseLetters;
    public LetterCategoryData? lowercaseLetters;
    public LetterCategoryData? numberLetters;

    public AudioSource? asSpeech;
    public AudioSource? asSfx;
    public AudioSource? asBg;

    /// <summary>
    /// Easy and medium voices are indexed by sticker id. Hard stickers have no array here: their
    /// voice is the Hebrew letter's own clip.
    /// </summary>
    public AudioClip?[] clipStickerEasy = Array.Empty<AudioClip?>();
    public AudioClip?[] clipStickerMedium = Array.Empty<AudioClip?>();

    public AudioClip? clipButton;
    public AudioClip? clipSelectProfile;
    public AudioClip? clipShowGiftBox;
    public AudioClip? clipOpenGiftBox;
    public AudioClip? clipLetterComplete;
    public AudioClip? clipLetterGameOver;
    public AudioClip? clipOnCurveComplete;

    public AppriciationSound ClipAppriciationSoundEnglish = new();
    public AppriciationSound ClipAppriciationSoundFrench = new();
    public AppriciationSound ClipAppriciationSoundHebrew = new();

    /// <summary>
    /// Indexed by the numeric value of the interface language, unlike the instruction clips below,
    /// which go through ByLanguage.
    /// </summary>
    public AudioClip?[] clip_welcomeSound = new AudioClip?[3];

    public AudioClip? clipStarTap;
    public AudioClip? clipStarSwap;
    public AudioClip? clipStarCorrect;
    public AudioClip? clipStarWrong;
    public AudioClip? clipBalloonCorrect;
    public AudioClip? clipBalloonWrong;

    /// <summary>
    /// The instruction clips hold English at 0, French at 1 and Hebrew at 2, the order ByLanguage
    /// reads. Filling them in another order would play the wrong language without a warning.
    /// </summary>
    public AudioClip?[] clip_MatchTheStarwithSameLetter = new AudioClip?[3];
    public AudioClip?[] clip_FindTheLetter = new AudioClip?[3];
    public AudioClip?[] clip_ConnectthePairofLetters = new AudioClip?[3];
    public AudioClip?[] clip_TouchTheLetter = new AudioClip?[3];

    protected override void Awake()
    {
        if (Instance.Alive() && Instance != this)
        {
            Destroy(gameObject);
            // Leaves before the registration and the volumes, so a second copy does not replace
            // the living controller.
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        InitializeVolumeSettings();
    }

    // The music starts with the first scene and keeps playing across scene loads; a copy never starts.
    protected override void Start()
    {
        // Nothing happens without a source or a clip, and music that is already playing is not
        // started again.
        if (asBg?.clip != null && !asBg.isPlaying) asBg.Play();
    }

    protected override void OnDestroy()
    {
        // The test matters when a second copy is destroyed: it must not clear the reference to the
        // controller still in use.
        if (Instance == this) Instance = null;
    }

    public void PlayButtonSound() => Sfx(clipButton);
    public void PlaySelectProfile() => Sfx(clipSelectProfile);
    public void PlayShowGiftBox() => Sfx(clipShowGiftBox);
    public void PlayOpenGiftBox() => Sfx(clipOpenGiftBox);
    /// <summary>
    /// Shares the gift box opening clip, so replacing that clip changes both sounds.
    /// </summary>
    public void PlayShowPuzzle() => Sfx(clipOpenGiftBox);
    public void PlayLetterComplete() => Sfx(clipLetterComplete);
    /// <summary>
    /// Shares the letter-complete clip in the same way.
    /// </summary>
    public void PlayPuzzleComplete() => Sfx(clipLetterComplete);
    public void PlayLetterGameOver() => Sfx(clipLetterGameOver);
    public void PlayOnCurveComplete() => Sfx(clipOnCurveComplete);
    public void PlayStarTap() => Sfx(clipStarTap);
    public void PlayStarSwap() => Sfx(clipStarSwap);
    public void PlayStarCorrect() => Sfx(clipStarCorrect);
    public void PlayStarWrong() => Sfx(clipStarWrong);
    public void PlayBalloonCorrect() => Sfx(clipBalloonCorrect);
    public void PlayBalloonWrong() => Sfx(clipBalloonWrong);
    public void PlaySfxClip(AudioClip? clip) => Sfx(clip);

    /// <summary>The first clip now, the second once the first has played (game time); nothing cancels the second.</summary>
    public void Play2ClipinSequence(AudioClip? clip1, AudioClip? clip2)
    {
        Sfx(clip1);
        // The wait is the length of the first clip: 1.5 seconds of clip1 puts clip2 at 1.5
        // seconds. With no first clip the wait is 0, and a missing second clip ends in silence.
        Extension.StartCoroutine(this, () => Sfx(clip2), clip1?.length ?? 0f);
    }

    public void Btn_PlayEasySticker(int id) => Speak(Entry(clipStickerEasy, id, "easy sticker voice"));
    public void Btn_PlayMediumSticker(int id) => Speak(Entry(clipStickerMedium, id, "medium sticker voice"));
    /// <summary>
    /// The id is used as a Hebrew letter index, so a bad one is warned about by Letter, not by
    /// Entry.
    /// </summary>
    public void Btn_PlayHardSticker(int id) => Speak(Letter(LetterType.Hebrew, id)?.clipLetterHebrew);

    public void PlayWelcomeSound()
    {
        int language = (int)UIController.CurrentLanguage;
        // A language without a welcome slot is passed over silently. Entry still checks the index,
        // because the public array may have been given fewer than three clips.
        if (language is < 0 or > 2) return;
        Speak(Entry(clip_welcomeSound, language, "welcome clip"));
    }

    /// <summary>
    /// Speaks the letter's name in the interface language. Any language but the three listed stays
    /// silent here, whereas GetLetterClip falls back to English.
    /// </summary>
    public void PlayLetter(LetterType letterType, int letterIndex)
    {
        var letter = Letter(letterType, letterIndex);
        if (letter == null) return;
        Speak(UIController.CurrentLanguage switch
        {
            UIController.Language.English => letter.clipLetterEnglish,
            UIController.Language.French => letter.clipLetterFrench,
            UIController.Language.Hebrew => letter.clipLetterHebrew,
            _ => null,
        });
    }

    /// <summary>The letter's name in the interface language, English for any other value; none for a bad index.</summary>
    public AudioClip? GetLetterClip(LetterType letterType, int letterIndex)
    {
        var letter = Letter(letterType, letterIndex);
        if (letter == null) return null;
        return UIController.CurrentLanguage switch
        {
            UIController.Language.Hebrew => letter.clipLetterHebrew,
            UIController.Language.French => letter.clipLetterFrench,
            _ => letter.clipLetterEnglish,
        };
    }

    public void PlayLetterPhonics(LetterType letterType, int letterIndex)
    {
        GetCategoryData(letterType);
        // Numbers are not sounded out, so they leave before the lookup and a bad number index
        // gives no warning.
        if (letterType == LetterType.Number) return;
        Speak(Letter(letterType, letterIndex)?.clipPhonics);
    }

    /// <summary>
    /// Picks at random among the clips of the localisation table's language. A language unknown to
    /// Appreciation gives null all the way through, and so silence.
    /// </summary>
    public void PlayPositiveSound() => Speak(RandomClip(Appreciation()?.clipPositiveSound, "praise"));
    public void PlayNegativeSound() => Speak(RandomClip(Appreciation()?.clipNegativeSound, "try-again"));

    public AudioClip? GetClip_MatchTheStarwithSameLetter() => ByLanguage(clip_MatchTheStarwithSameLetter);
    public AudioClip? GetClip_FindTheLetter() => ByLanguage(clip_FindTheLetter);
    public AudioClip? GetClip_ConnectthePairofLetters() => ByLanguage(clip_ConnectthePairofLetters);
    public AudioClip? GetClip_TouchTheLetter() => ByLanguage(clip_TouchTheLetter);

    /// <summary>The letters of an alphabet; a value outside the four alphabets is the caller's error.</summary>
    public LetterCategoryData? GetCategoryData(LetterType letterType) => letterType switch
    {
        LetterType.Hebrew => hebrewLetters,
        LetterType.Uppercase => uppercaseLetters,
        LetterType.Lowercase => lowercaseLetters,
        LetterType.Number => numberLetters,
        _ => throw new ArgumentOutOfRangeException(nameof(letterType), letterType, "not a letter type"),
    };

    /// <summary>
    /// True stops the music and false starts it; unlike Start, this does not check for a clip or
    /// for music already playing.
    /// </summary>
    public void StopBgMusic(bool stop)
    {
        if (asBg == null) return;
        if (stop) asBg.Stop();
        else asBg.Play();
    }

    public void SetMusicVolume(float volume)
    {
        if (asBg != null) asBg.volume = volume;
    }

    /// <summary>
    /// Effects and speech share one volume, so a spoken letter gets quieter along with the button
    /// sounds.
    /// </summary>
    public void SetSfxVolume(float volume)
    {
        if (asSfx != null) asSfx.volume = volume;
        if (asSpeech != null) asSpeech.volume = volume;
    }

    /// <summary>
    /// Reads the keys defined by UIController, with 1 as the value to use when nothing is stored.
    /// </summary>
    public void InitializeVolumeSettings()
    {
        SetMusicVolume(StoredSettings.GetFloat(UIController.MusicVolumeKey, 1f));
        SetSfxVolume(StoredSettings.GetFloat(UIController.SoundVolumeKey, 1f));
    }

    /// <summary>
    /// PlayOneShot lets effects overlap instead of cutting off the one before. A null clip or a
    /// missing source is silence, which is why the play methods pass their fields on unchecked.
    /// </summary>
    private void Sfx(AudioClip? clip)
    {
        if (clip != null) asSfx?.PlayOneShot(clip);
    }

    private void Speak(AudioClip? clip)
    {
        if (clip != null) asSpeech?.PlayOneShot(clip);
    }

    // A bad index or a letter that failed to load is a set-up fault: logged, and nothing is played.
    private LetterData? Letter(LetterType letterType, int letterIndex)
    {
        // A missing alphabet, a missing letters array and an index out of range all end in the
        // same warning. With 26 letters, 25 is the last good index and 26 is refused.
        var letters = GetCategoryData(letterType)?.letters;
        if (letters == null || letterIndex < 0 || letterIndex >= letters.Length)
        {
            Log.Warning("No {0} letter at index {1}; no sound played", letterType, letterIndex);
            return null;
        }
        var letter = letters[letterIndex];
        if (letter == null) Log.Warning("The {0} letter at index {1} is not loaded; no sound played", letterType, letterIndex);
        return letter;
    }

    /// <summary>
    /// The text in what just names the set in the warning. An empty slot inside the range returns
    /// null without a warning.
    /// </summary>
    private static AudioClip? Entry(AudioClip?[] clips, int index, string what)
    {
        if (index >= 0 && index < clips.Length) return clips[index];
        Log.Warning("No {0} at index {1}; no sound played", what, index);
        return null;
    }

    private static AudioClip? ByLanguage(AudioClip?[] clips)
    {
        int index = UIController.CurrentLanguage switch
        {
            UIController.Language.Hebrew => 2,
            UIController.Language.French => 1,
            _ => 0,
        };
        // An array that is too short gives null and no warning: with two clips, Hebrew asks for
        // index 2 and gets nothing.
        return index < clips.Length ? clips[index] : null;
    }

    /// <summary>
    /// Matches the language names exactly, including their capitals.
    /// </summary>
    private AppriciationSound? Appreciation() => Localization.Current.CurrentLanguage switch
    {
        "English" => ClipAppriciationSoundEnglish,
        "French" => ClipAppriciationSoundFrench,
        "Hebrew" => ClipAppriciationSoundHebrew,
        _ => null,
    };

    private static AudioClip? RandomClip(AudioClip[]? clips, string what)
    {
        if (clips == null) return null;
        if (clips.Length == 0)
        {
            Log.Warning("No {0} clips for this language; no sound played", what);
            return null;
        }
        // The upper end is exclusive: three clips give 0, 1 or 2.
        return clips[Rng.Range(0, clips.Length)];
    }
}

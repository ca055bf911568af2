/*
 * Keeps one sound object alive across scenes and plays clips picked by name, by index or at
 * random. Awake lets the first instance stay and destroys later ones. The named, random and
 * indexed methods all end in a one-shot on as_sfx, through PlaySfxClip, PlayRandom or PlayEntry.
 * SynkAllSoundState reads the three stored settings and passes them to the mute methods, of which
 * the one for music also stops or starts its source.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// A second holder of sources and clips with three mute flags read from the stored settings. Nothing in the
/// game plays through it; its operations serve scene wiring only.
/// </summary>
public sealed class AudioSources : Behaviour
{
    /// <summary>
    /// Each key stores 1 for muted; another value, or no stored value, means the sound is on.
    /// </summary>
    public const string BGMUSIC_STATUSKEY = "as_bgmusic";
    public const string PHONICS_STATUSKEY = "as_phonics";
    public const string SFX_STATUSKEY = "as_sfx";

    public static AudioSources? instance;

    public AudioSource? as_bgmusic;
    public AudioSource? as_phonics;
    public AudioSource? as_sfx;

    public AudioClip?[] clip_cheer = Array.Empty<AudioClip?>();
    public AudioClip?[] clip_idle = Array.Empty<AudioClip?>();
    public AudioClip?[] clip_appricationpositive = Array.Empty<AudioClip?>();
    public AudioClip?[] clip_appricationnegative = Array.Empty<AudioClip?>();
    public AudioClip?[] clip_alphabet = Array.Empty<AudioClip?>();
    public AudioClip?[] clip_alphabetobject = Array.Empty<AudioClip?>();

    public AudioClip? clip_correct;
    public AudioClip? clip_wrong;
    public AudioClip? clip_completed;
    public AudioClip? clip_Button;
    public AudioClip? clip_WrongBalloon;
    public AudioClip? clip_CorrectBalloon;
    public AudioClip? clip_cardswap;
    public AudioClip? clip_cardswapcorrect;
    public AudioClip? clip_onCompletepopup;

    protected override void Awake()
    {
        // Alive is asked as well as the comparison, so a leftover reference to a destroyed object
        // doesn't keep a new one from taking over.
        if (instance.Alive() && instance != this)
        {
            Destroy(gameObject);
            // Leaves before the assignment, so the duplicate never replaces the surviving
            // instance.
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate runs this too; the comparison keeps it from clearing the reference
        // to the survivor.
        if (instance == this) instance = null;
    }

    public void Play_CharacterCheer() => PlayRandom(clip_cheer);
    public void playRandomIdle() => PlayRandom(clip_idle);
    public void Play_PositiveApprication() => PlayRandom(clip_appricationpositive);
    public void Play_NegativeApprication() => PlayRandom(clip_appricationnegative);

    /// <summary>
    /// The index is a position in the clip array; PlayEntry logs a warning and stays silent when it
    /// is out of range.
    /// </summary>
    public void Play_Alphabets(int index) => PlayEntry(clip_alphabet, index);
    public void Play_AlphabetsObject(int index) => PlayEntry(clip_alphabetobject, index);

    public void Play_clip_correct() => PlaySfxClip(clip_correct);
    public void Play_clip_wrong() => PlaySfxClip(clip_wrong);
    public void Play_clip_completed() => PlaySfxClip(clip_completed);
    public void Play_clip_Button() => PlaySfxClip(clip_Button);
    public void Play_clip_WrongBalloon() => PlaySfxClip(clip_WrongBalloon);
    public void Play_clip_CorrectBalloon() => PlaySfxClip(clip_CorrectBalloon);
    public void Play_clip_cardswap() => PlaySfxClip(clip_cardswap);
    public void Play_clip_cardswapcorrect() => PlaySfxClip(clip_cardswapcorrect);
    public void Play_clip_onCompletepopup() => PlaySfxClip(clip_onCompletepopup);

    public void PlaySfxClip(AudioClip? clip)
    {
        // A missing clip, a missing source or a muted source means silence, without a warning.
        if (clip != null && as_sfx != null && !as_sfx.mute) as_sfx.PlayOneShot(clip);
    }

    // Kept empty: scenes may be wired to them, and they play nothing.
    public void PlaySfxClip(AudioClip? clip, float delay) { }
    public void Play2ClipinSequence(AudioClip? clip1, AudioClip? clip2) { }

    public void MuteBGMusic(bool SoundState)
    {
        if (as_bgmusic == null) return;
        as_bgmusic.mute = SoundState;
        // Muting also stops the music, so unmuting has to start it again; the isPlaying check
        // keeps a running track from being started anew.
        if (SoundState) as_bgmusic.Stop();
        else if (!as_bgmusic.isPlaying) as_bgmusic.Play();
    }

    public void MutePhonics(bool SoundState)
    {
        if (as_phonics != null) as_phonics.mute = SoundState;
    }

    public void MuteSFX(bool SoundState)
    {
        if (as_sfx != null) as_sfx.mute = SoundState;
    }

    public void SynkAllSoundState()
    {
        // With 1 stored, the music is muted and stopped. With 0 or nothing stored, the call
        // unmutes it and starts it if it isn't playing, so syncing can set the music going.
        MuteBGMusic(StoredSettings.GetInt(BGMUSIC_STATUSKEY, 0) == 1);
        MutePhonics(StoredSettings.GetInt(PHONICS_STATUSKEY, 0) == 1);
        MuteSFX(StoredSettings.GetInt(SFX_STATUSKEY, 0) == 1);
    }

    private void PlayRandom(AudioClip?[] clips)
    {
        // An empty array is caught before the draw, as there would be no valid index to pick.
        if (clips.Length == 0 || as_sfx == null) return;
        // The upper bound is exclusive, so the last index is Length - 1. An empty slot may be
        // drawn, and then nothing plays.
        var clip = clips[Rng.Range(0, clips.Length)];
        if (clip != null) as_sfx.PlayOneShot(clip);
    }

    private void PlayEntry(AudioClip?[] clips, int index)
    {
        // Negative indexes are caught as well, so a failed lookup passed on as -1 ends in a
        // warning instead of an exception.
        if (index < 0 || index >= clips.Length)
        {
            Log.Warning("No alphabet clip at index {0}; no sound played", index);
            return;
        }
        var clip = clips[index];
        // An unfilled slot within the range is skipped silently; only an index outside the array
        // is logged.
        if (clip != null) as_sfx?.PlayOneShot(clip);
    }
}

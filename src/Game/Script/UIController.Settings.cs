/*
 * Holds the keys, defaults and controls of the stored settings and brings them back into effect.
 * Start calls InitializeSettings, which reads the volumes, sets sliders and sound sources, and
 * then restores the language if its stored name is valid. The slider and toggle handlers write the
 * same keys, so a renamed key loses the values already saved.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The stored music, sound and language settings, applied whenever the main scene starts.</summary>
public partial class UIController
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string LanguageKey = "Language";
    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultSoundVolume = 1f;

    public Slider? musicSlider;
    public Slider? soundSlider;
    public ToggleGroup? languageToggleGroup;
    public Toggle? toggleEnglish;
    public Toggle? toggleFrench;
    public Toggle? toggleHebrew;
    public ToggleGroup? languageToggleGrouppopup;
    public Toggle? toggleEnglishpopup;
    public Toggle? toggleFrenchpopup;
    public Toggle? toggleHebrewpopup;

    /// <summary>Applies the stored volumes and language to the controls, the sources, the texts and the sounds.</summary>
    public void InitializeSettings()
    {
        float music = StoredSettings.GetFloat(MusicVolumeKey, DefaultMusicVolume);
        float sound = StoredSettings.GetFloat(SoundVolumeKey, DefaultSoundVolume);
        // Controls are set without notification, so applying the stored values never writes them back.
        musicSlider?.SetValueWithoutNotify(music);
        soundSlider?.SetValueWithoutNotify(sound);
        // Without a live controller the sliders still show the stored volumes and only the sound
        // sources are skipped.
        var player = SoundController.Instance.Alive() ? SoundController.Instance : null;
        if (player?.asBg != null) player.asBg.volume = music;
        player?.SetSfxVolume(sound);

        // With nothing stored this yields "English", which passes the check below.
        string stored = StoredSettings.GetString(LanguageKey, nameof(Language.English));
        // The name must survive the round trip: "2" parses as Hebrew but is not equal to "Hebrew",
        // so it is refused. The volumes are already applied by then; the toggles, texts and
        // CurrentLanguage stay as they are.
        if (!Enum.TryParse(stored, ignoreCase: false, out Language language) || !Enum.IsDefined(language) || stored != language.ToString())
            return;
        ShowLanguage(language, toggleEnglish, toggleFrench, toggleHebrew);
        ShowLanguage(language, toggleEnglishpopup, toggleFrenchpopup, toggleHebrewpopup);
        Localization.Current.SetLanguage(stored);
        CurrentLanguage = language;
    }

    /// <summary>
    /// Sets all three toggles of one group, so an earlier selection is cleared too; a missing
    /// toggle is skipped.
    /// </summary>
    private static void ShowLanguage(Language language, Toggle? english, Toggle? french, Toggle? hebrew)
    {
        english?.SetIsOnWithoutNotify(language == Language.English);
        french?.SetIsOnWithoutNotify(language == Language.French);
        hebrew?.SetIsOnWithoutNotify(language == Language.Hebrew);
    }
}

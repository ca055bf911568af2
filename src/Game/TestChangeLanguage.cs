using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Debug aid: keys 1, 2 and 3 switch the texts to English, French and Hebrew. It is placed in no shipped
/// scene, since it forces Hebrew at every load and changes the stored language behind the sounds' back.
/// </summary>
public sealed class TestChangeLanguage : Behaviour
{
    private static readonly (KeyCode Key, string Language)[] Keys =
    {
        (KeyCode.Alpha1, "English"), (KeyCode.Alpha2, "French"), (KeyCode.Alpha3, "Hebrew"),
    };

    protected override void Awake() => Localization.Current.SetLanguage("Hebrew");

    protected override void Update()
    {
        foreach (var (key, language) in Keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            Localization.Current.SetLanguage(language);
            StoredSettings.SetString(UIController.LanguageKey, language);
            return;
        }
    }
}

/*
 * Sets the label's font at start and again at each language change, until the object is destroyed.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>A label whose font follows the interface language: print for English and French, cursive for Hebrew.</summary>
public sealed class LocalizedFont : Behaviour
{
    public Font? Hebrew;
    public Font? HebrewCursive;

    [NoCopy] private Localization? _subscribed;

    protected override void Start()
    {
        // Applied directly because the event reports only later changes.
        Localize();
        // Kept so that OnDestroy unsubscribes from this same instance, even if Current has
        // changed.
        _subscribed = Localization.Current;
        _subscribed.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.LanguageChanged -= OnLanguageChanged;
        _subscribed = null;
    }

    private void OnLanguageChanged(string language) => Localize();

    public void Localize()
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        // Another language, or a font field left empty, gives null and the label keeps its font.
        var font = Localization.Current.CurrentLanguage switch
        {
            "English" or "French" => Hebrew,
            "Hebrew" => HebrewCursive,
            _ => null,
        };
        if (font != null) label.font = font;
    }
}

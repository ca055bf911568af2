using System.Reflection;

namespace LetterTrail.Engine;

/// <summary>
/// Holds a key and writes its text into the label on the same object (any component with a public
/// string "text"), with the language's font where one is set; refreshed at enable and on every change.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    [NoCopy] private Component? _label;
    [NoCopy] private PropertyInfo? _text, _font;
    [NoCopy] private Localization? _subscribed;
    private string _key = "";

    public string key
    {
        get => _key;
        set { _key = value ?? ""; if (isActiveAndEnabled) Refresh(); }
    }

    protected override void OnEnable()
    {
        _subscribed = Localization.Current;
        _subscribed.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.LanguageChanged -= OnLanguageChanged;
        _subscribed = null;
    }

    private void OnLanguageChanged(string language) => Refresh();

    public void Refresh()
    {
        if (_key.Length == 0 || !FindLabel()) return;
        var loc = Localization.Current;
        _text!.SetValue(_label, loc.GetText(_key));
        if (_font != null && loc.CurrentFont is { } f) _font.SetValue(_label, f);
    }

    private bool FindLabel()
    {
        if (_label.Alive()) return true;
        foreach (var c in gameObject.Components)
        {
            if (c == this) continue;
            var text = c.GetType().GetProperty("text", BindingFlags.Public | BindingFlags.Instance);
            if (text?.PropertyType != typeof(string) || text.SetMethod is not { IsPublic: true }) continue;
            _label = c;
            _text = text;
            var font = c.GetType().GetProperty("font", BindingFlags.Public | BindingFlags.Instance);
            _font = font?.PropertyType == typeof(Font) && font.SetMethod is { IsPublic: true } ? font : null;
            return true;
        }
        Log.Warning("'{0}' has no text label for the key '{1}'", Name, _key);
        return false;
    }
}

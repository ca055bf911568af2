namespace LetterTrail.Engine;

/// <summary>
/// Texts by key in the current language. Only the fixed language names are accepted, and a table file is
/// opened only after its name matched that list, so no path is ever built from outside input.
/// </summary>
public sealed class Localization
{
    public static readonly IReadOnlyList<string> Languages = new[] { "English", "French", "Hebrew" };

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new();
    private readonly Dictionary<string, Font> _fonts = new();
    private readonly HashSet<(string, string)> _warned = new();

    public static Localization Current => Runtime.Current.GetOrAddService(() => new Localization());

    /// <summary>Folder of the "Language.json" tables; defaults to content/localization found above the program.</summary>
    public string Directory { get; set; } = FindContentFolder();

    public string CurrentLanguage { get; private set; } = "English";

    public event Action<string>? LanguageChanged;

    public static bool IsKnown(string? name) => name != null && Languages.Contains(name);

    /// <summary>Switches language and raises the change event; an unknown name is logged and refused.</summary>
    public bool SetLanguage(string? name)
    {
        if (!IsKnown(name)) { Log.Warning("Unknown language '{0}' refused", name); return false; }
        CurrentLanguage = name!;
        var handlers = LanguageChanged;
        if (handlers != null)
            foreach (Action<string> h in handlers.GetInvocationList())
            {
                try { h(CurrentLanguage); }
                catch (Exception ex) { Log.Exception(ex, "language change listener failed"); }
            }
        return true;
    }

    /// <summary>The text for a key; a missing key shows the key itself and is warned about once.</summary>
    public string GetText(string key)
    {
        if (Table(CurrentLanguage).TryGetValue(key, out var text)) return text;
        if (_warned.Add((CurrentLanguage, key))) Log.Warning("Missing localisation key '{0}' in {1}", key, CurrentLanguage);
        return key;
    }

    public bool HasKey(string key) => Table(CurrentLanguage).ContainsKey(key);

    public void SetFont(string language, Font font) => _fonts[language] = font;

    /// <summary>The font labels use in a language (null: the label keeps its own).</summary>
    public Font? FontFor(string language) => _fonts.TryGetValue(language, out var f) ? f : null;

    public Font? CurrentFont => FontFor(CurrentLanguage);

    /// <summary>Replaces a language's table (tests, tools).</summary>
    public void SetTable(string language, IReadOnlyDictionary<string, string> entries)
    {
        if (!IsKnown(language)) { Log.Warning("Unknown language '{0}' refused", language); return; }
        _tables[language] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    private Dictionary<string, string> Table(string language)
    {
        if (_tables.TryGetValue(language, out var t)) return t;
        t = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(Directory, language + ".json");
        try
        {
            if (File.Exists(path))
            {
                if (Json.TryDeserialize<Dictionary<string, string>>(File.ReadAllText(path), out var read, out var error) && read != null)
                    foreach (var kv in read) t[kv.Key] = kv.Value ?? "";
                else Log.Warning("Localisation table {0} is malformed: {1}", path, error);
            }
            else Log.Warning("Localisation table {0} is missing", path);
        }
        catch (Exception ex) { Log.Warning("Localisation table {0} could not be read: {1}", path, ex.Message); }
        _tables[language] = t;
        return t;
    }

    /// <summary>The content override of the environment, else the nearest content/localization above the program or the working folder.</summary>
    private static string FindContentFolder()
    {
        string? overridden = Environment.GetEnvironmentVariable("LETTERTRAIL_CONTENT_DIR");
        if (!string.IsNullOrEmpty(overridden)) return Path.Combine(Path.GetFullPath(overridden), "localization");
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "localization");
                if (System.IO.Directory.Exists(candidate)) return candidate;
            }
        return Path.Combine(AppContext.BaseDirectory, "content", "localization");
    }
}

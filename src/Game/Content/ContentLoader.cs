using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Loads the game's content by logical name: the four letter categories with their templates, clips and
/// stickers, and any clip or picture. A missing or malformed file is logged with its path and that asset is
/// left out; everything else still loads. (The localisation tables are read by the engine's Localization.)
/// </summary>
public sealed class ContentLoader
{
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    /// <summary>The four categories in `LetterType` order (Hebrew, Uppercase, Lowercase, Number).</summary>
    public LetterCategoryData[] LoadAllCategories()
    {
        var types = Enum.GetValues<GameController.LetterType>();
        var all = new LetterCategoryData[types.Length];
        for (int i = 0; i < all.Length; i++) all[i] = LoadCategory(types[i]);
        return all;
    }

    public LetterCategoryData LoadCategory(GameController.LetterType letterType)
    {
        string type = letterType.ToString();
        var names = CharacterSets.For(letterType);
        int expected = names.Length;
        var category = new LetterCategoryData(expected);
        var record = ReadJson<CategoryRecord>(ContentLayout.CategoryFile(type));
        if (record == null) return category;
        if (record.type != type || record.letters.Count != expected)
            Log.Warning("Category {0} lists {1} letters of type '{2}', expected {3}", ContentLayout.CategoryFile(type), record.letters.Count, record.type, expected);
        int count = Math.Min(expected, record.letters.Count);
        for (int i = 0; i < count; i++)
        {
            string stem = record.letters[i];
            if (!SafeFiles.IsSafeId(stem))
            {
                Log.Warning("Category {0}: letter {1} has an unusable name", ContentLayout.CategoryFile(type), i);
                continue;
            }
            var letter = LoadLetter(type, stem);
            if (letter != null && letter.letterName != names[i])
            {
                Log.Warning("Letter {0} skipped: it is '{1}' where the alphabet has '{2}'", ContentLayout.LetterFile(type, stem), letter.letterName, names[i]);
                letter = null;
            }
            category.letters[i] = letter;
        }
        return category;
    }

    /// <summary>One letter with its template; null (logged) when its record or shape is unusable.</summary>
    public LetterData? LoadLetter(string type, string stem)
    {
        string file = ContentLayout.LetterFile(type, stem);
        var record = ReadJson<LetterRecord>(file);
        if (record == null) return null;
        string? problem = ShapeProblem(record.curveData) ?? (float.IsFinite(record.TimeLimit) && record.TimeLimit > 0f ? null : "time limit is not a positive number");
        if (problem != null)
        {
            Log.Warning("Letter {0} skipped: {1}", ContentPaths.Root + "/" + file, problem);
            return null;
        }
        return new LetterData
        {
            letterName = record.letterName,
            letterPrefab = LetterTemplates.Build("Letter_" + stem, record.curveData, LoadSprite(record.image)),
            TimeLimit = record.TimeLimit,
            clipLetterEnglish = LoadClip(record.clipLetterEnglish),
            clipLetterFrench = LoadClip(record.clipLetterFrench),
            clipLetterHebrew = LoadClip(record.clipLetterHebrew),
            clipPhonics = record.clipPhonics.Length == 0 ? null : LoadClip(record.clipPhonics),
            easySticker = LoadSprite(record.easySticker),
            mediumSticker = LoadSprite(record.mediumSticker),
            hardSticker = LoadSprite(record.hardSticker),
        };
    }

    /// <summary>A sound by content-relative name, loaded once; null (logged) when missing or malformed.</summary>
    public AudioClip? LoadClip(string relative)
    {
        if (_clips.TryGetValue(relative, out var cached)) return cached;
        string? path = ContentPaths.Resolve(relative);
        var clip = path == null ? null : Exists(path) ? AudioClip.LoadWav(path) : null;
        _clips[relative] = clip;
        return clip;
    }

    /// <summary>A picture by content-relative name as a sprite, loaded once; null (logged) when missing or malformed.</summary>
    public Sprite? LoadSprite(string relative, Vector2? pivot = null)
    {
        string key = pivot is { } p ? $"{relative}@{p.X},{p.Y}" : relative;
        if (_sprites.TryGetValue(key, out var cached)) return cached;
        string? path = ContentPaths.Resolve(relative);
        var texture = path == null ? null : Exists(path) ? Texture2D.LoadPng(path) : null;
        var sprite = texture == null ? null : new Sprite(texture, null, pivot, default, 100f, Path.GetFileNameWithoutExtension(relative));
        _sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The clips of a list of names, leaving out those that fail; logged when none loads.</summary>
    public AudioClip[] LoadClips(IEnumerable<string> names, string what)
    {
        var clips = names.Select(LoadClip).Where(c => c != null).Cast<AudioClip>().ToArray();
        if (clips.Length == 0) Log.Warning("No {0} clip could be loaded", what);
        return clips;
    }

    public T? ReadJson<T>(string relative) where T : class
    {
        string? path = ContentPaths.Resolve(relative);
        if (path == null || !Exists(path)) return null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read content file {0}: {1}", path, e.Message);
            return null;
        }
        if (Json.TryDeserialize<T>(text, out var value, out string error)) return value;
        Log.Warning("Malformed content file {0}: {1}", path, error);
        return null;
    }

    private static bool Exists(string path)
    {
        if (File.Exists(path)) return true;
        Log.Warning("Content file missing: {0}", path);
        return false;
    }

    /// <summary>Why a stored shape cannot be traced, or null when it can.</summary>
    public static string? ShapeProblem(BezierCurveData? shape)
    {
        if (shape?.curves == null || shape.curves.Count == 0) return "no strokes";
        for (int s = 0; s < shape.curves.Count; s++)
        {
            var curve = shape.curves[s];
            if (curve?.points == null || curve.points.Count < 2) return $"stroke {s + 1} has fewer than 2 points";
            if (curve.preCalculatedPoints == null || curve.preCalculatedPoints.Count < 2) return $"stroke {s + 1} has fewer than 2 samples";
            foreach (var p in curve.points)
                if (p == null || !Flat(p.position) || !Flat(p.inTangent) || !Flat(p.outTangent)) return $"stroke {s + 1} has a point that is not finite with z = 0";
            foreach (var v in curve.preCalculatedPoints)
                if (!Flat(v)) return $"stroke {s + 1} has a sample that is not finite with z = 0";
        }
        return null;
    }

    private static bool Flat(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && v.Z == 0f;
}

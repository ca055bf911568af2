/*
 * Keeps typed settings in memory and mirrors them to a JSON file. The constructor loads what it
 * can read; getters and setters then touch only the dictionary, and a change marks the store
 * dirty. Tick saves once no change has come for SaveDebounceSeconds, while Save writes at once. If
 * loading met damage, the next save must first move the old file aside, and writes nothing if that
 * fails while the file is still there. StoredSettings forwards static calls to the store of the
 * current Runtime.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LetterTrail.Engine;

/// <summary>Stored settings: key to int, float or string, in one JSON file written atomically.</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, JsonValueKind> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    /// <summary>
    /// Time of the first Tick after the latest change; -1 means no Tick has seen it yet.
    /// </summary>
    private float _dirtySince = -1;
    /// <summary>
    /// Limits a run of failed saves to one error; a successful write clears it.
    /// </summary>
    private bool _writeFailedLogged;

    public const float SaveDebounceSeconds = 1f;

    public SettingsStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Cap on the settings file: it holds a handful of entries.</summary>
    public const int MaxFileBytes = 256 * 1024;

    // Set when the file on disk held something that could not be kept: it is set aside before the next write.
    private bool _damagedOnDisk;

    private void Load()
    {
        var read = RegularFile.ReadText(FilePath, MaxFileBytes);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                return;
            case FileReadStatus.NotRegular:
                // Moved out of the way at the first save, so the settings can be written again.
                _damagedOnDisk = true;
                Log.Warning("Stored settings at {0} are not a regular file ({1}); starting with defaults", FilePath, read.Problem);
                return;
            case FileReadStatus.TooLarge or FileReadStatus.Unreadable:
                _damagedOnDisk = true;
                Log.Warning("Stored settings at {0} could not be read ({1}); starting with defaults", FilePath, read.Problem);
                return;
        }
        int dropped = ReadEntries(read.Text, out string firstProblem);
        if (dropped > 0)
        {
            // Without this flag the next save would replace the file and lose the dropped entries
            // for good.
            _damagedOnDisk = true;
            Log.Warning("Stored settings at {0} could not be read whole ({1}); {2} entries kept, the file is set aside at the next save",
                FilePath, firstProblem, _values.Count);
        }
    }

    // Reads entry by entry, so one bad entry (a number out of range, a syntax error) loses only itself. After a
    // syntax error reading resumes at the next top-level key of the indented layout this store writes.
    private int ReadEntries(string text, out string firstProblem)
    {
        var problems = new List<string>();
        ReadFrom(text, problems);
        firstProblem = problems.Count > 0 ? problems[0] : "";
        return problems.Count;
    }

    private void ReadFrom(string text, List<string> problems)
    {
        string rest = text;
        bool first = true;
        while (true)
        {
            // After the first pass the text begins at a key inside the object, so an opening brace
            // is added to make it parse as an object again.
            var bytes = System.Text.Encoding.UTF8.GetBytes(first ? rest : "{" + rest);
            first = false;
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            long resumeAt;
            try
            {
                if (!reader.Read()) { if (_values.Count == 0) problems.Add("the file is empty"); return; }
                if (reader.TokenType != JsonTokenType.StartObject) { problems.Add("not an object"); return; }
                while (true)
                {
                    if (!reader.Read()) throw new JsonException("the file ends early");
                    if (reader.TokenType == JsonTokenType.EndObject) return;
                    string key = reader.GetString()!;
                    reader.Read();
                    // Consumes the whole value, nested objects included, so the next Read lands on
                    // the following key or the closing brace.
                    using var entry = JsonDocument.ParseValue(ref reader);
                    // An entry that is valid JSON but does not fit costs only itself, and reading
                    // simply goes on. A repeated key keeps its last good value.
                    if (!TryTake(key, entry.RootElement, out var problem)) problems.Add(key + ": " + problem);
                }
            }
            catch (JsonException ex)
            {
                problems.Add(ex.Message);
                resumeAt = reader.BytesConsumed;
            }
            // Resume after the damaged entry: at the next line that starts a top-level key.
            string consumed = System.Text.Encoding.UTF8.GetString(bytes, 0, (int)Math.Min(resumeAt, bytes.Length));
            string source = System.Text.Encoding.UTF8.GetString(bytes);
            // The reader counts bytes but the search needs a character index, and the two differ
            // for non-ASCII text: é is two bytes and one character.
            int from = consumed.Length;
            // A line break, two spaces and a quote mark a top-level key; the type and value lines
            // inside an entry are indented deeper and don't match. Each restart begins after the
            // line break found, so the text gets shorter and the loop ends.
            int next = source.IndexOf("\n  \"", from, StringComparison.Ordinal);
            if (next < 0) return;
            rest = source[(next + 1)..];
        }
    }

    private bool TryTake(string key, JsonElement entry, out string problem)
    {
        problem = "";
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            problem = "not a typed entry";
            return false;
        }
        switch (type.GetString())
        {
            // TryGetInt32 refuses 1.5 and 3000000000, which then end at the problem below.
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                _values[key] = i;
                return true;
            // A number such as 1e39 can parse to infinity, hence the finite test.
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                _values[key] = f;
                return true;
            case "string" when value.ValueKind == JsonValueKind.String:
                _values[key] = value.GetString()!;
                return true;
        }
        problem = "the value does not fit its type";
        return false;
    }

    /// <summary>
    /// The getters don't convert between types: a key stored as int 3 makes GetFloat return the
    /// default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: one would make the whole file unwritable.
        if (!float.IsFinite(value)) { Log.Warning("Setting {0} refused: {1} is not a finite number", key, value); return; }
        Set(key, value);
    }
    /// <summary>
    /// Null is stored as an empty string, so the dictionary holds no null values.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>
    /// Removing an absent key changes nothing and triggers no save.
    /// </summary>
    public void DeleteKey(string key) { if (_values.Remove(key)) MarkDirty(); }
    public void DeleteAll() { _values.Clear(); MarkDirty(); }

    private void Set(string key, object value)
    {
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        // Restarts the wait, so a stream of changes is saved once, after it pauses.
        _dirtySince = -1;
    }

    /// <summary>Called once per frame: saves shortly after the last write.</summary>
    internal void Tick(float unscaledTime)
    {
        if (!_dirty) return;
        // Setters have no clock, so the first Tick after a change stamps the time. Stamped at
        // 10.0, the save comes at the first Tick at 11.0 or later.
        if (_dirtySince < 0) { _dirtySince = unscaledTime; return; }
        if (unscaledTime - _dirtySince >= SaveDebounceSeconds) Save();
    }

    // What could not be read stays on disk under a name of its own; without that, nothing is written over it.
    private bool SetDamagedFileAside()
    {
        if (RegularFile.SetAside(FilePath, "damaged", out var problem) is string aside)
        {
            Log.Error("Stored settings at {0} were damaged; the file is kept as {1}", FilePath, aside);
            _damagedOnDisk = false;
            return true;
        }
        // The file has gone meanwhile, so there is nothing left to preserve and writing may go on.
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) { _damagedOnDisk = false; return true; }
        // Stops Tick from retrying every frame; the next change sets it again, and _damagedOnDisk
        // stays set so the move is tried again first.
        _dirty = false;
        if (!_writeFailedLogged)
        {
            Log.Error("Stored settings at {0} were damaged and could not be set aside ({1}); they are not written over", FilePath, problem);
            _writeFailedLogged = true;
        }
        return false;
    }

    public void Save()
    {
        var obj = new JsonObject();
        // Sorted by key, so the order in the file doesn't depend on the order of the writes.
        foreach (var (key, value) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // The type tag tells a float of 2 from an int of 2 when read back, as both are written
            // as the number 2.
            obj[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                string s => new JsonObject { ["type"] = "string", ["value"] = s },
                _ => null,
            };
        }
        // Must come before the write, which replaces the file at FilePath.
        if (_damagedOnDisk && !SetDamagedFileAside()) return;
        try
        {
            SafeFiles.WriteAllTextAtomic(FilePath, obj.ToJsonString(Json.Indented));
            _dirty = false;
            _writeFailedLogged = false;
        }
        catch (Exception ex)
        {
            _dirty = false; // keep them in memory; retried at the next write
            if (!_writeFailedLogged)
            {
                Log.Error("Stored settings could not be written to {0}: {1}", FilePath, ex.Message);
                _writeFailedLogged = true;
            }
        }
    }
}

/// <summary>The stored settings of the current runtime.</summary>
public static class StoredSettings
{
    /// <summary>
    /// Looked up on each call, so these methods follow a change of the current Runtime.
    /// </summary>
    private static SettingsStore S => Runtime.Current.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    /// <summary>
    /// Writes 0.5 with a point in every culture, where a culture-bound ToString could give 0,5.
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}

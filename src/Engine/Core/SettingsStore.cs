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
    private float _dirtySince = -1;
    private bool _writeFailedLogged;

    public const float SaveDebounceSeconds = 1f;

    public SettingsStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (key, node) in obj)
            {
                if (node is not JsonObject entry) continue;
                var type = entry["type"]?.GetValue<string>();
                var value = entry["value"];
                if (value == null) continue;
                switch (type)
                {
                    case "int": _values[key] = value.GetValue<int>(); break;
                    case "float": _values[key] = value.GetValue<float>(); break;
                    case "string": _values[key] = value.GetValue<string>(); break;
                }
            }
        }
        catch (Exception ex)
        {
            _values.Clear();
            Log.Warning("Stored settings at {0} could not be read ({1}); starting with defaults", FilePath, ex.Message);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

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
        _dirtySince = -1;
    }

    /// <summary>Called once per frame: saves shortly after the last write.</summary>
    internal void Tick(float unscaledTime)
    {
        if (!_dirty) return;
        if (_dirtySince < 0) { _dirtySince = unscaledTime; return; }
        if (unscaledTime - _dirtySince >= SaveDebounceSeconds) Save();
    }

    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            obj[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                string s => new JsonObject { ["type"] = "string", ["value"] = s },
                _ => null,
            };
        }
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
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}

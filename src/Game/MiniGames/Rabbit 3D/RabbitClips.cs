/*
 * Turns the mascot's clip file into animation clips that are looked up by name. The first use of
 * All runs Read, which parses the JSON into plain records, and then Load, which drops unusable
 * data and builds the clips. The result is kept in static fields and shared by later callers, so a
 * change to a clip reaches everyone holding it. A file that cannot be read ends as an empty set of
 * clips rather than an error.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Reads the mascot's clips from the content folder once per run.</summary>
public static class RabbitClips
{
    public const string File = "animation/rabbit.json";

    /// <summary>
    /// The cache belongs to the content root it was read from; a different root makes the next use
    /// of All read again.
    /// </summary>
    private static Dictionary<string, AnimationClip>? _loaded;
    private static string? _loadedFrom;

    public static IReadOnlyDictionary<string, AnimationClip> All
    {
        get
        {
            if (_loaded == null || _loadedFrom != ContentPaths.Root)
            {
                _loadedFrom = ContentPaths.Root;
                // Read gives null for a missing or malformed file and Load turns that into an
                // empty dictionary, which is cached too: the file is not tried again while the
                // root stays the same.
                _loaded = Load(Read(File));
            }
            return _loaded;
        }
    }

    public static AnimationClip? Get(string name)
    {
        if (All.TryGetValue(name, out var clip)) return clip;
        Log.Warning("The mascot has no clip '{0}'", name);
        return null;
    }

    /// <summary>Reads the clip file by walking its document, without the general record reader's set-up.</summary>
    public static RabbitClipFile? Read(string relative)
    {
        string? path = ContentPaths.Resolve(relative);
        if (path == null || !System.IO.File.Exists(path))
        {
            Log.Warning("The mascot's clips {0} are missing", path ?? relative);
            return null;
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
            // Parse copies the values into records before the document is disposed on return, so
            // nothing handed out refers to its buffer.
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning("Malformed mascot clips {0}: {1}", path, e.Message);
            return null;
        }
    }

    private static RabbitClipFile Parse(System.Text.Json.JsonElement root)
    {
        var file = new RabbitClipFile();
        foreach (var c in root.GetProperty("clips").EnumerateArray())
        {
            var clip = new RabbitClipRecord
            {
                name = c.GetProperty("name").GetString() ?? "",
                length = c.GetProperty("length").GetSingle(),
                loop = c.GetProperty("loop").GetBoolean(),
            };
            foreach (var t in c.GetProperty("tracks").EnumerateArray())
            {
                var track = new RabbitTrackRecord { path = t.GetProperty("path").GetString() ?? "", property = t.GetProperty("property").GetString() ?? "" };
                foreach (var k in t.GetProperty("keys").EnumerateArray())
                {
                    // Takes as many numbers as the file gives; Load decides later whether the key
                    // is usable.
                    var key = new float[k.GetArrayLength()];
                    int i = 0;
                    foreach (var v in k.EnumerateArray()) key[i++] = v.GetSingle();
                    track.keys.Add(key);
                }
                clip.tracks.Add(track);
            }
            foreach (var e in c.GetProperty("events").EnumerateArray())
                clip.events.Add(new RabbitEventRecord { time = e.GetProperty("time").GetSingle(), function = e.GetProperty("function").GetString() ?? "" });
            file.clips.Add(clip);
        }
        return file;
    }

    public static Dictionary<string, AnimationClip> Load(RabbitClipFile? file)
    {
        // Names match by exact case, and when two records share a name the later one replaces the
        // earlier.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (file == null) return clips;
        foreach (var record in file.clips)
        {
            // The finite test comes first because NaN would pass the "<= 0" check; a skipped
            // record does not stop the others from loading.
            if (string.IsNullOrEmpty(record.name) || !float.IsFinite(record.length) || record.length <= 0)
            {
                Log.Warning("Mascot clip '{0}' has no usable length; skipped", record.name);
                continue;
            }
            var clip = new AnimationClip(record.name, record.length, record.loop ? WrapMode.Loop : WrapMode.Once);
            foreach (var track in record.tracks)
            {
                // A key needs at least time and value, and one non-finite number drops it whole.
                // Missing tangents become 0: [0.5, 1] gives time 0.5, value 1 and flat tangents,
                // while [0.5, 1, 2] gives in-tangent 2 and out-tangent 0.
                var keys = track.keys.Where(k => k.Length >= 2 && k.All(float.IsFinite))
                    .Select(k => new Keyframe(k[0], k[1], k.Length > 2 ? k[2] : 0f, k.Length > 3 ? k[3] : 0f)).ToArray();
                if (keys.Length == 0) continue;
                clip.SetCurve(track.path, track.property, new AnimationCurve(keys));
            }
            foreach (var e in record.events)
                if (!string.IsNullOrEmpty(e.function)) clip.AddEvent(new AnimationEvent(e.time, e.function));
            clips[record.name] = clip;
        }
        return clips;
    }
}

using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Reads the mascot's clips from the content folder once per run.</summary>
public static class RabbitClips
{
    public const string File = "animation/rabbit.json";

    private static Dictionary<string, AnimationClip>? _loaded;
    private static string? _loadedFrom;

    public static IReadOnlyDictionary<string, AnimationClip> All
    {
        get
        {
            if (_loaded == null || _loadedFrom != ContentPaths.Root)
            {
                _loadedFrom = ContentPaths.Root;
                _loaded = Load(SharedContent.Current.Loader.ReadJson<RabbitClipFile>(File));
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

    public static Dictionary<string, AnimationClip> Load(RabbitClipFile? file)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (file == null) return clips;
        foreach (var record in file.clips)
        {
            if (string.IsNullOrEmpty(record.name) || !float.IsFinite(record.length) || record.length <= 0)
            {
                Log.Warning("Mascot clip '{0}' has no usable length; skipped", record.name);
                continue;
            }
            var clip = new AnimationClip(record.name, record.length, record.loop ? WrapMode.Loop : WrapMode.Once);
            foreach (var track in record.tracks)
            {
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

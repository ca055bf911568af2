namespace LetterTrail.Engine;

/// <summary>
/// The tracks of a set of clips resolved under one root object: one slot per (path, property), shared by
/// every clip that animates it. Unresolved tracks are warned about once and ignored.
/// </summary>
internal sealed class ClipBindings
{
    private readonly List<BoundProperty?> _props = new();
    private readonly Dictionary<(string, string), int> _slots = new();
    private readonly Dictionary<AnimationClip, int[]> _maps = new();
    private readonly Dictionary<Transform, TransformChannels> _channelsByTransform = new();
    private readonly List<TransformChannels> _channels = new();

    public ClipBindings(GameObject root, IEnumerable<AnimationClip> clips)
    {
        foreach (var clip in clips.Distinct())
        {
            var map = new int[clip.tracks.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var track = clip.tracks[i];
                if (!_slots.TryGetValue((track.path, track.property), out int slot))
                {
                    slot = _props.Count;
                    _slots[(track.path, track.property)] = slot;
                    _props.Add(Resolve(root, track));
                }
                map[i] = slot;
            }
            _maps[clip] = map;
        }
        Values = new float[_props.Count];
        Animated = new bool[_props.Count];
    }

    public int Count => _props.Count;

    /// <summary>Scratch values of the frame, written by Sample and pushed by Apply.</summary>
    public float[] Values { get; }
    public bool[] Animated { get; }

    public void Clear() => Array.Clear(Animated);

    public void Sample(AnimationClip clip, float clipTime, float[] into, bool[] animated)
    {
        if (!_maps.TryGetValue(clip, out var map)) return;
        for (int i = 0; i < map.Length; i++)
        {
            into[map[i]] = clip.tracks[i].curve.Evaluate(clipTime);
            animated[map[i]] = true;
        }
    }

    /// <summary>The values the bound properties hold now (the frozen source of a cross-fade).</summary>
    public void Read(float[] into)
    {
        foreach (var ch in _channels) ch.Begin();
        for (int i = 0; i < _props.Count; i++) into[i] = _props[i]?.Get() ?? 0f;
    }

    public void Apply(float[] values, bool[] animated)
    {
        foreach (var ch in _channels) ch.Begin();
        for (int i = 0; i < _props.Count; i++)
            if (animated[i]) _props[i]?.Set(values[i]);
        foreach (var ch in _channels) ch.Flush();
    }

    private BoundProperty? Resolve(GameObject root, ClipTrack track)
    {
        var t = track.path.Length == 0 ? root.transform : root.transform.Find(track.path);
        // Bones moved under another parent are found again by name (rebind after a skeleton swap).
        t ??= root.transform.FindDeep(track.path[(track.path.LastIndexOf('/') + 1)..]);
        BoundProperty? p = t == null ? null : BoundProperty.Resolve(t.gameObject, track.property, ChannelsOf);
        if (p == null) Log.Warning("Animation track '{0}' '{1}' has no target under '{2}'", track.path, track.property, root.Name);
        return p;
    }

    private TransformChannels ChannelsOf(Transform t)
    {
        if (!_channelsByTransform.TryGetValue(t, out var ch))
        {
            ch = new TransformChannels(t);
            _channelsByTransform[t] = ch;
            _channels.Add(ch);
        }
        return ch;
    }
}

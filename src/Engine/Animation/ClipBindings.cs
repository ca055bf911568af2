/*
 * Maps the tracks of several clips onto numbered slots, so that a pose is a plain float array with
 * a matching array of flags. The constructor assigns the slots and resolves their targets. In a
 * frame, Clear resets the flags, Sample evaluates a clip into the arrays, Blend can mix in a pose
 * captured earlier by Read, and Apply writes the flagged slots to the objects. Sample and Blend
 * touch only arrays, and arrays passed in need room for Count entries.
 */
namespace LetterTrail.Engine;

/// <summary>
/// The tracks of a set of clips resolved under one root object: one slot per (path, property), shared by
/// every clip that animates it. Unresolved tracks are warned about once and ignored.
/// </summary>
internal sealed class ClipBindings
{
    /// <summary>
    /// Indexed by slot. An unresolved track keeps a null entry, so slot numbers still match and its
    /// warning isn't repeated for the next clip.
    /// </summary>
    private readonly List<BoundProperty?> _props = new();
    private readonly Dictionary<(string, string), int> _slots = new();
    /// <summary>
    /// For each clip, entry i holds the slot of tracks[i], so the track list must keep its order
    /// after construction.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> _maps = new();
    private readonly Dictionary<AnimationClip, int[]> _rotationMaps = new();
    /// <summary>
    /// The x slot of each group of four registered for a rotation track; y, z and w follow
    /// directly, which Blend relies on.
    /// </summary>
    private readonly List<int> _quaternionSlots = new();
    /// <summary>
    /// Scratch marks for Blend, all false again when it returns.
    /// </summary>
    private readonly bool[] _blended;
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
                // A second clip animating the same path and property reuses the slot, which lets
                // Blend compare the two by index.
                if (!_slots.TryGetValue((track.path, track.property), out int slot))
                {
                    slot = _props.Count;
                    _slots[(track.path, track.property)] = slot;
                    _props.Add(Resolve(root, track));
                }
                map[i] = slot;
            }
            _maps[clip] = map;
            var rmap = new int[clip.rotationTracks.Count];
            for (int i = 0; i < rmap.Length; i++)
            {
                string path = clip.rotationTracks[i].path;
                if (!_slots.TryGetValue((path, "localRotation.x"), out int first))
                {
                    first = _props.Count;
                    var t = Find(root, path);
                    foreach (var axis in new[] { "x", "y", "z", "w" })
                    {
                        _slots[(path, "localRotation." + axis)] = _props.Count;
                        // A missing target still takes four null entries, so the offsets hold:
                        // with first = 5, the group fills slots 5 to 8.
                        _props.Add(t == null ? null : BoundProperty.Resolve(t.gameObject, "localRotation." + axis, ChannelsOf));
                    }
                    if (t == null) Log.Warning("Animation track '{0}' '{1}' has no target under '{2}'", path, "localRotation", root.Name);
                    _quaternionSlots.Add(first);
                }
                rmap[i] = first;
            }
            _rotationMaps[clip] = rmap;
        }
        // Sized only now, when all clips have added their slots.
        Values = new float[_props.Count];
        Animated = new bool[_props.Count];
        _blended = new bool[_props.Count];
    }

    public int Count => _props.Count;

    /// <summary>Scratch values of the frame, written by Sample and pushed by Apply.</summary>
    public float[] Values { get; }
    public bool[] Animated { get; }

    public void Clear() => Array.Clear(Animated);

    /// <summary>
    /// A clip not given to the constructor is ignored. Flags are only raised here, so without Clear
    /// the slots of an earlier clip would stay animated.
    /// </summary>
    public void Sample(AnimationClip clip, float clipTime, float[] into, bool[] animated)
    {
        if (!_maps.TryGetValue(clip, out var map)) return;
        for (int i = 0; i < map.Length; i++)
        {
            into[map[i]] = clip.tracks[i].curve.Evaluate(clipTime);
            animated[map[i]] = true;
        }
        var rmap = _rotationMaps[clip];
        for (int i = 0; i < rmap.Length; i++)
        {
            var q = clip.rotationTracks[i].curve.Evaluate(clipTime);
            int s = rmap[i];
            into[s] = q.X; into[s + 1] = q.Y; into[s + 2] = q.Z; into[s + 3] = q.W;
            animated[s] = animated[s + 1] = animated[s + 2] = animated[s + 3] = true;
        }
    }

    /// <summary>
    /// Blends a frozen pose into the sampled one by w (0 = frozen, 1 = sampled): values linearly,
    /// rotations by slerp; a value only one side animates takes that side's value.
    /// </summary>
    public void Blend(float[] from, bool[] fromAnimated, float[] values, bool[] animated, float w)
    {
        foreach (int s in _quaternionSlots)
        {
            // When only one side animates the rotation, the linear pass below copies that side
            // unchanged.
            if (!fromAnimated[s] || !animated[s]) continue;
            var a = System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(from[s], from[s + 1], from[s + 2], from[s + 3]));
            var b = System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(values[s], values[s + 1], values[s + 2], values[s + 3]));
            var q = System.Numerics.Quaternion.Slerp(a, b, w);
            // Marked as taken so the linear pass below leaves them.
            values[s] = q.X; values[s + 1] = q.Y; values[s + 2] = q.Z; values[s + 3] = q.W;
            _blended[s] = _blended[s + 1] = _blended[s + 2] = _blended[s + 3] = true;
        }
        for (int i = 0; i < values.Length; i++)
        {
            if (_blended[i]) { _blended[i] = false; continue; }
            // With from 2, sampled 6 and w 0.25 the result is 3. A slot only the frozen pose
            // animates is also flagged, or Apply would skip it.
            if (animated[i]) values[i] = fromAnimated[i] ? from[i] + (values[i] - from[i]) * w : values[i];
            else if (fromAnimated[i]) { values[i] = from[i]; animated[i] = true; }
        }
    }

    /// <summary>The values the bound properties hold now (the frozen source of a cross-fade).</summary>
    public void Read(float[] into)
    {
        // Without this, transform properties would return the copies gathered in an earlier frame.
        foreach (var ch in _channels) ch.Begin();
        for (int i = 0; i < _props.Count; i++) into[i] = _props[i]?.Get() ?? 0f;
    }

    /// <summary>
    /// Begin, Set and Flush run as three full passes, so a transform is written only after all its
    /// tracks have set their axes. Slots that aren't flagged keep what the object holds.
    /// </summary>
    public void Apply(float[] values, bool[] animated)
    {
        foreach (var ch in _channels) ch.Begin();
        for (int i = 0; i < _props.Count; i++)
            if (animated[i]) _props[i]?.Set(values[i]);
        foreach (var ch in _channels) ch.Flush();
    }

    private static Transform? Find(GameObject root, string path)
    {
        // An empty path means the root itself. Otherwise the fallback searches for the last
        // segment alone: "Hips/Spine/Head" looks for "Head".
        var t = path.Length == 0 ? root.transform : root.transform.Find(path);
        // Bones moved under another parent are found again by name (rebind after a skeleton swap).
        return t ?? root.transform.FindDeep(path[(path.LastIndexOf('/') + 1)..]);
    }

    private BoundProperty? Resolve(GameObject root, ClipTrack track)
    {
        var t = Find(root, track.path);
        BoundProperty? p = t == null ? null : BoundProperty.Resolve(t.gameObject, track.property, ChannelsOf);
        if (p == null) Log.Warning("Animation track '{0}' '{1}' has no target under '{2}'", track.path, track.property, root.Name);
        return p;
    }

    /// <summary>
    /// Passed to BoundProperty.Resolve as the source of channels. One instance per transform
    /// matters: with two, x set through one and y through the other would overwrite each other on
    /// Flush.
    /// </summary>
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

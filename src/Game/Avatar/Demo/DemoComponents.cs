/*
 * Drives a demo scene whose characters are replaced by random template copies, with a spinning
 * object and a clock label beside them. ShuffleCharacters records one ClonePose per scene
 * character in Awake and applies it, by slot index, to the copy that fills that slot, so poses
 * stay with places while the models change. ClonePose pairs objects and blend shapes by name, so
 * source and copy need matching names rather than identical hierarchies.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;

namespace LetterTrail.Game.Avatar.Demo;

public sealed class ObjectData
{
    public string name = "";
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;
}

public sealed class BlendShapeData
{
    public string blendShapeName = "";
    public float blendShapeValue;
}

/// <summary>A character's pose (every active object's local placement, by name) and its facial expression.</summary>
public sealed class ClonePose : EngineObject
{
    public List<ObjectData> objectsData = new();
    public List<BlendShapeData> blendShapeData = new();

    /// <summary>The object itself, then its active descendants depth-first.</summary>
    private static IEnumerable<Transform> Walk(Transform t)
    {
        // An inactive object hides its whole subtree, and an inactive root yields nothing: saving
        // then stores an empty pose and applying changes nothing.
        if (!t.gameObject.activeSelf) yield break;
        yield return t;
        for (int i = 0; i < t.childCount; i++)
            foreach (var c in Walk(t.GetChild(i))) yield return c;
    }

    public void SavePose(GameObject objectToSave)
    {
        objectsData.Clear();
        foreach (var t in Walk(objectToSave.transform))
            objectsData.Add(new ObjectData { name = t.Name, localPosition = t.localPosition, localRotation = t.localRotation, localScale = t.localScale });
    }

    public void SaveFaceExpression(GameObject objectToSave)
    {
        blendShapeData.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in Walk(objectToSave.transform))
        {
            if (!string.Equals(t.Name, "HEAD", StringComparison.Ordinal)) continue;
            var smr = t.GetComponent<SkinnedMeshRenderer>();
            if (smr == null) continue;
            for (int i = 0; i < smr.blendShapeCount; i++)
            {
                var name = smr.GetBlendShapeName(i);
                // Of two shapes with the same name the first one met supplies the weight, since
                // Add returns false for the second.
                if (!name.Contains("FACE_", StringComparison.Ordinal) || !seen.Add(name)) continue;
                blendShapeData.Add(new BlendShapeData { blendShapeName = name, blendShapeValue = smr.GetBlendShapeWeight(i) });
            }
        }
    }

    public void ApplyPose(GameObject objectToApply)
    {
        var byName = new Dictionary<string, ObjectData>(StringComparer.Ordinal);
        // With duplicate names the first saved entry wins, and each active target object of that
        // name gets it. The root is matched by name too, so its own placement carries over only if
        // both roots share a name.
        foreach (var d in objectsData) byName.TryAdd(d.name, d);
        foreach (var t in Walk(objectToApply.transform))
        {
            if (!byName.TryGetValue(t.Name, out var d)) continue;
            t.localPosition = d.localPosition;
            t.localRotation = d.localRotation;
            t.localScale = d.localScale;
        }
    }

    public void ApplyFaceExpression(GameObject objectToApply)
    {
        var byName = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var d in blendShapeData) byName.TryAdd(d.blendShapeName, d.blendShapeValue);
        foreach (var t in Walk(objectToApply.transform))
        {
            // Unlike saving, this is not limited to HEAD: each enabled skinned mesh that has a
            // shape of a saved name receives the weight.
            var smr = t.GetComponent<SkinnedMeshRenderer>();
            if (smr == null || !smr.enabled) continue;
            for (int i = 0; i < smr.blendShapeCount; i++)
            {
                var name = smr.GetBlendShapeName(i);
                if (name.Contains("FACE_", StringComparison.Ordinal) && byName.TryGetValue(name, out var w)) smr.SetBlendShapeWeight(i, w);
            }
        }
    }
}

/// <summary>
/// Captures the poses of the scene's characters when created; its button replaces every character by a
/// copy of a randomly chosen template that takes over the slot's pose and expression.
/// </summary>
public sealed class ShuffleCharacters : Behaviour
{
    public List<GameObject> charactersList = new();
    public GameObject[] sceneCharacters = Array.Empty<GameObject>();
    /// <summary>
    /// Parallel to sceneCharacters: pose i belongs to place i. It is filled in Awake, before the
    /// first shuffle replaces the characters, so later shuffles reuse those first poses.
    /// </summary>
    [NoCopy] private readonly List<ClonePose> _poses = new();

    public IReadOnlyList<ClonePose> poses => _poses;

    protected override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(Shuffle);
        foreach (var character in sceneCharacters)
        {
            var pose = new ClonePose { Name = "Pose of " + character.Name };
            pose.SavePose(character);
            pose.SaveFaceExpression(character);
            _poses.Add(pose);
        }
        Shuffle();
    }

    public void Shuffle()
    {
        // Shuffling a copy keeps the template list in its own order, and taking one template per
        // slot uses no list entry twice in a round.
        var shuffled = new List<GameObject>(charactersList);
        ListHelpers.Shuffle(shuffled);
        int slots = Math.Min(sceneCharacters.Length, _poses.Count);
        // With 5 places and 3 templates, places 0 to 2 are refilled while 3 and 4 keep their
        // characters.
        if (shuffled.Count < slots)
        {
            Log.Error("Only {0} character templates for {1} places; the other places keep their characters", shuffled.Count, slots);
            slots = shuffled.Count;
        }
        for (int i = 0; i < slots; i++)
        {
            var previous = sceneCharacters[i];
            var copy = Instantiate(shuffled[i]);
            // Must precede the Apply calls: Walk skips an inactive root, so a copy of an inactive
            // template would get neither pose nor expression.
            copy.SetActive(true);
            sceneCharacters[i] = copy;
            _poses[i].ApplyPose(copy);
            _poses[i].ApplyFaceExpression(copy);
            if (previous != null) Destroy(previous);
        }
    }
}

/// <summary>Turns its object steadily about its vertical axis.</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>
    /// Turn per second: Update scales it by the frame time, so the rate does not depend on the
    /// frame rate.
    /// </summary>
    public float speed = 30f;

    protected override void Update() => transform.Rotate(new Vector3(0, speed * Time.deltaTime, 0));
}

/// <summary>The device's local date and time; tests put a fixed one in its place.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class LocalClock : IClock
{
    /// <summary>
    /// Used by a ShowHour without a clock of its own and read anew at each refresh, so a
    /// replacement shows at the next one.
    /// </summary>
    public static IClock Current { get; set; } = new LocalClock();
    public DateTime Now => DateTime.Now;
}

/// <summary>Shows the local time of day as hours and minutes on the label of its object, refreshed every 60 s.</summary>
public sealed class ShowHour : Behaviour
{
    [NoCopy] private TextLabel3D? _glassesText;
    /// <summary>The clock read; the device's own when not set.</summary>
    public IClock? clock;

    protected override void Start()
    {
        _glassesText = GetComponent<TextLabel3D>();
        InvokeRepeating(nameof(SetHour), 0f, 60f);
    }

    public void SetHour()
    {
        var now = (clock ?? LocalClock.Current).Now;
        if (_glassesText != null) _glassesText.text = Format(now);
    }

    /// <summary>
    /// Pads to two digits on a 24-hour clock: five past nine gives 09:05 in the morning and 21:05
    /// in the evening.
    /// </summary>
    public static string Format(DateTime time)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", time.Hour, time.Minute);
}

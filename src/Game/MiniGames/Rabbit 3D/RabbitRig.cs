using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// The mascot's rig of named nodes. The root is what moves and what the shadow follows; the pivot turns the model
/// half round, so that a world rotation of zero and a local one of (0, 180, 0) both face the viewer; the model
/// carries the animator and is what the gestures turn; the hips' local height drives the shadow.
/// </summary>
public sealed class RabbitRig
{
    public const float HipsRestHeight = 1.2f;

    public Transform Root = null!;
    public Transform Pivot = null!;
    public Transform Model = null!;
    public Transform Hips = null!;
    public Transform Spine = null!;
    public Transform Head = null!;
    public Transform EarL = null!, EarR = null!;
    public Transform EyeL = null!, EyeR = null!;
    public Transform Nose = null!;
    public Transform ArmL = null!, ArmR = null!;
    public Transform LegL = null!, LegR = null!;
    public Transform Tail = null!;
    public Animator Animator = null!;

    /// <summary>The clip path of every animated node, relative to the model.</summary>
    public static readonly IReadOnlyDictionary<string, string> Paths = new Dictionary<string, string>
    {
        ["Hips"] = "Hips",
        ["Spine"] = "Hips/Spine",
        ["Head"] = "Hips/Spine/Head",
        ["EarL"] = "Hips/Spine/Head/EarL",
        ["EarR"] = "Hips/Spine/Head/EarR",
        ["EyeL"] = "Hips/Spine/Head/EyeL",
        ["EyeR"] = "Hips/Spine/Head/EyeR",
        ["Nose"] = "Hips/Spine/Head/Nose",
        ["ArmL"] = "Hips/Spine/ArmL",
        ["ArmR"] = "Hips/Spine/ArmR",
        ["LegL"] = "Hips/LegL",
        ["LegR"] = "Hips/LegR",
        ["Tail"] = "Hips/Tail",
    };

    /// <summary>
    /// Rest positions of the nodes in their parents (units: the hips rest at 1.2 above the feet). The model faces -z,
    /// so the rabbit's own left is +x.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Rest = new Dictionary<string, Vector3>
    {
        ["Hips"] = new(0, HipsRestHeight, 0),
        ["Spine"] = new(0, 0.3f, 0),
        ["Head"] = new(0, 1.75f, 0),
        ["EarL"] = new(0.34f, 0.62f, 0.05f),
        ["EarR"] = new(-0.34f, 0.62f, 0.05f),
        ["EyeL"] = new(0.3f, 0.14f, -0.7f),
        ["EyeR"] = new(-0.3f, 0.14f, -0.7f),
        ["Nose"] = new(0, -0.12f, -0.82f),
        ["ArmL"] = new(0.72f, 1.05f, 0),
        ["ArmR"] = new(-0.72f, 1.05f, 0),
        ["LegL"] = new(0.38f, -0.15f, 0),
        ["LegR"] = new(-0.38f, -0.15f, 0),
        ["Tail"] = new(0, 0.2f, 0.78f),
    };

    public static RabbitRig Build(Transform? parent, AnimatorController? controller, string name = "Rabbit")
    {
        var rig = new RabbitRig();
        rig.Root = GameObject.Create(name, parent).transform;
        rig.Pivot = Node("Pivot", rig.Root, Vector3.Zero);
        rig.Pivot.localEulerAngles = new Vector3(0, 180, 0);
        rig.Model = Node("Model", rig.Pivot, Vector3.Zero);
        rig.Model.localEulerAngles = new Vector3(0, 180, 0);
        rig.Hips = Node("Hips", rig.Model);
        rig.Spine = Node("Spine", rig.Hips);
        rig.Head = Node("Head", rig.Spine);
        rig.EarL = Node("EarL", rig.Head);
        rig.EarR = Node("EarR", rig.Head);
        rig.EyeL = Node("EyeL", rig.Head);
        rig.EyeR = Node("EyeR", rig.Head);
        rig.Nose = Node("Nose", rig.Head);
        rig.ArmL = Node("ArmL", rig.Spine);
        rig.ArmR = Node("ArmR", rig.Spine);
        rig.LegL = Node("LegL", rig.Hips);
        rig.LegR = Node("LegR", rig.Hips);
        rig.Tail = Node("Tail", rig.Hips);
        rig.Model.gameObject.AddComponent<CharacterClipEvents>();
        rig.Animator = rig.Model.gameObject.AddComponent<Animator>();
        rig.Animator.runtimeAnimatorController = controller;
        return rig;
    }

    private static Transform Node(string name, Transform parent) => Node(name, parent, Rest[name]);

    private static Transform Node(string name, Transform parent, Vector3 position)
    {
        var t = GameObject.Create(name, parent).transform;
        t.localPosition = position;
        return t;
    }
}

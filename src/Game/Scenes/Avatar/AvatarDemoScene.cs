/*
 * Builds the demo scene in code: camera, light, floor, turning stands, children and buttons. Child
 * assembles a dressed figure from a look and three accessory indexes, using Wear to fix items to
 * the head, and PoseChild then gives a figure its place, bone rotations and face. Build uses Child
 * twice over: for detached templates that stay unposed, and for the posed figures on the stands.
 * Both sets are handed to ShuffleCharacters at the end, once they are complete.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Avatar.Demo;

namespace LetterTrail.Game.Scenes.Avatar;

/// <summary>
/// The "AvatarDemo" scene: three children posed on turning stands; the shuffle button dresses the
/// three places with a random choice of five ready-made children, keeping each place's pose and face.
/// One of them wears smart glasses that show the time.
/// </summary>
public static class AvatarDemoScene
{
    public const string Name = "AvatarDemo";
    /// <summary>
    /// Paired by index with Poses: pose i stands at SlotX[i]. The stands are counted by this array
    /// and the children by Poses, so change both together.
    /// </summary>
    public static readonly float[] SlotX = { -1.35f, 0f, 1.35f };

    /// <summary>A pose: bone rotations in degrees (pitch, yaw, roll), and the facial weights.</summary>
    private sealed record Pose(string name, float turn, (string bone, Vector3 euler)[] bones, (string shape, float weight)[] face);

    /// <summary>
    /// The order decides the place from left to right, and also which look and accessories a place
    /// starts with. Bones absent from an entry keep the rotation they were built with.
    /// </summary>
    private static readonly Pose[] Poses =
    {
        new("Wave", 15, new[] { ("Bip001 L UpperArm", new Vector3(0, 0, 150)), ("Bip001 L Forearm", new Vector3(0, 0, 30)), ("Bip001 R UpperArm", new Vector3(0, 0, -10)), ("Bip001 Head", new Vector3(0, 0, -8)) },
            new[] { ("FACE_Smile", 100f), ("FACE_BrowUp", 60f) }),
        new("Cheer", 0, new[] { ("Bip001 L UpperArm", new Vector3(0, 0, 160)), ("Bip001 R UpperArm", new Vector3(0, 0, -160)), ("Bip001 L Thigh", new Vector3(-12, 0, 4)), ("Bip001 L Calf", new Vector3(25, 0, 0)) },
            new[] { ("FACE_MouthOpen", 80f), ("FACE_Smile", 60f) }),
        new("Think", -15, new[] { ("Bip001 R UpperArm", new Vector3(-60, 0, -20)), ("Bip001 R Forearm", new Vector3(-100, 0, 0)), ("Bip001 Head", new Vector3(6, 0, 10)), ("Bip001 L UpperArm", new Vector3(0, 0, 8)) },
            new[] { ("FACE_Sad", 40f), ("FACE_Angry", 30f) }),
    };

    /// <summary>
    /// Appended after KidLook.Variants in Build, so it is the last of the looks.
    /// </summary>
    public static readonly KidLook Artist = new("Artist",
        new[] { "TOR_01_Sweater", "LEG_00_Shorts", "FEET_01_Boots", "HAND_01_Gloves", "FULL_00_None", "PROP_00_None", "EYEB_01_Bushy" }, 1,
        new[] { ("SHAPE_NoseBig", 30f) });

    public static void Build(Scene scene)
    {
        var catalogue = AvatarCatalogue.Current;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 32;
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = new Color(0.98f, 0.88f, 0.72f);
        camGo.transform.position = new Vector3(0, 1.05f, -6.2f);
        camGo.transform.localEulerAngles = new Vector3(3, 0, 0);
        SceneLighting.ambientLight = new Color(0.42f, 0.4f, 0.45f);
        var key = new GameObject("KeyLight").AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.95f, 0.88f);
        key.intensity = 0.75f;
        key.transform.localEulerAngles = new Vector3(35, 20, 0);

        var floorMat = new Material(BuiltinShaders.Lit, "DemoFloor");
        floorMat.SetColor("_Color", new Color(0.95f, 0.75f, 0.55f));
        // The floor lies at -0.12, the height of a stand, and the stands are placed at half that
        // depth, so a cylinder centred on its origin fills the space from the floor up to y = 0.
        AvatarRoom.Solid("Floor", Primitives.Plane(30, 30), floorMat, new Vector3(0, -0.12f, 0));
        var standMat = new Material(BuiltinShaders.Lit, "Stand");
        standMat.SetColor("_Color", new Color(0.5f, 0.75f, 1f));
        var dotMat = new Material(BuiltinShaders.Lit, "StandDot");
        dotMat.SetColor("_Color", new Color(1f, 0.95f, 0.6f));
        foreach (var x in SlotX)
        {
            var stand = AvatarRoom.Solid("Stand", Primitives.Cylinder(0.5f, 0.12f, 36), standMat, new Vector3(x, -0.06f, 0));
            stand.gameObject.AddComponent<RotateObject>().speed = 30f;
            var dot = AvatarRoom.Solid("StandDot", Primitives.Sphere(0.06f, 10, 8), dotMat, new Vector3(x + 0.4f, 0.0f, 0));
            // Parented after it was placed, with its world position kept. Sitting 0.4 off the
            // centre of a stand of radius 0.5, the dot circles with it and makes the turning of a
            // plain cylinder visible.
            dot.transform.SetParent(stand.transform, true);
        }

        // The ready-made children; none is animated, so the captured poses hold.
        var looks = KidLook.Variants.Append(Artist).ToArray();
        // Indexes into the HAIR_, CAP_ and GLASS_ databases. The templates wrap round this list
        // with a modulo, but the posed children index it directly, so it needs at least as many
        // entries as Poses.
        var props = new (int hair, int cap, int glasses)[] { (0, 0, 2), (1, 1, 0), (2, 0, 1), (0, 3, 0), (1, 0, 2) };
        var templates = new List<GameObject>();
        for (int i = 0; i < looks.Length; i++)
        {
            // A for loop has one variable shared by its closures. The copy ties the lambda to this
            // round's look even if it runs after the loop, when i would already be past the end.
            int index = i;
            templates.Add(Templates.BuildDetached(() => Child(catalogue, looks[index], props[index % props.Length])));
        }

        var slots = new GameObject[Poses.Length];
        for (int i = 0; i < Poses.Length; i++)
        {
            // A figure of its own, separate from the template of the same look, so posing it
            // leaves the template in its built pose.
            slots[i] = Child(catalogue, looks[i], props[i]);
            slots[i].Name = "Place" + (i + 1);
            PoseChild(slots[i], Poses[i], SlotX[i]);
        }

        var canvas = UiFactory.CreateCanvas("DemoCanvas", 10);
        var title = UiFactory.CreateLabel("Title", canvas.transform, "Meet my friends!", 60, AvatarEditorScene.Ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 100));
        var shuffle = UiFactory.CreateButton("Shuffle", canvas.transform, "Shuffle", new Color(1f, 0.58f, 0.2f), new Vector2(300, 110));
        shuffle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(300, 110));
        var toEditor = UiFactory.CreateButton("ToEditor", canvas.transform, "Editor", new Color(0.3f, 0.62f, 0.95f), new Vector2(220, 96));
        toEditor.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(160, 100), new Vector2(220, 96));
        AvatarExampleScene.Link(toEditor, AvatarEditorScene.Name);
        var toExample = UiFactory.CreateButton("ToExample", canvas.transform, "Walk", new Color(0.3f, 0.62f, 0.95f), new Vector2(220, 96));
        toExample.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-160, 100), new Vector2(220, 96));
        AvatarExampleScene.Link(toExample, AvatarExampleScene.Name);

        var shuffler = shuffle.gameObject.AddComponent<ShuffleCharacters>();
        shuffler.charactersList = templates;
        shuffler.sceneCharacters = slots;
    }

    /// <summary>A child of a look with its hair, cap and glasses on the head bone, without a state machine.</summary>
    public static GameObject Child(AvatarCatalogue catalogue, KidLook look, (int hair, int cap, int glasses) props)
    {
        var kid = KidFactory.Build(catalogue, look);
        var animator = kid.GetComponent<Animator>();
        // Removed at once rather than at the end of the frame, so the animator gets no chance to
        // write over the bone rotations set by PoseChild.
        if (animator != null) EngineObject.DestroyImmediate(animator);
        var head = kid.transform.FindDeep(KidFactory.HeadBone)!;
        // The cap is resolved before the hair because it decides which hair variant is worn. An
        // empty entry means no cap.
        var cap = ((PartObjectDatabase)catalogue["CAP_"]).itemObjects[props.cap].itemSubobjects[0];
        bool capped = cap != null;
        if (cap != null) Wear(cap, head);
        var hairList = ((PartObjectDatabase)catalogue["HAIR_"]).itemObjects[props.hair].itemSubobjects;
        // Caps with this name prefix are worn with no hair at all.
        bool bald = cap != null && cap.Name.StartsWith("CAP_52_", StringComparison.Ordinal);
        // Entry 0 is the hair for a bare head and entry 1 the one worn with a cap. With props (0,
        // 3, 0) and a cap present at index 3, hair 0 uses entry 1, unless the cap is of the bald
        // kind.
        var hair = capped ? hairList[1] : hairList[0];
        if (!bald && hair != null) Wear(hair, head);
        var glasses = ((PartObjectDatabase)catalogue["GLASS_"]).itemObjects[props.glasses].itemSubobjects[0];
        if (glasses != null)
        {
            var g = Wear(glasses, head);
            // Only glasses with a child named "Label" get the clock; others are worn as they are.
            var label = g.transform.Find("Label");
            if (label != null)
            {
                label.gameObject.AddComponent<ShowHour>();
                label.GetComponent<TextLabel3D>()!.color = new Color(0.3f, 1f, 0.8f);
            }
        }
        return kid;
    }

    /// <summary>
    /// Puts a copy of an item on the head bone. Clearing the local position, rotation and scale
    /// makes it sit exactly at the bone's origin, so the item has to be modelled relative to that
    /// bone.
    /// </summary>
    private static GameObject Wear(GameObject template, Transform head)
    {
        var worn = EngineObject.Instantiate(template, head);
        // Gives the copy the template's exact name, whatever name the copying left on it.
        worn.Name = template.Name;
        worn.transform.localPosition = Vector3.Zero;
        worn.transform.localRotation = Quaternion.Identity;
        worn.transform.localScale = Vector3.One;
        // The copy is switched on explicitly, so it shows even when the template is inactive.
        worn.SetActive(true);
        return worn;
    }

    private static void PoseChild(GameObject kid, Pose pose, float x)
    {
        // The place and turn are set on the skeleton's root bone; the transform of the child
        // itself is not touched. This bone is required, while a missing bone of the pose is
        // skipped below.
        var root = kid.transform.FindDeep("Bip001")!;
        root.localPosition = new Vector3(x, 0, 0);
        // Replaces the bone's rotation instead of adding to it, as the pose bones below do, so the
        // angles are absolute in the parent's space.
        root.localRotation = Rotation(new Vector3(0, pose.turn, 0));
        foreach (var (bone, euler) in pose.bones)
        {
            var t = kid.transform.FindDeep(bone);
            if (t != null) t.localRotation = Rotation(euler);
        }
        var head = kid.transform.FindDeep("HEAD")?.GetComponent<SkinnedMeshRenderer>();
        // The eyebrows are separate meshes and need the same weights as the head, or they would
        // stay still while the face changes.
        var brows = kid.GetComponentsInChildren<SkinnedMeshRenderer>().Where(r => r.Name.StartsWith("EYEB_", StringComparison.Ordinal));
        foreach (var (shape, weight) in pose.face)
        {
            head?.SetBlendShapeWeight(shape, weight);
            // Eyebrow meshes may lack a shape such as a mouth one, so the index is checked first;
            // a negative one means the shape is absent.
            foreach (var b in brows) if (b.GetBlendShapeIndex(shape) >= 0) b.SetBlendShapeWeight(shape, weight);
        }
    }

    private static Quaternion Rotation(Vector3 degrees)
    {
        // System.Numerics expects radians: a roll of 150 degrees becomes about 2.618.
        var r = degrees * (MathF.PI / 180f);
        // The arguments go in as yaw, pitch, roll, hence Y before X. The roll is applied first,
        // then the pitch, then the yaw, which matters for poses that turn about more than one
        // axis.
        return Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
    }
}

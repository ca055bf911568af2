/*
 * Assembles a skinned child character from primitive shapes. Build creates the skeleton from
 * BoneLayout, has one method per part make a mesh, hangs each on a shared bone array through
 * Skinned, switches parts on or off by the look, and only then adds the animator and collider and
 * applies the look. The mesh methods place their shapes in the rest pose, reading joints from the
 * same table, and weight vertices by index into it, so the table's order and positions bind
 * skeleton and meshes together. Submesh numbers chosen in a mesh method must match the order of
 * the materials that Build passes for it. Facial expressions and head proportions are blend
 * shapes, made from the vertex ranges noted while the head and brows are put together.
 */
using System.Numerics;
using LetterTrail.Engine;
using static LetterTrail.Game.Avatar.Character.Shapes3D;

namespace LetterTrail.Game.Avatar.Character;

/// <summary>
/// Builds the cartoon child in code: "Kid" with "Meshes" (HEAD and every part object of every slot,
/// named SLOT_code_Model) as its first child and "Skeleton" (the "Bip001 ..." bones) as its second.
/// The pivot is at the feet; the child faces -z, towards a camera looking along +z.
/// </summary>
public static class KidFactory
{
    public const string RootName = "Kid";
    public const string HeadBone = "Bip001 Head";

    /// <summary>Rest positions of the bones (world, character at the origin); parents listed before children.</summary>
    private static readonly (string name, string? parent, Vector3 at)[] BoneLayout =
    {
        ("Bip001", null, new(0, 0, 0)),
        ("Bip001 Pelvis", "Bip001", new(0, 0.62f, 0)),
        ("Bip001 Spine", "Bip001 Pelvis", new(0, 0.70f, 0)),
        ("Bip001 Spine1", "Bip001 Spine", new(0, 0.84f, 0)),
        ("Bip001 Neck", "Bip001 Spine1", new(0, 0.99f, 0)),
        ("Bip001 Head", "Bip001 Neck", new(0, 1.05f, 0)),
        ("Bip001 L Clavicle", "Bip001 Spine1", new(0.08f, 0.96f, 0)),
        ("Bip001 L UpperArm", "Bip001 L Clavicle", new(0.19f, 0.95f, 0)),
        ("Bip001 L Forearm", "Bip001 L UpperArm", new(0.23f, 0.79f, 0)),
        ("Bip001 L Hand", "Bip001 L Forearm", new(0.26f, 0.62f, 0)),
        ("Bip001 R Clavicle", "Bip001 Spine1", new(-0.08f, 0.96f, 0)),
        ("Bip001 R UpperArm", "Bip001 R Clavicle", new(-0.19f, 0.95f, 0)),
        ("Bip001 R Forearm", "Bip001 R UpperArm", new(-0.23f, 0.79f, 0)),
        ("Bip001 R Hand", "Bip001 R Forearm", new(-0.26f, 0.62f, 0)),
        ("Bip001 L Thigh", "Bip001 Pelvis", new(0.085f, 0.6f, 0)),
        ("Bip001 L Calf", "Bip001 L Thigh", new(0.085f, 0.33f, 0)),
        ("Bip001 L Foot", "Bip001 L Calf", new(0.085f, 0.07f, 0)),
        ("Bip001 R Thigh", "Bip001 Pelvis", new(-0.085f, 0.6f, 0)),
        ("Bip001 R Calf", "Bip001 R Thigh", new(-0.085f, 0.33f, 0)),
        ("Bip001 R Foot", "Bip001 R Calf", new(-0.085f, 0.07f, 0)),
    };

    /// <summary>
    /// The index is both the position in the bones array and the bone number in the vertex weights.
    /// An unknown name gives -1, which makes RestPosition throw, while a direct caller receives the
    /// -1 itself.
    /// </summary>
    public static int Bone(string name) => Array.FindIndex(BoneLayout, b => b.name == name);
    public static Vector3 RestPosition(string bone) => BoneLayout[Bone(bone)].at;

    /// <summary>The slot prefixes of the part objects under "Meshes" and of the head props.</summary>
    public static readonly string[] SlotPrefixes = { "TOR_", "LEG_", "FEET_", "HAND_", "FULL_", "PROP_", "HAIR_", "CAP_", "GLASS_", "EYEB_" };

    /// <summary>
    /// The character in the current scene. The default item of each slot is active (T-shirt, shorts,
    /// sneakers, bare hands, no dress, no prop, thin brows) and the others inactive; a look picks other
    /// ones and its skin and face for the same code.
    /// </summary>
    public static GameObject Build(AvatarCatalogue catalogue, KidLook? look = null)
    {
        // Without a look the default one decides which parts are worn.
        look ??= KidLook.Default;
        var root = new GameObject(RootName);
        var meshes = GameObject.Create("Meshes", root.transform);
        var skeleton = GameObject.Create("Skeleton", root.transform);
        var bones = new Transform[BoneLayout.Length];
        for (int i = 0; i < BoneLayout.Length; i++)
        {
            var (name, parent, at) = BoneLayout[i];
            // Relies on parents standing before children in the table; otherwise this slot of
            // bones would still be null.
            var p = parent == null ? skeleton.transform : bones[Bone(parent)];
            var t = GameObject.Create(name, p).transform;
            // The table holds world positions, so the parent's is subtracted. This is enough
            // because no bone is given a rotation or scale: the left forearm gets (0.23, 0.79, 0)
            // - (0.19, 0.95, 0) = (0.04, -0.16, 0).
            t.localPosition = at - (parent == null ? Vector3.Zero : BoneLayout[Bone(parent)].at);
            bones[i] = t;
        }

        var m = catalogue.materials;
        Skinned("HEAD", meshes, bones, BuildHead(), m.Skin, m.Iris, m.Highlight, m.EyeWhite, m.Mouth);
        // Short-sleeved and short-legged parts show skin, so they take two materials with skin
        // first; the sweater and trousers have cloth only, in slot 0. Torso and Legs choose their
        // submesh numbers by the same rule.
        Skinned("TOR_00_TShirt", meshes, bones, Torso(longSleeves: false), m.Skin, catalogue.First("TOR_", "TShirt"));
        Skinned("TOR_01_Sweater", meshes, bones, Torso(longSleeves: true), catalogue.First("TOR_", "Sweater"));
        Skinned("LEG_00_Shorts", meshes, bones, Legs(shortLegs: true), m.Skin, catalogue.First("LEG_", "Shorts"));
        Skinned("LEG_01_Trousers", meshes, bones, Legs(shortLegs: false), catalogue.First("LEG_", "Trousers"));
        Skinned("FEET_00_Sneakers", meshes, bones, Feet(boots: false), catalogue.First("FEET_", "Sneakers"));
        Skinned("FEET_01_Boots", meshes, bones, Feet(boots: true), catalogue.First("FEET_", "Boots"));
        Skinned("HAND_00_Bare", meshes, bones, Hands(gloves: false), m.Skin);
        Skinned("HAND_01_Gloves", meshes, bones, Hands(gloves: true), catalogue.First("HAND_", "Gloves"));
        // An empty object gives the slot a "none" choice that can be switched like any other part,
        // with nothing to draw.
        GameObject.Create("FULL_00_None", meshes.transform);
        Skinned("FULL_01_Dress", meshes, bones, Dress(), m.Skin, catalogue.First("FULL_", "Dress"));
        GameObject.Create("PROP_00_None", meshes.transform);
        Skinned("PROP_01_Backpack", meshes, bones, Backpack(), catalogue.First("PROP_", "Backpack"));
        Skinned("EYEB_00_Thin", meshes, bones, Brows(bushy: false), catalogue.First("EYEB_", "Thin"));
        Skinned("EYEB_01_Bushy", meshes, bones, Brows(bushy: true), catalogue.First("EYEB_", "Bushy"));

        for (int i = 0; i < meshes.transform.childCount; i++)
        {
            var part = meshes.transform.GetChild(i);
            // The head belongs to no slot and stays active whatever the look says.
            if (part.Name == "HEAD") continue;
            part.gameObject.SetActive(look.IsWorn(part.Name));
        }

        var animator = root.AddComponent<Animator>();
        // Must come after the bone loop, since the controller looks up the bone paths under root.
        animator.runtimeAnimatorController = KidAnimations.Controller(root);
        var body = root.AddComponent<LetterTrail.Engine.CapsuleCollider>();
        body.radius = 0.3f;
        body.height = 1.62f;
        // Half the height, 1.62 / 2 = 0.81, because the pivot is at the feet; change the two
        // together.
        body.center = new Vector3(0, 0.81f, 0);
        look.Apply(root, catalogue);
        return root;
    }

    /// <summary>
    /// Material number i colours submesh i, so the order of the arguments matters. The renderers
    /// share one bones array, which lets a single animator move the body and whatever is worn on
    /// it.
    /// </summary>
    private static SkinnedMeshRenderer Skinned(string name, GameObject meshes, Transform[] bones, Mesh mesh, params Material?[] materials)
    {
        var go = GameObject.Create(name, meshes.transform);
        var smr = go.AddComponent<SkinnedMeshRenderer>();
        mesh.Name = name;
        smr.sharedMesh = mesh;
        smr.bones = bones;
        smr.rootBone = bones[Bone("Bip001 Pelvis")];
        // Needs the mesh and bones set above, and the skeleton still in its rest pose, as the
        // vertices were laid out around that pose.
        smr.ComputeBindPoses();
        smr.sharedMaterials = materials;
        return smr;
    }

    // --- The head --------------------------------------------------------------------------------------------

    public static readonly Vector3 SkullCentre = new(0, 1.32f, 0);
    public const float SkullRadius = 0.3f;
    /// <summary>
    /// Index 0 is the eye at positive x and index 1 the one at negative x; EyeOf depends on this
    /// order.
    /// </summary>
    private static readonly Vector3[] EyeCentres = { new(0.115f, 1.345f, -0.262f), new(-0.115f, 1.345f, -0.262f) };

    /// <summary>Submeshes: 0 skin, 1 iris, 2 highlight, 3 eye white, 4 mouth.</summary>
    public static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        int head = Bone(HeadBone);
        var skullScale = new Vector3(1.04f, 0.95f, 0.95f);
        var skull = Range(b, () => b.Add(Primitives.Sphere(SkullRadius, 28, 18), At(skullScale, SkullCentre), 0, null, head));
        var neck = Range(b, () => b.Add(FlatUv(Primitives.Cylinder(0.075f, 0.16f, 12), new(0.2f, 0.2f)), At(0, 1.04f, 0.01f), 0, null, head));
        // The skull's half width is 0.3 * 1.04 = 0.312, so ears centred at 0.305 sit half sunk in
        // its sides.
        var ears = Range(b, () =>
        {
            foreach (int s in new[] { 1, -1 })
                b.Add(FlatUv(Primitives.Sphere(0.075f, 12, 8), new(0.2f, 0.2f)), At(new Vector3(0.45f, 1f, 0.75f), new Vector3(0.305f * s, 1.31f, 0.02f)), 0, null, head);
        });
        var nose = Range(b, () => b.Add(FlatUv(Primitives.Sphere(0.038f, 12, 8), new(0.75f, 0.44f)), At(new Vector3(1.1f, 0.9f, 1f), new Vector3(0, 1.275f, -0.29f)), 0, null, head));
        var whites = new List<(int first, int count)>();
        var irises = new List<(int, int)>();
        var lights = new List<(int, int)>();
        foreach (var c in EyeCentres)
        {
            whites.Add(Range(b, () => b.Add(Primitives.Sphere(0.078f, 16, 12), At(new Vector3(1f, 1.18f, 0.5f), c), 3, null, head)));
            // The face looks along -z, so a smaller z is nearer the viewer. The eye white reaches
            // 0.078 * 0.5 = 0.039 in front of its centre, the iris lies at 0.041 and the highlight
            // at 0.044; closing these gaps would let one layer hide or flicker through another.
            irises.Add(Range(b, () => b.Add(Primitives.Disc(0.052f, 20), At(new Vector3(1f, 1f, 1.15f), c + new Vector3(0, -0.008f, -0.041f), rotX: -90), 1, null, head)));
            lights.Add(Range(b, () => b.Add(Primitives.Disc(0.052f, 16), At(new Vector3(1f, 1f, 1.15f), c + new Vector3(0, -0.008f, -0.044f), rotX: -90), 2, null, head)));
        }
        // The smile: beads along a curve; the inside of the mouth waits behind the face until the mouth opens.
        var smile = Range(b, () =>
        {
            // Thirteen beads run from x = -0.072 to 0.072. The step of 0.012 is less than a bead's
            // width of 0.027, so they merge into one line.
            for (int i = 0; i < 13; i++)
            {
                float x = -0.072f + i * 0.012f;
                // A parabola lifts the corners: 1.2 in the middle and about 1.229 at x = 0.072.
                float y = 1.2f + 5.5f * x * x;
                // Solves a sphere of radius 0.285, the skull's scaled depth, for z, so the line
                // follows the curve of the face; the middle bead lands near -0.256. Max guards the
                // root against a negative value should the smile be made much wider.
                float z = -MathF.Sqrt(MathF.Max(0, 0.285f * 0.285f - x * x - 0.1f * 0.1f)) * 0.96f;
                b.Add(Primitives.Sphere(0.0135f, 8, 6), At(x, y, z), 4, null, head);
            }
        });
        // The front of this flattened ball is at about -0.212 - 0.0225 = -0.2345, inside the
        // skull, whose surface there is near -0.251. FACE_MouthOpen moves it 0.05 forwards, which
        // brings it into view.
        var inside = Range(b, () => b.Add(Primitives.Sphere(0.05f, 14, 10), At(new Vector3(1.1f, 0.65f, 0.45f), new Vector3(0, 1.185f, -0.212f)), 4, null, head));

        var mesh = b.Build("HEAD", new Matrix4x4[BoneLayout.Length]);
        Vector3[] V = mesh.vertices;
        // Builds one offset per mesh vertex, zero outside the given ranges. It depends on the
        // built mesh keeping vertices in the order they were added, since the ranges were counted
        // on the builder. Offsets add up if ranges overlap.
        Vector3[] Shape(params ((int first, int count) range, Func<Vector3, Vector3> delta)[] parts)
        {
            var d = new Vector3[V.Length];
            foreach (var (range, delta) in parts)
                for (int i = range.first; i < range.first + range.count; i++) d[i] += delta(V[i]);
            return d;
        }
        (int, int)[] eyes = whites.Concat(irises).Concat(lights).ToArray();
        // The sign of x is enough to tell the eyes apart, because the inner edge of an eye is at
        // 0.115 - 0.078 = 0.037 and does not cross the middle.
        Vector3 EyeOf(Vector3 p) => p.X > 0 ? EyeCentres[0] : EyeCentres[1];
        // Flattens the eye towards its own centre line: a point 0.05 above it drops by 0.046,
        // leaving 0.004. White, iris and highlight are squeezed alike, so they close together.
        var eyeParts = eyes.Select(r => (r, (Func<Vector3, Vector3>)(p => new Vector3(0, -(p.Y - EyeOf(p).Y) * 0.92f, 0)))).ToArray();

        // The offset grows with x squared, so the middle sinks by 0.004 while the corners, near x
        // = 0.072, rise by about 0.032.
        mesh.AddBlendShape("FACE_Smile", Shape((smile, p => new Vector3(0, 7f * p.X * p.X - 0.004f, 0))));
        // The corners drop by about 0.052, more than the 0.029 they are raised at rest, and the
        // middle rises by 0.01, so the curve turns downwards.
        mesh.AddBlendShape("FACE_Sad", Shape((smile, p => new Vector3(0, -12f * p.X * p.X + 0.01f, 0))));
        mesh.AddBlendShape("FACE_MouthOpen", Shape((inside, p => new Vector3(0, -0.01f, -0.05f)), (smile, p => new Vector3(0, 0.006f, -0.002f))));
        mesh.AddBlendShape("FACE_Blink", Shape(eyeParts));
        // Here the eyes open 15 % taller. The brow meshes carry shapes named FACE_BrowUp,
        // FACE_Angry and FACE_Sad as well, so a full expression needs the same name set on both
        // meshes.
        mesh.AddBlendShape("FACE_BrowUp", Shape(eyes.Select(r => (r, (Func<Vector3, Vector3>)(p => new Vector3(0, (p.Y - EyeOf(p).Y) * 0.15f, 0)))).ToArray()));
        // Only the points above the eye's centre come down, by 45 % of their height, which lowers
        // the upper lid line and leaves the lower one in place.
        mesh.AddBlendShape("FACE_Angry", Shape(eyes.Select(r => (r, (Func<Vector3, Vector3>)(p => p.Y > EyeOf(p).Y ? new Vector3(0, -(p.Y - EyeOf(p).Y) * 0.45f, 0) : Vector3.Zero))).ToArray()));
        // The neck is left out, so widening the head does not move it. Eyes, nose and mouth are
        // included because they would otherwise stay behind while the skull stretched.
        var face = new[] { skull, ears, nose }.Concat(eyes).Append(smile).Append(inside).ToArray();
        mesh.AddBlendShape("SHAPE_HeadWide", Shape(face.Select(r => (r, (Func<Vector3, Vector3>)(p => new Vector3(p.X * 0.16f, 0, 0)))).ToArray()));
        // The stretch starts at zero at the skull's centre and grows downwards, so there is no
        // step between the halves. At mouth height, 0.12 below the centre, the skull moves 0.12 *
        // 0.28 = 0.034, which the fixed 0.035 for the mouth closely matches.
        mesh.AddBlendShape("SHAPE_ChinLong", Shape(
            (skull, p => p.Y < SkullCentre.Y ? new Vector3(0, -(SkullCentre.Y - p.Y) * 0.28f, 0) : Vector3.Zero),
            (smile, p => new Vector3(0, -0.035f, -0.003f)), (inside, p => new Vector3(0, -0.035f, 0))));
        // Scales about each eye's own centre, so the eyes grow without moving apart. Depth grows
        // less than width and height, and the layers keep their order.
        mesh.AddBlendShape("SHAPE_EyesBig", Shape(eyes.Select(r => (r, (Func<Vector3, Vector3>)(p => (p - EyeOf(p)) * new Vector3(0.32f, 0.32f, 0.15f)))).ToArray()));
        // Repeats the position used to place the nose above; if the two differ, the nose drifts as
        // it grows.
        var noseCentre = new Vector3(0, 1.275f, -0.29f);
        mesh.AddBlendShape("SHAPE_NoseBig", Shape((nose, p => (p - noseCentre) * 0.9f + new Vector3(0, 0, -0.012f))));
        return mesh;
    }

    /// <summary>
    /// Runs the action and measures what it appended, so the action may only add vertices to this
    /// same builder.
    /// </summary>
    private static (int first, int count) Range(MeshBuilder b, Action add)
    {
        int first = b.vertexCount;
        add();
        return (first, b.vertexCount - first);
    }

    // --- Body parts ------------------------------------------------------------------------------------------

    private static readonly Vector2 BodyUv = new(0.2f, 0.2f);

    /// <summary>
    /// Places a capsule along a stretch of the line between two joints, where startAt and endAt are
    /// fractions of that line. All its vertices follow the one given bone, so a joint bends by two
    /// overlapping rounded ends turning against each other and not by stretched skin.
    /// </summary>
    private static void Limb(MeshBuilder b, string from, string to, float radius, int submesh, string bone, float startAt = 0f, float endAt = 1f, bool flatUv = false)
    {
        var a = RestPosition(from);
        var c = RestPosition(to);
        var p0 = Vector3.Lerp(a, c, startAt);
        var p1 = Vector3.Lerp(a, c, endAt);
        float len = Vector3.Distance(p0, p1);
        // Adding two radii keeps the straight part exactly len long, with the round caps reaching
        // past both ends. Shorts on a 0.27 thigh cover 0.55 * 0.27 = 0.1485, so with radius 0.082
        // the capsule is 0.3125 long.
        var capsule = Primitives.Capsule(radius, len + 2 * radius, 14, 4);
        b.Add(flatUv ? FlatUv(capsule, BodyUv) : capsule, Between(p0, p1), submesh, null, Bone(bone));
    }

    /// <summary>
    /// With long sleeves skinSlot is not used, which is why Torso can pass 0 for both slots then.
    /// </summary>
    private static void Arms(MeshBuilder b, int skinSlot, int clothSlot, bool longSleeves)
    {
        foreach (var s in new[] { "L", "R" })
        {
            string up = "Bip001 " + s + " UpperArm", fore = "Bip001 " + s + " Forearm", hand = "Bip001 " + s + " Hand";
            Limb(b, up, fore, 0.052f, clothSlot, up, 0f, longSleeves ? 1f : 0.5f);
            var sleeve = longSleeves ? Primitives.Capsule(0.058f, 0.2f, 14, 4) : Primitives.Capsule(0.066f, 0.17f, 14, 4);
            b.Add(sleeve, Between(RestPosition(up), Vector3.Lerp(RestPosition(up), RestPosition(fore), longSleeves ? 0.9f : 0.55f)), clothSlot, null, Bone(up));
            if (longSleeves) Limb(b, fore, hand, 0.048f, clothSlot, fore, 0f, 0.85f);
            else
            {
                // Skin starts at 0.4 while the cloth runs to 0.5, and it is thinner, 0.046 against
                // 0.052, so the overlap is hidden in the sleeve and no gap opens.
                Limb(b, up, fore, 0.046f, skinSlot, up, 0.4f, 1f, flatUv: true);
                Limb(b, fore, hand, 0.043f, skinSlot, fore, 0f, 0.9f, flatUv: true);
            }
        }
    }

    public static Mesh Torso(bool longSleeves)
    {
        var b = new MeshBuilder();
        int spine = Bone("Bip001 Spine"), chest = Bone("Bip001 Spine1");
        // Slot 0 is skin for the T-shirt, which pushes its cloth to slot 1; the sweater has no
        // skin.
        int cloth = longSleeves ? 0 : 1;
        var body = Primitives.Capsule(0.165f, 0.48f, 22, 6);
        // The 0.84 is the rest height of Bip001 Spine1, so the body divides at the joint where it
        // bends. Moving that bone in the table means changing this number too.
        b.Add(body, At(new Vector3(1.08f, 1f, 0.82f), new Vector3(0, 0.8f, 0)), cloth, null, p => p.Y > 0.84f ? BoneWeight.One(chest) : BoneWeight.One(spine));
        b.Add(Torus(0.078f, 0.022f), At(0, 1.0f, 0.005f), cloth, null, chest);
        // Uses the same x and z scale as the body, so the round hem follows its oval.
        if (longSleeves) b.Add(Torus(0.16f, 0.03f, 22, 8), At(new Vector3(1.08f, 1f, 0.82f), new Vector3(0, 0.62f, 0)), cloth, null, spine);
        Arms(b, 0, cloth, longSleeves);
        return b.Build("Torso", new Matrix4x4[BoneLayout.Length]);
    }

    private static void Hips(MeshBuilder b, int slot)
    {
        b.Add(Primitives.Capsule(0.16f, 0.34f, 22, 5), At(new Vector3(1.05f, 0.55f, 0.82f), new Vector3(0, 0.62f, 0)), slot, null, Bone("Bip001 Pelvis"));
    }

    public static Mesh Legs(bool shortLegs)
    {
        var b = new MeshBuilder();
        // Follows the material order in Build: skin then cloth for shorts, cloth alone for
        // trousers.
        int cloth = shortLegs ? 1 : 0;
        Hips(b, cloth);
        foreach (var s in new[] { "L", "R" })
        {
            string thigh = "Bip001 " + s + " Thigh", calf = "Bip001 " + s + " Calf", foot = "Bip001 " + s + " Foot";
            if (shortLegs)
            {
                Limb(b, thigh, calf, 0.082f, cloth, thigh, 0f, 0.55f);
                // Begins at 0.45, inside shorts that end at 0.55, and is thinner than they are, so
                // the edge shows no gap.
                Limb(b, thigh, calf, 0.062f, 0, thigh, 0.45f, 1f, flatUv: true);
                Limb(b, calf, foot, 0.058f, 0, calf, 0f, 1f, flatUv: true);
            }
            else
            {
                Limb(b, thigh, calf, 0.076f, cloth, thigh);
                // Stops at 0.85 to stay clear of the sole: the line ends at 0.33 - 0.85 * 0.26 =
                // 0.109, and the round cap goes 0.068 further, down into the shoe.
                Limb(b, calf, foot, 0.068f, cloth, calf, 0f, 0.85f);
            }
        }
        return b.Build("Legs", new Matrix4x4[BoneLayout.Length]);
    }

    public static Mesh Feet(bool boots)
    {
        var b = new MeshBuilder();
        foreach (var s in new[] { "L", "R" })
        {
            int foot = Bone("Bip001 " + s + " Foot"), calf = Bone("Bip001 " + s + " Calf");
            var at = RestPosition("Bip001 " + s + " Foot");
            b.Add(Primitives.Sphere(0.075f, 16, 10), At(new Vector3(1f, 0.62f, 1.55f), at + new Vector3(0, -0.015f, -0.04f)), 0, null, foot);
            // The sole is centred at 0.07 - 0.06 = 0.01 and is 0.025 thick, so its underside is
            // about level with the ground at y = 0.
            b.Add(Primitives.Cylinder(0.08f, 0.025f, 16), At(new Vector3(1f, 1f, 1.55f), at + new Vector3(0, -0.06f, -0.04f)), 0, new Color(0.92f, 0.92f, 0.92f), foot);
            // The shaft follows the calf and not the foot, so it stays in line with the leg when
            // the ankle turns.
            if (boots) b.Add(Primitives.Cylinder(0.07f, 0.2f, 16), At(at.X, at.Y + 0.08f, at.Z), 0, null, calf);
        }
        return b.Build("Feet", new Matrix4x4[BoneLayout.Length]);
    }

    public static Mesh Hands(bool gloves)
    {
        var b = new MeshBuilder();
        float r = gloves ? 0.062f : 0.055f;
        // The sign mirrors the x offsets, so one set of numbers serves both hands and each thumb
        // points towards the body and forwards.
        foreach (var (s, side) in new[] { ("L", 1f), ("R", -1f) })
        {
            int hand = Bone("Bip001 " + s + " Hand");
            var at = RestPosition("Bip001 " + s + " Hand");
            var piece = gloves ? Primitives.Sphere(r, 14, 10) : FlatUv(Primitives.Sphere(r, 14, 10), BodyUv);
            b.Add(piece, At(new Vector3(0.8f, 1.1f, 1f), at + new Vector3(0.005f * side, -0.04f, 0)), 0, null, hand);
            var thumb = gloves ? Primitives.Sphere(0.026f, 10, 6) : FlatUv(Primitives.Sphere(0.024f, 10, 6), BodyUv);
            b.Add(thumb, At(at.X - 0.01f * side, at.Y - 0.025f, at.Z - 0.045f), 0, null, hand);
            if (gloves) b.Add(Torus(0.05f, 0.018f, 16, 6), At(at.X, at.Y + 0.01f, at.Z), 0, null, hand);
        }
        return b.Build("Hands", new Matrix4x4[BoneLayout.Length]);
    }

    public static Mesh Dress()
    {
        var b = new MeshBuilder();
        int spine = Bone("Bip001 Spine"), chest = Bone("Bip001 Spine1"), pelvis = Bone("Bip001 Pelvis");
        var top = Primitives.Capsule(0.16f, 0.4f, 22, 6);
        // Divides the weights at the rest height of Bip001 Spine1, as Torso does.
        b.Add(top, At(new Vector3(1.06f, 1f, 0.82f), new Vector3(0, 0.84f, 0)), 1, null, p => p.Y > 0.84f ? BoneWeight.One(chest) : BoneWeight.One(spine));
        // A skirt that flares from the waist to above the knees.
        var skirt = Warp(Primitives.Cylinder(0.5f, 1f, 28), p =>
        {
            float t = p.Y + 0.5f; // 0 at the hem, 1 at the waist
            float r = 0.31f - 0.14f * t;
            // The source cylinder has radius 0.5, so doubling brings its rim to 1 before r scales
            // it: 0.31 at the hem and 0.17 at the waist. A rim point (0.5, -0.5, 0) becomes (0.31,
            // 0.36, 0).
            var d = new Vector2(p.X, p.Z) * 2f * r;
            return new Vector3(d.X, 0.36f + t * 0.34f, d.Y * 0.85f);
        });
        // The skirt hangs on the pelvis alone, so the legs swing under it without bending it.
        b.Add(skirt, Matrix4x4.Identity, 1, null, pelvis);
        b.Add(Torus(0.3f, 0.018f, 28, 6), At(new Vector3(1f, 1f, 0.85f), new Vector3(0, 0.365f, 0)), 1, new Color(0.95f, 0.95f, 0.95f), pelvis);
        Arms(b, 0, 1, longSleeves: false);
        foreach (var s in new[] { "L", "R" })
        {
            string thigh = "Bip001 " + s + " Thigh", calf = "Bip001 " + s + " Calf", foot = "Bip001 " + s + " Foot";
            // The leg may start at 0.2 because that point, at height 0.546, is well above the hem
            // at 0.36 and covered by the skirt.
            Limb(b, thigh, calf, 0.062f, 0, thigh, 0.2f, 1f, flatUv: true);
            Limb(b, calf, foot, 0.058f, 0, calf, 0f, 1f, flatUv: true);
        }
        return b.Build("Dress", new Matrix4x4[BoneLayout.Length]);
    }

    public static Mesh Backpack()
    {
        var b = new MeshBuilder();
        int chest = Bone("Bip001 Spine1");
        // Behind the child is +z. The bag's near side is at 0.2 - 0.13 * 0.6 = 0.122, slightly
        // inside the torso's back at 0.165 * 0.82 = 0.135, so it does not float.
        b.Add(Primitives.Capsule(0.13f, 0.36f, 18, 5), At(new Vector3(1.15f, 1f, 0.6f), new Vector3(0, 0.82f, 0.2f)), 0, null, chest);
        b.Add(Primitives.Capsule(0.07f, 0.16f, 14, 4), At(new Vector3(1.4f, 1f, 0.5f), new Vector3(0, 0.74f, 0.27f)), 0, new Color(0.85f, 0.85f, 0.85f), chest);
        foreach (float x in new[] { 0.1f, -0.1f })
            b.Add(Torus(0.1f, 0.015f, 16, 5), At(new Vector3(1f, 1.5f, 1.3f), new Vector3(x, 0.86f, 0.03f), rotZ: 90), 0, null, chest);
        return b.Build("Backpack", new Matrix4x4[BoneLayout.Length]);
    }

    public static Mesh Brows(bool bushy)
    {
        var b = new MeshBuilder();
        int head = Bone(HeadBone);
        var ranges = new List<(int first, int count, float side)>();
        foreach (float s in new[] { 1f, -1f })
        {
            int first = b.vertexCount;
            var c = new Vector3(0.115f * s, 1.452f, -0.262f);
            var piece = Primitives.Capsule(bushy ? 0.024f : 0.013f, bushy ? 0.12f : 0.1f, 10, 4);
            // The quarter turn about z lays the upright capsule across the face; the extra 8 and
            // 20 degrees change sign with the side, which keeps the brows mirror images.
            b.Add(piece, At(new Vector3(1f, 1f, 0.7f), c, rotZ: 90 + 8 * s, rotY: 20 * s), 0, null, head);
            ranges.Add((first, b.vertexCount - first, s));
        }
        var mesh = b.Build("Brows", new Matrix4x4[BoneLayout.Length]);
        var V = mesh.vertices;
        Vector3[] Shape(Func<Vector3, float, Vector3> delta)
        {
            var d = new Vector3[V.Length];
            foreach (var (first, count, side) in ranges)
                for (int i = first; i < first + count; i++) d[i] = delta(V[i], side);
            return d;
        }
        // Inner ends are the ones near x = 0.
        mesh.AddBlendShape("FACE_BrowUp", Shape((p, s) => new Vector3(0, 0.035f, 0.004f)));
        // The drop fades with distance from the middle: at x = 0.06 it is 0.04 * (1 - 0.06 / 0.18)
        // = 0.027, and near the outer end almost nothing, so the brows slant inwards. A brow
        // reaching past 0.18 would be lifted there instead.
        mesh.AddBlendShape("FACE_Angry", Shape((p, s) => new Vector3(0, -0.04f * (1 - MathF.Abs(p.X) / 0.18f), 0)));
        // The same fade with the sign turned round: the inner ends rise by about 0.023 and the
        // outer ends stay nearly still.
        mesh.AddBlendShape("FACE_Sad", Shape((p, s) => new Vector3(0, 0.035f * (1 - MathF.Abs(p.X) / 0.18f), 0)));
        return mesh;
    }
}

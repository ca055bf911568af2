using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// Gives the mascot's rig its body: soft ellipsoids of the 3D layer's primitives hung under the nodes, so that
/// each piece turns with its node (the ears from their base, the arms from the shoulders, the legs from the hips).
/// </summary>
public static class RabbitLook
{
    public static readonly Color Fur = Color.Hex("#FBF8F3");
    public static readonly Color Cream = Color.Hex("#FFEBD2");
    public static readonly Color Pink = Color.Hex("#FF9EBB");
    public static readonly Color Eye = Color.Hex("#2B2233");

    private static readonly Dictionary<int, Mesh> Spheres = new();
    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>The most a piece's outline strays from a true ellipse on screen, in pixels.</summary>
    public const float OutlineTolerance = 0.5f;

    // Software GL keeps every triangle drawn in a frame in memory, so a piece gets as many as its size on
    // screen shows: an eye's glint is not drawn with as many as the body.
    private static Mesh SphereFor(Vector3 size)
    {
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return Sphere(largest >= 1.2f ? 28 : largest >= 0.4f ? 20 : 12);
    }

    /// <summary>A unit sphere with this many segments around (a multiple of four) and two thirds as many rings.</summary>
    private static Mesh Sphere(int segments)
    {
        if (!Spheres.TryGetValue(segments, out var mesh))
            Spheres[segments] = mesh = Primitives.Sphere(0.5f, segments, Math.Max(5, segments * 2 / 3));
        return mesh;
    }

    /// <summary>Segments around for an outline of this radius in pixels: each edge within the tolerance of the curve.</summary>
    public static int SegmentsFor(float radiusPixels)
    {
        if (!(radiusPixels > OutlineTolerance)) return 8;
        double step = 2 * Math.Acos(1 - OutlineTolerance / radiusPixels);
        int segments = (int)Math.Ceiling(2 * Math.PI / step);
        return Math.Clamp((segments + 3) / 4 * 4, 8, 28);
    }

    /// <summary>Gives each piece the sphere its size on screen needs, for a rig drawn at this many pixels per rig unit.</summary>
    public static void FitDetail(IReadOnlyList<MeshRenderer> pieces, float pixelsPerUnit)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.Alive()) continue;
            var size = piece.transform.localScale;
            piece.mesh = Sphere(SegmentsFor(0.5f * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * pixelsPerUnit));
        }
    }

    /// <summary>Every piece's renderer, for tests and for the look of a second rabbit.</summary>
    public static IReadOnlyList<MeshRenderer> Dress(RabbitRig rig)
    {
        var pieces = new List<MeshRenderer>();
        void Piece(Transform node, string name, Vector3 at, Vector3 size, Color colour)
            => pieces.Add(Make(node, name, at, size, colour));

        Piece(rig.Hips, "Body", new Vector3(0, 0.55f, 0), new Vector3(1.55f, 1.6f, 1.35f), Fur);
        Piece(rig.Hips, "Belly", new Vector3(0, 0.5f, -0.42f), new Vector3(1.05f, 1.15f, 0.6f), Cream);
        Piece(rig.Spine, "Chest", new Vector3(0, 0.75f, 0), new Vector3(1.3f, 1.25f, 1.1f), Fur);
        Piece(rig.Head, "Skull", Vector3.Zero, new Vector3(1.7f, 1.52f, 1.5f), Fur);
        Piece(rig.Head, "Muzzle", new Vector3(0, -0.26f, -0.58f), new Vector3(0.86f, 0.54f, 0.45f), Cream);
        foreach (var (cheekX, side) in new[] { (0.5f, 1f), (-0.5f, -1f) })
            Piece(rig.Head, side > 0 ? "CheekL" : "CheekR", new Vector3(cheekX, -0.16f, -0.58f), new Vector3(0.26f, 0.16f, 0.1f), Pink);
        Ear(rig.EarL);
        Ear(rig.EarR);
        EyePiece(rig.EyeL, 1f);
        EyePiece(rig.EyeR, -1f);
        Piece(rig.Nose, "NoseTip", Vector3.Zero, new Vector3(0.2f, 0.14f, 0.12f), Pink);
        Limb(rig.ArmL, "Arm", 0.95f, 0.38f);
        Limb(rig.ArmR, "Arm", 0.95f, 0.38f);
        Leg(rig.LegL);
        Leg(rig.LegR);
        Piece(rig.Tail, "Puff", new Vector3(0, 0, 0.08f), new Vector3(0.5f), Fur);
        return pieces;

        void Ear(Transform ear)
        {
            Piece(ear, "Ear", new Vector3(0, 0.72f, 0), new Vector3(0.5f, 1.6f, 0.28f), Fur);
            Piece(ear, "Inner", new Vector3(0, 0.74f, -0.1f), new Vector3(0.3f, 1.25f, 0.12f), Pink);
        }

        void EyePiece(Transform eye, float side)
        {
            Piece(eye, "Pupil", Vector3.Zero, new Vector3(0.2f, 0.27f, 0.12f), Eye);
            Piece(eye, "Glint", new Vector3(0.035f * side, 0.06f, -0.055f), new Vector3(0.07f), Color.white);
        }

        void Limb(Transform arm, string name, float length, float thickness)
        {
            Piece(arm, name, new Vector3(0, -length / 2, 0), new Vector3(thickness, length, thickness), Fur);
            Piece(arm, "Paw", new Vector3(0, -length, 0), new Vector3(thickness * 1.1f), Cream);
        }

        void Leg(Transform leg)
        {
            Piece(leg, "Thigh", new Vector3(0, -0.38f, 0), new Vector3(0.5f, 0.9f, 0.55f), Fur);
            Piece(leg, "Foot", new Vector3(0, -0.93f, -0.2f), new Vector3(0.46f, 0.26f, 0.75f), Cream);
        }
    }

    private static MeshRenderer Make(Transform node, string name, Vector3 at, Vector3 size, Color colour)
    {
        var piece = GameObject.Create(name, node);
        piece.transform.localPosition = at;
        piece.transform.localScale = size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.mesh = SphereFor(size);
        renderer.sharedMaterial = MaterialFor(colour);
        return renderer;
    }

    private static Material MaterialFor(Color colour)
    {
        if (Materials.TryGetValue(colour, out var m)) return m;
        m = new Material(BuiltinShaders.Lit, "Rabbit " + colour);
        m.SetColor("_Color", colour);
        Materials[colour] = m;
        return m;
    }

    /// <summary>A soft key light from the upper left and a bright ambient, so the white fur reads as round.</summary>
    public static Light AddLight(Transform? parent = null)
    {
        var light = GameObject.Create("Key Light", parent).AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.localEulerAngles = new Vector3(35, 30, 0);
        light.intensity = 0.85f;
        SceneLighting.ambientMode = AmbientMode.Flat;
        SceneLighting.ambientLight = new Color(0.55f, 0.55f, 0.6f, 1f);
        return light;
    }
}

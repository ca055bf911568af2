using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Desktop.Tests.Scene3D;

/// <summary>
/// The 3D test scene: a lit, skinned, blend-shaped figure on a floor before a wall with a bloomed
/// emissive strip and a 3D label; or the same figure on an orthographic stage beside 2D sprites.
/// It exists for the window tests and the benchmark only.
/// </summary>
public static class TestScene3D
{
    public static readonly Color Sky = new(0.08f, 0.1f, 0.2f, 1f);
    public static readonly Color Skin = new(0.95f, 0.6f, 0.35f, 1f);
    public static readonly Color Cloth = new(0.2f, 0.45f, 0.95f, 1f);
    public static readonly Color WorldSprite = new(0.95f, 0.85f, 0.1f, 1f);
    public static readonly Color UiSprite = new(0.9f, 0.2f, 0.6f, 1f);

    public sealed record Probe(string What, Vector3 World);

    public static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = Sky;
        if (orthographic)
        {
            cam.orthographicSize = 2.5f;
            go.transform.position = new Vector3(0, 1.3f, -10);
        }
        else
        {
            cam.fieldOfView = 45;
            go.transform.position = new Vector3(0, 1.6f, -6.5f);
            go.transform.localEulerAngles = new Vector3(5, 0, 0);
        }
        return cam;
    }

    /// <summary>The lit room: floor, wall, strip, label, figure, two lights, bloom on the camera.</summary>
    public static List<Probe> BuildRoom()
    {
        var cam = MakeCamera(orthographic: false);
        var bloom = cam.gameObject.AddComponent<BloomEffect>();
        bloom.threshold = 1f;
        bloom.intensity = 1f;
        SceneLighting.ambientLight = new Color(0.2f, 0.2f, 0.25f);
        Lights();

        var grey = new Material(BuiltinShaders.Lit, "Floor");
        grey.SetColor("_Color", new Color(0.55f, 0.55f, 0.55f));
        Solid("Floor", Primitives.Plane(14, 14), grey, Vector3.Zero);
        var wall = new Material(BuiltinShaders.Lit, "Wall");
        wall.SetColor("_Color", new Color(0.35f, 0.3f, 0.28f));
        Solid("Wall", Primitives.Box(new Vector3(14, 7, 0.2f)), wall, new Vector3(0, 3.5f, 3f));

        var glow = new Material(BuiltinShaders.Lit, "Strip");
        glow.SetColor("_Color", new Color(0.1f, 0.1f, 0.1f));
        glow.EnableKeyword("_Emission");
        glow.SetColor("_EmissionColor", new Color(8f, 6f, 1.5f));
        Solid("Strip", Primitives.Box(new Vector3(4f, 0.2f, 0.05f)), glow, new Vector3(0, 3.6f, 2.85f));

        var label = new GameObject("Clock").AddComponent<TextLabel3D>();
        label.text = "12:34";
        label.color = new Color(0.2f, 1f, 0.3f);
        label.fontSize = 64;
        label.pixelsPerUnit = 100;
        label.transform.position = new Vector3(-2.6f, 2.6f, 2.85f);

        var figure = BuildFigure();
        figure.transform.position = new Vector3(0, 0, 0);
        Pose(figure);
        return new List<Probe>
        {
            new("floor", new Vector3(-2.5f, 0, -1.5f)),
            new("torso", new Vector3(0, 1.25f, -0.3f)),
            new("head", new Vector3(0, 2.05f, -0.3f)),
            new("strip", new Vector3(1f, 3.6f, 2.8f)),
            new("glow", new Vector3(1f, 3.82f, 2.9f)),
            new("wall", new Vector3(4.5f, 1.8f, 2.9f)),
            new("label", new Vector3(-2.6f, 2.6f, 2.85f)),
        };
    }

    /// <summary>The figure on an orthographic stage: a world sprite behind it, a UI sprite over everything.</summary>
    public static List<Probe> BuildStage()
    {
        var cam = MakeCamera(orthographic: true);
        // The 2D drawn before the 3D pass stays: the pass clears depth only.
        cam.clearFlags = CameraClear.Depth;
        Runtime.Current.DrawList.ClearColor = Sky;
        SceneLighting.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        Lights();
        // Behind the 3D pass: world sprites sort below the camera's scene order (0).
        var world = UiFactory.CreateCanvas("Stage", -1);
        world.renderMode = RenderMode.WorldSpace;
        world.worldCamera = cam;
        var wrt = world.rectTransform;
        wrt.sizeDelta = new Vector2(400, 300);
        wrt.position = new Vector3(-0.5f, 1.3f, 2f);
        wrt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        UiFactory.CreateImage("Backdrop", wrt, null, WorldSprite).rectTransform.Fill();
        var overlay = UiFactory.CreateCanvas("Overlay", 10);
        var badge = UiFactory.CreateImage("Badge", overlay.transform, null, UiSprite);
        badge.rectTransform.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120));
        var figure = BuildFigure();
        figure.transform.position = new Vector3(0.6f, 0, 0);
        Pose(figure);
        // Half-transparent red glass over the world sprite only: blended with what the 2D drew.
        var glass = new Material(BuiltinShaders.UnlitTransparent, "Glass");
        glass.SetColor("_Color", new Color(1, 0, 0, 0.5f));
        Solid("Glass", Primitives.Box(new Vector3(0.8f, 0.8f, 0.1f)), glass, new Vector3(-1.6f, 1.3f, 0));
        return new List<Probe>
        {
            new("sky", new Vector3(4.2f, 3.6f, 0)),
            new("glass", new Vector3(-1.6f, 1.3f, 0)),
            new("backdrop", new Vector3(-2.2f, 1.3f, 2f)),
            new("torso", new Vector3(0.6f, 1.25f, 0)),
        };
    }

    /// <summary>The camera of a scene whose camera draws only through a model view (it is disabled, so not the main one).</summary>
    public static Camera? ProbeCamera { get; private set; }

    /// <summary>The model view's element on the overlay, when only part of the screen shows the pass.</summary>
    public static RectTransform? ViewElement { get; private set; }

    /// <summary>
    /// The figure on the orthographic stage drawn only through an overlay element's model view: over the
    /// whole screen, or over an element around the torso that leaves the feet out.
    /// </summary>
    public static List<Probe> BuildModelView(bool wholeScreen)
    {
        var cam = MakeCamera(orthographic: true);
        cam.clearFlags = CameraClear.Depth;
        cam.enabled = false;
        ProbeCamera = cam;
        Runtime.Current.DrawList.ClearColor = Sky;
        SceneLighting.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        Lights();
        var figure = BuildFigure();
        figure.transform.position = new Vector3(0.6f, 0, 0);
        Pose(figure);
        var overlay = UiFactory.CreateCanvas("Overlay", 10);
        var element = UiFactory.Rect("Model", overlay.transform);
        if (wholeScreen) element.Fill();
        // In the canvas's 1920x1080 units: 200x160 pixels around the torso of the 1280x720 window.
        else element.Place(new Vector2(0, 1), new Vector2(939, -474), new Vector2(300, 240));
        element.gameObject.AddComponent<ModelView>().sourceCamera = cam;
        ViewElement = element;
        return new List<Probe>
        {
            new("torso", new Vector3(0.6f, 1.25f, 0)),
            new("foot", new Vector3(0.75f, 0.1f, 0)),
        };
    }

    /// <summary>Fifty lit meshes in rows before the figure, four lights (two directional, a point and a spot). Returns the figure.</summary>
    public static GameObject BuildBenchScene()
    {
        MakeCamera(orthographic: false).transform.position = new Vector3(0, 2.5f, -9);
        SceneLighting.ambientLight = new Color(0.2f, 0.2f, 0.25f);
        Lights();
        var sun2 = new GameObject("Back light").AddComponent<Light>();
        sun2.intensity = 0.3f;
        sun2.transform.localEulerAngles = new Vector3(20, 200, 0);
        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.spotAngle = 40;
        spot.range = 12;
        spot.transform.position = new Vector3(0, 5, -3);
        spot.transform.localEulerAngles = new Vector3(60, 0, 0);
        var floor = new Material(BuiltinShaders.Lit, "Floor");
        Solid("Floor", Primitives.Plane(20, 20), floor, Vector3.Zero);
        var colors = new[] { Skin, Cloth, WorldSprite, UiSprite, new Color(0.3f, 0.8f, 0.4f) };
        var shapes = new[] { Primitives.Sphere(0.35f), Primitives.Box(0.5f), Primitives.Cylinder(0.3f, 0.7f), Primitives.Cone(0.35f, 0.7f), Primitives.Capsule(0.2f, 0.8f) };
        for (int i = 0; i < 49; i++)
        {
            var m = new Material(BuiltinShaders.Lit, "Bench " + i);
            m.SetColor("_Color", colors[i % colors.Length]);
            Solid("Bench " + i, shapes[i % shapes.Length], m, new Vector3(i % 7 * 1.2f - 3.6f, 0.4f + i / 7 % 2 * 0.9f, 1 + i / 14 * 1.1f));
        }
        var figure = BuildFigure();
        figure.transform.position = new Vector3(0, 0, -2);
        Pose(figure);
        return figure;
    }

    private static MeshRenderer? _editBox;
    private static GameObject? _editFigure;

    /// <summary>A box and the figure, both changed after their first upload by <see cref="Edit"/>.</summary>
    public static List<Probe> BuildEdit()
    {
        MakeCamera(orthographic: false);
        Lights();
        var m = new Material(BuiltinShaders.Unlit, "Box");
        m.SetColor("_Color", WorldSprite);
        _editBox = Solid("Box", Primitives.Box(0.8f), m, new Vector3(-2, 1.5f, 0));
        _editFigure = BuildFigure();
        _editFigure.transform.position = new Vector3(1.5f, 0, 0);
        return new List<Probe>
        {
            new("box-before", new Vector3(-2, 1.5f, -0.41f)),
            new("box-after", new Vector3(-2, 3.0f, -0.41f)),
            new("arm-up", new Vector3(1.5f - 0.42f - 0.05f, 1.9f + 0.1f, -0.1f)),
        };
    }

    /// <summary>Moves the box's vertices up in place and raises the figure's left arm.</summary>
    public static void Edit()
    {
        var box = _editBox!.mesh!;
        var v = box.vertices;
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(0, 1.5f, 0);
        box.MarkModified();
        _editFigure!.transform.FindDeep("ArmL")!.localEulerAngles = new Vector3(0, 0, 180);
    }

    /// <summary>A cube whose program does not build: it must still show, in the plain fallback.</summary>
    public static List<Probe> BuildBroken()
    {
        MakeCamera(orthographic: false);
        Lights();
        var broken = new Shader("Broken", new[] { new ShaderProperty("_Color", ShaderPropertyType.Color, Vector4.One) }, program: "broken");
        var m = new Material(broken, "Broken");
        m.SetColor("_Color", Color.white);
        var cube = Solid("Cube", Primitives.Box(1.5f), m, new Vector3(0, 1.6f, 0));
        cube.transform.localEulerAngles = new Vector3(20, 30, 0);
        return new List<Probe> { new("cube", new Vector3(0, 1.6f, -0.8f)), new("sky", new Vector3(3, 3.5f, 0)) };
    }

    private static void Lights()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.6f;
        sun.transform.localEulerAngles = new Vector3(40, 30, 0);
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.9f, 0.7f);
        lamp.range = 8;
        lamp.intensity = 0.5f;
        lamp.transform.position = new Vector3(-2, 3, -2);
    }

    public static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.transform.position = position;
        return r;
    }

    /// <summary>
    /// Figure → Meshes → Body (skinned, slots Skin and Cloth; shapes "FACE_Smile", "SHAPE_HeadWide") and
    /// Figure → Skeleton → Hips → Spine → Head, ArmL, ArmR.
    /// </summary>
    public static GameObject BuildFigure()
    {
        var root = new GameObject("Figure");
        var meshes = new GameObject("Meshes");
        meshes.transform.SetParent(root.transform, false);
        var skeleton = new GameObject("Skeleton");
        skeleton.transform.SetParent(root.transform, false);
        var hips = Bone("Hips", skeleton.transform, new Vector3(0, 0.9f, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.45f, 0));
        var head = Bone("Head", spine, new Vector3(0, 0.6f, 0));
        var armL = Bone("ArmL", spine, new Vector3(-0.42f, 0.3f, 0));
        var armR = Bone("ArmR", spine, new Vector3(0.42f, 0.3f, 0));
        var bones = new[] { hips, spine, head, armL, armR };

        var b = new MeshBuilder();
        b.Add(Primitives.Capsule(0.3f, 1.1f, 20, 6), Matrix4x4.CreateTranslation(0, 1.3f, 0), 1, Color.white,
            p => p.Y < 1.2f ? BoneWeight.One(0) : BoneWeight.One(1));
        b.Add(Primitives.Cylinder(0.11f, 0.9f, 12), Matrix4x4.CreateTranslation(-0.15f, 0.45f, 0), 1, Color.white, 0);
        b.Add(Primitives.Cylinder(0.11f, 0.9f, 12), Matrix4x4.CreateTranslation(0.15f, 0.45f, 0), 1, Color.white, 0);
        int headFirst = b.vertexCount;
        b.Add(Primitives.Sphere(0.3f, 20, 14), Matrix4x4.CreateTranslation(0, 2.05f, 0), 0, Color.white, 2);
        int headCount = b.vertexCount - headFirst;
        b.Add(Primitives.Capsule(0.08f, 0.7f, 10, 4), Matrix4x4.CreateTranslation(-0.42f, 1.3f, 0), 0, Color.white, 3);
        b.Add(Primitives.Capsule(0.08f, 0.7f, 10, 4), Matrix4x4.CreateTranslation(0.42f, 1.3f, 0), 0, Color.white, 4);
        b.AddBlendShape("FACE_Smile", headFirst, headCount, p => p.Y < 2.0f && p.Z < 0 ? new Vector3(0, 0.05f, 0) : Vector3.Zero);
        b.AddBlendShape("SHAPE_HeadWide", headFirst, headCount, p => new Vector3(p.X * 0.4f, 0, 0));
        var mesh = b.Build("Body", new Matrix4x4[bones.Length]);

        var body = new GameObject("Body");
        body.transform.SetParent(meshes.transform, false);
        var smr = body.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = mesh;
        smr.bones = bones;
        smr.rootBone = hips;
        smr.ComputeBindPoses();
        var skin = new Material(BuiltinShaders.Lit, "Skin");
        skin.SetColor("_Color", Skin);
        var cloth = new Material(BuiltinShaders.LitAlt, "Cloth");
        cloth.SetColor("_BaseColor", Cloth);
        smr.sharedMaterials = new Material?[] { skin, cloth };
        return root;
    }

    /// <summary>A wave and a smile: the right arm raised, the head widened.</summary>
    public static void Pose(GameObject figure)
    {
        var smr = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        smr.SetBlendShapeWeight(smr.GetBlendShapeIndex("FACE_Smile"), 100);
        smr.SetBlendShapeWeight(smr.GetBlendShapeIndex("SHAPE_HeadWide"), 60);
        figure.transform.FindDeep("ArmR")!.localEulerAngles = new Vector3(0, 0, 150);
    }

    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }
}

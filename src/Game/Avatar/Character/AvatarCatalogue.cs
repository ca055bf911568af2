/*
 * Builds the avatar's wardrobe in memory: materials, textures, icons, gradients and head-prop
 * meshes. The constructor runs the Make steps, whose order counts because the clothes refer to a
 * head material. A wearable item joins a material, if it has one, to an icon named MAT_, slot
 * prefix and model, and First finds materials by that name. Hair, caps and glasses use
 * PartObjectDatabase, which adds template objects in step with the item databases. Shell, Merge
 * and the Hair, Cap and Glasses methods assemble the template meshes from primitives, while
 * AvatarArt paints the pictures.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;
using static LetterTrail.Game.Avatar.Character.Shapes3D;

namespace LetterTrail.Game.Avatar.Character;

/// <summary>The shared materials of the character's head and skin.</summary>
public sealed class KidMaterials
{
    public Material Skin = null!, Iris = null!, Highlight = null!, EyeWhite = null!, Mouth = null!;
}

/// <summary>
/// Everything the avatar is dressed from, made once per run: the shared materials, the slot catalogues
/// with their icons, the head-prop templates, the skin, detail, iris and highlight textures and the
/// colour gradients. Materials are shared assets: what the editor writes into them lasts for the run.
/// </summary>
public sealed class AvatarCatalogue
{
    /// <summary>
    /// The instance is created on first use and kept by the current Runtime, so callers share the
    /// same materials. The private constructor keeps other classes from making a second set.
    /// </summary>
    public static AvatarCatalogue Current => Runtime.Current.GetOrAddService(static () => new AvatarCatalogue());

    public readonly KidMaterials materials = new();
    /// <summary>
    /// Keys are slot prefixes with the trailing underscore, such as TOR_ or HAIR_, compared
    /// case-sensitively. An unknown prefix makes the indexer and First throw KeyNotFoundException.
    /// </summary>
    public readonly Dictionary<string, PartDatabase> parts = new(StringComparer.Ordinal);
    public SkinDatabase skin = new();
    public EyesDatabase eyes = new();
    public GradientData hairColors = new(), glassesColors = new(), eyeColors = new();
    /// <summary>The face-shape blend shapes of the head, in slider order.</summary>
    public static readonly string[] FaceShapes = { "SHAPE_HeadWide", "SHAPE_ChinLong", "SHAPE_EyesBig", "SHAPE_NoseBig" };
    /// <summary>
    /// Entry i is the label of FaceShapes[i], so the two arrays must change together.
    /// </summary>
    public static readonly string[] FaceShapeLabels = { "Wide head", "Long chin", "Big eyes", "Big nose" };

    private AvatarCatalogue()
    {
        // The head materials come first because MakeClothes puts materials.Skin into the
        // bare-hands item; run later, it would store null there.
        MakeHeadMaterials();
        MakeGradients();
        MakeSkinAndEyes();
        MakeClothes();
        MakeHeadProps();
    }

    public PartDatabase this[string prefix] => parts[prefix];

    /// <summary>The first variant's material of a model (what the part object wears until the editor chooses).</summary>
    public Material? First(string prefix, string model)
    {
        // Databases are searched in order and the first one with a match decides. First("TOR_",
        // "TShirt") looks for icon names that start with MAT_TOR_TShirt, so a model name that
        // begins with another one's would match as well. Null comes back when no name matches.
        foreach (var db in parts[prefix].itemsDatabases)
        {
            var m = db.GetSpriteNameStartsWith("MAT_" + prefix + model);
            if (m.Count > 0) return m[0].primaryMaterial;
        }
        return null;
    }

    /// <summary>
    /// Lit materials keep their colour in _Color and their picture in _MainTex; LitAlt uses
    /// _BaseColor and _BaseMap. Code that recolours a material has to write the name its shader
    /// uses.
    /// </summary>
    private static Material Lit(string name, Color color, Texture2D? texture = null)
    {
        var m = new Material(BuiltinShaders.Lit, name);
        m.SetColor("_Color", color);
        if (texture != null) m.SetTexture("_MainTex", texture);
        return m;
    }

    private static Material LitAlt(string name, Color color, Texture2D? texture = null)
    {
        var m = new Material(BuiltinShaders.LitAlt, name);
        m.SetColor("_BaseColor", color);
        if (texture != null) m.SetTexture("_BaseMap", texture);
        return m;
    }

    private void MakeHeadMaterials()
    {
        materials.Skin = Lit("Skin", Color.white);
        materials.Iris = Lit("Iris", Color.white);
        materials.Highlight = new Material(BuiltinShaders.UnlitTransparent, "Highlight");
        materials.EyeWhite = Lit("EyeWhite", new Color(1f, 1f, 1f));
        materials.Mouth = Lit("Mouth", new Color(0.42f, 0.1f, 0.14f));
    }

    private void MakeGradients()
    {
        hairColors.Name = "HairColors";
        hairColors.gradient = new Gradient(
            (0f, new Color(0.10f, 0.07f, 0.05f)), (0.25f, new Color(0.45f, 0.27f, 0.12f)), (0.5f, new Color(0.95f, 0.80f, 0.45f)),
            (0.75f, new Color(0.80f, 0.25f, 0.10f)), (1f, new Color(0.35f, 0.45f, 0.95f)));
        glassesColors.Name = "GlassesColors";
        glassesColors.gradient = new Gradient(
            (0f, new Color(0.08f, 0.08f, 0.1f)), (0.3f, new Color(0.9f, 0.15f, 0.2f)), (0.55f, new Color(0.2f, 0.45f, 0.95f)),
            (0.8f, new Color(0.95f, 0.75f, 0.1f)), (1f, new Color(0.85f, 0.35f, 0.85f)));
        eyeColors.Name = "EyeColors";
        eyeColors.gradient = new Gradient(
            (0f, new Color(0.45f, 0.25f, 0.1f)), (0.35f, new Color(0.3f, 0.6f, 0.25f)), (0.7f, new Color(0.25f, 0.5f, 0.95f)), (1f, new Color(0.55f, 0.6f, 0.65f)));
    }

    private void MakeSkinAndEyes()
    {
        var tones = new (string name, Color tone)[]
        {
            ("SkinBase_Light", new Color(1f, 0.84f, 0.72f)), ("SkinBase_Medium", new Color(0.93f, 0.7f, 0.52f)),
            ("SkinBase_Tan", new Color(0.76f, 0.52f, 0.34f)), ("SkinBase_Dark", new Color(0.47f, 0.3f, 0.2f)),
        };
        skin.Name = "SkinDatabase";
        skin.skinBaseData = tones.Select(t => new SkinBaseData
        {
            baseColor = AvatarArt.SkinBase(t.name, t.tone),
            sprite = AvatarArt.Icon("Icon_" + t.name, AvatarArt.Face, new[] { t.tone }),
        }).ToArray();
        var grey = AvatarArt.Solid("Detail_Neutral", new Color(0.5f, 0.5f, 0.5f));
        // The three details share this texture, so writing into it would affect them all.
        var noGlow = AvatarArt.Solid("Emission_None", Color.black);
        var tone = tones[1].tone;
        // The first entry is the plain skin: it has no mask, so users of detailMask must accept
        // null. The other two pair a mask, which says where, with a one-colour texture, which says
        // what colour.
        skin.skinDetailData = new[]
        {
            new SkinDetailData { detailMask = null, detailBase = grey, emissive = noGlow, emissiveColor = Color.black,
                sprite = AvatarArt.Icon("Icon_Detail_None", AvatarArt.Face, new[] { tone }) },
            new SkinDetailData { detailMask = AvatarArt.FrecklesMask(), detailBase = AvatarArt.Solid("Detail_FreckleColour", new Color(0.3f, 0.19f, 0.12f)), emissive = noGlow, emissiveColor = Color.black,
                sprite = AvatarArt.Icon("Icon_Detail_Freckles", p => AvatarArt.Face(p) < 0 ? -1 : Freckle(p) ? 1 : 0, new[] { tone, new Color(0.55f, 0.32f, 0.2f) }) },
            new SkinDetailData { detailMask = AvatarArt.BlushMask(), detailBase = AvatarArt.Solid("Detail_BlushColour", new Color(0.62f, 0.34f, 0.36f)), emissive = noGlow, emissiveColor = Color.black,
                sprite = AvatarArt.Icon("Icon_Detail_Blush", p => AvatarArt.Face(p) < 0 ? -1 : Blush(p) ? 1 : 0, new[] { tone, new Color(1f, 0.55f, 0.6f) }) },
        };
        eyes.Name = "EyesDatabase";
        var irises = new (string iris, Func<Vector2, bool> pupil, string light, bool star)[]
        {
            ("Iris_Round", AvatarArt.RoundPupil, "Light_Dot", false),
            ("Iris_Star", AvatarArt.StarPupil, "Light_Star", true),
            ("Iris_Heart", AvatarArt.HeartPupil, "Light_Dot", false),
        };
        // Highlights are kept by name so that equal ones are made once: the round and heart irises
        // both name Light_Dot and share a texture. Whichever entry comes first decides the star
        // flag for that name.
        var lights = new Dictionary<string, Texture2D>();
        eyes.eyesData = irises.Select(e =>
        {
            if (!lights.TryGetValue(e.light, out var light)) lights[e.light] = light = AvatarArt.Highlight(e.light, e.star);
            var iris = AvatarArt.Iris(e.iris, e.pupil);
            return new EyesData { baseColor = iris, light = light, sprite = Sprite.Create(iris, name: "Icon_" + e.iris) };
        }).ToArray();
    }

    /// <summary>
    /// These spots are in icon space and belong to the icon alone; the ones on the face come from
    /// AvatarArt.FrecklesMask. A radius of 0.05 is 2.4 pixels at 48 pixels per unit.
    /// </summary>
    private static bool Freckle(Vector2 p)
    {
        foreach (var c in new[] { new Vector2(-0.3f, -0.1f), new Vector2(-0.2f, -0.2f), new Vector2(-0.35f, -0.25f), new Vector2(0.3f, -0.1f), new Vector2(0.2f, -0.2f), new Vector2(0.35f, -0.25f) })
            if (Vector2.Distance(p, c) < 0.05f) return true;
        return false;
    }

    private static bool Blush(Vector2 p) => Vector2.Distance(p, new Vector2(-0.3f, -0.18f)) < 0.14f || Vector2.Distance(p, new Vector2(0.3f, -0.18f)) < 0.14f;

    // --- Clothes -----------------------------------------------------------------------------------------------

    private static readonly Color Red = new(0.9f, 0.2f, 0.22f), Sky = new(0.35f, 0.7f, 0.98f), White = new(0.97f, 0.97f, 0.97f),
        Yellow = new(1f, 0.82f, 0.2f), Orange = new(1f, 0.55f, 0.15f), Pink = new(1f, 0.55f, 0.72f), Green = new(0.3f, 0.75f, 0.35f),
        Navy = new(0.16f, 0.22f, 0.5f), Denim = new(0.3f, 0.45f, 0.75f), Khaki = new(0.76f, 0.68f, 0.48f), Purple = new(0.6f, 0.35f, 0.85f),
        Brown = new(0.5f, 0.3f, 0.16f), Black = new(0.15f, 0.15f, 0.18f), Teal = new(0.15f, 0.7f, 0.7f);

    private static ItemDatabase.ItemInfo Variant(string prefix, string model, string variant, AvatarArt.IconShape shape, bool alt, params Color[] colors)
    {
        // Several colours become a striped texture under a white tint, which leaves the stripes'
        // own colours alone; one colour needs no texture and goes into the tint. At least one must
        // be given, or colors[0] fails.
        var tex = colors.Length > 1 ? AvatarArt.Stripes("Cloth_" + model + "_" + variant + "_Pattern", colors) : null;
        var tint = colors.Length > 1 ? Color.white : colors[0];
        var material = alt ? LitAlt("Cloth_" + model + "_" + variant, tint, tex) : Lit("Cloth_" + model + "_" + variant, tint, tex);
        // The sprite name is more than a caption: TOR_, TShirt and Red give MAT_TOR_TShirt_Red,
        // the text that First searches.
        return new ItemDatabase.ItemInfo
        {
            primaryMaterial = material,
            sprite = AvatarArt.Icon("MAT_" + prefix + model + "_" + variant, shape, colors),
            iconColors = colors.ToList(),
        };
    }

    private static ItemDatabase Db(string name, params ItemDatabase.ItemInfo[] items) => new() { Name = name, items = items.ToList() };

    private void MakeClothes()
    {
        parts["TOR_"] = new PartDatabase
        {
            Name = "TorsoDatabase",
            itemsDatabases = new[]
            {
                Db("Torso_TShirts",
                    Variant("TOR_", "TShirt", "Red", p => AvatarArt.Shirt(p, false), false, Red),
                    Variant("TOR_", "TShirt", "Sky", p => AvatarArt.Shirt(p, false), true, Sky, White),
                    Variant("TOR_", "TShirt", "Sunny", p => AvatarArt.Shirt(p, false), false, Yellow, Orange, Pink)),
                Db("Torso_Sweaters", Variant("TOR_", "Sweater", "Green", p => AvatarArt.Shirt(p, true), false, Green)),
            },
        };
        // Two models share one database here, and the model part of the icon name tells them
        // apart: First("LEG_", "Trousers") passes over both shorts.
        parts["LEG_"] = new PartDatabase
        {
            Name = "LegsDatabase",
            itemsDatabases = new[]
            {
                Db("Legs_All",
                    Variant("LEG_", "Shorts", "Denim", p => AvatarArt.Trousers(p, true), false, Denim),
                    Variant("LEG_", "Shorts", "Red", p => AvatarArt.Trousers(p, true), true, Red),
                    Variant("LEG_", "Trousers", "Navy", p => AvatarArt.Trousers(p, false), true, Navy),
                    Variant("LEG_", "Trousers", "Candy", p => AvatarArt.Trousers(p, false), false, Pink, White)),
            },
        };
        parts["FEET_"] = new PartDatabase
        {
            Name = "FeetDatabase",
            itemsDatabases = new[]
            {
                Db("Feet_Sneakers",
                    Variant("FEET_", "Sneakers", "Red", p => AvatarArt.Shoe(p, false), false, Red),
                    Variant("FEET_", "Sneakers", "Teal", p => AvatarArt.Shoe(p, false), true, Teal)),
                Db("Feet_Boots",
                    Variant("FEET_", "Boots", "Brown", p => AvatarArt.Shoe(p, true), false, Brown),
                    Variant("FEET_", "Boots", "Yellow", p => AvatarArt.Shoe(p, true), false, Yellow)),
            },
        };
        // Bare hands wear the head's own Skin material, not a copy, so a change made to that
        // material reaches the hands too.
        var bare = new ItemDatabase.ItemInfo
        {
            primaryMaterial = materials.Skin,
            sprite = AvatarArt.Icon("MAT_HAND_Bare_Skin", AvatarArt.Hand, new[] { new Color(0.93f, 0.7f, 0.52f) }),
            iconColors = new List<Color> { new(0.93f, 0.7f, 0.52f) },
        };
        parts["HAND_"] = new PartDatabase
        {
            Name = "HandsDatabase",
            itemsDatabases = new[]
            {
                Db("Hands_All", bare,
                    Variant("HAND_", "Gloves", "Red", AvatarArt.Hand, false, Red),
                    Variant("HAND_", "Gloves", "Purple", AvatarArt.Hand, false, Purple, White)),
            },
        };
        // An entry with the crossed-circle icon and no material is the choice to wear no dress. It
        // is listed first, ahead of the real ones.
        var noDress = new ItemDatabase.ItemInfo
        {
            sprite = AvatarArt.Icon("MAT_FULL_None", AvatarArt.Nothing, new[] { new Color(0.6f, 0.55f, 0.7f) }),
            iconColors = new List<Color> { new(0.6f, 0.55f, 0.7f) },
        };
        parts["FULL_"] = new PartDatabase
        {
            Name = "FullTorsoDatabase",
            itemsDatabases = new[]
            {
                Db("Full_All", noDress,
                    Variant("FULL_", "Dress", "Pink", AvatarArt.Dress, false, Pink),
                    Variant("FULL_", "Dress", "Lemon", AvatarArt.Dress, true, Yellow, White),
                    Variant("FULL_", "Dress", "Party", AvatarArt.Dress, false, Purple, Pink, Sky)),
            },
        };
        var noProp = new ItemDatabase.ItemInfo
        {
            sprite = AvatarArt.Icon("MAT_PROP_None", AvatarArt.Nothing, new[] { new Color(0.6f, 0.55f, 0.7f) }),
            iconColors = new List<Color> { new(0.6f, 0.55f, 0.7f) },
        };
        parts["PROP_"] = new PartDatabase
        {
            Name = "TorsoPropDatabase",
            itemsDatabases = new[]
            {
                Db("Props_All", noProp,
                    Variant("PROP_", "Backpack", "Orange", AvatarArt.Backpack, false, Orange),
                    Variant("PROP_", "Backpack", "Forest", AvatarArt.Backpack, false, Green, Yellow)),
            },
        };
        parts["EYEB_"] = new PartDatabase
        {
            Name = "EyebrowsDatabase",
            itemsDatabases = new[]
            {
                Db("Eyebrows_All",
                    Variant("EYEB_", "Thin", "A", p => AvatarArt.Brows(p, false), false, Brown),
                    Variant("EYEB_", "Bushy", "A", p => AvatarArt.Brows(p, true), false, Brown)),
            },
        };
    }

    // --- Head props ----------------------------------------------------------------------------------------------

    // Head-bone space: the skull's centre sits 0.27 above the bone.
    private static readonly Vector3 Skull = new(0, 0.27f, 0);
    /// <summary>
    /// The face looks toward negative z. The line falls from 0.43 at the forehead (z = -0.32)
    /// through 0.255 at z = 0 to 0.08 at the back, and the clamp keeps it level beyond those ends.
    /// </summary>
    private static float HairLine(float z) => 0.43f - (Math.Clamp(z, -0.32f, 0.32f) + 0.32f) / 0.64f * 0.35f;
    /// <summary>
    /// Flatter than the hair line: 0.4 in front, 0.32 at z = 0 and 0.24 behind, so hair shows below
    /// a cap at the sides and back.
    /// </summary>
    private static float CapLine(float z) => 0.4f - (Math.Clamp(z, -0.34f, 0.34f) + 0.34f) / 0.68f * 0.16f;

    /// <summary>A shell over the skull cut along a line (and, for a cap's hair, also above another).</summary>
    private static Mesh Shell(float radius, Vector3 scale, Func<float, float> below, Func<float, float>? above = null)
        => Warp(Primitives.Sphere(radius, 28, 18), p =>
        {
            // The sphere is stretched, moved to the skull's centre and nudged up by 0.015 and back
            // by 0.01 before any cutting, since the lines are given in head-bone space.
            var q = p * scale + Skull + new Vector3(0, 0.015f, 0.01f);
            float lo = below(q.Z);
            // No faces are removed: vertices under the line are lifted onto it and drawn 14
            // percent toward the axis, which folds the lower part of the sphere into a rim under
            // the edge.
            if (q.Y < lo) q = new Vector3(q.X * 0.86f, lo, q.Z * 0.86f);
            // This must come second. In front the hair line (0.43) is higher than the limit under
            // a cap (about 0.38), so a vertex just lifted is pressed down again; in the other
            // order it would end above the limit.
            if (above != null && q.Y > above(q.Z)) q = new Vector3(q.X * 0.9f, above(q.Z), q.Z * 0.9f);
            return q;
        });

    private static GameObject Prop(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        mesh.Name = name;
        r.mesh = mesh;
        r.sharedMaterials = new Material?[] { material };
        // The template comes back inactive and shows nothing until it is activated.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Prop gives a mesh a single material, so parts that differ in colour, such as the ball on a
    /// beanie, carry a tint of their own into the builder. The name set here is temporary; Prop
    /// replaces it.
    /// </summary>
    private static Mesh Merge(params (Mesh mesh, Matrix4x4 at, Color? tint)[] pieces)
    {
        var b = new MeshBuilder();
        foreach (var (mesh, at, tint) in pieces) b.Add(mesh, at, 0, tint, 0);
        return b.Build("prop");
    }

    private static (Mesh, Matrix4x4, Color?) P(Mesh m, Matrix4x4 at, Color? tint = null) => (m, at, tint);

    /// <summary>
    /// Five flattened balls form an arc: x goes from -0.14 to 0.14 in steps of 0.07, and distance
    /// from the middle ball lowers the outer ones from 0.445 to 0.421 and moves them back from
    /// -0.262 to -0.226, following the forehead.
    /// </summary>
    private static Mesh Fringe()
        => Merge(Enumerable.Range(0, 5).Select(i => P(Primitives.Sphere(0.055f, 12, 8),
            At(new Vector3(1.2f, 0.8f, 0.9f), new Vector3(-0.14f + i * 0.07f, 0.445f - MathF.Abs(i - 2) * 0.012f, -0.262f + MathF.Abs(i - 2) * 0.018f)))).ToArray());

    private Mesh Hair(int style, bool underCap)
    {
        // Hair for wearing with a cap is pressed down to 0.02 under the cap's line, so that it
        // stays below the shell; null leaves the crown whole.
        Func<float, float>? top = underCap ? z => CapLine(z) - 0.02f : null;
        var pieces = new List<(Mesh, Matrix4x4, Color?)> { P(Shell(0.322f, new Vector3(1.07f, 0.99f, 1f), HairLine, top), Matrix4x4.Identity) };
        // The fringe sits at about 0.445, above the cap's front line of 0.4, so only the full
        // version has it.
        if (!underCap) pieces.Add(P(Fringe(), Matrix4x4.Identity));
        if (style == 1)
        {
            pieces.Add(P(Primitives.Capsule(0.13f, 0.5f, 16, 5), At(new Vector3(1.8f, 1f, 0.7f), new Vector3(0, 0.1f, 0.16f))));
            foreach (float s in new[] { 1f, -1f })
                pieces.Add(P(Primitives.Capsule(0.06f, 0.34f, 12, 4), At(new Vector3(1f, 1f, 0.9f), new Vector3(0.28f * s, 0.14f, 0.02f), rotZ: -8 * s)));
        }
        if (style == 2)
        {
            // The bun on top would stand through a cap, whose shell ends near 0.62, so the version
            // for caps has a smaller one low at the back.
            if (underCap) pieces.Add(P(Primitives.Sphere(0.085f, 14, 10), At(0, 0.17f, 0.32f)));
            else
            {
                pieces.Add(P(Primitives.Sphere(0.115f, 16, 12), At(0, 0.61f, 0.08f)));
                pieces.Add(P(Torus(0.07f, 0.02f, 16, 6), At(new Vector3(1f, 1f, 1f), new Vector3(0, 0.53f, 0.06f), rotX: 12), new Color(1f, 0.45f, 0.6f)));
            }
        }
        return Merge(pieces.ToArray());
    }

    private static Mesh Cap(int style)
    {
        // Style numbers must agree with AvatarArt.Cap, which draws the icon for the same style.
        // The shells have radii of 0.336 and 0.37, against 0.322 for hair, so that they lie
        // outside it.
        switch (style)
        {
            case 0:
                return Merge(
                    P(Shell(0.336f, new Vector3(1.06f, 1f, 1.01f), CapLine), Matrix4x4.Identity),
                    P(Primitives.Cylinder(0.19f, 0.022f, 20), At(new Vector3(1f, 1f, 0.75f), new Vector3(0, 0.4f, -0.33f), rotX: -12)),
                    P(Primitives.Sphere(0.03f, 8, 6), At(0, 0.62f, 0.02f), new Color(0.95f, 0.95f, 0.95f)));
            case 1:
                return Merge(
                    P(Shell(0.336f, new Vector3(1.06f, 1.05f, 1.01f), z => CapLine(z) - 0.02f), Matrix4x4.Identity),
                    P(Torus(0.31f, 0.045f, 28, 8), At(new Vector3(1.07f, 1f, 1.03f), new Vector3(0, 0.33f, 0.02f), rotX: -14), new Color(0.95f, 0.95f, 0.95f)),
                    P(Primitives.Sphere(0.075f, 14, 10), At(0, 0.66f, 0.03f), new Color(0.95f, 0.95f, 0.95f)));
            default:
                return Merge(
                    P(Shell(0.37f, new Vector3(1.06f, 1f, 1.03f), z => CapLine(z) - 0.05f), Matrix4x4.Identity),
                    P(Primitives.Box(new Vector3(0.06f, 0.05f, 0.62f)), At(0, 0.64f, 0.01f), new Color(0.2f, 0.2f, 0.25f)),
                    P(Primitives.Cylinder(0.16f, 0.02f, 18), At(new Vector3(1f, 1f, 0.5f), new Vector3(0, 0.37f, -0.36f), rotX: -20), new Color(0.2f, 0.2f, 0.25f)));
        }
    }

    private static Mesh Glasses(bool square)
    {
        var pieces = new List<(Mesh, Matrix4x4, Color?)>();
        foreach (float s in new[] { 1f, -1f })
        {
            var c = new Vector3(0.115f * s, 0.29f, -0.325f);
            if (square)
            {
                pieces.Add(P(Primitives.Box(new Vector3(0.15f, 0.02f, 0.02f)), At(c.X, c.Y + 0.055f, c.Z)));
                pieces.Add(P(Primitives.Box(new Vector3(0.15f, 0.02f, 0.02f)), At(c.X, c.Y - 0.055f, c.Z)));
                pieces.Add(P(Primitives.Box(new Vector3(0.02f, 0.13f, 0.02f)), At(c.X + 0.065f, c.Y, c.Z)));
                pieces.Add(P(Primitives.Box(new Vector3(0.02f, 0.13f, 0.02f)), At(c.X - 0.065f, c.Y, c.Z)));
            }
            else pieces.Add(P(Torus(0.064f, 0.011f, 24, 6), At(Vector3.One, c, rotX: -90)));
            pieces.Add(P(Primitives.Box(new Vector3(0.014f, 0.014f, 0.32f)), At(0.19f * s, 0.3f, -0.17f)));
        }
        // The bridge spans -0.05 to 0.05 and so overlaps the inner edges of both frames, which end
        // 0.04 from the middle.
        pieces.Add(P(Primitives.Box(new Vector3(0.1f, 0.016f, 0.016f)), At(0, 0.3f, -0.33f)));
        return Merge(pieces.ToArray());
    }

    private void MakeHeadProps()
    {
        var hairStyles = new[] { "Short", "Long", "Bun" };
        var hair = new PartObjectDatabase { Name = "HairDatabase" };
        var hairDbs = new List<ItemDatabase>();
        // Object lists and item databases are filled side by side, so index i means the same style
        // in both.
        for (int i = 0; i < hairStyles.Length; i++)
        {
            // The full and the under-cap hair share this material, so recolouring it changes both.
            var material = Lit("Hair_" + hairStyles[i], new Color(0.45f, 0.27f, 0.12f));
            // Lambdas capture the loop variable itself; this copy fixes the value for the current
            // turn.
            int style = i;
            var full = Templates.BuildDetached(() => Prop("HAIR_0" + i + "_" + hairStyles[i], Hair(style, false), material));
            var cap = Templates.BuildDetached(() => Prop("HAIR_0" + i + "_" + hairStyles[i] + "Cap", Hair(style, true), material));
            // Order inside the list matters: full hair at 0, the under-cap version at 1.
            hair.itemObjects.Add(new PartObjectDatabase.ObjectList { itemSubobjects = { full, cap } });
            hairDbs.Add(Db("Hair_" + hairStyles[i], new ItemDatabase.ItemInfo
            {
                primaryMaterial = material,
                sprite = AvatarArt.Icon("MAT_HAIR_" + hairStyles[i] + "_A", p => AvatarArt.Hair(p, style), new[] { new Color(0.45f, 0.27f, 0.12f) }),
                iconColors = { new Color(0.45f, 0.27f, 0.12f) },
            }));
        }
        hair.itemsDatabases = hairDbs.ToArray();
        parts["HAIR_"] = hair;

        var caps = new PartObjectDatabase { Name = "CapDatabase" };
        // Index 0 is the bare head: a null template keeps this list in step with the Cap_None
        // database added next, so users of the list must accept null.
        caps.itemObjects.Add(new PartObjectDatabase.ObjectList { itemSubobjects = { null } });
        var capDbs = new List<ItemDatabase> { Db("Cap_None", Nothing("MAT_CAP_Empty")) };
        // The code goes only into the template's name, for example CAP_51_Baseball, and two models
        // share one; style selects both the mesh and the icon.
        var capModels = new (string name, int code, int style, (string v, Color[] c)[] variants)[]
        {
            ("Baseball", 51, 0, new[] { ("Red", new[] { Red, White }), ("Blue", new[] { Sky, White }) }),
            ("Beanie", 51, 1, new[] { ("Yellow", new[] { Yellow, White }) }),
            ("Helmet", 52, 2, new[] { ("Green", new[] { Green, Black, White }) }),
        };
        foreach (var (name, code, style, variants) in capModels)
        {
            // ToArray matters: the template takes its material from infos[0], and a lazy query
            // would run Variant again and hand it a different material from the one in the
            // database. A model needs at least one variant.
            var infos = variants.Select(v =>
            {
                // Only the first colour is passed, because a longer list would give striped cloth.
                // The icon and its colours are then replaced by ones made from the full list,
                // under the same name.
                var info = Variant("CAP_", name, v.v, p => AvatarArt.Cap(p, style), false, v.c[0]);
                info.iconColors = v.c.ToList();
                info.sprite = AvatarArt.Icon("MAT_CAP_" + name + "_" + v.v, p => AvatarArt.Cap(p, style), v.c);
                return info;
            }).ToArray();
            var template = Templates.BuildDetached(() => Prop("CAP_" + code + "_" + name, Cap(style), infos[0].primaryMaterial!));
            caps.itemObjects.Add(new PartObjectDatabase.ObjectList { itemSubobjects = { template } });
            capDbs.Add(Db("Cap_" + name, infos));
        }
        caps.itemsDatabases = capDbs.ToArray();
        parts["CAP_"] = caps;

        var glasses = new PartObjectDatabase { Name = "GlassesDatabase" };
        glasses.itemObjects.Add(new PartObjectDatabase.ObjectList { itemSubobjects = { null } });
        var glassDbs = new List<ItemDatabase> { Db("Glasses_None", Nothing("MAT_GLASS_Empty")) };
        foreach (var (name, code, square) in new[] { ("Round", 1, false), ("Smart", 2, true) })
        {
            var material = Lit("Glasses_" + name, Black);
            var template = Templates.BuildDetached(() =>
            {
                var go = Prop("GLASS_0" + code + "_" + name, Glasses(square), material);
                // Only the square model gets a text label, placed at the centre of the lens at
                // negative x and 0.015 in front of the lens plane.
                if (square)
                {
                    var label = GameObject.Create("Label", go.transform).AddComponent<TextLabel3D>();
                    label.fontSize = 32;
                    label.pixelsPerUnit = 900;
                    label.transform.localPosition = new Vector3(-0.115f, 0.29f, -0.34f);
                }
                return go;
            });
            glasses.itemObjects.Add(new PartObjectDatabase.ObjectList { itemSubobjects = { template } });
            glassDbs.Add(Db("Glasses_" + name, new ItemDatabase.ItemInfo
            {
                primaryMaterial = material,
                sprite = AvatarArt.Icon("MAT_GLASS_" + name + "_A", p => AvatarArt.Glasses(p, square), new[] { Black }),
                iconColors = { Black },
            }));
        }
        glasses.itemsDatabases = glassDbs.ToArray();
        parts["GLASS_"] = glasses;
    }

    /// <summary>
    /// The head-slot counterpart of noDress, with an icon and no material. The caller gives the
    /// full icon name, MAT_ and slot prefix included.
    /// </summary>
    private static ItemDatabase.ItemInfo Nothing(string icon) => new()
    {
        sprite = AvatarArt.Icon(icon, AvatarArt.Nothing, new[] { new Color(0.6f, 0.55f, 0.7f) }),
        iconColors = { new Color(0.6f, 0.55f, 0.7f) },
    };
}

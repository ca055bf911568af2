/*
 * Checks the walking child that CharacterSpawner builds in the example scene from a stored record.
 * Record makes a complete model, which a test may alter; AvatarWorld stores it and loads the
 * scene, and Walker wraps the living meshes and skeleton in a Spawned for reading. Body parts are
 * found as active objects under Meshes, while hair, cap and glasses hang from the head bone.
 * Expected materials are mostly taken from AvatarCatalogue.Current, so those checks follow the
 * catalogue.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Customization;
using LetterTrail.Game.Avatar.Example;
using LetterTrail.Game.Scenes.Avatar;

namespace LetterTrail.Game.Tests.AvatarScenes;

/// <summary>The walking child of the example scene rebuilt from the stored avatar.</summary>
public class SpawnerTests
{
    /// <summary>
    /// The four colours differ, so a colour that lands on the wrong part is noticed.
    /// </summary>
    private static readonly Color HairColour = new(0.9f, 0.2f, 0.1f, 1f);
    private static readonly Color GlassesColour = new(0.1f, 0.3f, 0.9f, 1f);
    private static readonly Color BrowColour = new(0.5f, 0.4f, 0.1f, 1f);
    private static readonly Color IrisColour = new(0.2f, 0.7f, 0.3f, 1f);

    /// <summary>
    /// Each call makes a new model, and the change runs last, so it can replace any slot without
    /// touching other tests.
    /// </summary>
    private static SaveCustomizationModel Record(Action<SaveCustomizationModel>? change = null)
    {
        var m = new SaveCustomizationModel
        {
            torsoSelected = new SaveItemInfo("TOR_00_TShirt", 2, 0),
            legsSelected = new SaveItemInfo("LEG_01_Trousers", 0, 0),
            feetSelected = new SaveItemInfo("FEET_01_Boots", 0, 0),
            handsSelected = new SaveItemInfo("HAND_00_Bare", 0, 0),
            fullTorsoSelected = new SaveItemInfo("FULL_00_None", 0, 0),
            torsoPropSelected = new SaveItemInfo("PROP_01_Backpack", 0, 0),
            hairSelected = new SaveItemInfo("HAIR_01_Long", HairColour, 0, 0.8f),
            capSelected = new SaveItemInfo("CAP_51_Baseball", 1, 0),
            glassesSelected = new SaveItemInfo("GLASS_02_Smart", GlassesColour, 0, 0.5f),
            eyesSelected = new SaveItemInfo("Iris_Star", IrisColour, 0, 0.4f),
            skinBaseSelected = new SaveItemInfo("SkinBase_Dark", 0, 0),
            skinDetailSelected = new SaveItemInfo("Detail_Freckles", 0, 0),
            eyebrowsSelected = new SaveItemInfo("EYEB_01_Bushy", BrowColour, 0, 0.2f),
            faceCharacteristicsSelected = new List<SaveItemInfo?> { new("SHAPE_HeadWide", 0, 0.37f), new("SHAPE_NoseBig", 0, 0f) },
        };
        change?.Invoke(m);
        return m;
    }

    /// <summary>
    /// Reads the parts straight from the two transforms, so its lists show the state at the time of
    /// the call.
    /// </summary>
    private sealed record Spawned(CharacterSpawner Spawner, Transform Meshes, Transform Skeleton)
    {
        /// <summary>
        /// Leaves out HEAD and sorts by ordinal, so the expected lists must be in that order too.
        /// </summary>
        public List<string> ActiveParts() => Enumerable.Range(0, Meshes.childCount).Select(Meshes.GetChild)
            .Where(t => t.IsAlive() && t.gameObject.activeSelf && t.Name != "HEAD").Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        /// <summary>
        /// Only direct children of the head bone with a renderer count, which leaves other bones
        /// and empty nodes out. The order is that of the children, so a test also fixes the
        /// sequence cap, hair, glasses.
        /// </summary>
        public List<string> Props() { var h = Skeleton.FindDeep("Bip001 Head")!; return Enumerable.Range(0, h.childCount).Select(h.GetChild).Where(t => t.IsAlive() && t.GetComponent<Renderer>() != null).Select(t => t.Name).ToList(); }
        public Renderer Part(string name) => Meshes.Find(name)!.GetComponent<Renderer>()!;
        /// <summary>
        /// A prefix is used because spawned props may carry a (Clone) suffix.
        /// </summary>
        public Renderer Prop(string prefix) => Skeleton.FindDeep("Bip001 Head")!.GetComponentsInChildren<Renderer>().First(r => r.Name.StartsWith(prefix, StringComparison.Ordinal));
        public SkinnedMeshRenderer Head => Meshes.Find("HEAD")!.GetComponent<SkinnedMeshRenderer>()!;
    }

    private static Spawned Walker(AvatarWorld w)
    {
        var s = w.Find<CharacterSpawner>();
        var place = s.characterBase!;
        // Destroyed objects are passed over, and exactly one living pair must remain; a second one
        // would mean an earlier spawn was not cleared away.
        var meshes = Enumerable.Range(0, place.childCount).Select(place.GetChild).Where(t => t.IsAlive() && t.Name == "Meshes").ToList();
        var skeletons = Enumerable.Range(0, place.childCount).Select(place.GetChild).Where(t => t.IsAlive() && t.Name == "Skeleton").ToList();
        Assert.Single(meshes);
        Assert.Single(skeletons);
        return new Spawned(s, meshes[0], skeletons[0]);
    }

    /// <summary>
    /// Searches the slot's databases for the first with entries whose names start with icon, and
    /// returns the material name of the entry at index. It throws when no database matches.
    /// </summary>
    private static string Variant(string prefix, string icon, int index)
        => AvatarCatalogue.Current[prefix].itemsDatabases.Select(d => d.GetSpriteNameStartsWith(icon)).First(l => l.Count > 0)[index].primaryMaterial!.Name;

    [Fact]
    public void A_saved_record_is_spawned_exactly()
    {
        using var w = new AvatarWorld(AvatarExampleScene.Name, Record());
        w.Host.Frames(3);
        var c = Walker(w);
        // The FULL_00_None part is active next to top and trousers: not wearing a dress is an item
        // of its own.
        Assert.Equal(new[] { "EYEB_01_Bushy", "FEET_01_Boots", "FULL_00_None", "HAND_00_Bare", "LEG_01_Trousers", "PROP_01_Backpack", "TOR_00_TShirt" }, c.ActiveParts());
        // The record asks for HAIR_01_Long, but with cap 51 on, the LongCap version is worn.
        Assert.Equal(new[] { "CAP_51_Baseball", "HAIR_01_LongCap", "GLASS_02_Smart" }, c.Props().Select(n => n.Replace("(Clone)", "")).ToArray());

        // Variants: slot 1 of a two-material part, slot 0 of a prop; every variant is a copy of its own.
        Assert.StartsWith(Variant("TOR_", "MAT_TOR_TShirt", 2), c.Part("TOR_00_TShirt").sharedMaterials[1]!.Name);
        // The names are compared by their start, since a copied material need not keep the exact
        // name.
        Assert.StartsWith(Variant("CAP_", "MAT_CAP_Baseball", 1), c.Prop("CAP_").sharedMaterials[0]!.Name);

        // Colours on hair, glasses (and its clock label) and brows only; the cap keeps its own.
        Assert.Equal(HairColour, c.Prop("HAIR_").sharedMaterials[0]!.GetColor("_Color"));
        Assert.Equal(GlassesColour, c.Prop("GLASS_").sharedMaterials[0]!.GetColor("_Color"));
        Assert.Equal(new Color(GlassesColour.r, GlassesColour.g, GlassesColour.b, 1f), c.Prop("GLASS_").GetComponentInChildren<TextLabel3D>()!.color);
        var brows = c.Part("EYEB_01_Bushy").sharedMaterials;
        // Brows with a single material are coloured in slot 0, others in slot 1.
        Assert.Equal(BrowColour, brows[brows.Length == 1 ? 0 : 1]!.GetColor("_Color"));
        var catalogueCap = AvatarCatalogue.Current["CAP_"].itemsDatabases[1].items[1].primaryMaterial!;
        Assert.Equal(catalogueCap.GetColor("_Color"), c.Prop("CAP_").sharedMaterials[0]!.GetColor("_Color"));

        // Eyes, skin (shared by the bare arms and legs) and face.
        var head = c.Head.sharedMaterials;
        // On the head, material slot 0 is the skin, slot 1 the iris and slot 2 the eye's light
        // texture.
        var eyes = AvatarCatalogue.Current.eyes.eyesData.First(e => e.baseColor!.Name == "Iris_Star");
        Assert.Same(eyes.baseColor, head[1]!.GetTexture("_MainTex"));
        Assert.Same(eyes.light, head[2]!.GetTexture("_MainTex"));
        Assert.True(IrisColour == head[1]!.GetColor("_Color"), "iris " + head[1]!.GetColor("_Color") + " " + head[1]!.Name);
        var skin = head[0]!;
        Assert.Equal("SkinBase_Dark", skin.GetTexture("_MainTex")!.Name);
        Assert.Equal("Detail_Freckles", skin.GetTexture("_DetailMask")!.Name);
        Assert.True(skin.IsKeywordEnabled("_DETAIL_MULX2") && skin.IsKeywordEnabled("_Emission"));
        // The same material instance, not an equal copy, is shared by head, shirt and hands.
        Assert.Same(skin, c.Part("TOR_00_TShirt").sharedMaterials[0]);
        Assert.Same(skin, c.Part("HAND_00_Bare").sharedMaterials[0]);
        // Stored slider values run from 0 to 1 and weights to 100, so 0.37 gives 37.
        Assert.Equal(37f, c.Head.GetBlendShapeWeight("SHAPE_HeadWide"), 3);
        Assert.Equal(0f, c.Head.GetBlendShapeWeight("SHAPE_NoseBig"));
        // The catalogue's own materials are untouched by the colouring.
        Assert.NotEqual(HairColour, AvatarCatalogue.Current["HAIR_"].itemsDatabases[1].items[0].primaryMaterial!.GetColor("_Color"));
    }

    /// <summary>
    /// Each case holds a name, a change to the good record, parts that must be among those worn,
    /// and the exact list of props in order.
    /// </summary>
    public static TheoryData<string, Action<SaveCustomizationModel>, string[], string[]> Cases => new()
    {
        // The cap decides the hair: 52 bald, 51 the cap version, no cap the full hair.
        { "helmet", m => m.capSelected = new SaveItemInfo("CAP_52_Helmet", 0, 0), new[] { "TOR_00_TShirt", "LEG_01_Trousers" }, new[] { "CAP_52_Helmet", "GLASS_02_Smart" } },
        { "no cap", m => m.capSelected = new SaveItemInfo("CAP_00_None", 0, 0), new[] { "TOR_00_TShirt", "LEG_01_Trousers" }, new[] { "HAIR_01_Long", "GLASS_02_Smart" } },
        // A dress takes off top and bottom.
        { "dress", m => m.fullTorsoSelected = new SaveItemInfo("FULL_01_Dress", 0, 0), new[] { "FULL_01_Dress" }, new[] { "CAP_51_Baseball", "HAIR_01_LongCap", "GLASS_02_Smart" } },
        // A key of another slot must not filter that slot: the torso falls back and the hands stay.
        { "foreign key", m => m.torsoSelected = new SaveItemInfo("HAND_01_Gloves", 0, 0), new[] { "HAND_00_Bare", "TOR_00_TShirt", "LEG_01_Trousers" }, new[] { "CAP_51_Baseball", "HAIR_01_LongCap", "GLASS_02_Smart" } },
        // Unknown names fall back to the "00" items; a missing default glasses makes none.
        { "unknown", m => { m.legsSelected = new SaveItemInfo("LEG_07_Kilt", 0, 0); m.glassesSelected = new SaveItemInfo("GLASS_09_Monocle", 0, 0); m.hairSelected = new SaveItemInfo("HAIR_05_Mohawk", HairColour, 0, 0); },
            new[] { "TOR_00_TShirt", "LEG_00_Shorts" }, new[] { "CAP_51_Baseball", "HAIR_00_ShortCap" } },
        // Stored indices out of range wear variant 0 instead of failing half-way.
        { "indices", m => { m.torsoSelected = new SaveItemInfo("TOR_00_TShirt", 99, 0); m.capSelected = new SaveItemInfo("CAP_51_Baseball", -4, 0); },
            new[] { "TOR_00_TShirt", "LEG_01_Trousers" }, new[] { "CAP_51_Baseball", "HAIR_01_LongCap", "GLASS_02_Smart" } },
    };

    /// <summary>
    /// The case name also switches on extra checks below, so renaming dress, indices or unknown in
    /// Cases would silently drop them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Slot_rules_and_fall_backs(string name, Action<SaveCustomizationModel> change, string[] worn, string[] props)
    {
        using var w = new AvatarWorld(AvatarExampleScene.Name, Record(change));
        w.Host.Frames(3);
        var c = Walker(w);
        var active = c.ActiveParts();
        foreach (var part in worn) Assert.True(active.Contains(part), name + ": " + part + " not worn in " + string.Join(",", active));
        if (name == "dress") Assert.DoesNotContain(active, p => p.StartsWith("TOR_") || p.StartsWith("LEG_"));
        Assert.Equal(props, c.Props().Select(n => n.Replace("(Clone)", "")).ToArray());
        Assert.Equal(0, w.Logs.Entries.Count(e => e.Level == LogLevel.Error));
        if (name == "indices")
        {
            Assert.StartsWith(Variant("TOR_", "MAT_TOR_TShirt", 0), c.Part("TOR_00_TShirt").sharedMaterials[1]!.Name);
            Assert.True(w.Logs.Contains(LogLevel.Warning, "variant 99"));
        }
        if (name == "unknown")
        {
            // The fall-back hair keeps its material's colour instead of the stored one or black.
            var hair = c.Prop("HAIR_").sharedMaterials[0]!.GetColor("_Color");
            Assert.Equal(AvatarCatalogue.Current["HAIR_"].itemsDatabases[0].items[0].primaryMaterial!.GetColor("_Color"), hair);
        }
    }

    /// <summary>
    /// 1e999 is past the range of a float, and the whole record goes with it: the sweater key
    /// beside it is not used either. The empty text is stored but gives no record. None of the
    /// three may log an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"torsoSelected\":{\"itemKey\":\"TOR_01_Sweater\",\"sliderValueSelected\":1e999}}")]
    public void Nothing_usable_stored_keeps_the_template_parts(string stored)
    {
        using var w = new AvatarWorld(AvatarExampleScene.Name, savedText: stored);
        w.Host.Frames(3);
        var c = Walker(w);
        Assert.Equal(new[] { "EYEB_00_Thin", "FEET_00_Sneakers", "FULL_00_None", "HAND_00_Bare", "LEG_00_Shorts", "PROP_00_None", "TOR_00_TShirt" }, c.ActiveParts());
        Assert.Empty(c.Props());
        Assert.Equal(0, w.Logs.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Spawning_again_leaves_one_pair_and_rebinds_the_animator_to_it()
    {
        using var w = new AvatarWorld(AvatarExampleScene.Name, Record());
        w.Host.Frames(2);
        var s = w.Find<CharacterSpawner>();
        var before = s.currentSkeleton!;
        // Two calls without a frame between them check that the pair from the first is removed as
        // well, even before a frame could clear anything up.
        s.SpawnSavedCharacter();
        s.SpawnSavedCharacter();
        w.Host.Frames(2);
        var c = Walker(w);
        Assert.False(before.IsAlive());
        // The spawner's own reference has to point at the surviving skeleton.
        Assert.Same(s.currentSkeleton, c.Skeleton.gameObject);
        // The walk animates the new bones.
        var thigh = c.Skeleton.FindDeep("Bip001 L Thigh")!;
        var controller = w.Find<SimpleCharacterController>();
        w.Hold(KeyCode.W, true);
        // The key is only queued at this point, so the rotation read here is from before the walk.
        // If the animator still drove the destroyed bones, the thigh would keep it.
        var rest = thigh.localRotation;
        w.Host.RunSeconds(0.6f);
        Assert.NotEqual(rest, thigh.localRotation);
        Assert.Equal(0, w.Logs.Entries.Count(e => e.Level == LogLevel.Error));
    }
}

/*
 * Checks the child that KidFactory builds from AvatarCatalogue.Current: its object names and their
 * order, materials, blend shapes, slot databases and animator states. The test runner makes a new
 * instance for each test and each theory row, so every case gets its own host and its own child,
 * and Dispose ends that host. The host is a field initialiser and therefore exists before the
 * constructor body asks for the catalogue or builds anything. The tests look things up by literal
 * names, so renaming a bone, part or material means changing them here too.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Customization;

namespace LetterTrail.Game.Tests.Avatar;

/// <summary>The child built in code and its catalogue: what the editor and the later scenes search for by name.</summary>
public sealed class CharacterContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AvatarCatalogue _catalogue;
    private readonly GameObject _kid;

    public CharacterContentTests()
    {
        Log.EchoToConsole = false;
        _catalogue = AvatarCatalogue.Current;
        _kid = KidFactory.Build(_catalogue);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_child_has_meshes_first_a_three_slot_head_and_named_bones()
    {
        // Compares the whole list in order, so a third child or a swapped pair fails as well as a
        // missing one.
        Assert.Equal(new[] { "Meshes", "Skeleton" }, Enumerable.Range(0, _kid.transform.childCount).Select(i => _kid.transform.GetChild(i).Name));
        var head = _kid.transform.Find("Meshes/HEAD")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(new[] { "Skin", "Iris", "Highlight" }, head.sharedMaterials.Take(3).Select(m => m!.Name));
        Assert.NotNull(_kid.transform.FindDeep("Bip001 Head"));
        var names = Enumerable.Range(0, head.blendShapeCount).Select(head.GetBlendShapeName).ToList();
        // The first set must be contained in the second: all six expressions have to exist, and
        // further shapes are allowed.
        Assert.Superset(new HashSet<string> { "FACE_Smile", "FACE_Sad", "FACE_MouthOpen", "FACE_Blink", "FACE_BrowUp", "FACE_Angry" }, names.ToHashSet());
        Assert.All(AvatarCatalogue.FaceShapes, s => Assert.Contains(s, names));
        // The prefix keeps the two families apart: a face shape whose name held "FACE_" could be
        // taken for an expression.
        Assert.All(AvatarCatalogue.FaceShapes, s => Assert.DoesNotContain("FACE_", s, StringComparison.Ordinal));
        // Every part object sits directly under "Meshes" and follows SLOT_code_Model with a known slot word.
        var meshes = _kid.transform.Find("Meshes")!;
        for (int i = 0; i < meshes.childCount; i++)
        {
            var name = meshes.GetChild(i).Name;
            if (name == "HEAD") continue;
            var pieces = name.Split('_');
            // A name such as "TOR_00_A" splits into "TOR", "00" and "A". More than three pieces
            // are allowed, so a model name may hold underscores itself. The length test comes
            // first because it guards pieces[1], and the underscore is put back because the slot
            // prefixes end in one.
            Assert.True(pieces.Length >= 3 && int.TryParse(pieces[1], out _) && KidFactory.SlotPrefixes.Contains(pieces[0] + "_"), name);
        }
    }

    [Fact]
    public void Every_shape_moves_the_head_and_the_face_shapes_leave_the_expressions_alone()
    {
        var head = _kid.transform.Find("Meshes/HEAD")!.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = head.sharedMesh!;
        for (int s = 0; s < mesh.blendShapeCount; s++)
        {
            // Counts only vertices shifted by more than 0.0001, so rounding noise does not pass
            // for movement; at least 11 must move.
            var moved = mesh.GetBlendShape(s).deltaVertices.Count(d => d.Length() > 1e-4f);
            Assert.True(moved > 10, mesh.GetBlendShapeName(s) + " moves " + moved + " vertices");
        }
        // Closing the eyes flattens them: the eye vertices end near their centre height.
        var blink = mesh.GetBlendShape(mesh.GetBlendShapeIndex("FACE_Blink")).deltaVertices;
        var v = mesh.vertices;
        // The eye vertices are taken to be those that the blink shape moves, which keeps the rest
        // of the head out of both spreads.
        var eyeIndices = Enumerable.Range(0, v.Length).Where(i => blink[i].Length() > 1e-4f).ToList();
        float spreadBefore = eyeIndices.Max(i => v[i].Y) - eyeIndices.Min(i => v[i].Y);
        float spreadAfter = eyeIndices.Max(i => v[i].Y + blink[i].Y) - eyeIndices.Min(i => v[i].Y + blink[i].Y);
        Assert.True(spreadAfter < spreadBefore * 0.5f, spreadBefore + " -> " + spreadAfter);
    }

    [Fact]
    public void Each_slot_catalogue_finds_icons_for_every_item_and_hair_has_a_cap_version_per_list()
    {
        var meshes = _kid.transform.Find("Meshes")!;
        foreach (var prefix in new[] { "TOR_", "LEG_", "FEET_", "HAND_", "FULL_", "PROP_", "EYEB_" })
        {
            var db = _catalogue[prefix];
            for (int i = 0; i < meshes.childCount; i++)
            {
                var part = meshes.GetChild(i).gameObject;
                if (!part.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var icon = NameSolver.GetSpriteName(part, "MAT_", prefix);
                // Exactly one match is needed: none would leave the part without an icon, and two
                // would make the choice of database ambiguous.
                Assert.True(db.itemsDatabases.Count(d => d.GetSpriteNameStartsWith(icon).Count > 0) == 1, part.Name + " has its icons in exactly one database");
            }
            Assert.All(db.itemsDatabases.SelectMany(d => d.items), info => Assert.InRange(info.iconColors.Count, 1, 3));
        }
        var hair = (PartObjectDatabase)_catalogue["HAIR_"];
        Assert.Equal(hair.itemObjects.Count, hair.itemsDatabases.Length);
        // Unfilled places are null, so only the filled ones are counted: the hair and its cap
        // version.
        Assert.All(hair.itemObjects, l => Assert.Equal(2, l.itemSubobjects.Count(o => o != null)));
        foreach (var prefix in new[] { "CAP_", "GLASS_" })
        {
            var db = (PartObjectDatabase)_catalogue[prefix];
            // The first entry stands for wearing nothing. It has no object but still an icon,
            // named for example "MAT_CAP_Empty", which is why the check below skips it.
            Assert.Null(db.itemObjects[0].itemSubobjects[0]);
            Assert.Equal("MAT_" + prefix + "Empty", db.itemsDatabases[0].items[0].sprite!.Name);
            Assert.All(db.itemObjects.Skip(1), l => Assert.NotNull(l.itemSubobjects[0]!.GetComponent<MeshRenderer>()));
        }
        // Caps other than the default use the codes 51 (hat over hair) and 52 (no hair).
        Assert.All(((PartObjectDatabase)_catalogue["CAP_"]).itemObjects.Skip(1), l => Assert.Contains(NameSolver.GetItemCode(l.itemSubobjects[0]), new[] { 51, 52 }));
        Assert.Equal(new[] { "SkinBase_Light", "SkinBase_Medium", "SkinBase_Tan", "SkinBase_Dark" }, _catalogue.skin.skinBaseData.Select(d => d.baseColor!.Name));
        Assert.Single(_catalogue.skin.skinDetailData, d => d.detailMask == null);
    }

    /// <summary>
    /// Trigger and state are separate arguments because Jump arrives in a state of another name.
    /// </summary>
    [Theory]
    [InlineData("Walk", "Walk")]
    [InlineData("Run", "Run")]
    [InlineData("Pose", "Pose")]
    [InlineData("Jump", "InPlace_Jump_InAir")]
    public void The_state_machine_starts_idle_and_follows_its_triggers(string trigger, string state)
    {
        var animator = _kid.GetComponent<Animator>()!;
        _host.Frames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        var arm = _kid.transform.FindDeep("Bip001 L UpperArm")!;
        var before = arm.localRotation;
        animator.SetTrigger(trigger);
        _host.RunSeconds(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // The state name alone would not show that the clip drives the skeleton, so a bone must
        // have turned too.
        Assert.NotEqual(before, arm.localRotation);
    }

    [Fact]
    public void The_looks_dress_the_same_child_differently_and_keep_the_shared_skin()
    {
        var worn = new HashSet<string>();
        foreach (var look in KidLook.Variants)
        {
            var kid = KidFactory.Build(_catalogue, look);
            var meshes = kid.transform.Find("Meshes")!;
            // Joins the names of the active parts in child order into one key; Add returns false
            // when an earlier look gave the same key.
            var parts = string.Join(",", Enumerable.Range(0, meshes.childCount).Select(meshes.GetChild).Where(t => t.gameObject.activeSelf).Select(t => t.Name));
            Assert.True(worn.Add(parts), look.name + " wears the same as another look");
        }
        // Every look was built from the one catalogue, so a texture here would mean that dressing
        // a child had written to the shared skin material.
        Assert.Null(_catalogue.materials.Skin.GetTexture("_MainTex"));
    }
}

/*
 * Pins down which layer owns a material value. A shader declares properties and their defaults, a
 * material stores its own values over them, and a renderer can take private copies of its shared
 * materials or lay a block of overrides on top. The tests change a value on one layer and read the
 * others to show that it did not travel. The last test also runs a frame, because material and
 * overrides are brought together in the items the camera collects.
 */
using System.Numerics;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Rendering3D;

/// <summary>Declared properties, own copies of shared materials, and per-renderer overrides.</summary>
public sealed class MaterialTests : EngineTest
{
    [Theory]
    [InlineData("Lit", "_Color", true)]
    [InlineData("Lit", "_MainTex_ST", true)]
    [InlineData("Lit", "_EmissionColor", true)]
    [InlineData("Lit", "_BaseColor", false)]
    [InlineData("LitAlt", "_BaseColor", true)]
    [InlineData("LitAlt", "_EmissiveColorMap_ST", true)]
    [InlineData("LitAlt", "_MainTex", false)]
    [InlineData("Unlit", "_DetailMask", false)]
    [InlineData("Bloom", "_Filter", true)]
    public void Has_property_follows_the_shaders_declaration(string shader, string property, bool expected)
    {
        var m = new Material(Shader.Find(shader)!);
        // The lookup by name and the lookup by id must agree, so both are held to the same
        // expected value.
        Assert.Equal(expected, m.HasProperty(property));
        Assert.Equal(expected, m.HasProperty(Shader.PropertyToID(property)));
    }

    [Fact]
    public void Setting_an_undeclared_property_stores_it_but_does_not_declare_it()
    {
        var m = new Material(BuiltinShaders.Lit);
        // HasProperty answers from the shader's declaration and GetColor from the stored values,
        // which is why the two differ for _BaseColor on Lit.
        m.SetColor("_BaseColor", Color.red);
        Assert.False(m.HasProperty("_BaseColor"));
        Assert.Equal(Color.red, m.GetColor("_BaseColor"));
        // Unset declared values read as their declared defaults; a cleared texture samples its default again.
        Assert.Equal(new Vector4(1, 1, 0, 0), m.GetVector("_MainTex_ST"));
        Assert.Equal(new Color(0, 0, 0, 1), m.GetColor("_EmissionColor"));
        var tex = new Texture2D(2, 2);
        m.SetTexture("_MainTex", tex);
        m.SetTexture("_MainTex", (Texture2D?)null);
        Assert.Null(m.GetTexture("_MainTex"));
    }

    [Fact]
    public void Property_ids_are_stable_and_distinct_per_name()
    {
        Assert.Equal(Shader.PropertyToID("_Color"), Shader.PropertyToID("_Color"));
        // Names are told apart by case, so a misspelt capital yields another id and not the same
        // property.
        Assert.NotEqual(Shader.PropertyToID("_Color"), Shader.PropertyToID("_color"));
    }

    [Fact]
    public void Copies_take_shader_values_keywords_and_name_but_not_later_changes()
    {
        var source = new Material(BuiltinShaders.Lit, "Skin");
        source.SetColor("_Color", Color.green);
        source.EnableKeyword("_DETAIL_MULX2");
        var copy = new Material(source);
        Assert.Equal(("Skin", BuiltinShaders.Lit, Color.green, true), (copy.Name, copy.shader, copy.GetColor("_Color"), copy.IsKeywordEnabled("_DETAIL_MULX2")));
        source.SetColor("_Color", Color.blue);
        Assert.Equal(Color.green, copy.GetColor("_Color"));
        // Keywords are case-sensitive too: the lower-case spelling misses the one enabled on the
        // source.
        Assert.False(copy.IsKeywordEnabled("_detail_mulx2"));
    }

    [Fact]
    public void Own_copies_are_named_instance_made_once_per_slot_and_leave_the_shared_asset_alone()
    {
        var skin = new Material(BuiltinShaders.Lit, "Skin");
        var cloth = new Material(BuiltinShaders.Lit, "Cloth");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterials = new Material?[] { skin, cloth };
        b.sharedMaterials = new Material?[] { skin };

        var shared = a.sharedMaterials;
        shared[0] = cloth; // a copy of the list: the renderer keeps its slots
        Assert.Same(skin, a.sharedMaterials[0]);

        // Reading materials has a side effect: each slot is replaced by a copy that the renderer
        // keeps, so sharedMaterials returns that copy from then on. Code that only wants to look
        // should read sharedMaterials, or the renderer parts from the shared asset.
        var own = a.materials;
        Assert.Equal(new[] { "Skin (Instance)", "Cloth (Instance)" }, own.Select(m => m!.Name));
        Assert.Same(own[0], a.materials[0]);
        Assert.Same(own[0], a.sharedMaterials[0]);
        own[0]!.SetColor("_Color", Color.red);
        // Both renderers started from skin. Painting the copy red must leave the asset white, and
        // b must still point at the asset itself.
        Assert.Equal(Color.white, skin.GetColor("_Color"));
        Assert.Same(skin, b.sharedMaterial);
        // Setting shared slots again forgets the copies: the next access copies afresh.
        a.sharedMaterials = new Material?[] { skin };
        Assert.NotSame(own[0], a.materials[0]);
    }

    [Fact]
    public void Property_blocks_override_at_draw_time_and_are_stored_as_copies()
    {
        var mat = new Material(BuiltinShaders.Lit, "Floor");
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.mesh = Primitives.Box(1);
        r.sharedMaterial = mat;
        var block = new PropertyOverrides();
        // Reading from a renderer that has no overrides leaves the block empty.
        r.GetPropertyOverrides(block);
        Assert.True(block.isEmpty);
        block.SetVector("_MainTex_ST", new Vector4(2, 1, 0.1f, 0));
        r.SetPropertyOverrides(block);
        block.SetVector("_MainTex_ST", Vector4.Zero); // the renderer kept its own copy
        var read = new PropertyOverrides();
        r.GetPropertyOverrides(read);
        Assert.Equal(new Vector4(2, 1, 0.1f, 0), read.GetVector(Shader.PropertyToID("_MainTex_ST")));
        Assert.Equal(new Vector4(1, 1, 0, 0), mat.GetVector("_MainTex_ST"));
        new GameObject("cam").AddComponent<Camera>();
        Host.Frame();
        // Single holds because the scene has one renderer with one slot. The item carries the
        // shared material itself, with the override beside it and not written into it, so other
        // users of the material keep their tiling.
        var item = Camera.main!.lastView!.Items.Single();
        Assert.Same(mat, item.material);
        Assert.Equal(new Vector4(2, 1, 0.1f, 0), item.block!.GetVector(Shader.PropertyToID("_MainTex_ST")));
    }
}

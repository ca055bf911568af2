/*
 * Drives the avatar editor scene through EditorWorld, by taps, toggles, sliders and direct
 * mediator calls, and checks the worn parts, head props, materials and saved values that result.
 * xUnit creates a new AvatarEditorTests for each test, so each one starts with a fresh world at
 * the default look. Many tests run a frame between a choice and reading the result.
 * MediatorOrderTests builds a bare scene instead and reads the set-up order from the error log.
 * Common seeds the random generator used for randomising.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Character;
using LetterTrail.Game.Avatar.Customization;

namespace LetterTrail.Game.Tests.Avatar;

/// <summary>The editor scene's slots, skin, eyes and face, and randomising, on the real scene.</summary>
public sealed class AvatarEditorTests : IDisposable
{
    private readonly EditorWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_first_start_shows_every_slot_at_its_default_without_randomising_eyes_or_skin()
    {
        Assert.Equal(new[] { "TOR_00_TShirt", "LEG_00_Shorts", "FEET_00_Sneakers", "HAND_00_Bare", "FULL_00_None", "PROP_00_None", "EYEB_00_Thin" }, _w.WornParts());
        Assert.Equal(new[] { "HAIR_00_Short" }, _w.HeadProps());
        foreach (var slot in new[] { _w.Torso, _w.Legs, _w.Feet, _w.Hands, _w.Full, _w.Prop, _w.Hair, _w.Cap, _w.Glasses, _w.Eyebrows })
        {
            // The current item must be the very same object as the default one, not merely an
            // equal entry.
            Assert.Same(slot.defaultItem, slot.currentItem);
            Assert.Single(slot.itemButtons, b => b.isChosen);
        }
        Assert.Equal("SkinBase_Light", _w.Skin.skinMaterial!.GetTexture("_MainTex")!.Name);
        // The first detail entry has no mask, so the material's mask texture is empty at the
        // start.
        Assert.Null(_w.Skin.skinMaterial.GetTexture("_DetailMask"));
        Assert.Equal("Iris_Round", _w.Eyes.irisMaterial!.GetTexture("_MainTex")!.Name);
        // Position 0 of the gradient is expected, the colour at the left end of the eye slider.
        Assert.Equal(_w.Eyes.colorSlider!.gradientData!.gradient.Evaluate(0), _w.Eyes.irisMaterial.GetColor("_Color"));
        Assert.All(AvatarCatalogue.FaceShapes, s => Assert.Equal(0f, _w.Head.GetBlendShapeWeight(s)));
        // The first body and head pages are open, the others closed.
        Assert.Equal(new[] { true, false, false, false, false, false }, _w.Mediator.bodyMenus.Select(p => p.activeSelf));
        Assert.Equal(new[] { true, false, false, false, false, false, false }, _w.Mediator.headMenus.Select(p => p.activeSelf));
    }

    [Fact]
    public void A_slot_builds_one_button_per_item_and_database_with_a_swatch_per_variant()
    {
        var torso = _w.Torso;
        Assert.Equal(new[] { 0, 1 }, torso.itemButtons.Select(b => b.DatabasePosition));
        Assert.Equal(new[] { 3, 1 }, torso.itemButtons.Select(b => b.colorButtons.Count));
        Assert.Equal(new[] { "MAT_TOR_TShirt_Red", "MAT_TOR_Sweater_Green" }, torso.itemButtons.Select(b => b.itemImage!.sprite!.Name));
        // itemsList is flat, with one entry per variant, and colorIndex starts again for each
        // item: the T-shirt's three variants give 0, 1, 2 and the sweater's only one adds 0.
        Assert.Equal(new[] { 0, 1, 2, 0 }, torso.itemsList.Select(e => e.colorIndex));
        Assert.All(torso.itemsList.Take(3), e => Assert.Equal(0, e.itemCode));
        Assert.Equal(1, torso.itemsList[3].itemCode);
        // Swatches: one, two and three colours show one, two and three colour images.
        var swatches = torso.itemButtons[0].colorButtons;
        // The first colour image is left out of the count, so a swatch with one colour counts 0
        // and one with three colours counts 2.
        var shown = swatches.Select(s => new[] { s.colorTwoImage!, s.colorThreeImageOne!, s.colorThreeImageTwo! }.Count(i => i.gameObject.activeSelf)).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, shown);
        Assert.Equal(new Color(0.35f, 0.7f, 0.98f), swatches[1].colorOneImage!.color);
        // The outline marks the variant being worn, here variant 0 of the default T-shirt.
        Assert.True(swatches[0].outline!.enabled);
        Assert.False(swatches[1].outline!.enabled);
        // The chosen button shows its swatch row; a one-variant item never does.
        Assert.True(torso.itemButtons[0].colorButtonsGroup!.activeSelf);
        _w.Choose(torso, "TOR_01_Sweater");
        Assert.True(torso.itemButtons[1].isChosen);
        Assert.False(torso.itemButtons[1].colorButtonsGroup!.activeSelf);
        Assert.False(torso.itemButtons[0].colorButtonsGroup!.activeSelf);
        // The chosen button's toggle is locked, so a second tap cannot switch it off and leave the
        // slot without a choice.
        Assert.False(torso.itemButtons[1].toggle!.interactable);
        Assert.True(torso.itemButtons[0].toggle!.interactable);
    }

    [Fact]
    public void A_child_taps_through_the_pages_items_swatches_and_save()
    {
        // The tab bar is a sibling of the page objects, so it is looked up through the parent of
        // the first page.
        var tabs = _w.Mediator.bodyMenus[0].transform.parent!.Find("Tabs")!;
        _w.Tap(tabs.Find("Tab_Shoes")!);
        Assert.Equal(new[] { false, false, true, false, false, false }, _w.Mediator.bodyMenus.Select(p => p.activeSelf));
        // The boots are tapped before their swatch because a button shows its swatch row only
        // while it is chosen.
        _w.Tap(_w.Feet.itemButtons[1]);
        Assert.Contains("FEET_01_Boots", _w.WornParts());
        _w.Tap(_w.Feet.itemButtons[1].colorButtons[1]);
        Assert.Equal("Cloth_Boots_Yellow", _w.Meshes.Find("FEET_01_Boots")!.GetComponent<Renderer>()!.sharedMaterials[0]!.Name);
        // A chosen button cannot be pressed again: tapping it keeps the yellow boots.
        _w.Tap(_w.Feet.itemButtons[1]);
        Assert.Equal("Cloth_Boots_Yellow", _w.Meshes.Find("FEET_01_Boots")!.GetComponent<Renderer>()!.sharedMaterials[0]!.Name);
        var save = EngineObject.FindObjectsOfType<LetterTrail.Engine.UI.Button>().Single(b => b.Name == "Save");
        _w.Tap(save);
        Assert.Contains("FEET_01_Boots", StoredSettings.GetString(EditorWorld.SaveKey));
    }

    [Fact]
    public void Choosing_a_variant_shows_that_item_with_its_material_and_reports_the_code()
    {
        var feet = _w.Feet;
        var events = new List<string>();
        // All three listeners write to one list, so the order of the events is checked together
        // with their number.
        feet.onChangeToDefault.AddListener(() => events.Add("default"));
        feet.onChangeToNonDefault.AddListener(c => events.Add("code " + c));
        feet.onItemChange.AddListener(() => events.Add("change"));

        _w.Choose(feet, "FEET_01_Boots", 1);
        Assert.Contains("FEET_01_Boots", _w.WornParts());
        Assert.DoesNotContain("FEET_00_Sneakers", _w.WornParts());
        Assert.Equal("Cloth_Boots_Yellow", _w.Meshes.Find("FEET_01_Boots")!.GetComponent<Renderer>()!.sharedMaterials[0]!.Name);
        // A tap on a swatch of a button that was not chosen applies the variant twice.
        Assert.Equal(new[] { "code 1", "change", "code 1", "change" }, events);

        events.Clear();
        _w.Choose(feet, "FEET_01_Boots", 0);
        // The boots' button is already chosen here, so tapping the swatch applies the variant once
        // and gives a single pair of events.
        Assert.Equal(new[] { "code 1", "change" }, events);
        Assert.Equal("Cloth_Boots_Brown", _w.Meshes.Find("FEET_01_Boots")!.GetComponent<Renderer>()!.sharedMaterials[0]!.Name);

        events.Clear();
        // The default is item 0 in variant 0. Sneakers in variant 1 are therefore not the default
        // and report code 0, twice because their button was not chosen before.
        _w.Choose(feet, "FEET_00_Sneakers", 1);
        Assert.Equal(new[] { "code 0", "change", "code 0", "change" }, events);
        _w.Choose(feet, "FEET_00_Sneakers", 0);
        // The list still holds the four earlier entries. Returning to variant 0 must add "default"
        // with one event after it, hence the second entry from the end.
        Assert.Equal("default", events[^2]);
    }

    [Fact]
    public void A_two_material_part_takes_the_variant_in_its_second_slot_and_keeps_the_shared_skin()
    {
        _w.Choose(_w.Torso, "TOR_00_TShirt", 2);
        var materials = _w.Meshes.Find("TOR_00_TShirt")!.GetComponent<Renderer>()!.sharedMaterials;
        // Slot 0 holds the shared skin material itself, not a copy, so a skin tone chosen later
        // shows on this part too.
        Assert.Same(_w.Skin.skinMaterial, materials[0]);
        Assert.Equal("Cloth_TShirt_Sunny", materials[1]!.Name);
    }

    [Fact]
    public void A_dress_replaces_top_and_bottom_and_a_top_takes_it_off_again()
    {
        // Trousers in variant 1 differ from the default legs, so the test can tell whether the
        // earlier choice or just the default comes back after the dress.
        _w.Choose(_w.Legs, "LEG_01_Trousers", 1);
        _w.Choose(_w.Full, "FULL_01_Dress", 2);
        // No TOR_ or LEG_ part is worn under the dress, while the other slots keep theirs.
        Assert.Equal(new[] { "FEET_00_Sneakers", "HAND_00_Bare", "FULL_01_Dress", "PROP_00_None", "EYEB_00_Thin" }, _w.WornParts());
        Assert.DoesNotContain(_w.Torso.itemButtons, b => b.isChosen);
        Assert.DoesNotContain(_w.Legs.itemButtons, b => b.isChosen);

        // Tapping a top (the last one chosen, variant 0) ends the dress and brings the trousers back.
        _w.Torso.itemButtons[1].toggle!.isOn = true;
        _w.Host.Frame();
        // Only a top was tapped, yet the legs return as well, since the dress had replaced both;
        // the full slot falls back to its empty item.
        Assert.Equal(new[] { "TOR_01_Sweater", "LEG_01_Trousers", "FEET_00_Sneakers", "HAND_00_Bare", "FULL_00_None", "PROP_00_None", "EYEB_00_Thin" }, _w.WornParts());
        Assert.Equal("Cloth_Trousers_Candy", _w.Meshes.Find("LEG_01_Trousers")!.GetComponent<Renderer>()!.sharedMaterials[0]!.Name);
        // The legs' button is chosen again with its second swatch outlined, so the buttons agree
        // with the restored variant.
        Assert.True(_w.Legs.itemButtons.Single(b => b.isChosen).colorButtons[1].outline!.enabled);
        Assert.Same(_w.Full.defaultItem, _w.Full.currentItem);
    }

    [Fact]
    public void A_hat_puts_the_hair_under_it_a_helmet_leaves_none_and_no_hat_brings_it_back()
    {
        // The steps run in one world, each starting from the look the step before left behind: the
        // beanie has to bring hair back after the helmet removed it. A null cap stands for
        // choosing no hat.
        var steps = new (string? Cap, int Variant, string[] Props)[]
        {
            ("CAP_51_Baseball", 1, new[] { "HAIR_00_ShortCap", "CAP_51_Baseball" }),
            ("CAP_52_Helmet", 0, new[] { "CAP_52_Helmet" }),
            ("CAP_51_Beanie", 0, new[] { "HAIR_00_ShortCap", "CAP_51_Beanie" }),
            (null, 0, new[] { "HAIR_00_Short" }),
        };
        foreach (var (cap, variant, props) in steps)
        {
            _w.Choose(_w.Cap, cap, variant);
            _w.Host.Frame();
            // Both sides are sorted, so the order of the props under the head does not matter.
            Assert.Equal(props.OrderBy(p => p), _w.HeadProps().OrderBy(p => p));
        }
        // A hair chosen under the helmet shows nothing until the helmet comes off.
        _w.Choose(_w.Cap, "CAP_52_Helmet");
        // The hair choice is kept while hidden, which is why the bun, not the short hair, appears
        // once the helmet is off.
        _w.Choose(_w.Hair, "HAIR_02_Bun");
        _w.Host.Frame();
        Assert.Equal(new[] { "CAP_52_Helmet" }, _w.HeadProps());
        _w.Choose(_w.Cap, null);
        _w.Host.Frame();
        Assert.Equal(new[] { "HAIR_02_Bun" }, _w.HeadProps());
    }

    [Fact]
    public void Glasses_are_made_under_the_head_bone_in_the_slider_colour_and_removed_with_no_glasses()
    {
        // The slider is moved before any glasses exist, so the new pair has to take over a colour
        // that was already set.
        _w.Glasses.colorSlider!.value = 0.55f;
        _w.Choose(_w.Glasses, "GLASS_02_Smart");
        _w.Host.Frame();
        var glasses = _w.HeadBone.Find("GLASS_02_Smart")!;
        Assert.Equal(System.Numerics.Vector3.Zero, glasses.localPosition);
        var own = glasses.GetComponent<Renderer>()!.materials[0]!;
        var expected = _w.Glasses.colorSlider.gradientData!.gradient.Evaluate(0.55f);
        // The gradient's colour is expected with alpha 1, whatever alpha the gradient itself
        // gives.
        Assert.Equal(expected with { a = 1 }, own.GetColor("_Color"));
        // The label inside is not on show yet when the new glasses are coloured: it follows the next colour.
        var label = glasses.Find("Label")!.GetComponent<TextLabel3D>()!;
        Assert.Equal(Color.white, label.color);
        // Setting the slider to the 0.55 it already holds still has to apply the colour again; the
        // label changes from white only through this assignment.
        _w.Glasses.colorSlider.value = 0.55f;
        Assert.Equal(expected with { a = 1 }, label.color);
        _w.Choose(_w.Glasses, null);
        _w.Host.Frame();
        Assert.Null(_w.HeadBone.Find("GLASS_02_Smart"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_hair_slider_colours_the_hair_along_its_gradient_up_to_both_ends(float value)
    {
        _w.Hair.colorSlider!.value = value;
        // No frame runs between moving the slider and this read: the colour must reach the hair at
        // once.
        var hair = _w.HeadBone.Find("HAIR_00_Short")!.GetComponent<Renderer>()!.materials[0]!;
        var gradient = _w.Hair.colorSlider.gradientData!.gradient;
        Assert.Equal(gradient.Evaluate(value), hair.GetColor("_Color"));
        Assert.Equal(gradient.Evaluate(value), _w.Hair.colorSlider.GetColor());
        // The colour carries over to the next hair.
        _w.Choose(_w.Hair, "HAIR_01_Long");
        _w.Host.Frame();
        // The long hair is a new object with a material of its own, so the slider's colour has to
        // be applied again when it is made.
        Assert.Equal(gradient.Evaluate(value), _w.HeadBone.Find("HAIR_01_Long")!.GetComponent<Renderer>()!.materials[0]!.GetColor("_Color"));
    }

    [Fact]
    public void Skin_eyes_and_face_write_the_head_materials_and_blend_shapes()
    {
        _w.Skin.baseButtons[3].toggle!.isOn = true;
        _w.Skin.detailButtons[2].toggle!.isOn = true;
        var skin = _w.Skin.skinMaterial!;
        Assert.Equal("SkinBase_Dark", skin.GetTexture("_MainTex")!.Name);
        Assert.Equal("Detail_Blush", skin.GetTexture("_DetailMask")!.Name);
        Assert.True(skin.IsKeywordEnabled("_DETAIL_MULX2") && skin.IsKeywordEnabled("_Emission"));
        // The entry without a mask clears it and is saved as "null".
        _w.Skin.detailButtons[0].toggle!.isOn = true;
        Assert.Null(skin.GetTexture("_DetailMask"));
        // The base tone stays at dark although the detail was cleared, because the two are chosen
        // and saved separately.
        Assert.Equal(("SkinBase_Dark", "null"), (_w.Skin.GetSaveItemInfo().baseInfo.itemKey, _w.Skin.GetSaveItemInfo().detailInfo.itemKey));

        _w.Eyes.buttons[1].toggle!.isOn = true;
        _w.Eyes.colorSlider!.value = 0.7f;
        Assert.Equal("Iris_Star", _w.Eyes.irisMaterial!.GetTexture("_MainTex")!.Name);
        Assert.Equal("Light_Star", _w.Eyes.highlightMaterial!.GetTexture("_MainTex")!.Name);
        Assert.Equal(_w.Eyes.colorSlider.gradientData!.gradient.Evaluate(0.7f), _w.Eyes.irisMaterial.GetColor("_Color"));

        _w.Face.sliders[2].value = 0.37f;
        // The slider runs from 0 to 1 and the blend shape weight from 0 to 100, so 0.37 becomes
        // 37, compared to three decimals because of float rounding.
        Assert.Equal(37f, _w.Head.GetBlendShapeWeight("SHAPE_EyesBig"), 3);
        // The save holds the slider's own value, 0.37, and not the weight of 37.
        Assert.Equal(new[] { 0f, 0f, 0.37f, 0f }, _w.Face.GetSaveItemInfo().Select(e => e.sliderValueSelected));
        Assert.Equal(AvatarCatalogue.FaceShapes, _w.Face.GetSaveItemInfo().Select(e => e.itemKey));
    }

    [Fact]
    public void Pages_and_swatches_outside_their_lists_are_logged_and_change_nothing()
    {
        // The look and the open pages are recorded before the bad calls and compared after all of
        // them.
        var look = _w.Look();
        string Pages() => string.Concat(_w.Mediator.bodyMenus.Concat(_w.Mediator.headMenus).Select(p => p.activeSelf ? '1' : '0'));
        var pages = Pages();
        // Each case lies one step outside its list: body pages run from 0 to 5, the T-shirt's
        // swatches from 0 to 2, and -1 comes before the first entry.
        var faults = new (string What, Action Act)[]
        {
            ("body page 6", () => _w.Mediator.ChangeToBodyMenuIndex(6)),
            ("head page -1", () => _w.Mediator.ChangeToHeadMenuIndex(-1)),
            ("swatch 3 of three", () => _w.Torso.itemButtons[0].ActivateWithColorIndex(3)),
            ("swatch -1", () => _w.Feet.itemButtons[1].ActivateWithColorIndex(-1)),
        };
        foreach (var (what, act) in faults)
        {
            // Cleared for each case, so that an error logged by an earlier one cannot satisfy the
            // check.
            _w.Logs.Clear();
            act();
            _w.Host.Frame();
            Assert.True(_w.Logs.Entries.Any(e => e.Level == LogLevel.Error), what + " was not logged");
        }
        Assert.Equal(look, _w.Look());
        Assert.Equal(pages, Pages());
    }

    [Fact]
    public void Leaving_the_editor_puts_the_shared_skin_and_eye_materials_back()
    {
        // The materials are held in locals because they are shared objects that are read again
        // after the editor is destroyed.
        var skin = _w.Skin.skinMaterial!;
        var iris = _w.Eyes.irisMaterial!;
        var before = (skin.GetTexture("_MainTex"), skin.GetTexture("_DetailMask"), iris.GetTexture("_MainTex"), iris.GetColor("_Color"));
        // Init already wrote the first entries: the values before the editor are the material's own.
        _w.Skin.baseButtons[2].toggle!.isOn = true;
        _w.Skin.detailButtons[1].toggle!.isOn = true;
        _w.Eyes.buttons[2].toggle!.isOn = true;
        _w.Eyes.colorSlider!.value = 1f;
        EngineObject.Destroy(_w.Mediator.gameObject);
        _w.Host.Frame();
        // The materials had no textures and a white iris before the editor opened, so null and
        // white are the values that must return, not the editor's first entries.
        Assert.Null(skin.GetTexture("_MainTex"));
        Assert.Null(skin.GetTexture("_DetailMask"));
        Assert.Null(iris.GetTexture("_MainTex"));
        Assert.Equal(Color.white, iris.GetColor("_Color"));
        // The shader keyword is not put back: it stays enabled after the editor is gone.
        Assert.True(skin.IsKeywordEnabled("_DETAIL_MULX2"));
        // The texture recorded earlier was the editor's first base tone, which must no longer be
        // on the material.
        Assert.NotEqual(before.Item1, skin.GetTexture("_MainTex"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Randomising_everything_dresses_a_whole_child_with_one_item_per_slot(int seed)
    {
        // Seeded before the click, so each case draws the same choices on each run and a failing
        // seed can be repeated.
        Common.ListHelpersSeed(seed);
        _w.Click(_w.Mediator.allRandomizationButton);
        _w.Host.Frame();
        var worn = _w.WornParts();
        // These slots hold exactly one part even when nothing is visible, because "none" is an
        // item of its own, such as FULL_00_None.
        foreach (var prefix in new[] { "FEET_", "HAND_", "FULL_", "PROP_", "EYEB_" })
            Assert.Single(worn, p => p.StartsWith(prefix, StringComparison.Ordinal));
        bool dress = worn.Contains("FULL_01_Dress");
        Assert.Equal(dress ? 0 : 1, worn.Count(p => p.StartsWith("TOR_", StringComparison.Ordinal)));
        Assert.Equal(dress ? 0 : 1, worn.Count(p => p.StartsWith("LEG_", StringComparison.Ordinal)));
        // Torso and legs are left out because neither has a chosen button while a dress is worn.
        foreach (var slot in new[] { _w.Feet, _w.Hands, _w.Full, _w.Prop, _w.Hair, _w.Cap, _w.Glasses, _w.Eyebrows })
            Assert.Single(slot.itemButtons, b => b.isChosen);
        // Hair, hat and glasses: at most one of each on the head, and hair only without a helmet.
        var props = _w.HeadProps();
        Assert.True(props.Count(p => p.StartsWith("HAIR_", StringComparison.Ordinal)) == (props.Contains("CAP_52_Helmet") ? 0 : 1), string.Join(",", props));
        // Unlike hair, glasses may be absent, since no glasses is a valid choice.
        Assert.True(props.Count(p => p.StartsWith("GLASS_", StringComparison.Ordinal)) <= 1);
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Randomising_twice_in_a_row_changes_the_look()
    {
        var looks = new HashSet<string> { _w.Look() };
        for (int i = 0; i < 4; i++)
        {
            _w.Mediator.RandomizeAll();
            _w.Host.Frame();
            looks.Add(_w.Look());
        }
        // The starting look and four random ones must all differ, not only neighbours: a single
        // repeat would leave 4 entries in the set.
        Assert.Equal(5, looks.Count);
    }
}

/// <summary>The mediator's fixed order, on a scene of its own.</summary>
public sealed class MediatorOrderTests
{
    [Fact]
    public void The_customisers_are_initialised_in_the_fixed_order()
    {
        // A mediator over a bare object with customisers that are not set up: each one logs its set-up
        // fault when it is initialised, so the log shows the order.
        using var host = new HeadlessHost();
        // Capturing starts before the scene is loaded, because the set-up faults are logged during
        // the load.
        using var logs = Log.Capture();
        SceneManager.Register("AvatarOrder", _ =>
        {
            var kid = new GameObject("Bare");
            var go = new GameObject("Mediator");
            var m = go.AddComponent<CustomizationMediator>();
            m.brimbleCharacter = kid;
            // The prefix is set on each part because the slot's error line quotes it, which is how
            // the log tells the parts apart.
            PartCustomization Part(string prefix) { var p = go.AddComponent<PartCustomization>(); p.partPrefix = prefix; return p; }
            // The components are added torso first, while the expected order starts with the full
            // slot, so the order of adding cannot produce the expected list by chance.
            m.torsoCustomization = Part("TOR_");
            m.legsCustomization = Part("LEG_");
            m.feetCustomization = Part("FEET_");
            m.handsCustomization = Part("HAND_");
            m.fullTorsoCustomization = Part("FULL_");
            m.torsoPropCustomization = Part("PROP_");
            m.hairCustomization = go.AddComponent<HairCustomization>();
            m.hairCustomization.partPrefix = "HAIR_";
            m.capCustomization = Part("CAP_");
            m.glassesCustomization = Part("GLASS_");
            m.eyesCustomization = go.AddComponent<EyesCustomization>();
            m.skinCustomization = go.AddComponent<SkinCustomization>();
            m.eyebrowsCustomization = Part("EYEB_");
            m.faceCaracteristicsCustomization = go.AddComponent<FaceCaracteristicsCustomization>();
        });
        host.Runtime.LoadSceneNow("AvatarOrder");
        // A line starting with "Slot 'TOR_'" gives TOR_, the text from index 6 to the next quote;
        // other lines give the text before their first colon, such as Eyes.
        var order = logs.Lines(LogLevel.Error).Select(l => l.StartsWith("Slot '", StringComparison.Ordinal) ? l[6..l.IndexOf('\'', 6)] : l[..l.IndexOf(':')]).ToList();
        Assert.Equal(new[] { "FULL_", "TOR_", "LEG_", "FEET_", "HAND_", "PROP_", "HAIR_", "CAP_", "GLASS_", "Eyes", "Skin", "EYEB_", "Face" }, order);
    }
}

internal static class Common
{
    /// <summary>
    /// Replaces a static generator, so the seeded one stays in use for later tests until it is set
    /// again. Tests of this assembly do not run in parallel, so no other test draws from it in
    /// between.
    /// </summary>
    public static void ListHelpersSeed(int seed) => LetterTrail.Game.Avatar.Common.ListHelpers.rng = new System.Random(seed);
}

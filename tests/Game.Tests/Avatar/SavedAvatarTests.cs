/*
 * Checks that the avatar editor writes the character as JSON under EditorWorld.SaveKey and builds
 * it again from that text. The tests drive the editor through an EditorWorld, opened with a chosen
 * folder, seed, stored record or scene, and compare the text from Look() before and after a load.
 * Dress puts on a known set of clothes, colours and face values, and SaveSettings stores them.
 * Damaged records must leave the character unchanged and log a warning, while a partly right one
 * restores its valid parts.
 */
using System.Text.Json.Nodes;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Customization;

namespace LetterTrail.Game.Tests.Avatar;

/// <summary>Saving the avatar under "BRIMBLE_SavedCharacter", finding it again after a restart, and records that must change nothing.</summary>
public sealed class SavedAvatarTests
{
    /// <summary>
    /// Sets clothes, slider colours, eyes, skin and face sliders to fixed values, so that two calls
    /// give the same look whatever was worn before. The restart test relies on this after
    /// RandomizeAll, so anything the randomizer changes and Look() reports has to be settled here
    /// too.
    /// </summary>
    private static void Dress(EditorWorld w)
    {
        w.Choose(w.Full, "FULL_01_Dress", 2);
        w.Choose(w.Feet, "FEET_01_Boots", 1);
        w.Choose(w.Hands, "HAND_01_Gloves", 1);
        w.Choose(w.Prop, "PROP_01_Backpack", 1);
        w.Choose(w.Hair, "HAIR_01_Long");
        w.Hair.colorSlider!.value = 0.8f;
        w.Choose(w.Cap, "CAP_51_Baseball", 1);
        w.Choose(w.Glasses, "GLASS_01_Round");
        w.Glasses.colorSlider!.value = 0.3f;
        w.Choose(w.Eyebrows, "EYEB_01_Bushy");
        w.Eyebrows.colorSlider!.value = 0.6f;
        w.Eyes.buttons[2].toggle!.isOn = true;
        w.Eyes.colorSlider!.value = 0.4f;
        w.Skin.baseButtons[2].toggle!.isOn = true;
        w.Skin.detailButtons[1].toggle!.isOn = true;
        w.Face.sliders[0].value = 0.25f;
        w.Face.sliders[1].value = 0f;
        w.Face.sliders[2].value = 0.6f;
        w.Face.sliders[3].value = 0.9f;
        w.Host.Frames(2);
    }

    /// <summary>
    /// The two worlds share one folder, and the first is disposed before the second opens, so the
    /// look has to travel through the saved settings.
    /// </summary>
    [Fact]
    public void A_saved_child_is_found_again_after_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lt-avatar-" + Guid.NewGuid().ToString("N"));
        try
        {
            string look, saved;
            using (var w = new EditorWorld(folder))
            {
                Dress(w);
                look = w.Look();
                w.Click(w.Mediator.allRandomizationButton); // not saved: only what the save button wrote counts
                w.Mediator.RandomizeAll();
                Dress(w);
                // Equal looks after the random picks show that Dress settles everything Look()
                // reports, so the later comparison rests on known values.
                Assert.Equal(look, w.Look());
                w.Mediator.SaveSettings();
                saved = StoredSettings.GetString(EditorWorld.SaveKey);
                // Flushed at once: the file holds the avatar before the settings' own save would run.
                var file = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "settings.json")))!;
                Assert.Equal(saved, file[EditorWorld.SaveKey]!["value"]!.GetValue<string>());
            }
            using (var w = new EditorWorld(folder, seed: 99))
            {
                Assert.Equal(look, w.Look());
                // Collecting the restored editor's settings has to give the stored text again,
                // character for character, so nothing is lost or reformatted by a load.
                Assert.Equal(saved, Json.Serialize(w.Mediator.CollectSettings(), indented: false));
                Assert.DoesNotContain(w.Logs.Entries, e => e.Level != LogLevel.Info);
            }
        }
        finally { EditorWorld.DeleteFolder(folder); }
    }

    /// <summary>
    /// The record asks for boots, so sneakers on the child show that it was not read. Eyes and skin
    /// are compared over six seeds, and one repeated combination is tolerated.
    /// </summary>
    [Fact]
    public void An_editor_that_does_not_load_ignores_the_record_and_picks_random_eyes_and_skin()
    {
        const string NoLoad = "AvatarEditorWithoutLoading";
        // The flag is cleared in the scene's own builder, straight after the normal build, so it
        // is false by the time the scene is loaded.
        SceneManager.Register(NoLoad, scene =>
        {
            LetterTrail.Game.Scenes.Avatar.AvatarEditorScene.Build(scene);
            EngineObject.FindFirstObjectOfType<CustomizationMediator>(true)!.loadSavedData = false;
        });
        const string Boots = "{\"feetSelected\":{\"itemKey\":\"FEET_01_Boots\",\"colorIndexSelected\":1}}";
        var picks = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var w = new EditorWorld(seed: seed, storedRecord: Boots, scene: NoLoad);
            Assert.Contains("FEET_00_Sneakers", w.WornParts());
            picks.Add(w.Skin.skinMaterial!.GetTexture("_MainTex")!.Name + " " + w.Eyes.irisMaterial!.GetTexture("_MainTex")!.Name + " " + w.Eyes.colorSlider!.value);
        }
        Assert.True(picks.Count >= 5, string.Join(" | ", picks));
    }

    [Fact]
    public void Enabling_the_editor_again_loads_the_saved_child_again()
    {
        using var w = new EditorWorld();
        Dress(w);
        var look = w.Look();
        w.Mediator.SaveSettings();
        w.Mediator.RandomizeAll();
        w.Host.Frame();
        // Without this check the last comparison could pass merely because the randomizer had
        // changed nothing.
        Assert.NotEqual(look, w.Look());
        w.Mediator.enabled = false;
        w.Mediator.enabled = true;
        w.Host.Frames(2);
        Assert.Equal(look, w.Look());
    }

    /// <summary>
    /// Only the glasses are chosen, so the other expected keys are the ones a fresh editor holds.
    /// Field order is compared as well as field names, because a JsonObject lists its properties in
    /// the order of the text.
    /// </summary>
    [Fact]
    public void The_record_is_compact_json_with_the_fields_in_order()
    {
        using var w = new EditorWorld();
        w.Choose(w.Glasses, "GLASS_02_Smart");
        w.Mediator.SaveSettings();
        var text = StoredSettings.GetString(EditorWorld.SaveKey);
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain(": ", text);
        var obj = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(new[] { "torsoSelected", "legsSelected", "feetSelected", "handsSelected", "fullTorsoSelected", "torsoPropSelected", "hairSelected",
            "capSelected", "glassesSelected", "eyesSelected", "skinBaseSelected", "skinDetailSelected", "eyebrowsSelected", "faceCharacteristicsSelected" },
            obj.Select(kv => kv.Key));
        Assert.Equal(new[] { "itemKey", "colorIndexSelected", "colorSelected", "sliderValueSelected" }, obj["glassesSelected"]!.AsObject().Select(kv => kv.Key));
        Assert.Equal(new[] { "r", "g", "b", "a" }, obj["glassesSelected"]!["colorSelected"]!.AsObject().Select(kv => kv.Key));
        // An empty cap or skin detail is saved as the four-letter text null, not as a JSON null,
        // which would make the lookup below fail.
        var cases = new (string Field, string Key)[]
        {
            ("torsoSelected", "TOR_00_TShirt"), ("fullTorsoSelected", "FULL_00_None"), ("capSelected", "null"), ("glassesSelected", "GLASS_02_Smart"),
            ("eyesSelected", "Iris_Round"), ("skinBaseSelected", "SkinBase_Light"), ("skinDetailSelected", "null"),
        };
        foreach (var (field, key) in cases) Assert.Equal(key, obj[field]!["itemKey"]!.GetValue<string>());
        Assert.Equal(4, obj["faceCharacteristicsSelected"]!.AsArray().Count);
        // Without a slider a slot saves black and 0.
        Assert.Equal(0f, obj["torsoSelected"]!["colorSelected"]!["r"]!.GetValue<float>());
        Assert.Equal(1f, obj["torsoSelected"]!["colorSelected"]!["a"]!.GetValue<float>());
    }

    /// <summary>Takes a good record and breaks one thing in it.</summary>
    private static string Broken(string good, Action<JsonObject> breakIt)
    {
        // The text is parsed afresh on each call, so one broken record does not carry the damage
        // of another.
        var obj = JsonNode.Parse(good)!.AsObject();
        breakIt(obj);
        return obj.ToJsonString();
    }

    /// <summary>
    /// Builds each case as a description and a record. The good record comes from a real save, and
    /// its world is closed before the test opens its own.
    /// </summary>
    public static TheoryData<string, string> HostileRecords()
    {
        string good;
        using (var w = new EditorWorld())
        {
            Dress(w);
            w.Mediator.SaveSettings();
            good = StoredSettings.GetString(EditorWorld.SaveKey);
        }
        // The wrong type and the NaN slider sit in an otherwise good record, so an unchanged
        // character means the whole record was refused. Cases about a single key or index clear
        // the record first, because its good entries would otherwise be restored and change the
        // look.
        return new TheoryData<string, string>
        {
            { "not json", "{\"torsoSelected\": {\"itemKey\": \"TOR_01_Sweater\"" },
            { "json of another kind", "[1, 2, 3]" },
            { "json null", "null" },
            { "a wrong type", Broken(good, o => o["feetSelected"]!["colorIndexSelected"] = "one") },
            { "a slider value that is not a number", Broken(good, o => o["eyesSelected"]!["sliderValueSelected"] = JsonValue.Create("NaN")) },
            { "a key of another slot", Broken(good, o => { o.Clear(); o["torsoSelected"] = new JsonObject { ["itemKey"] = "HAND_01_Gloves", ["colorIndexSelected"] = 0 }; }) },
            { "a variant past the item's swatches", Broken(good, o => { o.Clear(); o["feetSelected"] = new JsonObject { ["itemKey"] = "FEET_01_Boots", ["colorIndexSelected"] = 99 }; }) },
            { "a negative variant", Broken(good, o => { o.Clear(); o["handsSelected"] = new JsonObject { ["itemKey"] = "HAND_01_Gloves", ["colorIndexSelected"] = -1 }; }) },
            { "a path as the skin key", Broken(good, o => { o.Clear(); o["skinBaseSelected"] = new JsonObject { ["itemKey"] = "../../../../etc/passwd" }; o["eyesSelected"] = new JsonObject { ["itemKey"] = "/tmp/Iris_Star.png" }; }) },
            { "an unknown face shape", Broken(good, o => { o.Clear(); o["faceCharacteristicsSelected"] = new JsonArray(new JsonObject { ["itemKey"] = "FACE_Smile", ["sliderValueSelected"] = 1 }); }) },
            { "a record far larger than any avatar", "{\"torsoSelected\":{\"itemKey\":\"TOR_" + new string('x', 300_000) + "\"}}" },
            { "null entries and keys", "{\"torsoSelected\":null,\"legsSelected\":{\"itemKey\":null},\"faceCharacteristicsSelected\":[null]}" },
        };
    }

    [Theory]
    [MemberData(nameof(HostileRecords))]
    public void A_damaged_hostile_or_foreign_record_changes_nothing(string what, string record)
    {
        string fresh;
        using (var w = new EditorWorld()) fresh = w.Look();
        // This world differs from the one before only in its stored record, so any difference in
        // look comes from the record.
        using (var w = new EditorWorld(storedRecord: record))
        {
            Assert.True(fresh == w.Look(), what + " changed the character:\n" + fresh + "\n" + w.Look());
            // A refused record has to leave a warning, but is not to be treated as an error.
            Assert.DoesNotContain(w.Logs.Entries, e => e.Level == LogLevel.Error);
            Assert.True(w.Logs.Entries.Any(e => e.Level == LogLevel.Warning), what + " was not logged");
            // The stored text is left as it was: the editor writes only when the child saves.
            Assert.Equal(record, StoredSettings.GetString(EditorWorld.SaveKey));
        }
    }

    [Fact]
    public void A_record_that_is_partly_right_restores_the_right_parts_only()
    {
        // Boots are valid and restored. Sneakers are no hand item, so the hands stay bare. NoseBig
        // at 0.5 becomes weight 50, the entry named nothing is skipped, and HeadWide at 7 is held
        // to 1 and becomes weight 100.
        var record = "{\"feetSelected\":{\"itemKey\":\"FEET_01_Boots\",\"colorIndexSelected\":1},"
            + "\"handsSelected\":{\"itemKey\":\"FEET_00_Sneakers\",\"colorIndexSelected\":0},"
            + "\"eyesSelected\":{\"itemKey\":\"Iris_Heart\",\"colorIndexSelected\":0,\"colorSelected\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1},\"sliderValueSelected\":1},"
            + "\"faceCharacteristicsSelected\":[{\"itemKey\":\"SHAPE_NoseBig\",\"sliderValueSelected\":0.5},{\"itemKey\":\"nothing\",\"sliderValueSelected\":1},{\"itemKey\":\"SHAPE_HeadWide\",\"sliderValueSelected\":7}]}";
        using var w = new EditorWorld(storedRecord: record);
        Assert.Contains("FEET_01_Boots", w.WornParts());
        Assert.Contains("HAND_00_Bare", w.WornParts());
        Assert.Equal("Iris_Heart", w.Eyes.irisMaterial!.GetTexture("_MainTex")!.Name);
        // The saved colour is not read: the slider's value gives it.
        Assert.Equal(w.Eyes.colorSlider!.gradientData!.gradient.Evaluate(1), w.Eyes.irisMaterial.GetColor("_Color"));
        Assert.Equal(50f, w.Head.GetBlendShapeWeight("SHAPE_NoseBig"), 3);
        // A value past the slider's range is held to it.
        Assert.Equal(100f, w.Head.GetBlendShapeWeight("SHAPE_HeadWide"), 3);
    }
}

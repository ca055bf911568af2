/*
 * Turns a stored avatar record into a visible character. SpawnSavedCharacter removes the old pair
 * of meshes and skeleton, makes a new one from the template, reads the record, and passes each
 * slot to a helper class. FilterPart deletes the unwanted body parts from the full set,
 * InstantiatorPart adds head props to a bone, and the eye, skin and face classes change the head's
 * materials or blend shapes. The helpers write their fall-backs into the record's entries, which
 * is how lastRecord comes to describe what was applied. Slot order matters: a full torso removes
 * torso and legs handled before it, and the cap decides the hair.
 */
using System.Collections;
using LetterTrail.Engine;
using LetterTrail.Game.Avatar.Common;
using LetterTrail.Game.Avatar.Customization;

namespace LetterTrail.Game.Avatar.Example;

/// <summary>
/// Rebuilds the playable character from the saved avatar: a fresh copy of the whole character's meshes
/// and skeleton goes under <see cref="characterBase"/>, then every slot keeps only its saved part.
/// The stored record is outside input: keys are matched against the catalogue only, each slot accepts
/// only keys of its own slot word, and every stored index is bounds-checked.
/// </summary>
public sealed class CharacterSpawner : Behaviour
{
    /// <summary>
    /// The bone that cap, hair and glasses hang on. If the skeleton lacks it, CreateItem logs an
    /// error and none of the three appears.
    /// </summary>
    public const string _HeadModelName = "Bip001 Head";

    public GameObject? baseCharacter;
    public Transform? characterBase;
    public Animator? animator;
    /// <summary>
    /// A slot whose database is missing still has its parts filtered; the kept part just keeps the
    /// template's material and colour.
    /// </summary>
    public PartDatabase? torsoDatabase, legsDatabase, feetDatabase, handsDatabase, fullTorsoDatabase, torsoPropDatabase;
    /// <summary>
    /// Without its database a prop slot stays bare, because the prop's template object comes from
    /// there.
    /// </summary>
    public PartObjectDatabase? hairDatabase, capDatabase, glassesDatabase;
    public EyesDatabase? eyesDatabase;
    public SkinDatabase? skinDatabase;
    public PartDatabase? eyebrowsDatabase;

    /// <summary>
    /// This pair is set together by InternalCreationModel and cleared together by
    /// CleanPreviousCharacter; null means that no character stands.
    /// </summary>
    [NoCopy] private GameObject? _currentMeshes;
    [NoCopy] private GameObject? _currentSkeleton;

    public GameObject? currentMeshes => _currentMeshes;
    public GameObject? currentSkeleton => _currentSkeleton;
    /// <summary>The record of the last spawn after its fall-backs (the stored text is never rewritten).</summary>
    public SaveCustomizationModel? lastRecord { get; private set; }

    protected override void Awake() => SpawnSavedCharacter();

    public void SpawnSavedCharacter()
    {
        CleanPreviousCharacter();
        // The coroutine runs at once up to its first yield, and both fields are set before that
        // point. The next line can therefore test them in the same call; a yield placed earlier in
        // the routine would make each spawn stop there.
        StartCoroutine(InternalCreationModel());
        if (_currentMeshes == null || _currentSkeleton == null) return;
        string text = StoredSettings.GetString(CustomizationMediator._SaveString, "");
        lastRecord = null;
        // With no stored text the character keeps the template's parts unfiltered, and lastRecord
        // stays null.
        if (string.IsNullOrEmpty(text)) return;
        if (!SaveCustomizationModel.TryRead(text, out var model, out var error))
        {
            Log.Warning("The saved character could not be read ({0}); the character keeps its template parts", error);
            return;
        }
        // The same object as model, so the changes made to its entries below show up in
        // lastRecord.
        lastRecord = model;
        var filter = new FilterPart();
        var instantiator = new InstantiatorPart();
        var eyes = new EyesPart();
        var skin = new SkinPart();
        var face = new FaceCharacteristicsPart();
        var meshes = _currentMeshes.transform;
        var skeleton = _currentSkeleton.transform;

        model.torsoSelected = filter.FilterItem(torsoDatabase, "TOR_", model.torsoSelected, meshes, false);
        model.legsSelected = filter.FilterItem(legsDatabase, "LEG_", model.legsSelected, meshes, false);
        model.feetSelected = filter.FilterItem(feetDatabase, "FEET_", model.feetSelected, meshes, false);
        model.handsSelected = filter.FilterItem(handsDatabase, "HAND_", model.handsSelected, meshes, false);
        // Must follow the torso and legs slots. Once a kept FULL_ object has found its material
        // variants, the callback deletes the TOR_ and LEG_ objects those slots left.
        model.fullTorsoSelected = filter.FilterItem(fullTorsoDatabase, "FULL_", model.fullTorsoSelected, meshes, false, RemoveTorsoAndLegs);
        model.torsoPropSelected = filter.FilterItem(torsoPropDatabase, "PROP_", model.torsoPropSelected, meshes, false);

        // CreateItem and the eye and skin steps write fall-backs into the entry they are given, so
        // an empty slot needs an entry in the model first. FilterItem makes one itself and returns
        // it, hence the assignments above.
        model.capSelected ??= new SaveItemInfo();
        int capCode = instantiator.CreateItem(capDatabase, "CAP_", model.capSelected, _HeadModelName, skeleton, false, 0);
        // The cap is created first because its item code steers the hair: 52 means no hair is
        // created, 51 picks the hair's sub-object 1, and other codes, including -1 for no cap,
        // pick sub-object 0.
        if (capCode != 52)
        {
            model.hairSelected ??= new SaveItemInfo();
            instantiator.CreateItem(hairDatabase, "HAIR_", model.hairSelected, _HeadModelName, skeleton, true, capCode == 51 ? 1 : 0);
        }
        model.glassesSelected ??= new SaveItemInfo();
        instantiator.CreateItem(glassesDatabase, "GLASS_", model.glassesSelected, _HeadModelName, skeleton, true, 0);

        model.eyesSelected ??= new SaveItemInfo();
        eyes.ModifiyItem(eyesDatabase, model.eyesSelected, meshes);
        model.skinBaseSelected ??= new SaveItemInfo();
        model.skinDetailSelected ??= new SaveItemInfo();
        skin.ModifyItem(skinDatabase, model.skinBaseSelected, model.skinDetailSelected, meshes);
        model.eyebrowsSelected = filter.FilterItem(eyebrowsDatabase, "EYEB_", model.eyebrowsSelected, meshes, true);
        face.ModifyItem(model.faceCharacteristicsSelected, meshes);
    }

    /// <summary>Builds a new pair of meshes and skeleton from the template alone.</summary>
    public void CreateNewBaseModel() => StartCoroutine(InternalCreationModel());

    /// <summary>
    /// Also forgets the pair, so that a failed rebuild leaves null fields for SpawnSavedCharacter
    /// to detect. Call it before building again, while the fields still refer to the old pair.
    /// </summary>
    public void CleanPreviousCharacter()
    {
        if (_currentMeshes != null) Destroy(_currentMeshes);
        if (_currentSkeleton != null) Destroy(_currentSkeleton);
        _currentMeshes = _currentSkeleton = null;
    }

    /// <summary>
    /// Copies the template, moves its Meshes and Skeleton branches under characterBase and discards
    /// the rest. If a reference or a branch is missing it logs an error and leaves the two fields
    /// as they were.
    /// </summary>
    public IEnumerator InternalCreationModel()
    {
        if (baseCharacter == null || characterBase == null) { Log.Error("The spawner has no character template or no place for it"); yield break; }
        var copy = Instantiate(baseCharacter);
        var meshes = TransformHelpers.RecursiveFindChild(copy.transform, "Meshes");
        var skeleton = TransformHelpers.RecursiveFindChild(copy.transform, "Skeleton");
        if (meshes == null || skeleton == null)
        {
            Log.Error("The character template '{0}' lacks \"Meshes\" or \"Skeleton\"", baseCharacter.Name);
            Destroy(copy);
            yield break;
        }
        _currentMeshes = meshes.gameObject;
        _currentSkeleton = skeleton.gameObject;
        // Both branches must leave the copy before it is destroyed, or they would go with it.
        // Their local placement is then reset relative to characterBase.
        foreach (var t in new[] { meshes, skeleton })
        {
            t.SetParent(characterBase, false);
            TransformHelpers.ResetTransform(t);
        }
        Destroy(copy);
        // The spawner removes and adds parts in the same frame after this yield, so the rebind
        // waits for the frame's end and finds the finished hierarchy.
        yield return new WaitForEndOfFrame();
        animator?.Rebind();
    }

    /// <summary>
    /// Passed to FilterItem as the full torso's callback. It goes by name prefix, so it removes
    /// even the torso and legs parts that were chosen.
    /// </summary>
    public void RemoveTorsoAndLegs()
    {
        if (_currentMeshes == null) return;
        foreach (var t in TransformHelpers.All(_currentMeshes.transform, t => t.Name.StartsWith("TOR_", StringComparison.Ordinal) || t.Name.StartsWith("LEG_", StringComparison.Ordinal)))
            Destroy(t.gameObject);
    }
}

/// <summary>Keeps the saved part object of one slot and gives it the saved material variant.</summary>
public sealed class FilterPart
{
    public const string _MaterialPrefix = "MAT_";

    /// <summary>
    /// Returns the entry as applied (a fresh default entry when none was stored). A key of another
    /// slot, or one without a matching object, falls back to the slot's "00" item, uncoloured.
    /// </summary>
    public SaveItemInfo FilterItem(PartDatabase? database, string slotPrefix, SaveItemInfo? selectedItem, Transform parentObjectToFilter, bool applyColor, Action? extraLogicIfFound = null)
    {
        selectedItem ??= new SaveItemInfo();
        string key = selectedItem.itemKey ?? "";
        // The search covers the whole subtree; the root is left out so that it can never be
        // deleted as a part of the slot.
        var slotObjects = TransformHelpers.All(parentObjectToFilter, t => t != parentObjectToFilter && t.Name.StartsWith(slotPrefix, StringComparison.Ordinal));
        bool ownSlot = key.StartsWith(slotPrefix, StringComparison.Ordinal);
        var remove = slotObjects.Where(t => !ownSlot || !string.Equals(t.Name, key, StringComparison.Ordinal)).ToList();
        bool fellBack = false;
        // Equal counts mean that nothing matched the key. With TOR_00_A and TOR_01_B, key TOR_01_B
        // removes one of two and B stays; key LEG_01_C removes two of two, so the default rule
        // applies and A stays. A slot with no objects also lands here, 0 of 0, and just has its
        // entry reset.
        if (remove.Count == slotObjects.Count)
        {
            // An empty key is simply a slot without a choice, so it falls back without a warning.
            if (key.Length > 0) Log.Warning("Saved part '{0}' is not a {1} item here; the default is worn", key, slotPrefix);
            // If the slot has no object starting with its prefix and 00_, this list holds them all
            // and the slot ends up empty.
            remove = slotObjects.Where(t => !t.Name.StartsWith(slotPrefix + "00_", StringComparison.Ordinal)).ToList();
            selectedItem.SetToDefault();
            fellBack = true;
        }
        foreach (var t in remove) EngineObject.Destroy(t.gameObject);
        foreach (var kept in slotObjects.Except(remove))
        {
            var obj = kept.gameObject;
            var prefix = NameSolver.GetSpriteName(obj, _MaterialPrefix, slotPrefix);
            var renderer = obj.GetComponent<Renderer>();
            if (database != null && renderer != null)
            {
                foreach (var db in database.itemsDatabases)
                {
                    // The first item database with a sprite name starting with this prefix
                    // supplies the variants; the break below keeps later ones from overriding it.
                    var matches = db.GetSpriteNameStartsWith(prefix);
                    if (matches.Count == 0) continue;
                    int index = selectedItem.colorIndexSelected;
                    if (index < 0 || index >= matches.Count)
                    {
                        Log.Warning("Saved variant {0} of '{1}' does not exist; variant 0 is worn", index, obj.Name);
                        // Written back to the entry so the record names the variant worn. With 3
                        // matches, indexes 0 to 2 are valid, and -1 or 3 becomes 0.
                        selectedItem.colorIndexSelected = index = 0;
                    }
                    var own = renderer.materials;
                    // A lone material is the one replaced. With two or more, number 1 takes the
                    // variant and number 0 is left alone, though SkinPart may later swap it by
                    // name. With none, slot is 1, which the length test rejects.
                    int slot = own.Length == 1 ? 0 : 1;
                    if (slot < own.Length)
                    {
                        own[slot] = OwnCopy(matches[index].primaryMaterial);
                        renderer.materials = own;
                    }
                    // Comes after the material swap so the colour lands on the renderer's copy. A
                    // fall-back is skipped because its colour has just been reset to black.
                    if (applyColor && !fellBack) ColorSetter.SetColor(renderer, selectedItem.colorSelected);
                    extraLogicIfFound?.Invoke();
                    break;
                }
            }
            obj.SetActive(true);
        }
        return selectedItem;
    }

    /// <summary>The renderer's own copy of a catalogue material, so colouring it leaves the catalogue alone.</summary>
    public static Material? OwnCopy(Material? shared) => shared == null ? null : new Material(shared) { Name = shared.Name + " (Instance)" };
}

/// <summary>Creates a head prop from its template on the attach bone.</summary>
public sealed class InstantiatorPart
{
    /// <summary>
    /// Returns the item code of the new prop, or -1 when none was made: no database, neither the
    /// key nor a default found, or no attach bone. The entry is changed in place when the choice or
    /// the variant falls back.
    /// </summary>
    public int CreateItem(PartObjectDatabase? database, string slotPrefix, SaveItemInfo selectedItem, string attachObjectName, Transform objectToAttach, bool applyColor, int indexToCheck, Action? extraLogicIfFound = null)
    {
        if (database == null) return -1;
        string key = selectedItem.itemKey ?? "";
        // An entry counts only if it has the wanted sub-object as well as number 0, which carries
        // the name that keys are compared with. Hair asked for with index 1 but holding one
        // sub-object is therefore passed over in favour of a default that has both.
        bool Usable(PartObjectDatabase.ObjectList l)
            => l.itemSubobjects.Count > 0 && indexToCheck >= 0 && indexToCheck < l.itemSubobjects.Count && l.itemSubobjects[indexToCheck] != null && l.itemSubobjects[0] != null;
        int k = key.StartsWith(slotPrefix, StringComparison.Ordinal)
            ? database.itemObjects.IndexOf(l => Usable(l) && string.Equals(l.itemSubobjects[0]!.Name, key, StringComparison.Ordinal))
            : -1;
        bool fellBack = false;
        if (k < 0)
        {
            // The default must be usable for the same index. The entry is reset even when no
            // default exists and nothing is created.
            k = database.itemObjects.IndexOf(l => Usable(l) && l.itemSubobjects[0]!.Name.StartsWith(slotPrefix + "00_", StringComparison.Ordinal));
            selectedItem.SetToDefault();
            fellBack = true;
            if (k < 0) return -1;
        }
        var template = database.itemObjects[k].itemSubobjects[indexToCheck]!;
        var attach = TransformHelpers.RecursiveFindChild(objectToAttach, attachObjectName);
        if (attach == null) { Log.Error("No '{0}' to put '{1}' on", attachObjectName, template.Name); return -1; }
        var instance = EngineObject.Instantiate(template, attach);
        // Done after parenting, so the prop sits at the bone's own origin whatever placement its
        // template had.
        TransformHelpers.ResetTransform(instance.transform);
        var renderer = instance.GetComponent<Renderer>();
        if (renderer != null)
        {
            // itemsDatabases runs parallel to itemObjects: the variants of object k are at index
            // k. A shorter array or an empty list leads to the warning below, and the prop is
            // still created.
            if (k < database.itemsDatabases.Length && database.itemsDatabases[k].items.Count > 0)
            {
                var items = database.itemsDatabases[k].items;
                int index = selectedItem.colorIndexSelected;
                if (index < 0 || index >= items.Count)
                {
                    Log.Warning("Saved variant {0} of '{1}' does not exist; variant 0 is worn", index, template.Name);
                    selectedItem.colorIndexSelected = index = 0;
                }
                var own = renderer.materials;
                if (own.Length > 0)
                {
                    own[0] = FilterPart.OwnCopy(items[index].primaryMaterial);
                    renderer.materials = own;
                }
            }
            else Log.Warning("'{0}' has no variants in its catalogue; it keeps its own material", template.Name);
            if (applyColor && !fellBack) ColorSetter.SetColor(renderer, selectedItem.colorSelected);
        }
        extraLogicIfFound?.Invoke();
        instance.SetActive(true);
        // The code is taken from the created object, so after a fall-back the caller gets the code
        // of the default and not of the saved key.
        return NameSolver.GetItemCode(instance);
    }
}

/// <summary>
/// Colours a renderer's material and the first text label found on or below it. The material is
/// number 1 if there are several, otherwise number 0, matching the slot FilterItem fills. A
/// renderer without materials is left alone, label included.
/// </summary>
public static class ColorSetter
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");

    public static void SetColor(Renderer renderer, Color newColor)
    {
        var own = renderer.materials;
        if (own.Length == 0) return;
        var target = own.Length == 1 ? own[0] : own[1];
        if (target != null)
        {
            // Shaders differ in which of the two names they use for the main colour, so both are
            // tried and a missing one is passed over.
            MaterialHelpers.SetColorIfHasProperty(target, ColorId, newColor);
            MaterialHelpers.SetColorIfHasProperty(target, BaseColorId, newColor);
        }
        // The renderer's own object counts as shown: a prop is coloured just before it is activated.
        var label = FirstActiveLabel(renderer.transform, true);
        // The label takes the colour but stays fully opaque, so a saved alpha below 1 does not
        // fade the text.
        if (label != null) label.color = new Color(newColor.r, newColor.g, newColor.b, 1f);
    }

    /// <summary>
    /// Searches depth-first and returns the first label. An inactive child ends the search of its
    /// branch; self lifts that test for the starting object only.
    /// </summary>
    private static TextLabel3D? FirstActiveLabel(Transform t, bool self = false)
    {
        if (!self && !t.gameObject.activeSelf) return null;
        var own = t.gameObject.GetComponent<TextLabel3D>();
        if (own != null) return own;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FirstActiveLabel(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>Restores the iris and highlight of the head.</summary>
public sealed class EyesPart
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    /// <summary>
    /// Alternative shader names for the main texture; each is set only where the material has it.
    /// </summary>
    private static readonly int[] TextureIds = { Shader.PropertyToID("_MainTex"), Shader.PropertyToID("_BaseMap"), Shader.PropertyToID("_BaseColorMap") };

    public void ModifiyItem(EyesDatabase? eyesDatabase, SaveItemInfo eyesSelected, Transform parentToFind)
    {
        if (eyesDatabase == null || eyesDatabase.eyesData.Length == 0) { Log.Error("The spawner has no eyes"); return; }
        // The saved key is the name of the iris texture, so entries without one cannot be chosen
        // by key. With no match, entry 0 is used and the saved colour is reset.
        int index = eyesDatabase.eyesData.IndexOf(e => e.baseColor != null && string.Equals(e.baseColor.Name, eyesSelected.itemKey, StringComparison.Ordinal));
        bool fellBack = index < 0;
        if (fellBack)
        {
            index = 0;
            eyesSelected.SetToDefault();
        }
        var entry = eyesDatabase.eyesData[index];
        var head = TransformHelpers.RecursiveFindChild(parentToFind, "HEAD")?.GetComponent<Renderer>();
        if (head == null) { Log.Error("The character has no \"HEAD\""); return; }
        var own = head.materials;
        // Material 1 receives the iris texture and colour and material 2 the highlight, so the
        // head needs at least three slots, with those two filled.
        if (own.Length < 3 || own[1] == null || own[2] == null) { Log.Error("\"HEAD\" has fewer than three materials"); return; }
        foreach (var id in TextureIds) MaterialHelpers.SetTextureIfHasProperty(own[1]!, id, entry.baseColor);
        // A fall-back keeps the iris's own colour rather than painting it black.
        if (!fellBack)
        {
            MaterialHelpers.SetColorIfHasProperty(own[1]!, ColorId, eyesSelected.colorSelected);
            MaterialHelpers.SetColorIfHasProperty(own[1]!, BaseColorId, eyesSelected.colorSelected);
        }
        foreach (var id in TextureIds) MaterialHelpers.SetTextureIfHasProperty(own[2]!, id, entry.light);
    }
}

/// <summary>Restores the skin tone and detail on the head and every body mesh that shares the head's skin.</summary>
public sealed class SkinPart
{
    private static readonly int DetailAlbedoMapId = Shader.PropertyToID("_DetailAlbedoMap");
    private static readonly int EmissionMapId = Shader.PropertyToID("_EmissionMap");
    private static readonly int DetailMaskId = Shader.PropertyToID("_DetailMask");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int BaseMapId = Shader.PropertyToID("_BaseMap");
    private static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    private static readonly int EmissionColorHdrpId = Shader.PropertyToID("_EmissionColorHDRP");

    /// <summary>
    /// Builds one skin material from the head's first material and puts it into each matching slot
    /// of the meshes directly under parentToFind. Unknown keys fall back to entry 0, separately for
    /// base and detail, and reset the entry concerned.
    /// </summary>
    public void ModifyItem(SkinDatabase? skinDatabase, SaveItemInfo skinBaseSelected, SaveItemInfo skinDetailSelected, Transform parentToFind)
    {
        if (skinDatabase == null || skinDatabase.skinBaseData.Length == 0 || skinDatabase.skinDetailData.Length == 0) { Log.Error("The spawner has no skins"); return; }
        int b = skinDatabase.skinBaseData.IndexOf(e => e.baseColor != null && string.Equals(e.baseColor.Name, skinBaseSelected.itemKey, StringComparison.Ordinal));
        if (b < 0) { b = 0; skinBaseSelected.SetToDefault(); }
        // An entry without a mask has no texture name, so the literal key "null" selects it. An
        // empty key matches no such entry and, unless a mask has an empty name, leads to entry 0.
        int d = skinDatabase.skinDetailData.IndexOf(e => e.detailMask == null ? skinDetailSelected.itemKey == "null" : string.Equals(e.detailMask.Name, skinDetailSelected.itemKey, StringComparison.Ordinal));
        if (d < 0) { d = 0; skinDetailSelected.SetToDefault(); }
        var head = TransformHelpers.RecursiveFindChild(parentToFind, "HEAD")?.GetComponent<Renderer>();
        if (head == null) { Log.Error("The character has no \"HEAD\""); return; }
        var source = head.materials.FirstOrDefault();
        if (source == null) { Log.Error("\"HEAD\" has no skin material"); return; }
        // Starting from a copy keeps the shader and the settings that are not changed below, and
        // leaves the head's present material untouched.
        var skin = new Material(source);
        // Drops the instance suffix so renderers with and without it match: "Skin (Instance)"
        // becomes "Skin", and the prefix test below then accepts both. It also accepts longer
        // names that begin with "Skin".
        string skinName = source.Name.Replace("(Instance)", "", StringComparison.Ordinal).Trim();
        ChangeSkinBase(skin, skinDatabase.skinBaseData[b]);
        ChangeSkinDetail(skin, skinDatabase.skinDetailData[d]);
        for (int i = 0; i < parentToFind.childCount; i++)
        {
            // Direct children only; a mesh nested deeper keeps its present skin.
            var r = parentToFind.GetChild(i).GetComponent<Renderer>();
            if (r == null) continue;
            var own = r.materials;
            bool changed = false;
            for (int m = 0; m < own.Length; m++)
                if (own[m] != null && own[m]!.Name.StartsWith(skinName, StringComparison.Ordinal)) { own[m] = skin; changed = true; }
            if (changed) r.materials = own;
        }
    }

    public static void ChangeSkinBase(Material skinMaterial, SkinBaseData skinBaseData)
    {
        MaterialHelpers.SetTextureIfHasProperty(skinMaterial, MainTexId, skinBaseData.baseColor);
        MaterialHelpers.SetTextureIfHasProperty(skinMaterial, BaseMapId, skinBaseData.baseColor);
    }

    public static void ChangeSkinDetail(Material skinMaterial, SkinDetailData skinDetailData)
    {
        MaterialHelpers.SetTextureIfHasProperty(skinMaterial, DetailMaskId, skinDetailData.detailMask);
        MaterialHelpers.SetTextureIfHasProperty(skinMaterial, DetailAlbedoMapId, skinDetailData.detailBase);
        skinMaterial.EnableKeyword("_Emission");
        // In the built-in Standard shader this keyword selects the variant that samples the detail
        // map; setting the texture alone would not show it.
        skinMaterial.EnableKeyword("_DETAIL_MULX2");
        MaterialHelpers.SetTextureIfHasProperty(skinMaterial, EmissionMapId, skinDetailData.emissive);
        MaterialHelpers.SetColorIfHasProperty(skinMaterial, EmissionColorId, skinDetailData.emissiveColor);
        MaterialHelpers.SetColorIfHasProperty(skinMaterial, EmissionColorHdrpId, skinDetailData.emissiveColor);
    }
}

/// <summary>Restores the face shape's blend-shape weights.</summary>
public sealed class FaceCharacteristicsPart
{
    /// <summary>
    /// Applies the entries in list order, so a later entry for the same shape overrides an earlier
    /// one. Without a skinned HEAD or a list the face stays as the template has it.
    /// </summary>
    public void ModifyItem(List<SaveItemInfo?>? faceCharacteristicsSelected, Transform parentToFind)
    {
        var head = TransformHelpers.RecursiveFindChild(parentToFind, "HEAD")?.GetComponent<SkinnedMeshRenderer>();
        if (head == null || faceCharacteristicsSelected == null) return;
        foreach (var entry in faceCharacteristicsSelected)
            if (entry != null) ChangeCharacteristic(head, entry.itemKey ?? "", entry.sliderValueSelected);
    }

    /// <summary>
    /// Sets the first blend shape whose name equals the key exactly; an unknown name changes
    /// nothing.
    /// </summary>
    public static void ChangeCharacteristic(SkinnedMeshRenderer renderer, string characteristicName, float newValue)
    {
        for (int i = 0; i < renderer.blendShapeCount; i++)
        {
            if (!string.Equals(renderer.GetBlendShapeName(i), characteristicName, StringComparison.Ordinal)) continue;
            // The slider is stored as a fraction and the weight is a percentage, so 0.25 becomes
            // 25.
            renderer.SetBlendShapeWeight(i, newValue * 100f);
            return;
        }
    }
}

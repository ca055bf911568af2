/*
 * Changes the look of an avatar's head: skin and eyes write textures and colours into the
 * materials of the head renderer, and face shape moves blend shapes. Init(character) comes first
 * in each component: it finds the head, then builds buttons or hooks up sliders, and skin and eyes
 * record the material values before they write any. After that, switching a button on or setting a
 * slider fires a callback that writes to the head. Randomizing and loading a save take the same
 * route, so the controls stay in step with the head. Clean puts the recorded values back.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;

namespace LetterTrail.Game.Avatar.Customization;

/// <summary>Finding the head and keeping one button of a list selected, shared by skin and eyes.</summary>
internal static class HeadParts
{
    public const string HeadName = "HEAD";

    /// <summary>
    /// Returns null after logging which of the two lookups failed, so a caller only has to stop.
    /// The text in who starts the log line and tells skin errors from eye errors.
    /// </summary>
    public static Renderer? FindHeadRenderer(GameObject character, string who)
    {
        var head = TransformHelpers.RecursiveFindChild(character.transform, HeadName);
        if (head == null) { Log.Error("{0}: the character has no '{1}'", who, HeadName); return null; }
        var r = head.GetComponent<Renderer>();
        if (r == null) Log.Error("{0}: '{1}' has no renderer", who, HeadName);
        return r;
    }

    /// <summary>
    /// The notify flag is false, so the kept button goes on silently and its callback, from which
    /// this is called, is not entered again. Buttons are compared by reference; a null filter
    /// matches none of them and switches the whole list off.
    /// </summary>
    public static void OnlyThis(List<ItemButton> buttons, ItemButton? filter)
    {
        foreach (var b in buttons) b.ChangeToggleState(ReferenceEquals(b, filter), false);
    }

    /// <summary>
    /// Switching on with notification makes the button run its own callback, which deselects the
    /// others and applies the entry. The cast to uint turns -1 into 4294967295, so one comparison
    /// rejects negative and too large indexes alike, and an empty list does nothing.
    /// </summary>
    public static void Select(List<ItemButton> buttons, int index)
    {
        if ((uint)index < (uint)buttons.Count) buttons[index].ChangeToggleState(true, true);
    }

    public static int[] Ids(params string[] names) => names.Select(Shader.PropertyToID).ToArray();
}

/// <summary>The skin's colour texture and detail layer, written into the head's shared skin material and restored by <see cref="Clean"/>.</summary>
public sealed class SkinCustomization : Behaviour
{
    /// <summary>
    /// Shaders name their main texture differently, so the same texture goes to each of these
    /// properties that the material has.
    /// </summary>
    private static readonly int[] BaseIds = HeadParts.Ids("_MainTex", "_BaseMap");
    private static readonly int DetailMaskId = Shader.PropertyToID("_DetailMask");
    private static readonly int DetailAlbedoId = Shader.PropertyToID("_DetailAlbedoMap");
    private static readonly int EmissionMapId = Shader.PropertyToID("_EmissionMap");
    private static readonly int[] EmissionColorIds = HeadParts.Ids("_EmissionColor", "_EmissionColorHDRP");
    /// <summary>
    /// Has to cover the texture properties that ChangeSkinBase and ChangeSkinDetail write, because
    /// Clean restores only what was recorded from this list.
    /// </summary>
    private static readonly int[] RecordedTextures = HeadParts.Ids("_DetailAlbedoMap", "_DetailMask", "_MainTex", "_BaseMap", "_EmissionMap");

    public SkinDatabase? skinDatabase;
    public Button? randomizeButton;
    public ItemButton? itemButton;
    public Transform? newBaseItemButtonsParent;
    public Transform? newDetailItemButtonsParent;

    [NoCopy] private Material? _skin;
    [NoCopy] private Renderer? _head;
    [NoCopy] private readonly List<ItemButton> _baseButtons = new();
    [NoCopy] private readonly List<ItemButton> _detailButtons = new();
    /// <summary>
    /// A key is present only if the material has that property. A null value is a real record: the
    /// property existed without a texture, and Clean sets it back to null.
    /// </summary>
    [NoCopy] private readonly Dictionary<int, Texture2D?> _initialTextures = new();
    [NoCopy] private readonly Dictionary<int, Color> _initialColors = new();

    public SkinBaseData? currentBase { get; private set; }
    public SkinDetailData? currentDetail { get; private set; }
    public Material? skinMaterial => _skin;
    public IReadOnlyList<ItemButton> baseButtons => _baseButtons;
    public IReadOnlyList<ItemButton> detailButtons => _detailButtons;

    public void Init(GameObject character)
    {
        _head = HeadParts.FindHeadRenderer(character, "Skin");
        if (_head == null) return;
        var shared = _head.sharedMaterials;
        if (shared.Length < 1 || shared[0] == null) { Log.Error("Skin: the head has no skin material"); return; }
        _skin = shared[0]!;
        // Recording has to come before the first selection further down, which already overwrites
        // these textures. It also comes before the UI checks, so Clean has its values even when
        // Init stops early.
        foreach (int id in RecordedTextures)
        {
            Texture2D? t = null;
            if (_skin.HasProperty(id)) { MaterialHelpers.GetTextureIfHasProperty(_skin, id, ref t); _initialTextures[id] = t; }
        }
        foreach (int id in EmissionColorIds)
        {
            // Declared inside the loop so that a colour read for one property cannot carry over to
            // the next.
            var c = Color.black;
            if (_skin.HasProperty(id)) { MaterialHelpers.GetColorIfHasProperty(_skin, id, ref c); _initialColors[id] = c; }
        }
        if (skinDatabase == null || itemButton == null || newBaseItemButtonsParent == null || newDetailItemButtonsParent == null)
        {
            Log.Error("Skin: the catalogue, button template or button parents are not set");
            return;
        }
        if (skinDatabase.skinBaseData.Length == 0 || skinDatabase.skinDetailData.Length == 0)
        {
            Log.Error("Skin: the catalogue needs at least one colour and one detail");
            return;
        }
        for (int i = 0; i < skinDatabase.skinBaseData.Length; i++)
        {
            var entry = skinDatabase.skinBaseData[i];
            var button = NewButton(newBaseItemButtonsParent);
            // The callback captures the entry and button of this pass, not the loop counter, so
            // each button keeps its own pair. It silences the other buttons first and then writes
            // the texture; the null label leaves the button's text alone.
            button.Init(i, entry.sprite, () => { DisableAllButtonsButThis(_baseButtons, button); ChangeSkinBase(entry); }, null);
            _baseButtons.Add(button);
        }
        for (int i = 0; i < skinDatabase.skinDetailData.Length; i++)
        {
            var entry = skinDatabase.skinDetailData[i];
            var button = NewButton(newDetailItemButtonsParent);
            button.Init(i, entry.sprite, () => { DisableAllButtonsButThis(_detailButtons, button); ChangeSkinDetail(entry); }, null);
            _detailButtons.Add(button);
        }
        // Selecting through the buttons also applies entry 0 of each list to the material, so the
        // skin shows the first colour and detail once Init ends.
        HeadParts.Select(_baseButtons, 0);
        HeadParts.Select(_detailButtons, 0);
        randomizeButton?.onClick.AddListener(Randomize);
    }

    private ItemButton NewButton(Transform parent)
    {
        // Only the clone is activated, so the template itself can stay hidden in the scene.
        var b = EngineObject.Instantiate(itemButton!.gameObject, parent).GetComponent<ItemButton>()!;
        b.gameObject.SetActive(true);
        return b;
    }

    public void ChangeSkinBase(SkinBaseData skinBaseData)
    {
        // Stored before the material check, so GetSaveItemInfo reports the choice even if no skin
        // material was found.
        currentBase = skinBaseData;
        if (_skin == null) return;
        foreach (int id in BaseIds) MaterialHelpers.SetTextureIfHasProperty(_skin, id, skinBaseData.baseColor);
    }

    public void ChangeSkinDetail(SkinDetailData skinDetailData)
    {
        currentDetail = skinDetailData;
        if (_skin == null) return;
        MaterialHelpers.SetTextureIfHasProperty(_skin, DetailMaskId, skinDetailData.detailMask);
        MaterialHelpers.SetTextureIfHasProperty(_skin, DetailAlbedoId, skinDetailData.detailBase);
        _skin.EnableKeyword("_Emission");
        _skin.EnableKeyword("_DETAIL_MULX2");
        MaterialHelpers.SetTextureIfHasProperty(_skin, EmissionMapId, skinDetailData.emissive);
        // The same emissive colour goes to both property names; a name the material lacks is
        // skipped.
        foreach (int id in EmissionColorIds) MaterialHelpers.SetColorIfHasProperty(_skin, id, skinDetailData.emissiveColor);
    }

    public void Randomize()
    {
        // The upper bound of Next is excluded, so with 4 buttons the index is 0 to 3. Colour and
        // detail are drawn separately, and an empty list is left out.
        if (_baseButtons.Count > 0) HeadParts.Select(_baseButtons, ListHelpers.rng.Next(0, _baseButtons.Count));
        if (_detailButtons.Count > 0) HeadParts.Select(_detailButtons, ListHelpers.rng.Next(0, _detailButtons.Count));
    }

    public void DisableAllButtonsButThis(List<ItemButton> buttons, ItemButton itemFilter) => HeadParts.OnlyThis(buttons, itemFilter);

    /// <summary>
    /// Saves texture names rather than list positions, so reordering the catalogue does not change
    /// what a save means. A detail is identified by its mask, and the text "null" stands for no
    /// choice or no mask.
    /// </summary>
    public (SaveItemInfo baseInfo, SaveItemInfo detailInfo) GetSaveItemInfo() => (
        new SaveItemInfo(currentBase?.baseColor?.Name ?? "null", 0, 0),
        new SaveItemInfo(currentDetail?.detailMask?.Name ?? "null", 0, 0));

    /// <summary>
    /// Each argument is handled on its own: null leaves that layer alone, and an unknown key logs a
    /// warning and keeps the present choice. An index found in the catalogue is also the button's
    /// index, because Init adds one button per entry in the same order.
    /// </summary>
    public void ChangeWithSaveItemInfo(SaveItemInfo? baseSkinInfo, SaveItemInfo? detailSkinInfo)
    {
        if (skinDatabase == null) return;
        int b = baseSkinInfo == null ? -1 : skinDatabase.skinBaseData.IndexOf(d => d.baseColor != null && string.Equals(d.baseColor.Name, baseSkinInfo.itemKey, StringComparison.Ordinal));
        // A detail without a mask is saved as "null", so that key finds the first maskless entry
        // here. The colour lookup above has no such case: entries without a texture are passed
        // over.
        int d = detailSkinInfo == null ? -1 : skinDatabase.skinDetailData.IndexOf(e =>
            e.detailMask == null ? detailSkinInfo.itemKey == "null" : string.Equals(e.detailMask.Name, detailSkinInfo.itemKey, StringComparison.Ordinal));
        if (baseSkinInfo != null && b < 0) Log.Warning("Skin: no colour '{0}'; the skin keeps its colour", baseSkinInfo.itemKey);
        if (detailSkinInfo != null && d < 0) Log.Warning("Skin: no detail '{0}'; the skin keeps its detail", detailSkinInfo.itemKey);
        if (b >= 0) HeadParts.Select(_baseButtons, b);
        if (d >= 0) HeadParts.Select(_detailButtons, d);
    }

    public void Clean()
    {
        if (_skin == null) return;
        // Iterates over the recorded keys, so before a successful Init there is nothing to write.
        foreach (var kv in _initialTextures) MaterialHelpers.SetTextureIfHasProperty(_skin, kv.Key, kv.Value);
        foreach (var kv in _initialColors) MaterialHelpers.SetColorIfHasProperty(_skin, kv.Key, kv.Value);
    }
}

/// <summary>The iris and highlight textures and the iris colour, written into the head's shared materials and restored by <see cref="Clean"/>.</summary>
public sealed class EyesCustomization : Behaviour
{
    private static readonly int[] TextureIds = HeadParts.Ids("_MainTex", "_BaseMap", "_BaseColorMap");
    private static readonly int[] ColorIds = HeadParts.Ids("_Color", "_BaseColor");

    public EyesDatabase? eyesDatabase;
    public ColorSlider? colorSlider;
    public ItemButton? itemButton;
    public Transform? newItemButtonsParent;
    public Button? randomizeButton;

    [NoCopy] private Material? _iris;
    [NoCopy] private Material? _highlight;
    [NoCopy] private readonly List<ItemButton> _buttons = new();
    [NoCopy] private readonly Dictionary<int, Texture2D?> _irisTextures = new();
    [NoCopy] private readonly Dictionary<int, Color> _irisColors = new();
    [NoCopy] private readonly Dictionary<int, Texture2D?> _highlightTextures = new();

    public EyesData? currentEyes { get; private set; }
    public Material? irisMaterial => _iris;
    public Material? highlightMaterial => _highlight;
    public IReadOnlyList<ItemButton> buttons => _buttons;

    public void Init(GameObject character)
    {
        var head = HeadParts.FindHeadRenderer(character, "Eyes");
        if (head == null) return;
        var shared = head.sharedMaterials;
        // Both slots are checked before either field is set, so _iris and _highlight are either
        // both present or both left as they were.
        if (shared.Length < 3 || shared[1] == null || shared[2] == null) { Log.Error("Eyes: the head needs iris and highlight materials in slots 1 and 2"); return; }
        _iris = shared[1]!;
        _highlight = shared[2]!;
        // Must stay ahead of the slider and button code: setting the slider to 0 already writes a
        // colour to the iris, and recording later would keep that colour as the initial one.
        Record(_iris, TextureIds, _irisTextures);
        Record(_highlight, TextureIds, _highlightTextures);
        foreach (int id in ColorIds)
            if (_iris.HasProperty(id)) _irisColors[id] = _iris.GetColor(id);
        if (colorSlider == null || eyesDatabase == null || itemButton == null || newItemButtonsParent == null)
        {
            Log.Error("Eyes: the colour slider, catalogue, button template or button parent is not set");
            return;
        }
        // Hooked up before the value is set, so that setting it to 0 also colours the iris. This
        // happens before the check for an empty catalogue, so the colour still works when there
        // are no eyes to choose.
        colorSlider.onValueChangedColor.AddListener(ChangeEyeColor);
        colorSlider.value = 0f;
        if (eyesDatabase.eyesData.Length == 0) { Log.Error("Eyes: the catalogue has no eyes"); return; }
        for (int i = 0; i < eyesDatabase.eyesData.Length; i++)
        {
            var entry = eyesDatabase.eyesData[i];
            var button = EngineObject.Instantiate(itemButton.gameObject, newItemButtonsParent).GetComponent<ItemButton>()!;
            button.gameObject.SetActive(true);
            button.Init(i, entry.sprite, () => { DisableAllButtonsButThis(button); ChangeEyeTextures(entry); }, null);
            _buttons.Add(button);
        }
        randomizeButton?.onClick.AddListener(Randomize);
        HeadParts.Select(_buttons, 0);
        ChangeToDefault();
    }

    /// <summary>
    /// Skips properties the material lacks, which keeps them out of the restore in Clean.
    /// </summary>
    private static void Record(Material m, int[] ids, Dictionary<int, Texture2D?> into)
    {
        foreach (int id in ids)
            if (m.HasProperty(id)) into[id] = m.GetTexture(id);
    }

    public void ChangeEyeTextures(EyesData eyesData)
    {
        currentEyes = eyesData;
        if (_iris == null || _highlight == null) return;
        foreach (int id in TextureIds)
        {
            // One entry feeds both materials: baseColor goes to the iris and light to the
            // highlight, under whichever texture names each material has.
            MaterialHelpers.SetTextureIfHasProperty(_iris, id, eyesData.baseColor);
            MaterialHelpers.SetTextureIfHasProperty(_highlight, id, eyesData.light);
        }
    }

    /// <summary>
    /// Called by the slider's colour event. The highlight is not tinted, which is why no colours
    /// are recorded for it.
    /// </summary>
    public void ChangeEyeColor(Color newColor)
    {
        if (_iris == null) return;
        foreach (int id in ColorIds) MaterialHelpers.SetColorIfHasProperty(_iris, id, newColor);
    }

    public void ChangeToDefault()
    {
        HeadParts.Select(_buttons, 0);
        if (colorSlider != null) colorSlider.value = 0f;
    }

    public void Randomize()
    {
        if (_buttons.Count > 0) HeadParts.Select(_buttons, ListHelpers.rng.Next(0, _buttons.Count));
        colorSlider?.Randomize();
    }

    public void DisableAllButtonsButThis(ItemButton itemFilter) => HeadParts.OnlyThis(_buttons, itemFilter);

    /// <summary>
    /// Without a slider the save holds opaque black and position 0. Loading reads back the texture
    /// name and the slider position, and the slider then produces the colour again.
    /// </summary>
    public SaveItemInfo GetSaveItemInfo() => new(
        currentEyes?.baseColor?.Name ?? "null",
        colorSlider != null ? colorSlider.GetColor() : new Color(0, 0, 0, 1),
        0,
        colorSlider != null ? colorSlider.value : 0f);

    public void ChangeWithSaveItemInfo(SaveItemInfo? itemData)
    {
        if (itemData == null || eyesDatabase == null) return;
        int i = eyesDatabase.eyesData.IndexOf(e => e.baseColor != null && string.Equals(e.baseColor.Name, itemData.itemKey, StringComparison.Ordinal));
        // Returns before the slider is touched, so an unknown iris leaves the colour unchanged as
        // well.
        if (i < 0) { Log.Warning("Eyes: no iris '{0}'; the eyes stay as they are", itemData.itemKey); return; }
        HeadParts.Select(_buttons, i);
        // Setting the position fires the colour event, which is what recolours the iris.
        if (colorSlider != null) colorSlider.value = itemData.sliderValueSelected;
    }

    public void Clean()
    {
        // The two materials are checked apart, and each has its own record, because they can start
        // with different textures under the same property.
        if (_iris != null)
        {
            foreach (var kv in _irisTextures) MaterialHelpers.SetTextureIfHasProperty(_iris, kv.Key, kv.Value);
            foreach (var kv in _irisColors) MaterialHelpers.SetColorIfHasProperty(_iris, kv.Key, kv.Value);
        }
        if (_highlight != null)
            foreach (var kv in _highlightTextures) MaterialHelpers.SetTextureIfHasProperty(_highlight, kv.Key, kv.Value);
    }
}

/// <summary>Face shape: slider i drives the head's blend shape named blendName[i] (weight = value × 100).</summary>
public sealed class FaceCaracteristicsCustomization : Behaviour
{
    public Slider[] sliders = Array.Empty<Slider>();
    public string[] blendName = Array.Empty<string>();
    public Button? randomizeButton;

    [NoCopy] private SkinnedMeshRenderer? _head;
    /// <summary>
    /// The last value per blend shape name, on the slider's scale before the factor of 100. This is
    /// what gets saved.
    /// </summary>
    [NoCopy] private readonly List<KeyValuePair<string, float>> _values = new();

    public IReadOnlyList<KeyValuePair<string, float>> currentValues => _values;

    public void Init(GameObject character)
    {
        var head = TransformHelpers.RecursiveFindChild(character.transform, HeadParts.HeadName);
        _head = head?.GetComponent<SkinnedMeshRenderer>();
        if (_head == null) { Log.Error("Face: the character has no skinned '{0}'", HeadParts.HeadName); return; }
        _values.Clear();
        // Names are the keys for values, saves and blend shapes, so a duplicate would make two
        // sliders fight over one shape. Spare names are allowed: 3 sliders with 4 distinct names
        // pass, and the fourth name simply has no slider.
        if (blendName.Length < sliders.Length || blendName.Distinct(StringComparer.Ordinal).Count() != blendName.Length)
        {
            Log.Error("Face: {0} sliders need as many distinct blend names ({1} given)", sliders.Length, blendName.Length);
            return;
        }
        for (int i = 0; i < sliders.Length; i++)
        {
            // A fresh local for each pass, so the listener keeps its own name; capturing i would
            // give every listener the final count.
            string name = blendName[i];
            _values.Add(new KeyValuePair<string, float>(name, 0f));
            sliders[i].onValueChanged.AddListener(v => ChangeCharacteristic(name, v));
        }
        randomizeButton?.onClick.AddListener(Randomize);
    }

    /// <summary>
    /// A name the mesh does not have changes neither the mesh nor _values, so a value is stored
    /// only together with a weight that was set.
    /// </summary>
    public void ChangeCharacteristic(string characteristicName, float newValue)
    {
        if (_head == null) return;
        for (int i = 0; i < _head.blendShapeCount; i++)
        {
            if (!string.Equals(_head.GetBlendShapeName(i), characteristicName, StringComparison.Ordinal)) continue;
            // A slider value of 0.35 becomes a weight of 35.
            _head.SetBlendShapeWeight(i, newValue * 100f);
            int at = _values.FindIndex(kv => kv.Key == characteristicName);
            if (at >= 0) _values[at] = new KeyValuePair<string, float>(characteristicName, newValue);
            else _values.Add(new KeyValuePair<string, float>(characteristicName, newValue));
            return;
        }
    }

    public void Randomize()
    {
        // Draws a whole number from 0 to 16777216 and divides by 16777216, so both 0 and 1 can
        // come up; 8388608 gives 0.5. Setting the slider lets its listener move the blend shape.
        foreach (var s in sliders) s.value = (float)(ListHelpers.rng.Next(0, 16777217) / 16777216.0);
    }

    public List<SaveItemInfo> GetSaveItemInfo() => _values.Select(kv => new SaveItemInfo(kv.Key, 0, kv.Value)).ToList();

    public void ChangeWithSaveItemInfo(List<SaveItemInfo?>? faceInfo)
    {
        if (faceInfo == null) return;
        foreach (var entry in faceInfo)
        {
            if (entry == null) continue;
            int i = Array.IndexOf(blendName, entry.itemKey);
            // The second test rejects spare names, which exist in blendName but have no slider at
            // that index. Only the one entry is skipped; the rest of the save still applies.
            if (i < 0 || i >= sliders.Length) { Log.Warning("Face: no characteristic '{0}'", entry.itemKey); continue; }
            sliders[i].value = entry.sliderValueSelected;
        }
    }
}

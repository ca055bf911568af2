/*
 * Fills one slot of the avatar with selectable items and swaps the one on show. Init matches the
 * slot's objects with the catalogue, makes an ItemData per variant with its button and swatch, and
 * shows the first entry without events. Choices then run through ChangeItemModel, a fixed series
 * of steps that subclasses override: PartCustomizationObject puts instances under the head bone,
 * and HairCustomization adds cap and bald styles. The steps share currentItem and _partColor.
 * Random and saved choices click the matching swatch, so buttons and model change together.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Avatar.Common;

namespace LetterTrail.Game.Avatar.Customization;

/// <summary>An event carrying an item code.</summary>
public sealed class IntEvent : EngineEvent<int> { }

/// <summary>
/// One slot of the avatar: the part objects under the character whose names start with the slot prefix,
/// one button per item and catalogue position, one swatch per variant, exactly one item on show.
/// </summary>
public class PartCustomization : Behaviour
{
    /// <summary>
    /// One variant of one item. Variants of the same item share gameObject, renderer and button,
    /// and differ in material and colorIndex, which is also the index of their swatch on that
    /// button.
    /// </summary>
    public sealed class ItemData
    {
        public GameObject? gameObject;
        public Renderer? renderer;
        public Material? material;
        public ItemButton? itemButton;
        public int colorIndex;
        public int itemCode;
    }

    public const string _MaterialPrefix = "MAT_";
    public const string _HeadModelName = "Bip001 Head";
    protected static readonly int ColorId = Shader.PropertyToID("_Color");
    protected static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");

    public string partPrefix = "XXX_";
    public PartDatabase? partDatabase;
    public ItemButton? itemButton;
    public Transform? newItemButtonsParent;
    public Button? randomPartButton;
    public EngineEvent onItemChange { get; private set; } = new();
    public EngineEvent onChangeToDefault { get; private set; } = new();
    public IntEvent onChangeToNonDefault { get; private set; } = new();
    public ColorSlider? colorSlider;

    [NoCopy] protected readonly List<ItemButton> _itemButtons = new();
    [NoCopy] public readonly List<ItemData> itemsList = new();
    [NoCopy] public ItemData? currentItem;
    [NoCopy] public ItemData? defaultItem;
    [NoCopy] protected Transform? characterHead;
    /// <summary>
    /// The last colour requested. It is kept across item changes so that a newly shown item takes
    /// the same tint.
    /// </summary>
    [NoCopy] protected Color _partColor = new(0, 0, 0, 0);
    [NoCopy] protected GameObject? _character;

    public IReadOnlyList<ItemButton> itemButtons => _itemButtons;
    public Color partColor => _partColor;

    public void Init(GameObject character)
    {
        // Comes before any item is shown, because slots that attach to the head bone use
        // characterHead as the parent.
        InitCharacter(character);
        InitColorSlider();
        if (itemButton == null || newItemButtonsParent == null || partDatabase == null)
        {
            Log.Error("Slot '{0}' has no button template, button parent or catalogue", partPrefix);
            return;
        }
        foreach (var item in GetItemsList(character))
        {
            // Everything starts hidden; only the item chosen later is switched on.
            item?.SetActive(false);
            var prefix = NameSolver.GetSpriteName(item, _MaterialPrefix, partPrefix);
            for (int p = 0; p < partDatabase.itemsDatabases.Length; p++)
            {
                var matches = partDatabase.itemsDatabases[p].GetSpriteNameStartsWith(prefix);
                // No button is made for an item and position without a match. An item that matches
                // at two positions gets two buttons.
                if (matches.Count == 0) continue;
                var button = EngineObject.Instantiate(itemButton.gameObject, newItemButtonsParent).GetComponent<ItemButton>()!;
                button.gameObject.SetActive(true);
                // No action is given here: the variant actions come from AddItem, and the button
                // runs the one stored last.
                button.Init(p, null, null, null);
                _itemButtons.Add(button);
                for (int i = 0; i < matches.Count; i++)
                {
                    var entry = new ItemData
                    {
                        gameObject = item,
                        renderer = item?.GetComponent<Renderer>(),
                        material = matches[i].primaryMaterial,
                        itemButton = button,
                        colorIndex = i,
                        itemCode = NameSolver.GetItemCode(item),
                    };
                    itemsList.Add(entry);
                    // Runs once the entry is complete and listed, so an override can attach data
                    // to it before it can be shown.
                    ExtraPassWithItemDatabase(entry, partDatabase, p);
                    button.AddItem(matches[i], () =>
                    {
                        // The closure holds this variant's entry and button. The button is kept on
                        // silently, then the model changes with events, since this is a choice and
                        // not a set-up step.
                        DisableAllButtonsButThis(button);
                        ChangeItemModel(entry, true);
                    });
                }
            }
        }
        // Buttons were made in object order and are put in catalogue order here. OrderBy is
        // stable, so equal positions keep their creation order. Moving each one to the end in turn
        // gives the same order on screen: positions 2, 0, 1 become 0, 1, 2.
        var ordered = _itemButtons.OrderBy(b => b.DatabasePosition).ToList();
        _itemButtons.Clear();
        _itemButtons.AddRange(ordered);
        foreach (var b in _itemButtons) b.transform.SetAsLastSibling();
        randomPartButton?.onClick.AddListener(Randomize);
        if (itemsList.Count == 0)
        {
            Log.Error("Slot '{0}' found no item in its catalogue", partPrefix);
            return;
        }
        // The first entry found in the object scan, which need not belong to the first button
        // after sorting.
        defaultItem = itemsList[0];
        ChangeToDefault();
    }

    public void InitCharacter(GameObject character)
    {
        _character = character;
        characterHead = TransformHelpers.RecursiveFindChild(character.transform, _HeadModelName);
    }

    public void InitColorSlider()
    {
        if (colorSlider == null) return;
        // The renderer is looked up when the event fires, not now, so the colour reaches whichever
        // item is current at that moment.
        colorSlider.onValueChangedColor.AddListener(c => ChangeColorToCurrentItem(c, GetCurrentRenderer()));
        // No entry exists yet: this only stores the colour at 0 (the colour event fires on every set).
        colorSlider.value = 0f;
    }

    /// <summary>
    /// The prefix test is case-sensitive. Overrides may return null elements, which stand for an
    /// item without an object.
    /// </summary>
    protected virtual List<GameObject?> GetItemsList(GameObject kid)
        => TransformHelpers.All(kid.transform, t => t.Name.StartsWith(partPrefix, StringComparison.Ordinal)).Select(t => (GameObject?)t.gameObject).ToList();

    protected virtual void ExtraPassWithItemDatabase(ItemData newItemData, PartDatabase itemDatabase, int itemDatabaseIndex) { }

    /// <summary>
    /// The order matters: the old item is hidden while currentItem still points to it, and the
    /// material is assigned before the colour, because the tint is written into the material.
    /// Events come last, so listeners see the finished state.
    /// </summary>
    public virtual void ChangeItemModel(ItemData? itemData, bool needToSendEvents)
    {
        DisablePreviousItem();
        InitNewItem(itemData);
        ChangeMaterialToCurrentItem(GetCurrentRenderer());
        ChangeColorToCurrentItem(_partColor, GetCurrentRenderer());
        ActivateNewItem();
        SendEvents(needToSendEvents);
    }

    protected virtual void DisablePreviousItem() => currentItem?.gameObject?.SetActive(false);

    protected virtual void InitNewItem(ItemData? itemData) => currentItem = itemData;

    protected virtual void ActivateNewItem() => currentItem?.gameObject?.SetActive(true);

    public virtual Renderer? GetCurrentRenderer() => currentItem?.renderer;

    protected virtual void ChangeMaterialToCurrentItem(Renderer? currentRenderer)
    {
        if (currentRenderer == null || currentItem == null) return;
        var list = currentRenderer.sharedMaterials;
        // A renderer with one slot gets the item's material there; with two or more, slot 1 is
        // replaced and slot 0 is kept.
        if (list.Length == 1) list[0] = currentItem.material;
        else if (list.Length >= 2) list[1] = currentItem.material;
        else return;
        currentRenderer.sharedMaterials = list;
    }

    public void ChangeColorToCurrentItem(Color newColor, Renderer? currentRenderer)
    {
        // Stored before the checks, so a colour set while nothing is shown is used by the next
        // ChangeItemModel. Without a slider the slot is not tinted at all.
        _partColor = newColor;
        if (colorSlider == null) return;
        if (currentItem?.renderer == null || currentRenderer == null || !currentRenderer.Alive()) return;
        var own = currentRenderer.materials;
        Material? target = own.Length == 1 ? own[0] : own.Length >= 2 ? own[1] : null;
        if (target != null)
        {
            // Unless the slider handles alpha, the material keeps its own: a new colour with alpha
            // 0.5 on a material with alpha 1 stays at 1. Each property is read separately because
            // their alphas can differ.
            if (target.HasProperty(ColorId))
                target.SetColor(ColorId, newColor with { a = colorSlider.useAlpha ? newColor.a : target.GetColor(ColorId).a });
            if (target.HasProperty(BaseColorId))
                target.SetColor(BaseColorId, newColor with { a = colorSlider.useAlpha ? newColor.a : target.GetColor(BaseColorId).a });
        }
        var label = FirstActiveLabel(currentRenderer.transform);
        // Text takes the part colour fully opaque, whatever alpha the slider gave.
        if (label != null) label.color = _partColor with { a = 1f };
    }

    /// <summary>
    /// Searches depth first, starting with the object itself. An inactive object ends its branch,
    /// so labels below it are not considered.
    /// </summary>
    private static TextLabel3D? FirstActiveLabel(Transform t)
    {
        if (!t.gameObject.activeSelf) return null;
        var here = t.GetComponent<TextLabel3D>();
        if (here != null) return here;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FirstActiveLabel(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    public void SendEvents(bool sendEvents)
    {
        if (!sendEvents) return;
        // Compares entries, not objects, so another variant of the default item counts as
        // non-default. Without a current item the code sent is 0. The general onItemChange follows
        // the specific event.
        if (ReferenceEquals(currentItem, defaultItem)) onChangeToDefault.Invoke();
        else onChangeToNonDefault.Invoke(currentItem?.itemCode ?? 0);
        onItemChange.Invoke();
    }

    public void DisableAllButtonsButThis(ItemButton? itemFilter)
    {
        foreach (var b in _itemButtons) b.ChangeToggleState(ReferenceEquals(b, itemFilter), false);
    }

    public void ChangeToDefault()
    {
        // Does nothing if the default is already current. On the first call from Init currentItem
        // is still null, so the default does get applied. No events are sent.
        if (defaultItem == null || ReferenceEquals(currentItem, defaultItem)) return;
        DisableAllButtonsButThis(defaultItem.itemButton);
        ChangeItemModel(defaultItem, false);
    }

    public void Randomize()
    {
        if (itemsList.Count == 0) return;
        // Draws from variants, not items, so an item with 5 variants comes up five times as often
        // as an item with 1.
        var entry = itemsList[ListHelpers.rng.Next(0, itemsList.Count)];
        DisableAllButtonsButThis(entry.itemButton);
        // The swatch click updates outline and icon and runs ChangeItemModel with events.
        entry.itemButton?.ActivateWithColorIndex(entry.colorIndex);
        colorSlider?.Randomize();
    }

    /// <summary>
    /// Leaves currentItem as it is, which lets RecoverLastItem bring the same choice back.
    /// </summary>
    public void DisableAllElements()
    {
        foreach (var e in itemsList)
        {
            e.itemButton?.ChangeToggleState(false, true);
            e.gameObject?.SetActive(false);
        }
    }

    public void RecoverLastItem()
    {
        if (currentItem == null) return;
        // Repeats all the steps for the same entry, so material and colour are applied again, but
        // listeners hear nothing. The button is switched on silently for the same reason.
        ChangeItemModel(currentItem, false);
        currentItem.itemButton?.ChangeToggleState(true, false);
    }

    public SaveItemInfo GetSaveItemInfo() => new(
        currentItem?.gameObject != null ? currentItem.gameObject.Name : "null",
        colorSlider != null ? colorSlider.GetColor() : new Color(0, 0, 0, 1),
        currentItem?.colorIndex ?? 0,
        colorSlider != null ? colorSlider.value : 0f);

    /// <summary>Restores a saved choice; a key of another slot or a variant the item lacks changes nothing.</summary>
    public void ChangeWithSaveItemInfo(SaveItemInfo? itemData)
    {
        if (itemData == null) return;
        string key = itemData.itemKey ?? "";
        // The key "null" belongs to entries without an object and carries no prefix, so it is let
        // through. A missing key becomes empty text and is tested like any other.
        if (key != "null" && !key.StartsWith(partPrefix, StringComparison.Ordinal))
        {
            Log.Warning("Slot '{0}' ignores the saved key '{1}' of another slot", partPrefix, key);
            return;
        }
        // Name and variant must both match: with the key "XXX_A" and variant 2, an XXX_A that has
        // only variants 0 and 1 is not found, and the slot keeps its choice.
        var entry = itemsList.FirstOrDefault(e =>
            (e.gameObject == null ? key == "null" : string.Equals(e.gameObject.Name, key, StringComparison.Ordinal))
            && e.colorIndex == itemData.colorIndexSelected);
        if (entry == null)
        {
            Log.Warning("Slot '{0}' has no saved item '{1}' in variant {2}; it keeps its choice", partPrefix, key, itemData.colorIndexSelected);
            return;
        }
        DisableAllButtonsButThis(entry.itemButton);
        entry.itemButton?.ActivateWithColorIndex(entry.colorIndex);
        // Set last, because showing the item first applies the previous _partColor; the slider's
        // event then tints it with the saved colour.
        if (colorSlider != null) colorSlider.value = itemData.sliderValueSelected;
    }
}

/// <summary>A slot whose items are templates instantiated under the head bone.</summary>
public class PartCustomizationObject : PartCustomization
{
    [NoCopy] public GameObject? currentObject;
    [NoCopy] public Renderer? currentItemRenderer;

    /// <summary>
    /// The items come from the catalogue instead of the character: the first subobject of each
    /// list, or null for an empty list. Any other kind of catalogue gives no items, which Init
    /// reports.
    /// </summary>
    protected override List<GameObject?> GetItemsList(GameObject kid)
        => partDatabase is PartObjectDatabase db
            ? db.itemObjects.Select(l => l.itemSubobjects.Count > 0 ? l.itemSubobjects[0] : null).ToList()
            : new List<GameObject?>();

    protected override void DisablePreviousItem()
    {
        // The instance belongs to this slot and is destroyed, while the template remains. Clearing
        // both fields matters if nothing replaces it: GetCurrentRenderer then gives null, and the
        // material and colour steps do nothing.
        if (currentObject != null) EngineObject.Destroy(currentObject);
        currentObject = null;
        currentItemRenderer = null;
    }

    /// <summary>
    /// An entry without an object becomes current but creates no instance, so the slot is shown
    /// empty.
    /// </summary>
    protected override void InitNewItem(ItemData? itemData)
    {
        currentItem = itemData;
        if (itemData?.gameObject != null) Show(itemData.gameObject);
    }

    protected void Show(GameObject template)
    {
        var instance = EngineObject.Instantiate(template, characterHead);
        TransformHelpers.ResetTransform(instance.transform);
        currentObject = instance;
        currentItemRenderer = instance.GetComponent<Renderer>();
    }

    protected override void ActivateNewItem() => currentObject?.SetActive(true);

    public override Renderer? GetCurrentRenderer() => currentItemRenderer;

    protected override void ChangeMaterialToCurrentItem(Renderer? currentRenderer)
    {
        if (currentRenderer == null || currentItem == null) return;
        var list = currentRenderer.sharedMaterials;
        if (list.Length == 0) return;
        list[0] = currentItem.material;
        currentRenderer.sharedMaterials = list;
    }
}

/// <summary>The hair slot: each hair also has a cap version, and the slot can be bald under a helmet.</summary>
public sealed class HairCustomization : PartCustomizationObject
{
    public enum HairStyle { Full = 0, Cap = 1, Bald = 2 }

    public sealed class HairExtraData
    {
        public GameObject? capVersion;
    }

    /// <summary>The cap code that leaves no hair at all.</summary>
    public const int BaldCapCode = 52;

    [NoCopy] private readonly Dictionary<ItemData, HairExtraData> _itemToExtraDataDictionary = new();
    [NoCopy] private HairStyle _hairStyle = HairStyle.Full;

    public HairStyle hairStyle => _hairStyle;

    /// <summary>
    /// Uses the catalogue position to index itemObjects, so those lists must run parallel to
    /// itemsDatabases. Subobject 0 is the full hair and 1 the cap version. A missing cap is logged
    /// and stored as null, and that hair then shows nothing in cap style.
    /// </summary>
    protected override void ExtraPassWithItemDatabase(ItemData newItemData, PartDatabase itemDatabase, int itemDatabaseIndex)
    {
        GameObject? cap = null;
        if (itemDatabase is PartObjectDatabase db && itemDatabaseIndex < db.itemObjects.Count && db.itemObjects[itemDatabaseIndex].itemSubobjects.Count > 1)
            cap = db.itemObjects[itemDatabaseIndex].itemSubobjects[1];
        else
            Log.Error("Hair list {0} has no cap version", itemDatabaseIndex);
        _itemToExtraDataDictionary[newItemData] = new HairExtraData { capVersion = cap };
    }

    protected override void InitNewItem(ItemData? itemData)
    {
        // Null leaves currentItem alone, so going bald does not forget the chosen hair. While
        // bald, a newly picked hair is remembered but not instantiated.
        if (itemData == null) return;
        currentItem = itemData;
        if (_hairStyle == HairStyle.Bald || itemData.gameObject == null) return;
        var template = _hairStyle == HairStyle.Cap
            ? (_itemToExtraDataDictionary.TryGetValue(itemData, out var extra) ? extra.capVersion : null)
            : itemData.gameObject;
        if (template != null) Show(template);
    }

    /// <summary>
    /// Rebuilds the remembered hair from its full template; the style has to be set first because
    /// InitNewItem reads it.
    /// </summary>
    public void ChangeToFull()
    {
        _hairStyle = HairStyle.Full;
        ChangeItemModel(currentItem, true);
    }

    public void ChangeToCap(int capVersion)
    {
        // Code 52 removes the hair: passing null destroys the instance and keeps currentItem. Any
        // other code, such as 3, shows the cap version of the current hair, whichever code it is.
        if (capVersion == BaldCapCode)
        {
            _hairStyle = HairStyle.Bald;
            ChangeItemModel(null, true);
            return;
        }
        _hairStyle = HairStyle.Cap;
        ChangeItemModel(currentItem, true);
    }
}

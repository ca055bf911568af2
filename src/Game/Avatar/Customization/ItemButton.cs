/*
 * Drives the selection buttons of the avatar editor. ItemButton wraps a toggle: Init attaches its
 * listener, and AddItem adds a swatch per variant, the first being the starting one. A swatch
 * click stores its action, switches the toggle on and runs the action; switching the toggle on by
 * itself runs the stored action and then the one given to Init. Owners call ChangeToggleState to
 * switch a button silently or with notification, which lets a list keep one button selected
 * without looping through callbacks.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Avatar.Customization;

/// <summary>
/// One item's selection button with its colour swatches. Chosen: toggle on, not pressable, swatches shown
/// unless the item has exactly one. Switching the toggle on with notification applies the last chosen variant.
/// </summary>
public sealed class ItemButton : Behaviour
{
    public Toggle? toggle;
    public Image? itemImage;
    public Text? itemText;
    public GameObject? colorButtonsGroup;
    public ColorButton? colorButtonPrefab;

    [NoCopy] private readonly List<ColorButton> _colorButtons = new();
    /// <summary>
    /// Counts the swatches added. 0 marks the next one as the starting variant, and exactly 1 keeps
    /// the swatch group hidden.
    /// </summary>
    [NoCopy] private int _pointer;
    /// <summary>
    /// The action of the variant chosen last; it stays null for buttons without swatches, which
    /// rely on _toggleOnAction alone.
    /// </summary>
    [NoCopy] private Action? _lastChange;
    [NoCopy] private Action? _toggleOnAction;
    [NoCopy] private bool _subscribed;

    public int DatabasePosition { get; set; }
    public IReadOnlyList<ColorButton> colorButtons => _colorButtons;
    public bool isChosen => toggle != null && toggle.isOn;

    /// <summary>
    /// A null icon or an empty text leaves what the template shows. Calling it again replaces
    /// position and action, but the listener is attached only once, so one toggle change never runs
    /// OnToggle twice.
    /// </summary>
    public void Init(int position, Sprite? iconSprite, Action? toggleOnAction, string? iconText)
    {
        if (iconSprite != null && itemImage != null) itemImage.sprite = iconSprite;
        if (!string.IsNullOrEmpty(iconText) && itemText != null)
        {
            itemText.text = iconText;
            itemText.gameObject.SetActive(true);
        }
        DatabasePosition = position;
        _toggleOnAction = toggleOnAction;
        if (toggle != null && !_subscribed)
        {
            toggle.onValueChanged.AddListener(OnToggle);
            _subscribed = true;
        }
    }

    private void OnToggle(bool on)
    {
        if (on)
        {
            _lastChange?.Invoke();
            _toggleOnAction?.Invoke();
        }
        // A chosen button cannot be pressed, so the user cannot switch it off and leave the list
        // without a choice; going off makes it pressable again.
        if (toggle != null) toggle.interactable = !on;
        ChangeColorButtonsVisibility(on);
    }

    public void AddItem(ItemDatabase.ItemInfo itemInfo, Action? actionWhenClick)
    {
        if (colorButtonPrefab == null || colorButtonsGroup == null) { Log.Error("Item button '{0}' has no swatch template or group", Name); return; }
        var swatch = EngineObject.Instantiate(colorButtonPrefab.gameObject, colorButtonsGroup.transform).GetComponent<ColorButton>()!;
        swatch.gameObject.SetActive(true);
        _colorButtons.Add(swatch);
        // The first variant supplies the icon and the outline and is stored as the action to run
        // later. Nothing is applied to the avatar yet.
        if (_pointer == 0)
        {
            _lastChange = actionWhenClick;
            if (itemImage != null) itemImage.sprite = itemInfo.sprite;
            if (swatch.outline != null) swatch.outline.enabled = true;
        }
        swatch.SetColors(itemInfo.iconColors);
        swatch.button?.onClick.AddListener(() => OnSwatch(swatch, itemInfo, actionWhenClick));
        _pointer++;
    }

    private void OnSwatch(ColorButton swatch, ItemDatabase.ItemInfo info, Action? action)
    {
        DisableAllOutlines();
        if (swatch.outline != null) swatch.outline.enabled = true;
        if (itemImage != null) itemImage.sprite = info.sprite;
        // Stored before the toggle goes on, because OnToggle runs _lastChange and would otherwise
        // apply the previous variant. The direct call at the end applies the variant without
        // depending on a toggle event, so it also works with no toggle.
        _lastChange = action;
        if (toggle != null) toggle.isOn = true;
        action?.Invoke();
    }

    /// <summary>
    /// The notify flag matters only for true; switching off goes through the toggle's normal setter
    /// either way.
    /// </summary>
    public void ChangeToggleState(bool newState, bool notifyOnTrueState)
    {
        if (toggle == null) return;
        if (!newState)
        {
            toggle.isOn = false;
            return;
        }
        // A silent switch skips OnToggle, so the pressable state and the swatch group have to be
        // set here too.
        toggle.interactable = false;
        if (notifyOnTrueState) toggle.isOn = true; else toggle.SetIsOnWithoutNotify(true);
        ChangeColorButtonsVisibility(true);
    }

    public void ChangeColorButtonsVisibility(bool selected)
        => colorButtonsGroup?.SetActive(selected && _pointer != 1);

    public void DisableAllOutlines()
    {
        foreach (var b in _colorButtons)
            if (b.outline != null) b.outline.enabled = false;
    }

    /// <summary>Clicks swatch <paramref name="index"/>; an index outside the swatches is logged and ignored.</summary>
    public void ActivateWithColorIndex(int index)
    {
        // The cast to uint also catches negative indexes. Going through onClick gives a call from
        // code the same effect as a user's click.
        if ((uint)index >= (uint)_colorButtons.Count)
        {
            Log.Error("Item button '{0}' has no swatch {1} ({2} swatches)", Name, index, _colorButtons.Count);
            return;
        }
        _colorButtons[index].button?.onClick.Invoke();
    }
}

/// <summary>A colour swatch: one, two or three colours, and an outline while it is the chosen variant.</summary>
public sealed class ColorButton : Behaviour
{
    public Outline? outline;
    public Button? button;
    public Image? colorOneImage;
    public Image? colorTwoImage;
    public Image? colorThreeImageOne;
    public Image? colorThreeImageTwo;

    /// <summary>
    /// One colour fills only the first image, two add colorTwoImage, and three use the separate
    /// pair of images instead. Four or more still colour just the first image.
    /// </summary>
    public void SetColors(IReadOnlyList<Color> colors)
    {
        if (colors.Count == 0) { Log.Error("Swatch '{0}' was given no colour", Name); return; }
        if (colorOneImage != null) colorOneImage.color = colors[0];
        if (colors.Count == 3)
        {
            Show(colorThreeImageOne, colors[1]);
            Show(colorThreeImageTwo, colors[2]);
        }
        else if (colors.Count == 2)
            Show(colorTwoImage, colors[1]);
    }

    private static void Show(Image? image, Color c)
    {
        if (image == null) return;
        image.color = c;
        image.gameObject.SetActive(true);
    }
}

/// <summary>The editor's fixed menu colours.</summary>
public static class CustomColors
{
    public static readonly Color disabledButtonColor = new(0.31f, 0.27f, 0.54f, 1f);
    public static readonly Color enabledButtonColor = new(0.43f, 0.38f, 0.80f, 1f);
    public static readonly Color disabledIconColor = new(0.65f, 0.64f, 0.77f, 1f);
    public static readonly Color enabledIconColor = new(1f, 1f, 1f, 1f);
}

/// <summary>An inert component of the editor scene: it hides its object and saves nothing.</summary>
public sealed class SavePrefab : Behaviour
{
    public GameObject? kid;
    public Button? saveButton;
    public Toggle? generatePackageToggle;

    protected override void Awake() => gameObject.SetActive(false);

    public void SaveSelectionPanel() { }

    public System.Collections.IEnumerator Save(string fullPath)
    {
        yield return null;
    }
}

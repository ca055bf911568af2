using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Scenes.Menus;

/// <summary>
/// Shows a button that cannot be chosen yet as locked: its pictures and caption greyed and a padlock over
/// them, the button's own tint greying its face. It follows the button's state every frame it is shown.
/// </summary>
public sealed class LockedLook : Behaviour
{
    public static readonly Color Grey = new(0.62f, 0.62f, 0.66f, 0.7f);

    public Selectable? target;
    public GameObject? padlock;
    [NoCopy] private readonly List<(Graphic Graphic, Color Colour)> _parts = new();
    [NoCopy] private bool? _locked;

    public bool IsLocked => _locked == true;

    /// <summary>Gives the button a padlock and the locked look.</summary>
    public static LockedLook Add(Selectable button, float size, Vector2 position = default)
    {
        var look = button.gameObject.AddComponent<LockedLook>();
        look.target = button;
        var icon = UiFactory.CreateImage("Padlock", button.transform, UiSprites.Lock, UiPalette.Ink);
        icon.rectTransform.Place(new Vector2(0.5f), position, new Vector2(size, size));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.gameObject.SetActive(false);
        look.padlock = icon.gameObject;
        return look;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (target == null) return;
        bool locked = !target.IsInteractable();
        if (_locked == locked) return;
        if (_parts.Count == 0)
            foreach (var g in GetComponentsInChildren<Graphic>(true))
                if (g != target.targetGraphic && (padlock == null || !g.transform.IsChildOf(padlock.transform))) _parts.Add((g, g.color));
        _locked = locked;
        foreach (var (graphic, colour) in _parts)
            graphic.color = locked ? new Color(colour.r * Grey.r, colour.g * Grey.g, colour.b * Grey.b, colour.a * Grey.a) : colour;
        padlock?.SetActive(locked);
    }
}

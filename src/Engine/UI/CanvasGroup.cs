/*
 * Holds the group settings and bumps ChangeStamp when alpha, raycast blocking or parent handling
 * is assigned.
 */
namespace LetterTrail.Engine.UI;

/// <summary>Alpha, interactivity and pointer blocking for a panel and everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>
    /// Clamped, so 1.5 is stored as 1; assigning an equal value still bumps the stamp.
    /// </summary>
    public float alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0f, 1f); ChangeStamp.Bump(); } }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; ChangeStamp.Bump(); } }
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; ChangeStamp.Bump(); } }
}

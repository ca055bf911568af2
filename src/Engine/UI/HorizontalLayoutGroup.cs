/*
 * Selects the horizontal axis for the base class, which holds all other behaviour.
 */
namespace LetterTrail.Engine.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

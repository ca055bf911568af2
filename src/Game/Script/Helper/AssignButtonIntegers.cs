using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>An empty marker component that some layouts carry.</summary>
public sealed class AssignButtonIntegers : Behaviour
{
}

using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>Kept for the scenes that carry it: the back key deliberately does nothing anywhere.</summary>
public sealed class QuitFronAnyscreen : Behaviour
{
    public void ShowExitPopup() { }
}

using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The first-child creation screen.</summary>
public partial class CreateProfileUI : Behaviour
{
    /// <summary>Set by the first-screen routing before it opens this screen, so the screen hides its back button.</summary>
    public static bool isActivateThisScreenFirstTime;
}

using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>References of the loading overlay's template, set where the template is built.</summary>
public sealed class HudRef : Behaviour
{
    public Text? txtMessage;
    public GameObject? objLoading;
    public GameObject? objFail;
    public GameObject? objSuccess;
}

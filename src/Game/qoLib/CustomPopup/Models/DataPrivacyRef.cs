using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>References of the consent's template, set where the template is built.</summary>
public sealed class DataPrivacyRef : Behaviour
{
    public Button? btn_GetStarted;
    public Button? Btn_Privacypolicy;
    public GameObject? objDataprivacy;
}

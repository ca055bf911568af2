using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>References of a message popup's template, set where the template is built.</summary>
public sealed class ConformationPopup : Behaviour
{
    public Text? txt_message;
    public GameObject? ButtonOK;
    public GameObject? ButtonCancel;
    public Button? btn_OK;
    public Button? Btn_Cancel;
}

using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The parts of the parental gate's template that the gate fills and wires.</summary>
public sealed class PaternalGateRef : Behaviour
{
    public Text? txt_Question;
    public Text? txt_ValidationMsg;
    public Button? Btn_Close;
    public Button? Btn_Ans_A;
    public Button? Btn_Ans_B;
    public Button? Btn_Ans_C;
    /// <summary>The answer labels in the order of the buttons A, B, C.</summary>
    public Text?[] txt_Ans = new Text?[3];
    public AudioSource? as_SFX;

    public void PlayButtonSound()
    {
        if (as_SFX != null && as_SFX.clip != null) as_SFX.PlayOneShot(as_SFX.clip);
    }
}

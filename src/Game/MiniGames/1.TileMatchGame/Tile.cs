using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>One tile of the memory board: face up ("TileOn") or face down ("TileOff").</summary>
public sealed class Tile : Behaviour
{
    public const string OnState = "TileOn";
    public const string OffState = "TileOff";

    public ParticleEmitter? ps_tilespark;
    public int alphaindex;
    public Text? txt_letter;
    public Animator? TileAnimator;

    // The animator shows a flip one evaluation after the request; the game asks this mirror instead.
    [NoCopy] private bool _on;

    public bool IsOn => _on;

    public void SetTileState(bool state)
    {
        _on = state;
        TileAnimator?.Play(state ? OnState : OffState);
    }

    public string GetTileLetter() => txt_letter?.text.Trim() ?? "";
    public void SetTileLetter(string letter) { if (txt_letter != null) txt_letter.text = letter; }
    public void SetTileFont(Font? font) { if (txt_letter != null && font != null) txt_letter.font = font; }
}

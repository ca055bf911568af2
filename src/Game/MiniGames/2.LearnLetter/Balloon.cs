/*
 * Shows one letter on a balloon and shrinks its image away when another balloon was the right tap;
 * LearnLetterController deals the letter, reads it back to judge a tap and restores the image's
 * scale on the next deal.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>One balloon of find the letter: its label, its image and its blast.</summary>
public sealed class Balloon : Behaviour
{
    public Text? txt_letter;
    public Image? img_Balloon;
    public ParticleEmitter? ps_balloonblast;
    public int alphaindex;

    public void SetTileLetter(string letter)
    {
        if (txt_letter == null) return;
        txt_letter.text = letter;
        if (UIController.SelectedMinigameLetterType == GameController.LetterType.Hebrew && UIController.isHebrewMixed
            && LearnLetterController.Instance?.cursiveFont is { } cursive)
            txt_letter.font = cursive;
    }

    /// <summary>
    /// Trimmed, so spaces around the label don't spoil the comparison with the target.
    /// </summary>
    public string GetTileLetter() => txt_letter?.text.Trim() ?? "";

    public void BlastBalloon()
    {
        ps_balloonblast?.Play();
        img_Balloon?.transform.DOScale(Vector3.Zero, 0.3f);
    }
}

/*
 * Carries a letter up through the view and reacts to a tap. Switching the object on runs
 * SpawnBalloon, which restores its look, places it below the view and starts the rise;
 * PopBalloonsController sets the letter right after that. A flight ends at the top, by a tap or by
 * the blast at the end of the puzzle, and each of these hands the object back through ResetBubble.
 * A tap on the target raises the shared ProgressCount, which the controller's launch loop watches.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>A pooled balloon of pop the balloons: rises from below the view when activated, pops when tapped.</summary>
public sealed class BalloonFly : Behaviour
{
    public const float Depth = -5f;

    public Text? txt_letter;
    public Transform? trans_txtletter;
    public Transform? img_Balloon;
    public ParticleEmitter? ps_balloonblast;
    public string currentletter = "";
    public int alphaindex;
    public bool isclickable;

    private static PopBalloonsController? Controller => PopBalloonsController.Instance;
    private static SoundController? Sound => SoundController.Instance;

    // Activation is the launch.
    protected override void OnEnable() => SpawnBalloon();

    public void SetTileLetter(string letter)
    {
        currentletter = letter;
        if (txt_letter == null) return;
        txt_letter.text = letter;
        if (UIController.SelectedMinigameLetterType == GameController.LetterType.Hebrew && UIController.isHebrewMixed
            && Controller?.cursiveFont is { } cursive)
            txt_letter.font = cursive;
    }

    public void SpawnBalloon()
    {
        isclickable = true;
        // A popped balloon goes back to the pool with letter and image shrunk to zero, so both are
        // restored for each launch.
        if (trans_txtletter != null) trans_txtletter.localScale = Vector3.One;
        if (img_Balloon != null) img_Balloon.localScale = Vector3.One;
        var camera = Camera.main;
        if (camera == null)
        {
            Log.Warning("No camera to launch balloon '{0}' from", name);
            return;
        }
        float x = Rng.Range(0.2f, 0.95f);
        // A viewport Y of -0.5 lies half a view height below the lower edge, so the balloon enters
        // from out of sight.
        var start = camera.ViewportToWorldPoint(new Vector3(x, -0.5f, 0f));
        transform.position = new Vector3(start.X, start.Y, Depth);
        // Whole seconds from 8 to 12, as the upper bound is exclusive; balloons thus rise at
        // different speeds.
        int duration = Rng.Range(8, 13);
        var self = gameObject;
        // The rise ends at the mirrored height: a start at Y -9 ends at 9. An untapped balloon
        // then returns to the pool.
        transform.DOMoveY(MathF.Abs(start.Y), duration).SetEase(Ease.Linear).OnComplete(() => Controller?.ResetBubble(self));
    }

    public void OnClickBalloon()
    {
        Log.Info("OnClick=" + name);
        if (!isclickable) return;
        isclickable = false;
        // Stops the rise, so the balloon pops where it was tapped.
        Tweens.Kill(transform);
        ps_balloonblast?.Play();
        img_Balloon?.DOScale(Vector3.Zero, 0.3f);
        var controller = Controller;
        if (currentletter == PopBalloonsController.SelectedLetter)
        {
            Sound?.PlayBalloonCorrect();
            if (controller != null) Sound?.PlayLetter(controller.currentLetterType, alphaindex);
            // The slider follows only when the letter has shrunk, about 1.5 s after the tap.
            Extension.StartCoroutine(this, () =>
            {
                if (trans_txtletter == null) { controller?.UpdateProgress(); return; }
                trans_txtletter.DOScale(Vector3.Zero, 0.5f).OnComplete(() => controller?.UpdateProgress());
            }, 1f);
            // Counted at once, not with the slider, so the controller's loop sees the seventh pop
            // on its next check.
            PopBalloonsController.ProgressCount++;
            CharacterController.Instance?.PlayCheerAnimation(true);
        }
        else
        {
            Sound?.PlayBalloonWrong();
            CharacterController.Instance?.PlayCheerAnimation(false);
            Sound?.PlayNegativeSound();
            trans_txtletter?.DOScale(Vector3.Zero, 0.3f);
        }
        var self = gameObject;
        // The delay leaves time for the burst and the shrinking letter before the object is
        // switched off.
        Extension.StartCoroutine(this, () => controller?.ResetBubble(self), 1.5f);
    }

    public void BlastBallonOnComplete()
    {
        Sound?.PlayBalloonCorrect();
        // Taps on a balloon that pops with the puzzle would count or scold during the celebration.
        isclickable = false;
        Tweens.Kill(transform);
        ps_balloonblast?.Play();
        img_Balloon?.DOScale(Vector3.Zero, 0.3f);
        trans_txtletter?.DOScale(Vector3.Zero, 0.3f);
        var self = gameObject;
        // Matches the 0.3 s of the shrink, so the object is switched off when nothing of it is
        // left to see.
        Extension.StartCoroutine(this, () => Controller?.ResetBubble(self), 0.3f);
    }
}

/*
 * Plays rounds in which one of four balloons carries the letter that is asked for.
 * GenerateRandomBalloons draws the letters, picks the target among them, announces it and opens
 * the input; BtnClickBalloon compares the tapped label with SelectedLetter and hands over to
 * RightTap or WrongTap. The flag isrunning gates the taps: a wrong tap closes it for a second, a
 * right one until the next deal. The finish runs as delayed steps, so the balloons blast and the
 * board fades before the popup appears.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Find the letter: four balloons, one named target, a tap on the right one solves the puzzle.</summary>
public sealed class LearnLetterController : MiniGameController
{
    public const string PromptKey = "LearnLetter.FindTheLetter";
    public const int BalloonCount = 4;

    /// <summary>
    /// Balloon reaches the cursive font through this, so it is set in Awake, before Start deals the
    /// first letters.
    /// </summary>
    public static LearnLetterController? Instance { get; private set; }

    public Balloon[] balloons = Array.Empty<Balloon>();
    public CanvasGroup? BalloonPanel;
    public Text? txt_selectletter;
    public string SelectedLetter = "";
    public bool isrunning = true;
    public Font? cursiveFont;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a controller that has since
        // taken over stays registered.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        currentLetterType = UIController.SelectedMinigameLetterType;
        if (BalloonPanel != null) BalloonPanel.alpha = 0f;
        // Hidden before the deal, because GenerateRandomBalloons ends by scaling this panel up to
        // 1.
        if (panel_SelectLetter != null) panel_SelectLetter.localScale = Vector3.Zero;
        GenerateRandomBalloons();
        SubscribeToScroll();
    }

    protected override void OnScrollEnded() => GenerateRandomBalloons();

    public void GenerateRandomBalloons()
    {
        Mascot?.PlayPointAnimation();
        ps_OnCompletedState?.Stop();
        var drawn = GetRandomItems(CharacterSets.PoolOf(currentLetterType), BalloonCount);
        if (drawn.Count < BalloonCount) return;
        // The target comes from the drawn letters, so one of them is sure to match; the upper
        // bound is exclusive, giving an index from 0 to 3.
        SelectedLetter = drawn[Rng.Range(0, BalloonCount)];
        if (txt_selectletter != null) txt_selectletter.text = Prompt(Localization.Current.GetText(PromptKey), SelectedLetter);
        SetPanelLetter(SelectedLetter);
        if (Sound != null)
            Sound.Play2ClipinSequence(Sound.GetClip_FindTheLetter(), Sound.GetLetterClip(currentLetterType, GetLetterIndex(SelectedLetter, currentLetterType)));
        for (int i = 0; i < balloons.Length && i < drawn.Count; i++)
        {
            var balloon = balloons[i];
            // BlastBalloon shrank the other balloons to zero in the last round; without this they
            // would stay invisible.
            if (balloon.img_Balloon != null) balloon.img_Balloon.transform.localScale = Vector3.One;
            balloon.SetTileLetter(drawn[i]);
            balloon.alphaindex = GetLetterIndex(drawn[i], currentLetterType);
        }
        Sound?.PlayShowPuzzle();
        if (BalloonPanel != null) FadeGroup(BalloonPanel, 1f, 0.5f);
        ScaleTo(panel_SelectLetter, 1f, 0.3f);
        isrunning = true;
    }

    public void BtnClickBalloon(int id)
    {
        if (!isrunning) return;
        if (id < 0 || id >= balloons.Length)
        {
            Log.Warning("No balloon {0}", id);
            return;
        }
        var tapped = balloons[id];
        if (tapped.GetTileLetter() == SelectedLetter) RightTap(tapped);
        else WrongTap(tapped);
    }

    private void RightTap(Balloon tapped)
    {
        isrunning = false;
        Mascot?.PlayCheerAnimation(true);
        Sound?.PlayStarCorrect();
        Sound?.PlayPositiveSound();
        tapped.transform.DOShakePosition(0.3f, 1f, 10, 90f, false, true);
        ScaleTo(panel_SelectLetter, 0f, 0.3f);
        foreach (var balloon in balloons)
            if (!ReferenceEquals(balloon, tapped)) balloon.BlastBalloon();
        // Waits out the 0.3 s in which the blasted images shrink, then fades the board; the popup
        // and its sounds follow at 1 s.
        Extension.StartCoroutine(this, () => { if (BalloonPanel != null) FadeGroup(BalloonPanel, 0f, 0.5f); }, 0.3f);
        Extension.StartCoroutine(this, () =>
        {
            ps_OnComplete?.Play();
            ps_OnCompletedState?.Play();
            panelcompletepopup?.SetPanelVisible(true);
            Sound?.PlayPuzzleComplete();
            Sound?.PlayLetter(currentLetterType, tapped.alphaindex);
        }, 1f);
        Extension.StartCoroutine(this, () => Mascot?.PlayDanceAnimation(), 1f);
    }

    private void WrongTap(Balloon tapped)
    {
        Mascot?.PlayCheerAnimation(false);
        Sound?.PlayStarWrong();
        Sound?.PlayNegativeSound();
        var t = tapped.transform;
        // Sets the rotation back to zero once the punch ends, so no tilt is left over.
        t.DOPunchRotation(new Vector3(0, 0, 20), 0.4f, 10, 1f).OnComplete(() => t.localEulerAngles = Vector3.Zero);
        isrunning = false;
        // Drops pending invokes first, so an earlier EnableClick can't reopen the input before
        // this second is over.
        CancelInvoke();
        Invoke(nameof(EnableClick), 1f);
    }

    public void EnableClick() => isrunning = true;

    public void Btn_NextBalloonPuzzle() => NextPuzzle();
}

/*
 * Runs the whole round as one coroutine: it draws five letters, picks and announces the target,
 * launches a balloon each second until ProgressCount reaches seven, then clears the view and shows
 * the popup. Balloons move between two lists: GetBubble takes one from Mainpool into Usedpool, and
 * BalloonFly gives it back through ResetBubble after its flight. SelectedLetter and ProgressCount
 * are static, so a tapped balloon can compare its letter and count the pop by itself, and the
 * coroutine learns of it by polling.
 */
using System.Collections;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Pop the balloons: one balloon a second rises with one of five letters; seven pops of the target solve it.</summary>
public sealed class PopBalloonsController : MiniGameController
{
    public const string PromptKey = "PopBalloon.TouchTheLetter";
    public const int LetterCount = 5;
    public const int RightPopsNeeded = 7;

    public static PopBalloonsController? Instance { get; private set; }

    public List<GameObject> Mainpool = new();
    public List<GameObject> Usedpool = new();
    public Text? txt_selectletter;
    public Transform? trans_PanelProgress;
    public Text? txt_PanelLetter;
    public Slider? SliderProgress;
    public static string SelectedLetter = "";
    public static int ProgressCount;
    public GameObject? panelBalloon;
    public Font? cursiveFont;

    // The panel of the prompt is a game object here: it is switched on and off, not scaled.
    public GameObject? panelSelectLetterObject => panel_SelectLetter?.gameObject;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        currentLetterType = UIController.SelectedMinigameLetterType;
        StartCoroutine(GenerateRandomBalloons());
        SubscribeToScroll();
    }

    protected override void OnScrollEnded() => StartCoroutine(GenerateRandomBalloons());

    // Every tween of the process goes first, so no rise or shrink completes after the scene has gone.
    protected override void BeforeLeaving() => Tweens.KillAll();

    public IEnumerator GenerateRandomBalloons()
    {
        ProgressCount = 0;
        // Runs after the count is zeroed, so the slider shows an empty bar from the start.
        UpdateProgress();
        ps_OnCompletedState?.Stop();
        panelSelectLetterObject?.SetActive(false);

        var drawn = GetRandomItems(CharacterSets.PoolOf(currentLetterType), LetterCount);
        if (drawn.Count < LetterCount) yield break;
        SelectedLetter = drawn[Rng.Range(0, LetterCount)];
        if (txt_selectletter != null) txt_selectletter.text = Prompt(Localization.Current.GetText(PromptKey), SelectedLetter);
        if (txt_PanelLetter != null) txt_PanelLetter.text = SelectedLetter;
        SetPanelLetter(SelectedLetter);

        yield return new WaitForEndOfFrame();
        if (trans_PanelProgress != null) trans_PanelProgress.localScale = Vector3.Zero;
        Sound?.PlayStarCorrect();
        Mascot?.PlayPointAnimation();
        Sound?.PlayShowPuzzle();
        yield return new WaitForSeconds(0.8f);

        ScaleTo(trans_PanelProgress, 1f, 0.5f);
        Sound?.PlayStarSwap();
        yield return new WaitForSeconds(0.5f);

        panelSelectLetterObject?.SetActive(true);
        panelBalloon?.SetActive(true);
        if (Sound != null)
            Sound.Play2ClipinSequence(Sound.GetClip_TouchTheLetter(), Sound.GetLetterClip(currentLetterType, GetLetterIndex(SelectedLetter, currentLetterType)));
        // The target now fills at least three of the seven entries, so about 43% of the launches
        // or more carry it, against one in seven for a letter drawn once.
        drawn.Add(SelectedLetter);
        drawn.Add(SelectedLetter);

        while (ProgressCount < RightPopsNeeded)
        {
            var bubble = GetBubble();
            if (bubble != null)
            {
                // Activation starts the rise through OnEnable; the letter is set straight after,
                // before the coroutine yields.
                bubble.SetActive(true);
                var fly = bubble.GetComponent<BalloonFly>();
                if (fly != null)
                {
                    string letter = drawn[Rng.Range(0, drawn.Count)];
                    fly.SetTileLetter(letter);
                    fly.alphaindex = GetLetterIndex(letter, currentLetterType);
                }
            }
            // Also reached when the pool was empty: that launch is skipped and tried again a
            // second later.
            yield return new WaitForSeconds(1f);
        }

        // Covers the last right tap, whose letter waits 1 s and shrinks for 0.5 s before the
        // slider is updated.
        yield return new WaitForSeconds(1.5f);
        Log.Info("Level Complete");
        // Walked from the end, so an entry removed on the way wouldn't shift the ones still to
        // come.
        for (int i = Usedpool.Count - 1; i >= 0; i--)
            Usedpool[i].GetComponent<BalloonFly>()?.BlastBallonOnComplete();
        if (trans_PanelProgress != null) trans_PanelProgress.localScale = Vector3.Zero;
        // Longer than the 0.3 s the blasted balloons need to shrink and return, so the panel is
        // switched off after them.
        yield return new WaitForSeconds(0.5f);

        panelBalloon?.SetActive(false);
        panelSelectLetterObject?.SetActive(false);
        Extension.StartCoroutine(this, () =>
        {
            panelcompletepopup?.SetPanelVisible(true);
            ps_OnComplete?.Play();
            ps_OnCompletedState?.Play();
            Sound?.PlayLetterComplete();
        }, 0.3f);
        Extension.StartCoroutine(this, () => Mascot?.PlayDanceAnimation(), 0.5f);
    }

    public GameObject? GetBubble()
    {
        if (Mainpool.Count == 0)
        {
            Log.Warning("Pool is Empty!!!");
            return null;
        }
        // Taken from the front while ResetBubble adds at the back, so the balloons take turns.
        var bubble = Mainpool[0];
        Usedpool.Add(bubble);
        Mainpool.RemoveAt(0);
        return bubble;
    }

    public void ResetBubble(GameObject bubble)
    {
        // Switched off before it goes back, since launching relies on the change from inactive to
        // active.
        bubble.SetActive(false);
        // A balloon returned twice must not be launched twice at once.
        if (!Mainpool.Contains(bubble)) Mainpool.Add(bubble);
        Usedpool.Remove(bubble);
    }

    public void ResetAllBubblesQueue()
    {
        foreach (var bubble in Usedpool)
        {
            bubble.SetActive(false);
            if (!Mainpool.Contains(bubble)) Mainpool.Add(bubble);
        }
        // Emptied after the walk, because removing entries inside the foreach would make it throw.
        Usedpool.Clear();
    }

    public void UpdateProgress()
    {
        // The cast keeps the fraction: 3 pops give about 0.43, where integer division would give 0
        // until the seventh.
        if (SliderProgress != null) SliderProgress.value = ProgressCount / (float)RightPopsNeeded;
    }

    public void Btn_NextBalloonPuzzle() => NextPuzzle();
}

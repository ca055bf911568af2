/*
 * Deals three pairs of letters to two columns of balloons and finishes the round when they are
 * joined. GenerateRandomBalloons fills the columns and resets connections and lines;
 * BalloonDragHangler then handles the dragging and reports each join by setting
 * CompletedJointCount, whose setter calls OnCorrectJoint. The static CompletedJoints is both the
 * score and the index of the line being drawn, so the order matters: a line has to be finished
 * before the count goes up. The third join fades the board, clears the lines and, two seconds
 * later, shows the popup.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Connect the pairs: three balloons on the left, their partners on the right, joined by dragged lines.</summary>
public sealed class JointLetterController : MiniGameController
{
    public const int PairCount = 3;

    public static JointLetterController? Instance { get; private set; }

    /// <summary>
    /// The first three entries are the left column and the next three the right one; entry i faces
    /// entry i + 3.
    /// </summary>
    public BalloonDragHangler[] balloon = Array.Empty<BalloonDragHangler>();
    public PolylineRenderer[] liner = Array.Empty<PolylineRenderer>();
    public CanvasGroup? BalloonPanel;
    public Font? printFont;
    public Font? cursiveFont;

    public static int CompletedJoints;

    public static int CompletedJointCount
    {
        get => CompletedJoints;
        set
        {
            // The new value is stored first, since OnCorrectJoint reads CompletedJoints to tell
            // whether the round is over.
            CompletedJoints = value;
            Instance?.OnCorrectJoint();
        }
    }

    /// <summary>The line of the pair being drawn.</summary>
    public static PolylineRenderer? GetCurrentLine
    {
        get
        {
            var lines = Instance?.liner;
            // With three lines, a count of 3 after the last join is past the end and gives null,
            // so callers have to check for it.
            if (lines == null || CompletedJoints < 0 || CompletedJoints >= lines.Length) return null;
            return lines[CompletedJoints];
        }
    }

    protected override void Awake()
    {
        Instance = this;
        // The drag state is shared by the scene's balloons; a drag left over from an earlier visit must not carry in.
        BalloonDragHangler.isdraging = false;
        BalloonDragHangler.currentBalloon = null;
        BalloonDragHangler.currentLetter = "";
        CheckNames();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        currentLetterType = UIController.SelectedMinigameLetterType;
        if (Sound != null) Sound.PlaySfxClip(Sound.GetClip_ConnectthePairofLetters());
        if (panel_SelectLetter != null) panel_SelectLetter.localScale = Vector3.Zero;
        if (BalloonPanel != null) BalloonPanel.alpha = 0f;
        GenerateRandomBalloons();
        SubscribeToScroll();
    }

    protected override void OnScrollEnded() => GenerateRandomBalloons();

    public void GenerateRandomBalloons()
    {
        Mascot?.PlayPointAnimation();
        ps_OnCompletedState?.Stop();
        // Writes the field rather than the property, because the setter would cheer as if a pair
        // had been joined.
        CompletedJoints = 0;
        bool latin = currentLetterType is GameController.LetterType.Uppercase or GameController.LetterType.Lowercase;
        List<string> left, right;
        if (latin)
        {
            left = GetRandomItems(CharacterSets.UppercaseLetters, PairCount);
            // Partners share an index: the uppercase letter at index 2 gets the lowercase letter
            // at index 2. Both therefore end up with the same alphaindex, although each is looked
            // up in its own set.
            right = left.Select(c => CharacterSets.LowercaseLetters[GetLetterIndex(c, GameController.LetterType.Uppercase)]).ToList();
        }
        else
        {
            left = GetRandomItems(CharacterSets.PoolOf(currentLetterType), PairCount);
            // A copy, so both columns hold the same letters in lists of their own.
            right = new List<string>(left);
        }
        if (left.Count < PairCount) return;
        // Only the right column is shuffled; that is enough to keep partners from lining up in a
        // fixed way.
        right = LetterDraw.ShuffleByKeys(right);
        SetPanelLetter(string.Join("|", left));
        bool mixed = currentLetterType == GameController.LetterType.Hebrew && UIController.isHebrewMixed;
        var leftType = latin ? GameController.LetterType.Uppercase : currentLetterType;
        var rightType = latin ? GameController.LetterType.Lowercase : currentLetterType;
        // The second condition guards the right-hand index: with five balloons, i stops after 1
        // and two pairs are dealt.
        for (int i = 0; i < PairCount && i + PairCount < balloon.Length; i++)
        {
            var l = balloon[i];
            var r = balloon[i + PairCount];
            if (mixed)
            {
                l.SetTileFont(printFont);
                r.SetTileFont(cursiveFont);
            }
            l.SetTileLetter(left[i]);
            r.SetTileLetter(right[i]);
            l.alphaindex = GetLetterIndex(left[i], leftType);
            r.alphaindex = GetLetterIndex(right[i], rightType);
        }
        ResetBalloonConnections();
        ResetLines();
        Sound?.PlayShowPuzzle();
        if (BalloonPanel != null)
        {
            // The finish of the last round switched the panel off, so it has to be active again
            // before it fades in.
            BalloonPanel.gameObject.SetActive(true);
            FadeGroup(BalloonPanel, 1f, 0.5f);
        }
        ScaleTo(panel_SelectLetter, 1f, 0.3f);
    }

    public void OnCorrectJoint()
    {
        Mascot?.PlayCheerAnimation(true);
        Sound?.PlayStarCorrect();
        // The first two joins end here with a cheer; the rest runs on the third.
        if (CompletedJoints != PairCount) return;
        Sound?.PlayPuzzleComplete();
        Extension.StartCoroutine(this, () => Sound?.PlayPositiveSound(), 0.5f);
        ps_OnComplete?.Play();
        ps_OnCompletedState?.Play();
        if (BalloonPanel != null)
        {
            var panel = BalloonPanel;
            // Switched off only after the fade, as an inactive panel would vanish at once.
            FadeGroup(panel, 0f, 0.5f).OnComplete(() => panel.gameObject.SetActive(false));
        }
        ScaleTo(panel_SelectLetter, 0f, 0.3f);
        ResetLines();
        Extension.StartCoroutine(this, () =>
        {
            Mascot?.PlayDanceAnimation();
            panelcompletepopup?.SetPanelVisible(true);
        }, 2f);
    }

    public void ResetBalloonConnections()
    {
        // Undoes what Join did: the buttons work again, the completed image fades out and the
        // balloon may start a line.
        foreach (var b in balloon)
        {
            b.ResetBalloon();
            b.isConnected = false;
        }
    }

    public void ResetLines()
    {
        // A line without points draws nothing; OnPointerDown gives it two points again.
        foreach (var line in liner) line.positionCount = 0;
    }

    public void Btn_NextBalloonPuzzle() => NextPuzzle();

    // Balloons are told apart by identity, but their names are logged and matched: two alike would be a scene fault.
    private void CheckNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in balloon)
        {
            // The drag code looks for this mark in the name of the object under the pointer, so a
            // balloon without it can be neither pressed nor joined by that object.
            if (!b.name.Contains(BalloonDragHangler.NameMark)) Log.Warning("Balloon '{0}' lacks '{1}' in its name", b.name, BalloonDragHangler.NameMark);
            if (!names.Add(b.name)) Log.Warning("Two balloons are named '{0}'", b.name);
        }
    }
}

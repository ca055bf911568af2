/*
 * Plays the game of joining balloons in two columns by dragging a line between partners. Start
 * loads the scene; the tests then press, move and release the pointer and read the balloons, the
 * lines and the static drag state. A drop on the partner joins the pair and counts it, any other
 * drop removes the line, and the third join clears the lines and brings the panel two seconds
 * later. Partner and Stranger find the balloons to aim at, since the deal itself is not fixed
 * here.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.MiniGames;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class JointLetterTests
{
    /// <summary>
    /// Read afresh on each use, so it follows the scene loaded by the running test; with no
    /// controller it fails with a clear message.
    /// </summary>
    private static JointLetterController Game => JointLetterController.Instance ?? throw new InvalidOperationException("no controller");

    /// <summary>
    /// Finds the balloon with the same alphaindex in the other column. Balloons 0 to 2 are on the
    /// left and 3 to 5 on the right, so index / 3 gives the column: 1 / 3 is 0 and 4 / 3 is 1.
    /// Throws when there is none.
    /// </summary>
    private static BalloonDragHangler Partner(BalloonDragHangler b)
        => Game.balloon.First(o => o != b && o.alphaindex == b.alphaindex && Array.IndexOf(Game.balloon, o) / 3 != Array.IndexOf(Game.balloon, b) / 3);

    /// <summary>
    /// The first balloon on the right that does not match. For a balloon on the left there are two
    /// of these, and repeated calls return the same one.
    /// </summary>
    private static BalloonDragHangler Stranger(BalloonDragHangler b)
        => Game.balloon.Skip(3).First(o => o.alphaindex != b.alphaindex);

    private static MiniGameWorld Start(GameController.LetterType type = GameController.LetterType.Uppercase, bool mixed = false)
    {
        var w = new MiniGameWorld(JointLetterScene.Name, type, mixed);
        // Gives the scene 0.6 seconds before a test reads the deal or presses anything.
        w.Host.RunSeconds(0.6f);
        return w;
    }

    [Theory]
    [InlineData(GameController.LetterType.Uppercase)]
    [InlineData(GameController.LetterType.Lowercase)]
    public void LatinAlphabetsJoinCapitalsOnTheLeftToTheirSmallLettersOnTheRight(GameController.LetterType type)
    {
        using var w = Start(type);
        var left = Game.balloon.Take(3).Select(b => b.GetTileLetter()).ToList();
        var right = Game.balloon.Skip(3).Select(b => b.GetTileLetter()).ToList();

        Assert.Equal(3, left.Distinct().Count());
        Assert.All(left, l => Assert.Contains(l, CharacterSets.UppercaseLetters));
        // Both sides are sorted because the right column may show the small letters in any order.
        Assert.Equal(left.Select(l => l.ToLowerInvariant()).OrderBy(x => x), right.OrderBy(x => x));
        // Partner throws when it finds no match, so this also proves that each balloon on the left
        // has one on the right.
        Assert.All(Game.balloon.Take(3), b => Assert.Equal(b.alphaindex, Partner(b).alphaindex));
        // The panel names the left column from top to bottom, as in "A|D|K".
        Assert.Equal(string.Join("|", left), w.Panel.txt_BallonLetter!.text);
        Assert.Equal(1, w.Plays.Count(p => p.Clip == w.ClipName(s => s.GetClip_ConnectthePairofLetters())));
    }

    [Fact]
    public void DraggingFromABalloonOntoItsPartnerJoinsThePairWithTheLineBetweenThem()
    {
        using var w = Start();
        var from = Game.balloon[0];
        var to = Partner(from);
        // Returns a function that lists the sounds played since this call, so it can be asked
        // again later in the test.
        var plays = w.PlaysFromNow();

        w.Press(from.transform);
        Assert.True(BalloonDragHangler.isdraging);
        Assert.Contains(("Speech", w.LetterClip(GameController.LetterType.Uppercase, from.GetTileLetter())), plays());
        Assert.True(w.Logs.Contains("eventData.pointerEnter.name" + from.name));
        Assert.True(w.Logs.Contains("Gameobject =>" + from.name + " ||Letter" + from.GetTileLetter()));
        var line = Game.liner[0];
        // The line has two points: 0 at the balloon pressed and 1 at the moving end.
        Assert.Equal(2, line.positionCount);
        // Across a wrong balloon on the way: nothing happens until the release.
        w.MoveTo(Stranger(from).transform);
        Assert.True(BalloonDragHangler.isdraging);
        // While dragged, the free end is held at a fixed depth; after the join it takes the
        // partner's full position instead.
        Assert.Equal(BalloonDragHangler.LineDepth, line.GetPosition(1).Z);
        w.MoveTo(to.transform);
        w.Release();

        Assert.True(from.isConnected && to.isConnected);
        Assert.False(BalloonDragHangler.isdraging);
        Assert.Equal(1, JointLetterController.CompletedJoints);
        Assert.Equal(to.transform.position, line.GetPosition(1));
        Assert.Equal(from.transform.position, line.GetPosition(0));
        Assert.Contains(("Effects", w.ClipName(s => s.clipStarCorrect)), plays());
        // The drag crossed a wrong balloon on its way, and that alone must not scold.
        Assert.DoesNotContain(("Effects", w.ClipName(s => s.clipStarWrong)), plays());
        Assert.False(from.GetComponent<Button>()!.interactable);
        w.Host.RunSeconds(0.6f);
        Assert.Equal(1f, from.img_completedBalloon!.color.a, 3);

        // A joined balloon no longer starts a line.
        int before = plays().Count;
        w.Press(from.transform);
        w.Release();
        // The refused press is silent: the letter is not spoken a second time.
        Assert.Equal(before, plays().Count);
        Assert.Equal(0, Game.liner[1].positionCount);
    }

    /// <summary>
    /// Where the finger is lifted: back on the balloon it left, on empty space, or on a balloon
    /// that is not the partner.
    /// </summary>
    public enum Drop { OnStart, OnNothing, OnWrongBalloon }

    /// <summary>
    /// A drop on the start or on nothing gives the same message and no scolding; a wrong balloon
    /// alone counts as a mistake.
    /// </summary>
    [Theory]
    [InlineData(Drop.OnStart, " Not Equal Even not Drop Object", false)]
    [InlineData(Drop.OnNothing, " Not Equal Even not Drop Object", false)]
    [InlineData(Drop.OnWrongBalloon, " Not Equal", true)]
    public void ADropAnywhereButOnThePartnerRemovesTheLine(Drop drop, string log, bool scolds)
    {
        using var w = Start();
        var from = Game.balloon[1];
        var plays = w.PlaysFromNow();

        w.Press(from.transform);
        // Each case first leaves the starting balloon, so OnStart is a real return and not a press
        // without a drag.
        w.MoveTo(Stranger(from).transform);
        switch (drop)
        {
            case Drop.OnStart: w.MoveTo(from.transform); break;
            case Drop.OnNothing: w.MoveTo(new System.Numerics.Vector2(1700, 540)); break;
            case Drop.OnWrongBalloon: w.MoveTo(Stranger(from).transform); break;
        }
        w.Release();

        Assert.Equal(0, Game.liner[0].positionCount);
        Assert.False(from.isConnected);
        Assert.Equal(0, JointLetterController.CompletedJoints);
        // Compared whole, because " Not Equal" is also the beginning of the longer message and a
        // search would accept either.
        Assert.Contains(w.Logs.Lines(LogLevel.Info), l => l == log);
        Assert.Equal(scolds, plays().Contains(("Effects", w.ClipName(s => s.clipStarWrong))));
        // The mascot's animation changes with the next frame, so it is read after one.
        w.Host.Frame();
        Assert.Equal(scolds, w.MascotInOneOf("negative-", 5));
    }

    [Fact]
    public void ThreeJoinsClearTheLinesAndBringThePanelAndTheDanceTwoSecondsLater()
    {
        using var w = Start(GameController.LetterType.Number);
        // From the right column to the left works as well.
        foreach (var right in Game.balloon.Skip(3).ToList())
        {
            w.Press(right.transform);
            w.MoveTo(Partner(right).transform);
            w.Release();
        }
        // The count stays at three after the win and goes back to zero with the next deal.
        Assert.Equal(3, JointLetterController.CompletedJoints);
        Assert.All(Game.liner, l => Assert.Equal(0, l.positionCount));
        // Halfway through the pause the balloons are already hidden and the panel has not come
        // yet.
        w.Host.RunSeconds(1f);
        Assert.False(w.Panel.gameObject.activeSelf);
        Assert.False(Game.BalloonPanel!.gameObject.activeSelf);
        // 2.1 seconds in all, just past the two-second delay.
        w.Host.RunSeconds(1.1f);
        Assert.True(w.Panel.gameObject.activeSelf);
        Assert.True(w.MascotInOneOf("LoopingDance-", 5));

        w.NextAndScroll();
        Assert.Equal(0, JointLetterController.CompletedJoints);
        Assert.True(Game.BalloonPanel.gameObject.activeSelf);
        Assert.All(Game.balloon, b => Assert.False(b.isConnected));
    }

    [Fact]
    public void HebrewMixedPairsThePrintedLetterOnTheLeftWithItsCursiveFormOnTheRight()
    {
        using var w = Start(GameController.LetterType.Hebrew, mixed: true);
        Assert.All(Game.balloon.Take(3), b => Assert.Same(Game.printFont, b.txt_letter!.font));
        Assert.All(Game.balloon.Skip(3), b => Assert.Same(Game.cursiveFont, b.txt_letter!.font));
        // Hebrew has no capitals, so a pair is the same letter twice and only the font tells the
        // two columns apart.
        Assert.All(Game.balloon.Take(3), b => Assert.Equal(b.GetTileLetter(), Partner(b).GetTileLetter()));
        // If both fonts were one object, the checks above would pass without showing any
        // difference.
        Assert.NotSame(Game.printFont, Game.cursiveFont);
    }

    [Fact]
    public void ASecondPressWhileALineIsDrawnDoesNotTakeTheLineOver()
    {
        using var w = Start();
        var first = Game.balloon[0];
        var second = Game.balloon[2];
        w.Press(first.transform);
        var plays = w.PlaysFromNow();
        // A second finger: its press reaches the other balloon's handler directly.
        second.OnPointerDown(new PointerEventData { pointerEnter = second.gameObject, position = w.ScreenOf(second.transform) });
        // The static currentBalloon still names the first balloon, so the release below joins that
        // one.
        Assert.Same(first.gameObject, BalloonDragHangler.currentBalloon);
        // The second balloon's letter is not spoken either, so its press was turned away before it
        // had any effect.
        Assert.Empty(plays());
        w.MoveTo(Partner(first).transform);
        w.Release();
        Assert.True(first.isConnected);
        Assert.False(second.isConnected);
    }

    [Fact]
    public void BalloonsAreToldApartByThemselvesAndTwoOfOneNameAreReported()
    {
        using var w = Start();
        var from = Game.balloon[0];
        var partner = Partner(from);
        // Even under the same name, a drop on the partner is a drop on the partner, not on the start.
        partner.name = from.name;
        // Partner was looked up before the renaming and goes by alphaindex, so the shared name
        // does not affect the test's own aim.
        w.Press(from.transform);
        w.MoveTo(partner.transform);
        w.Release();
        Assert.True(from.isConnected && partner.isConnected);

        // Copied after the renaming; the frame that follows lets the copy start and report the
        // name that occurs twice.
        var copy = EngineObject.Instantiate(Game.gameObject);
        w.Host.Frame();
        Assert.Contains(w.Logs.Lines(LogLevel.Warning), l => l == "Two balloons are named '" + from.name + "'");
        EngineObject.Destroy(copy);
    }
}

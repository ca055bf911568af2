/*
 * Plays the balloon game through taps on a running scene, from the announced target through right
 * and wrong pops to the end of the puzzle. Balloons move between two lists of the controller:
 * Mainpool holds those waiting and Usedpool those launched, and a popped one goes back only after
 * a delay. WaitFor runs the scene until a suitable balloon is in comfortable reach, since launches
 * and letters depend on time and chance. Progress is read twice over, as the count that changes at
 * once and the slider that follows later.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.MiniGames;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class PopBalloonTests
{
    private static PopBalloonsController Game => PopBalloonsController.Instance ?? throw new InvalidOperationException("no controller");

    /// <summary>
    /// Keeps the order of Usedpool, so the first entry is the oldest launch and the last the
    /// newest.
    /// </summary>
    private static List<BalloonFly> Out => Game.Usedpool.Select(b => b.GetComponent<BalloonFly>()!).ToList();

    /// <summary>A rising, tappable balloon well inside the view, with or without the target.</summary>
    private static BalloonFly? Rising(bool target)
    {
        var camera = Camera.main!;
        // Comparing the letter test with the flag serves both cases: true asks for the selected
        // letter, false for another one. The height band of 0.2 to 0.8 keeps the balloon clear of
        // the view's edges when it is tapped.
        return Out.FirstOrDefault(b => b.isclickable && (b.currentletter == PopBalloonsController.SelectedLetter) == target
            && camera.WorldToViewportPoint(b.transform.position) is { Y: > 0.2f and < 0.8f });
    }

    private static BalloonFly WaitFor(MiniGameWorld w, bool target)
    {
        BalloonFly? found = null;
        // The condition stores the balloon as it tests it, so the one returned is the one that
        // ended the wait.
        Assert.True(w.Host.RunUntil(() => (found = Rising(target)) != null, 60 * 30), "no balloon came up");
        return found!;
    }

    [Fact]
    public void ThePuzzleAnnouncesItsTargetThenLaunchesOneBalloonASecondFromBelowTheView()
    {
        using var w = new MiniGameWorld(PopBalloonScene.Name, GameController.LetterType.Uppercase, language: UIController.Language.Hebrew);
        string instruction = Localization.Current.GetText(PopBalloonsController.PromptKey);
        Assert.Equal(PopBalloonsController.SelectedLetter + instruction, Game.txt_selectletter!.text);
        Assert.Equal(PopBalloonsController.SelectedLetter, Game.txt_PanelLetter!.text);
        Assert.Empty(Game.Usedpool);
        Assert.False(Game.panelBalloon!.activeSelf);

        w.Host.RunSeconds(1.4f);
        Assert.True(Game.panelBalloon.activeSelf);
        Assert.Contains(w.Plays, p => p.Clip == w.ClipName(s => s.GetClip_TouchTheLetter()));
        w.Host.RunSeconds(4f);
        // The first launch comes some time after the opening, so about 5.4 s of play leaves a
        // range of 4 to 6 and not one exact count.
        Assert.InRange(Game.Usedpool.Count, 4, 6);
        var camera = Camera.main!;
        var newest = Out[^1];
        Assert.Equal(BalloonFly.Depth, newest.transform.position.Z);
        // The newest balloon has had a second at most to climb, so it must still be near or below
        // the bottom edge, where viewport Y is 0.
        Assert.True(camera.WorldToViewportPoint(newest.transform.position).Y < 0.1f);
        Assert.All(Out, b => Assert.Equal(LetterDraw.GetLetterIndex(b.currentletter, GameController.LetterType.Uppercase), b.alphaindex));
        Assert.True(Out.Select(b => b.currentletter).Distinct().Count() <= PopBalloonsController.LetterCount);
    }

    [Fact]
    public void ARightPopCountsAtOnceAndMovesTheBarLaterAMissScoldsAndASecondTapOnlyLogs()
    {
        using var w = new MiniGameWorld(PopBalloonScene.Name, seed: 11);
        var right = WaitFor(w, target: true);
        var plays = w.PlaysFromNow();

        w.Tap(right.transform);
        Assert.Equal(1, PopBalloonsController.ProgressCount);
        // The count is already 1 while the slider still stands at 0; it moves only after the delay
        // run below.
        Assert.Equal(0f, Game.SliderProgress!.value);
        Assert.Contains(("Effects", w.ClipName(s => s.clipBalloonCorrect)), plays());
        Assert.Contains(("Speech", w.LetterClip(GameController.LetterType.Uppercase, right.currentletter)), plays());
        var stopped = right.transform.position;
        w.Host.RunSeconds(0.5f);
        // Half a second on, the popped balloon has not moved and its image has shrunk to nothing.
        Assert.Equal(stopped, right.transform.position);
        Assert.Equal(Vector3.Zero, right.img_Balloon!.localScale);

        int count = plays().Count;
        w.Tap(right.transform);
        Assert.Equal(count, plays().Count);
        // Both taps reach the click handler and are logged, but the second adds no sound.
        Assert.Equal(2, w.Logs.Lines(LogLevel.Info).Count(l => l == "OnClick=" + right.name));
        w.Host.RunSeconds(1.1f);
        // One right pop out of seven fills a seventh of the bar, about 0.143, and by now the
        // balloon has left Usedpool.
        Assert.Equal(1f / 7f, Game.SliderProgress.value, 3);
        Assert.DoesNotContain(right.gameObject, Game.Usedpool);

        var miss = WaitFor(w, target: false);
        w.Tap(miss.transform);
        Assert.Equal(1, PopBalloonsController.ProgressCount);
        Assert.Contains(("Effects", w.ClipName(s => s.clipBalloonWrong)), plays());
        // A cheer waits for a blend under way to end.
        Assert.True(w.Host.RunUntil(() => w.MascotInOneOf("negative-", 5), 30));
    }

    [Fact]
    public void SevenRightPopsEndThePuzzlePoppingEveryBalloonStillOutAndTheyTakeNoTaps()
    {
        using var w = new MiniGameWorld(PopBalloonScene.Name, GameController.LetterType.Number, seed: 5);
        // A new target is awaited for each pop, as the one just tapped is no longer clickable.
        for (int i = 0; i < PopBalloonsController.RightPopsNeeded; i++) w.Tap(WaitFor(w, target: true).transform);
        Assert.Equal(7, PopBalloonsController.ProgressCount);

        Assert.True(w.Host.RunUntil(() => w.Logs.Contains("Level Complete"), 60 * 4));
        w.Host.Frame();
        // Copied to a list before the taps, because the controller empties Usedpool as the
        // balloons finish popping.
        var ending = Out.Where(b => b.gameObject.activeSelf).ToList();
        Assert.All(ending, b => Assert.False(b.isclickable));
        // Marked after the puzzle has ended, so only sounds caused by the taps below can count.
        var plays = w.PlaysFromNow();
        foreach (var b in ending) w.Tap(b.transform);
        Assert.DoesNotContain(plays(), p => p.Clip == w.ClipName(s => s.clipBalloonWrong));
        Assert.Equal(7, PopBalloonsController.ProgressCount);

        w.Host.RunSeconds(0.9f);
        Assert.Empty(Game.Usedpool);
        // The whole pool is back in Mainpool, so no balloon is lost between puzzles.
        Assert.Equal(PopBalloonScene.PoolSize, Game.Mainpool.Count);
        Assert.True(w.Panel.gameObject.activeSelf);
        Assert.True(w.MascotInOneOf("LoopingDance-", 5));
        Assert.Equal(1f, Game.SliderProgress!.value);

        w.NextAndScroll();
        Assert.Equal(0, PopBalloonsController.ProgressCount);
        Assert.Equal(0f, Game.SliderProgress.value);
    }

    [Fact]
    public void AnEmptyPoolSkipsLaunchesWithAWarningAndTheyResumeWhenBalloonsComeBack()
    {
        using var w = new MiniGameWorld(PopBalloonScene.Name, seed: 3);
        var spare = Game.Mainpool.Skip(2).ToList();
        // Only two balloons stay in the pool. The removed ones are kept in spare to show later
        // that they were never launched.
        Game.Mainpool.RemoveRange(2, Game.Mainpool.Count - 2);

        // Long enough for more than two launches to fall due, so at least one meets an empty pool.
        w.Host.RunSeconds(4.5f);
        Assert.Equal(2, Game.Usedpool.Count);
        Assert.Contains("Pool is Empty!!!", w.Logs.Lines(LogLevel.Warning));

        var popped = Out[0];
        w.Tap(popped.transform);
        w.Host.RunSeconds(2.6f);
        // With two balloons in play, a resumed launch can only reuse the popped one, which must be
        // clickable again.
        Assert.Contains(popped.gameObject, Game.Usedpool);
        Assert.True(popped.isclickable);
        Assert.All(spare, b => Assert.False(b.activeSelf));
    }
}

/*
 * Enters the mini games from the real main menu and checks that leaving by Home works under the
 * scene transition. Each test goes through EnterGame, then reaches the game through its
 * controller's static Instance, which must be null again once Main is back. Home is pressed twice,
 * the second time while the transition is running, and the recorded sounds and log lines show
 * whether anything happened twice.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Menus;

namespace LetterTrail.Game.Tests.MiniGames;

/// <summary>From the real main menu into a game and back home, under the scene transition.</summary>
public sealed class HomeTests
{
    /// <summary>
    /// The game has to be chosen first, because picking the letter type is what starts the scene
    /// change; the wait then lets the new scene take over.
    /// </summary>
    private static void EnterGame(MenusWorld w, Action choose, int letterType)
    {
        choose();
        w.Ui.Btn_SelectMinigameLetterType(letterType);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(4.6f, true)]
    public void HomeDuringAScrollAndAgainDuringTheTransitionLandsInMainOnceWithNoGhostDeal(float intoScroll, bool scrollEndsUnderTheCover)
    {
        using var w = new MenusWorld();
        // A fixed seed makes the deal the same on each run.
        Rng.Seed(21);
        EnterGame(w, w.Ui.Btn_Minigame_FindLetter, 1);
        var game = LearnLetterController.Instance;
        Assert.NotNull(game);
        Assert.Equal("LearnLetter", SceneManager.GetActiveScene().name);
        // The next puzzle follows a solved one, so the balloon with the wanted letter is pressed
        // first, by its index in the array.
        game!.BtnClickBalloon(Array.FindIndex(game.balloons, b => b.GetTileLetter() == game.SelectedLetter));
        w.Host.RunSeconds(1.2f);
        game.Btn_NextBalloonPuzzle();
        w.Host.RunSeconds(intoScroll);

        // The next sound recorded from here on is the one the first Home press makes; clearing the
        // log likewise limits the counts below to what follows.
        int mark = w.Plays.Count;
        w.Logs.Clear();
        game.Btn_Home();
        w.Host.RunSeconds(0.4f);
        // Pressed 0.4 seconds after the first, while the change to Main is still under way.
        game.Btn_Home();
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds + 3f);

        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Null(LearnLetterController.Instance);
        Assert.NotNull(UIController.Instance);
        var after = w.Plays.Skip(mark).Select(p => p.Clip).ToList();
        // The press sound appears once, so the second press was not answered.
        Assert.Equal(1, after.Count(c => c == w.Plays[mark].Clip));
        // A new deal would speak this instruction, so its absence shows that no puzzle was dealt
        // behind the transition.
        Assert.DoesNotContain(after, c => c.StartsWith("find-the-letter", StringComparison.Ordinal));
        // A scroll that ends while the game is still loaded under the cover deals nothing; one cut short never ends.
        Assert.Equal(scrollEndsUnderTheCover, w.Logs.Lines(LogLevel.Info).Contains("On Camera Complete..."));
        // One completed fade means that two presses started one transition.
        Assert.Equal(1, w.Logs.Lines(LogLevel.Info).Count(l => l == "onFadeInOutComplete"));
    }

    [Fact]
    public void HomeInPopTheBalloonsKillsTheRisingTweensAndStillLeavesWhenPressedTwice()
    {
        using var w = new MenusWorld();
        EnterGame(w, w.Ui.Btn_Minigame_PopLetter, 3);
        var game = PopBalloonsController.Instance;
        Assert.NotNull(game);
        w.Host.RunSeconds(4f);
        var rising = game!.Usedpool.First().transform;
        var at = rising.position;

        game.Btn_Home();
        w.Host.RunSeconds(0.3f);
        // After 0.3 seconds the balloon is exactly where it was: Home stops the rise at once,
        // while the scene is still loaded.
        Assert.Equal(at, rising.position);
        game.Btn_Home();
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds + 1f);

        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Null(PopBalloonsController.Instance);
        Assert.True(w.Shown(UIController.GameScreens.MAIN_SCREEN));
    }

    [Theory]
    [InlineData(0, "JointLetter")]
    [InlineData(2, "TileMatchGame")]
    public void EachGameIsReachedFromTheMenuAndDealsAtOnce(int letterType, string scene)
    {
        using var w = new MenusWorld();
        // Just two games are tried here, so any scene name other than JointLetter picks the
        // matching game.
        EnterGame(w, scene == "JointLetter" ? w.Ui.Btn_Minigame_JointLetter : w.Ui.Btn_Minigame_MatchLetter, letterType);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // Checked right after the transition, with no further wait, because the mascot must
        // already be pointing at the new deal.
        Assert.True(CharacterController.Instance!.anim!.GetCurrentAnimatorStateInfo(0).IsName("PointLeft"));
        var labels = EngineObject.FindObjectsOfType<Engine.UI.Text>().Where(t => t.name == "txt_letter").Select(t => t.text).ToList();
        Assert.Equal(6, labels.Count);
        // Small Latin letters are accepted besides the chosen set, as a game may pair a letter
        // with its small form.
        Assert.All(labels, l => Assert.Contains(l, CharacterSets.For((GameController.LetterType)letterType).Concat(CharacterSets.LowercaseLetters)));
    }
}

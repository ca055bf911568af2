/*
 * Plays the game of finding the named letter among four balloons. A deal shows the balloons,
 * writes and speaks the instruction and then names the target. Taps count only while isrunning is
 * true: a wrong one blocks it for a second, a right one ends the puzzle and leads through the
 * panel and the camera scroll to the next deal. Target and Other pick the balloons by the current
 * deal, so the tests need no fixed letters, and recorded sounds and mascot states show how the
 * game answered.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes.MiniGames;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class LearnLetterTests
{
    private static LearnLetterController Game => LearnLetterController.Instance ?? throw new InvalidOperationException("no controller");

    /// <summary>
    /// A wrong balloon for the given target. The four letters of a deal are distinct, so three
    /// would do, and the first is taken.
    /// </summary>
    private static Balloon Other(string target) => Game.balloons.First(b => b.GetTileLetter() != target);
    private static Balloon Target() => Game.balloons.First(b => b.GetTileLetter() == Game.SelectedLetter);

    [Theory]
    [InlineData(GameController.LetterType.Uppercase, UIController.Language.English, false)]
    [InlineData(GameController.LetterType.Number, UIController.Language.French, false)]
    [InlineData(GameController.LetterType.Hebrew, UIController.Language.Hebrew, true)]
    public void ADealShowsFourDistinctLettersOfThePoolWithTheTargetAmongThemAndNamesIt(GameController.LetterType type, UIController.Language language, bool targetFirst)
    {
        // Nothing is waited for: the first deal must be there as soon as the scene is.
        using var w = new MiniGameWorld(LearnLetterScene.Name, type, language: language);
        var letters = Game.balloons.Select(b => b.GetTileLetter()).ToList();
        var pool = CharacterSets.For(type);

        Assert.Equal(4, letters.Distinct().Count());
        Assert.All(letters, l => Assert.Contains(l, pool));
        Assert.Contains(Game.SelectedLetter, letters);
        // alphaindex is the letter's place in the whole pool, not its place among the four
        // balloons.
        Assert.All(Game.balloons, b => Assert.Equal(Array.IndexOf(pool, b.GetTileLetter()), b.alphaindex));
        string instruction = Localization.Current.GetText(LearnLetterController.PromptKey);
        // In Hebrew the letter is put before the instruction in the string, in the other languages
        // after it.
        Assert.Equal(targetFirst ? Game.SelectedLetter + instruction : instruction + Game.SelectedLetter, Game.txt_selectletter!.text);
        Assert.Equal(Game.SelectedLetter, w.Panel.txt_BallonLetter!.text);
        // The instruction first, the target's name once it has played.
        var instructionClip = w.ClipName(s => s.GetClip_FindTheLetter());
        // ToList keeps the sounds played up to now, so the later name cannot slip into the two
        // checks below.
        var played = w.Plays.Select(p => p.Clip).ToList();
        Assert.Contains(instructionClip, played);
        Assert.DoesNotContain(w.LetterClip(type, Game.SelectedLetter), played);
        // The name follows the instruction, so the wait is that clip's own length and a little
        // more.
        w.Host.RunSeconds(w.Sound.GetClip_FindTheLetter()!.length + 0.1f);
        Assert.Contains(w.LetterClip(type, Game.SelectedLetter), w.Plays.Select(p => p.Clip));
        Assert.True(w.MascotIn("PointLeft"));
    }

    [Fact]
    public void ARightTapBlastsTheOthersThenShowsThePanelSpeaksTheLetterAndDancesAndIgnoresFurtherTaps()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name);
        w.Host.RunSeconds(1f);
        var target = Target();
        var plays = w.PlaysFromNow();

        w.Tap(target.transform);

        // Already false right after the tap, which is what shuts out the further tap below.
        Assert.False(Game.isrunning);
        Assert.Contains(("Effects", w.ClipName(s => s.clipStarCorrect)), plays());
        // Any spoken clip of the English interface will do, so the test does not depend on which
        // praise was picked.
        Assert.Contains(plays(), p => p.Source == "Speech" && p.Clip.StartsWith("en-", StringComparison.Ordinal));
        w.Host.Frame();
        Assert.True(w.MascotInOneOf("positive-", 13));
        w.Host.RunSeconds(0.4f);
        // After 0.4 seconds the other three have shrunk to nothing while the target keeps its full
        // size, and the panel is still to come.
        Assert.All(Game.balloons.Where(b => b != target), b => Assert.Equal(Vector3.Zero, b.img_Balloon!.transform.localScale));
        Assert.Equal(Vector3.One, target.img_Balloon!.transform.localScale);
        Assert.False(w.Panel.gameObject.activeSelf);

        w.Tap(target.transform);
        // Together with the wait above this makes about 1.1 seconds after the right tap, when the
        // panel must be up.
        w.Host.RunSeconds(0.7f);
        Assert.True(w.Panel.gameObject.activeSelf);
        Assert.Contains(("Effects", w.ClipName(s => s.clipLetterComplete)), plays());
        Assert.Contains(("Speech", w.LetterClip(GameController.LetterType.Uppercase, Game.SelectedLetter)), plays());
        Assert.True(w.MascotInOneOf("LoopingDance-", 5));
        Assert.True(w.Object("ps_OnComplete").GetComponent<ParticleEmitter>()!.isPlaying);
        // The right balloon was tapped twice, yet the star sound is there once.
        Assert.Equal(1, plays().Count(p => p.Clip == w.ClipName(s => s.clipStarCorrect)));
    }

    [Fact]
    public void AWrongTapJoltsTheBalloonScoldsAndBlocksTapsForOneSecond()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name);
        w.Host.RunSeconds(1f);
        var wrong = Other(Game.SelectedLetter);
        var plays = w.PlaysFromNow();

        w.Tap(wrong.transform);
        // Both the jolt and the mascot's reaction need a frame to show.
        w.Host.Frame();
        Assert.Contains(("Effects", w.ClipName(s => s.clipStarWrong)), plays());
        Assert.Contains(plays(), p => p.Source == "Speech" && p.Clip.StartsWith("en-", StringComparison.Ordinal));
        Assert.True(w.MascotInOneOf("negative-", 5));
        // The angle is read in the middle of the jolt; after the blocked second it must be back at
        // exactly zero.
        Assert.NotEqual(0f, wrong.transform.localEulerAngles.Z);

        // Within the second nothing answers, not even the right balloon.
        int before = plays().Count;
        w.Tap(Target().transform);
        // The right balloon would play a sound if it answered, so an unchanged count shows the tap
        // was ignored.
        Assert.Equal(before, plays().Count);
        Assert.True(Game.isrunning is false);

        w.Host.RunSeconds(1f);
        Assert.True(Game.isrunning);
        Assert.Equal(Vector3.Zero, wrong.transform.localEulerAngles);
        // The same tap that was ignored a moment ago now solves the puzzle, so the block really
        // has ended.
        w.Tap(Target().transform);
        Assert.Contains(("Effects", w.ClipName(s => s.clipStarCorrect)), plays());
    }

    [Fact]
    public void ASolvedPuzzleLeadsThroughThePanelAndTheScrollToTheNextDeal()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name, GameController.LetterType.Lowercase);
        var deals = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            w.Host.RunSeconds(0.6f);
            // The four letters in balloon order stand for the deal, so the same letters in another
            // order count as a different one.
            deals.Add(string.Concat(Game.balloons.Select(b => b.GetTileLetter())));
            w.Tap(Target().transform);
            w.Host.RunSeconds(1.2f);
            Assert.True(w.Panel.gameObject.activeSelf);
            w.NextAndScroll();
            // The new deal has to undo the end of the last one: panel hidden, taps accepted again,
            // and balloons shrunk to nothing back at full size.
            Assert.False(w.Panel.gameObject.activeSelf);
            Assert.True(Game.isrunning);
            Assert.Equal(Vector3.One, Game.balloons[0].img_Balloon!.transform.localScale);
        }
        // One finished scroll for each of the three rounds; a scroll that ended twice would deal
        // twice.
        Assert.Equal(3, w.Logs.Lines(LogLevel.Info).Count(l => l == "On Camera Complete..."));
        Assert.Equal(3, deals.Distinct().Count());
    }

    [Fact]
    public void HebrewMixedShowsTheBalloonsInTheCursiveFaceAndLeavesThePromptInItsOwn()
    {
        using var w = new MiniGameWorld(LearnLetterScene.Name, GameController.LetterType.Hebrew, hebrewMixed: true);
        Assert.All(Game.balloons, b => Assert.Same(Game.cursiveFont, b.txt_letter!.font));
        // The cursive face is given to the balloons and must not spread to the instruction above
        // them.
        Assert.NotSame(Game.cursiveFont, Game.txt_selectletter!.font);
        Assert.All(Game.balloons, b => Assert.Contains(b.GetTileLetter(), CharacterSets.HebrewLetters));
    }
}

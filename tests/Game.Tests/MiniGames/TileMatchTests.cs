/*
 * Plays the matching game by tapping tiles on a running board of six, three letters twice over.
 * The first tile of a turn waits in clickedtile until a second one settles it: a match stays face
 * up and counts, a mismatch is turned back after a delay. Pair and Mismatch read the dealt letters
 * to choose tiles, so the tests hold for any deal. Tests let the opening animation run before they
 * tap.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Scenes.MiniGames;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class TileMatchTests
{
    private static TileMatchGame Game => EngineObject.FindFirstObjectOfType<TileMatchGame>() ?? throw new InvalidOperationException("no board");

    private static (int A, int B) Pair(int skip = 0)
    {
        // Only letters with both tiles face down qualify, so solved pairs drop out by themselves.
        // A board of a, b, a, c, b, c gives (0, 2), or (1, 4) when one is skipped.
        var groups = Game.tiles.Select((t, i) => (t, i)).Where(x => !x.t.IsOn).GroupBy(x => x.t.GetTileLetter()).Where(g => g.Count() == 2).Skip(skip).First().ToList();
        return (groups[0].i, groups[1].i);
    }

    private static (int A, int B) Mismatch()
    {
        var free = Game.tiles.Select((t, i) => (t, i)).Where(x => !x.t.IsOn).ToList();
        var a = free[0];
        // Needs two different letters still face down; First throws when only one pair is left.
        var b = free.First(x => x.t.GetTileLetter() != a.t.GetTileLetter());
        return (a.i, b.i);
    }

    private static void Tap(MiniGameWorld w, int id) => w.Tap(Game.tiles[id].transform);

    [Fact]
    public void ADealHidesThreeLettersTwiceFaceDownAndNamesTheFirstTileOfATurn()
    {
        using var w = new MiniGameWorld(TileMatchScene.Name, GameController.LetterType.Lowercase);
        var letters = Game.tiles.Select(t => t.GetTileLetter()).ToList();
        Assert.Equal(3, letters.Distinct().Count());
        Assert.All(letters.GroupBy(l => l), g => Assert.Equal(2, g.Count()));
        Assert.All(Game.tiles, t => Assert.False(t.IsOn));
        // The panel joins the letters with bars in an order of its own, so both sides are sorted
        // before they are compared.
        Assert.Equal(string.Join("|", letters.Distinct().OrderBy(x => x)), string.Join("|", w.Panel.txt_BallonLetter!.text.Split('|').OrderBy(x => x)));
        w.Host.RunSeconds(0.5f);
        Assert.True(Game.tiles[0].transform.FindDeep("Back")!.gameObject.activeSelf);

        var plays = w.PlaysFromNow();
        Tap(w, 0);
        Assert.True(Game.tiles[0].IsOn);
        Assert.Contains(("Speech", w.LetterClip(GameController.LetterType.Lowercase, Game.tiles[0].GetTileLetter())), plays());
        Assert.Contains(("Effects", w.ClipName(s => s.clipStarSwap)), plays());
        // The tile counts as on at once, but its back disappears only during the turning
        // animation.
        w.Host.RunSeconds(0.4f);
        Assert.False(Game.tiles[0].transform.FindDeep("Back")!.gameObject.activeSelf);
        // The same tile again is no turn at all.
        int count = plays().Count;
        Tap(w, 0);
        Assert.Equal(count, plays().Count);
        Assert.Single(Game.clickedtile);
    }

    [Fact]
    public void AMismatchTurnsBothTilesBackAfterHalfASecondAndIgnoresTapsMeanwhile()
    {
        using var w = new MiniGameWorld(TileMatchScene.Name);
        w.Host.RunSeconds(0.5f);
        // Chosen before the first tap, since a tile that is face up no longer counts as free.
        var (a, b) = Mismatch();
        Tap(w, a);
        var plays = w.PlaysFromNow();
        Tap(w, b);
        Assert.Contains("Not Equal", w.Logs.Lines(LogLevel.Info));
        Assert.Contains(plays(), p => p.Source == "Speech" && p.Clip.StartsWith("en-", StringComparison.Ordinal));
        // The animator takes up the cheer on the next frame, not within the tap.
        w.Host.Frame();
        Assert.True(w.MascotInOneOf("negative-", 5));

        // Any tile outside the mismatched two will do; it must ignore a tap now and accept one
        // once they have turned back.
        int third = Enumerable.Range(0, 6).First(i => i != a && i != b);
        Tap(w, third);
        Assert.False(Game.tiles[third].IsOn);
        w.Host.RunSeconds(0.5f);
        Assert.False(Game.tiles[a].IsOn || Game.tiles[b].IsOn);
        Assert.Empty(Game.clickedtile);
        Tap(w, third);
        Assert.True(Game.tiles[third].IsOn);
    }

    [Fact]
    public void ThreePairsSolveTheBoardWithPraiseForTheFirstTwoAndThePanelForTheLast()
    {
        using var w = new MiniGameWorld(TileMatchScene.Name, GameController.LetterType.Number);
        w.Host.RunSeconds(0.5f);
        var plays = w.PlaysFromNow();
        for (int pair = 0; pair < 3; pair++)
        {
            // Looked up again on each round, so it finds a pair that is still face down.
            var (a, b) = Pair();
            Tap(w, a);
            // Counted after the first tile has spoken, so the difference is what the second tap
            // alone adds.
            int before = plays().Count(p => p.Source == "Speech" && p.Clip.StartsWith("en-", StringComparison.Ordinal));
            Tap(w, b);
            int after = plays().Count(p => p.Source == "Speech" && p.Clip.StartsWith("en-", StringComparison.Ordinal));
            // The first two matches add one spoken clip each; the last adds none, as the
            // completion sound and the panel take over.
            Assert.Equal(pair < 2 ? before + 1 : before, after);
            Assert.True(Game.tiles[a].IsOn && Game.tiles[b].IsOn);
            Assert.Equal(pair + 1, TileMatchGame.completedTilesCount);
        }
        Assert.Contains("Level Complete...!", w.Logs.Lines(LogLevel.Info));
        Assert.Contains(("Effects", w.ClipName(s => s.clipLetterComplete)), plays());
        w.Host.RunSeconds(0.6f);
        Assert.True(w.Panel.gameObject.activeSelf);
        // The board gives way to the panel and returns with the next deal, fading in to full alpha
        // within 0.6 s.
        Assert.False(Game.TilePanel!.gameObject.activeSelf);
        Assert.True(w.MascotInOneOf("LoopingDance-", 5));

        w.NextAndScroll();
        Assert.True(Game.TilePanel.gameObject.activeSelf);
        Assert.Equal(0, TileMatchGame.completedTilesCount);
        Assert.All(Game.tiles, t => Assert.False(t.IsOn));
        w.Host.RunSeconds(0.6f);
        Assert.Equal(1f, Game.TilePanel.alpha, 3);
    }

    [Fact]
    public void HebrewMixedPutsEachLetterOnOnePrintedAndOneCursiveTile()
    {
        using var w = new MiniGameWorld(TileMatchScene.Name, GameController.LetterType.Hebrew, hebrewMixed: true);
        foreach (var group in Game.tiles.GroupBy(t => t.GetTileLetter()))
        {
            var fonts = group.Select(t => t.txt_letter!.font).ToList();
            Assert.Equal(2, fonts.Count);
            // Two tiles holding both fonts leave room for just one of each.
            Assert.Contains(Game.printFont, fonts);
            Assert.Contains(Game.cursiveFont, fonts);
        }
        // A pair matches by its letter, whatever the faces.
        w.Host.RunSeconds(0.5f);
        var (a, b) = Pair();
        Tap(w, a);
        Tap(w, b);
        Assert.Equal(1, TileMatchGame.completedTilesCount);
    }
}

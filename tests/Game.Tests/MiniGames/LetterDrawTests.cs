/*
 * Checks the letter pools, the lookup from a letter to its index, and the random draws made from
 * the pools. An index is a plain position in the pool of its type, so one test pins the pool order
 * and the lookup cases rest on that order. Draws and shuffles take their chance from the shared
 * Rng, which is seeded wherever a result must repeat from run to run.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.MiniGames;

public sealed class LetterDrawTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the capture starts before the test body and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose() => _logs.Dispose();

    [Fact]
    public void ThePoolsHoldTheirCharactersInLetterIndexOrder()
    {
        Assert.Equal(26, CharacterSets.UppercaseLetters.Length);
        Assert.Equal("Z", CharacterSets.UppercaseLetters[25]);
        Assert.Equal("a", CharacterSets.LowercaseLetters[0]);
        Assert.Equal(Enumerable.Range(0, 21).Select(n => n.ToString()), CharacterSets.Numbers);
        // Each final form comes right after its regular letter, against code point order: 0x5DB is
        // at index 10 and 0x5DA at 11. The five such pairs bring the pool to 27 letters, with
        // 0x5EA at 26.
        int[] codes = { 0x5D0, 0x5D1, 0x5D2, 0x5D3, 0x5D4, 0x5D5, 0x5D6, 0x5D7, 0x5D8, 0x5D9, 0x5DB, 0x5DA, 0x5DC, 0x5DE, 0x5DD, 0x5E0, 0x5DF, 0x5E1, 0x5E2, 0x5E4, 0x5E3, 0x5E6, 0x5E5, 0x5E7, 0x5E8, 0x5E9, 0x5EA };
        Assert.Equal(codes, CharacterSets.HebrewLetters.Select(s => (int)s.Single()));
    }

    [Theory]
    [InlineData("10", GameController.LetterType.Number, 10)]
    [InlineData("1", GameController.LetterType.Number, 1)]
    [InlineData("a", GameController.LetterType.Uppercase, -1)]
    [InlineData("a", GameController.LetterType.Lowercase, 0)]
    [InlineData("Q", GameController.LetterType.Uppercase, 16)]
    [InlineData("\u05DA", GameController.LetterType.Hebrew, 11)]
    [InlineData("\u05EA", GameController.LetterType.Hebrew, 26)]
    [InlineData(" A", GameController.LetterType.Uppercase, -1)]
    [InlineData("A", (GameController.LetterType)7, -1)]
    public void TheLetterIndexIsThePositionInThePoolOfTheTypeOrMinusOne(string letter, GameController.LetterType type, int expected)
        => Assert.Equal(expected, LetterDraw.GetLetterIndex(letter, type));

    [Fact]
    public void DrawsAreDistinctInDrawOrderAndAWholePoolComesBackShuffled()
    {
        Rng.Seed(4);
        for (int i = 0; i < 50; i++)
        {
            var five = LetterDraw.GetRandomItems(CharacterSets.HebrewLetters, 5);
            Assert.Equal(5, five.Distinct().Count());
        }
        Assert.Empty(LetterDraw.GetRandomItems(CharacterSets.Numbers, 0));
        var all = LetterDraw.GetRandomItems(CharacterSets.Numbers, 21);
        Assert.Equal(CharacterSets.Numbers.OrderBy(x => x), all.OrderBy(x => x));
        // An unchanged order is one outcome among 21!, and the seed above keeps the outcome the
        // same on each run.
        Assert.NotEqual(CharacterSets.Numbers, all);
        Rng.Seed(9);
        var first = LetterDraw.GetRandomItems(CharacterSets.UppercaseLetters, 4);
        // Seeding again restarts the sequence, so the same four letters must come out in the same
        // order.
        Rng.Seed(9);
        Assert.Equal(first, LetterDraw.GetRandomItems(CharacterSets.UppercaseLetters, 4));
    }

    [Fact]
    public void AskingForMoreThanThePoolHoldsReturnsThePoolWithAWarningInsteadOfNeverEnding()
    {
        var drawn = LetterDraw.GetRandomItems(new[] { "x", "y", "z" }, 4);
        Assert.Equal(new[] { "x", "y", "z" }, drawn.OrderBy(s => s));
        Assert.Contains(_logs.Lines(LogLevel.Warning), l => l.Contains("Asked for 4"));
        // A type outside the four alphabets has no pool, and its draw is empty.
        Assert.Null(CharacterSets.PoolOf((GameController.LetterType)9));
        Assert.Empty(LetterDraw.GetRandomItems(CharacterSets.PoolOf((GameController.LetterType)9), 4));
    }

    [Fact]
    public void AShuffleByKeysGivesEveryOrderOfThreeAboutEquallyOften()
    {
        Rng.Seed(12);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            string order = string.Concat(LetterDraw.ShuffleByKeys(new[] { "a", "b", "c" }));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }
        Assert.Equal(6, counts.Count);
        // 6000 shuffles over 6 orders average 1000 each with a standard deviation near 29, so a
        // margin of 150 is about five deviations.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }
}

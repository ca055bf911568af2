/*
 * Checks the reordering of mixed Hebrew and Latin lines from logical order to left-to-right
 * display order. ParagraphLevel picks the base direction, 0 or 1, from the first strong letter,
 * and ToVisual reorders the line with it, optionally filling a map from display index to logical
 * index.
 */
using LetterTrail.Engine.Typography;

namespace LetterTrail.Engine.Tests.UI;

public class BidiTests
{
    /// <summary>
    /// Number runs such as 10:30 keep their inner order. Brackets in a right-to-left run are both
    /// reversed and mirrored, so the pair still encloses its word.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("", "")]
    [InlineData("שלום", "םולש")]
    [InlineData("שלום 123", "123 םולש")]
    [InlineData("אבג 12 דה", "הד 12 גבא")]
    [InlineData("א 3.5 ב", "ב 3.5 א")]
    [InlineData("א 10-5", "10-5 א")]
    [InlineData("שעה 10:30", "10:30 העש")]
    [InlineData("הנחה 50%", "50% החנה")]
    [InlineData("hello שלום world", "hello םולש world")]
    [InlineData("שלום hello", "hello םולש")]
    [InlineData("שלום hello world!", "!hello world םולש")]
    [InlineData("(שלום)", "(םולש)")]
    [InlineData("אב (cd) גד", "דג (cd) בא")]
    [InlineData("abc (def) גד", "abc (def) דג")]
    [InlineData("שלום!", "!םולש")]
    [InlineData("!שלום", "םולש!")]
    [InlineData("Level 3: אלף", "Level 3: ףלא")]
    [InlineData("123 שלום", "םולש 123")]
    public void Lines_are_reordered_for_display(string logical, string visual)
        => Assert.Equal(visual, Bidi.ToVisual(logical, Bidi.ParagraphLevel(logical)));

    [Theory]
    [InlineData("abc", 0)]
    [InlineData("שלום", 1)]
    [InlineData("123 שלום", 1)]
    [InlineData("123 abc", 0)]
    [InlineData("!?", 0)]
    public void Paragraph_direction_comes_from_the_first_strong_character(string text, int level)
        => Assert.Equal(level, Bidi.ParagraphLevel(text));

    [Fact]
    public void Visual_map_points_back_to_logical_positions()
    {
        var map = new int[8];
        // The map comes out as 6, 7, 5, 3, 4, 2, 1, 0: the Latin run first, then the digits, then
        // the Hebrew letters backwards.
        var visual = Bidi.ToVisual("אב 12 cd", 1, map);
        Assert.Equal("cd 12 בא", visual);
        for (int v = 0; v < visual.Length; v++)
            Assert.Equal(Bidi.Mirror("אב 12 cd"[map[v]]), visual[v]);
    }
}

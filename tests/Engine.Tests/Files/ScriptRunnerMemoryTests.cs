using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Files;

public sealed class ScriptRunnerMemoryTests : EngineTest
{
    [Theory]
    [InlineData("wait 3000000000\n")]
    [InlineData("drag 0 0 1920 1080 1000000000\n")]
    [InlineData("wait 2\ndrag 0 0 1920 1080 500000000\nwait 3000000000\n")]
    public void Huge_counts_are_expanded_as_they_run_so_memory_stays_flat(string text)
    {
        var runner = new ScriptRunner(InputScript.Parse(text), Rt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Assert.True(runner.PrepareFrame());
            Rt.InjectedInput.Clear();
        }
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 2_000_000);
        Assert.False(runner.Finished);
    }

    [Fact]
    public void Expanded_commands_still_give_one_input_per_frame_in_order()
    {
        var runner = new ScriptRunner(InputScript.Parse("wait 2\ndrag 0 1080 1920 1080 4\nwaitsec 0\nwait 0\nclick 960 540\n"), Rt);
        var frames = new List<string>();
        var state = new InputState();
        while (runner.PrepareFrame())
        {
            while (Rt.InjectedInput.TryDequeue(out var a)) a(state);
            frames.Add(state.MousePosition.X + (state.GetMouseButton(0) ? " down" : " up"));
            Host.Frame();
        }
        // Two idle frames, the press, four steps, the release, then the click's press and release.
        Assert.Equal(2 + 1 + 4 + 1 + 2, frames.Count);
        Assert.Equal("0 down", frames[2]);
        Assert.Equal(Rt.Device.Width + " down", frames[6]);
        Assert.True(runner.Finished);
    }
}

public sealed class TextLimitTests
{
    [Theory]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("abc😀", 4, "abc")]                  // the emoji's two halves stay together
    [InlineData("ab👍🏽", 5, "ab")]                   // with its skin-tone modifier
    [InlineData("a👨‍👩‍👧", 6, "a")]                 // a family joined by zero-width joiners
    [InlineData("שָׁלוֹם", 3, "שָׁ")]                // a letter with its points
    [InlineData("x", 0, "")]
    public void Cuts_fall_between_whole_characters(string text, int max, string expected)
        => Assert.Equal(expected, TextLimits.CutAtCharacter(text, max));

    [Theory]
    [InlineData("Noa", false)]
    [InlineData(" נועה ", false)]
    [InlineData("😀", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]                        // blanks alone are left to the name checks
    [InlineData("\u200B\u200C\u200D", true)]        // zero-width space and joiners
    [InlineData(" \u200E\u200F\u202B\u202E\u2067\u2069 ", true)] // direction marks, embeddings, isolates
    [InlineData("\uFEFF\u2060\u00AD", true)]        // byte-order mark, word joiner, soft hyphen
    [InlineData("\u3164\u115F", true)]              // Hangul fillers
    [InlineData("\u0301\uFE0F", true)]              // a combining mark and a variation selector with no letter
    [InlineData("\u202Ea", false)]
    public void A_name_of_characters_that_draw_nothing_is_told_apart(string name, bool invisible)
        => Assert.Equal(invisible, TextLimits.IsOnlyInvisible(name));
}

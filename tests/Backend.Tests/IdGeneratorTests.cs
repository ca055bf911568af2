/*
 * Checks that ids from one generator are unique, match a 20-character alphanumeric pattern and
 * sort ordinally in creation order, under a clock the test moves by hand.
 */
using LetterTrail.Backend.Core;

namespace LetterTrail.Backend.Tests;

public sealed class IdGeneratorTests
{
    [Fact]
    public void Ids_follow_creation_order_even_within_one_millisecond_and_across_time()
    {
        var now = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var ids = new IdGenerator(() => now);
        var made = new List<string>();
        for (int i = 0; i < 2000; i++)
        {
            // The lambda captures the variable, so the generator sees each change: 500 ids share
            // each of four milliseconds.
            if (i % 500 == 0) now = now.AddMilliseconds(1);
            made.Add(ids.NewDocumentId());
        }
        // A clock that steps back must not break the order either.
        now = now.AddSeconds(-10);
        made.Add(ids.NewDocumentId());

        Assert.All(made, id => Assert.Matches("^[0-9A-Za-z]{20}$", id));
        Assert.Equal(made.Count, made.Distinct().Count());
        Assert.Equal(made.OrderBy(i => i, StringComparer.Ordinal), made);
    }
}

namespace LetterTrail.Backend.Tests;

/// <summary>A benchmark: skipped unless LETTERTRAIL_BENCH=1, so the normal run stays fast.</summary>
public sealed class BenchFactAttribute : FactAttribute
{
    public BenchFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("LETTERTRAIL_BENCH") != "1") Skip = "benchmark: set LETTERTRAIL_BENCH=1";
    }
}

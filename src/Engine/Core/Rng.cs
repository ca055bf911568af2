namespace LetterTrail.Engine;

/// <summary>One seedable random source for the whole game.</summary>
public static class Rng
{
    private static System.Random _random = new();
    private static readonly object Gate = new();

    public static void Seed(int seed) { lock (Gate) _random = new System.Random(seed); }

    /// <summary>Integer in [min, max); max &lt;= min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>Real in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Real in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (Gate) return _random.Next(0, 16777217) / 16777216f;
        }
    }

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The draws every mini-game makes from its character pools.</summary>
public static class LetterDraw
{
    /// <summary>Distinct entries in the order drawn; a count above the pool's size is cut to it, or the draw would never end.</summary>
    public static List<string> GetRandomItems(string[]? array, int count)
    {
        var result = new List<string>();
        if (array == null || array.Length == 0 || count <= 0) return result;
        if (count > array.Length)
        {
            Log.Warning("Asked for {0} distinct letters of a pool of {1}; drawing {1}", count, array.Length);
            count = array.Length;
        }
        var used = new HashSet<int>();
        while (result.Count < count)
        {
            int index = Rng.Range(0, array.Length);
            if (!used.Add(index)) continue;
            result.Add(array[index]);
        }
        return result;
    }

    /// <summary>The letter index in the pool of the type, or -1 (also for a type outside the four).</summary>
    public static int GetLetterIndex(string letter, GameController.LetterType letterType)
    {
        var pool = CharacterSets.PoolOf(letterType);
        if (pool == null) return -1;
        for (int i = 0; i < pool.Length; i++)
            if (string.Equals(pool[i], letter, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A uniform shuffle: each entry takes a fresh random key and the list is sorted by it.</summary>
    public static List<T> ShuffleByKeys<T>(IEnumerable<T> items)
    {
        var keyed = items.Select(item => (Key: Rng.Value, Item: item)).ToList();
        // A stable sort, so equal keys keep their order and the result depends on the seed alone.
        return keyed.OrderBy(k => k.Key).Select(k => k.Item).ToList();
    }
}

/*
 * Collects static helpers for lists, sequences, materials, textures, transforms and floats. The
 * classes work independently of each other, and the one piece of shared state is ListHelpers.rng,
 * which Shuffle and the avatar's random choices draw from, so replacing it affects them together.
 * The texture makers share New for their settings and call Apply after writing pixels, and the
 * transform searches recurse through the children.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game.Avatar.Common;

public static class ListHelpers
{
    /// <summary>One generator for the whole program; tests may replace it.</summary>
    public static System.Random rng = new();

    /// <summary>Fisher–Yates from the end.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            // The upper bound is exclusive, so with n = 4 k is 0 to 3 and the last item may be
            // swapped with itself, which an even shuffle needs. The item moved to index 3 is then
            // final.
            int k = rng.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

public static class LinqExtensions
{
    /// <summary>
    /// Stops at the first match and returns -1 when nothing passes or the source is empty.
    /// </summary>
    public static int IndexOf<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        int i = 0;
        foreach (var item in source)
        {
            if (predicate(item)) return i;
            i++;
        }
        return -1;
    }
}

/// <summary>Reads and writes only properties the material's shader declares.</summary>
public static class MaterialHelpers
{
    public static void GetTextureIfHasProperty(Material material, int nameID, ref Texture2D? saveTexture)
    {
        // Without the property the ref argument keeps its value, so a caller can set a fallback
        // beforehand.
        if (material.HasProperty(nameID)) saveTexture = material.GetTexture(nameID);
    }

    public static void SetTextureIfHasProperty(Material material, int nameID, Texture2D? value)
    {
        if (material.HasProperty(nameID)) material.SetTexture(nameID, value);
    }

    public static void GetColorIfHasProperty(Material material, int nameID, ref Color saveColor)
    {
        if (material.HasProperty(nameID)) saveColor = material.GetColor(nameID);
    }

    public static void SetColorIfHasProperty(Material material, int nameID, Color value)
    {
        if (material.HasProperty(nameID)) material.SetColor(nameID, value);
    }
}

public static class TextureHelpers
{
    public static Texture2D CreateByGradient(Gradient grad, int width, int height, bool withoutAlpha)
    {
        // A width of 1 would make the step below divide by zero.
        if (width < 2) throw new ArgumentOutOfRangeException(nameof(width), "a gradient strip is at least 2 pixels wide");
        var t = New(width, height);
        // Dividing by width - 1 puts the last pixel on the gradient's end: at width 32 the step is
        // 1/31, and x = 31 samples position 1.
        float step = 1f / (width - 1);
        for (int x = 0; x < width; x++)
        {
            var c = grad.Evaluate(x * step);
            if (withoutAlpha) c = c.WithAlpha(1f);
            for (int y = 0; y < height; y++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    public static Texture2D CreateByColor(Color color, int width, int height, bool withoutAlpha)
    {
        var t = New(width, height);
        t.Fill(withoutAlpha ? color.WithAlpha(1f) : color);
        t.Apply();
        return t;
    }

    private static Texture2D New(int width, int height)
        => new(width, height, "gradient") { wrapMode = TextureWrap.Clamp, filterMode = FilterMode.Bilinear };
}

public static class TransformHelpers
{
    public static void ResetTransform(Transform transform)
    {
        transform.localPosition = System.Numerics.Vector3.Zero;
        transform.localRotation = System.Numerics.Quaternion.Identity;
        transform.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>The topmost objects that pass the test, depth-first, the root included.</summary>
    public static List<Transform> All(Transform transform, Func<Transform, bool> query)
    {
        // A match ends the descent, so matching objects below it are left out of the result.
        if (query(transform)) return new List<Transform> { transform };
        var result = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++) result.AddRange(All(transform.GetChild(i), query));
        return result;
    }

    /// <summary>Depth-first, a child before its subtree; the parent itself is not tested.</summary>
    public static Transform? RecursiveFindChild(Transform parent, string childName)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.Name, childName, StringComparison.Ordinal)) return child;
            // The whole subtree is searched before the next sibling, so a deep match under the
            // first child wins over a direct child further on.
            var found = RecursiveFindChild(child, childName);
            if (found != null) return found;
        }
        return null;
    }
}

public static class FloatHelpers
{
    /// <summary>
    /// Linear and not clamped: Remap(5, 0, 10, 100, 200) gives 150 and a value of 15 gives 250.
    /// from1 and to1 must differ.
    /// </summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2)
        => (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}

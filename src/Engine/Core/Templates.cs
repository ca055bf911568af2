namespace LetterTrail.Engine;

/// <summary>
/// Object trees built once by code and kept outside every scene, looked up by a logical path
/// ("QXHUD/QX_HUD"). They never receive callbacks; their copies do.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);

    public static void Register(string path, Func<GameObject> builder)
    {
        lock (Builders) Builders[path] = builder;
    }

    public static bool IsRegistered(string path) { lock (Builders) return Builders.ContainsKey(path); }

    /// <summary>Every registered path.</summary>
    public static IReadOnlyList<string> Paths { get { lock (Builders) return Builders.Keys.ToArray(); } }

    /// <summary>The template of that path, built on first use; null (logged) when none is registered.</summary>
    public static GameObject? Load(string path)
    {
        var cache = Runtime.Current.GetOrAddService(() => new TemplateCache());
        if (cache.Built.TryGetValue(path, out var existing) && existing.IsAlive()) return existing;
        Func<GameObject>? builder;
        lock (Builders) Builders.TryGetValue(path, out builder);
        if (builder == null)
        {
            Log.Error("Template '{0}' was not found", path);
            return null;
        }
        var rt = Runtime.Current;
        GameObject built;
        using (rt.Scenes.BuildInto(rt.Scenes.TemplateStore)) built = builder();
        cache.Built[path] = built;
        return built;
    }

    /// <summary>Builds a template-like tree (not registered) that lives outside every scene.</summary>
    public static GameObject BuildDetached(Func<GameObject> builder)
    {
        var rt = Runtime.Current;
        using (rt.Scenes.BuildInto(rt.Scenes.TemplateStore)) return builder();
    }

    private sealed class TemplateCache
    {
        public readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);
    }
}

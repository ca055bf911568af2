using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>The read-only content folder, and logical names resolved strictly inside it.</summary>
public static class ContentPaths
{
    public const string ContentDirEnvironmentVariable = "LETTERTRAIL_CONTENT_DIR";

    private static string? _root;

    /// <summary>
    /// The folder holding letters/, images/ and audio/: the environment override, else content/ next to the
    /// program, else the nearest content/ above it (running from a build folder of the repository).
    /// </summary>
    public static string Root
    {
        get => _root ??= Find();
        set => _root = Path.GetFullPath(value);
    }

    /// <summary>Full path of a content-relative name; null (logged) when it is empty, rooted or escapes the folder.</summary>
    public static string? Resolve(string relative)
    {
        string? full = string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) ? null : SafeFiles.ResolveInside(Root, relative);
        if (full == null) Log.Warning("Content name '{0}' is not inside the content folder {1}", relative, Root);
        return full;
    }

    private static string Find()
    {
        string? overridden = Environment.GetEnvironmentVariable(ContentDirEnvironmentVariable);
        if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLayout.CategoryFile(ContentLayout.CategoryTypes[0])))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}

/*
 * Resolves the data and config folders on each read, from the override, then the environment, then
 * the XDG defaults under the user's home. With an override both paths are the same folder.
 */
namespace LetterTrail.Engine;

/// <summary>Where the game keeps its files: data (progress, videos, backend) and config (settings).</summary>
public static class DataPaths
{
    public const string AppName = "LetterTrail";
    public const string DataDirEnvironmentVariable = "LETTERTRAIL_DATA_DIR";

    private static string? _override;

    /// <summary>Set by --data-dir; everything (settings included) then lives inside it.</summary>
    public static string? Override
    {
        // The value set in code wins over the environment variable, and an empty variable counts
        // as unset.
        get => _override ?? NullIfEmpty(Environment.GetEnvironmentVariable(DataDirEnvironmentVariable));
        // A relative path is fixed against the current directory now, so a later change of
        // directory does not move it.
        set => _override = value is null ? null : Path.GetFullPath(value);
    }

    public static string PersistentDataPath
    {
        get
        {
            string dir = Override ?? Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), AppName);
            // Does nothing if the folder exists; ConfigPath, by contrast, creates no folder.
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string ConfigPath
    {
        get
        {
            string dir = Override ?? Path.Combine(XdgHome("XDG_CONFIG_HOME", ".config"), AppName);
            return dir;
        }
    }

    private static string XdgHome(string variable, string fallback)
    {
        var v = NullIfEmpty(Environment.GetEnvironmentVariable(variable));
        // A relative value is ignored: XDG_DATA_HOME=data still gives .local/share under the home
        // folder.
        if (v != null && Path.IsPathRooted(v)) return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}

using System.Diagnostics;

namespace LetterTrail.Engine;

/// <summary>
/// Hands a web or mail address to the desktop: xdg-open started directly (no shell), the address as its
/// only argument. Only http, https and mailto addresses are opened, and file addresses of files inside
/// <see cref="FileRoot"/> (the game's own pages); anything else is logged and refused.
/// </summary>
public sealed class LinkOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto" };
    private readonly List<string> _opened = new();

    private LinkOpener(IProcessStarter starter) { Starter = starter; }

    public static LinkOpener For(Runtime rt)
        => rt.GetOrAddService(() => new LinkOpener(rt.Device.IsHeadless ? new RecordingProcessStarter() : new SystemProcessStarter()));

    public static LinkOpener Current => For(Runtime.Current);

    public IProcessStarter Starter { get; set; }

    /// <summary>The one folder whose files may be opened by file address; none when null.</summary>
    public string? FileRoot { get; set; }

    /// <summary>Addresses handed to the opener, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public static bool IsAllowed(string? url, string? fileRoot = null)
    {
        if (url == null || url.Any(char.IsControl) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeFile) return IsFileInside(uri, fileRoot);
        return AllowedSchemes.Contains(uri.Scheme) && (uri.Scheme == "mailto" || uri.Host.Length > 0);
    }

    // A local file, existing, that stays inside the root once dots and a link at its end are resolved.
    private static bool IsFileInside(Uri uri, string? root)
    {
        if (string.IsNullOrEmpty(root) || uri.IsUnc || uri.Host.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        string path = Path.GetFullPath(uri.LocalPath);
        if (!path.StartsWith(folder, StringComparison.Ordinal) || !File.Exists(path)) return false;
        var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
        return target == null || Path.GetFullPath(target.FullName).StartsWith(folder, StringComparison.Ordinal);
    }

    public bool Open(string? url)
    {
        if (!IsAllowed(url, FileRoot)) { Log.Warning("Refused to open the link '{0}'", url); return false; }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url!);
        _opened.Add(url!);
        bool ok = Starter.Start(info);
        if (!ok) Log.Warning("Could not open the link '{0}'", url);
        return ok;
    }
}

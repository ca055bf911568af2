using System.Diagnostics;

namespace LetterTrail.Engine;

/// <summary>
/// Hands a web or mail address to the desktop: xdg-open started directly (no shell), the address as its
/// only argument. Only http, https and mailto addresses are opened; anything else is logged and refused.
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

    /// <summary>Addresses handed to the opener, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public static bool IsAllowed(string? url)
        => url != null && !url.Any(char.IsControl) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && AllowedSchemes.Contains(uri.Scheme) && (uri.Scheme == "mailto" || uri.Host.Length > 0);

    public bool Open(string? url)
    {
        if (!IsAllowed(url)) { Log.Warning("Refused to open the link '{0}'", url); return false; }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url!);
        _opened.Add(url!);
        bool ok = Starter.Start(info);
        if (!ok) Log.Warning("Could not open the link '{0}'", url);
        return ok;
    }
}

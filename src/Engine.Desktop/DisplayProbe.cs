using System.Runtime.InteropServices;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// Checks that the X display can be opened before Raylib tries: Raylib carries on after GLFW fails to
/// start and then crashes the process, so the failure has to be caught first.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "the window needs a display (DISPLAY is not set); use --headless to run without one";
        IntPtr handle;
        try { handle = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { return "libX11 is missing: run ./play, which installs it"; }
        if (handle == IntPtr.Zero) return "the display " + display + " cannot be opened";
        XCloseDisplay(handle);
        return null;
    }
}

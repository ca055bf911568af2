using System.Runtime.InteropServices;

namespace LetterTrail.Engine.Desktop;

/// <summary>
/// Checks that the X display can be opened before Raylib tries: Raylib carries on after GLFW fails to
/// start and then crashes the process, so the failure has to be caught first. The check's connection is
/// held until the window is up: an X server resets when its last client leaves, and a reset between the
/// check and the window's own connection made that connection fail.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [LibraryImport("libc.so.6", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);

    public const int DisplayLostExitCode = 1;

    /// <summary>
    /// Opens the display and keeps the connection; dispose it once the window is up. Null (with the reason)
    /// when a window cannot be opened.
    /// </summary>
    public static IDisposable? Hold(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new Held(IntPtr.Zero);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "the window needs a display (DISPLAY is not set); use --headless to run without one";
            return null;
        }
        IntPtr handle;
        try
        {
            XSetIOErrorHandler(&OnDisplayLost);
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            problem = "libX11 is missing: run ./play, which installs it";
            return null;
        }
        if (handle == IntPtr.Zero)
        {
            problem = "the display " + display + " cannot be opened";
            return null;
        }
        return new Held(handle);
    }

    // Xlib ends the process after this handler returns; it says why first, and exits without a crash.
    [UnmanagedCallersOnly]
    private static int OnDisplayLost(IntPtr display)
    {
        try
        {
            Console.Error.WriteLine("LetterTrail: the connection to the display " + Environment.GetEnvironmentVariable("DISPLAY") + " was lost; the game ends.");
            Console.Error.Flush();
            Log.Error("The connection to the display was lost; the game ends");
            Log.CloseFile();
        }
        catch
        {
            // Nothing more can be said.
        }
        ExitNow(DisplayLostExitCode);
        return 0;
    }

    private sealed class Held(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }
}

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

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libc.so.6", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);

    [LibraryImport("libc.so.6", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc.so.6", EntryPoint = "recv", SetLastError = true)]
    private static partial nint Receive(int fd, byte* buffer, nuint length, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "write")]
    private static partial nint Write(int fd, byte* buffer, nuint length);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int fd; public short events; public short revents; }

    private const short PollIn = 0x001, PollErr = 0x008, PollHup = 0x010;
    private const int MsgPeek = 0x02, MsgDontWait = 0x40;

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
        WatchForServerExit(XConnectionNumber(handle), display);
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

    /// <summary>
    /// Ends the game with a message the moment the X server goes away. Xlib's handler covers a loss seen
    /// by the window's own connection, but a server that dies while the GL driver sets the window up made
    /// the driver crash first; this connection carries no traffic, so its end of file is the server's exit.
    /// </summary>
    // Bumped when a held connection is closed: its watcher stops, as the fd number may be reused.
    private static int s_generation;

    private static void WatchForServerExit(int fd, string display)
    {
        int generation = Volatile.Read(ref s_generation);
        byte[] message = System.Text.Encoding.UTF8.GetBytes("LetterTrail: the connection to the display " + display + " was lost; the game ends.\n");
        var watcher = new Thread(() =>
        {
            var p = new PollFd { fd = fd, events = PollIn };
            byte probe;
            while (true)
            {
                p.revents = 0;
                if (Poll(&p, 1, -1) < 0) { Thread.Sleep(50); continue; }
                if (Volatile.Read(ref s_generation) != generation) return;
                if ((p.revents & (PollHup | PollErr)) == 0 && Receive(fd, &probe, 1, MsgPeek | MsgDontWait) != 0)
                {
                    Thread.Sleep(50); // traffic on an idle connection: look again later
                    continue;
                }
                fixed (byte* text = message) Write(2, text, (nuint)message.Length);
                ExitNow(DisplayLostExitCode);
            }
        }) { IsBackground = true, Name = "display watch", Priority = ThreadPriority.Highest };
        watcher.Start();
    }

    private sealed class Held(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            Interlocked.Increment(ref s_generation);
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }
}

using System.Diagnostics;

namespace LetterTrail.Engine.Tests.Files;

/// <summary>Puts something other than a good file where the game expects one.</summary>
public static class SpecialFiles
{
    public enum Kind { Garbage, Empty, Directory, Fifo, Huge, Unreadable }

    /// <summary>Unreadable files need a user the permission bits apply to; root reads everything.</summary>
    public static bool PermissionsApply => Environment.UserName != "root";

    public static void Place(string path, Kind kind, long hugeBytes)
    {
        switch (kind)
        {
            case Kind.Garbage: File.WriteAllText(path, "\u0001\u0002 not what belongs here {{{"); break;
            case Kind.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case Kind.Directory: Directory.CreateDirectory(path); break;
            case Kind.Fifo: MakeFifo(path); break;
            case Kind.Huge:
                using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(hugeBytes);
                break;
            case Kind.Unreadable:
                File.WriteAllText(path, "{}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    public static void MakeFifo(string path)
    {
        var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }

    /// <summary>Runs work that must not block on what it reads; fails the test instead of hanging it.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the read blocked");
        return task.Result;
    }
}

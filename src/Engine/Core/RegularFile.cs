using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace LetterTrail.Engine;

public enum FileReadStatus { Read, Missing, NotRegular, TooLarge, Unreadable }

/// <summary>What reading a file gave: its text, or why there is none.</summary>
public readonly record struct FileReadResult(FileReadStatus Status, string Text, string Problem)
{
    public bool IsRead => Status == FileReadStatus.Read;
}

/// <summary>
/// Reads files the game keeps (progress, settings, the kept sign-in) without trusting what is in their place:
/// only a regular file is read, never more than a cap, and the open never waits (a FIFO would block forever).
/// </summary>
public static partial class RegularFile
{
    private const int ReadOnly = 0, NonBlocking = 0x800, NoControllingTerminal = 0x100, CloseOnExec = 0x80000;
    private const int NoSuchEntry = 2, PermissionDenied = 13, NotADirectory = 20, TooManyLinks = 40, NameTooLong = 36;
    private const uint TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeFifo = 0x1000, TypeSocket = 0xC000;

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int FileStatus(int fd, byte* buffer);

    public static FileReadResult ReadText(string path, int maxBytes)
    {
        if (OperatingSystem.IsWindows()) return ReadPortable(path, maxBytes);
        int fd = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                NoSuchEntry or NotADirectory => new(FileReadStatus.Missing, "", "it does not exist"),
                PermissionDenied => new(FileReadStatus.Unreadable, "", "permission denied"),
                TooManyLinks => new(FileReadStatus.NotRegular, "", "it is a symbolic link loop"),
                NameTooLong => new(FileReadStatus.Unreadable, "", "the name is too long"),
                _ => new(FileReadStatus.Unreadable, "", "it cannot be opened (error " + errno + ")"),
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        uint type = TypeOf(fd);
        if (type != TypeRegular)
        {
            string what = type switch
            {
                TypeDirectory => "a directory",
                TypeFifo => "a FIFO",
                TypeSocket => "a socket",
                _ => "not a regular file",
            };
            return new(FileReadStatus.NotRegular, "", "it is " + what);
        }
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) return new(FileReadStatus.TooLarge, "", "it is larger than " + maxBytes + " bytes");
            // Read one byte past the cap: a file that grew since the length was taken is still refused.
            var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(length, 4096) + 1)];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) return new(FileReadStatus.TooLarge, "", "it is larger than " + maxBytes + " bytes");
            return new(FileReadStatus.Read, Decode(buffer.AsSpan(0, total)), "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(FileReadStatus.Unreadable, "", ex.Message);
        }
    }

    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    private static unsafe uint TypeOf(int fd)
    {
        byte* buffer = stackalloc byte[256];
        if (FileStatus(fd, buffer) != 0) return 0;
        // st_mode sits after dev, ino and nlink on x86-64, after dev and ino on the generic layout (arm64).
        int offset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16;
        return *(uint*)(buffer + offset) & TypeMask;
    }

    private static FileReadResult ReadPortable(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return new(FileReadStatus.NotRegular, "", "it is a directory");
        if (!File.Exists(path)) return new(FileReadStatus.Missing, "", "it does not exist");
        try
        {
            var info = new FileInfo(path);
            if (info.Length > maxBytes) return new(FileReadStatus.TooLarge, "", "it is larger than " + maxBytes + " bytes");
            return new(FileReadStatus.Read, File.ReadAllText(path), "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(FileReadStatus.Unreadable, "", ex.Message);
        }
    }

    /// <summary>
    /// Moves a file that could not be used out of the way under a name of its own (never over an earlier one):
    /// path + "." + tag, or with the UTC time (and a counter) added when that name is taken. Null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path, string tag, out string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string aside = path + "." + tag + (n == 0 ? "" : "-" + stamp + (n == 1 ? "" : "-" + n));
            if (File.Exists(aside) || Directory.Exists(aside) || IsLink(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                problem = "";
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken meanwhile: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                return null;
            }
        }
        problem = "no free name to set it aside";
        return null;
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }
}

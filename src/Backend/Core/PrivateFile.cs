namespace LetterTrail.Backend.Core;

/// <summary>Files and folders only the running user may read (sign-in token, mail outbox).</summary>
internal static class PrivateFile
{
    private const UnixFileMode FileMode0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode DirMode0700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static void EnsureFolder(string path)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, DirMode0700);
        File.SetUnixFileMode(path, DirMode0700);
    }

    /// <summary>Removes temporaries that WriteAtomic left when the process was killed mid-write (lock held: none is live).</summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.tmp-*").ToList())
            {
                string name = Path.GetFileName(path);
                int at = name.LastIndexOf(".tmp-", StringComparison.Ordinal);
                string suffix = name[(at + 5)..];
                if (suffix.Length != 32 || !suffix.All(char.IsAsciiHexDigitLower)) continue;
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LetterTrail.Engine.Log.Warning("backend: temporaries in {0} could not be removed: {1}", folder, ex.Message);
        }
        return removed;
    }

    /// <summary>Created with mode 0600 from the start (never readable by others, not even briefly), then renamed into place.</summary>
    public static void WriteAtomic(string path, string text)
    {
        string tmp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode0600;
        try
        {
            using (var fs = new FileStream(tmp, options))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { /* best effort */ }
            throw;
        }
    }
}

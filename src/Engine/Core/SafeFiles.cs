namespace LetterTrail.Engine;

/// <summary>File helpers that never leave a half-written file and never let an id escape its folder.</summary>
public static class SafeFiles
{
    /// <summary>Ids that may become part of a file name: 1..128 of [A-Za-z0-9_-].</summary>
    public static bool IsSafeId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 128) return false;
        foreach (char c in id)
        {
            bool ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Combines folder and a file name and returns the full path only if it stays inside the folder.</summary>
    public static string? ResolveInside(string folder, string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Writes through a temporary file in the same folder and renames it over the target.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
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
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporaries that atomic writes in this folder left behind when the process was killed mid-save.
    /// Only call it while holding the data folder's lock: no other writer can be using them then.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, ".*.tmp").ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in candidates)
        {
            if (!IsTemporaryName(Path.GetFileName(path))) continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A temporary file left by an interrupted save could not be removed: {0} ({1})", path, ex.Message);
            }
        }
        if (removed > 0) Log.Info("Removed {0} temporary files left by interrupted saves in {1}", removed, folder);
        return removed;
    }

    /// <summary>"." + target name + "." + 32 hex digits + ".tmp", as the writers here make them.</summary>
    internal static bool IsTemporaryName(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        string core = name[1..^4];
        int dot = core.LastIndexOf('.');
        if (dot <= 0 || core.Length - dot - 1 != 32) return false;
        foreach (char c in core.AsSpan(dot + 1)) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    public static void WriteAllBytesAtomic(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* best effort */ }
            throw;
        }
    }
}

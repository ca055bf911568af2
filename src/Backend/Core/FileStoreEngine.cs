/*
 * Serves video files from a folder below the root and fills that folder from a source folder.
 * Download accepts a store path only after Resolve has checked its shape and its place inside the
 * folder. Seed applies the same name pattern, so what it copies in has a name that Download
 * accepts.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Core;

/// <summary>Read-only blobs under one root folder; only "videos_hebrew/{name}.mp4" can be reached.</summary>
internal sealed partial class FileStoreEngine(string root)
{
    public const string VideoFolder = "videos_hebrew";

    /// <summary>
    /// \z is used because $ would also match before a final newline. The pattern is case-sensitive:
    /// intro_1.mp4 passes, while intro-1.mp4 and intro.MP4 do not.
    /// </summary>
    [GeneratedRegex(@"^[0-9A-Za-z_]{1,64}\.mp4\z")]
    private static partial Regex VideoName();

    public string Root { get; } = root;

    /// <summary>Copies to a temporary name beside the target, then renames: a partial file never has the final name.</summary>
    public void Download(string storePath, string localPath)
    {
        string source = Resolve(storePath);
        if (!File.Exists(source)) throw new BackendException(BackendException.NotFound, "No file at " + storePath + ".");
        if (string.IsNullOrEmpty(localPath)) throw new BackendException(BackendException.InvalidArgument, "The local path is empty.");
        string target = Path.GetFullPath(localPath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The random suffix keeps two downloads to the same target from writing into one partial
        // file.
        string partial = target + ".part-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(6));
        try
        {
            File.Copy(source, partial, false);
            // Source and destination share a folder, so this is a rename, and it replaces an
            // earlier download.
            File.Move(partial, target, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(partial); } catch (IOException) { /* best effort */ }
            throw new BackendException(BackendException.Internal, "Could not download " + storePath + ": " + ex.Message);
        }
    }

    /// <summary>Copies the authored videos in when the store lacks them or holds another size.</summary>
    public int Seed(string? sourceFolder)
    {
        // A missing source folder is not an error: nothing is copied and the result is 0.
        if (sourceFolder == null || !Directory.Exists(sourceFolder)) return 0;
        string folder = Path.Combine(Root, VideoFolder);
        Directory.CreateDirectory(folder);
        int copied = 0;
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*.mp4"))
        {
            string name = Path.GetFileName(file);
            if (!VideoName().IsMatch(name)) continue;
            string target = Path.Combine(folder, name);
            // Only lengths are compared, so a file whose content changed but whose size did not is
            // left as it is.
            if (File.Exists(target) && new FileInfo(target).Length == new FileInfo(file).Length) continue;
            SafeFiles.WriteAllBytesAtomic(target, File.ReadAllBytes(file));
            copied++;
        }
        return copied;
    }

    private string Resolve(string storePath)
    {
        string[] parts = storePath.Split('/');
        // Exactly two segments are allowed, so a leading slash, a deeper path or a ".." segment is
        // refused before the file system is consulted.
        if (parts.Length != 2 || parts[0] != VideoFolder || !VideoName().IsMatch(parts[1]))
            throw new BackendException(BackendException.PermissionDenied, "The file store has no readable path \"" + storePath + "\".");
        return SafeFiles.ResolveInside(Path.Combine(Root, VideoFolder), parts[1])
            ?? throw new BackendException(BackendException.PermissionDenied, "The file store has no readable path \"" + storePath + "\".");
    }
}

/*
 * Writes files below one root folder, comparing each with what is on disk and counting the written
 * and the unchanged ones for the caller's summary.
 */
namespace LetterTrail.ContentBuilder;

/// <summary>Writes output files only when their bytes change, so a second run leaves the tree untouched.</summary>
public sealed class ContentWriter
{
    private readonly string _root;
    public int Written { get; private set; }
    public int Unchanged { get; private set; }

    public ContentWriter(string root) => _root = root;

    public string FullPath(string relative) => Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));

    public void Write(string relative, byte[] bytes)
    {
        string path = FullPath(relative);
        // An equal file is not touched, so its timestamp stays too.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) { Unchanged++; return; }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Written++;
    }

    /// <summary>
    /// Line ends become LF, so the bytes do not depend on the platform.
    /// </summary>
    public void WriteText(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n")));
}

using LetterTrail.ContentBuilder;

// Builds the game's content from the hand-written stroke sources: shapes, pictures and sounds.
// Usage: ContentBuilder [--root <repository>] [--skip-audio] [--skip-videos]
string root = FindRoot(args);
bool skipAudio = args.Contains("--skip-audio");
bool skipVideos = args.Contains("--skip-videos");
try
{
    var content = new ContentWriter(Path.Combine(root, "content"));
    var docs = new ContentWriter(Path.Combine(root, "docs", "content"));
    var shapes = ShapeBuild.Compile(Path.Combine(root, "content", "letters", "source"));
    ShapeBuild.Write(content, shapes);
    Pictures.Write(content, docs, shapes);
    RabbitMotion.Write(content);
    if (!skipAudio) Sounds.Write(content);
    // The videos speak the letter names, so a run without voices leaves them as they are.
    if (!skipVideos && !skipAudio) Videos.Write(content, shapes[Alphabet.Hebrew]);
    Console.WriteLine($"content: {content.Written + docs.Written} files written, {content.Unchanged + docs.Unchanged} unchanged");
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (Exception e) when (e is FormatException or IOException)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}

static string FindRoot(string[] args)
{
    int at = Array.IndexOf(args, "--root");
    if (at >= 0 && at + 1 < args.Length) return Path.GetFullPath(args[at + 1]);
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "LetterTrail.slnx"))) return dir.FullName;
    throw new IOException("run inside the repository or pass --root");
}

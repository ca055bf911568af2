/*
 * Each test edits a throwaway copy of the repository's stroke sources and checks the exception
 * that compiling the copy raises. The constructor makes the copy, Rewrite changes one file in it,
 * and Dispose deletes it, so the committed sources stay untouched. Content problems arrive
 * together in a ContentException, a syntax error as a FormatException.
 */
using LetterTrail.ContentBuilder;

namespace LetterTrail.Game.Tests.Content;

/// <summary>The builder refuses sources with a broken or missing letter and says which one.</summary>
public sealed class SourceCompileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lt-strokes-" + Guid.NewGuid().ToString("N"));

    public SourceCompileTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Folder, "letters", "source")))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// ReadAllLines has loaded the whole file before WriteAllLines opens it, so a lazy LINQ change
    /// can read from and write to the same path.
    /// </summary>
    private void Rewrite(string file, Func<string[], IEnumerable<string>> change)
    {
        string path = Path.Combine(_folder, file);
        File.WriteAllLines(path, change(File.ReadAllLines(path)));
    }

    [Fact]
    public void Every_problem_is_listed_with_its_letter_and_stroke()
    {
        // Stroke 2 of the new B runs from (0, 0) to (20, 0), 20 units against a minimum of 40.
        Rewrite("uppercase.strokes", lines => lines.Select(l => l.StartsWith("B:") ? "B: M -150 240 L -150 -240 | M 0 0 L 20 0" : l));
        Rewrite("lowercase.strokes", lines => lines.Where(l => !l.StartsWith("w:")));

        var error = Assert.Throws<ContentException>(() => ShapeBuild.Compile(_folder));

        Assert.Contains(error.Problems, p => p.StartsWith("letter 'B' stroke 2: an open stroke must be at least 40 units long"));
        Assert.Contains("lowercase.strokes: letter 'w' is missing", error.Problems);
    }

    [Fact]
    public void A_syntax_error_names_the_file_line_letter_and_stroke()
    {
        Rewrite("lowercase.strokes", lines => lines.Select(l => l.StartsWith("k:") ? "k: M 0 0 L 0 100 | M 0 0 X 4 4" : l));

        var error = Assert.Throws<FormatException>(() => ShapeBuild.Compile(_folder));

        Assert.Matches(@"lowercase\.strokes:\d+: letter 'k' stroke 2: unsupported path command 'X'", error.Message);
    }
}

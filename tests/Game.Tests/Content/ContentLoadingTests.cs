/*
 * Tests the content loader against the committed files and against a damaged copy, and the curve
 * component that loaded letters carry. The content root is static state, so the constructor's
 * field values remember the old one and Dispose puts it back. Tests that read files must set the
 * root before they load. Warnings are part of the contract: the captured log tells a clean load
 * from one that skipped something.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Content;

public sealed class ContentLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = Log.Capture();
    /// <summary>
    /// Read when the test object is built, before a test changes the root.
    /// </summary>
    private readonly string _oldRoot = ContentPaths.Root;
    private readonly List<string> _temporary = new();

    /// <summary>
    /// Directories are deleted last, so a failing delete cannot leave the changed root or the log
    /// capture behind for other tests.
    /// </summary>
    public void Dispose()
    {
        ContentPaths.Root = _oldRoot;
        _logs.Dispose();
        _host.Dispose();
        foreach (var dir in _temporary) Directory.Delete(dir, true);
    }

    [Fact]
    public void The_committed_content_loads_whole_and_without_a_warning()
    {
        ContentPaths.Root = RepositoryContent.Folder;
        var categories = new ContentLoader().LoadAllCategories();

        // The position in this array is the LetterType value, which the phonics check below relies
        // on when it casts Number.
        Assert.Equal(new[] { 27, 26, 26, 21 }, categories.Select(c => c.letters.Length));
        for (int type = 0; type < categories.Length; type++)
            foreach (var letter in categories[type].letters)
            {
                Assert.NotNull(letter);
                var curve = letter.letterPrefab?.GetComponent<TangentBezierCurveE>();
                Assert.NotNull(curve?.CurveData);
                Assert.NotEmpty(curve.CurveData.curves);
                var rect = Assert.IsType<RectTransform>(letter.letterPrefab!.transform);
                // A 600 by 600 rect with its pivot in the middle puts local coordinates between
                // -300 and 300, the same box the shape checks use.
                Assert.Equal((600f, 600f, 0.5f, 0.5f), (rect.rect.width, rect.rect.height, rect.pivot.X, rect.pivot.Y));
                var glyph = letter.letterPrefab.transform.Find("Glyph")?.gameObject;
                Assert.True(glyph?.activeSelf);
                Assert.NotNull(glyph!.GetComponent<Image>()?.sprite);
                // Comparing a null length gives false, so this fails for a missing clip as well as
                // for one that is too short.
                Assert.All(new[] { letter.clipLetterEnglish, letter.clipLetterFrench, letter.clipLetterHebrew }, c => Assert.True(c?.length > 0.1f));
                // Equal booleans mean that a phonics clip is required for letters and refused for
                // numbers.
                Assert.Equal(type != (int)GameController.LetterType.Number, letter.clipPhonics != null);
                Assert.All(new[] { letter.easySticker, letter.mediumSticker, letter.hardSticker }, s => Assert.True(s?.texture.width > 0));
            }
        Assert.Empty(_logs.Lines(LogLevel.Warning).Concat(_logs.Lines(LogLevel.Error)));
    }

    [Fact]
    public void A_missing_or_malformed_letter_is_logged_with_its_path_and_the_rest_still_loads()
    {
        // Each fault goes into a temporary copy, so the committed files stay untouched.
        string root = CopyOfCommittedNumbers();
        File.Delete(Path.Combine(root, "letters/number/number-03.json"));
        File.WriteAllText(Path.Combine(root, "letters/number/number-04.json"), "{ \"letterName\": ");
        string nan = Path.Combine(root, "letters/number/number-05.json");
        // The quoted NaN still parses as a number, so this file gets past the JSON reader and has
        // to be stopped by the time limit check.
        File.WriteAllText(nan, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(nan), "\"TimeLimit\": [0-9]+", "\"TimeLimit\": \"NaN\""));
        string noStrokes = Path.Combine(root, "letters/number/number-06.json");
        var record = RepositoryContent.Read<LetterRecord>("letters/number/number-06.json");
        // The record stays valid JSON and loses only its strokes, so it tests the shape check and
        // not the parser.
        record.curveData.curves.Clear();
        File.WriteAllText(noStrokes, Json.Serialize(record));
        // Only a sound is missing here, so the letter itself must survive with that one clip null.
        File.Delete(Path.Combine(root, "audio/names/fr/number-07.wav"));
        ContentPaths.Root = root;

        var numbers = new ContentLoader().LoadCategory(GameController.LetterType.Number);

        // Failed letters keep their slot as null, so the index of each later letter stays the
        // same.
        Assert.Equal(21, numbers.letters.Length);
        Assert.Null(numbers.letters[3]);
        Assert.Null(numbers.letters[4]);
        Assert.Null(numbers.letters[5]);
        Assert.Null(numbers.letters[6]);
        Assert.NotNull(numbers.letters[7]);
        Assert.Null(numbers.letters[7]!.clipLetterFrench);
        Assert.NotNull(numbers.letters[7]!.clipLetterEnglish);
        // Files 3 to 6 are lost, which leaves 21 - 4 = 17; number 7 counts as loaded.
        Assert.Equal(17, numbers.letters.Count(l => l != null));
        var warnings = _logs.Lines(LogLevel.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("missing") && w.Contains(Path.Combine(root, "letters/number/number-03.json")));
        Assert.Contains(warnings, w => w.Contains("Malformed") && w.Contains("number-04.json"));
        Assert.Contains(warnings, w => w.Contains("number-05.json") && w.Contains("time limit"));
        Assert.Contains(warnings, w => w.Contains("number-06.json") && w.Contains("no strokes"));
        Assert.Contains(warnings, w => w.Contains(Path.Combine(root, "audio/names/fr/number-07.wav")));
    }

    [Theory]
    [InlineData("../outside.wav")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_leave_the_content_folder_are_refused(string name)
    {
        ContentPaths.Root = RepositoryContent.Folder;
        // A refused name gives null and a warning, not an exception, so callers have to expect
        // null.
        Assert.Null(new ContentLoader().LoadClip(name));
        Assert.True(_logs.Contains(LogLevel.Warning, "is not inside the content folder"));
    }

    [Fact]
    public void A_template_copy_wakes_quietly_while_an_empty_component_warns()
    {
        ContentPaths.Root = RepositoryContent.Folder;
        var letter = new ContentLoader().LoadLetter("Uppercase", "upper-A")!;
        var copy = EngineObject.Instantiate(letter.letterPrefab!);
        // The copy shares the template's curve data by reference, so changing the strokes of one
        // changes the other.
        Assert.Same(letter.letterPrefab!.GetComponent<TangentBezierCurveE>()!.CurveData, copy.GetComponent<TangentBezierCurveE>()!.CurveData);
        Assert.DoesNotContain("BezierCurveData not assigned in TangentBezierCurveE.", _logs.Lines(LogLevel.Warning));

        // The log keeps growing during a test, so the quiet case has to be checked before this
        // component adds the warning.
        GameObject.Create("empty").AddComponent<TangentBezierCurveE>();
        Assert.Contains("BezierCurveData not assigned in TangentBezierCurveE.", _logs.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AddNewCurve_appends_a_straight_starter_stroke_in_local_space()
    {
        var root = GameObject.Create("letter");
        root.transform.position = new Vector3(100, 50, 0);
        var curve = root.AddComponent<TangentBezierCurveE>();
        curve.curveData = new BezierCurveData();

        // The point is given in world space: (110, 60) less the root's (100, 50) is stored as (10,
        // 10). The second point lies 100 to the right, and each tangent 50 to either side of its
        // point.
        curve.AddNewCurve(new Vector3(110, 60, 0));

        var stroke = Assert.Single(curve.CurveData!.curves);
        // No samples are worked out for a new stroke; the list starts empty.
        Assert.Empty(stroke.preCalculatedPoints);
        Assert.Equal(new[] { new Vector3(10, 10, 0), new Vector3(-40, 10, 0), new Vector3(60, 10, 0) },
            new[] { stroke.points[0].position, stroke.points[0].inTangent, stroke.points[0].outTangent });
        Assert.Equal(new[] { new Vector3(110, 10, 0), new Vector3(60, 10, 0), new Vector3(160, 10, 0) },
            new[] { stroke.points[1].position, stroke.points[1].inTangent, stroke.points[1].outTangent });

        var bare = GameObject.Create("bare").AddComponent<TangentBezierCurveE>();
        // Without curve data the call does nothing: it neither throws nor creates the data.
        bare.AddNewCurve(Vector3.Zero);
        Assert.Null(bare.CurveData);
    }

    [Fact]
    public void The_authoring_preview_draws_20_green_pieces_per_segment_and_red_samples_on_request()
    {
        ContentPaths.Root = RepositoryContent.Folder;
        var template = new ContentLoader().LoadLetter("Uppercase", "upper-L")!.letterPrefab!;
        var copy = EngineObject.Instantiate(template);
        // Moved away from the origin so that the preview has to turn local points into world
        // points: the first stroke starts at local x -120 and must be drawn at 880.
        copy.transform.position = new Vector3(1000, 0, 0);
        var curve = copy.GetComponent<TangentBezierCurveE>()!;
        var lines = new List<(Vector3 From, Vector3 To, Color Colour)>();
        var spheres = new List<(Vector3 At, float Radius, Color Colour)>();

        curve.DrawAuthoringPreview((a, b, c) => lines.Add((a, b, c)), (p, r, c) => spheres.Add((p, r, c)));
        // A stroke of n points has n - 1 segments, and each is drawn as 20 lines.
        int segments = curve.CurveData!.curves.Sum(c => c.points.Count - 1);
        Assert.Equal(20 * segments, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(0, 1, 0, 1), l.Colour));
        Assert.Empty(spheres);
        Assert.Equal(new Vector3(1000 - 120, 240, 0), lines[0].From);

        // Emptied so that the second drawing is counted alone; the spheres were empty already.
        lines.Clear();
        curve.showPreCalculatedPoints = true;
        curve.DrawAuthoringPreview((a, b, c) => lines.Add((a, b, c)), (p, r, c) => spheres.Add((p, r, c)));
        int samples = curve.CurveData.curves.Sum(c => c.preCalculatedPoints.Count);
        Assert.Equal(samples, spheres.Count);
        Assert.All(spheres, s => Assert.Equal((0.05f, new Color(1, 0, 0, 1)), (s.Radius, s.Colour)));
        // Samples are also joined by lines, n - 1 for a stroke of n samples, which adds the sample
        // count less one per stroke to the green pieces.
        Assert.Equal(20 * segments + samples - curve.CurveData.curves.Count, lines.Count);
    }

    /// <summary>
    /// Builds a content folder that holds just the number category: its index file and the
    /// "number-" files of six folders, at the same relative paths. The random name keeps runs
    /// apart, and the folder is noted for Dispose before copying starts, so a half-made copy is
    /// removed too.
    /// </summary>
    private string CopyOfCommittedNumbers()
    {
        string root = Path.Combine(Path.GetTempPath(), "lt-content-" + Guid.NewGuid().ToString("N"));
        _temporary.Add(root);
        foreach (var sub in new[] { "letters/number", "images/letters", "images/stickers", "audio/names/en", "audio/names/fr", "audio/names/he" })
        {
            Directory.CreateDirectory(Path.Combine(root, sub));
            foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Folder, sub), "number-*"))
                File.Copy(file, Path.Combine(root, sub, Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(RepositoryContent.Folder, "letters/number.json"), Path.Combine(root, "letters/number.json"));
        return root;
    }
}

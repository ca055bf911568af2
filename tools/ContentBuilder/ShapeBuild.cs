/*
 * Turns the alphabets' written strokes into sampled letter shapes and saves them as JSON. Compile
 * reads one source per alphabet, fills in the sample points, checks the shapes and returns lists
 * in letter order; Write then saves one record per letter and one category per alphabet. List
 * position is the only link between a shape and its letter, so that order must survive from
 * Compile to Write.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>Compiles every alphabet's stroke source into sampled shapes and checks them.</summary>
public static class ShapeBuild
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set. The relaxed encoder writes
    /// Hebrew letters as themselves instead of as escape codes, so the saved files stay readable.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Shapes per alphabet in letter-index order; throws with every problem found.</summary>
    public static Dictionary<Alphabet, List<BezierCurveData>> Compile(string sourceFolder)
    {
        var result = new Dictionary<Alphabet, List<BezierCurveData>>();
        var problems = new List<string>();
        foreach (var alphabet in Alphabet.All)
        {
            var written = StrokeSource.Read(Path.Combine(sourceFolder, alphabet.SourceFile));
            foreach (var extra in written.Keys.Except(alphabet.Letters))
                problems.Add($"{alphabet.SourceFile}: '{extra}' is not a letter of the {alphabet.Type} alphabet");
            var shapes = new List<BezierCurveData>();
            foreach (var letter in alphabet.Letters)
            {
                if (!written.TryGetValue(letter, out var shape))
                {
                    problems.Add($"{alphabet.SourceFile}: letter '{letter}' is missing");
                    // An empty shape holds the place so that later letters keep their index. It
                    // never leaves Compile, because the problem just recorded makes it throw.
                    shapes.Add(new BezierCurveData());
                    continue;
                }
                // Samples are filled in before the check and before any drawing; StrokePixels
                // reads preCalculatedPoints and not the control points.
                foreach (var curve in shape.curves)
                    curve.preCalculatedPoints = BezierSampler.SampleCurveWithUniformSpacing(curve, ContentLayout.ShapeSpacing);
                problems.AddRange(ContentChecks.CheckShape(letter, shape));
                shapes.Add(shape);
            }
            result[alphabet] = shapes;
        }
        if (problems.Count > 0) throw new ContentException(problems);
        return result;
    }

    /// <summary>
    /// The shape must be the one compiled for this same index, since nothing here compares them.
    /// Numbers get an empty clipPhonics, while a capital and its small letter get the same clip:
    /// index 1 gives latin-b for both.
    /// </summary>
    public static LetterRecord Record(Alphabet alphabet, int index, BezierCurveData shape)
    {
        string stem = alphabet.FileStem(index);
        return new LetterRecord
        {
            letterName = alphabet.Letters[index],
            TimeLimit = ContentChecks.SuggestedTimeLimit(shape),
            image = ContentLayout.LetterImage(stem),
            clipLetterEnglish = ContentLayout.NameClip(stem, "en"),
            clipLetterFrench = ContentLayout.NameClip(stem, "fr"),
            clipLetterHebrew = ContentLayout.NameClip(stem, "he"),
            clipPhonics = alphabet.IsNumber ? "" : ContentLayout.PhonicsClip(PhonicsStem(alphabet, index)),
            easySticker = ContentLayout.Sticker(stem, "easy"),
            mediumSticker = ContentLayout.Sticker(stem, "medium"),
            hardSticker = ContentLayout.Sticker(stem, "hard"),
            curveData = shape,
        };
    }

    /// <summary>A capital and its small letter make the same sound, so they share one clip.</summary>
    public static string PhonicsStem(Alphabet alphabet, int index)
        => alphabet == Alphabet.Hebrew ? alphabet.FileStem(index) : $"latin-{(char)('a' + index)}";

    public static void Write(ContentWriter writer, Dictionary<Alphabet, List<BezierCurveData>> shapes)
    {
        foreach (var (alphabet, list) in shapes)
        {
            var category = new CategoryRecord { type = alphabet.Type };
            for (int i = 0; i < list.Count; i++)
            {
                category.letters.Add(alphabet.FileStem(i));
                writer.WriteText(ContentLayout.LetterFile(alphabet.Type, alphabet.FileStem(i)),
                    JsonSerializer.Serialize(Record(alphabet, i, list[i]), JsonOptions) + "\n");
            }
            writer.WriteText(ContentLayout.CategoryFile(alphabet.Type), JsonSerializer.Serialize(category, JsonOptions) + "\n");
        }
    }
}

/*
 * Holds the letter files in the repository to the content builder's rules. All letters are read
 * once into a static list that the tests share and only read. The tests compare names and order,
 * shapes and time limits, a fresh compile of the sources, and the presence of the files that
 * letters and screens name. Most gather their findings in a list first, so one failing run names
 * every offender.
 */
using LetterTrail.ContentBuilder;

namespace LetterTrail.Game.Tests.Content;

/// <summary>The build checks over the committed letters, and that the committed files are what the sources give.</summary>
public class CommittedContentTests
{
    private static readonly List<(Alphabet Alphabet, int Index, LetterRecord Record)> Letters = RepositoryContent.ReadAllLetters();

    [Fact]
    public void The_four_alphabets_hold_the_game_letters_in_index_order()
    {
        // Grouping keeps the order in which the letters were read, so comparing the arrays checks
        // their order as well as their names.
        var byType = Letters.GroupBy(l => l.Alphabet.Type).ToDictionary(g => g.Key, g => g.Select(l => l.Record.letterName).ToArray());
        Assert.Equal(CharacterSets.HebrewLetters, byType["Hebrew"]);
        Assert.Equal(CharacterSets.UppercaseLetters, byType["Uppercase"]);
        Assert.Equal(CharacterSets.LowercaseLetters, byType["Lowercase"]);
        Assert.Equal(CharacterSets.Numbers, byType["Number"]);
    }

    [Fact]
    public void Every_committed_letter_passes_the_build_checks()
    {
        var problems = new List<string>();
        foreach (var (alphabet, _, record) in Letters)
        {
            problems.AddRange(ContentChecks.CheckShape(record.letterName, record.curveData));
            // Written as a negated comparison because NaN is not greater than 0 and so is caught
            // too. A limit such as 30.5 fails the second half, as its floor is 30.
            if (!(record.TimeLimit > 0f) || record.TimeLimit != MathF.Floor(record.TimeLimit))
                problems.Add($"letter '{record.letterName}': time limit {record.TimeLimit} is not a whole positive number");
            // The two sides are equal in both bad cases: a number that has a phonics clip, and a
            // letter that lacks one.
            if (alphabet.IsNumber != (record.clipPhonics.Length == 0))
                problems.Add($"letter '{record.letterName}': phonics clip '{record.clipPhonics}' is wrong for its alphabet");
        }
        Assert.Empty(problems);
    }

    // A stroke that ends where it starts gets no start arrow: only dots may, every other stroke leaves a gap.
    [Fact]
    public void Every_stroke_but_a_dot_ends_apart_from_its_start()
    {
        var closed = new List<string>();
        foreach (var (_, _, record) in Letters)
            for (int c = 0; c < record.curveData.curves.Count; c++)
            {
                var points = record.curveData.curves[c].points;
                // A dot has to be recognised first, because its distance from start to end is 0
                // and would otherwise be reported as closed.
                bool dot = points.Count == 2 && points[0].position == points[1].position;
                if (!dot && System.Numerics.Vector3.Distance(points[0].position, points[^1].position) < 2f)
                    closed.Add(record.letterName + " stroke " + (c + 1));
            }
        Assert.Empty(closed);
    }

    [Fact]
    public void Committed_shapes_and_records_equal_a_fresh_compile_of_the_sources()
    {
        // Compiles into memory from the source folder. Edited sources whose records were not
        // rebuilt therefore show up as a difference below.
        var compiled = ShapeBuild.Compile(Path.Combine(RepositoryContent.Folder, "letters", "source"));
        foreach (var (alphabet, index, record) in Letters)
        {
            var fresh = ShapeBuild.Record(alphabet, index, compiled[alphabet][index]);
            // Compared as JSON text, so whatever the writer puts into a record is covered without
            // comparing field by field.
            Assert.Equal(Serialize(fresh), Serialize(record));
        }

        static string Serialize(LetterRecord r) => System.Text.Json.JsonSerializer.Serialize(r, ShapeBuild.JsonOptions);
    }

    [Fact]
    public void Every_file_a_letter_names_exists_as_does_each_sound_and_picture_the_screens_use()
    {
        // Empty names are dropped, since numbers have no phonics clip and an empty name would
        // resolve to the content folder itself, which is not a file.
        var names = Letters.SelectMany(l => new[]
        {
            l.Record.image, l.Record.clipLetterEnglish, l.Record.clipLetterFrench, l.Record.clipLetterHebrew,
            l.Record.easySticker, l.Record.mediumSticker, l.Record.hardSticker, l.Record.clipPhonics,
        }).Where(n => n.Length > 0).ToList();
        // Voices exist for sticker indexes 0 to 26, and only the easy and medium ones are asked
        // for.
        for (int i = 0; i < 27; i++) names.AddRange(new[] { ContentLayout.StickerVoice(i, "easy"), ContentLayout.StickerVoice(i, "medium") });
        foreach (var language in Words.Languages)
        {
            names.AddRange(Enumerable.Range(0, 3).Select(i => ContentLayout.PraiseClip(language, i)));
            names.AddRange(Enumerable.Range(0, 3).Select(i => ContentLayout.TryAgainClip(language, i)));
            names.AddRange(Words.Phrases.Select(p => ContentLayout.PhraseClip(p.Clip, language)));
        }
        names.AddRange(Synth.Effects().Select(e => ContentLayout.EffectClip(e.Name)));
        names.Add(ContentLayout.MusicClip);
        names.AddRange(Enumerable.Range(0, 8).Select(ContentLayout.Avatar));

        var missing = names.Where(n => !File.Exists(Path.Combine(RepositoryContent.Folder, n))).ToList();
        Assert.Empty(missing);
        // The list above comes from the effects themselves, so an effect that was dropped would
        // not show as missing; the fixed count catches that.
        Assert.Equal(13, Synth.Effects().Count());
    }
}

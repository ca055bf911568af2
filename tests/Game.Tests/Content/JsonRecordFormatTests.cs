/*
 * Pins the JSON text of the content and progress records. Sample values are written through the
 * project's options and through a reflection copy of them, and the two texts must be equal in both
 * layouts. A second theory makes sure that the project's options really use generated metadata,
 * without which the first would compare reflection with itself. The last test fixes what the
 * reader accepts and refuses.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.Content;

/// <summary>The records read and written through generated metadata keep exactly the text reflection gives.</summary>
public sealed class JsonRecordFormatTests
{
    /// <summary>
    /// Copies the options and swaps only the resolver, so any difference in the text comes from the
    /// metadata and not from a setting. The copy can be changed even when the given options are
    /// already in use and locked.
    /// </summary>
    private static JsonSerializerOptions ByReflection(JsonSerializerOptions options)
        => new(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Fills some lists and fields and leaves others at their defaults, so both kinds appear in the
    /// compared text.
    /// </summary>
    private static GameProgressData SampleProgress()
    {
        var p = GameProgressData.CreateNew();
        p.HebrewProgress.Add(new LetterProgress("alef") { EasyModeStars = 3, MediumModeSticker = 4 });
        p.NumberProgress.Add(new LetterProgress("7") { HardModeStars = 1 });
        p.VideoProgress.Add(new VideoProgress("bet") { IsDownloaded = true });
        return p;
    }

    /// <summary>
    /// Rows build their value when the test runs. The table row has Hebrew text, quotes and angle
    /// brackets, whose written form depends on the encoder.
    /// </summary>
    public static TheoryData<string, Func<object>> Records => new()
    {
        { "progress", () => SampleProgress() },
        { "empty progress", () => new GameProgressData() },
        { "letter", () => RepositoryContent.Read<LetterRecord>(ContentLayout.LetterFile("Uppercase", "upper-A")) },
        { "category", () => RepositoryContent.Read<CategoryRecord>(ContentLayout.CategoryFile("Hebrew")) },
        { "table", () => new Dictionary<string, string> { ["Play"] = "שחק", ["Quote"] = "a \"b\" <c>" } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Written_text_matches_reflection_in_both_layouts_and_reads_back_the_same(string what, Func<object> make)
    {
        var value = make();
        var type = value.GetType();
        foreach (var options in new[] { Json.Indented, Json.Compact })
        {
            string generated = JsonSerializer.Serialize(value, type, options);
            string reflected = JsonSerializer.Serialize(value, type, ByReflection(options));
            Assert.True(reflected == generated, $"{what}: {generated} where reflection writes {reflected}");
            var back = JsonSerializer.Deserialize(generated, type, options);
            // Written again and compared as text, which needs no equality on the records: a value
            // lost in reading would be missing from the second text.
            Assert.Equal(generated, JsonSerializer.Serialize(back, type, options));
        }
    }

    [Theory]
    [InlineData(typeof(LetterRecord))]
    [InlineData(typeof(CategoryRecord))]
    [InlineData(typeof(GameProgressData))]
    [InlineData(typeof(Dictionary<string, string>))]
    public void The_records_come_from_generated_metadata_not_reflection(Type type)
    {
        var info = Json.Compact.GetTypeInfo(type);
        // The originating resolver is the one that supplied the type's metadata. Had reflection
        // supplied it, this would not be a generated context and the test would fail.
        Assert.IsAssignableFrom<System.Text.Json.Serialization.JsonSerializerContext>(info.OriginatingResolver);
    }

    [Fact]
    public void Named_number_literals_and_unknown_keys_read_as_before()
    {
        // Holds a quoted NaN, an unknown key and a point without tangents; all three must be read
        // without an error.
        const string text = """{"letterName":"A","TimeLimit":"NaN","extra":1,"curveData":{"curves":[{"points":[{"position":{"X":1,"Y":2,"Z":0}}]}]}}""";
        Assert.True(Json.TryDeserialize<LetterRecord>(text, out var record, out var error), error);
        Assert.True(float.IsNaN(record.TimeLimit));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), record.curveData.curves[0].points[0].position);
        // Reading is not lenient throughout: the trailing comma makes the whole text fail,
        // reported by a false result and not by an exception.
        Assert.False(Json.TryDeserialize<LetterRecord>("""{"letterName":"A",}""", out _, out _));
    }
}

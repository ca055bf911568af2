/*
 * Checks language switching, text lookup and self-refreshing labels against three small tables,
 * and then compares the key sets of the shipped tables. Loc points the current Localization at the
 * test's own folder and writes the tables there, so a test calls it before it looks up text or
 * changes language. SetLanguage then drives the rest: it reports whether the name was accepted,
 * raises LanguageChanged, and active labels react to that event.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.Tests.Core;

namespace LetterTrail.Engine.Tests.Localization;

/// <summary>
/// Gives LocalizedLabel something to write to: the test adds both to one object and reads the
/// results from these properties.
/// </summary>
public class FakeLabel : Behaviour
{
    public string text { get; set; } = "";
    public Font? font { get; set; }
}

public class LocalizationTests : EngineTest
{
    private LetterTrail.Engine.Localization Loc()
    {
        var loc = LetterTrail.Engine.Localization.Current;
        loc.Directory = Dir;
        File.WriteAllText(Path.Combine(Dir, "English.json"), "{\"Menu.Play\":\"Play\"}");
        File.WriteAllText(Path.Combine(Dir, "Hebrew.json"), "{\"Menu.Play\":\"שחק\"}");
        File.WriteAllText(Path.Combine(Dir, "French.json"), "{\"Menu.Play\":\"Jouer\"}");
        return loc;
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("english")]
    [InlineData("../English")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_language_names_are_refused(string? name)
    {
        // Names must match exactly, case included, and a path such as ../English must not reach a
        // table. A refusal returns false, keeps the current language and raises no event.
        var loc = Loc();
        int changes = 0;
        loc.LanguageChanged += _ => changes++;
        Assert.False(loc.SetLanguage(name));
        Assert.Equal("English", loc.CurrentLanguage);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Change_event_reaches_subscribers_until_they_unsubscribe()
    {
        var loc = Loc();
        var heard = new List<string>();
        Action<string> h = heard.Add;
        loc.LanguageChanged += h;
        Assert.True(loc.SetLanguage("French"));
        Assert.Equal("Jouer", loc.GetText("Menu.Play"));
        loc.LanguageChanged -= h;
        // The switch to Hebrew still takes effect, but the handler is gone by then, so the list
        // holds French alone.
        loc.SetLanguage("Hebrew");
        Assert.Equal(new[] { "French" }, heard);
        Assert.Equal("שחק", loc.GetText("Menu.Play"));
    }

    [Fact]
    public void Missing_key_shows_the_key_and_warns_once()
    {
        var loc = Loc();
        Assert.Equal("No.Such", loc.GetText("No.Such"));
        Assert.Equal("No.Such", loc.GetText("No.Such"));
        Assert.Single(Logs.Lines(LogLevel.Warning), l => l.Contains("No.Such"));
    }

    [Fact]
    public void Labels_refresh_their_text_and_font_on_the_change_event()
    {
        var loc = Loc();
        var hebrewFont = new Font("/fonts/hebrew.ttf", "Hebrew");
        loc.SetFont("Hebrew", hebrewFont);
        var go = new GameObject("title");
        var label = go.AddComponent<FakeLabel>();
        // No frame runs before the check, so assigning the key must fill in the text at once.
        go.AddComponent<LocalizedLabel>().key = "Menu.Play";
        Assert.Equal("Play", label.text);
        loc.SetLanguage("Hebrew");
        Assert.Equal("שחק", label.text);
        Assert.Same(hebrewFont, label.font);
        // An inactive label misses the change and keeps its Hebrew text. Activating it must bring
        // it up to date without another change event.
        go.SetActive(false);
        loc.SetLanguage("French");
        Assert.Equal("שחק", label.text);
        go.SetActive(true);
        Assert.Equal("Jouer", label.text);
    }

    [Fact]
    public void Shipped_tables_hold_the_same_keys_in_every_language()
    {
        string folder = ShippedTables();
        var keys = LetterTrail.Engine.Localization.Languages.Select(l =>
        {
            var text = File.ReadAllText(Path.Combine(folder, l + ".json"));
            Assert.True(Json.TryDeserialize<Dictionary<string, string>>(text, out var table, out _));
            // Sorting by ordinal makes the comparison independent of the order of entries in the
            // files. The first language's keys then serve as the reference for the others.
            return table!.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        }).ToArray();
        Assert.NotEmpty(keys[0]);
        Assert.All(keys, k => Assert.Equal(keys[0], k));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, and the loop climbs from its folder
    /// until a parent contains content/localization. The test therefore needs the source tree on
    /// the machine that runs it.
    /// </summary>
    private static string ShippedTables([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "localization");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/localization above " + source);
    }
}

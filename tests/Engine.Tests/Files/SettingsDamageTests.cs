/*
 * Checks that the settings store survives a damaged, cut off or unusable settings file and can
 * save again afterwards. Each case puts a bad file at PathOf, opens a SettingsStore on it and
 * reads back what was salvaged. Most then change a value, save, and open a second store on the
 * same path, which shows what reached the disk and not just what the first store held in memory.
 * Whatever was in the way must end up beside the file under the suffix .damaged.
 */
using LetterTrail.Engine.Tests.Core;
using static LetterTrail.Engine.Tests.Files.SpecialFiles;

namespace LetterTrail.Engine.Tests.Files;

public sealed class SettingsDamageTests : EngineTest
{
    /// <summary>
    /// BAD is a placeholder, so the text isn't JSON until a test replaces it. An entry follows the
    /// damaged one on purpose: reading SelectedProfileId shows that loading picks up again after
    /// the bad value.
    /// </summary>
    private const string Good = """
        {
          "DataPrivacyStatus": {
            "type": "int",
            "value": 1
          },
          "FirstLaunch": {
            "type": "int",
            "value": 1
          },
          "MusicVolume": {
            "type": "float",
            "value": BAD
          },
          "SelectedProfileId": {
            "type": "string",
            "value": "0123456789abcdefABCD"
          }
        }
        """;

    private string PathOf => System.IO.Path.Combine(Dir, "settings.json");

    [Theory]
    [InlineData("1e40")]                  // out of the float range
    [InlineData("NaN")]                   // not JSON at all
    [InlineData("\"loud\"")]              // a string under a float
    [InlineData("{\"deep\": [1, 2")]      // an entry broken in the middle
    public void One_bad_entry_loses_only_itself_and_the_file_is_set_aside_before_it_is_written(string bad)
    {
        string text = Good.Replace("BAD", bad);
        File.WriteAllText(PathOf, text);

        var s = new SettingsStore(PathOf);
        Assert.Equal(1, s.GetInt("DataPrivacyStatus"));
        Assert.Equal(1, s.GetInt("FirstLaunch"));
        Assert.Equal("0123456789abcdefABCD", s.GetString("SelectedProfileId"));
        Assert.False(s.HasKey("MusicVolume"));

        s.SetInt("Other", 2);
        s.Save();
        // The copy must equal the damaged text exactly, so it has to be taken before the save
        // overwrites the file.
        Assert.Equal(text, File.ReadAllText(PathOf + ".damaged"));
        var again = new SettingsStore(PathOf);
        Assert.Equal("0123456789abcdefABCD", again.GetString("SelectedProfileId"));
        Assert.Equal(2, again.GetInt("Other"));
    }

    [Fact]
    public void A_truncated_file_keeps_the_entries_before_the_cut()
    {
        string text = Good.Replace("BAD", "0.5");
        // The cut falls right before the last key, which leaves a trailing comma and an outer
        // object that is never closed. MusicVolume is the last complete entry and must still load.
        File.WriteAllText(PathOf, text[..text.IndexOf("\"SelectedProfileId\"", StringComparison.Ordinal)]);
        var s = new SettingsStore(PathOf);
        Assert.Equal(1, s.GetInt("FirstLaunch"));
        Assert.Equal(0.5f, s.GetFloat("MusicVolume"));
    }

    public static TheoryData<Kind> Unusable()
    {
        var data = new TheoryData<Kind> { Kind.Directory, Kind.Fifo, Kind.Huge };
        if (PermissionsApply) data.Add(Kind.Unreadable);
        return data;
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Something_else_in_place_of_the_file_loads_as_defaults_without_blocking(Kind kind)
    {
        Place(PathOf, kind, hugeBytes: 50L * 1024 * 1024);
        var s = WithinSeconds(5, () => new SettingsStore(PathOf));
        Assert.False(s.HasKey("FirstLaunch"));
        Assert.True(Logs.Contains(LogLevel.Warning, PathOf));

        // What was there is kept aside and the settings can be written again.
        s.SetInt("FirstLaunch", 1);
        // Saving is timed as well, since opening a fifo for writing can block just like reading
        // it. The 0 is there because WithinSeconds needs a function that returns a value.
        WithinSeconds(5, () => { s.Save(); return 0; });
        // The obstacle keeps its type when it is moved, so a directory has to be looked for as a
        // directory.
        Assert.True(File.Exists(PathOf + ".damaged") || Directory.Exists(PathOf + ".damaged"));
        Assert.Equal(1, new SettingsStore(PathOf).GetInt("FirstLaunch"));
    }

    [Fact]
    public void A_non_finite_float_is_refused_and_the_file_stays_writable()
    {
        var s = new SettingsStore(PathOf);
        s.SetFloat("MusicVolume", 0.5f);
        // JSON has no literal for NaN or infinity. A refused value leaves the key as it was:
        // MusicVolume keeps 0.5, and SoundVolume, which had no value, stays absent.
        s.SetFloat("MusicVolume", float.NaN);
        s.SetFloat("SoundVolume", float.PositiveInfinity);
        s.SetInt("FirstLaunch", 1);
        s.Save();
        var again = new SettingsStore(PathOf);
        Assert.Equal(0.5f, again.GetFloat("MusicVolume"));
        Assert.False(again.HasKey("SoundVolume"));
        Assert.Equal(1, again.GetInt("FirstLaunch"));
    }
}

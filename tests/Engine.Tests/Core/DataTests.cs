/*
 * Tests the engine's data and service helpers: JSON, path checks, settings, atomic writes, the log
 * file, the main-thread queue and the random source. File tests work in the per-test folder from
 * EngineTest, except the log test, which makes and deletes its own. Failures are expected to come
 * back as false, null or a default value, and several tests also look for the matching entry in
 * the captured log.
 */
using LetterTrail.Engine;

namespace LetterTrail.Engine.Tests.Core;

public class DataTests : EngineTest
{
    /// <summary>
    /// Zeta is declared before Alpha on purpose: sorted output would put Alpha first, so the prefix
    /// check can tell declaration order from alphabetical order.
    /// </summary>
    public sealed class Rec
    {
        public string Zeta = "z";
        public int Alpha = 1;
        public float Ratio;
        public long Stamp;
        public List<int> Items = new();
    }

    [Fact]
    public void Json_keeps_declaration_order_and_round_trips_floats_exactly()
    {
        // In float arithmetic this sum need not have a short decimal form, so a writer that rounds
        // would fail the exact comparison below. Stamp is larger than an int can hold, which also
        // checks the long path.
        var r = new Rec { Ratio = 0.1f + 0.2f, Stamp = 1_700_000_000_123, Items = { 3, 1 } };
        var text = Json.Serialize(r, indented: false);
        Assert.StartsWith("{\"Zeta\":\"z\",\"Alpha\":1,\"Ratio\":", text);
        Assert.True(Json.TryDeserialize<Rec>(text, out var back, out _));
        Assert.Equal(r.Ratio, back!.Ratio);
        Assert.Equal(r.Stamp, back.Stamp);
        Assert.Equal(new[] { 3, 1 }, back.Items);
        Assert.Contains("\n", Json.Serialize(r, indented: true));
        Assert.Contains("\"א\"", Json.Serialize(new Rec { Zeta = "א" }));
    }

    /// <summary>
    /// The cases are truncated text, an array where an object is needed, a bare null and a string
    /// in an int field. Literal null is valid JSON, yet it must count as a failure, so a true
    /// result comes with an object.
    /// </summary>
    [Theory]
    [InlineData("{\"Alpha\": ")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"Alpha\":\"text\"}")]
    public void Json_parse_failures_come_back_as_results(string text)
    {
        Assert.False(Json.TryDeserialize<Rec>(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Json_refuses_oversize_input()
    {
        // The text is valid JSON, 102 characters long, so the limit of 50 is the only reason to
        // refuse it.
        Assert.False(Json.TryDeserialize<Rec>(new string(' ', 100) + "{}", out _, out var error, maxChars: 50));
        Assert.Contains("larger", error);
    }

    /// <summary>
    /// An id must be non-empty and free of separators, dots, spaces and non-ASCII letters such as
    /// ä, while letters, digits, underscore and hyphen pass. Null gives false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("abc_DEF-123", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("../x", false)]
    [InlineData("a b", false)]
    [InlineData("ä", false)]
    [InlineData(null, false)]
    public void Safe_ids(string? id, bool ok) => Assert.Equal(ok, SafeFiles.IsSafeId(id));

    [Fact]
    public void Resolved_paths_must_stay_inside_their_folder()
    {
        // A plain file name resolves to a path. Climbing out with .., an absolute path and an
        // empty name each give null, so callers must check the result before using it.
        Assert.NotNull(SafeFiles.ResolveInside(Dir, "x_gameProgress.json"));
        Assert.Null(SafeFiles.ResolveInside(Dir, "../x.json"));
        Assert.Null(SafeFiles.ResolveInside(Dir, "/etc/passwd"));
        Assert.Null(SafeFiles.ResolveInside(Dir, ""));
    }

    [Fact]
    public void Settings_save_and_reload_keep_types()
    {
        StoredSettings.SetInt("FirstLaunch", 1);
        StoredSettings.SetFloat("MusicVolume", 0.25f);
        StoredSettings.SetString("Language", "Hebrew");
        StoredSettings.Save();
        // A second store on the same file has to read from disk, so these checks cannot be met by
        // values still held in memory.
        var again = new SettingsStore(Rt.Settings.FilePath);
        Assert.Equal(1, again.GetInt("FirstLaunch"));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume", 1f));
        Assert.Equal("Hebrew", again.GetString("Language", "English"));
        Assert.Equal(7, again.GetInt("Language", 7)); // wrong type reads the default
        again.DeleteKey("FirstLaunch");
        Assert.False(again.HasKey("FirstLaunch"));
    }

    [Fact]
    public void Settings_are_saved_shortly_after_a_write()
    {
        StoredSettings.SetInt("k", 5);
        // A write only changes memory at first. Running 1.5 seconds of frames then passes the save
        // delay, without any call to Save.
        Assert.False(File.Exists(Rt.Settings.FilePath));
        Host.RunSeconds(1.5f);
        Assert.Equal(5, new SettingsStore(Rt.Settings.FilePath).GetInt("k"));
    }

    /// <summary>
    /// Broken JSON, an empty file and a JSON array are treated alike: the constructor does not
    /// throw, the store has no keys, and the warning names the path.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_settings_file_loads_empty_with_a_warning(string content)
    {
        var path = Path.Combine(Dir, "corrupt.json");
        File.WriteAllText(path, content);
        var s = new SettingsStore(path);
        Assert.False(s.HasKey("anything"));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path));
    }

    [Fact]
    public void A_missing_file_loads_empty_and_an_unwritable_folder_keeps_settings_in_memory()
    {
        // A regular file stands where the settings folder should be, so the store finds nothing to
        // load and cannot create its file. Save must log an error instead of throwing, and the
        // value stays readable.
        var blocker = Path.Combine(Dir, "blocked");
        File.WriteAllText(blocker, "a file where a folder should be");
        var s = new SettingsStore(Path.Combine(blocker, "settings.json"));
        s.SetString("Language", "French");
        s.Save();
        Assert.Equal("French", s.GetString("Language"));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be written"));
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary()
    {
        var path = Path.Combine(Dir, "f.json");
        SafeFiles.WriteAllTextAtomic(path, "first");
        SafeFiles.WriteAllTextAtomic(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        // The pattern has wildcards on both sides, so a leftover temporary named after the target,
        // with a prefix or suffix, would make this two matches.
        Assert.Single(Directory.GetFiles(Dir, "*f.json*"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_log_file_is_readable_by_its_owner_only(bool leftOpenByAnEarlierRun)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lt-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "lettertrail.log");
        try
        {
            if (leftOpenByAnEarlierRun)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, "earlier\n");
                // Mode 644 lets group and others read. Opening the log must narrow an existing
                // file to owner read and write, and the later StartsWith check shows that its old
                // text is kept.
                File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
            }
            Log.OpenFile(path);
            Log.Info("child {0} signed in", "Maya");
            Log.CloseFile();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Contains("Maya", File.ReadAllText(path));
            if (leftOpenByAnEarlierRun) Assert.StartsWith("earlier", File.ReadAllText(path));
        }
        finally
        {
            // Closes again in case an assertion threw while the log was open, since the log is
            // static and would otherwise keep writing to this file.
            Log.CloseFile();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_main_thread_queue_runs_posted_work_at_the_next_frame_only()
    {
        int ran = 0;
        var t = new Thread(() => Rt.MainThread.Post(() => ran++));
        // Join makes sure the post has happened, so the zero below means the work is waiting in
        // the queue and not that the thread is late.
        t.Start(); t.Join();
        Assert.Equal(0, ran);
        Host.Frame();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Random_is_seedable_with_half_open_integers()
    {
        Rng.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)).ToArray();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)).ToArray();
        Assert.Equal(a, b);
        // The upper bound is exclusive, so Range(0, 3) gives 0, 1 or 2. Seeing a 2 shows the top
        // value can be reached, and an empty range such as (5, 5) returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 2));
        Assert.Contains(2, a);
        Assert.Equal(5, Rng.Range(5, 5));
    }
}

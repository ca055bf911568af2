/*
 * Checks that the progress model does not lose or mix up a child's progress file when the file is
 * unusable or belongs to another family. FamilyCloud replaces the cloud: it queues reads until a
 * test answers them and keeps uploads as text. A test places a file, selects the child through the
 * progress model, delivers a cloud answer where it needs one and compares what is on disk. The
 * fixture supplies the folder, clock, logs, host and model that the tests share.
 */
using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.GameController;

namespace LetterTrail.Game.Tests.Progress;

/// <summary>A gateway that knows the signed-in parent, so the progress model can tell whose file is whose.</summary>
public sealed class FamilyCloud : IProgressCloud
{
    /// <summary>
    /// Compared with the ".owner" note beside a progress file: "parentA" is the own family,
    /// "parentB" another one.
    /// </summary>
    public string? SignedInParentId { get; set; } = "parentA";
    public readonly List<(string child, Action<CloudProgress> callback)> Reads = new();
    public readonly List<string> Uploads = new();

    public void LoadProgressFromFirebase(string childId, Action<CloudProgress> onLoaded) => Reads.Add((childId, onLoaded));
    /// <summary>
    /// Serialized at once, so later changes to the record cannot alter what was captured. Without
    /// indentation there is no space after a colon, which the text search in the tests relies on.
    /// </summary>
    public void SaveProgressToFirebase(string childId, GameProgressData progressData) => Uploads.Add(Json.Serialize(progressData, indented: false));

    /// <summary>
    /// Answers the oldest waiting read and throws if there is none. The callback is only posted to
    /// the main thread, so it runs in a later frame.
    /// </summary>
    public void Answer(CloudProgress result)
    {
        var (_, cb) = Reads[0];
        Reads.RemoveAt(0);
        Runtime.Current.MainThread.Post(() => cb(result));
    }
}

public sealed class ProgressFileSafetyTests : ProgressFixture<FamilyCloud>
{
    public ProgressFileSafetyTests() : base("lt-progress-safety-") { }

    private const string Child = "0123456789abcdefABCD";

    private static string RecordText(long stamp, int easyStarsOfA)
    {
        // Works on a deep copy, so the stars set here do not end up in the shared defaults.
        var d = DefaultGameProgressData.Create().ProgressData.DeepCopy();
        d.LastUpdatedTimestamp = stamp;
        d.UppercaseProgress[0].EasyModeStars = easyStarsOfA;
        return Json.Serialize(d, indented: true);
    }

    /// <summary>
    /// Builds the record by way of JSON, so it is a separate object with the same content as a file
    /// made from the same numbers.
    /// </summary>
    private static GameProgressData Cloud(long stamp, int easyStarsOfA)
    {
        Assert.True(Json.TryDeserialize<GameProgressData>(RecordText(stamp, easyStarsOfA), out var d, out _));
        return d;
    }

    /// <summary>
    /// The frame is needed to run the callback that Answer posted.
    /// </summary>
    private void Deliver(CloudProgress result) { _cloud.Answer(result); _host.Frame(); }

    /// <summary>
    /// Needs the mkfifo command, so it works on Unix-like systems. Opening a pipe for reading
    /// blocks while nobody writes to it, which is the hang the test looks for.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
    }

    public enum Unusable { Directory, Fifo, Huge, Damaged }

    private void Place(string path, Unusable kind)
    {
        switch (kind)
        {
            case Unusable.Directory:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case Unusable.Fifo: MakeFifo(path); break;
            case Unusable.Huge:
                File.WriteAllText(path, RecordText(_now - 50, easyStarsOfA: 3));
                // Stretches a valid record to 3 MiB (3,145,728 bytes), so the file starts as good
                // JSON but is far too long.
                using (var fs = new FileStream(path, FileMode.Append)) fs.SetLength(3L * 1024 * 1024);
                break;
            // Keeps the first 200 characters, which leaves JSON that breaks off in the middle.
            case Unusable.Damaged: File.WriteAllText(path, RecordText(_now - 50, 3)[..200]); break;
        }
    }

    [Theory]
    [InlineData(Unusable.Directory)]
    [InlineData(Unusable.Fifo)]
    [InlineData(Unusable.Huge)]
    [InlineData(Unusable.Damaged)]
    public void A_file_that_exists_but_cannot_be_used_is_set_aside_and_an_older_cloud_copy_never_replaces_it(Unusable kind)
    {
        string path = FileOf(Child);
        Place(path, kind);
        // Loads on a background thread, so a load that blocks fails the test after five seconds
        // instead of hanging the run.
        var select = new Thread(() => _pm.InitializeProgressForChild(Child)) { IsBackground = true };
        select.Start();
        Assert.True(select.Join(TimeSpan.FromSeconds(5)), "loading the file blocked");

        // Leaves out owner notes, which match the same pattern; exactly one set-aside entry must
        // remain.
        var aside = Directory.GetFileSystemEntries(_dir, Child + "_gameProgress.json.*").Where(p => !p.EndsWith(".owner")).ToList();
        Assert.Single(aside);
        Assert.True(_logs.Contains(LogLevel.Error, path));
        // A stamp of 0 means that the model started from defaults, so even the cloud copy from 500
        // earlier is newer and gets accepted below.
        Assert.Equal(0, _pm.ProgressData!.LastUpdatedTimestamp);

        // The older cloud copy becomes the record; the set-aside file is untouched.
        var before = Snapshot(aside[0]);
        Deliver(new CloudProgress(CloudReadOutcome.Record, Cloud(_now - 500, easyStarsOfA: 1)));
        Assert.Equal(1, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
        Assert.Equal(before, Snapshot(aside[0]));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Each_damaged_file_gets_a_name_of_its_own()
    {
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(FileOf(Child), "damaged " + i);
            _pm.InitializeProgressForChild(Child);
        }
        // Sorted because the order of a directory listing is not fixed. All three texts must
        // survive, so no set-aside file may overwrite an earlier one.
        var kept = Directory.GetFiles(_dir, Child + "_gameProgress.json.corrupt*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "damaged 0", "damaged 1", "damaged 2" }, kept);
    }

    /// <summary>
    /// The file holds 3 stars and is newer than anything else, so it would show up in the record or
    /// the uploads if it were used.
    /// </summary>
    [Fact]
    public void A_file_of_another_family_is_neither_read_nor_merged_nor_written_over()
    {
        string path = FileOf(Child);
        string theirs = RecordText(_now - 10, easyStarsOfA: 3);
        File.WriteAllText(path, theirs);
        File.WriteAllText(path + ".owner", "parentB");

        _pm.InitializeProgressForChild(Child);
        Assert.Equal(0, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
        Deliver(CloudProgress.NoCopy);
        _now += 5;
        // Progress made after loading gives the model something to save, which must not touch the
        // other family's file.
        _pm.UpdateLetterProgress(1, LetterType.Uppercase, 2, DifficultyLevel.Easy, 0);

        Assert.Equal(theirs, File.ReadAllText(path));
        Assert.Equal("parentB", File.ReadAllText(path + ".owner"));
        Assert.DoesNotContain(_cloud.Uploads, u => u.Contains("\"EasyModeStars\":3"));
        Assert.True(_logs.Contains(LogLevel.Error, "belongs to another family"));
    }

    [Fact]
    public void The_own_family_file_is_read_and_a_file_from_before_owner_notes_is_claimed()
    {
        string path = FileOf(Child);
        // No owner note is written here; selecting the child must read the file and add the note
        // itself.
        File.WriteAllText(path, RecordText(_now - 10, easyStarsOfA: 2));

        _pm.InitializeProgressForChild(Child);
        Assert.Equal(2, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
        Assert.Equal("parentA", File.ReadAllText(path + ".owner"));

        // Switching away and back loads the file a second time, now with the note in place.
        _pm.InitializeProgressForChild("other");
        _pm.InitializeProgressForChild(Child);
        Assert.Equal(2, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
    }

    /// <summary>
    /// Describes an entry without opening it: a directory by the names inside, anything else by
    /// length and write time. Reading the content would block on a pipe.
    /// </summary>
    private static string Snapshot(string path)
        => Directory.Exists(path) ? "dir:" + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName))
            : new FileInfo(path).Length + ":" + File.GetLastWriteTimeUtc(path).Ticks;
}

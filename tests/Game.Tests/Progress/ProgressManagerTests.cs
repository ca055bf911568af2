/*
 * Exercises the progress manager against a recording cloud gateway: what it loads from disk, how
 * it merges a cloud answer, and when it saves or uploads. The gateway only queues reads and
 * uploads, so a test decides when an answer arrives and what it holds. The usual path is
 * InitializeProgressForChild, which loads the local record and opens a read, then Deliver, which
 * answers that read and runs a frame so the merge takes place. Assertions then look at the live
 * record, the child's file, the recorded uploads and the captured log.
 */
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.GameController;

namespace LetterTrail.Game.Tests.Progress;

public sealed class FakeCloud : IProgressCloud
{
    /// <summary>
    /// Open reads in the order they were asked for; Answer takes from the front, so with two
    /// children pending the first one's read is answered first.
    /// </summary>
    public readonly List<(string child, Action<CloudProgress> callback)> Reads = new();
    public readonly List<(string child, string json)> Uploads = new();

    /// <summary>
    /// Keeps the callback without calling it, which holds the manager in its state before the merge
    /// until a test answers.
    /// </summary>
    public void LoadProgressFromFirebase(string childId, Action<CloudProgress> onLoaded) => Reads.Add((childId, onLoaded));

    /// <summary>
    /// Serializes at the moment of the call, so an entry is a snapshot that later changes to the
    /// live record cannot alter.
    /// </summary>
    public void SaveProgressToFirebase(string childId, GameProgressData progressData)
        => Uploads.Add((childId, Json.Serialize(progressData, indented: false)));

    /// <summary>Answers the oldest open read on the main thread of a later frame, as the gateway does.</summary>
    public void Answer(CloudProgress result)
    {
        // Needs an open read, since indexing an empty list throws. The entry is removed before the
        // callback is posted, so a read found in the list afterwards is a new request.
        var (_, cb) = Reads[0];
        Reads.RemoveAt(0);
        Runtime.Current.MainThread.Post(() => cb(result));
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so every theory row starts with its own folder,
/// gateway and manager.
/// </summary>
public class ProgressManagerTests : ProgressFixture<FakeCloud>
{
    public ProgressManagerTests() : base("lt-progress-") { }

    private static GameProgressData Record(long stamp, int easyStarsOfA = 0)
    {
        // Works on a deep copy, so setting the stamp and stars here leaves the default record as
        // it was. The stars on the first uppercase letter serve as a marker of which record a
        // merge kept.
        var d = DefaultGameProgressData.Create().ProgressData.DeepCopy();
        d.LastUpdatedTimestamp = stamp;
        d.UppercaseProgress[0].EasyModeStars = easyStarsOfA;
        return d;
    }

    /// <summary>
    /// The answer is only posted to the main thread, so without the frame the assertions would run
    /// before the manager has seen it.
    /// </summary>
    private void Deliver(CloudProgress result) { _cloud.Answer(result); _host.Frame(); }

    [Fact]
    public void A_child_with_no_file_and_no_cloud_copy_gets_a_fresh_record_stamped_saved_and_uploaded()
    {
        // The record is usable before any cloud answer, but its stamp stays 0 until the answer
        // shows that no copy exists.
        _pm.InitializeProgressForChild("childA");
        var d = _pm.ProgressData!;
        // Hebrew has 27 entries because the five final forms count beside the 22 letters, which
        // puts final kaf at index 11. Numbers run from 0 to 20, hence 21 entries with "20" at
        // index 20.
        Assert.Equal(new[] { 27, 26, 26, 21, 27 }, new[] { d.HebrewProgress.Count, d.UppercaseProgress.Count, d.LowercaseProgress.Count, d.NumberProgress.Count, d.VideoProgress.Count });
        Assert.Equal(0, d.LastUpdatedTimestamp);
        Assert.All(d.HebrewProgress, e => Assert.Equal((0, -1), (e.EasyModeStars, e.EasyModeSticker)));
        Assert.Equal("ך", d.HebrewProgress[11].LetterId);
        Assert.Equal("20", d.NumberProgress[20].LetterId);

        Deliver(CloudProgress.NoCopy);
        Assert.Equal(_now, _pm.ProgressData!.LastUpdatedTimestamp);
        Assert.True(File.Exists(FileOf("childA")));
        Assert.Single(_cloud.Uploads);
        Assert.True(_logs.Contains("No data exists on Firebase, using default data and uploading it."));
    }

    [Fact]
    public void Results_keep_the_higher_stars_set_the_sticker_and_bad_indices_change_nothing()
    {
        _pm.InitializeProgressForChild("childA");
        Deliver(CloudProgress.NoCopy);
        // The merge has already uploaded the fresh record; clearing it lets the later counts cover
        // only the results recorded here.
        _cloud.Uploads.Clear();
        // Written straight into the entry, past the update method, so it causes no upload. The
        // result of 1 that follows must then lose to these 3 stars while the sticker still goes
        // from -1 to 1.
        _pm.GetProgressDataByLetterType(LetterType.Uppercase)![2].EasyModeStars = 3;
        _now += 10;
        _pm.UpdateLetterProgress(2, LetterType.Uppercase, 1, DifficultyLevel.Easy, 1);
        var c = _pm.ProgressData!.UppercaseProgress[2];
        Assert.Equal((3, 1), (c.EasyModeStars, c.EasyModeSticker));
        Assert.Equal(_now, _pm.ProgressData.LastUpdatedTimestamp);
        Assert.Single(_cloud.Uploads);

        // Valid Hebrew and video indices are 0 to 26, so 27 is the first one past the end. The
        // calls below also try a negative index, an undefined letter type and an undefined
        // difficulty; the upload count must stay at one.
        _pm.UpdateLetterProgress(27, LetterType.Hebrew, 1, DifficultyLevel.Easy, 1);
        _pm.UpdateLetterProgress(-1, LetterType.Number, 1, DifficultyLevel.Easy, 1);
        _pm.UpdateLetterProgress(0, (LetterType)9, 1, DifficultyLevel.Easy, 1);
        _pm.UpdateLetterProgress(0, LetterType.Number, 1, (DifficultyLevel)7, 1);
        _pm.UpdateVideoProgress(27, true, false);
        Assert.True(_logs.Contains(LogLevel.Warning, "Invalid letter index: 27"));
        Assert.True(_logs.Contains(LogLevel.Warning, "Invalid difficulty level."));
        Assert.True(_logs.Contains(LogLevel.Warning, "Invalid video index: 27"));
        Assert.Single(_cloud.Uploads);
        Assert.Null(_pm.GetProgressDataByLetterType((LetterType)9));
    }

    /// <summary>
    /// One star on a level opens the next: easy 1 opens Medium, but Hard stays shut until medium
    /// also has 1. Easy is open with no stars at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, DifficultyLevel.Easy, true)]
    [InlineData(0, 0, DifficultyLevel.Medium, false)]
    [InlineData(1, 0, DifficultyLevel.Medium, true)]
    [InlineData(1, 0, DifficultyLevel.Hard, false)]
    [InlineData(1, 1, DifficultyLevel.Hard, true)]
    public void Levels_unlock_in_turn(int easy, int medium, DifficultyLevel level, bool unlocked)
    {
        _pm.InitializeProgressForChild("childA");
        var e = _pm.ProgressData!.LowercaseProgress[4];
        e.EasyModeStars = easy; e.MediumModeStars = medium;
        Assert.Equal(unlocked, _pm.IsDifficultyUnlocked(4, LetterType.Lowercase, level));
        // Lowercase has 26 entries, so index 26 is out of range and even Easy is refused.
        Assert.False(_pm.IsDifficultyUnlocked(26, LetterType.Lowercase, DifficultyLevel.Easy));
    }

    [Fact]
    public void The_file_is_indented_json_with_the_exact_keys_in_order()
    {
        _pm.InitializeProgressForChild("childA");
        Deliver(CloudProgress.NoCopy);
        var text = File.ReadAllText(FileOf("childA"));
        string[] keys = { "\"HebrewProgress\"", "\"UppercaseProgress\"", "\"LowercaseProgress\"", "\"NumberProgress\"", "\"VideoProgress\"", "\"LastUpdatedTimestamp\"" };
        // IndexOf gives -1 for a missing key, which the next check catches; comparing the
        // positions with their sorted copy then proves the order.
        var positions = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.All(positions, p => Assert.True(p > 0));
        Assert.Equal(positions.OrderBy(p => p), positions);
        Assert.Contains("\"LetterId\": \"א\"", text);
        // The \s+ between the keys accepts the line breaks and indentation while still fixing the
        // key order and the starting values.
        Assert.Matches("\"LetterId\": \"A\",\\s+\"EasyModeStars\": 0,\\s+\"MediumModeStars\": 0,\\s+\"HardModeStars\": 0,\\s+\"EasyModeSticker\": -1,\\s+\"MediumModeSticker\": -1,\\s+\"HardModeSticker\": -1", text);
        Assert.Matches("\"LetterId\": \"ת\",\\s+\"IsDownloaded\": false,\\s+\"IsFullyViewed\": false", text);
        // A finished save must leave no temporary file behind in the folder.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"HebrewProgress\": [ {\"LetterId\": \"א\"")] // truncated
    [InlineData("not json at all")]
    public void A_damaged_file_is_set_aside_and_a_fresh_record_is_used(string content)
    {
        _pm.InitializeProgressForChild("childA");
        _pm.ProgressData!.UppercaseProgress[0].EasyModeStars = 3; // must not leak into child B
        // Has to be written before childB is initialized, because that call is what reads the
        // file.
        File.WriteAllText(FileOf("childB"), content);
        _pm.InitializeProgressForChild("childB");
        Assert.Equal(0, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
        Assert.Equal(0, _pm.ProgressData.LastUpdatedTimestamp);
        Assert.True(File.Exists(FileOf("childB") + ".corrupt"));
        Assert.True(_logs.Contains(LogLevel.Error, "damaged"));
    }

    [Fact]
    public void A_file_without_a_stamp_reads_as_zero_and_short_lists_are_padded()
    {
        // Covers three shapes at once: a list with one entry, a null list and lists missing
        // altogether. Padding must keep the entry already there, so its 2 stars survive while the
        // list grows to 27.
        File.WriteAllText(FileOf("childA"), "{\"HebrewProgress\":[{\"LetterId\":\"א\",\"EasyModeStars\":2}],\"NumberProgress\":null}");
        _pm.InitializeProgressForChild("childA");
        var d = _pm.ProgressData!;
        Assert.Equal(0, d.LastUpdatedTimestamp);
        Assert.Equal(2, d.HebrewProgress[0].EasyModeStars);
        Assert.Equal(27, d.HebrewProgress.Count);
        Assert.Equal(21, d.NumberProgress.Count);
        Assert.Equal(27, d.VideoProgress.Count);
    }

    public enum Expect { CloudTaken, LocalUploaded, Nothing }

    /// <summary>
    /// Equal stamps only mean "do nothing" when they are not zero: 500 against 500 changes nothing,
    /// whereas 0 against 0 takes the cloud copy because the local record has never been stamped.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, Expect.CloudTaken)]       // fresh local always yields
    [InlineData(0L, 500L, Expect.CloudTaken)]
    [InlineData(100L, 500L, Expect.CloudTaken)]   // newer cloud
    [InlineData(900L, 500L, Expect.LocalUploaded)] // older cloud
    [InlineData(500L, 500L, Expect.Nothing)]      // equal
    public void Merge_table(long localStamp, long cloudStamp, Expect expect)
    {
        // A local stamp of 0 is set up as no file at all. The local record carries 1 star and the
        // cloud record 2, so the star count shows which one won.
        if (localStamp != 0) File.WriteAllText(FileOf("childA"), Json.Serialize(Record(localStamp, easyStarsOfA: 1)));
        _pm.InitializeProgressForChild("childA");
        var fileBefore = File.Exists(FileOf("childA")) ? File.ReadAllText(FileOf("childA")) : null;
        Deliver(new CloudProgress(CloudReadOutcome.Record, Record(cloudStamp, easyStarsOfA: 2)));
        var fileAfter = File.Exists(FileOf("childA")) ? File.ReadAllText(FileOf("childA")) : null;
        switch (expect)
        {
            case Expect.CloudTaken:
                Assert.Equal(2, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
                Assert.Equal(cloudStamp, _pm.ProgressData.LastUpdatedTimestamp);
                Assert.Contains("\"LastUpdatedTimestamp\": " + cloudStamp, fileAfter);
                Assert.Empty(_cloud.Uploads);
                break;
            case Expect.LocalUploaded:
                Assert.Equal(1, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
                Assert.Single(_cloud.Uploads);
                // Uploading the newer local record must not rewrite its file; the text stays
                // identical.
                Assert.Equal(fileBefore, fileAfter);
                break;
            case Expect.Nothing:
                Assert.Empty(_cloud.Uploads);
                Assert.Equal(fileBefore, fileAfter);
                break;
        }
        Assert.True(_logs.Contains("Firebase Timestamp: " + cloudStamp + ", Local Timestamp: " + localStamp));
    }

    [Fact]
    public void A_failed_read_stamps_and_uploads_nothing_and_is_tried_again()
    {
        _pm.InitializeProgressForChild("childA");
        Deliver(CloudProgress.Failed);
        Assert.Equal(0, _pm.ProgressData!.LastUpdatedTimestamp);
        Assert.Empty(_cloud.Uploads);
        // Deliver removed the failed read, and no new one is opened in that same frame. The retry
        // waits, and must be open once 5.1 seconds have run.
        Assert.Empty(_cloud.Reads);
        _host.RunSeconds(5.1f);
        Assert.Single(_cloud.Reads);
        Deliver(CloudProgress.NoCopy);
        Assert.Single(_cloud.Uploads);
    }

    [Fact]
    public void A_late_cloud_copy_for_a_child_no_longer_selected_is_dropped()
    {
        _pm.InitializeProgressForChild("childA");
        _pm.InitializeProgressForChild("childB");
        // Both reads are open and the oldest is answered, so childA's 3 stars arrive while childB
        // is selected. They must reach neither childB's record nor its file.
        Deliver(new CloudProgress(CloudReadOutcome.Record, Record(500, easyStarsOfA: 3))); // A's answer
        Assert.Equal(0, _pm.ProgressData!.UppercaseProgress[0].EasyModeStars);
        Assert.False(File.Exists(FileOf("childB")));
        Assert.Empty(_cloud.Uploads);
        Assert.True(_logs.Contains(LogLevel.Warning, "Dropping the cloud progress of child childA"));
    }

    [Fact]
    public void Results_recorded_before_the_first_merge_wait_and_are_reapplied_onto_the_cloud_copy()
    {
        _pm.InitializeProgressForChild("childA");
        // Saved to the file at once, but the upload is held back until the cloud has answered.
        _pm.UpdateLetterProgress(1, LetterType.Uppercase, 1, DifficultyLevel.Easy, 1);
        Assert.Empty(_cloud.Uploads);
        Assert.True(File.Exists(FileOf("childA")));
        var cloud = Record(500, easyStarsOfA: 2);
        Deliver(new CloudProgress(CloudReadOutcome.Record, cloud));
        var d = _pm.ProgressData!;
        Assert.Equal(2, d.UppercaseProgress[0].EasyModeStars); // from the cloud
        Assert.Equal((1, 1), (d.UppercaseProgress[1].EasyModeStars, d.UppercaseProgress[1].EasyModeSticker)); // re-applied
        // The stamp is the clock's time and not the cloud's 500, because re-applying the waiting
        // result makes the merged record newer than the copy it came from. That is also why one
        // upload follows.
        Assert.Equal(_now, d.LastUpdatedTimestamp);
        Assert.Single(_cloud.Uploads);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void Unsafe_child_ids_get_no_file_and_no_upload(string id)
    {
        _pm.InitializeProgressForChild(id);
        _pm.UpdateLetterProgress(0, LetterType.Number, 1, DifficultyLevel.Easy, 1);
        Assert.Empty(_cloud.Reads);
        Assert.Empty(_cloud.Uploads);
        // Searches subfolders too, since an id such as "a/b" would otherwise place its file one
        // level down. The next line looks in the parent folder, where "../x" would lead.
        Assert.Empty(Directory.GetFiles(_dir, "*_gameProgress.json", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "x_gameProgress.json")));
        Assert.True(_logs.Contains(LogLevel.Error, "Refusing child id"));
    }

    [Fact]
    public void Two_new_children_share_nothing()
    {
        _pm.InitializeProgressForChild("childA");
        Deliver(CloudProgress.NoCopy);
        _pm.UpdateLetterProgress(0, LetterType.Hebrew, 1, DifficultyLevel.Easy, 1);
        _pm.InitializeProgressForChild("childB");
        Assert.Equal(0, _pm.ProgressData!.HebrewProgress[0].EasyModeStars);
        // The shared default record is checked as well: if childA's star had landed there, every
        // later new child would start with it.
        Assert.Equal(0, _pm.defaultProgressData!.ProgressData.HebrewProgress[0].EasyModeStars);
    }
}

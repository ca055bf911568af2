/*
 * Checks what happens to a child's progress when the child is selected, when a result is recorded,
 * and when the account changes in between. The tests seed a cloud copy and often a local file with
 * known timestamps and stars, start the game, select the child and run frames until the
 * asynchronous work is done. The outcome is then read in three places: the record in memory, the
 * file and the cloud document. The backend's hooks fail or hold a read, which makes late and
 * failed answers repeatable. xUnit creates a new instance, and so a new world, for each test case.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game;
using static LetterTrail.Game.Tests.Accounts.AccountsWorld;

namespace LetterTrail.Game.Tests.Accounts;

/// <summary>Selecting a child: its file, one read of the cloud copy through the gateway, the merge, the uploads.</summary>
public sealed class ProgressSyncTests : IDisposable
{
    /// <summary>
    /// The fixed time the clock returns. It is far above the seeded timestamps of 300 to 900, so a
    /// record stamped by the game can be told from a seeded one.
    /// </summary>
    private const long Now = 1_900_000_000;
    private readonly AccountsWorld _w = new();
    private readonly string _uid;

    /// <summary>
    /// The clock is fixed before the sign-up, so it is already in place when anything in the world
    /// asks for the time.
    /// </summary>
    public ProgressSyncTests()
    {
        Clock.Source = () => Now;
        _uid = _w.SignUp();
    }

    public void Dispose() => _w.DisposeAndDelete();

    private DocumentRef ChildDoc(string id) => _w.ChildrenOf(_uid).Document(id);

    /// <summary>
    /// Returns the record stored as JSON in the child's document, or null when the field is missing
    /// or its text cannot be parsed.
    /// </summary>
    private GameProgressData? CloudRecord(string id)
    {
        var doc = _w.Read(ChildDoc(id));
        return doc.TryGetValue<string>("GameProgress", out var text) && Json.TryDeserialize<GameProgressData>(text, out var r, out _) ? r : null;
    }

    /// <summary>
    /// Unlike CloudRecord this fails the test when the file is missing or unreadable, so callers
    /// can use the result without a null check.
    /// </summary>
    private GameProgressData FileRecord(string id)
    {
        Assert.True(Json.TryDeserialize<GameProgressData>(File.ReadAllText(Path.Combine(_w.Folder, id + ProgressManager.FileSuffix)), out var r, out _));
        return r;
    }

    /// <summary>
    /// Selects the child as the gateway currently lists it, then runs frames so that the cloud
    /// read, the merge and any upload can finish before the caller looks.
    /// </summary>
    private ChildProfile Select(string id)
    {
        var child = _w.Gateway.CurrentParentProfile!.FindChild(id)!;
        _w.Profiles.SetSelectedChildProfile(child);
        _w.Frames();
        return child;
    }

    /// <summary>
    /// States of the cloud copy against a local file stamped 400 with 2 stars. In LocalFresh it is
    /// the local file that is missing.
    /// </summary>
    public enum Copy { Newer, Older, Equal, LocalFresh, NoCopy, Unparsable, ReadFails }

    public static TheoryData<Copy> Copies => new() { Copy.Newer, Copy.Older, Copy.Equal, Copy.LocalFresh, Copy.NoCopy, Copy.Unparsable, Copy.ReadFails };

    [Theory]
    [MemberData(nameof(Copies))]
    public void The_selected_child_s_file_is_merged_once_with_the_cloud_copy(Copy copy)
    {
        // The star counts differ from the local 2 (3 when the cloud is newer, 1 otherwise), so the
        // stars alone tell which side a record came from.
        string cloudText = copy switch
        {
            Copy.Newer or Copy.LocalFresh => Cloud(Record(500, firstHebrewEasyStars: 3)),
            Copy.Older => Cloud(Record(300, firstHebrewEasyStars: 1)),
            Copy.Equal or Copy.ReadFails => Cloud(Record(400, firstHebrewEasyStars: 1)),
            Copy.Unparsable => "{\"HebrewProgress\": [",
            _ => "",
        };
        string id = _w.AddChild(_uid, "Noa", gameProgress: cloudText);
        if (copy != Copy.LocalFresh) _w.WriteLocalFile(id, Record(400, firstHebrewEasyStars: 2));
        _w.StartGame();
        // Set after StartGame, because the fault hits the next document read. Set earlier, it
        // would strike a read of the start-up instead of the child's.
        if (copy == Copy.ReadFails) _w.Backend.Hooks.FaultNext(OperationKind.GetDocument, "the database is offline");

        Select(id);

        var current = _w.Progress.ProgressData!;
        var cloud = CloudRecord(id);
        switch (copy)
        {
            case Copy.Newer:
            case Copy.LocalFresh:
                // Newer has 500 against 400, and LocalFresh has nothing local to compare, so the
                // cloud record wins in both and is written to the file.
                Assert.Equal((500L, 3), (current.LastUpdatedTimestamp, current.HebrewProgress[0].EasyModeStars));
                Assert.Equal(500, FileRecord(id).LastUpdatedTimestamp);
                // An upload adds this field, as the Older case shows. Its absence means the
                // adopted cloud copy was not sent straight back.
                Assert.False(_w.Read(ChildDoc(id)).ContainsField("LastUpdatedTimestamp"));
                break;
            case Copy.Older:
                // 400 beats 300, so the local record stays current and is uploaded with its own
                // timestamp, not restamped with the clock's time.
                Assert.Equal((400L, 2), (current.LastUpdatedTimestamp, current.HebrewProgress[0].EasyModeStars));
                Assert.Equal((400L, 2), (cloud!.LastUpdatedTimestamp, cloud.HebrewProgress[0].EasyModeStars));
                Assert.True(_w.Read(ChildDoc(id)).TryGetValue<Timestamp>("LastUpdatedTimestamp", out _));
                break;
            case Copy.Equal:
                // On equal timestamps neither side is copied: the local record keeps 2 stars and
                // the cloud keeps 1, although the contents differ.
                Assert.Equal((400L, 2), (current.LastUpdatedTimestamp, current.HebrewProgress[0].EasyModeStars));
                Assert.Equal(1, cloud!.HebrewProgress[0].EasyModeStars);
                break;
            case Copy.NoCopy:
            case Copy.Unparsable:
                // With no usable cloud copy, the local record keeps its 2 stars, is stamped with
                // the clock's time instead of 400, and is uploaded. Unparsable text is treated the
                // same way but is also logged.
                Assert.Equal((Now, 2), (current.LastUpdatedTimestamp, current.HebrewProgress[0].EasyModeStars));
                Assert.Equal((Now, 2), (cloud!.LastUpdatedTimestamp, cloud.HebrewProgress[0].EasyModeStars));
                if (copy == Copy.Unparsable) Assert.True(_w.Logs.Contains(LogLevel.Error, "Failed to load progress from Firebase: "));
                break;
            case Copy.ReadFails:
                // Neither stamped nor uploaded: the read is tried again later.
                Assert.Equal((400L, 2), (current.LastUpdatedTimestamp, current.HebrewProgress[0].EasyModeStars));
                // The cloud still has its 1 star, which shows that a failed read is not taken for
                // a missing copy and overwritten.
                Assert.Equal(1, cloud!.HebrewProgress[0].EasyModeStars);
                Assert.True(_w.Logs.Contains(LogLevel.Error, "Failed to load progress from Firebase: "));
                break;
        }
    }

    [Fact]
    public void A_cloud_copy_that_arrives_after_another_child_was_chosen_is_not_used()
    {
        string noa = _w.AddChild(_uid, "Noa", gameProgress: Cloud(Record(900, firstHebrewEasyStars: 3)));
        string tom = _w.AddChild(_uid, "Tom", gameProgress: "");
        _w.StartGame();
        // Noa's read is held open, Tom is selected meanwhile, and only then is the answer let
        // through, so it arrives for a child who is no longer current.
        var held = _w.Backend.Hooks.HoldNext(OperationKind.GetDocument);
        _w.Profiles.SetSelectedChildProfile(_w.Gateway.CurrentParentProfile!.FindChild(noa));
        _w.Frames(2);
        Select(tom);
        held.Release();
        _w.Frames();

        Assert.Equal(tom, _w.Progress.currentChildId);
        // Tom has no cloud copy, so his empty record is stamped with the clock's time. Noa's late
        // answer would show up as timestamp 900 and 3 stars.
        Assert.Equal((Now, 0), (_w.Progress.ProgressData!.LastUpdatedTimestamp, _w.Progress.ProgressData.HebrewProgress[0].EasyModeStars));
        Assert.Equal(0, FileRecord(tom).HebrewProgress[0].EasyModeStars);
        // Noa had no local file, and neither the selection nor the late answer may create one.
        Assert.False(File.Exists(Path.Combine(_w.Folder, noa + ProgressManager.FileSuffix)));
    }

    [Fact]
    public void A_cloud_copy_that_arrives_after_sign_out_is_dropped()
    {
        string noa = _w.AddChild(_uid, "Noa", gameProgress: Cloud(Record(900, firstHebrewEasyStars: 3)));
        _w.WriteLocalFile(noa, Record(400, firstHebrewEasyStars: 1));
        _w.StartGame();
        var held = _w.Backend.Hooks.HoldNext(OperationKind.GetDocument);
        _w.Profiles.SetSelectedChildProfile(_w.Gateway.CurrentParentProfile!.FindChild(noa));
        _w.Frames(2);

        _w.Gateway.Logout();
        held.Release();
        _w.Frames();

        // The local record stays in memory after the sign-out with its 1 star; the held cloud copy
        // has 3 stars and the later timestamp 900, so it would have won the merge.
        Assert.Equal(1, _w.Progress.ProgressData!.HebrewProgress[0].EasyModeStars);
        Assert.Equal(400, FileRecord(noa).LastUpdatedTimestamp);
        Assert.True(_w.Logs.Contains(LogLevel.Warning, "Dropping the cloud progress of child " + noa));
    }

    [Fact]
    public void A_recorded_result_is_uploaded_into_the_child_s_document_as_compact_json_with_a_server_stamp()
    {
        string noa = _w.AddChild(_uid, "Noa", picture: 2, gameProgress: "");
        _w.StartGame();
        Select(noa);

        _w.Progress.UpdateLetterProgress(4, GameController.LetterType.Hebrew, 3, GameController.DifficultyLevel.Easy, 1);
        _w.Frames();

        var doc = _w.Read(ChildDoc(noa));
        Assert.True(doc.TryGetValue<string>("GameProgress", out var text));
        // The uploaded text has no line breaks.
        Assert.DoesNotContain("\n", text);
        Assert.True(Json.TryDeserialize<GameProgressData>(text, out var uploaded, out _));
        // The call above set 3 stars and 1 sticker at index 4 of the Hebrew list.
        Assert.Equal((3, 1), (uploaded.HebrewProgress[4].EasyModeStars, uploaded.HebrewProgress[4].EasyModeSticker));
        Assert.True(doc.TryGetValue<Timestamp>("LastUpdatedTimestamp", out _));
        // The upload changes the progress fields and leaves the child's name and picture in the
        // document as they were.
        Assert.Equal(("Noa", 2), (doc.GetValue<string>("Name"), doc.GetValue<int>("ProfilePictureID")));
    }

    [Fact]
    public void An_upload_for_a_child_deleted_elsewhere_is_skipped_and_does_not_bring_the_child_back()
    {
        string noa = _w.AddChild(_uid, "Noa");
        string tom = _w.AddChild(_uid, "Tom");
        _w.Remember(noa);
        _w.StartGame();
        _w.Frames();

        // Deletes the document directly in the backend, not through the gateway, as another device
        // would. The game learns of it from its listener.
        _w.Await(ChildDoc(noa).DeleteAsync());
        _w.Frames();
        Assert.Equal(new[] { tom }, _w.Gateway.CurrentParentProfile!.Children.Select(c => c.ChildId));
        // The listener removes Noa from the parent's list, but she stays the selected child, so a
        // result can still be recorded for her.
        Assert.Equal(noa, _w.Profiles.selectedChildProfile!.ChildId);

        _w.Progress.UpdateLetterProgress(0, GameController.LetterType.Number, 2, GameController.DifficultyLevel.Easy, 1);
        _w.Frames();

        Assert.False(_w.Read(ChildDoc(noa)).Exists);
        // The upload is refused because the id is not in the parent's current list. Writing
        // without that check could create the deleted document anew.
        Assert.True(_w.Logs.Contains(LogLevel.Error, "Failed to save progress to Firebase: child " + noa + " is not among the parent's children"));
        // The skipped upload does not cost the result: it is still saved in the local file.
        Assert.Equal(2, FileRecord(noa).NumberProgress[0].EasyModeStars);
    }

    [Fact]
    public void An_upload_after_another_parent_signed_in_is_skipped()
    {
        string noa = _w.AddChild(_uid, "Noa");
        _w.Remember(noa);
        _w.StartGame();
        _w.Gateway.Logout();
        _w.Frames();
        var other = _w.SignUp("other@example.org", "Avi");
        _w.Frames();

        // The record of the first parent's child is still current (sign-out leaves it) and a result arrives.
        _w.Progress.UpdateLetterProgress(0, GameController.LetterType.Number, 2, GameController.DifficultyLevel.Easy, 1);
        _w.Frames();

        // Looks under the second parent, where the upload would land if it used the current user
        // without checking whose child it is.
        Assert.False(_w.Read(_w.ChildrenOf(other).Document(noa)).Exists);
        Assert.True(_w.Logs.Contains(LogLevel.Error, "Failed to save progress to Firebase: "));
    }

    [Fact]
    public void Without_a_signed_in_parent_the_cloud_read_is_a_failed_read_and_the_upload_is_only_logged()
    {
        _w.StartGame();
        _w.Gateway.Logout();
        _w.Frames();
        CloudProgress? answer = null;
        _w.Gateway.LoadProgressFromFirebase("SomeChild00000000000", r => answer = r);
        // The callback must not run inside the call, even though the failure is known at once; it
        // comes a frame later, as the next check shows.
        Assert.Null(answer);
        _w.Frames(1);
        Assert.Equal(CloudReadOutcome.Failed, answer!.Value.Outcome);

        _w.Gateway.SaveProgressToFirebase("SomeChild00000000000", Record(1));
        // No frame runs between the call and this check, so the refusal is logged within the call
        // itself.
        Assert.True(_w.Logs.Contains(LogLevel.Error, "Failed to save progress to Firebase: " + FirebaseManager.NoUserText));
    }
}

/*
 * Drives the video download manager from request to result. A test sets how the fake store will
 * answer through Store.Next, calls DownloadVideo or taps a button, then steps the headless host
 * until the store has answered. The outcome is read from places that must agree: the manager's
 * events, its downloading and downloaded queries, the icon on the button and the saved progress.
 * Whether an index counts as downloaded follows the file on the device, so tests create or delete
 * that file to reach a state. The file-table test alone needs no VideosWorld.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Videos;

public class VideoDownloadTests
{
    /// <summary>
    /// The flag says whether the index must count as downloaded afterwards. Fault, Cancel and Throw
    /// end the transfer in different ways but must give the same failed event and the same reset
    /// button.
    /// </summary>
    public static TheoryData<FakeFileStore.Outcome, bool> Outcomes => new()
    {
        { FakeFileStore.Outcome.AtOnce, true },
        { FakeFileStore.Outcome.AfterFrames, true },
        { FakeFileStore.Outcome.Fault, false },
        { FakeFileStore.Outcome.Cancel, false },
        // A transfer that cannot even start must not leave the index stuck as downloading.
        { FakeFileStore.Outcome.Throw, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_download_reports_its_outcome_once_and_frees_its_index(FakeFileStore.Outcome outcome, bool succeeds)
    {
        using var w = new VideosWorld();
        w.Store.Next = outcome;
        // Kept below the five frames stepped further down, so a delayed transfer has ended before
        // the results are checked.
        w.Store.Frames = 3;
        var events = new List<string>();
        w.Downloads.OnDownloadStarted += i => events.Add("started " + i);
        // The query runs inside the handler, so "running=False" in the expected text proves that
        // the index is freed before listeners are told. A listener that repaints from this query
        // would otherwise still show the spinner.
        w.Downloads.OnDownloadCompleted += i => events.Add("completed " + i + " running=" + w.Downloads.IsVideoDownloading(i));
        w.Downloads.OnDownloadFailed += i => events.Add("failed " + i);
        var button = w.Library.videoButtonUIs[5];
        // Starts as watched so that both branches prove something: success must clear the flag and
        // failure must leave it. Starting from false, the success check would pass even if nothing
        // were cleared.
        w.Video(5).IsFullyViewed = true;

        w.Downloads.DownloadVideo(5, button);
        if (outcome == FakeFileStore.Outcome.AfterFrames)
        {
            // Still running: the spinner shows until the store answers.
            Assert.Equal("progress", VideosWorld.State(button));
            Assert.True(w.Downloads.IsVideoDownloading(5));
            Assert.Equal(new[] { "started 5" }, events);
        }
        w.Host.Frames(5);

        // The index counts from zero while the file names count from one, so index 5 asks for
        // 6_vav.mp4. The folder prefix belongs to the store path only; on the device the file lies
        // directly in the data folder.
        var request = Assert.Single(w.Store.Requests);
        Assert.Equal("videos_hebrew/6_vav.mp4", request.StorePath);
        Assert.Equal(Path.Combine(DataPaths.PersistentDataPath, "6_vav.mp4"), request.LocalPath);
        Assert.False(w.Downloads.IsVideoDownloading(5));
        Assert.Equal(succeeds, w.Downloads.IsVideoDownloaded(5));
        if (succeeds)
        {
            Assert.Equal(new[] { "started 5", "completed 5 running=False" }, events);
            Assert.Equal("check", VideosWorld.State(button));
            // A new download is recorded as downloaded and no longer watched.
            Assert.True(w.Video(5).IsDownloaded);
            Assert.False(w.Video(5).IsFullyViewed);
            Assert.True(w.Logs.Contains("Download completed."));
        }
        else
        {
            // Comparing the whole list also catches a failure that is reported twice or is
            // followed by a completed event.
            Assert.Equal(new[] { "started 5", "failed 5" }, events);
            Assert.Equal("download", VideosWorld.State(button));
            Assert.False(w.Video(5).IsDownloaded);
            Assert.True(w.Video(5).IsFullyViewed);
            Assert.True(w.Logs.Contains(LogLevel.Warning, VideoDownloadManager.FailedPrefix + "6_vav.mp4"));
        }
    }

    [Fact]
    public void A_store_that_has_already_finished_is_reported_before_the_request_returns()
    {
        using var w = new VideosWorld();
        bool completed = false;
        // Subscribes before the request and steps no frame after it, so the event can only have
        // come from within DownloadVideo. The null button shows that a download needs no button to
        // paint.
        w.Downloads.OnDownloadCompleted += _ => completed = true;
        w.Downloads.DownloadVideo(0, null);
        Assert.True(completed);
    }

    [Fact]
    public void Without_a_file_store_the_index_is_freed_silently_for_a_later_tap()
    {
        using var w = new VideosWorld();
        FirebaseManager.Instance!.storage = null;
        var events = new List<int>();
        w.Downloads.OnDownloadCompleted += events.Add;
        w.Downloads.OnDownloadFailed += events.Add;
        var button = w.Library.videoButtonUIs[2];
        // Gives the button a known icon first, so the check after the refused request shows that
        // no spinner was left behind.
        button.SetNotDownloadedState();

        w.Downloads.DownloadVideo(2, button);

        Assert.True(w.Logs.Contains(LogLevel.Error, VideoDownloadManager.StorageMissing));
        Assert.False(w.Downloads.IsVideoDownloading(2));
        Assert.Empty(events);
        Assert.Equal("download", VideosWorld.State(button));
        w.Host.Frames(1);
        FirebaseManager.Instance.storage = w.Store;
        // Uses the same index and button once the store is back. This succeeds only if the refused
        // attempt left nothing behind that still marks the index as busy.
        w.Downloads.DownloadVideo(2, button);
        Assert.True(w.Downloads.IsVideoDownloaded(2));
    }

    [Fact]
    public void Letters_that_share_a_file_are_downloaded_together_and_final_kaf_has_its_own()
    {
        using var w = new VideosWorld();
        // Entries 13 and 14 name the same file, so one transfer makes both count as downloaded.
        // Entries 10 and 11 have files of their own and must stay untouched.
        w.Downloads.DownloadVideo(13, null);
        Assert.True(w.Downloads.IsVideoDownloaded(13));
        Assert.True(w.Downloads.IsVideoDownloaded(14));
        Assert.False(w.Downloads.IsVideoDownloaded(11));
        Assert.False(w.Downloads.IsVideoDownloaded(10));
        // Both entries of a shared file may download at the same time; each is its own request.
        w.Store.Next = FakeFileStore.Outcome.AfterFrames;
        w.Downloads.DownloadVideo(19, null);
        w.Downloads.DownloadVideo(20, null);
        Assert.True(w.Downloads.IsVideoDownloading(19) && w.Downloads.IsVideoDownloading(20));
        w.Host.Frames(5);
        // Skip(1) drops the earlier request for index 13, which leaves the two requests for the
        // shared file.
        Assert.Equal(new[] { "videos_hebrew/20_21_Pe_fe_et_soffit.mp4", "videos_hebrew/20_21_Pe_fe_et_soffit.mp4" },
            w.Store.Requests.Skip(1).Select(r => r.StorePath));
        Assert.True(w.Downloads.IsVideoDownloaded(20));
    }

    [Fact]
    public void The_letter_popup_downloads_once_shows_the_spinner_and_repaints_when_the_download_ends()
    {
        using var w = new VideosWorld();
        w.Store.Next = FakeFileStore.Outcome.AfterFrames;
        // Long enough for the transfer to be still running at the second tap, and short enough to
        // end within the forty frames stepped later.
        w.Store.Frames = 30;
        var popup = w.OpenHebrewLetter(3);
        Assert.Equal("download", VideosWorld.State(popup.videoButtonUI!));

        w.Menus.Tap(LETTERSELECTION_POPUP, "VideoButton");
        Assert.Equal("progress", VideosWorld.State(popup.videoButtonUI!));
        Assert.Equal(GameController.LearningMode.Video, w.Menus.Lesson.SelectedLearningMode);
        w.Menus.Tap(LETTERSELECTION_POPUP, "VideoButton");
        Assert.True(w.Logs.Contains("Video is currently downloading."));
        // The second tap must neither start another transfer nor close the popup.
        Assert.Single(w.Store.Requests);
        Assert.True(w.Menus.Shown(LETTERSELECTION_POPUP));

        w.Host.Frames(40);
        Assert.Equal("check", VideosWorld.State(popup.videoButtonUI!));
        // The end of the download only repaints the button. The video opens on a further tap, so
        // the popup must still be showing here.
        Assert.True(w.Menus.Shown(LETTERSELECTION_POPUP));

        // With the file there, the button opens the video screen for this letter.
        w.Menus.Tap(LETTERSELECTION_POPUP, "VideoButton");
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.True(w.Menus.Shown(VIDEO_LETTER_SCREEN));
        Assert.False(w.Menus.Shown(LETTERSELECTION_POPUP));
        Assert.Equal(3, w.Player.CurrentVideoIndex);
        Assert.Equal(w.Downloads.GetVideoLocalPath(3), w.Player.videoPath);
    }

    [Fact]
    public void Icons_show_a_running_download_over_a_file_on_the_device_and_a_file_over_nothing()
    {
        using var w = new VideosWorld();
        var popup = w.Menus.Screen(LETTERSELECTION_POPUP).GetComponent<LetterSelectionPopup>()!;
        // A bare button with just its three icons is enough, because UpdateVideoStateUI paints
        // whichever button it is given.
        var button = new VideoButtonUI { iconCheck = new GameObject("c"), iconDownload = new GameObject("d"), iconProgress = new GameObject("p") };
        popup.UpdateVideoStateUI(7, button);
        Assert.Equal("download", VideosWorld.State(button));
        w.PutOnDevice(7);
        popup.UpdateVideoStateUI(7, button);
        Assert.Equal("check", VideosWorld.State(button));
        // Adding to the set directly imitates a running download without a request. The file from
        // the step before is still there, so this shows that progress wins over the check mark.
        w.Downloads.downloadingVideos.Add(7);
        popup.UpdateVideoStateUI(7, button);
        Assert.Equal("progress", VideosWorld.State(button));
        // A file removed from the device makes the video not downloaded again: nothing is cached.
        w.Downloads.downloadingVideos.Clear();
        File.Delete(w.Downloads.GetVideoLocalPath(7));
        popup.UpdateVideoStateUI(7, button);
        Assert.Equal("download", VideosWorld.State(button));
    }

    [Fact]
    public void Unfinished_downloads_of_an_earlier_run_are_removed_at_start_and_nothing_else()
    {
        using var w = new VideosWorld();
        string folder = DataPaths.PersistentDataPath;
        var stale = Path.Combine(folder, "2_Beth.mp4.part-0A1B2C");
        // The first kept file is a finished video without the ".part-" marker; the second has the
        // marker but no video name in front of it. Matching on the marker alone would delete the
        // second one.
        var kept = new[] { Path.Combine(folder, "2_Beth.mp4"), Path.Combine(folder, "notes.part-1") };
        File.WriteAllText(stale, "half");
        foreach (var k in kept) File.WriteAllText(k, "keep");

        // The world already has a manager, so the record of an earlier clean-up is reset to let
        // the next manager behave as in a new run.
        VideoDownloadManager.ForgetStaleFilesCleared();
        var second = new GameObject("SecondManager").AddComponent<VideoDownloadManager>();

        // No frame is stepped, so taking over Instance and removing the stale file must both
        // happen while the component is being added.
        Assert.Same(second, VideoDownloadManager.Instance);
        Assert.False(File.Exists(stale));
        Assert.All(kept, k => Assert.True(File.Exists(k)));
    }

    [Fact]
    public void The_file_table_names_plain_files_and_matches_the_committed_videos()
    {
        var names = VideoDownloadManager.FileNames;
        Assert.Equal(27, names.Length);
        // GetFileName strips any folder part, so a name like "a/b.mp4" would come back as "b.mp4"
        // and fail. The names are joined to folder paths, and a separator would change where a
        // file lands.
        Assert.All(names, n => Assert.Equal(Path.GetFileName(n), n));
        Assert.All(names, n => Assert.DoesNotContain("..", n));
        // Compares each of the 26 neighbouring pairs, so the result lists the first index of each:
        // 13 with 14, 15 with 16, 19 with 20 and 21 with 22.
        Assert.Equal(new[] { 13, 15, 19, 21 }, Enumerable.Range(0, 26).Where(i => names[i] == names[i + 1]));
        // Both sides are sorted ordinally because the order in which a directory is listed is not
        // guaranteed.
        var committed = Directory.GetFiles(Path.Combine(Content.RepositoryContent.Folder, "videos"), "*.mp4").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(names.Distinct().Order(StringComparer.Ordinal), committed);
    }
}

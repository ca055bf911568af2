/*
 * Runs the video library, the video screen and the complete popup together in a VideosWorld,
 * either through taps or by calling PlayVideo with a file already on the device. Time passes only
 * as the host is stepped, so checks follow a wait for a transition or a condition. OpenPlaying is
 * the common start for tests that need a running video. Two tests replace the back-end factory
 * before opening a video, one to delay preparing and one to hide the length. The layout theory
 * uses a bare host and its own small tree of rects instead.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Videos;

public class VideoScreensTests
{
    [Fact]
    public void The_library_marks_watched_and_downloaded_videos_and_a_tap_downloads_then_plays_to_the_complete_popup()
    {
        using var w = new VideosWorld();
        // Index 3 is watched without a file and index 6 has a file without being watched, which
        // shows that the star and the icon come from separate facts.
        w.Video(3).IsFullyViewed = true;
        w.PutOnDevice(6);
        // Starts on another letter type, so the later check for Hebrew shows that playing from the
        // library sets it.
        w.Menus.Lesson.SelectedLetterType = GameController.LetterType.Uppercase;
        w.OpenLibrary();
        var buttons = w.Library.videoButtonUIs;
        Assert.Equal(27, buttons.Count);
        // Watched but no longer on the device: the star and the download icon.
        Assert.True(buttons[3].star!.activeSelf);
        Assert.Equal("download", VideosWorld.State(buttons[3]));
        Assert.Equal("check", VideosWorld.State(buttons[6]));
        Assert.False(buttons[6].star!.activeSelf);

        w.Store.Next = Backend.FakeFileStore.Outcome.AfterFrames;
        w.Menus.Tap(buttons[0].button!.transform);
        Assert.Equal("progress", VideosWorld.State(buttons[0]));
        w.Menus.Tap(buttons[0].button!.transform); // a tap during the download does nothing
        Assert.Single(w.Store.Requests);
        w.Host.Frames(5);
        Assert.Equal("check", VideosWorld.State(buttons[0]));
        // The finished download repaints the icon but does not leave the library; playing takes
        // another tap.
        Assert.True(w.Menus.Shown(VIDEO_SELCTION));

        w.Menus.Tap(buttons[0].button!.transform);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.True(w.Menus.Shown(VIDEO_LETTER_SCREEN));
        Assert.Equal(GameController.LetterType.Hebrew, w.Menus.Lesson.SelectedLetterType);
        Assert.EndsWith("א", w.Player.txt_HeadingVideoScreen!.text);
        Assert.Contains(w.Menus.Plays, p => p.Clip.Contains("hebrew-00", StringComparison.Ordinal));
        Assert.True(w.Player.videoPlayer!.isPlaying);
        // The toggle is on while the video is paused or stopped, so it must be off here and on
        // again after the end.
        Assert.False(w.Player.playPauseToggle!.isOn);
        Assert.Same(w.Player.videoPlayer.texture, w.Player.videoDisplay!.texture);

        // No seek is made, so the popup has to come from the video playing through to its own end.
        Assert.True(w.Host.RunUntil(() => w.Menus.Shown(LETTER_COMPLETE_POPUP), 60 * 20));
        Assert.True(w.Video(0).IsDownloaded && w.Video(0).IsFullyViewed);
        Assert.False(w.Player.videoPlayer.isPlaying);
        Assert.True(w.Player.playPauseToggle.isOn);

        w.Menus.Ui.ChangeScreen(VIDEO_SELCTION);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        // The star is checked after coming back to the library, whose buttons must by then show
        // the progress saved while the video played.
        Assert.True(buttons[0].star!.activeSelf);
    }

    [Fact]
    public void The_seek_bar_follows_the_video_and_holds_still_for_a_moment_after_each_release()
    {
        using var w = new VideosWorld();
        var player = OpenPlaying(w, 0);
        var bar = w.Player.videoSlider!;
        w.Host.RunSeconds(1f);
        Assert.InRange(bar.value, 0.05f, 0.5f);

        w.Player.OnMouseDownScrub();
        bar.value = 0.5f;
        // Without the scrub flag, these frames would write the playing position over the value
        // being dragged.
        w.Host.Frames(3);
        Assert.Equal(0.5f, bar.value);
        w.Player.OnMouseUpScrub();
        // The release turns the bar's fraction into a time: 0.5 of the length.
        Assert.Equal(player.length * 0.5, player.time, 3);
        w.Host.RunSeconds(1f);
        w.Player.OnMouseDownScrub();
        bar.value = 0.1f;
        w.Player.OnMouseUpScrub(); // a second release a second later
        // This is 1.4 s after the first release and 0.4 s after the second, and the bar still
        // holds 0.1. The 0.3 s that follow end the hold, so it is timed from the first release and
        // the second does not extend it.
        w.Host.RunSeconds(0.4f);
        Assert.Equal(0.1f, bar.value);
        w.Host.RunSeconds(0.3f); // 1.7 s after the first release: the first hold has ended the scrubbing
        Assert.False(w.Player.isScrubbing);
        Assert.NotEqual(0.1f, bar.value);
    }

    [Fact]
    public void Leaving_the_screen_while_the_video_prepares_plays_nothing_and_records_nothing()
    {
        using var w = new VideosWorld();
        // A slow decoder: the probe takes longer than the way in and out of the screen.
        VideoSystem.Current.CreateBackend = () => new VirtualVideoBackend { PrepareFrames = 240 };
        w.PutOnDevice(1);
        w.Library.PlayVideo(1, w.Downloads.GetVideoLocalPath(1));
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        var player = w.Player.videoPlayer!;
        Assert.True(w.Menus.Shown(VIDEO_LETTER_SCREEN));
        // Makes sure the screen is fully shown while the video is still preparing; otherwise
        // leaving it would not test the late arrival.
        Assert.False(player.isPrepared);
        w.Menus.Ui.GotoPreviousScreen();
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.False(w.Menus.Shown(VIDEO_LETTER_SCREEN));
        // Longer than any committed video, which last at most 10 s. A video that had wrongly
        // started would have reached its end by now and been recorded as watched.
        w.Host.RunSeconds(12f);
        Assert.False(player.isPlaying);
        Assert.False(w.Video(1).IsFullyViewed);
        Assert.False(w.Menus.Shown(LETTER_COMPLETE_POPUP));
        // Coming back prepares the video again and plays it from the start.
        w.Menus.Ui.ChangeScreen(VIDEO_LETTER_SCREEN);
        // PlayVideo is not called again, so the screen must still know which video it was given.
        Assert.True(w.Host.RunUntil(() => player.isPlaying, 600));
        Assert.InRange(player.time, 0, 0.5);
    }

    [Fact]
    public void Hiding_a_playing_video_stops_it_restarts_the_music_and_frees_a_held_seek_bar()
    {
        using var w = new VideosWorld();
        var player = OpenPlaying(w, 0);
        w.Menus.Ui.GotoPreviousScreen();
        // A release shortly before the screen goes: its hold is cut short with the screen.
        w.Host.RunSeconds(1.2f);
        // The screen is already on its way out when this release starts a hold. If the scrub flag
        // outlived the screen, the seek bar would stay frozen on the next visit, which the last
        // checks rule out.
        w.Player.OnMouseDownScrub();
        w.Player.OnMouseUpScrub();
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.False(player.isPlaying);
        Assert.True(w.Player.playPauseToggle!.isOn);
        Assert.True(SoundController.Instance!.asBg!.isPlaying);
        w.Menus.Ui.ChangeScreen(VIDEO_LETTER_SCREEN);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        Assert.False(w.Player.isScrubbing);
        Assert.True(player.isPlaying);
        // Compares two readings half a second apart, because a bar that is merely above zero could
        // be left over from before.
        float before = w.Player.videoSlider!.value;
        w.Host.RunSeconds(0.5f);
        Assert.True(w.Player.videoSlider.value > before);
    }

    [Fact]
    public void An_unplayable_file_is_reported_and_kept_and_the_screen_stays_paused()
    {
        using var w = new VideosWorld();
        string path = w.Downloads.GetVideoLocalPath(4);
        // The text file lies where the manager looks for video 4, so it exists as a download and
        // only the player can find out that it is no video.
        File.WriteAllText(path, "this is not a video");
        w.Library.PlayVideo(4, path);
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds + 0.5f);
        Assert.True(w.Menus.Shown(VIDEO_LETTER_SCREEN));
        Assert.True(w.Logs.Contains(LogLevel.Error, "The video could not be played"));
        Assert.True(w.Player.playPauseToggle!.isOn);
        Assert.False(w.Player.videoPlayer!.isPlaying);
        // A failed playback must not delete the file.
        Assert.True(File.Exists(path));
        Assert.Equal(0f, w.Player.videoSlider!.value);
    }

    [Fact]
    public void A_video_whose_length_is_not_known_leaves_the_seek_bar_alone()
    {
        using var w = new VideosWorld();
        // Has to be set before PlayVideo, so that the video is opened with this back-end.
        VideoSystem.Current.CreateBackend = () => new EndlessBackend();
        w.PutOnDevice(2);
        // A marker that playback would not produce by chance. With a length of 0, time divided by
        // length is not a finite number, so the bar must be left alone instead of being written.
        w.Player.videoSlider!.value = 0.25f;
        w.Library.PlayVideo(2, w.Downloads.GetVideoLocalPath(2));
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds + 1f);
        Assert.True(w.Player.videoPlayer!.isPlaying);
        Assert.Equal(0.25f, w.Player.videoSlider.value);
    }

    [Fact]
    public void The_end_of_a_video_in_fullscreen_returns_to_the_windowed_layout_before_the_popup()
    {
        using var w = new VideosWorld();
        var player = OpenPlaying(w, 0);
        var panel = w.Player.videoPanel!;
        var picture = w.Player.videoPlayerPanel!;
        // Size and position are kept as one tuple, so the later comparison covers the panel and
        // the picture together.
        var windowed = (panel.rect.width, panel.rect.height, picture.rect.width, picture.rect.height, picture.anchoredPosition);
        w.Player.ToggleFullscreen();
        Assert.Equal(1920, panel.rect.width);
        Assert.Equal((1920f, 1080f), (picture.rect.width, picture.rect.height));
        bool windowedAtPopup = false;
        player.loopPointReached += _ => { };
        // Samples the layout at the moment the popup is enabled, since a check after the wait
        // could not tell which came first. OnShown is assigned after AddComponent, so an OnEnable
        // that ran during the adding would find it null and do nothing.
        w.Menus.Screen(LETTER_COMPLETE_POPUP).AddComponent<Probe>().OnShown = () =>
            windowedAtPopup = !w.Player.isFullscreen && (panel.rect.width, panel.rect.height, picture.rect.width, picture.rect.height, picture.anchoredPosition) == windowed;
        // Leaves a tenth of a second to play, so the end is reached by playback and not by the
        // seek itself.
        player.time = player.length - 0.1;
        Assert.True(w.Host.RunUntil(() => w.Menus.Shown(LETTER_COMPLETE_POPUP), 120));
        Assert.True(windowedAtPopup);
    }

    /// <summary>
    /// The picture keeps 16:9 and the tighter side decides. For 2000 by 900 the height limits it:
    /// 900 * 16 / 9 = 1600 wide. For 1000 by 1000 the width does: 1000 * 9 / 16 = 562.5 high. At
    /// 1920 by 1080 both fit exactly.
    /// </summary>
    [Theory]
    [InlineData(2000, 900, 1600, 900)]
    [InlineData(1000, 1000, 1000, 562.5)]
    [InlineData(1920, 1080, 1920, 1080)]
    public void Fullscreen_fits_the_largest_wide_picture_and_leaving_restores_the_layout(float areaW, float areaH, float pictureW, float pictureH)
    {
        using var host = new HeadlessHost();
        var area = UiFactory.Rect("Area", null).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(areaW, areaH));
        var panel = UiFactory.Rect("VideoPanel", area).Place(new Vector2(0.5f), new Vector2(10, -50), new Vector2(800, 600));
        var picture = UiFactory.Rect("VideoPlayerPanel", panel);
        // Anchored to the top centre, unlike the panel, so that restoring has to bring back
        // anchors as well as position and size.
        picture.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -200), new Vector2(640, 360));
        var manager = new GameObject("Screen").AddComponent<VideoPlaybackManager>();
        manager.videoPanel = panel;
        manager.videoPlayerPanel = picture;
        host.Frames(2);

        manager.ToggleFullscreen();
        Assert.Equal((areaW, areaH), (panel.rect.width, panel.rect.height));
        Assert.Equal(pictureW, picture.rect.width, 3);
        Assert.Equal(pictureH, picture.rect.height, 3);
        Assert.Equal(Vector2.Zero, picture.anchoredPosition);
        manager.ToggleFullscreen();
        Assert.False(manager.isFullscreen);
        // Compares anchors, offset and sizeDelta instead of the resulting rect, because different
        // anchors can give the same rect until the parent is resized.
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, -50), new Vector2(800, 600)), (panel.anchorMin, panel.anchorMax, panel.anchoredPosition, panel.sizeDelta));
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(640, 360)), (picture.anchorMin, picture.anchorMax, picture.anchoredPosition, picture.sizeDelta));
    }

    /// <summary>
    /// Puts the file on the device first, opens the video and waits out the transition, then waits
    /// for isPlaying because preparing may end later than the transition. The returned player is
    /// already running, so its time may be a little above 0.
    /// </summary>
    private static VideoPlayer OpenPlaying(VideosWorld w, int index)
    {
        w.PutOnDevice(index);
        w.Library.PlayVideo(index, w.Downloads.GetVideoLocalPath(index));
        w.Host.RunSeconds(MainSceneWorld.TransitionSeconds);
        var player = w.Player.videoPlayer!;
        Assert.True(w.Host.RunUntil(() => player.isPlaying, 60));
        return player;
    }

    /// <summary>
    /// Calls OnShown each time its object is enabled, which lets a test act at the very moment a
    /// screen appears.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action? OnShown;
        protected override void OnEnable() => OnShown?.Invoke();
    }

    /// <summary>A back-end that plays but never learns its length, as a stream of unknown size would.</summary>
    private sealed class EndlessBackend : IVideoBackend
    {
        /// <summary>
        /// Marks an opened file that has not been announced yet. Open only sets it and the next
        /// Update consumes it, so Prepared is raised after Open has returned and once per Open.
        /// </summary>
        private bool _open;
        public event Action? Prepared;
        /// <summary>
        /// Empty accessors satisfy the interface while dropping the handlers, so subscribers are
        /// never told of an end or a failure.
        /// </summary>
        public event Action? Ended { add { } remove { } }
        public event Action<string>? Failed { add { } remove { } }
        public void Open(string path) => _open = true;
        /// <summary>
        /// Before preparing is done this leaves IsPlaying false, and the request is not remembered.
        /// </summary>
        public void Play() => IsPlaying = IsPrepared;
        public void Pause() => IsPlaying = false;
        /// <summary>
        /// Also clears IsPrepared, so playing again needs a new Open and an Update.
        /// </summary>
        public void Stop() => IsPlaying = IsPrepared = false;
        public bool IsPlaying { get; private set; }
        public bool IsPrepared { get; private set; }
        public double Time { get; private set; }
        public double Length => 0;
        public void Seek(double seconds) { }
        public float Volume { get; set; }
        public Texture2D? Texture => null;
        public void Update(float unscaledDelta)
        {
            // The flag is cleared before the event is raised, so a handler that calls Open again
            // is served by the next Update. A handler that calls Play already gets this frame's
            // time added below.
            if (_open) { _open = false; IsPrepared = true; Prepared?.Invoke(); }
            if (IsPlaying) Time += unscaledDelta;
        }
        public void Dispose() { }
    }
}

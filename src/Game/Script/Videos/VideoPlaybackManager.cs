/*
 * Takes one video from a stored file path to the letter-complete popup. A caller sets the path and
 * index first; showing the screen runs OnEnable, which asks the player to prepare, and
 * PrepareCompleted starts playback when the player answers. During playback LateUpdate moves the
 * slider, unless isScrubbing marks it as held by a drag or the short wait after one. The handlers
 * keep the toggle in step with the player. Start reads the window layout that ToggleFullscreen
 * later puts back.
 */
using System.Collections;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// The video screen: plays one letter video with a play/pause toggle (on means paused), replay, a seek bar that
/// can be held and dragged, and an in-app fullscreen that fits the picture at 16:9. The end of the video records
/// it as watched and shows the letter-complete popup.
/// </summary>
public sealed class VideoPlaybackManager : Behaviour
{
    public const string HeadingKey = "VideoLetterScreen.Text_HeadingVideoScreen_R";
    /// <summary>
    /// Wait after a release during which the bar stays where it was left, before it follows the
    /// player again.
    /// </summary>
    public const float ScrubHoldSeconds = 1.5f;
    private const float Wide = 16f / 9f;

    public VideoPlayer? videoPlayer;
    public RawImage? videoDisplay;
    public Toggle? playPauseToggle;
    public Button? replayButton;
    public Slider? videoSlider;
    public string videoPath = "";
    public int CurrentVideoIndex;
    public Text? txt_HeadingVideoScreen;
    public RectTransform? videoPanel;
    public RectTransform? videoPlayerPanel;
    public Button? fullscreenButton;

    /// <summary>
    /// Window layout read once in Start and written back on leaving fullscreen, so code that moves
    /// these panels later must update these values too.
    /// </summary>
    public Vector2 originalVideoPanelAnchoredPosition;
    public Vector2 originalVideoPanelSizeDelta;
    public Vector2 originalVideoPlayerPanelAnchoredPosition;
    public Vector2 originalVideoPlayerPanelSizeDelta;
    public Vector2 originalVideoPlayerPanelAnchorMin;
    public Vector2 originalVideoPlayerPanelAnchorMax;

    public bool isFullscreen;
    public bool isScrubbing;

    /// <summary>
    /// The player whose events are already hooked. OnEnable runs at each showing, and without this
    /// record one video end would call OnVideoComplete once for every showing so far.
    /// </summary>
    [NoCopy] private VideoPlayer? _boundPlayer;

    // Bound at the first showing rather than at the first start, so an answer that arrives in the frame of the
    // first showing is not lost.
    private void BindPlayer()
    {
        if (videoPlayer == null || _boundPlayer == videoPlayer) return;
        _boundPlayer = videoPlayer;
        videoPlayer.prepareCompleted += PrepareCompleted;
        videoPlayer.loopPointReached += OnVideoComplete;
        videoPlayer.errorReceived += OnVideoError;
    }

    protected override void Start()
    {
        playPauseToggle?.onValueChanged.AddListener(OnPlayPauseToggleChanged);
        replayButton?.onClick.AddListener(ReplayVideo);
        fullscreenButton?.onClick.AddListener(ToggleFullscreen);
        if (videoPlayerPanel != null)
        {
            originalVideoPlayerPanelAnchorMin = videoPlayerPanel.anchorMin;
            originalVideoPlayerPanelAnchorMax = videoPlayerPanel.anchorMax;
        }
        if (videoPanel != null)
        {
            originalVideoPanelAnchoredPosition = videoPanel.anchoredPosition;
            originalVideoPanelSizeDelta = videoPanel.sizeDelta;
        }
        if (videoPlayerPanel != null)
        {
            originalVideoPlayerPanelAnchoredPosition = videoPlayerPanel.anchoredPosition;
            originalVideoPlayerPanelSizeDelta = videoPlayerPanel.sizeDelta;
        }
        // With both panels set this takes the leave branch, which writes back the values just read
        // and clears the flag, so the first button press enters fullscreen.
        if (isFullscreen) ToggleFullscreen();
        isScrubbing = false;
    }

    protected override void OnEnable()
    {
        // A hold cut short by hiding the screen must not keep the bar frozen.
        isScrubbing = false;
        BindPlayer();
        // With no path nothing is prepared, but the heading and the sounds below are still
        // handled.
        if (!string.IsNullOrEmpty(videoPath) && videoPlayer != null)
        {
            videoPlayer.volume = StoredSettings.GetFloat(UIController.SoundVolumeKey, UIController.DefaultSoundVolume);
            videoPlayer.url = videoPath;
            videoPlayer.Prepare();
        }
        var lesson = GameController.Instance.Alive() ? GameController.Instance : null;
        if (txt_HeadingVideoScreen != null)
            txt_HeadingVideoScreen.text = Localization.Current.GetText(HeadingKey) + (lesson?.GetLetterName(lesson.SelectedLetterIndex) ?? "");
        var sound = SoundController.Instance.Alive() ? SoundController.Instance : null;
        sound?.StopBgMusic(true);
        if (lesson != null) sound?.PlayLetter(lesson.SelectedLetterType, lesson.SelectedLetterIndex);
    }

    protected override void OnDisable()
    {
        // Stopped whether it plays or still prepares, so nothing plays on behind the other screens.
        videoPlayer?.Stop();
        // Leaves the toggle at paused for the next showing, until PrepareCompleted turns it off.
        if (playPauseToggle != null) playPauseToggle.isOn = true;
        if (SoundController.Instance.Alive()) SoundController.Instance!.StopBgMusic(false);
    }

    /// <summary>
    /// Only stores the choice. OnEnable reads the path, so call this before the screen is shown.
    /// </summary>
    public void PlayVideo(int videoIndex, string localPath)
    {
        videoPath = localPath;
        CurrentVideoIndex = videoIndex;
    }

    public void PrepareCompleted(VideoPlayer player)
    {
        // The answer can arrive after the screen was hidden; playing then would be heard behind
        // another screen.
        if (!isActiveAndEnabled) return;
        Log.Info("PrepareCompleted");
        if (videoDisplay != null) videoDisplay.texture = player.texture;
        // Called directly, since the toggle may be missing or already off and would then report no
        // change.
        player.Play();
        if (playPauseToggle != null) playPauseToggle.isOn = false;
    }

    protected override void LateUpdate()
    {
        if (videoPlayer == null) return;
        if (videoDisplay != null)
        {
            // The display follows the player's texture, which a new picture size replaces; until a prepared
            // video has a picture, and after a stop, it shows nothing rather than a blank or an old one.
            var picture = videoPlayer.isPrepared ? videoPlayer.texture : null;
            if (picture != null && videoDisplay.texture != picture) videoDisplay.texture = picture;
            videoDisplay.enabled = picture != null;
        }
        double length = videoPlayer.length;
        // The length test avoids a division by zero. At 15 s of a 60 s video the slider gets 0.25.
        if (videoPlayer.isPlaying && !isScrubbing && length > 0 && videoSlider != null)
            videoSlider.value = (float)(videoPlayer.time / length);
    }

    public void OnMouseDownScrub() => isScrubbing = true;

    public void OnMouseUpScrub()
    {
        // Seeks on release, not during the drag, by reversing the step in LateUpdate: a slider at
        // 0.25 of 60 s gives 15 s.
        if (videoPlayer != null && videoSlider != null) videoPlayer.time = videoPlayer.length * videoSlider.value;
        StartCoroutine(stopScrubbing());
    }

    public IEnumerator stopScrubbing()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(ScrubHoldSeconds);
        isScrubbing = false;
    }

    /// <summary>
    /// Runs for clicks and also when this class changes isOn, so setting the toggle in code pauses
    /// or plays the video.
    /// </summary>
    public void OnPlayPauseToggleChanged(bool isOn)
    {
        if (videoPlayer == null) return;
        if (isOn) videoPlayer.Pause();
        else videoPlayer.Play();
    }

    public void ReplayVideo()
    {
        if (videoPlayer == null) return;
        // Stop comes first to go back to the beginning; Play alone would resume a paused video
        // where it stood.
        videoPlayer.Stop();
        videoPlayer.Play();
        if (playPauseToggle != null) playPauseToggle.isOn = false;
    }

    public void OnVideoComplete(VideoPlayer player)
    {
        if (!isActiveAndEnabled) return;
        if (ProgressManager.Instance.Alive()) ProgressManager.Instance!.UpdateVideoProgress(CurrentVideoIndex, true, true);
        if (playPauseToggle != null) playPauseToggle.isOn = true;
        player.Stop();
        // Done before the popup opens, so the next video starts in the window layout.
        if (isFullscreen) ToggleFullscreen();
        if (UIController.Instance.Alive()) UIController.Instance!.ShowPopup(UIController.GameScreens.LETTER_COMPLETE_POPUP, false);
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayLetterComplete();
    }

    /// <summary>An unreadable file: said in the log, the screen stays paused; the file is kept.</summary>
    public void OnVideoError(VideoPlayer player, string message)
    {
        if (!isActiveAndEnabled) return;
        Log.Error("The video could not be played: {0}", message);
        // Set without notifying, so the listener sends no Pause to a player that has just failed.
        if (playPauseToggle != null) playPauseToggle.SetIsOnWithoutNotify(true);
    }

    public void ToggleFullscreen()
    {
        if (videoPanel == null || videoPlayerPanel == null) { isFullscreen = !isFullscreen; return; }
        if (!isFullscreen)
        {
            // Anchors on the parent's corners with zero offsets make the panel fill its parent.
            // This must happen before the rect is read, or the picture would be fitted to the
            // window size.
            videoPanel.anchorMin = Vector2.Zero;
            videoPanel.anchorMax = Vector2.One;
            videoPanel.anchoredPosition = Vector2.Zero;
            videoPanel.sizeDelta = Vector2.Zero;
            float w = videoPanel.rect.width, h = videoPanel.rect.height;
            // The tighter side decides. A 2000 x 1000 panel has ratio 2, above 1.78, so the height
            // rules and the picture is about 1778 x 1000; a 1000 x 1000 panel gives 1000 x 562.5.
            videoPlayerPanel.sizeDelta = w / h > Wide ? new Vector2(h * Wide, h) : new Vector2(w, w / Wide);
            videoPlayerPanel.anchoredPosition = Vector2.Zero;
            // With both anchors on one point, sizeDelta is the picture's actual size.
            videoPlayerPanel.anchorMin = new Vector2(0.5f, 0.5f);
            videoPlayerPanel.anchorMax = new Vector2(0.5f, 0.5f);
        }
        else
        {
            videoPlayerPanel.anchorMin = originalVideoPlayerPanelAnchorMin;
            videoPlayerPanel.anchorMax = originalVideoPlayerPanelAnchorMax;
            videoPlayerPanel.anchoredPosition = originalVideoPlayerPanelAnchoredPosition;
            videoPlayerPanel.sizeDelta = originalVideoPlayerPanelSizeDelta;
            videoPanel.anchoredPosition = originalVideoPanelAnchoredPosition;
            videoPanel.sizeDelta = originalVideoPanelSizeDelta;
            videoPanel.anchorMin = new Vector2(0.5f, 0.5f);
            videoPanel.anchorMax = new Vector2(0.5f, 0.5f);
        }
        isFullscreen = !isFullscreen;
    }
}

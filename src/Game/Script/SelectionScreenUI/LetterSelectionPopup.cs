/*
 * Shows the letter that GameController currently holds as SelectedLetterType and
 * SelectedLetterIndex, and keeps no copy of that choice. Enabling the popup repaints it and then
 * subscribes to the download events, and a finished or failed download repaints it again until
 * disabling unsubscribes. The video, learn and exercise handlers set SelectedLearningMode for what
 * follows, and close this popup before opening the next screen or popup. A video that is not
 * stored yet is requested instead, and the popup stays open.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The letter popup: the letter's title, its video (Hebrew only), learn and exercise.</summary>
public sealed class LetterSelectionPopup : Behaviour
{
    public const string TitleKey = "LetterSelectionPopup.Text_SelectedLetter";

    public GameObject? videoButton;
    public Text? selectedLetterText;
    public GameObject? iconCheck;
    public GameObject? iconDownload;
    public GameObject? iconProgress;
    /// <summary>Built when the popup is created, from the video button and its three icons.</summary>
    public VideoButtonUI? videoButtonUI;
    /// <summary>The video screen's player, given the path and index before that screen opens.</summary>
    public VideoPlaybackManager? videoPlaybackManager;

    /// <summary>
    /// The manager that took the handlers, kept so that OnDisable unsubscribes from that same
    /// object even if VideoDownloadManager.Instance has changed since. Null while the popup is
    /// disabled.
    /// </summary>
    [NoCopy] private VideoDownloadManager? _subscribed;

    /// <summary>
    /// Runs before the first OnEnable, so videoButtonUI is already built when UpdatePopupUI first
    /// paints the icons.
    /// </summary>
    protected override void Awake()
    {
        var button = videoButton?.GetComponent<Button>();
        videoButtonUI = new VideoButtonUI { button = button, iconCheck = iconCheck, iconDownload = iconDownload, iconProgress = iconProgress };
        button?.onClick.AddListener(OnVideoButtonClicked);
    }

    protected override void OnEnable()
    {
        UpdatePopupUI();
        _subscribed = VideoDownloadManager.Subscribe("The letter popup found no video download manager",
            HandleDownloadStarted, HandleDownloadCompleted, HandleDownloadFailed);
    }

    protected override void OnDisable()
    {
        _subscribed?.Unsubscribe(HandleDownloadStarted, HandleDownloadCompleted, HandleDownloadFailed);
        _subscribed = null;
    }

    /// <summary>
    /// Does nothing; it fills the first of the three handler places that Subscribe takes.
    /// </summary>
    public void HandleDownloadStarted(int videoIndex) { }
    /// <summary>
    /// The index is ignored: the repaint asks for the state of the selected letter, whichever video
    /// has finished.
    /// </summary>
    public void HandleDownloadCompleted(int videoIndex) => UpdatePopupUI();
    public void HandleDownloadFailed(int videoIndex) => UpdatePopupUI();

    private static GameController? Lesson => GameController.Instance.Alive() ? GameController.Instance : null;

    /// <summary>
    /// Without a living lesson controller the popup keeps what it last showed. The title is the
    /// localised text with the letter's name joined straight on, so any space between them has to
    /// be part of the localised text.
    /// </summary>
    public void UpdatePopupUI()
    {
        var lesson = Lesson;
        if (lesson == null) return;
        if (selectedLetterText != null)
            selectedLetterText.text = Localization.Current.GetText(TitleKey) + lesson.GetLetterName(lesson.SelectedLetterIndex);
        bool hebrew = lesson.SelectedLetterType == GameController.LetterType.Hebrew;
        videoButton?.SetActive(hebrew);
        // For the other alphabets the button is hidden, so its icons are left as they were.
        if (!hebrew) return;
        UpdateVideoStateUI(lesson.SelectedLetterIndex, videoButtonUI);
    }

    /// <summary>Downloading wins over downloaded, which wins over not downloaded.</summary>
    public void UpdateVideoStateUI(int videoIndex, VideoButtonUI? videoButtonUI)
    {
        videoButtonUI?.ShowStateOf(VideoDownloadManager.Instance, videoIndex);
    }

    /// <summary>
    /// Ends in one of three ways: a stored video opens the video screen, a running download is just
    /// logged, and anything else starts a download. The learning mode becomes Video in all three.
    /// </summary>
    public void OnVideoButtonClicked()
    {
        Click();
        var lesson = Lesson;
        var downloads = VideoDownloadManager.Instance;
        if (lesson == null || !downloads.Alive()) return;
        lesson.SelectedLearningMode = GameController.LearningMode.Video;
        int index = lesson.SelectedLetterIndex;
        string path = downloads!.GetVideoLocalPath(index);
        if (downloads.IsVideoDownloaded(index))
        {
            if (videoPlaybackManager != null)
            {
                videoPlaybackManager.videoPath = path;
                videoPlaybackManager.CurrentVideoIndex = index;
            }
            if (!UIController.Instance.Alive()) return;
            UIController.Instance!.DisableLastPopup();
            UIController.Instance.ChangeScreen(UIController.GameScreens.VIDEO_LETTER_SCREEN, true, false, null);
        }
        else if (downloads.IsVideoDownloading(index)) Log.Info("Video is currently downloading.");
        else downloads.DownloadVideo(index, videoButtonUI);
    }

    /// <summary>
    /// The learning mode is set before the change of screen, and the loading of the letter is
    /// handed over as a callback instead of being called here.
    /// </summary>
    public void OnLearnButtonClicked()
    {
        Click();
        var lesson = Lesson;
        if (lesson == null || !UIController.Instance.Alive()) return;
        lesson.SelectedLearningMode = GameController.LearningMode.Learn;
        var ui = UIController.Instance!;
        ui.DisableLastPopup();
        ui.ChangeScreen(UIController.GameScreens.LEARN_LETTER_SCREEN, true, false, LoadLetterWhenShown);
    }

    public void OnExerciseButtonClicked()
    {
        Click();
        var lesson = Lesson;
        if (lesson == null || !UIController.Instance.Alive()) return;
        var ui = UIController.Instance!;
        // Closing comes first, because DisableLastPopup after ShowPopup would act on the
        // difficulty popup just opened.
        ui.DisableLastPopup();
        ui.ShowPopup(UIController.GameScreens.EXCERCISE_DIFFICULTY_POPUP, false);
        lesson.SelectedLearningMode = GameController.LearningMode.Excercise;
    }

    internal static void LoadLetterWhenShown()
    {
        // Looked up again because this runs later than the click, when the controller that was
        // alive then may be gone.
        if (GameController.Instance.Alive()) GameController.Instance!.LoadSelectedLetter();
    }

    internal static void Click()
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
    }
}

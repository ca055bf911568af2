/*
 * Connects the letter buttons with the stored progress, the download manager and the playback
 * screen. One index ties them together: the position in videoButtonUIs is also the video, progress
 * and letter index. A click plays a downloaded video or starts its download, and the end of a
 * download only refreshes the icons, so playing takes another click. Download events are handled
 * only between OnEnable and OnDisable.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>The video library: one button per Hebrew letter with its download state and the watched star.</summary>
public sealed class VideoSelectionManager : Behaviour
{
    /// <summary>
    /// These names must match the child objects exactly, or InitializeVideoButtonUIList leaves the
    /// button out.
    /// </summary>
    public const string IconCheckName = "Icon_Check";
    public const string IconDownloadName = "Icon_Download";
    public const string IconProgressName = "Icon_Progress";
    public const string StarName = "Star";

    public Transform? buttonParent;
    /// <summary>Entry i is the button of video index i.</summary>
    public List<VideoButtonUI> videoButtonUIs = new();
    public VideoPlaybackManager? videoPlaybackManager;

    /// <summary>
    /// The manager that Subscribe returned, kept so that OnDisable unsubscribes from the same one.
    /// </summary>
    [NoCopy] private VideoDownloadManager? _subscribed;

    protected override void Start() => AssignButtonEvents();

    protected override void OnEnable()
    {
        // Refreshed at each showing, since a download may have ended while no handlers were
        // attached.
        UpdateVideoButtons();
        _subscribed = VideoDownloadManager.Subscribe("The video library found no video download manager",
            HandleDownloadStarted, HandleDownloadCompleted, HandleDownloadFailed);
    }

    protected override void OnDisable()
    {
        _subscribed?.Unsubscribe(HandleDownloadStarted, HandleDownloadCompleted, HandleDownloadFailed);
        _subscribed = null;
    }

    /// <summary>
    /// Run once per button list: a second run would add a second listener to each button, and one
    /// click would be handled twice.
    /// </summary>
    public void AssignButtonEvents()
    {
        for (int i = 0; i < videoButtonUIs.Count; i++)
        {
            // Each listener needs its own copy. All would otherwise share i, which is 3 after a
            // loop over three buttons, whichever was clicked.
            int index = i;
            videoButtonUIs[i].button?.onClick.AddListener(() => OnVideoButtonClicked(index));
        }
    }

    public void UpdateVideoButtons()
    {
        var videos = ProgressManager.Instance.Alive() ? ProgressManager.Instance!.ProgressData?.VideoProgress : null;
        var downloads = VideoDownloadManager.Instance;
        // Covers only indexes present in both lists: 5 buttons and 3 progress entries update 3
        // buttons. Without progress data the count is 0 and the icons stay as they are.
        int count = Math.Min(videoButtonUIs.Count, videos?.Count ?? 0);
        for (int i = 0; i < count; i++)
        {
            var entry = videoButtonUIs[i];
            entry.star?.SetActive(videos![i].IsFullyViewed);
            entry.ShowStateOf(downloads, i);
        }
    }

    public void OnVideoButtonClicked(int index)
    {
        if (SoundController.Instance.Alive()) SoundController.Instance!.PlayButtonSound();
        if (GameController.Instance.Alive())
        {
            // Set before the download check because the playback screen takes its heading and
            // letter sound from this selection.
            GameController.Instance!.SelectedLetterType = GameController.LetterType.Hebrew;
            GameController.Instance.SelectedLetterIndex = index;
        }
        var downloads = VideoDownloadManager.Instance;
        if (!downloads.Alive() || index < 0 || index >= videoButtonUIs.Count) return;
        // A click during a running download does nothing, so the same video is not requested
        // twice.
        if (downloads!.IsVideoDownloaded(index)) PlayVideo(index, downloads.GetVideoLocalPath(index));
        else if (!downloads.IsVideoDownloading(index)) downloads.DownloadVideo(index, videoButtonUIs[index]);
    }

    public void PlayVideo(int videoIndex, string localPath)
    {
        if (videoPlaybackManager != null)
        {
            // Both values must be in place before the screen changes, since the playback screen
            // reads the path as it is enabled.
            videoPlaybackManager.videoPath = localPath;
            videoPlaybackManager.CurrentVideoIndex = videoIndex;
        }
        if (UIController.Instance.Alive()) UIController.Instance!.ChangeScreen(UIController.GameScreens.VIDEO_LETTER_SCREEN, true, false, null);
    }

    public void HandleDownloadStarted(int videoIndex) { }
    public void HandleDownloadCompleted(int videoIndex) => UpdateVideoButtons();
    public void HandleDownloadFailed(int videoIndex) => UpdateVideoButtons();

    /// <summary>Rebuilds the list from the active buttons under the parent, in hierarchy order; run when the screen is set up.</summary>
    public void InitializeVideoButtonUIList()
    {
        // Replaced before the parent is checked, so a missing parent leaves an empty list.
        videoButtonUIs = new List<VideoButtonUI>();
        if (buttonParent == null) { Log.Error("Button parent is not assigned."); return; }
        foreach (var button in LetterSelectionManager.ActiveButtonsBelow(buttonParent))
        {
            var check = FindChildByName(button.gameObject, IconCheckName);
            var download = FindChildByName(button.gameObject, IconDownloadName);
            var progress = FindChildByName(button.gameObject, IconProgressName);
            var star = FindChildByName(button.gameObject, StarName);
            if (check == null || download == null || progress == null || star == null)
            {
                Log.Warning("Video button '{0}' lacks required children; left out", button.gameObject.Name);
                // Position in the list is the video index, so each active button needs all four
                // children: with the third left out, the fourth gets index 2.
                continue;
            }
            videoButtonUIs.Add(new VideoButtonUI { button = button, iconCheck = check, iconDownload = download, iconProgress = progress, star = star });
        }
    }

    /// <summary>The first object of that name in the parent's subtree, hidden ones included, the parent itself first.</summary>
    public static GameObject? FindChildByName(GameObject parent, string childName)
    {
        if (parent.Name == childName) return parent;
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            // Searches depth first, so a match deep inside the first child wins over a direct
            // child further on.
            var found = FindChildByName(parent.transform.GetChild(i).gameObject, childName);
            if (found != null) return found;
        }
        return null;
    }
}

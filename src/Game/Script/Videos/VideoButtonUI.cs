using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>A video button and the icons through which it shows its video's download state.</summary>
public sealed class VideoButtonUI
{
    public Button? button;
    public GameObject? iconCheck;
    public GameObject? iconDownload;
    public GameObject? iconProgress;
    /// <summary>Shown once the video has been watched to the end; empty in the letter popup.</summary>
    public GameObject? star;

    public void SetDownloadingState() => Show(progress: true, download: false, check: false);
    public void SetDownloadedState() => Show(progress: false, download: false, check: true);
    public void SetNotDownloadedState() => Show(progress: false, download: true, check: false);

    /// <summary>Downloading wins over downloaded, which wins over not downloaded; no manager reads as not downloaded.</summary>
    public void ShowStateOf(VideoDownloadManager? downloads, int videoIndex)
    {
        if (downloads.Alive() && downloads!.IsVideoDownloading(videoIndex)) SetDownloadingState();
        else if (downloads.Alive() && downloads!.IsVideoDownloaded(videoIndex)) SetDownloadedState();
        else SetNotDownloadedState();
    }

    private void Show(bool progress, bool download, bool check)
    {
        iconProgress?.SetActive(progress);
        iconDownload?.SetActive(download);
        iconCheck?.SetActive(check);
    }

    public string Name => button != null ? button.gameObject.Name : "";
}

using System.Collections;
using LetterTrail.Backend;
using LetterTrail.Engine;

namespace LetterTrail.Game;

/// <summary>
/// The Hebrew letter videos: their file names, which are on the device, and their downloads from the family's
/// file store into the persistent data folder. A video counts as downloaded exactly when its file is there.
/// </summary>
public sealed class VideoDownloadManager : Behaviour
{
    public const string StoreFolder = "videos_hebrew/";
    public const string StorageMissing = "##Storage is not initialized.";
    public const string FailedPrefix = "###Failed to download video: ";

    /// <summary>The manager created last.</summary>
    public static VideoDownloadManager? Instance { get; private set; }

    // Temporary files of transfers cut short in an earlier run are cleared once per run, not at every reload of
    // the scene: a transfer of this run may still be writing its own.
    private static bool _staleFilesCleared;

    /// <summary>Entry i is the file of Hebrew letter index i; the final forms of mem, nun, pe and tsadi share their base letter's.</summary>
    public readonly string[] videoFileNames = (string[])FileNames.Clone();

    /// <summary>The table itself, for the content tools and the checks.</summary>
    public static readonly string[] FileNames =
    {
        "1_Aleph.mp4", "2_Beth.mp4", "3_Guimel.mp4", "4_dalet.mp4", "5_He.mp4", "6_vav.mp4", "7_Zain.mp4", "8_Het.mp4",
        "9_tete.mp4", "10_youd.mp4", "11_KafHaf.mp4", "12_bis_Kaf_Haf_Soffit.mp4", "13_lamed.mp4",
        "14_15_mem_et_meme_soffit.mp4", "14_15_mem_et_meme_soffit.mp4",
        "16_17_noun_et_noun_Soffit.mp4", "16_17_noun_et_noun_Soffit.mp4",
        "18_Sameh.mp4", "19_ayin.mp4", "20_21_Pe_fe_et_soffit.mp4", "20_21_Pe_fe_et_soffit.mp4",
        "22_23_Tsadik_et_soffit.mp4", "22_23_Tsadik_et_soffit.mp4", "24_Kouf.mp4", "25_rech.mp4", "26_Chin_sin.mp4", "27_tav.mp4",
    };

    public readonly HashSet<int> downloadingVideos = new();

    public event Action<int>? OnDownloadStarted;
    public event Action<int>? OnDownloadCompleted;
    public event Action<int>? OnDownloadFailed;

    /// <summary>Subscribes the three handlers to the live manager and returns it; logs the error and returns null when there is none.</summary>
    internal static VideoDownloadManager? Subscribe(string missingMessage, Action<int> started, Action<int> completed, Action<int> failed)
    {
        var downloads = Instance;
        if (!downloads.Alive())
        {
            Log.Error(missingMessage);
            return null;
        }
        downloads!.OnDownloadStarted += started;
        downloads.OnDownloadCompleted += completed;
        downloads.OnDownloadFailed += failed;
        return downloads;
    }

    internal void Unsubscribe(Action<int> started, Action<int> completed, Action<int> failed)
    {
        OnDownloadStarted -= started;
        OnDownloadCompleted -= completed;
        OnDownloadFailed -= failed;
    }

    protected override void Awake()
    {
        Instance = this;
        if (!_staleFilesCleared)
        {
            _staleFilesCleared = true;
            RemoveStaleTemporaryFiles();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Lets a test's fresh data folder be cleared again.</summary>
    internal static void ForgetStaleFilesCleared() => _staleFilesCleared = false;

    private static string Folder => DataPaths.PersistentDataPath;

    public string? GetVideoFileName(int videoIndex)
        => videoIndex >= 0 && videoIndex < videoFileNames.Length ? videoFileNames[videoIndex] : null;

    public string GetVideoLocalPath(int videoIndex) => Path.Combine(Folder, GetVideoFileName(videoIndex) ?? "");

    public bool IsVideoDownloaded(int videoIndex)
        => GetVideoFileName(videoIndex) != null && File.Exists(GetVideoLocalPath(videoIndex));

    public bool IsVideoDownloading(int videoIndex) => downloadingVideos.Contains(videoIndex);

    public void DownloadVideo(int videoIndex, VideoButtonUI? videoButtonUI)
    {
        if (downloadingVideos.Contains(videoIndex)) return;
        string? fileName = GetVideoFileName(videoIndex);
        if (fileName == null)
        {
            Log.Warning("No video for index {0}", videoIndex);
            return;
        }
        downloadingVideos.Add(videoIndex);
        string localPath = GetVideoLocalPath(videoIndex);
        OnDownloadStarted?.Invoke(videoIndex);
        StartCoroutine(DownloadVideoCoroutine(videoIndex, fileName, localPath, videoButtonUI));
    }

    public IEnumerator DownloadVideoCoroutine(int videoIndex, string videoFileName, string localPath, VideoButtonUI? videoButtonUI)
    {
        Log.Info("DownloadVideoCoroutine =  {0} ||videoFileNameL= {1}||localPath: {2} videoButtonUI:{3} ",
            videoIndex, videoFileName, localPath, videoButtonUI?.Name ?? "");
        // No gateway is treated like a gateway without its file store: the index is free for a later tap.
        var storage = FirebaseManager.Instance.Alive() ? FirebaseManager.Instance!.storage : null;
        if (storage == null)
        {
            Log.Error(StorageMissing);
            downloadingVideos.Remove(videoIndex);
            yield break;
        }
        BackendTask? task = null;
        try
        {
            var reference = storage.Reference(StoreFolder + videoFileName);
            videoButtonUI?.SetDownloadingState();
            task = reference.DownloadToFileAsync(localPath);
        }
        catch (Exception ex)
        {
            // A transfer that cannot even start fails like one that broke off.
            Log.Info("The download of {0} could not start: {1}", videoFileName, ex.Message);
        }
        while (task != null && !task.IsCompleted) yield return null;
        if (task is { IsCompletedSuccessfully: true })
        {
            downloadingVideos.Remove(videoIndex);
            OnDownloadCompleted?.Invoke(videoIndex);
            HandleDownloadSuccess(videoButtonUI);
            if (ProgressManager.Instance.Alive()) ProgressManager.Instance!.UpdateVideoProgress(videoIndex, true, false);
            Log.Info("Download completed.");
            yield break;
        }
        Log.Warning(FailedPrefix + videoFileName);
        downloadingVideos.Remove(videoIndex);
        OnDownloadFailed?.Invoke(videoIndex);
        HandleDownloadError(videoButtonUI);
    }

    public void HandleDownloadSuccess(VideoButtonUI? videoButtonUI) => videoButtonUI?.SetDownloadedState();

    public void HandleDownloadError(VideoButtonUI? videoButtonUI) => videoButtonUI?.SetNotDownloadedState();

    /// <summary>Deletes what transfers of an earlier run left behind: "&lt;video name&gt;.part-*" beside the videos.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        try
        {
            foreach (var name in videoFileNames.Distinct())
                foreach (var stale in Directory.EnumerateFiles(Folder, name + ".part*"))
                {
                    try { File.Delete(stale); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("Could not remove {0}: {1}", stale, ex.Message); }
                }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not look for unfinished downloads: {0}", ex.Message);
        }
    }
}

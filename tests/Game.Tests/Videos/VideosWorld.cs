/*
 * Provides the fixture the video tests share: the menu world with a fake file store put behind the
 * Firebase gateway. MenusWorld owns the host, the logs, the progress and the screens, and the
 * properties here look them up on each use. Tests arrange a state with PutOnDevice or Video, reach
 * a screen with OpenLibrary or OpenHebrewLetter, and read a button with State. Disposing it
 * disposes the menu world.
 */
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Tests.Content;
using LetterTrail.Game.Tests.Menus;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Videos;

/// <summary>The main scene with the fake file store behind the gateway; a download leaves a committed letter video.</summary>
public sealed class VideosWorld : IDisposable
{
    public readonly MenusWorld Menus = new();
    public readonly FakeFileStore Store;

    public VideosWorld()
    {
        // The Menus field is initialised before this body runs, which the store needs for its main
        // thread and the next line for FirebaseManager.Instance. The store is given the same bytes
        // whichever letter is asked for.
        Store = new FakeFileStore(Menus.Host.Runtime.MainThread) { Content = File.ReadAllBytes(CommittedVideo("1_Aleph.mp4")) };
        FirebaseManager.Instance!.storage = Store;
    }

    public static string CommittedVideo(string name) => Path.Combine(RepositoryContent.Folder, "videos", name);

    public HeadlessHost Host => Menus.Host;
    public LogCapture Logs => Menus.Logs;
    /// <summary>
    /// Resolved on each call, so after a test adds a second manager this returns the new instance.
    /// </summary>
    public VideoDownloadManager Downloads => VideoDownloadManager.Instance!;
    public VideoSelectionManager Library => Menus.Screen(VIDEO_SELCTION).GetComponent<VideoSelectionManager>()!;
    public VideoPlaybackManager Player => Menus.Screen(VIDEO_LETTER_SCREEN).GetComponent<VideoPlaybackManager>()!;
    public VideoProgress Video(int index) => Menus.Progress.ProgressData!.VideoProgress[index];

    /// <summary>The icon a video button shows: "progress", "download", "check", or a list when several are.</summary>
    public static string State(VideoButtonUI b)
        => string.Join("+", new[] { ("progress", b.iconProgress), ("download", b.iconDownload), ("check", b.iconCheck) }
            .Where(x => x.Item2!.activeSelf).Select(x => x.Item1));

    public void OpenLibrary()
    {
        Menus.TapAndWait(MAIN_SCREEN, "VideosButton");
        Assert.True(Menus.Shown(VIDEO_SELCTION));
    }

    /// <summary>Opens the letter popup of a Hebrew letter from the main menu.</summary>
    public LetterSelectionPopup OpenHebrewLetter(int index)
    {
        // Expects the main screen to be showing, because each tap looks for its button on the
        // screen the one before it opened.
        Menus.TapAndWait(MAIN_SCREEN, "LearnToWriteButton");
        Menus.TapAndWait(LEARNTOWRITE_SCREENLEVEL, "HebrewButton");
        Menus.Tap(HEBREW_LETTERSELECTION, "Letter_" + index);
        Host.RunSeconds(0.5f);
        Assert.True(Menus.Shown(LETTERSELECTION_POPUP));
        return Menus.Screen(LETTERSELECTION_POPUP).GetComponent<LetterSelectionPopup>()!;
    }

    /// <summary>
    /// The index decides only the name on the device; the content is the first letter's video
    /// unless another is given. An existing file is overwritten, and the saved progress is not
    /// touched, so IsDownloaded stays as it was.
    /// </summary>
    public void PutOnDevice(int index, string committed = "1_Aleph.mp4")
        => File.Copy(CommittedVideo(committed), Downloads.GetVideoLocalPath(index), true);

    public void Dispose() => Menus.Dispose();
}

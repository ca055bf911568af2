/*
 * Builds the main scene's screens on a headless host, with just enough sound to count welcomes,
 * and offers short calls for tests to drive them. The constructor redirects the data folder,
 * registers the two scenes and loads Scene, whose Build step makes the player and then the
 * screens. Tests then call Go, Seconds or LoadScene and read the result through Ui, Shown and
 * Welcomes.
 */
using LetterTrail.Engine;
using LetterTrail.Game;
using LetterTrail.Game.Scenes;

namespace LetterTrail.Game.Tests.Navigation;

/// <summary>
/// A headless run of the main scene's screens (the real slots and controller) with a sound player whose
/// welcome clips are silent stand-ins, and an empty scene standing for a mini-game.
/// </summary>
public sealed class NavigationWorld : IDisposable
{
    public const string Scene = "NavigationMain";
    public const string MiniGame = "NavigationMiniGame";
    /// <summary>
    /// Seconds from the start of a change until the cover hides the screen, and until it is open
    /// again.
    /// </summary>
    public const float Covered = 1.7f, Opened = 2.2f;

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lt-nav-" + Guid.NewGuid().ToString("N"));

    public NavigationWorld()
    {
        Directory.CreateDirectory(_folder);
        DataPaths.Override = _folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        UIController.CurrentLanguage = UIController.Language.English;
        // Registered as a callback, so each load of Scene runs Build again and starts with new
        // screens.
        SceneManager.Register(Scene, _ => Build());
        SceneManager.Register(MiniGame, _ => new GameObject("MiniGame"));
        Host.Runtime.LoadSceneNow(Scene);
        Host.Frame();
    }

    private static void Build()
    {
        var root = new GameObject("SoundController");
        var player = root.AddComponent<SoundController>();
        player.asSpeech = GameObject.Create("Speech", root.transform).AddComponent<AudioSource>();
        player.asSfx = GameObject.Create("Effects", root.transform).AddComponent<AudioSource>();
        // The names share the prefix that Welcomes counts by, so a clip in any of the three
        // languages is found.
        player.clip_welcomeSound = new AudioClip?[] { AudioClip.Silent("welcome-en", 1f), AudioClip.Silent("welcome-fr", 1f), AudioClip.Silent("welcome-he", 1f) };
        MainScene.BuildScreens();
    }

    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no controller");

    public GameObject Slot(UIController.GameScreens id) => Ui.screensParent[(int)id]!;

    public bool Shown(UIController.GameScreens id) => Slot(id).activeSelf;

    public int Welcomes => AudioSystem.Current.Silent!.Plays.Count(p => p.Clip.StartsWith("welcome", StringComparison.Ordinal));

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A change and its whole transition.</summary>
    public void Go(UIController.GameScreens id, bool disableLast = true, bool removeLast = false)
    {
        Ui.ChangeScreen(id, disableLast, removeLast);
        // Waits 2.25 s, a little past Opened, so the change is complete on return.
        Seconds(Opened + 0.05f);
    }

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        // Steps frames so that callers find the new scene in place.
        Host.Frames(3);
    }

    public void Dispose()
    {
        // The host is disposed before the folder is deleted; an IOException there leaves the
        // folder behind without failing the test.
        Host.Dispose();
        Logs.Dispose();
        UIController.CurrentLanguage = UIController.Language.English;
        DataPaths.Override = null;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

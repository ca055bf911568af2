using System.Numerics;
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests.Menus;

/// <summary>The real "Main" scene on the headless host with one child's progress; the menus are used by taps.</summary>
public sealed class MenusWorld : IDisposable
{
    public const string ChildId = "child-menus";
    public const float TransitionSeconds = 2.3f;

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly TestBackend _backend;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lt-menus-" + Guid.NewGuid().ToString("N"));

    public MenusWorld()
    {
        Directory.CreateDirectory(_folder);
        DataPaths.Override = _folder;
        ContentPaths.Root = RepositoryContent.Folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Localization.Current.Directory = Path.Combine(RepositoryContent.Folder, "localization");
        _backend = new TestBackend(Host.Runtime.MainThread, _folder);
        BackendServices.Current = _backend;
        UIController.CurrentLanguage = UIController.Language.English;
        // The consent was given on an earlier run, so it does not cover the menus.
        PlayerPrefs.SetInt("DataPrivacyStatus", 1);
        GameScenes.RegisterAll();
        Host.Runtime.LoadSceneNow(GameScenes.Main);
        Host.RunSeconds(3f);
        Progress.InitializeProgressForChild(ChildId);
        // Start from the main menu, whatever the routing chose for a signed-out first run.
        Ui.DisableAllScreensAndGoTo(UIController.GameScreens.MAIN_SCREEN);
        Host.Frames(2);
    }

    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no navigation");
    public GameController Lesson => GameController.Instance ?? throw new InvalidOperationException("no lesson controller");
    public ProgressManager Progress => ProgressManager.Instance ?? throw new InvalidOperationException("no progress manager");

    public GameObject Screen(UIController.GameScreens id) => Ui.screensParent[(int)id]!;

    public bool Shown(UIController.GameScreens id) => Screen(id).activeInHierarchy;

    public Transform Find(UIController.GameScreens screen, string name)
        => Screen(screen).transform.FindDeep(name) ?? throw new InvalidOperationException(name + " not found on " + screen);

    /// <summary>Taps the centre of an object, as a finger would: what is drawn on top there gets it.</summary>
    public void Tap(Transform target)
    {
        var rt = (RectTransform)target;
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        Host.Click(world.X, Host.Device.Height - world.Y);
        Host.Frame();
    }

    public void Tap(UIController.GameScreens screen, string name) => Tap(Find(screen, name));

    /// <summary>Taps a button and waits for the screen change it starts.</summary>
    public void TapAndWait(UIController.GameScreens screen, string name)
    {
        Tap(screen, name);
        Host.RunSeconds(TransitionSeconds);
    }

    public LetterProgress Entry(GameController.LetterType type, int index) => Progress.GetProgressDataByLetterType(type)![index];

    public IReadOnlyList<AudioPlay> Plays => AudioSystem.Current.Silent!.Plays;

    public void Dispose()
    {
        Host.Dispose();
        _backend.Dispose();
        BackendServices.Release();
        Logs.Dispose();
        UIController.CurrentLanguage = UIController.Language.English;
        DataPaths.Override = null;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

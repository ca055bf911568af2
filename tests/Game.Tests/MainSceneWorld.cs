using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests;

/// <summary>
/// The real "Main" scene on the headless host with the backend test double and one child's progress:
/// a fresh data folder, the repository's content and tables, start-up routing settled.
/// </summary>
public abstract class MainSceneWorld : IDisposable
{
    public const float TransitionSeconds = 2.3f;

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    public readonly string ChildId;
    private readonly TestBackend _backend;
    private readonly string _folder;

    protected MainSceneWorld(string childId, bool consentGiven, Action? beforeLoad = null)
    {
        ChildId = childId;
        _folder = RepositoryContent.NewGameFolder("lt-" + childId);
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Localization.Current.Directory = Path.Combine(RepositoryContent.Folder, "localization");
        _backend = new TestBackend(Host.Runtime.MainThread, _folder);
        BackendServices.Current = _backend;
        UIController.CurrentLanguage = UIController.Language.English;
        // A consent given on an earlier run does not cover the screens.
        if (consentGiven) StoredSettings.SetInt("DataPrivacyStatus", 1);
        beforeLoad?.Invoke();
        GameScenes.RegisterAll();
        Host.Runtime.LoadSceneNow(GameScenes.Main);
        // Let the start-up routing settle before anything is opened over it.
        Host.RunSeconds(3f);
        Progress.InitializeProgressForChild(ChildId);
    }

    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no navigation");
    public GameController Lesson => GameController.Instance ?? throw new InvalidOperationException("no lesson controller");
    public ProgressManager Progress => ProgressManager.Instance ?? throw new InvalidOperationException("no progress manager");
    public IReadOnlyList<AudioPlay> Plays => AudioSystem.Current.Silent!.Plays;

    public LetterProgress Entry(GameController.LetterType type, int index) => Progress.GetProgressDataByLetterType(type)![index];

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

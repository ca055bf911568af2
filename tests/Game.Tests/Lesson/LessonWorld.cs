using System.Numerics;
using LetterTrail.Backend;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Scenes;
using LetterTrail.Game.Tests.Content;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Lesson;

/// <summary>
/// The real "Main" scene on the headless host with the backend test double and one child's progress file;
/// a lesson is opened the way the letter popup opens it, and traced by scripted pointer paths.
/// </summary>
public sealed class LessonWorld : IDisposable
{
    public const string ChildId = "child-lesson";
    public const float TransitionSeconds = 2.3f;

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    private readonly TestBackend _backend;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lt-lesson-" + Guid.NewGuid().ToString("N"));

    public LessonWorld()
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
        GameScenes.RegisterAll();
        Host.Runtime.LoadSceneNow(GameScenes.Main);
        // Let the start-up routing settle before the lesson is opened over it.
        Host.RunSeconds(3f);
        Progress.InitializeProgressForChild(ChildId);
    }

    public UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no navigation");
    public GameController Lesson => GameController.Instance ?? throw new InvalidOperationException("no lesson controller");
    public ProgressManager Progress => ProgressManager.Instance ?? throw new InvalidOperationException("no progress manager");
    public CurveTracer Tracer => Lesson.letterManager!.curveTracer!;
    public IReadOnlyList<AudioPlay> Plays => AudioSystem.Current.Silent!.Plays;

    /// <summary>Selects a lesson and opens the tracing screen as the letter and difficulty popups do.</summary>
    public void Open(GameController.LetterType type, int index, GameController.LearningMode mode, GameController.DifficultyLevel level = GameController.DifficultyLevel.Easy)
    {
        var lesson = Lesson;
        lesson.SelectedLetterType = type;
        lesson.SelectedLetterIndex = index;
        lesson.SelectedLearningMode = mode;
        lesson.SelectedDifficulty = level;
        Ui.ChangeScreen(LEARN_LETTER_SCREEN, true, false, () => GameController.Instance!.LoadSelectedLetter());
        Host.RunSeconds(TransitionSeconds);
    }

    public RectTransform Letter => (RectTransform)Lesson.letterManager!.currentLetterInstance!.transform;

    public BezierCurveData Shape => Lesson.letterManager!.currentLetterInstance!.GetComponent<TangentBezierCurveE>()!.CurveData!;

    public void WaitUntilTracing() => Assert.True(Host.RunUntil(() => Tracer.isTracing, 3000), "tracing never started");

    /// <summary>Traces every stroke of the current letter along its samples, one sample per frame.</summary>
    public void TraceLetter()
    {
        WaitUntilTracing();
        var shape = Shape;
        foreach (var curve in shape.curves)
        {
            var samples = curve.preCalculatedPoints;
            Press(samples[0]);
            for (int i = 1; i < samples.Count; i++) Hold(samples[i]);
            Hold(samples[^1]);
            Host.Up();
            Host.Frame();
        }
    }

    /// <summary>One whole trace and the completion second after it.</summary>
    public void TraceOnce()
    {
        TraceLetter();
        Host.RunSeconds(1.2f);
    }

    public Vector2 ScreenOf(Vector3 local)
    {
        var world = Letter.TransformPoint(local);
        return new Vector2(world.X, Host.Device.Height - world.Y);
    }

    public void Press(Vector3 local) { var p = ScreenOf(local); Host.Move(p.X, p.Y); Host.Down(); Host.Frame(); }
    public void Hold(Vector3 local) { var p = ScreenOf(local); Host.Move(p.X, p.Y); Host.Frame(); }

    /// <summary>Presses a named button of a screen through its click event (its wiring, not hit testing).</summary>
    public void Click(UIController.GameScreens screen, string buttonName)
    {
        var button = Ui.screensParent[(int)screen]!.transform.FindDeep(buttonName)?.gameObject.GetComponent<Button>()
            ?? throw new InvalidOperationException(buttonName + " not found");
        Assert.True(button.isActiveAndEnabled && button.interactable, buttonName + " cannot be pressed");
        button.onClick.Invoke();
        Host.Frame();
    }

    public LetterProgress Entry(GameController.LetterType type, int index) => Progress.GetProgressDataByLetterType(type)![index];

    public string ProgressFileText() => File.ReadAllText(Progress.ProgressFilePath(ChildId)!);

    public bool Played(AudioClip? clip) => clip != null && Plays.Any(p => p.Clip == clip.Name);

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

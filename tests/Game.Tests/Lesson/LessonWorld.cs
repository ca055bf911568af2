using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;
using LetterTrail.Game.Tests.Content;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Lesson;

/// <summary>
/// The real "Main" scene on the headless host with the backend test double and one child's progress file;
/// a lesson is opened the way the letter popup opens it, and traced by scripted pointer paths.
/// </summary>
public sealed class LessonWorld : MainSceneWorld
{
    public const string LessonChild = "child-lesson";

    public LessonWorld() : base(LessonChild, consentGiven: false) { }

    public CurveTracer Tracer => Lesson.letterManager!.curveTracer!;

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

    public string ProgressFileText() => File.ReadAllText(Progress.ProgressFilePath(ChildId)!);

    public bool Played(AudioClip? clip) => clip != null && Plays.Any(p => p.Clip == clip.Name);
}

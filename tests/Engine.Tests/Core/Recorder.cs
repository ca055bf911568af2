/*
 * Supplies what the engine tests share: a behaviour that records its callbacks and a base class
 * that starts and stops a headless engine around each test. The constructor points the data path
 * at a fresh folder and begins log capture before it creates the host, so the engine starts with
 * both in place. Journal is static, so it is cleared for each test.
 */
using LetterTrail.Engine;

namespace LetterTrail.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Label = "";

    /// <summary>
    /// Before Label is set, the entry uses Name. An active object's Awake can run inside
    /// AddComponent, ahead of the assignment in Make.
    /// </summary>
    private void Note(string what) => Journal.Add((Label.Length > 0 ? Label : Name) + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationQuit() => Note("Quit");
}

/// <summary>A fresh headless engine and data folder per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string Dir;
    protected readonly LogCapture Logs;

    protected EngineTest()
    {
        Dir = Path.Combine(Path.GetTempPath(), "lt-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        DataPaths.Override = Dir;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Recorder.Journal.Clear();
    }

    protected Runtime Rt => Host.Runtime;

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        // The override is static, so it is cleared once the host has shut down. Failure to delete
        // the folder is ignored so that it cannot fail a test.
        DataPaths.Override = null;
        try { Directory.Delete(Dir, true); } catch { }
    }

    protected static GameObject Make(string label, Transform? parent = null, bool active = true)
    {
        var go = GameObject.Create(label, parent);
        // Deactivated before the component is added, so Awake does not run here but waits for the
        // first activation.
        if (!active) go.SetActive(false);
        go.AddComponent<Recorder>().Label = label;
        return go;
    }
}

using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Overlays;

/// <summary>A headless run in a small scene of its own, with a second scene to change to.</summary>
public sealed class OverlayWorld : IDisposable
{
    public const string SceneA = "OverlayTestA", SceneB = "OverlayTestB";

    public readonly HeadlessHost Host;
    public readonly LogCapture Logs;
    public readonly string Folder;
    private readonly bool _ownsFolder;

    static OverlayWorld()
    {
        SceneManager.Register(SceneA, _ => new GameObject("MarkerA"));
        SceneManager.Register(SceneB, _ => new GameObject("MarkerB"));
    }

    /// <param name="folder">A data folder of an earlier run, to start a later run over the same settings.</param>
    public OverlayWorld(string? folder = null)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "lt-overlays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataPaths.Override = Folder;
        Log.EchoToConsole = false;
        Logs = Log.Capture();
        Host = new HeadlessHost();
        Host.Runtime.LoadSceneNow(SceneA);
        Host.Frame();
    }

    public float Now => Host.Runtime.UnscaledTime;

    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Runs frames until the real time since <paramref name="start"/> reaches the given seconds.</summary>
    public void RunUntil(float start, float seconds)
    {
        while (Now - start < seconds - 1e-4f) Host.Frame();
    }

    /// <summary>Clicks the middle of a widget with the pointer.</summary>
    public void Click(Component widget)
    {
        Assert.True(widget.gameObject.activeInHierarchy, widget.Name + " is not shown");
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)widget.transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Host.Click(centre.X, Host.Device.Height - centre.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        DataPaths.Override = null;
        if (_ownsFolder) try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>Keeps the data folder for a later run; the caller deletes it.</summary>
    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lt-overlays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}

using LetterTrail.Engine;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Progress;

/// <summary>
/// A progress manager on a headless host with its own data folder, a settable clock and the given cloud
/// gateway; everything global it touches is put back afterwards.
/// </summary>
public abstract class ProgressFixture<TCloud> : IDisposable where TCloud : IProgressCloud, new()
{
    protected readonly string _dir;
    protected readonly HeadlessHost _host;
    protected readonly LogCapture _logs;
    protected readonly TCloud _cloud = new();
    protected long _now = 1_800_000_000;
    protected readonly ProgressManager _pm;

    protected ProgressFixture(string folderPrefix)
    {
        _dir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        DataPaths.Override = _dir;
        Log.EchoToConsole = false;
        _logs = Log.Capture();
        _host = new HeadlessHost();
        Clock.Source = () => _now;
        ProgressManager.CloudProvider = () => _cloud;
        _pm = new GameObject("ProgressManager").AddComponent<ProgressManager>();
    }

    public void Dispose()
    {
        ProgressManager.CloudProvider = () => null;
        Clock.Reset();
        _logs.Dispose();
        _host.Dispose();
        DataPaths.Override = null;
        try { Directory.Delete(_dir, true); } catch { }
    }

    protected string FileOf(string child) => Path.Combine(_dir, child + "_gameProgress.json");
}

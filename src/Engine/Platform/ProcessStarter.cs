using System.Diagnostics;

namespace LetterTrail.Engine;

/// <summary>Starts an OS process; replaced in tests so no program is launched.</summary>
public interface IProcessStarter
{
    bool Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(ProcessStartInfo info)
    {
        try
        {
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception ex)
        {
            Log.Warning("Could not start {0}: {1}", info.FileName, ex.Message);
            return false;
        }
    }
}

/// <summary>Records what would have been started (the headless host, tests).</summary>
public sealed class RecordingProcessStarter : IProcessStarter
{
    private readonly List<ProcessStartInfo> _started = new();

    public bool Result { get; set; } = true;
    public IReadOnlyList<ProcessStartInfo> Started => _started;

    public bool Start(ProcessStartInfo info)
    {
        _started.Add(info);
        return Result;
    }
}

namespace LetterTrail.Engine;

/// <summary>The window, or its headless stand-in: input in, draw list out.</summary>
public interface IDevice
{
    int Width { get; }
    int Height { get; }
    bool IsHeadless { get; }
    bool CloseRequested { get; }
    void PollInput(InputState input);
    void Present(DrawList list);
    /// <summary>Saves what was last presented; false when the device cannot.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>Headless device: a fixed size, input fed by the host, draw lists kept for inspection.</summary>
public sealed class NullDevice : IDevice
{
    private readonly Queue<Action<InputState>> _pending = new();

    public NullDevice(int width = 1920, int height = 1080) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    public DrawList? LastFrame { get; private set; }
    public string LastFrameDump { get; private set; } = "";
    public int Presented { get; private set; }
    public bool KeepDumps { get; set; }

    /// <summary>Queues an input change applied at the next poll.</summary>
    public void Enqueue(Action<InputState> change) => _pending.Enqueue(change);

    public void PollInput(InputState input)
    {
        while (_pending.Count > 0) _pending.Dequeue()(input);
    }

    public void Present(DrawList list)
    {
        Presented++;
        LastFrame = list;
        if (KeepDumps) LastFrameDump = list.Dump();
    }

    public bool SaveScreenshot(string path)
    {
        SafeFiles.WriteAllTextAtomic(path, LastFrame?.Dump() ?? "");
        return true;
    }
}

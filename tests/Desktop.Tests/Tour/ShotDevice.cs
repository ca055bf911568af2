using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;

namespace LetterTrail.Desktop.Tests.Tour;

/// <summary>
/// The window, drawn only for the frames the tour photographs: a software renderer spends most of a frame on
/// pixels, and the frames between two shots need only the simulation.
/// </summary>
public sealed class ShotDevice(WindowDevice window) : IDevice
{
    /// <summary>Draw the next presented frame in the window.</summary>
    public bool DrawNext { get; set; }

    public int Width => window.Width;
    public int Height => window.Height;
    public bool IsHeadless => false;
    public bool CloseRequested => false;

    public void PollInput(InputState input) { }

    public void Present(DrawList list)
    {
        if (!DrawNext) return;
        DrawNext = false;
        window.Present(list);
    }

    public bool SaveScreenshot(string path) => window.SaveScreenshot(path);
}

using LetterTrail.Engine;

namespace LetterTrail;

/// <summary>Creates the desktop window device.</summary>
public static class DeviceFactory
{
    public static IDevice CreateDesktop() => new LetterTrail.Engine.Desktop.WindowDevice(1280, 720, "LetterTrail");
}

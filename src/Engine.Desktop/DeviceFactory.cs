using LetterTrail.Engine;

namespace LetterTrail;

/// <summary>Creates the desktop window device.</summary>
public static class DeviceFactory
{
    /// <summary>Stored setting that turns 4x multisampling on (1) for smoother shape edges; off by default.</summary>
    public const string MultisamplingKey = "WindowMultisampling";

    public static IDevice CreateDesktop(bool multisampling = false) => new LetterTrail.Engine.Desktop.WindowDevice(1280, 720, "LetterTrail", multisampling);

    /// <summary>Whether the stored settings ask for multisampling; read before the runtime (and its settings) exists.</summary>
    public static bool MultisamplingWanted(string settingsPath) => new SettingsStore(settingsPath).GetInt(MultisamplingKey) > 0;
}

namespace LetterTrail.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }

/// <summary>The running program: its platform, quitting and opening links.</summary>
public static class Application
{
    /// <summary>This desktop build never reports Android.</summary>
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static string platformName => platform switch
    {
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "macOS",
        _ => "Linux",
    };

    public static bool isAndroid => false;

    /// <summary>The window closes after the current frame; headless, the request is only recorded.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();

    public static bool quitRequested => Runtime.Current.QuitRequested;

    public static bool OpenURL(string url) => LinkOpener.Current.Open(url);
}

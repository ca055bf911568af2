namespace LetterTrail.Engine.Desktop.Video;

/// <summary>Gives the runtime's video players the libVLC back-end.</summary>
public static class DesktopVideo
{
    public static void Install(Runtime runtime)
        => VideoSystem.For(runtime).CreateBackend = () => new WindowVideoBackend(runtime.MainThread);
}

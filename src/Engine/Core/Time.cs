/*
 * Forwards frame timing to Runtime.Current and stores nothing itself. The runtime is looked up on
 * each access, so values follow whichever one is current, and setters change that runtime alone.
 */
namespace LetterTrail.Engine;

/// <summary>Frame time of the current runtime.</summary>
public static class Time
{
    public static float deltaTime => Runtime.Current.DeltaTime;
    public static float unscaledDeltaTime => Runtime.Current.UnscaledDeltaTime;
    public static float time => Runtime.Current.TimeSinceStart;
    public static float unscaledTime => Runtime.Current.UnscaledTime;
    public static float realtimeSinceStartup => Runtime.Current.UnscaledTime;
    public static long frameCount => Runtime.Current.FrameCount;

    public static float fixedDeltaTime
    {
        get => Runtime.Current.FixedDeltaTime;
        set => Runtime.Current.FixedDeltaTime = value;
    }

    /// <summary>
    /// Negative values are stored as 0, so writing -1 reads back as 0 and time cannot be scaled
    /// backwards.
    /// </summary>
    public static float timeScale
    {
        get => Runtime.Current.TimeScale;
        set => Runtime.Current.TimeScale = MathF.Max(0, value);
    }

    public static float maximumDeltaTime
    {
        get => Runtime.Current.MaximumDeltaTime;
        set => Runtime.Current.MaximumDeltaTime = value;
    }
}

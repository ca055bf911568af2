namespace LetterTrail.Engine;

/// <summary>Makes the runtime's video back-ends: a virtual clock unless a device installs a decoder.</summary>
public sealed class VideoSystem
{
    private VideoSystem() { }

    public static VideoSystem Current => For(Runtime.Current);
    public static VideoSystem For(Runtime rt) => rt.GetOrAddService(() => new VideoSystem());

    /// <summary>Called once per player.</summary>
    public Func<IVideoBackend> CreateBackend { get; set; } = () => new VirtualVideoBackend();
}

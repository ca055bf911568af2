namespace LetterTrail.Engine;

/// <summary>
/// Makes the runtime's video back-ends (a virtual clock unless a device installs a decoder) and steps every live
/// one once a frame, whether or not its player's object is shown: a hidden player keeps decoding like a real one.
/// </summary>
public sealed class VideoSystem
{
    private readonly Runtime _runtime;
    private readonly List<IVideoBackend> _live = new();

    private VideoSystem(Runtime rt) => _runtime = rt;

    public static VideoSystem Current => For(Runtime.Current);
    public static VideoSystem For(Runtime rt) => rt.GetOrAddService(() => new VideoSystem(rt));

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt =>
    {
        var videos = For(rt);
        rt.AddSystem(FrameStage.Animators, videos.Update);
    });

    /// <summary>Called once per player.</summary>
    public Func<IVideoBackend> CreateBackend { get; set; } = () => new VirtualVideoBackend();

    internal IVideoBackend Create()
    {
        var backend = CreateBackend();
        _live.Add(backend);
        return backend;
    }

    internal void Release(IVideoBackend backend)
    {
        _live.Remove(backend);
        backend.Dispose();
    }

    private void Update()
    {
        float delta = _runtime.UnscaledDeltaTime;
        for (int i = 0; i < _live.Count; i++) _live[i].Update(delta);
    }
}

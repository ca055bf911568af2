namespace LetterTrail.Engine;

/// <summary>The runtime's audio output: silent (and recording) unless a device installs a real one.</summary>
public sealed class AudioSystem
{
    private readonly Runtime _runtime;

    private AudioSystem(Runtime rt)
    {
        _runtime = rt;
        Output = new SilentAudioOutput(() => rt.UnscaledTime);
    }

    public static AudioSystem Current => For(Runtime.Current);
    public static AudioSystem For(Runtime rt) => rt.GetOrAddService(() => new AudioSystem(rt));

    // The engine assembly loads before any runtime exists, so every runtime updates its output.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt =>
    {
        var audio = For(rt);
        rt.AddSystem(FrameStage.Draw, audio.Update);
    });

    public IAudioOutput Output { get; set; }

    /// <summary>The recorder when the output is silent; null with a real device.</summary>
    public SilentAudioOutput? Silent => Output as SilentAudioOutput;

    /// <summary>Audio runs in real time, unaffected by the time scale.</summary>
    internal float Now => _runtime.UnscaledTime;

    private void Update() => Output.Update();
}

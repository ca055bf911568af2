namespace LetterTrail.Engine;

/// <summary>Something evaluated in the animation stage of every frame.</summary>
internal interface IAnimated
{
    bool Evaluating { get; }
    void Evaluate(float deltaTime);
}

/// <summary>The runtime's enabled animators and clip players, evaluated in the order they were enabled.</summary>
internal sealed class AnimationSystem
{
    private static readonly Predicate<IAnimated> Stopped = a => !a.Evaluating;
    private readonly List<IAnimated> _items = new();
    private readonly Runtime _runtime;

    private AnimationSystem(Runtime rt) { _runtime = rt; }

    public static AnimationSystem For(Runtime rt) => rt.GetOrAddService(() => new AnimationSystem(rt));

    // The engine assembly loads before any runtime exists, so every runtime gets the animation stage.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt =>
    {
        var system = For(rt);
        rt.AddSystem(FrameStage.Animators, system.Update);
    });

    public void Add(IAnimated a) { if (!_items.Contains(a)) _items.Add(a); }

    private void Update()
    {
        float dt = _runtime.DeltaTime;
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (!a.Evaluating) continue;
            try { a.Evaluate(dt); }
            catch (Exception ex) { Log.Exception(ex, "animation of '" + a + "' failed"); }
        }
        _items.RemoveAll(Stopped);
    }
}

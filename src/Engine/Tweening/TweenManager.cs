namespace LetterTrail.Engine;

/// <summary>The runtime's live tweens, advanced in creation order at the tween stage of every frame.</summary>
public sealed class TweenManager
{
    private static readonly Predicate<Tween> IsFinished = t => t.Killed || t.Owner != null;
    private readonly List<Tween> _tweens = new();
    private readonly Runtime _runtime;

    internal TweenManager(Runtime runtime) { _runtime = runtime; }

    public static TweenManager Current => For(Runtime.Current);
    internal static TweenManager For(Runtime rt) => rt.GetOrAddService(() => new TweenManager(rt));

    // The engine assembly loads before any runtime exists, so every runtime gets the tween stage.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt =>
    {
        var manager = For(rt);
        rt.AddSystem(FrameStage.Tweens, manager.Update);
    });

    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    public bool DefaultTimeScaleIndependent { get; set; }

    /// <summary>Tweens that are neither killed, completed nor nested in a sequence.</summary>
    public int ActiveCount { get { int n = 0; foreach (var t in _tweens) if (!IsFinished(t)) n++; return n; } }

    internal void Add(Tween t) => _tweens.Add(t);
    internal void Remove(Tween t) => _tweens.Remove(t);

    internal void Update()
    {
        float scaled = _runtime.DeltaTime, real = _runtime.UnscaledDeltaTime;
        long frame = _runtime.FrameCount;
        // Tweens created during this pass (from callbacks) first advance in the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (IsFinished(t)) continue;
            if (t.CreatedInFrame && t.CreatedFrame == frame) continue;
            t.Advance(t.isIndependentUpdate ? real : scaled);
        }
        _tweens.RemoveAll(IsFinished);
    }

    /// <summary>Kills every tween whose id or target equals the key; returns how many.</summary>
    public int Kill(object key, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsFinished(t)) continue;
            if (!Equals(t.id, key) && !ReferenceEquals(t.target, key)) continue;
            Kill(t, complete);
            count++;
        }
        return count;
    }

    public int KillAll(bool complete)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsFinished(t)) continue;
            Kill(t, complete);
            count++;
        }
        return count;
    }

    public bool IsTweening(object key)
    {
        foreach (var t in _tweens)
            if (!IsFinished(t) && (Equals(t.id, key) || ReferenceEquals(t.target, key))) return true;
        return false;
    }

    private static void Kill(Tween t, bool complete)
    {
        t.Kill(complete);
        if (t is Sequence s) s.KillChildren();
    }
}

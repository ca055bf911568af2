/*
 * Simulates particles in a reused array and draws each as a turned, fading quad. The live ones
 * fill the first _live slots; what lies beyond is stale and is overwritten by Emit. Play resets
 * the counters and emits a burst, then Update calls Simulate, which emits by rate, ends or wraps
 * the cycle, and finally ages and moves the particles. Draw only reads that state. The emitter is
 * registered with the UiSystem while it is enabled.
 */
using System.Numerics;
using LetterTrail.Engine.UI;

namespace LetterTrail.Engine;

/// <summary>
/// Particles as textured quads: a burst at play and/or a steady rate while looping. Play restarts;
/// Stop ends emission and lets live particles finish. Positions are in this object's local space
/// (canvas units under a canvas, world units otherwise), y up.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IWorldDrawable
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin;
    }

    [NoCopy] private Particle[] _particles = new Particle[64];
    [NoCopy] private int _live;
    /// <summary>
    /// The fraction of a particle still owed by the rate, carried from step to step.
    /// </summary>
    [NoCopy] private float _emitAccumulator;
    [NoCopy] private float _elapsed;
    [NoCopy] private bool _emitting;
    [NoCopy] private System.Random _random = new();

    public int burstCount { get; set; } = 20;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; }
    public bool loop { get; set; }
    /// <summary>Emission time of one cycle; a non-looping emitter stops emitting after it.</summary>
    public float duration { get; set; } = 1f;
    public bool playOnAwake { get; set; }
    public float minLifetime { get; set; } = 0.8f;
    public float maxLifetime { get; set; } = 1.2f;
    public float minSpeed { get; set; } = 200f;
    public float maxSpeed { get; set; } = 400f;
    /// <summary>Direction of emission in degrees (90 = up) and the spread around it.</summary>
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 360f;
    public Vector2 gravity { get; set; } = new(0, -600f);
    public float startSize { get; set; } = 24f;
    public float endSize { get; set; } = 8f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0);
    public float maxSpin { get; set; } = 180f;
    public int maxParticles { get; set; } = 500;
    public Sprite? sprite { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>Particles alive now.</summary>
    public int particleCount => _live;
    public bool isEmitting => _emitting;
    /// <summary>
    /// Stays true after Stop until the last live particle has died.
    /// </summary>
    public bool isPlaying => _emitting || _live > 0;

    public bool UnderCanvas
    {
        get
        {
            // The search starts at the parent, so a canvas on this very object does not count, and
            // it goes on past disabled ones.
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return true;
            return false;
        }
    }

    /// <summary>Seeds the emitter's own random source (tests, repeatable effects).</summary>
    public void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>Starts again: clears live particles, emits the burst and, when there is a rate, keeps emitting.</summary>
    public void Play()
    {
        _live = 0;
        _elapsed = 0;
        _emitAccumulator = 0;
        // Set for a pure burst too, so isEmitting stays true until Simulate has passed the
        // duration.
        _emitting = true;
        Emit(burstCount);
    }

    public void Stop() => _emitting = false;

    /// <summary>
    /// Removes the particles but does not stop emission; Stop does the reverse.
    /// </summary>
    public void Clear() => _live = 0;

    public void Emit(int count)
    {
        // Particles over the limit are dropped, not emitted later.
        for (int i = 0; i < count && _live < maxParticles; i++)
        {
            // Doubles up to the limit: with the default 500 the array grows 64, 128, 256, 500.
            if (_live == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
            // Spread is centred on the direction: 90 with a spread of 60 gives 60 to 120 degrees.
            // A seeded run repeats only while the random draws keep their order: angle, speed,
            // life, spin.
            float angle = (direction + (Next() - 0.5f) * spread) * MathF.PI / 180f;
            float speed = minSpeed + (maxSpeed - minSpeed) * Next();
            // Position, age and rotation start at zero. The minimum life of 0.01 keeps the
            // division by Life in Draw valid.
            _particles[_live++] = new Particle
            {
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = MathF.Max(0.01f, minLifetime + (maxLifetime - minLifetime) * Next()),
                Spin = (Next() - 0.5f) * 2 * maxSpin,
            };
        }
    }

    private float Next() => (float)_random.NextDouble();

    protected override void Awake() { if (playOnAwake) Play(); }

    protected override void OnEnable() => UiSystem.Current.Register(this);
    protected override void OnDisable() => UiSystem.Current.Unregister(this);

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances emission and every particle by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_emitting)
        {
            _elapsed += dt;
            if (rateOverTime > 0)
            {
                // At 10 per second, a step of 0.25 s gives 2.5: two are emitted and 0.5 is kept,
                // so the next such step emits three.
                _emitAccumulator += rateOverTime * dt;
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                Emit(n);
            }
            if (!loop && _elapsed >= duration) _emitting = false;
            else if (loop && _elapsed >= duration) { _elapsed -= duration; if (rateOverTime <= 0) Emit(burstCount); }
        }
        for (int i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // The last live particle fills the gap, and i steps back so that it is updated as
            // well. Slots are therefore not in order of age.
            if (p.Age >= p.Life) { _particles[i--] = _particles[--_live]; continue; }
            // Velocity changes before position, so the order affects the path: from rest with
            // gravity -600 and dt 0.1, the first step already moves by -6.
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    public void Draw(DrawContext context)
    {
        if (_live == 0) return;
        var s = sprite ?? UiSprites.SoftCircle;
        var m = transform.localToWorldMatrix;
        var uv = s.UvRect;
        for (int i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            // Half the current size: 24 shrinking to 8 is 16 at mid-life, so 8.
            float half = (startSize + (endSize - startSize) * t) * 0.5f;
            var c = Color.Lerp(startColor, endColor, t);
            // Both are already scaled by half, which makes right and up perpendicular half edges;
            // the corners are the position plus or minus each.
            float a = p.Rotation * MathF.PI / 180f, cos = MathF.Cos(a) * half, sin = MathF.Sin(a) * half;
            var right = new Vector2(cos, sin);
            var up = new Vector2(-sin, cos);
            var tl = context.Screen(m, p.Position - right + up);
            var tr = context.Screen(m, p.Position + right + up);
            var br = context.Screen(m, p.Position + right - up);
            var bl = context.Screen(m, p.Position - right - up);
            context.List.Quad(s.texture, tl, tr, br, bl, uv, context.Final(c), this);
        }
    }
}

/*
 * Moves rigidbodies, reports trigger overlaps and answers ray and sphere queries for one runtime.
 * Step takes a snapshot of the colliders into arrays that share the indexes of _colliders, sorts
 * them into statics, triggers and one chain per body, and then Move, FindTriggerPairs and
 * SendTriggerEvents work on it in that order. The trigger pairs are kept from one step to the
 * next, to tell enter from exit. Queries build their shapes afresh, so they don't depend on a step
 * having run. Physics forwards static calls to the world of the current runtime.
 */
using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>What a ray met: the collider, the point and surface normal there, and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>
    /// Resolved when read, not when the ray was cast; null in a default hit, which has no collider.
    /// </summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;
}

/// <summary>
/// The physics of one runtime, run once per fixed step after the FixedUpdate callbacks: bodies
/// integrate (gravity, queued forces, queued moves), are pushed out of static colliders, and then the
/// overlaps with triggers are compared with the previous step's to send enter and exit.
/// Everything runs in registration order on the main thread, so equal inputs give equal results.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Pushing a body out of one collider can press it into another, as in a corner, so Move goes
    /// over the statics up to this many times.
    /// </summary>
    private const int ContactPasses = 4;
    /// <summary>
    /// Overlaps up to this depth are left alone, so rounding left over from one push doesn't cause
    /// another.
    /// </summary>
    private const float ContactSlop = 1e-5f;

    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private Shape[] _shapes = new Shape[64];
    private int[] _bodyOf = new int[64];
    /// <summary>
    /// Links the colliders of one body: with colliders 2, 5 and 7, FirstCollider is 7, then the
    /// entries lead 7 to 5, 5 to 2, and 2 to -1, the end.
    /// </summary>
    private int[] _nextInBody = new int[64];
    private bool[] _solid = new bool[64];
    private int[] _statics = new int[64];
    private int[] _triggers = new int[16];
    private Dictionary<long, (Collider a, Collider b)> _pairs = new();
    /// <summary>
    /// Filled during a step and then swapped with _pairs, so both dictionaries are reused.
    /// </summary>
    private Dictionary<long, (Collider a, Collider b)> _nextPairs = new();
    private readonly List<(Collider self, Collider other, bool enter)> _events = new();
    private int _nextId;

    private PhysicsWorld(Runtime runtime) { _runtime = runtime; }

#pragma warning disable CA2255
    /// <summary>
    /// Registers at module load, so no other code has to call Install to get Step run in the fixed
    /// step stage.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Runtime.RegisterModule(rt => rt.AddSystem(FrameStage.FixedStep, Of(rt).Step));

    /// <summary>
    /// The lambda in Create captures rt and so costs an allocation; with it kept apart, repeated
    /// calls here are a plain lookup.
    /// </summary>
    public static PhysicsWorld Of(Runtime rt) => rt.GetService<PhysicsWorld>() ?? Create(rt);

    private static PhysicsWorld Create(Runtime rt) => rt.GetOrAddService(() => new PhysicsWorld(rt));

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Trigger overlaps that are currently reported as entered.</summary>
    public int TriggerPairCount => _pairs.Count;

    internal void Add(Collider c)
    {
        if (c.InWorld) return;
        // Ids start at 1, with 0 meaning none yet, and survive Remove. A collider disabled and
        // enabled again between two steps thus keeps its pair keys and causes no exit and enter.
        if (c.Id == 0) c.Id = ++_nextId;
        c.InWorld = true;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        // Later colliders move down one index, which is why the per-step arrays can't be read
        // outside the step that filled them.
        _colliders.Remove(c);
    }

    internal void Add(Rigidbody b)
    {
        if (b.InWorld) return;
        b.InWorld = true;
        _bodies.Add(b);
    }

    internal void Remove(Rigidbody b)
    {
        if (!b.InWorld) return;
        b.InWorld = false;
        b.Slot = -1;
        _bodies.Remove(b);
    }

    /// <summary>One fixed step of the simulation.</summary>
    public void Step()
    {
        float dt = _runtime.FixedDeltaTime;
        int n = _colliders.Count;
        Prepare(n);
        for (int i = 0; i < _bodies.Count; i++)
        {
            // Has to come before the collider loop, which reads Slot and builds each chain from an
            // empty FirstCollider.
            _bodies[i].Slot = i;
            _bodies[i].FirstCollider = -1;
        }

        int statics = 0, triggers = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _shapes[i] = c.BuildShape();
            var rb = c.attachedRigidbody;
            // A collider whose body is missing or disabled gets -1 and counts as static.
            int slot = rb is { InWorld: true } ? rb.Slot : -1;
            _bodyOf[i] = slot;
            _nextInBody[i] = -1;
            _solid[i] = !c.isTrigger;
            // Only solid colliders without a body become statics. Solid colliders of two different
            // bodies therefore don't push each other; they meet only through triggers.
            if (c.isTrigger) _triggers[triggers++] = i;
            else if (slot < 0) _statics[statics++] = i;
            if (slot >= 0)
            {
                // Every collider of a body moves with it, its trigger volumes too.
                _nextInBody[i] = rb!.FirstCollider;
                rb.FirstCollider = i;
            }
        }

        for (int i = 0; i < _bodies.Count; i++) Move(_bodies[i], dt, statics);
        // Runs after all bodies have moved, so pairs are judged at the final positions of this
        // step.
        FindTriggerPairs(n, triggers);
        SendTriggerEvents();
    }

    private void Prepare(int n)
    {
        if (_shapes.Length >= n) return;
        int size = Math.Max(n, _shapes.Length * 2);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _bodyOf, size);
        Array.Resize(ref _nextInBody, size);
        Array.Resize(ref _solid, size);
        Array.Resize(ref _statics, size);
        Array.Resize(ref _triggers, size);
    }

    private void Move(Rigidbody body, float dt, int statics)
    {
        var t = body.transform;
        var from = t.position;
        var p = body.Integrate(Gravity, dt, from);
        var offset = p - from;
        // The shapes were built before the move, so they are shifted by the same offset instead of
        // being built again.
        for (int c = body.FirstCollider; c >= 0; c = _nextInBody[c]) _shapes[c].Translate(offset);

        for (int pass = 0; pass < ContactPasses; pass++)
        {
            bool pushed = false;
            for (int c = body.FirstCollider; c >= 0; c = _nextInBody[c])
            {
                if (!_solid[c]) continue;
                for (int k = 0; k < statics; k++)
                {
                    ref readonly var other = ref _shapes[_statics[k]];
                    if (!Shape.BoundsOverlap(_shapes[c], other)) continue;
                    float sep = Shape.Separation(_shapes[c], other, out var normal);
                    // Example with a step of 0.02 and default gravity: a body resting on a floor
                    // gains -0.1962 of velocity and sinks 0.003924. The separation is then
                    // -0.003924, the push lifts it back by that amount, and StopAgainst removes
                    // the downward velocity.
                    if (sep >= -ContactSlop) continue;
                    var push = normal * -sep;
                    p += push;
                    // The whole chain moves, not just the collider that touched, so the next tests
                    // in this pass already see the corrected place.
                    for (int s = body.FirstCollider; s >= 0; s = _nextInBody[s]) _shapes[s].Translate(push);
                    body.StopAgainst(normal);
                    pushed = true;
                }
            }
            // A pass without a push changed nothing, so another would find the same.
            if (!pushed) break;
        }
        if (p != from) t.position = p;
    }

    /// <summary>
    /// Gives the same key for both orders by putting the smaller id in the high half: ids 7 and 2,
    /// or 2 and 7, both give 2 × 2^32 + 7 = 8589934599.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindTriggerPairs(int n, int triggers)
    {
        _nextPairs.Clear();
        for (int k = 0; k < triggers; k++)
        {
            int i = _triggers[k];
            var trigger = _colliders[i];
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                int bi = _bodyOf[i], bj = _bodyOf[j];
                // Only a body brings a trigger to life, and a body does not meet itself.
                if (bi < 0 && bj < 0) continue;
                // Both being -1 was ruled out above, so equal slots mean the same body.
                if (bi == bj) continue;
                var other = _colliders[j];
                if (other.gameObject == trigger.gameObject) continue;
                if (!Shape.BoundsOverlap(_shapes[i], _shapes[j])) continue;
                // Touching exactly, a separation of 0, counts as overlapping.
                if (Shape.Separation(_shapes[i], _shapes[j], out _) > 0) continue;
                long key = PairKey(trigger.Id, other.Id);
                // Two triggers that meet are found twice, once from each side; the shared key
                // keeps a single pair.
                if (!_nextPairs.ContainsKey(key)) _nextPairs[key] = (trigger, other);
            }
        }

        _events.Clear();
        // A pair known before but not found now has ended. This also covers colliders removed
        // since the last step, as they no longer take part in the search. Each change makes two
        // events, so both sides hear of the other.
        foreach (var (key, pair) in _pairs)
            if (!_nextPairs.ContainsKey(key))
            {
                _events.Add((pair.a, pair.b, false));
                _events.Add((pair.b, pair.a, false));
            }
        foreach (var (key, pair) in _nextPairs)
            if (!_pairs.ContainsKey(key))
            {
                _events.Add((pair.a, pair.b, true));
                _events.Add((pair.b, pair.a, true));
            }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private void SendTriggerEvents()
    {
        // Handlers may add, disable or destroy colliders; the event list is complete before the first call.
        for (int i = 0; i < _events.Count; i++)
        {
            var (self, other, enter) = _events[i];
            // An earlier handler in this loop may have detached this collider.
            if (!self.IsAttached) continue;
            var own = self.gameObject;
            Send(own, other, enter);
            var rb = self.attachedRigidbody;
            // A body on a parent object hears about its child colliders too; the comparison stops
            // a body on the same object from being told twice.
            if (rb != null && rb.gameObject != own) Send(rb.gameObject, other, enter);
        }
        _events.Clear();
    }

    private static void Send(GameObject go, Collider other, bool enter)
    {
        if (go.Destroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked just before each call, because an earlier handler may have disabled this
            // behaviour.
            if (comps[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            // Caught per handler, so one that throws doesn't keep the others from their event.
            try
            {
                if (enter && b is ITriggerEnterHandler e) e.OnTriggerEnter(other);
                else if (!enter && b is ITriggerExitHandler x) x.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, (enter ? "OnTriggerEnter" : "OnTriggerExit") + " of " + b.GetType().Name + " on '" + go.Name + "' failed");
            }
        }
    }

    /// <summary>The nearest collider on the mask that the ray meets within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negation so that NaN is refused along with negative distances.
        if (len < 1e-9f || !(maxDistance >= 0)) return false;
        // With unit length, the distances along the ray are world units whatever the length of
        // direction.
        var dir = direction / len;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            // The shapes of the last step aren't used: objects may have moved since, and indexes
            // may have shifted.
            var s = c.BuildShape();
            // Passing best as the limit lets each hit shorten the search for the colliders after
            // it.
            if (!Shape.Raycast(s, origin, dir, best, out float d, out var normal)) continue;
            // At equal distance the collider registered first wins.
            if (found && d >= best) continue;
            best = d;
            found = true;
            hit = new RaycastHit { collider = c, distance = d, point = origin + dir * d, normal = normal };
        }
        return found;
    }

    /// <summary>Fills results with the colliders on the mask that touch the sphere, triggers included; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool hitTriggers = true)
    {
        results.Clear();
        // A capsule without a segment is a sphere; a negative radius becomes 0, which tests a
        // single point.
        var probe = Shape.Capsule(center, MathF.Max(0, radius), 0);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            var s = c.BuildShape();
            if (Shape.BoundsOverlap(probe, s) && Shape.Separation(probe, s, out _) <= 0) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>
    /// The cast turns a negative layer into a huge number, which the range check refuses. Without
    /// it, layer -1 would test bit 31, since C# uses only the low five bits of the shift count.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers)
        => (hitTriggers || !c.isTrigger) && (uint)c.gameObject.layer < LayerMask.LayerCount && (layerMask & (1 << c.gameObject.layer)) != 0;
}

/// <summary>The physics of the current runtime.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each call, so gravity and queries follow a change of the current runtime.
    /// </summary>
    private static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Allocates a list and an array on every call.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>The allocation-free form for every-frame checks.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool hitTriggers = true)
        => World.OverlapSphere(center, radius, results, layerMask, hitTriggers);
}

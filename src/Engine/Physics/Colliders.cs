using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>Receives the start of an overlap with a trigger (this object's collider or the other one is the trigger).</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Receives the end of an overlap with a trigger, also when one side was disabled or destroyed.</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>
/// A volume of an object on the object's layer. Without a rigid body on it or a parent it is static;
/// a trigger reports overlaps instead of blocking.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get; set; }

    [NoCopy] internal int Id;
    [NoCopy] internal bool InWorld;

    /// <summary>The nearest enabled rigid body on this object or a parent; none for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var comps = t.gameObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody { isActiveAndEnabled: true } rb) return rb;
            }
            return null;
        }
    }

    internal abstract Shape BuildShape();

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => PhysicsWorld.Of(Runtime.Current).Remove(this);

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of a size around its centre; it turns with its object about the vertical axis only.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.One;

    internal override Shape BuildShape()
    {
        var t = transform;
        var s = t.lossyScale;
        var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        var forward = t.forward;
        // An object looking straight up or down keeps its heading in its up axis.
        if (MathF.Abs(forward.X) + MathF.Abs(forward.Z) < 1e-5f) forward = t.up * -MathF.Sign(forward.Y);
        return Shape.Box(t.TransformPoint(center), half, forward);
    }
}

/// <summary>A sphere; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    internal override Shape BuildShape()
    {
        var t = transform;
        var s = t.lossyScale;
        return Shape.Capsule(t.TransformPoint(center), MathF.Abs(radius) * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)), 0);
    }
}

/// <summary>An upright capsule: <see cref="height"/> is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    internal override Shape BuildShape()
    {
        var t = transform;
        var s = t.lossyScale;
        float r = MathF.Abs(radius) * MaxAbs(s.X, s.Z);
        float h = MathF.Abs(height * s.Y);
        return Shape.Capsule(t.TransformPoint(center), r, MathF.Max(0, h * 0.5f - r));
    }
}

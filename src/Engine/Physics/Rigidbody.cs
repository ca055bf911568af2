using System.Numerics;

namespace LetterTrail.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity at the next fixed step (dt = the step).</summary>
public enum ForceMode
{
    /// <summary>Δv = F × dt / mass.</summary>
    Force,
    /// <summary>Δv = F × dt.</summary>
    Acceleration,
    /// <summary>Δv = F / mass.</summary>
    Impulse,
    /// <summary>Δv = F.</summary>
    VelocityChange,
}

/// <summary>
/// A body moved by the fixed step: gravity, queued forces and a queued move, then pushed out of static
/// colliders by the upright capsules and spheres on it and its children. Physics never turns a body
/// (its rotation is locked): the game turns it through its transform.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;

    [NoCopy] private Vector3 _force;
    [NoCopy] private Vector3 _acceleration;
    [NoCopy] private Vector3 _impulse;
    [NoCopy] private Vector3 _velocityChange;
    [NoCopy] private Vector3 _pendingMove;
    [NoCopy] private bool _hasPendingMove;
    [NoCopy] internal bool InWorld;
    /// <summary>Index in the world's body list during a step; the head of its colliders' list there.</summary>
    [NoCopy] internal int Slot = -1;
    [NoCopy] internal int FirstCollider = -1;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a mass must be positive and finite");
            _mass = value;
        }
    }

    public bool useGravity { get; set; } = true;
    [NoCopy] private Vector3 _velocity;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The body's world position (its object's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>Moves the body to p at the next fixed step, before that step's velocity is added.</summary>
    public void MovePosition(Vector3 p)
    {
        _pendingMove = p;
        _hasPendingMove = true;
    }

    /// <summary>Queues a push for the next fixed step only.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).Add(this);

    protected override void OnDisable()
    {
        PhysicsWorld.Of(Runtime.Current).Remove(this);
        ClearQueued();
    }

    /// <summary>Integrates one step and returns where the body wants to be before contacts.</summary>
    internal Vector3 Integrate(Vector3 gravity, float dt, Vector3 current)
    {
        var v = _velocity;
        if (useGravity) v += gravity * dt;
        v += (_force / _mass + _acceleration) * dt + _impulse / _mass + _velocityChange;
        _velocity = v;
        var start = _hasPendingMove ? _pendingMove : current;
        ClearQueued();
        return start + v * dt;
    }

    /// <summary>A contact with an outward normal: the part of the velocity going into it is removed.</summary>
    internal void StopAgainst(Vector3 normal)
    {
        float into = Vector3.Dot(_velocity, normal);
        if (into < 0) _velocity -= normal * into;
    }

    private void ClearQueued()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _hasPendingMove = false;
    }
}

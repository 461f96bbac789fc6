using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SunsideDock.Platform;

/// <summary>
/// Makes its node a simulated body. The colliders on this node and on descendants (up to the next node with its
/// own body) are its shapes. Dynamic by default: gravity, impulses and contacts move it, and after each physics step
/// its node is moved to where the body went. Kinematic: only game code moves it, and it pushes dynamic bodies.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="bullet">
/// <item>The body joins the world when the component is enabled on an active node, with the node's current world
/// pose, and leaves it when disabled, deactivated or destroyed (forgetting its velocity and contacts). Going live
/// again after a switch-off (a pooled node taken again) reuses the body it had, so it costs no allocation.</item>
/// <item>Moving the node by code works for both kinds. A dynamic body is teleported there before the next step,
/// keeping its velocity. A kinematic body is given the velocity that reaches the new pose in that step, so it
/// shoves what it meets; between such moves its own <see cref="Velocity"/> carries it (and its node).
/// <see cref="Teleport"/> moves either kind at once without shoving.</item>
/// <item>Units: world units, seconds, radians; impulses in mass × units / second.</item>
/// </list>
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _damping = 0.002f;
    private float _angularDamping = 0.005f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    /// <summary>Its Jitter body while out of the simulation with the node still there, to be taken back on return.</summary>
    internal PhysicsBody? Parked;

    /// <summary>In the world's mass units; the inertia follows the shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            if (Body is { } b) b.Body.SetMassInertia(value);
        }
    }

    /// <summary>Moved only by game code (its node, <see cref="Velocity"/>, <see cref="Teleport"/>); ignores gravity, impulses and contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                b.Driven = false;
                b.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    b.Body.Velocity = JVector.Zero;
                    b.Body.AngularVelocity = JVector.Zero;
                }
                World!.Wake(b.Body);
            }
        }
    }

    /// <summary>Whether the world's gravity pulls a dynamic body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b)
            {
                b.Body.AffectedByGravity = value;
                World!.Wake(b.Body);
            }
        }
    }

    /// <summary>Fraction of the linear velocity lost each physics step (1/60 s), 0 to 1.</summary>
    public float Damping
    {
        get => _damping;
        set
        {
            _damping = Math.Clamp(value, 0f, 1f);
            if (Body is { } b) b.Body.Damping = (_damping, _angularDamping);
        }
    }

    /// <summary>Fraction of the angular velocity lost each physics step (1/60 s), 0 to 1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            if (Body is { } b) b.Body.Damping = (_damping, _angularDamping);
        }
    }

    /// <summary>World units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity : _velocity;
        set
        {
            if (Body is { } b)
            {
                b.Driven = false;
                b.Body.Velocity = value;
                World!.Wake(b.Body);
            }
            else _velocity = value;
        }
    }

    /// <summary>Radians per second about a world axis. Setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (Body is { } b)
            {
                b.Driven = false;
                b.Body.AngularVelocity = value;
                World!.Wake(b.Body);
            }
            else _angularVelocity = value;
        }
    }

    /// <summary>True while the body is in the world and resting asleep.</summary>
    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => Body is not null;

    /// <summary>Changes a dynamic body's velocity at once by impulse / mass (world axes). Kinematic bodies ignore it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        if (Body is { } b)
        {
            JVector j = impulse;
            b.Body.ApplyImpulse(j);
            World!.Wake(b.Body);
        }
        else _velocity += impulse / _mass;
    }

    /// <summary>An impulse at a world point: also sets the body spinning. Kinematic bodies ignore it.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic) return;
        if (Body is { } b)
        {
            JVector j = impulse, p = worldPoint;
            b.Body.ApplyImpulse(j, p);
            World!.Wake(b.Body);
        }
        else _velocity += impulse / _mass;
    }

    /// <summary>An impulse along the body's own axes (x right, y up, z forward of its current rotation).</summary>
    public void AddRelativeImpulse(Vector3 localImpulse)
    {
        var rotation = Body is { } b ? (Quaternion)b.Body.Orientation : Node.Rotation;
        AddImpulse(Vector3.Transform(localImpulse, rotation));
    }

    /// <summary>A force (mass × units / s²) acting during the next physics step only.</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic) return;
        if (Body is { } b)
        {
            JVector f = force;
            b.Body.AddForce(f);
            World!.Wake(b.Body);
        }
        else _force += force;
    }

    /// <summary>Moves node and body to the pose at once: no sweep, no shove. The velocity is kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!HasNode) return;
        Node.Position = position;
        Node.Rotation = rotation;
        if (Body is { } b) World?.Teleport(b);
    }

    /// <summary>Puts the body to sleep until something wakes it.</summary>
    public void Sleep()
    {
        if (Body is { } b) b.Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Body is { } b) World!.Wake(b.Body);
    }

    /// <summary>Copies the component's settings onto a new Jitter body.</summary>
    internal void Configure(Jitter2.Dynamics.RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Damping = (_damping, _angularDamping);
        body.SetMassInertia(_mass);
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        if (_force != Vector3.Zero && !_isKinematic)
        {
            JVector f = _force;
            body.AddForce(f);
        }
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
    }

    protected override void OnEnabled()
    {
        World ??= Engine.Current.Physics;
        World.AddBody(this);
    }

    protected override void OnDisabled()
    {
        World?.RemoveBody(this);
    }

    protected override void OnDestroyed()
    {
        World?.ForgetBody(this);
    }
}

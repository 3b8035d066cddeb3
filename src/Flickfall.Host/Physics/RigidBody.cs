using System.Numerics;
using Flickfall.Host.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Flickfall.Host.Physics;

/// <summary>
/// The 2D physics body of a scene object. Values set before the object enters a scene are applied when the
/// body is made. The object's transform follows the body after every step; moving the object by hand
/// moves the body before the next one.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyKind kind = BodyKind.Dynamic;
    private Vector2 velocity;
    private float angularVelocity;
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private bool continuous;
    private Vector2 pendingForce;

    /// <summary>
    /// The engine body this component joins its next world with: made with the component, never yet in a world.
    /// A pooled copy's is put back as it was made along with the rest of the copy, so one engine body serves all
    /// of its lives; any other component makes a new one should it join a world again.
    /// </summary>
    private AetherBody? unusedBody = new();

    /// <summary>The engine body while the component is in a world.</summary>
    internal AetherBody? Body { get; private set; }

    internal Vector2 SyncedPosition { get; set; }

    internal float SyncedRotation { get; set; }

    /// <summary>Where the body stood before the last step, and before the one before it: drawing goes between these and now.</summary>
    internal Vector2 PreviousStepPosition { get; set; }

    internal float PreviousStepRotation { get; set; }

    internal Vector2 EarlierStepPosition { get; set; }

    internal float EarlierStepRotation { get; set; }

    /// <summary>The game moved the body by hand since the last step.</summary>
    internal bool MovedByHand { get; set; }

    /// <summary>
    /// The first of the colliders built onto this body, which follow one another in creation order through
    /// <see cref="Collider.NextOnBody"/>: the physics world's bookkeeping of what each collider's
    /// <see cref="Collider.AttachedBody"/> says (a body leaving finds its own without a walk of every collider, and
    /// a new copy allocates nothing for it), empty once the body has left; not state of a life of its own.
    /// </summary>
    [KeptAcrossLives]
    internal Collider? FirstOnBody;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            kind = value;
            if (Body != null)
            {
                Body.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body == null ? velocity : PhysicsWorld.FromAether(Body.LinearVelocity);
        set
        {
            velocity = value;
            if (Body != null)
            {
                Body.LinearVelocity = PhysicsWorld.ToAether(value);
            }
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body == null ? angularVelocity : Body.AngularVelocity * (180f / MathF.PI);
        set
        {
            angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    /// <summary>Mass in kilograms, kept whatever shapes the body carries.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 && float.IsFinite(value) ? value : mass;
            ApplyMass();
        }
    }

    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0, value);
            if (Body != null)
            {
                Body.LinearDamping = linearDrag;
            }
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0, value);
            if (Body != null)
            {
                Body.AngularDamping = angularDrag;
            }
        }
    }

    /// <summary>Multiplier of the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body != null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>Keeps the body's x where it is.</summary>
    public bool FreezePositionX { get; set; }

    /// <summary>Keeps the body's y where it is.</summary>
    public bool FreezePositionY { get; set; }

    /// <summary>Continuous collision against other bodies (not against trigger zones).</summary>
    public bool Continuous
    {
        get => continuous;
        set
        {
            continuous = value;
            if (Body != null)
            {
                Body.IsBullet = value;
            }
        }
    }

    /// <summary>Speed the body is never let past after a step; 0 for no cap.</summary>
    public float MaxSpeed { get; set; }

    /// <summary>World position of the body (the object's world position).</summary>
    public Vector2 Position
    {
        get => GameObject.Position;
        set => GameObject.Position = value;
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => GameObject.Rotation;
        set => GameObject.Rotation = value;
    }

    /// <summary>
    /// Adds a force (acting over the next step) or an impulse. A force added outside the physics step is kept
    /// until the next step, so a push from a frame tick is never lost.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            if (Body != null && kind == BodyKind.Dynamic)
            {
                Body.ApplyLinearImpulse(PhysicsWorld.ToAether(force));
            }
            else
            {
                velocity += force / mass;
            }

            return;
        }

        pendingForce += force;
    }

    /// <summary>Drops the force gathered for the next step (a flick taken back while time stands still).</summary>
    public void ClearForces() => pendingForce = Vector2.Zero;

    public void AddTorque(float torque)
    {
        if (Body != null && float.IsFinite(torque))
        {
            Body.ApplyTorque(torque);
        }
    }

    /// <summary>The force waiting for the next step.</summary>
    public Vector2 PendingForce => pendingForce;

    internal override void Attach(GameHost host) => host.Physics.AddBody(this);

    internal override void Detach(GameHost host) => host.Physics.RemoveBody(this);

    internal override void LiveChanged(bool live)
    {
        if (Body != null)
        {
            Body.Enabled = live;
        }
    }

    internal void CreateBody(nkast.Aether.Physics2D.Dynamics.World world)
    {
        var position = GameObject.Position;
        // Placed and typed before it joins, as the world's own CreateBody does.
        var body = unusedBody ?? new AetherBody();
        unusedBody = null;
        body.Position = PhysicsWorld.ToAether(position);
        body.Rotation = GameObject.Rotation * (MathF.PI / 180f);
        body.BodyType = ToAether(kind);
        world.Add(body);
        Body = body;
        Body.Tag = this;
        Body.IgnoreGravity = true;
        Body.LinearVelocity = PhysicsWorld.ToAether(velocity);
        Body.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        Body.LinearDamping = linearDrag;
        Body.AngularDamping = angularDrag;
        Body.FixedRotation = freezeRotation;
        Body.IsBullet = continuous;
        Body.SleepingAllowed = false;
        Body.Enabled = IsLive;
        ApplyMass();
        SyncedPosition = position;
        SyncedRotation = GameObject.Rotation;
        HoldAt(position, GameObject.Rotation);
    }

    /// <summary>Forgets the body's last steps: it is drawn where it stands from here on.</summary>
    internal void HoldAt(Vector2 position, float rotation)
    {
        PreviousStepPosition = EarlierStepPosition = position;
        PreviousStepRotation = EarlierStepRotation = rotation;
    }

    /// <summary>A step is about to move the body from where it stands.</summary>
    internal void RememberStep(Vector2 position, float rotation)
    {
        EarlierStepPosition = PreviousStepPosition;
        EarlierStepRotation = PreviousStepRotation;
        PreviousStepPosition = position;
        PreviousStepRotation = rotation;
    }

    internal void ReleaseBody() => Body = null;

    /// <summary>
    /// Where to draw the body, some steps behind where it stands now (0 to 2, see
    /// <see cref="PhysicsWorld.StepsBehind"/>): along its path over its last two steps. A body the game moved by
    /// hand since its last step is drawn where it was put: a jump is not smeared.
    /// </summary>
    public void InterpolatedPose(float stepsBehind, out Vector2 position, out float rotation)
    {
        position = GameObject.Position;
        rotation = GameObject.Rotation;
        if (Body == null || !Body.Enabled || kind == BodyKind.Static || position != SyncedPosition || rotation != SyncedRotation || !(stepsBehind > 0))
        {
            return;
        }

        if (stepsBehind <= 1f)
        {
            position = Vector2.Lerp(position, PreviousStepPosition, stepsBehind);
            rotation = TurnToward(rotation, PreviousStepRotation, stepsBehind);
        }
        else
        {
            var t = MathF.Min(stepsBehind - 1f, 1f);
            position = Vector2.Lerp(PreviousStepPosition, EarlierStepPosition, t);
            rotation = TurnToward(PreviousStepRotation, EarlierStepRotation, t);
        }
    }

    /// <summary>From one angle toward another (degrees) the short way round.</summary>
    private static float TurnToward(float from, float to, float t) => from + (((((to - from) % 360f) + 540f) % 360f) - 180f) * t;

    internal void ApplyMass()
    {
        if (Body != null && kind == BodyKind.Dynamic)
        {
            // A mass set by hand is lost whenever a shape is added, so it is set again each time; a body
            // with no shape yet (an impulse in the frame it was made) must carry it too.
            Body.Mass = mass;
        }
    }

    /// <summary>Called just before a world step: gravity and the pending force act over this step.</summary>
    internal void ApplyStepForces(Vector2 gravity)
    {
        if (Body == null || kind != BodyKind.Dynamic || !Body.Enabled)
        {
            pendingForce = Vector2.Zero;
            return;
        }

        var total = pendingForce + (gravity * (GravityScale * mass));
        pendingForce = Vector2.Zero;
        if (total != Vector2.Zero)
        {
            Body.ApplyForce(PhysicsWorld.ToAether(total));
        }
    }

    private static AetherBodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => AetherBodyType.Kinematic,
        BodyKind.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}

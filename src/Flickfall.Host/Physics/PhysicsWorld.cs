using Flickfall.Host.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Flickfall.Host.Physics;

/// <summary>
/// The scene's 2D physics over Aether.Physics2D: steps at the game's fixed step, keeps bodies, colliders'
/// fixtures and transforms in step with the engine, and buffers the contacts of a step to hand them on after
/// it (the world is locked inside its callbacks). The layer table, the trigger zones and the delivery of
/// events to components are classes of their own beside it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost host;
    private World world;
    private readonly ComponentList<RigidBody> bodies = new();
    private readonly ComponentList<Collider> colliders = new();

    // The colliders live now, in creation order: each step walks these, not the crowd's switched-off parts
    // (a meteor's blast zones wait switched off for most of its life).
    private readonly ComponentList<Collider> liveColliders = new();
    private readonly List<Shape> shapeScratch = [];
    private readonly List<BufferedContact> contacts = [];
    private readonly List<ContactOrder> contactOrder = [];
    private readonly PhysicsLayers layers = new();
    private readonly TriggerTracker triggers;
    private readonly PhysicsEventDelivery delivery;
    private float accumulator;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = NewEngineWorld();
        triggers = new TriggerTracker(layers);
        delivery = new PhysicsEventDelivery(host);
    }

    private World NewEngineWorld()
    {
        var fresh = new World(AetherVector2.Zero);
        // Contacts are recorded once each, on the main thread: keep the engine's worker threads off.
        fresh.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        fresh.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        fresh.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        fresh.ContactManager.BeginContact = OnBeginContact;
        return fresh;
    }

    /// <summary>
    /// A new engine world and step count, as a new host has them, once the scene's bodies are gone: the engine's
    /// pools and trees remember earlier bodies, and the order it pairs them in follows that memory.
    /// </summary>
    internal void Restart()
    {
        if (bodies.LiveCount > 0 || colliders.LiveCount > 0)
        {
            host.Log.LogError($"The physics engine was not started afresh: {bodies.LiveCount} bodies are still in the world.");
            return;
        }

        bodies.Clear();
        colliders.Clear();
        liveColliders.Clear();
        world = NewEngineWorld();
        accumulator = 0;
        StepCount = 0;
        contacts.Clear();
        contactOrder.Clear();
    }

    /// <summary>Gravity in units per second squared; each body scales it by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>World steps run since the host started.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Managed bytes allocated on this thread inside the engine's steps since the host started (its
    /// time-of-impact queries allocate; the contact callback there only copies into a reused list): the
    /// benchmarks tell the engine's share of a frame's garbage from the game's with it.
    /// </summary>
    public long EngineAllocatedBytes { get; private set; }

    public int BodyCount => bodies.LiveCount;

    // The solver's iterations, handed to the engine with each step (its own settings are one static table for
    // every world in the process).
    private SolverIterations iterations = new()
    {
        VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
        PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    /// <summary>
    /// Velocity iterations of the solver per step (at least 1). A lone contact is solved exactly by the first; only
    /// bodies pressed together in a cluster use the others.
    /// </summary>
    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Position iterations of the solver per step (at least 1); it stops early once nothing overlaps past the slop.</summary>
    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>
    /// A bare engine world holding a copy of every body of this one as it is now (place, motion, fixtures and
    /// their filters), with the same engine settings and no callbacks: stepped alone, it is what the engine
    /// costs without the host around it. For the benchmarks.
    /// </summary>
    public World CopyEngineWorld()
    {
        var copy = new World(world.Gravity);
        copy.ContactManager.CollideMultithreadThreshold = world.ContactManager.CollideMultithreadThreshold;
        copy.ContactManager.VelocityConstraintsMultithreadThreshold = world.ContactManager.VelocityConstraintsMultithreadThreshold;
        copy.ContactManager.PositionConstraintsMultithreadThreshold = world.ContactManager.PositionConstraintsMultithreadThreshold;
        foreach (var body in world.BodyList)
        {
            body.DeepClone(copy);
        }

        return copy;
    }

    // ---- layers ------------------------------------------------------------------------------------

    /// <summary>Gives a layer a name; the game names its layers once at start-up.</summary>
    public void NameLayer(int layer, string name) => layers.Name(layer, name);

    /// <summary>The layer of a name, or -1.</summary>
    public int LayerFromName(string name) => layers.FromName(name);

    public string? LayerName(int layer) => layers.NameOf(layer);

    /// <summary>Makes two layers pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        layers.Ignore(a, b, ignore);
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders.At(i) is { } collider)
            {
                collider.BuiltLayer = -1;   // refilter at the next step
            }
        }
    }

    public bool LayersCollide(int a, int b) => layers.Collide(a, b);

    // ---- stepping ----------------------------------------------------------------------------------

    /// <summary>Runs the physics steps that this frame's scaled time pays for.</summary>
    internal void Simulate(float scaledDelta)
    {
        var step = host.Time.FixedStep;
        if (!(step > 0) || !float.IsFinite(step))
        {
            accumulator = 0;
            HoldStill();
            return;
        }

        accumulator += scaledDelta;
        var steps = 0;
        // A tiny tolerance keeps 0.02 s frames from missing a step to float rounding.
        while (accumulator >= step * 0.9999f && steps < host.Time.MaxPhysicsStepsPerFrame)
        {
            accumulator -= step;
            steps++;
            StepOnce(step);
        }

        if (steps == host.Time.MaxPhysicsStepsPerFrame && accumulator > step)
        {
            accumulator = step;   // past the cap, time is dropped rather than owed
        }

        if (accumulator < 0)
        {
            accumulator = 0;
        }
    }

    /// <summary>
    /// How many steps (0 to 2) behind the latest one bodies are drawn now: a fixed delay of one step and one frame
    /// of the game, less the time since that step (including the window's time short of a whole frame). Frames
    /// and steps come at different rates, so a steady delay this long is the shortest that always falls within
    /// the last two steps: motion is drawn evenly at any screen rate, a step and a frame late.
    /// </summary>
    /// <param name="pendingScaledTime">Game time the window has measured that no frame has run yet.</param>
    /// <param name="frameScaledTime">Game time of one frame.</param>
    public float StepsBehind(float pendingScaledTime, float frameScaledTime)
    {
        var step = host.Time.FixedStep;
        if (!(step > 0) || !float.IsFinite(step))
        {
            return 0f;   // time stands: every body is held where it is
        }

        var behind = (step + frameScaledTime - accumulator - pendingScaledTime) / step;
        return float.IsFinite(behind) ? Math.Clamp(behind, 0f, 2f) : 0f;
    }

    /// <summary>
    /// Where to draw an object: a body (and whatever rides on it, its children) between its last two steps;
    /// anything else where it is. Only a body's own object turns with the interpolation.
    /// </summary>
    public static void DrawPose(SceneObject obj, float stepsBehind, out Vector2 position, out float rotation)
    {
        position = obj.Position;
        rotation = obj.Rotation;
        if (obj.GetComponentInParent<RigidBody>() is not { } body)
        {
            return;
        }

        body.InterpolatedPose(stepsBehind, out var bodyPosition, out var bodyRotation);
        if (body.GameObject == obj)
        {
            position = bodyPosition;
            rotation = bodyRotation;
        }
        else
        {
            position += bodyPosition - body.GameObject.Position;
        }
    }

    /// <summary>While time stands, each body's last steps are where it is, so that nothing slides back when time runs again.</summary>
    private void HoldStill()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies.At(i) is { } rb)
            {
                rb.HoldAt(rb.SyncedPosition, rb.SyncedRotation);
            }
        }
    }

    private void StepOnce(float step)
    {
        host.Time.InPhysicsStep = true;
        try
        {
            host.RunPhase(GameHost.Phase.PhysicsTick);
        }
        finally
        {
            host.Time.InPhysicsStep = false;
        }

        SyncBeforeStep();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(step, ref iterations);
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        StepCount++;
        SyncAfterStep();
        triggers.Update(liveColliders, bodies);
        DeliverEvents();
    }

    private void SyncBeforeStep()
    {
        for (var i = 0; i < liveColliders.Count; i++)
        {
            var collider = liveColliders.At(i);
            if (collider != null && collider.IsLive && NeedsRebuild(collider))
            {
                Rebuild(collider);
            }
        }

        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies.At(i);
            var body = rb?.Body;
            if (rb == null || body == null || !body.Enabled)
            {
                continue;
            }

            if (rb.DestroyRequested)
            {
                body.Enabled = false;   // gone for the game at once: it meets nothing in the frame's later steps
                continue;
            }

            var position = rb.GameObject.Position;
            var rotation = rb.GameObject.Rotation;
            if (position != rb.SyncedPosition || rotation != rb.SyncedRotation)
            {
                if (position != rb.SyncedPosition)
                {
                    rb.MovedByHand = true;   // a jump, not a path: trigger zones between are not swept
                }

                body.SetTransform(ToAether(position), rotation * (MathF.PI / 180f));
                rb.SyncedPosition = position;
                rb.SyncedRotation = rotation;
                rb.HoldAt(position, rotation);   // drawing starts again where the body was put
            }
            else
            {
                rb.RememberStep(position, rotation);
            }

            rb.ApplyStepForces(gravity);
        }

        for (var i = 0; i < liveColliders.Count; i++)
        {
            var collider = liveColliders.At(i);
            var body = collider?.StaticBody;
            if (collider == null || body == null || !collider.IsLive)
            {
                continue;
            }

            var position = collider.GameObject.Position;
            var rotation = collider.GameObject.Rotation * (MathF.PI / 180f);
            if (FromAether(body.Position) != position || body.Rotation != rotation)
            {
                body.SetTransform(ToAether(position), rotation);
            }
        }
    }

    private void SyncAfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies.At(i);
            var body = rb?.Body;
            if (rb == null || body == null || !body.Enabled || rb.Kind == BodyKind.Static)
            {
                continue;
            }

            var position = FromAether(body.Position);
            var velocity = body.LinearVelocity;
            if (rb.FreezePositionX || rb.FreezePositionY)
            {
                if (rb.FreezePositionX)
                {
                    position.X = rb.SyncedPosition.X;
                    velocity.X = 0;
                }

                if (rb.FreezePositionY)
                {
                    position.Y = rb.SyncedPosition.Y;
                    velocity.Y = 0;
                }

                body.SetTransform(ToAether(position), body.Rotation);
            }

            if (rb.MaxSpeed > 0)
            {
                var speed = velocity.Length();
                if (speed > rb.MaxSpeed)
                {
                    velocity *= rb.MaxSpeed / speed;
                }
            }

            body.LinearVelocity = velocity;
            var rotation = body.Rotation * (180f / MathF.PI);
            rb.GameObject.Position = position;
            rb.GameObject.Rotation = rotation;
            rb.SyncedPosition = rb.GameObject.Position;
            rb.SyncedRotation = rb.GameObject.Rotation;
        }
    }

    // ---- bodies and colliders ----------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        rb.CreateBody(world);
        bodies.Add(rb);
        // Colliders already on this object or below it move onto the new body: only there can they be (a walk of
        // its own objects, not of every collider in the scene, which made each spawn cost as much as the crowd).
        MoveCollidersOnto(rb.GameObject, rb);
    }

    private static void MoveCollidersOnto(SceneObject obj, RigidBody rb)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && collider.GameObject.GetComponentInParent<RigidBody>() == rb)
            {
                collider.NeedsRebuild = true;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MoveCollidersOnto(children[i], rb);
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        bodies.Remove(rb);
        if (rb.Body != null)
        {
            // The body's own colliders, in creation order (each comes off the body as its fixtures go).
            while (rb.FirstOnBody is { } attached)
            {
                RemoveFixtures(attached);
            }

            world.Remove(rb.Body);
            rb.ReleaseBody();
        }
    }

    internal void AddCollider(Collider collider)
    {
        collider.NeedsRebuild = true;
        colliders.Add(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        RemoveFixtures(collider);
        colliders.Remove(collider);
        liveColliders.Remove(collider);
        TriggerTracker.PlaceNowhere(collider);
    }

    internal void ColliderLiveChanged(Collider collider, bool live)
    {
        if (live)
        {
            collider.NeedsRebuild = true;
            liveColliders.Add(collider);
            TriggerTracker.TestAgain(collider, StepCount);
        }
        else
        {
            RemoveFixtures(collider);
            liveColliders.Remove(collider);
            collider.World.OffSinceStep = StepCount;
        }
    }

    private static bool NeedsRebuild(Collider collider)
    {
        if (collider.NeedsRebuild || collider.LossyScaleChanged())
        {
            return true;
        }

        if (collider.BuiltLayer != collider.GameObject.Layer || collider.BuiltTrigger != collider.IsTrigger)
        {
            return true;
        }

        var material = collider.Material;
        return material != null && (material.Bounciness != collider.BuiltBounciness || material.Friction != collider.BuiltFriction);
    }

    private void RemoveFixtures(Collider collider)
    {
        // A pooled copy keeps its fixtures, off the body, for its next build: see Rebuild.
        var keep = collider.GameObject.PoolCopy != null;
        foreach (var fixture in collider.Fixtures)
        {
            fixture.Body?.Remove(fixture);
            if (keep)
            {
                collider.SpareFixtures.Add(fixture);
            }
        }

        collider.Fixtures.Clear();
        if (collider.StaticBody != null)
        {
            world.Remove(collider.StaticBody);
            collider.StaticBody = null;
        }

        collider.AttachedBody?.ApplyMass();
        SetAttachedBody(collider, null);
        collider.NeedsRebuild = true;
    }

    private void Rebuild(Collider collider)
    {
        RemoveFixtures(collider);
        collider.BuiltScale = collider.GameObject.LossyScale;
        collider.BuiltLayer = collider.GameObject.Layer;
        collider.BuiltTrigger = collider.IsTrigger;
        collider.BuiltBounciness = collider.Material?.Bounciness ?? float.NaN;
        collider.BuiltFriction = collider.Material?.Friction ?? float.NaN;
        collider.NeedsRebuild = false;
        SetAttachedBody(collider, collider.GameObject.GetComponentInParent<RigidBody>());
        if (collider.IsTrigger)
        {
            return;   // trigger zones are tested by the host, not by the physics engine
        }

        var owner = collider.GameObject.GetComponentInParent<RigidBody>();
        Body body;
        SceneObject bodyObject;
        if (owner?.Body != null)
        {
            body = owner.Body;
            bodyObject = owner.GameObject;
        }
        else
        {
            SetAttachedBody(collider, null);
            bodyObject = collider.GameObject;
            body = world.CreateBody(ToAether(bodyObject.Position), bodyObject.Rotation * (MathF.PI / 180f), BodyType.Static);
            collider.StaticBody = body;
        }

        var colliderObject = collider.GameObject;
        var toBodySpace = new BodySpace(colliderObject, bodyObject.Position, bodyObject.Rotation);
        var scale = colliderObject.LossyScale;
        var spare = collider.SpareFixtures;
        if (spare.Count > 0 && collider.SpareFixturesFit(toBodySpace, scale))
        {
            // The same shapes as last time: the fixtures made for them join the body again, set as new ones are.
            foreach (var fixture in spare)
            {
                body.Add(fixture);
                Configure(fixture, collider);
            }
        }
        else
        {
            shapeScratch.Clear();
            collider.BuildShapes(shapeScratch, toBodySpace, scale);
            foreach (var shape in shapeScratch)
            {
                Configure(body.CreateFixture(shape), collider);
            }
        }

        spare.Clear();
        collider.AttachedBody?.ApplyMass();
    }

    /// <summary>Records the body a collider is built onto, on both sides (the body keeps its colliders in creation order).</summary>
    private static void SetAttachedBody(Collider collider, RigidBody? body)
    {
        var was = collider.AttachedBody;
        if (was == body)
        {
            return;
        }

        if (was != null)
        {
            if (was.FirstOnBody == collider)
            {
                was.FirstOnBody = collider.NextOnBody;
            }
            else
            {
                var before = was.FirstOnBody;
                while (before != null && before.NextOnBody != collider)
                {
                    before = before.NextOnBody;
                }

                if (before != null)
                {
                    before.NextOnBody = collider.NextOnBody;
                }
            }

            collider.NextOnBody = null;
        }

        collider.AttachedBody = body;
        if (body == null)
        {
            return;
        }

        if (body.FirstOnBody == null || body.FirstOnBody.CreationIndex > collider.CreationIndex)
        {
            collider.NextOnBody = body.FirstOnBody;
            body.FirstOnBody = collider;
            return;
        }

        var after = body.FirstOnBody;
        while (after.NextOnBody != null && after.NextOnBody.CreationIndex < collider.CreationIndex)
        {
            after = after.NextOnBody;
        }

        collider.NextOnBody = after.NextOnBody;
        after.NextOnBody = collider;
    }

    /// <summary>Sets a fixture just put on a body from its collider: its owner, material and layer.</summary>
    private void Configure(Fixture fixture, Collider collider)
    {
        var layer = collider.GameObject.Layer & 31;
        fixture.Tag = collider;
        fixture.Restitution = collider.Material?.Bounciness ?? 0f;
        fixture.Friction = collider.Material?.Friction ?? 0.4f;
        fixture.CollisionCategories = (Category)(1u << layer);
        fixture.CollidesWith = (Category)layers.MaskOf(layer);
        collider.Fixtures.Add(fixture);
    }

    // ---- events ------------------------------------------------------------------------------------

    // Called by the engine once when a contact begins, before the solver: velocities are pre-impact.
    private bool OnBeginContact(AetherContact contact)
    {
        var sender = contact.FixtureA;
        var other = contact.FixtureB;
        if (sender.Tag is not Collider a || other.Tag is not Collider b)
        {
            return true;
        }

        contact.GetWorldManifold(out var n, out var points);
        var pointCount = contact.Manifold.PointCount;
        var normal = FromAether(n);
        var p0 = FromAether(points[0]);
        var p1 = FromAether(points[1]);

        if (pointCount == 0)
        {
            p0 = (FromAether(sender.Body.Position) + FromAether(other.Body.Position)) / 2;
        }

        contactOrder.Add(ContactOrder.Of(a, b, contacts.Count));
        contacts.Add(new BufferedContact(
            a, b, normal, pointCount, p0, p1,
            FromAether(sender.Body.LinearVelocity), FromAether(other.Body.LinearVelocity)));
        return true;
    }

    private void DeliverEvents()
    {
        // Begin contacts first, then trigger enters, stays and exits; each in creation order.
        contactOrder.Sort(ContactOrder.ByDelivery);
        for (var i = 0; i < contactOrder.Count; i++)
        {
            delivery.Contact(contacts[contactOrder[i].Index]);
        }

        contacts.Clear();
        contactOrder.Clear();
        delivery.Triggers(TriggerEvent.Enter, triggers.Entered);
        delivery.Triggers(TriggerEvent.Stay, triggers.Stayed);
        delivery.Triggers(TriggerEvent.Exit, triggers.Exited);
        triggers.ClearEvents();
    }

    /// <summary>End of frame: pairs whose collider left the scene or was switched off end with an exit to the side that remains.</summary>
    internal void FlushAfterRemovals()
    {
        if (!triggers.CollectRemovalExits())
        {
            return;
        }

        delivery.Triggers(TriggerEvent.Exit, triggers.Exited);
        triggers.ClearEvents();
    }

    // ---- conversions -------------------------------------------------------------------------------

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 FromAether(AetherVector2 v) => new(v.X, v.Y);
}

internal static class ColliderScaleExtensions
{
    internal static bool LossyScaleChanged(this Collider collider) => collider.GameObject.LossyScale != collider.BuiltScale;
}

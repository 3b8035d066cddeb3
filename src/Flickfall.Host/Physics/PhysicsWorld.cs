using Flickfall.Host.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Flickfall.Host.Physics;

/// <summary>
/// The scene's 2D physics over Aether.Physics2D: steps at the game's fixed step, keeps bodies and
/// transforms in step, filters contacts by layer, and buffers contact and trigger events during the world
/// step to deliver them after it (the world is locked inside its callbacks).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost host;
    private readonly World world;
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Shape> shapeScratch = [];
    private readonly List<BufferedEvent> events = [];
    private readonly Dictionary<ColliderPair, bool> triggerPairs = [];   // value: confirmed since the last rebuild
    private readonly List<ColliderPair> pairScratch = [];
    private readonly uint[] layerMasks = new uint[32];
    private readonly string?[] layerNames = new string?[32];
    private readonly OnCollisionEventHandler onCollision;
    private readonly OnSeparationEventHandler onSeparation;
    private float accumulator;
    private bool rebuilding;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = new World(AetherVector2.Zero);
        Array.Fill(layerMasks, uint.MaxValue);
        layerNames[0] = "Default";
        onCollision = OnFixtureCollision;
        onSeparation = OnFixtureSeparation;
    }

    /// <summary>Gravity in units per second squared; each body scales it by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>World steps run since the host started.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    // ---- layers ------------------------------------------------------------------------------------

    /// <summary>Gives a layer a name; the game names its layers once at start-up.</summary>
    public void NameLayer(int layer, string name)
    {
        CheckLayer(layer);
        layerNames[layer] = name;
    }

    /// <summary>The layer of a name, or -1.</summary>
    public int LayerFromName(string name) => Array.IndexOf(layerNames, name);

    public string? LayerName(int layer) => layer is >= 0 and < 32 ? layerNames[layer] : null;

    /// <summary>Makes two layers pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }

        foreach (var collider in colliders)
        {
            collider.BuiltLayer = -1;   // refilter at the next step
        }
    }

    public bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }

    // ---- stepping ----------------------------------------------------------------------------------

    /// <summary>Runs the physics steps that this frame's scaled time pays for.</summary>
    internal void Simulate(float scaledDelta)
    {
        var step = host.Time.FixedStep;
        if (!(step > 0) || !float.IsFinite(step))
        {
            accumulator = 0;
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
        world.Step(step);
        StepCount++;
        SyncAfterStep();
        DeliverEvents();
    }

    private void SyncBeforeStep()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsLive && NeedsRebuild(collider))
            {
                Rebuild(collider);
            }
        }

        var gravity = Gravity;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled)
            {
                continue;
            }

            var position = rb.GameObject.Position;
            var rotation = rb.GameObject.Rotation;
            if (position != rb.SyncedPosition || rotation != rb.SyncedRotation)
            {
                body.SetTransform(ToAether(position), rotation * (MathF.PI / 180f));
                rb.SyncedPosition = position;
                rb.SyncedRotation = rotation;
            }

            rb.ApplyStepForces(gravity);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var body = collider.StaticBody;
            if (body == null || !collider.IsLive)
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
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || rb.Kind == BodyKind.Static)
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
        // Colliders already on this object or below it move onto the new body.
        foreach (var collider in colliders)
        {
            if (collider.GameObject.GetComponentInParent<RigidBody>() == rb)
            {
                collider.NeedsRebuild = true;
            }
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        bodies.Remove(rb);
        if (rb.Body != null)
        {
            foreach (var collider in colliders)
            {
                if (collider.AttachedBody == rb)
                {
                    collider.Fixtures.Clear();
                    collider.AttachedBody = null;
                    collider.NeedsRebuild = true;
                }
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
    }

    internal void ColliderLiveChanged(Collider collider, bool live)
    {
        if (live)
        {
            collider.NeedsRebuild = true;
        }
        else
        {
            RemoveFixtures(collider);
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
        foreach (var fixture in collider.Fixtures)
        {
            fixture.Body?.Remove(fixture);
        }

        collider.Fixtures.Clear();
        if (collider.StaticBody != null)
        {
            world.Remove(collider.StaticBody);
            collider.StaticBody = null;
        }

        collider.AttachedBody?.ApplyMass();
        collider.AttachedBody = null;
        collider.NeedsRebuild = true;
    }

    private void Rebuild(Collider collider)
    {
        // Pairs of a rebuilt trigger must be confirmed by the new shape, or they end after this step.
        rebuilding = true;
        try
        {
            RemoveFixtures(collider);
        }
        finally
        {
            rebuilding = false;
        }

        MarkPairsUnconfirmed(collider);

        var owner = collider.GameObject.GetComponentInParent<RigidBody>();
        Body body;
        SceneObject bodyObject;
        if (owner?.Body != null)
        {
            body = owner.Body;
            bodyObject = owner.GameObject;
            collider.AttachedBody = owner;
        }
        else
        {
            bodyObject = collider.GameObject;
            body = world.CreateBody(ToAether(bodyObject.Position), bodyObject.Rotation * (MathF.PI / 180f), BodyType.Static);
            collider.StaticBody = body;
        }

        var bodyPosition = bodyObject.Position;
        var bodyRotation = bodyObject.Rotation;
        var colliderObject = collider.GameObject;
        Vector2 ToBodySpace(Vector2 local) => SceneObject.Rotate(colliderObject.TransformPoint(local) - bodyPosition, -bodyRotation);

        var scale = colliderObject.LossyScale;
        shapeScratch.Clear();
        collider.BuildShapes(shapeScratch, ToBodySpace, scale);
        var layer = colliderObject.Layer & 31;
        foreach (var shape in shapeScratch)
        {
            var fixture = body.CreateFixture(shape);
            fixture.Tag = collider;
            fixture.IsSensor = collider.IsTrigger;
            fixture.Restitution = collider.Material?.Bounciness ?? 0f;
            fixture.Friction = collider.Material?.Friction ?? 0.4f;
            fixture.CollisionCategories = (Category)(1u << layer);
            fixture.CollidesWith = (Category)layerMasks[layer];
            fixture.OnCollision += onCollision;
            fixture.OnSeparation += onSeparation;
            collider.Fixtures.Add(fixture);
        }

        collider.AttachedBody?.ApplyMass();
        collider.NeedsRebuild = false;
        collider.BuiltScale = scale;
        collider.BuiltLayer = colliderObject.Layer;
        collider.BuiltTrigger = collider.IsTrigger;
        collider.BuiltBounciness = collider.Material?.Bounciness ?? float.NaN;
        collider.BuiltFriction = collider.Material?.Friction ?? float.NaN;
    }

    // ---- events ------------------------------------------------------------------------------------

    private enum EventKind
    {
        Contact,
        TriggerEnter,
        TriggerExit,
    }

    private readonly record struct BufferedEvent(EventKind Kind, Collider A, Collider B, Vector2 Normal, int PointCount, Vector2 Point0, Vector2 Point1, Vector2 VelocityA, Vector2 VelocityB);

    private readonly record struct ColliderPair(Collider First, Collider Second)
    {
        public static ColliderPair Of(Collider a, Collider b) =>
            a.CreationIndex <= b.CreationIndex ? new ColliderPair(a, b) : new ColliderPair(b, a);
    }

    private bool OnFixtureCollision(Fixture sender, Fixture other, AetherContact contact)
    {
        // Both fixtures of a contact call back; record it once, from fixture A.
        if (contact != null && sender != contact.FixtureA)
        {
            return true;
        }

        if (sender.Tag is not Collider a || other.Tag is not Collider b)
        {
            return true;
        }

        if (sender.IsSensor || other.IsSensor)
        {
            events.Add(new BufferedEvent(EventKind.TriggerEnter, a, b, default, 0, default, default, default, default));
            return true;
        }

        var pointCount = 0;
        Vector2 normal = default, p0 = default, p1 = default;
        if (contact != null)
        {
            contact.GetWorldManifold(out var n, out var points);
            pointCount = contact.Manifold.PointCount;
            normal = FromAether(n);
            p0 = FromAether(points[0]);
            p1 = FromAether(points[1]);
        }

        if (pointCount == 0)
        {
            p0 = (FromAether(sender.Body.Position) + FromAether(other.Body.Position)) / 2;
        }

        events.Add(new BufferedEvent(
            EventKind.Contact, a, b, normal, pointCount, p0, p1,
            FromAether(sender.Body.LinearVelocity), FromAether(other.Body.LinearVelocity)));
        return true;
    }

    private void OnFixtureSeparation(Fixture sender, Fixture other, AetherContact contact)
    {
        if (contact != null && sender != contact.FixtureA)
        {
            return;
        }

        if (rebuilding || sender.Tag is not Collider a || other.Tag is not Collider b)
        {
            return;
        }

        if (sender.IsSensor || other.IsSensor)
        {
            events.Add(new BufferedEvent(EventKind.TriggerExit, a, b, default, 0, default, default, default, default));
        }
    }

    private void MarkPairsUnconfirmed(Collider collider)
    {
        pairScratch.Clear();
        foreach (var pair in triggerPairs.Keys)
        {
            if (pair.First == collider || pair.Second == collider)
            {
                pairScratch.Add(pair);
            }
        }

        foreach (var pair in pairScratch)
        {
            triggerPairs[pair] = false;
        }
    }

    private void DeliverEvents()
    {
        // Begin contacts first, then trigger enters, stays and exits.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == EventKind.Contact)
            {
                DeliverContact(e);
            }
        }

        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != EventKind.TriggerEnter)
            {
                continue;
            }

            var pair = ColliderPair.Of(e.A, e.B);
            if (triggerPairs.TryGetValue(pair, out var confirmed))
            {
                if (!confirmed)
                {
                    triggerPairs[pair] = true;   // the rebuilt shape still overlaps: no new enter
                }

                continue;
            }

            triggerPairs[pair] = true;
            DeliverTrigger(EventKind.TriggerEnter, e.A, e.B);
        }

        // Exits found in this step (and pairs a rebuilt shape no longer overlaps).
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == EventKind.TriggerExit)
            {
                var pair = ColliderPair.Of(e.A, e.B);
                if (triggerPairs.TryGetValue(pair, out var confirmed) && confirmed)
                {
                    triggerPairs[pair] = false;
                }
            }
        }

        pairScratch.Clear();
        foreach (var (pair, confirmed) in triggerPairs)
        {
            pairScratch.Add(pair);
        }

        foreach (var pair in pairScratch)
        {
            if (!triggerPairs[pair])
            {
                triggerPairs.Remove(pair);
                DeliverTrigger(EventKind.TriggerExit, pair.First, pair.Second);
            }
            else if (!IsPairEnteredThisStep(pair))
            {
                DeliverStay(pair.First, pair.Second);
            }
        }

        events.Clear();
    }

    private bool IsPairEnteredThisStep(ColliderPair pair)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == EventKind.TriggerEnter && ColliderPair.Of(e.A, e.B) == pair)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Trigger pairs whose collider left the scene end with an exit to the side that remains.</summary>
    internal void FlushAfterRemovals()
    {
        if (events.Count == 0 && triggerPairs.Count == 0)
        {
            return;
        }

        pairScratch.Clear();
        foreach (var pair in triggerPairs.Keys)
        {
            if (!pair.First.GameObject.Exists || !pair.Second.GameObject.Exists || !pair.First.IsLive || !pair.Second.IsLive)
            {
                pairScratch.Add(pair);
            }
        }

        foreach (var pair in pairScratch)
        {
            triggerPairs.Remove(pair);
            DeliverTrigger(EventKind.TriggerExit, pair.First, pair.Second);
        }

        // Separation callbacks from removed fixtures are settled by the pass above.
        events.RemoveAll(static e => e.Kind == EventKind.TriggerExit);
    }

    private void DeliverContact(in BufferedEvent e)
    {
        // Aether's normal points from A to B; each side sees it pointing toward itself.
        var aSees = new Contact(e.A, e.B, -e.Normal, e.PointCount, e.Point0, e.Point1, e.VelocityB - e.VelocityA);
        var bSees = new Contact(e.B, e.A, e.Normal, e.PointCount, e.Point0, e.Point1, e.VelocityA - e.VelocityB);
        SendContact(e.A, aSees);
        SendContact(e.B, bSees);
    }

    private void SendContact(Collider self, in Contact contact)
    {
        SendContactTo(self.GameObject, contact);
        var bodyObject = self.AttachedBody?.GameObject;
        if (bodyObject != null && bodyObject != self.GameObject)
        {
            SendContactTo(bodyObject, contact);
        }
    }

    private void SendContactTo(SceneObject target, in Contact contact)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!target.Exists || !target.ActiveInHierarchy)
            {
                return;   // destroyed or switched off by an earlier handler
            }

            var component = components[i];
            if (component.Created && !component.DestroyRequested)
            {
                host.Deliver(component, contact, static (c, arg) => c.OnContact(arg));
            }
        }
    }

    private void DeliverTrigger(EventKind kind, Collider a, Collider b)
    {
        SendTrigger(kind, a, b);
        SendTrigger(kind, b, a);
    }

    private void DeliverStay(Collider a, Collider b)
    {
        SendTrigger(EventKind.Contact, a, b);
        SendTrigger(EventKind.Contact, b, a);
    }

    private void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.GameObject, other);
        var bodyObject = self.AttachedBody?.GameObject;
        if (bodyObject != null && bodyObject != self.GameObject)
        {
            SendTriggerTo(kind, bodyObject, other);
        }
    }

    // Kind Contact stands for "stay" here, to keep one switch.
    private void SendTriggerTo(EventKind kind, SceneObject target, Collider other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var exitAfterRemoval = kind == EventKind.TriggerExit;
            if (!target.Exists || (!target.ActiveInHierarchy && !exitAfterRemoval))
            {
                return;
            }

            var component = components[i];
            if (!component.Created || component.DestroyRequested)
            {
                continue;
            }

            switch (kind)
            {
                case EventKind.TriggerEnter:
                    host.Deliver(component, other, static (c, o) => c.OnTriggerEnter(o));
                    break;
                case EventKind.TriggerExit:
                    host.Deliver(component, other, static (c, o) => c.OnTriggerExit(o));
                    break;
                default:
                    host.Deliver(component, other, static (c, o) => c.OnTriggerStay(o));
                    break;
            }
        }
    }

    // ---- queries -----------------------------------------------------------------------------------

    /// <summary>Colliders whose shapes contain the point (trigger zones included), into a reused list.</summary>
    public void OverlapPoint(Vector2 point, List<Collider> results)
    {
        var p = ToAether(point);
        var aabb = new nkast.Aether.Physics2D.Collision.AABB(p, p);
        world.QueryAABB(
            fixture =>
            {
                if (fixture.Tag is Collider c && fixture.TestPoint(ref p) && !results.Contains(c))
                {
                    results.Add(c);
                }

                return true;
            },
            ref aabb);
    }

    // ---- conversions -------------------------------------------------------------------------------

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 FromAether(AetherVector2 v) => new(v.X, v.Y);
}

internal static class ColliderScaleExtensions
{
    internal static bool LossyScaleChanged(this Collider collider) => collider.GameObject.LossyScale != collider.BuiltScale;
}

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
    private readonly List<BufferedContact> contacts = [];
    private readonly List<ColliderPair> entered = [];
    private readonly List<ColliderPair> stayed = [];
    private readonly List<ColliderPair> exited = [];
    private readonly List<Collider> zoneHolders = [];
    private readonly List<ZoneCandidates> candidatesByMask = [];
    private long triggerTest;
    private readonly uint[] layerMasks = new uint[32];
    private readonly string?[] layerNames = new string?[32];
    private float accumulator;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        world = new World(AetherVector2.Zero);
        Array.Fill(layerMasks, uint.MaxValue);
        layerNames[0] = "Default";
        // Contacts are recorded once each, on the main thread: keep the engine's worker threads off.
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.BeginContact = OnBeginContact;
    }

    /// <summary>Gravity in units per second squared; each body scales it by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>World steps run since the host started.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Velocity iterations of the solver per step.</summary>
    public int VelocityIterations => nkast.Aether.Physics2D.Settings.VelocityIterations;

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
        for (var node = obj; node != null; node = node.Parent)
        {
            if (node.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }

            body.InterpolatedPose(stepsBehind, out var bodyPosition, out var bodyRotation);
            if (node == obj)
            {
                position = bodyPosition;
                rotation = bodyRotation;
            }
            else
            {
                position += bodyPosition - node.Position;
            }

            return;
        }
    }

    /// <summary>While time stands, each body's last steps are where it is, so that nothing slides back when time runs again.</summary>
    private void HoldStill()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].HoldAt(bodies[i].SyncedPosition, bodies[i].SyncedRotation);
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
        UpdateTriggers();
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
        RemoveFixtures(collider);
        collider.BuiltScale = collider.GameObject.LossyScale;
        collider.BuiltLayer = collider.GameObject.Layer;
        collider.BuiltTrigger = collider.IsTrigger;
        collider.BuiltBounciness = collider.Material?.Bounciness ?? float.NaN;
        collider.BuiltFriction = collider.Material?.Friction ?? float.NaN;
        collider.NeedsRebuild = false;
        collider.AttachedBody = collider.GameObject.GetComponentInParent<RigidBody>();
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
            collider.AttachedBody = null;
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
            fixture.Restitution = collider.Material?.Bounciness ?? 0f;
            fixture.Friction = collider.Material?.Friction ?? 0.4f;
            fixture.CollisionCategories = (Category)(1u << layer);
            fixture.CollidesWith = (Category)layerMasks[layer];
            collider.Fixtures.Add(fixture);
        }

        collider.AttachedBody?.ApplyMass();
    }

    // ---- events ------------------------------------------------------------------------------------

    private readonly record struct BufferedContact(Collider A, Collider B, Vector2 Normal, int PointCount, Vector2 Point0, Vector2 Point1, Vector2 VelocityA, Vector2 VelocityB)
    {
        /// <summary>By the earlier-created collider of each contact, then the later one.</summary>
        public static readonly Comparison<BufferedContact> ByCreation = static (x, y) =>
        {
            var first = Math.Min(x.A.CreationIndex, x.B.CreationIndex).CompareTo(Math.Min(y.A.CreationIndex, y.B.CreationIndex));
            return first != 0 ? first : Math.Max(x.A.CreationIndex, x.B.CreationIndex).CompareTo(Math.Max(y.A.CreationIndex, y.B.CreationIndex));
        };
    }

    private readonly record struct ColliderPair(Collider First, Collider Second)
    {
        public static readonly Comparison<ColliderPair> ByCreation = static (x, y) =>
        {
            var first = x.First.CreationIndex.CompareTo(y.First.CreationIndex);
            return first != 0 ? first : x.Second.CreationIndex.CompareTo(y.Second.CreationIndex);
        };

        public static ColliderPair Of(Collider a, Collider b) =>
            a.CreationIndex <= b.CreationIndex ? new ColliderPair(a, b) : new ColliderPair(b, a);
    }

    private enum TriggerEvent
    {
        Enter,
        Stay,
        Exit,
    }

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

        contacts.Add(new BufferedContact(
            a, b, normal, pointCount, p0, p1,
            FromAether(sender.Body.LinearVelocity), FromAether(other.Body.LinearVelocity)));
        return true;
    }

    /// <summary>
    /// Tests every trigger zone against the colliders that can meet it: a shape overlap, or, for a body that
    /// moved further than its own size in this step, a sweep along its path (a thin zone is not jumped). A zone
    /// walks only the colliders on layers it meets (one list per set of layers, built once a step, in creation
    /// order so the events come in the same order every run), and each collider keeps the zones it is in.
    /// </summary>
    private void UpdateTriggers()
    {
        entered.Clear();
        stayed.Clear();
        exited.Clear();
        triggerTest++;
        var anyTrigger = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var shape = collider.World;
            if (!collider.IsLive || collider.DestroyRequested)
            {
                shape.SetNone();
                shape.HasPrevious = false;
                continue;
            }

            var previous = shape.Centre;
            var hadPrevious = shape.Kind != WorldShape.ShapeKind.None && collider.AttachedBody?.MovedByHand != true;
            collider.PlaceInWorld(shape);
            shape.PreviousCentre = hadPrevious ? previous : shape.Centre;
            shape.HasPrevious = hadPrevious;
            anyTrigger |= collider.IsTrigger;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].MovedByHand = false;
        }

        for (var i = 0; i < candidatesByMask.Count; i++)
        {
            candidatesByMask[i].Built = false;
        }

        if (anyTrigger)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var trigger = colliders[i];
                if (trigger.IsLive && trigger.IsTrigger && !trigger.DestroyRequested && trigger.World.Kind != WorldShape.ShapeKind.None)
                {
                    TestTrigger(trigger, CandidatesFor(layerMasks[trigger.GameObject.Layer & 31]));
                }
            }
        }

        // Memberships this step's tests did not find again are exits.
        for (var i = 0; i < zoneHolders.Count; i++)
        {
            var holder = zoneHolders[i];
            var zones = holder.Zones;
            for (var k = zones.Count - 1; k >= 0; k--)
            {
                if (zones[k].Test != triggerTest)
                {
                    exited.Add(ColliderPair.Of(zones[k].Zone, holder));
                    zones.RemoveAt(k);
                }
            }
        }

        DropEmptyHolders();
        CreationOrder.Sort(exited, ColliderPair.ByCreation);
    }

    /// <summary>The live colliders on the layers of a mask, in creation order; built at most once a step.</summary>
    private List<Collider> CandidatesFor(uint mask)
    {
        ZoneCandidates? entry = null;
        for (var i = 0; i < candidatesByMask.Count; i++)
        {
            if (candidatesByMask[i].Mask == mask)
            {
                entry = candidatesByMask[i];
                break;
            }
        }

        if (entry == null)
        {
            entry = new ZoneCandidates(mask);
            candidatesByMask.Add(entry);
        }

        if (!entry.Built)
        {
            entry.Built = true;
            var list = entry.Colliders;
            list.Clear();
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                if (collider.IsLive && !collider.DestroyRequested && collider.World.Kind != WorldShape.ShapeKind.None
                    && (mask & (1u << (collider.GameObject.Layer & 31))) != 0)
                {
                    list.Add(collider);
                }
            }
        }

        return entry.Colliders;
    }

    private void TestTrigger(Collider trigger, List<Collider> candidates)
    {
        var zone = trigger.World;
        var zoneBody = trigger.AttachedBody;
        for (var j = 0; j < candidates.Count; j++)
        {
            var other = candidates[j];
            if (other == trigger || other.GameObject == trigger.GameObject)
            {
                continue;
            }

            // Two zones meet once, and nothing meets the body it rides on.
            if ((other.IsTrigger && other.CreationIndex < trigger.CreationIndex) ||
                (zoneBody != null && other.AttachedBody == zoneBody))
            {
                continue;
            }

            var otherBody = other.AttachedBody;
            if (zoneBody == null && otherBody == null)
            {
                continue;
            }

            var shape = other.World;
            var touching = WorldShape.Overlap(zone, shape) || CrossedThisStep(zone, shape, otherBody);
            if (!touching)
            {
                continue;
            }

            var pair = ColliderPair.Of(trigger, other);
            if (MarkInside(other, trigger))
            {
                stayed.Add(pair);
            }
            else
            {
                entered.Add(pair);
            }
        }
    }

    /// <summary>Records that a collider is inside a zone at this test; true when it already was.</summary>
    private bool MarkInside(Collider holder, Collider zone)
    {
        var zones = holder.Zones;
        for (var k = 0; k < zones.Count; k++)
        {
            if (zones[k].Zone == zone)
            {
                zones[k] = new ZoneMembership(zone, triggerTest);
                return true;
            }
        }

        zones.Add(new ZoneMembership(zone, triggerTest));
        if (!holder.HoldsZones)
        {
            holder.HoldsZones = true;
            zoneHolders.Add(holder);
        }

        return false;
    }

    private void DropEmptyHolders()
    {
        var write = 0;
        for (var read = 0; read < zoneHolders.Count; read++)
        {
            var holder = zoneHolders[read];
            if (holder.Zones.Count > 0)
            {
                zoneHolders[write++] = holder;
            }
            else
            {
                holder.HoldsZones = false;
            }
        }

        zoneHolders.RemoveRange(write, zoneHolders.Count - write);
    }

    /// <summary>The colliders a zone of one set of layers can meet this step.</summary>
    private sealed class ZoneCandidates(uint mask)
    {
        public uint Mask { get; } = mask;

        public List<Collider> Colliders { get; } = [];

        public bool Built { get; set; }
    }

    private static bool CrossedThisStep(WorldShape zone, WorldShape mover, RigidBody? moverBody)
    {
        if (moverBody == null || !mover.HasPrevious)
        {
            return false;
        }

        var travelled = mover.Centre - mover.PreviousCentre;
        if (travelled.LengthSquared() <= mover.Radius * mover.Radius)
        {
            return false;   // a slow body cannot skip past a zone between two overlap tests
        }

        var min = Vector2.Min(mover.Centre, mover.PreviousCentre) - new Vector2(mover.Radius);
        var max = Vector2.Max(mover.Centre, mover.PreviousCentre) + new Vector2(mover.Radius);
        if (min.X > zone.Max.X || max.X < zone.Min.X || min.Y > zone.Max.Y || max.Y < zone.Min.Y)
        {
            return false;
        }

        return WorldShape.SweepTouches(zone, mover.PreviousCentre, mover.Centre, mover.Radius);
    }

    private void DeliverEvents()
    {
        // Begin contacts first, then trigger enters, stays and exits; each in creation order.
        CreationOrder.Sort(contacts, BufferedContact.ByCreation);
        for (var i = 0; i < contacts.Count; i++)
        {
            DeliverContact(contacts[i]);
        }

        contacts.Clear();
        for (var i = 0; i < entered.Count; i++)
        {
            DeliverTrigger(TriggerEvent.Enter, entered[i]);
        }

        for (var i = 0; i < stayed.Count; i++)
        {
            DeliverTrigger(TriggerEvent.Stay, stayed[i]);
        }

        for (var i = 0; i < exited.Count; i++)
        {
            DeliverTrigger(TriggerEvent.Exit, exited[i]);
        }

        entered.Clear();
        stayed.Clear();
        exited.Clear();
    }

    /// <summary>End of frame: pairs whose collider left the scene or was switched off end with an exit to the side that remains.</summary>
    internal void FlushAfterRemovals()
    {
        if (zoneHolders.Count == 0)
        {
            return;
        }

        exited.Clear();
        for (var i = 0; i < zoneHolders.Count; i++)
        {
            var holder = zoneHolders[i];
            var zones = holder.Zones;
            for (var k = zones.Count - 1; k >= 0; k--)
            {
                if (!holder.IsLive || !zones[k].Zone.IsLive)
                {
                    exited.Add(ColliderPair.Of(zones[k].Zone, holder));
                    zones.RemoveAt(k);
                }
            }
        }

        DropEmptyHolders();
        CreationOrder.Sort(exited, ColliderPair.ByCreation);
        for (var i = 0; i < exited.Count; i++)
        {
            DeliverTrigger(TriggerEvent.Exit, exited[i]);
        }

        exited.Clear();
    }

    private void DeliverContact(in BufferedContact e)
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

    // Collision messages reach every created component of the object, enabled or not, as long as the
    // object is active and still exists.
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
            if (component.Created && !component.DestroyRequested && host.Scenes.Hooks.Has(component, ComponentHooks.Hook.Contact))
            {
                host.Deliver(component, contact, static (c, arg) => c.OnContact(arg));
            }
        }
    }

    private void DeliverTrigger(TriggerEvent kind, ColliderPair pair)
    {
        SendTrigger(kind, pair.First, pair.Second);
        SendTrigger(kind, pair.Second, pair.First);
    }

    private void SendTrigger(TriggerEvent kind, Collider self, Collider other)
    {
        SendTriggerTo(kind, self.GameObject, other);
        var bodyObject = self.AttachedBody?.GameObject;
        if (bodyObject != null && bodyObject != self.GameObject)
        {
            SendTriggerTo(kind, bodyObject, other);
        }
    }

    private static ComponentHooks.Hook HookOf(TriggerEvent kind) => kind switch
    {
        TriggerEvent.Enter => ComponentHooks.Hook.TriggerEnter,
        TriggerEvent.Exit => ComponentHooks.Hook.TriggerExit,
        _ => ComponentHooks.Hook.TriggerStay,
    };

    private void SendTriggerTo(TriggerEvent kind, SceneObject target, Collider other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // An exit still reaches an object switched off since, but never one that is gone.
            if (!target.Exists || (!target.ActiveInHierarchy && kind != TriggerEvent.Exit))
            {
                return;
            }

            var component = components[i];
            if (!component.Created || component.DestroyRequested || !host.Scenes.Hooks.Has(component, HookOf(kind)))
            {
                continue;
            }

            switch (kind)
            {
                case TriggerEvent.Enter:
                    host.Deliver(component, other, static (c, o) => c.OnTriggerEnter(o));
                    break;
                case TriggerEvent.Exit:
                    host.Deliver(component, other, static (c, o) => c.OnTriggerExit(o));
                    break;
                default:
                    host.Deliver(component, other, static (c, o) => c.OnTriggerStay(o));
                    break;
            }
        }
    }

    // ---- conversions -------------------------------------------------------------------------------

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 FromAether(AetherVector2 v) => new(v.X, v.Y);
}

internal static class ColliderScaleExtensions
{
    internal static bool LossyScaleChanged(this Collider collider) => collider.GameObject.LossyScale != collider.BuiltScale;
}

using Flickfall.Host.Core;
using Vector2 = System.Numerics.Vector2;

namespace Flickfall.Host.Physics;

/// <summary>
/// The trigger zones, tested by the host rather than by engine sensors (which allocate per pair and miss thin
/// zones): after each step it finds which colliders entered, stayed in and left each zone. Each collider keeps
/// the zones it is in; the events of a step come in creation order.
/// </summary>
internal sealed class TriggerTracker(PhysicsLayers layers)
{
    private readonly List<Collider> zoneHolders = [];
    private readonly List<ZoneCandidates> candidatesByMask = [];
    private readonly List<Collider> zones = [];
    private long triggerTest;

    public List<ColliderPair> Entered { get; } = [];

    public List<ColliderPair> Stayed { get; } = [];

    public List<ColliderPair> Exited { get; } = [];

    public void ClearEvents()
    {
        Entered.Clear();
        Stayed.Clear();
        Exited.Clear();
    }

    /// <summary>
    /// Tests every trigger zone against the live colliders (given in creation order) that can meet it: a shape overlap, or, for a body that
    /// moved further than its own size in this step, a sweep along its path (a thin zone is not jumped). A zone
    /// walks only the colliders on layers it meets (one list per set of layers, filled as the shapes are placed,
    /// in creation order so the events come in the same order every run), skipping those whose bounds it does not
    /// reach; each collider keeps the zones it is in.
    /// </summary>
    public void Update(ComponentList<Collider> colliders, ComponentList<RigidBody> bodies)
    {
        ClearEvents();
        triggerTest++;
        zones.Clear();
        for (var i = 0; i < candidatesByMask.Count; i++)
        {
            var entry = candidatesByMask[i];
            entry.Built = entry.UsedLastStep;   // filled below; a set no zone used last step waits until one asks
            entry.UsedLastStep = false;
            entry.Clear();
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders.At(i);
            if (collider == null)
            {
                continue;
            }

            var shape = collider.World;
            if (!collider.IsLive || collider.DestroyRequested)
            {
                PlaceNowhere(collider);
                continue;
            }

            var previous = shape.Centre;
            var hadPrevious = shape.Kind != WorldShape.ShapeKind.None && collider.AttachedBody?.MovedByHand != true;
            collider.PlaceInWorld(shape);
            shape.PreviousCentre = hadPrevious ? previous : shape.Centre;
            shape.HasPrevious = hadPrevious;
            if (shape.Kind == WorldShape.ShapeKind.None)
            {
                continue;
            }

            if (collider.IsTrigger)
            {
                zones.Add(collider);
            }

            var layerBit = 1u << (collider.GameObject.Layer & 31);
            var reach = Reach(collider);
            for (var k = 0; k < candidatesByMask.Count; k++)
            {
                var entry = candidatesByMask[k];
                if (entry.Built && (entry.Mask & layerBit) != 0)
                {
                    entry.Add(collider, reach);
                }
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies.At(i) is { } body)
            {
                body.MovedByHand = false;
            }
        }

        for (var i = 0; i < zones.Count; i++)
        {
            var trigger = zones[i];
            TestTrigger(trigger, CandidatesFor(layers.MaskOf(trigger.GameObject.Layer), colliders));
        }

        // Memberships this step's tests did not find again are exits.
        CollectExits(removalsOnly: false);
    }

    /// <summary>A collider that left is nowhere: no zone meets it.</summary>
    public static void PlaceNowhere(Collider collider)
    {
        collider.World.SetNone();
        collider.World.HasPrevious = false;
        collider.World.OffSinceStep = -1;
    }

    /// <summary>
    /// A collider switched on again is tested from the next step. Once a step has gone by without it, it is
    /// nowhere until then (it has not moved from where it was); switched off and on between two steps, it was
    /// never missed.
    /// </summary>
    public static void TestAgain(Collider collider, long step)
    {
        var off = collider.World.OffSinceStep;
        if (off >= 0 && off != step)
        {
            PlaceNowhere(collider);
        }

        collider.World.OffSinceStep = -1;
    }

    /// <summary>
    /// The box a zone must reach to meet a placed collider this step: its shape's bounds, and for a body that may
    /// have crossed a zone between two tests (see <see cref="CrossedThisStep"/>) the path swept since the last one.
    /// </summary>
    private static Bounds Reach(Collider collider)
    {
        var shape = collider.World;
        var min = shape.Min;
        var max = shape.Max;
        if (collider.AttachedBody != null && MaySkipPast(shape))
        {
            var radius = new Vector2(shape.Radius);
            min = Vector2.Min(min, Vector2.Min(shape.Centre, shape.PreviousCentre) - radius);
            max = Vector2.Max(max, Vector2.Max(shape.Centre, shape.PreviousCentre) + radius);
        }

        return new Bounds(min, max);
    }

    /// <summary>The live colliders on the layers of a mask, in creation order, with their reach; filled at most once a step.</summary>
    private ZoneCandidates CandidatesFor(uint mask, ComponentList<Collider> colliders)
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

        entry.UsedLastStep = true;
        if (!entry.Built)
        {
            entry.Built = true;
            entry.Clear();
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders.At(i);
                if (collider != null && collider.IsLive && !collider.DestroyRequested && collider.World.Kind != WorldShape.ShapeKind.None
                    && (mask & (1u << (collider.GameObject.Layer & 31))) != 0)
                {
                    entry.Add(collider, Reach(collider));
                }
            }
        }

        return entry;
    }

    private void TestTrigger(Collider trigger, ZoneCandidates candidates)
    {
        var zone = trigger.World;
        var zoneMin = zone.Min;
        var zoneMax = zone.Max;
        var zoneBody = trigger.AttachedBody;
        var zoneHandlesStay = HandlesStay(trigger);
        var colliders = candidates.Colliders;
        var reaches = candidates.Reaches;
        for (var j = 0; j < colliders.Count; j++)
        {
            // The bounds sit side by side in one array: most candidates of a small zone are turned away here,
            // without a look at the collider itself.
            var reach = reaches[j];
            if (reach.Min.X > zoneMax.X || reach.Max.X < zoneMin.X || reach.Min.Y > zoneMax.Y || reach.Max.Y < zoneMin.Y)
            {
                continue;
            }

            var other = colliders[j];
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
            if (!MarkInside(other, trigger))
            {
                Entered.Add(pair);
            }
            else if (zoneHandlesStay || HandlesStay(other))
            {
                Stayed.Add(pair);
            }
        }
    }

    /// <summary>Whether a stay would reach anyone: a component of the collider's object or of the body it rides on.</summary>
    private static bool HandlesStay(Collider collider)
    {
        var hooks = collider.GameObject.HandledHooks | (collider.AttachedBody?.GameObject.HandledHooks ?? ComponentHooks.Hook.None);
        return (hooks & ComponentHooks.Hook.TriggerStay) != 0;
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

    /// <summary>The colliders a zone of one set of layers can meet this step, and the box each can be met in.</summary>
    private sealed class ZoneCandidates(uint mask)
    {
        private Bounds[] reaches = new Bounds[64];

        public uint Mask { get; } = mask;

        public List<Collider> Colliders { get; } = [];

        public ReadOnlySpan<Bounds> Reaches => reaches.AsSpan(0, Colliders.Count);

        public bool Built { get; set; }

        /// <summary>A zone of these layers was tested in the last step: the list is filled as the shapes are placed.</summary>
        public bool UsedLastStep { get; set; }

        public void Clear() => Colliders.Clear();

        public void Add(Collider collider, Bounds reach)
        {
            if (Colliders.Count == reaches.Length)
            {
                Array.Resize(ref reaches, reaches.Length * 2);
            }

            reaches[Colliders.Count] = reach;
            Colliders.Add(collider);
        }
    }

    /// <summary>Where a candidate can be met this step.</summary>
    private readonly record struct Bounds(Vector2 Min, Vector2 Max);

    /// <summary>Moved further than its own size since the last test; a slower shape cannot skip past a zone between two overlap tests.</summary>
    private static bool MaySkipPast(WorldShape mover) =>
        mover.HasPrevious && (mover.Centre - mover.PreviousCentre).LengthSquared() > mover.Radius * mover.Radius;

    private static bool CrossedThisStep(WorldShape zone, WorldShape mover, RigidBody? moverBody)
    {
        if (moverBody == null || !MaySkipPast(mover))
        {
            return false;
        }

        var min = Vector2.Min(mover.Centre, mover.PreviousCentre) - new Vector2(mover.Radius);
        var max = Vector2.Max(mover.Centre, mover.PreviousCentre) + new Vector2(mover.Radius);
        if (min.X > zone.Max.X || max.X < zone.Min.X || min.Y > zone.Max.Y || max.Y < zone.Min.Y)
        {
            return false;
        }

        return WorldShape.SweepTouches(zone, mover.PreviousCentre, mover.Centre, mover.Radius);
    }

    /// <summary>
    /// End of frame: memberships whose collider left the scene or was switched off become exits (to deliver to the
    /// side that remains), in creation order. False when there is nothing to look at.
    /// </summary>
    public bool CollectRemovalExits()
    {
        if (zoneHolders.Count == 0)
        {
            return false;
        }

        Exited.Clear();
        CollectExits(removalsOnly: true);
        return true;
    }

    /// <summary>
    /// Ends as exits, in creation order, the memberships the last test did not find again, or with
    /// <paramref name="removalsOnly"/> those whose collider or zone is no longer live.
    /// </summary>
    private void CollectExits(bool removalsOnly)
    {
        for (var i = 0; i < zoneHolders.Count; i++)
        {
            var holder = zoneHolders[i];
            var zones = holder.Zones;
            for (var k = zones.Count - 1; k >= 0; k--)
            {
                var ended = removalsOnly ? !holder.IsLive || !zones[k].Zone.IsLive : zones[k].Test != triggerTest;
                if (ended)
                {
                    Exited.Add(ColliderPair.Of(zones[k].Zone, holder));
                    zones.RemoveAt(k);
                }
            }
        }

        DropEmptyHolders();
        CreationOrder.Sort(Exited, ColliderPair.ByCreation);
    }
}

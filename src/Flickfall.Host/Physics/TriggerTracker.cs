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
    /// Tests every trigger zone against the colliders that can meet it: a shape overlap, or, for a body that
    /// moved further than its own size in this step, a sweep along its path (a thin zone is not jumped). A zone
    /// walks only the colliders on layers it meets (one list per set of layers, built once a step, in creation
    /// order so the events come in the same order every run), and each collider keeps the zones it is in.
    /// </summary>
    public void Update(List<Collider> colliders, List<RigidBody> bodies)
    {
        Entered.Clear();
        Stayed.Clear();
        Exited.Clear();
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
                    TestTrigger(trigger, CandidatesFor(layers.MaskOf(trigger.GameObject.Layer), colliders));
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
                    Exited.Add(ColliderPair.Of(zones[k].Zone, holder));
                    zones.RemoveAt(k);
                }
            }
        }

        DropEmptyHolders();
        CreationOrder.Sort(Exited, ColliderPair.ByCreation);
    }

    /// <summary>The live colliders on the layers of a mask, in creation order; built at most once a step.</summary>
    private List<Collider> CandidatesFor(uint mask, List<Collider> colliders)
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
            if (!MarkInside(other, trigger))
            {
                Entered.Add(pair);
            }
            else if (HandlesStay(trigger) || HandlesStay(other))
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
        for (var i = 0; i < zoneHolders.Count; i++)
        {
            var holder = zoneHolders[i];
            var zones = holder.Zones;
            for (var k = zones.Count - 1; k >= 0; k--)
            {
                if (!holder.IsLive || !zones[k].Zone.IsLive)
                {
                    Exited.Add(ColliderPair.Of(zones[k].Zone, holder));
                    zones.RemoveAt(k);
                }
            }
        }

        DropEmptyHolders();
        CreationOrder.Sort(Exited, ColliderPair.ByCreation);
        return true;
    }

}

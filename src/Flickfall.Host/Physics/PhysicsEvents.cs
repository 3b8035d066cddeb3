using Flickfall.Host.Core;
using Vector2 = System.Numerics.Vector2;

namespace Flickfall.Host.Physics;

/// <summary>A contact as the engine reported it in a step, kept until the step is over.</summary>
internal readonly record struct BufferedContact(Collider A, Collider B, Vector2 Normal, int PointCount, Vector2 Point0, Vector2 Point1, Vector2 VelocityA, Vector2 VelocityB);

/// <summary>
/// Where a buffered contact comes in the step's delivery: by the earlier-created collider of its pair, then the
/// later one, then in the order the engine reported it. Sorted as small keys: a step of a crowded arena reports
/// dozens of contacts, in no order.
/// </summary>
internal readonly record struct ContactOrder(long First, long Second, int Index)
{
    public static readonly Comparison<ContactOrder> ByDelivery = static (x, y) =>
    {
        var first = x.First.CompareTo(y.First);
        if (first != 0)
        {
            return first;
        }

        var second = x.Second.CompareTo(y.Second);
        return second != 0 ? second : x.Index.CompareTo(y.Index);
    };

    public static ContactOrder Of(Collider a, Collider b, int index) =>
        new(Math.Min(a.CreationIndex, b.CreationIndex), Math.Max(a.CreationIndex, b.CreationIndex), index);
}

/// <summary>A zone and a collider in it, the earlier-created one first.</summary>
internal readonly record struct ColliderPair(Collider First, Collider Second)
{
    public static readonly Comparison<ColliderPair> ByCreation = static (x, y) =>
    {
        var first = x.First.CreationIndex.CompareTo(y.First.CreationIndex);
        return first != 0 ? first : x.Second.CreationIndex.CompareTo(y.Second.CreationIndex);
    };

    public static ColliderPair Of(Collider a, Collider b) =>
        a.CreationIndex <= b.CreationIndex ? new ColliderPair(a, b) : new ColliderPair(b, a);
}

internal enum TriggerEvent
{
    Enter,
    Stay,
    Exit,
}

/// <summary>
/// Hands contacts and trigger events to the components of both sides (and of the bodies they ride on), only to
/// those that handle them, under the host's error policy.
/// </summary>
internal sealed class PhysicsEventDelivery(GameHost host)
{
    public void Contact(in BufferedContact e)
    {
        // Aether's normal points from A to B; each side sees it pointing toward itself.
        var aSees = new Contact(e.A, e.B, -e.Normal, e.PointCount, e.Point0, e.Point1, e.VelocityB - e.VelocityA);
        var bSees = new Contact(e.B, e.A, e.Normal, e.PointCount, e.Point0, e.Point1, e.VelocityA - e.VelocityB);
        SendContact(e.A, aSees);
        SendContact(e.B, bSees);
    }

    public void Triggers(TriggerEvent kind, List<ColliderPair> pairs)
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            SendTrigger(kind, pairs[i].First, pairs[i].Second);
            SendTrigger(kind, pairs[i].Second, pairs[i].First);
        }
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
        if ((target.HandledHooks & ComponentHooks.Hook.Contact) == 0)
        {
            return;   // a wall, the ground, a body with no handler: nothing to walk
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!target.Exists || !target.ActiveInHierarchy)
            {
                return;   // destroyed or switched off by an earlier handler
            }

            var component = components[i];
            if (component.Created && !component.DestroyRequested && (component.OverriddenHooks & ComponentHooks.Hook.Contact) != 0)
            {
                host.Deliver(component, contact, static (c, arg) => c.OnContact(arg));
            }
        }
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
        if ((target.HandledHooks & HookOf(kind)) == 0)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // An exit still reaches an object switched off since, but never one that is gone.
            if (!target.Exists || (!target.ActiveInHierarchy && kind != TriggerEvent.Exit))
            {
                return;
            }

            var component = components[i];
            if (!component.Created || component.DestroyRequested || (component.OverriddenHooks & HookOf(kind)) == 0)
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
}

using System.Reflection;

namespace Flickfall.Host.Core;

/// <summary>
/// Which of the per-frame hooks a component's type overrides, found once per type: the host's passes walk only
/// the components that have something to do in them, and contacts and trigger events reach only components that
/// handle them.
/// </summary>
internal sealed class ComponentHooks
{
    private readonly Dictionary<Type, Hook> byType = [];

    [Flags]
    internal enum Hook
    {
        None = 0,
        Tick = 1,
        LateTick = 2,
        PhysicsTick = 4,
        TriggerStay = 8,
        TriggerEnter = 16,
        TriggerExit = 32,
        Contact = 64,
    }

    public Hook Of(Component component)
    {
        var type = component.GetType();
        if (!byType.TryGetValue(type, out var hooks))
        {
            hooks = (Overrides(type, nameof(Component.Tick), Type.EmptyTypes) ? Hook.Tick : Hook.None)
                | (Overrides(type, nameof(Component.LateTick), Type.EmptyTypes) ? Hook.LateTick : Hook.None)
                | (Overrides(type, nameof(Component.PhysicsTick), Type.EmptyTypes) ? Hook.PhysicsTick : Hook.None)
                | (Overrides(type, nameof(Component.OnTriggerStay), [typeof(Physics.Collider)]) ? Hook.TriggerStay : Hook.None)
                | (Overrides(type, nameof(Component.OnTriggerEnter), [typeof(Physics.Collider)]) ? Hook.TriggerEnter : Hook.None)
                | (Overrides(type, nameof(Component.OnTriggerExit), [typeof(Physics.Collider)]) ? Hook.TriggerExit : Hook.None)
                | (Overrides(type, nameof(Component.OnContact), [typeof(Physics.Contact).MakeByRefType()]) ? Hook.Contact : Hook.None);
            byType[type] = hooks;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, binder: null, parameters, modifiers: null);
        return method != null && method.DeclaringType != typeof(Component);
    }
}

using System.Reflection;

namespace Flickfall.Host.Core;

/// <summary>
/// A field of a component that holds a partner it cannot work without (another component, an object, a
/// template). The host checks every such field before the component's first <see cref="Component.Start"/>:
/// a component that starts has all of them, so its code uses them without null checks.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredPartnerAttribute : Attribute;

/// <summary>
/// A field of a component that holds a partner it works without (a scene that has none, a piece a skill adds):
/// the component checks it where it uses it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalPartnerAttribute : Attribute;

/// <summary>
/// On a kind of component that derives from another: the partners its base declares required that this kind
/// does without (the practice ground's game manager has no results panel). The host does not check them for
/// it, so its code must not reach the base's uses of them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WithoutPartnersAttribute(params string[] fields) : Attribute
{
    public IReadOnlyList<string> Fields { get; } = fields;
}

/// <summary>What the host does when a component lacks a required partner. Every case is listed in <see cref="GameHost.MissingPartners"/>.</summary>
public enum MissingPartnerPolicy
{
    /// <summary>Throws a <see cref="MissingPartnerException"/> naming the component, the field and the scene (tests, --debug).</summary>
    Throw,

    /// <summary>Logs it once per kind of component and field and switches the component off (a player's game).</summary>
    SwitchOff,

    /// <summary>
    /// Logs it once; a component missing a partner it finds for itself (<see cref="Component.Needs"/>) goes on
    /// without it, one missing a declared partner is switched off as in a player's game. Only for tests that
    /// build a few components by hand, without the scene around them, and exercise nothing of what is left out.
    /// </summary>
    LetRun,
}

/// <summary>A partner a component was started without: its kind, its field, its object and the scene.</summary>
public sealed record MissingPartner(string Component, string Field, string Partner, string ObjectName, string Scene)
{
    public override string ToString() => $"{Component}.{Field} ({Partner}) on '{ObjectName}' in scene '{Scene}'";
}

/// <summary>A component was about to start without a partner it needs (tests and --debug stop here).</summary>
public sealed class MissingPartnerException(MissingPartner missing)
    : InvalidOperationException($"{missing.Component} on '{missing.ObjectName}' in scene '{missing.Scene}' has no {missing.Partner} ({missing.Field}).")
{
    public MissingPartner Missing { get; } = missing;
}

/// <summary>The required-partner fields of each kind of component, read once per host.</summary>
internal sealed class PartnerFields
{
    private readonly Dictionary<Type, FieldInfo[]> byType = [];

    public FieldInfo[] Of(Type type)
    {
        if (byType.TryGetValue(type, out var fields))
        {
            return fields;
        }

        var found = new List<FieldInfo>();
        var without = type.GetCustomAttribute<WithoutPartnersAttribute>(inherit: false)?.Fields ?? [];
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(RequiredPartnerAttribute), inherit: false) && !without.Contains(field.Name))
                {
                    found.Add(field);
                }
            }
        }

        fields = [.. found];
        byType[type] = fields;
        return fields;
    }
}

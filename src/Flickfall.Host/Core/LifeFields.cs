using System.Reflection;

namespace Flickfall.Host.Core;

/// <summary>
/// The fields that hold one life of an object: every instance field of its type and of its bases (public or not),
/// the type's own first, leaving out those kept across a pooled copy's lives (see <see cref="KeptAcrossLivesAttribute"/>).
/// Read by reflection: callers keep the result per type.
/// </summary>
internal static class LifeFields
{
    public static List<FieldInfo> Of(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(KeptAcrossLivesAttribute), inherit: false))
                {
                    fields.Add(field);
                }
            }
        }

        return fields;
    }
}

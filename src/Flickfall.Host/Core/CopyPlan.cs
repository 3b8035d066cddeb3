using System.Collections;
using System.Reflection;

namespace Flickfall.Host.Core;

/// <summary>
/// What the copies of one pooled template own, found once per template by walking a fresh copy beside the
/// template's prototype (a second build): a reference that is the same in both is shared by every build (a shape,
/// a material, a template) and left alone; one that differs is owned and comes back as built. Each owned object is
/// reached from one of the copy's objects or components by a fixed path of fields and elements, so a later copy
/// only follows the paths to take its snapshot.
/// </summary>
internal sealed class CopyPlan
{
    private CopyPlan(int memberCount, PlanEntry[] entries)
    {
        MemberCount = memberCount;
        Entries = entries;
    }

    /// <summary>The copy's objects and components, in tree order.</summary>
    public int MemberCount { get; }

    public PlanEntry[] Entries { get; }

    /// <summary>The tree's objects, each followed by its components, depth first.</summary>
    public static void Members(SceneObject node, List<object> members, List<SceneObject> nodes)
    {
        members.Add(node);
        nodes.Add(node);
        for (var k = 0; k < node.Components.Count; k++)
        {
            members.Add(node.Components[k]);
        }

        for (var c = 0; c < node.Children.Count; c++)
        {
            Members(node.Children[c], members, nodes);
        }
    }

    public static CopyPlan Make(TemplatePool pool, Template template, SceneObject copy)
    {
        var prototype = template.Inspect(static p => p);
        var members = new List<object>();
        var protoMembers = new List<object>();
        Members(copy, members, []);
        Members(prototype, protoMembers, []);
        var sameShape = members.Count == protoMembers.Count;
        for (var i = 0; sameShape && i < members.Count; i++)
        {
            sameShape = members[i].GetType() == protoMembers[i].GetType()
                && (members[i] is not SceneObject node || node.Children.Count == ((SceneObject)protoMembers[i]).Children.Count);
        }

        if (!sameShape)
        {
            throw new NotSupportedException($"Template '{template.Name}' cannot be pooled: two of its builds differ in shape.");
        }

        var walk = new Walk(pool, template.Name, new HashSet<object>(members, ReferenceEqualityComparer.Instance));
        for (var i = 0; i < members.Count; i++)
        {
            walk.Member(i, members[i], protoMembers[i]);
        }

        return new CopyPlan(members.Count, [.. walk.Entries]);
    }

    /// <summary>The walk that finds the owned objects and the path to each.</summary>
    private sealed class Walk(TemplatePool pool, string template, HashSet<object> members)
    {
        private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
        private readonly List<Hop> path = [];
        private int member;
        private string where = "";

        public List<PlanEntry> Entries { get; } = [];

        public void Member(int index, object live, object proto)
        {
            member = index;
            where = live is Component c ? $"{c.GameObject.Name}/{c.GetType().Name}" : ((SceneObject)live).Name;
            Owned(live, proto);
        }

        private void Owned(object live, object proto)
        {
            if (!seen.Add(live))
            {
                return;
            }

            var type = live.GetType();
            if (type.IsArray)
            {
                var array = (Array)live;
                var protoArray = (Array)proto;
                if (array.Rank != 1 || array.Length != protoArray.Length)
                {
                    Refuse(type, "an array whose builds differ in length");
                }

                Entries.Add(new PlanEntry(member, [.. path], PlanEntry.Kind.Array, type));
                var element = type.GetElementType()!;
                if (pool.HoldsReferences(element))
                {
                    for (var i = 0; i < array.Length; i++)
                    {
                        Value(array.GetValue(i), protoArray.GetValue(i), element, new Hop(null, i), 0);
                    }
                }

                return;
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                var list = (IList)live;
                var protoList = (IList)proto;
                if (list.Count != protoList.Count)
                {
                    Refuse(type, "a list whose builds differ in length");
                }

                Entries.Add(new PlanEntry(member, [.. path], PlanEntry.Kind.List, type));
                if (pool.HoldsReferences(element))
                {
                    for (var i = 0; i < list.Count; i++)
                    {
                        Value(list[i], protoList[i], element, new Hop(null, i), 0);
                    }
                }

                return;
            }

            Entries.Add(new PlanEntry(member, [.. path], PlanEntry.Kind.Fields, type));
            Fields(live, proto, type, 0);
        }

        private void Fields(object live, object proto, Type type, int depth)
        {
            foreach (var field in pool.FieldsOf(type))
            {
                if (pool.HoldsReferences(field.FieldType))
                {
                    Value(field.GetValue(live), field.GetValue(proto), field.FieldType, new Hop(field, -1), depth);
                }
            }
        }

        private void Value(object? live, object? proto, Type declared, Hop hop, int depth)
        {
            if (live == null)
            {
                return;
            }

            path.Add(hop);
            try
            {
                if (declared.IsValueType)
                {
                    // A struct is copied whole with its holder; only what it refers to needs a look.
                    if (depth < TemplatePool.MaximumStructDepth && proto != null)
                    {
                        Fields(live, proto, live.GetType(), depth + 1);
                    }

                    return;
                }

                if (ReferenceEquals(live, proto) || live is string || live is Type || live is PooledCopy || live.GetType().IsValueType || members.Contains(live))
                {
                    return;   // shared by every build, immutable (a string, a box), or a part of the copy restored on its own
                }

                if (live is Delegate handler)
                {
                    // A delegate never changes in place; one calling a method of the copy's own parts is fine.
                    if (handler.Target == null || members.Contains(handler.Target) || (proto is Delegate p && ReferenceEquals(handler.Target, p.Target)))
                    {
                        return;
                    }

                    Refuse(declared, "a delegate over a closure that each build makes afresh");
                }

                if (live is SceneObject || live is Component)
                {
                    Refuse(declared, "a scene object or component outside the copy's own tree");
                }

                if (proto == null || proto.GetType() != live.GetType())
                {
                    Refuse(declared, "a value whose two builds differ in kind");
                }

                Owned(live, proto!);
            }
            finally
            {
                path.RemoveAt(path.Count - 1);
            }
        }

        private void Refuse(Type type, string what)
        {
            var route = where;
            foreach (var hop in path)
            {
                route += hop.Field != null ? "." + hop.Field.Name : $"[{hop.Index}]";
            }

            throw new NotSupportedException($"Template '{template}' cannot be pooled: {route} ({type.Name}) holds {what}.");
        }
    }
}

/// <summary>One field or element on the way from a copy's object to something it owns.</summary>
internal readonly record struct Hop(FieldInfo? Field, int Index)
{
    public object? Follow(object from) => Field != null ? Field.GetValue(from)
        : from is Array array ? array.GetValue(Index) : ((IList)from)[Index];
}

/// <summary>An owned object of a pooled template's copies and how it is put back.</summary>
internal sealed class PlanEntry(int member, Hop[] path, PlanEntry.Kind kind, Type type)
{
    public enum Kind
    {
        Fields,
        Array,
        List,
    }

    /// <summary>Finds this owned object in a fresh copy and keeps its state as built.</summary>
    public Restorer Snapshot(TemplatePool pool, List<object> members, string template)
    {
        object? target = members[member];
        for (var i = 0; i < path.Length && target != null; i++)
        {
            target = path[i].Follow(target);
        }

        if (target == null || target.GetType() != type)
        {
            throw new NotSupportedException($"Template '{template}' cannot be pooled: its builds differ in what they hold.");
        }

        return kind switch
        {
            Kind.Array => new ArrayRestorer((Array)target),
            Kind.List => pool.ListRestorerOf(target),
            _ => FieldRestorer.Of(target, pool.CopierOf(type)),
        };
    }
}

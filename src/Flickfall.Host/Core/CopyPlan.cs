using System.Collections;
using System.Reflection;

namespace Flickfall.Host.Core;

/// <summary>
/// What the copies of one pooled template own and how each is put back, found once per template by walking a fresh
/// copy beside the template's prototype (a second build that never enters a scene): a reference that is the same in
/// both is shared by every build (a shape, a material, a template) and left alone; one that differs is owned. Each
/// owned object is reached from one of the copy's objects or components by a fixed path of fields and elements, and
/// is put back by copying its counterpart in the prototype, then pointing the references that lead to the copy's own
/// parts (its objects, components and owned objects) at the copy's. So a copy keeps no snapshot of its own: taking
/// one is finding its parts.
/// </summary>
internal sealed class CopyPlan
{
    private readonly PlanEntry[] entries;

    private CopyPlan(int memberCount, PlanEntry[] entries)
    {
        MemberCount = memberCount;
        this.entries = entries;
    }

    /// <summary>The copy's objects and components, in tree order; they are the first entries.</summary>
    public int MemberCount { get; }

    public int EntryCount => entries.Length;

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

    /// <summary>Finds a fresh copy's parts, in entry order (the members first, as given).</summary>
    public object[] Parts(List<object> members, string template)
    {
        var parts = new object[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            parts[i] = i < MemberCount ? members[i] : entries[i].Find(parts, template);
        }

        return parts;
    }

    /// <summary>Puts every part of a copy back as the prototype stands.</summary>
    public void Restore(object[] parts)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i].Restore(parts);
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

        var walk = new Walk(pool, template.Name, members, protoMembers);
        walk.Run();
        return new CopyPlan(members.Count, [.. walk.Entries]);
    }

    /// <summary>The walk that finds the owned objects, the path to each, and the references to point back.</summary>
    private sealed class Walk(TemplatePool pool, string template, List<object> members, List<object> protoMembers)
    {
        private readonly Dictionary<object, int> entryOf = new(ReferenceEqualityComparer.Instance);
        private readonly List<Hop> path = [];
        private int member;
        private int holder;
        private string where = "";

        public List<PlanEntry> Entries { get; } = [];

        public void Run()
        {
            for (var i = 0; i < members.Count; i++)
            {
                entryOf[members[i]] = i;
                Add(PlanEntry.For(pool, protoMembers[i], i, []));
            }

            for (var i = 0; i < members.Count; i++)
            {
                member = i;
                where = members[i] is Component c ? $"{c.GameObject.Name}/{c.GetType().Name}" : ((SceneObject)members[i]).Name;
                Contents(i, members[i], protoMembers[i]);
            }
        }

        private void Add(PlanEntry entry)
        {
            entry.Self = Entries.Count;
            Entries.Add(entry);
        }

        /// <summary>What an entry's object refers to: shared things are left, the copy's own parts become references to point back.</summary>
        private void Contents(int entry, object live, object proto)
        {
            var outer = holder;
            holder = entry;
            var type = live.GetType();
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var list = (IList)live;
                var protoList = (IList)proto;
                if (list.Count != protoList.Count)
                {
                    Refuse(type, "a list or array whose builds differ in length");
                }

                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                if (pool.HoldsReferences(element))
                {
                    for (var i = 0; i < list.Count; i++)
                    {
                        Value(list[i], protoList[i], element, new Hop(null, i), 0);
                    }
                }
            }
            else if (live is not Delegate)
            {
                Fields(live, proto, type, 0);
            }

            holder = outer;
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
                if (proto != null)
                {
                    path.Add(hop);
                    Refuse(declared, "a value that one build leaves empty and another fills");
                }

                return;
            }

            path.Add(hop);
            try
            {
                if (declared.IsValueType)
                {
                    // A struct is copied whole with its holder: it may hold shared things only.
                    if (depth < TemplatePool.MaximumStructDepth && proto != null)
                    {
                        Fields(live, proto, live.GetType(), depth + 1);
                    }

                    return;
                }

                if (ReferenceEquals(live, proto) || live is string || live is Type || live is PooledCopy || live.GetType().IsValueType)
                {
                    return;   // shared by every build, or immutable (a string, a box): the prototype's serves
                }

                if (live is SceneObject || live is Component)
                {
                    if (!entryOf.TryGetValue(live, out var part))
                    {
                        Refuse(declared, "a scene object or component outside the copy's own tree");
                    }

                    Point(part, depth);
                    return;
                }

                if (live is Delegate handler && !(handler.Target == null || entryOf.ContainsKey(handler.Target) || (proto is Delegate p && ReferenceEquals(handler.Target, p.Target))))
                {
                    Refuse(declared, "a delegate over a closure that each build makes afresh");
                }

                if (proto == null || proto.GetType() != live.GetType())
                {
                    Refuse(declared, "a value whose two builds differ in kind");
                }

                if (!entryOf.TryGetValue(live, out var owned))
                {
                    owned = Entries.Count;
                    entryOf[live] = owned;
                    Add(PlanEntry.For(pool, proto!, member, [.. path]));
                    Contents(owned, live, proto!);
                }

                Point(owned, depth);
            }
            finally
            {
                path.RemoveAt(path.Count - 1);
            }
        }

        /// <summary>The reference just reached leads to one of the copy's own parts: at reuse it is pointed at the copy's.</summary>
        private void Point(int target, int depth)
        {
            if (depth > 0)
            {
                Refuse(typeof(ValueType), "a struct with a reference to the copy's own parts");
            }

            Entries[holder].PointAt(pool, path[^1], target);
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
    public object? Follow(object from) => Field != null ? Field.GetValue(from) : ((IList)from)[Index];
}

/// <summary>
/// One part of a pooled template's copies: its counterpart in the prototype, where to find it in a copy, and the
/// references in it that lead to the copy's own parts.
/// </summary>
internal abstract class PlanEntry(object proto, int member, Hop[] path)
{
    protected object Proto { get; } = proto;

    public static PlanEntry For(TemplatePool pool, object proto, int member, Hop[] path) => proto switch
    {
        Delegate => new KeptEntry(proto, member, path),   // never changed in place: the copy's own is kept
        Array => new ArrayEntry(proto, member, path),
        IList list when proto.GetType().IsGenericType && proto.GetType().GetGenericTypeDefinition() == typeof(List<>) => new ListEntry(list, member, path),
        _ => new FieldsEntry(proto, member, path, pool.RestorerOf(proto)),
    };

    /// <summary>This part in a fresh copy whose earlier parts are found already.</summary>
    public object Find(object[] parts, string template)
    {
        object? target = parts[member];
        for (var i = 0; i < path.Length && target != null; i++)
        {
            target = path[i].Follow(target);
        }

        if (target == null || target.GetType() != Proto.GetType())
        {
            throw new NotSupportedException($"Template '{template}' cannot be pooled: its builds differ in what they hold.");
        }

        return target;
    }

    public abstract void PointAt(TemplatePool pool, Hop hop, int target);

    public abstract void Restore(object[] parts);

    /// <summary>Which part of the copy this entry is; set as the plan is made (entries are numbered in order).</summary>
    public int Self { get; set; } = -1;
}

internal sealed class KeptEntry(object proto, int member, Hop[] path) : PlanEntry(proto, member, path)
{
    public override void PointAt(TemplatePool pool, Hop hop, int target) { }

    public override void Restore(object[] parts) { }
}

/// <summary>An object put back field by field from its counterpart, then its references to the copy's parts.</summary>
internal sealed class FieldsEntry(object proto, int member, Hop[] path, Action<object> restore) : PlanEntry(proto, member, path)
{
    private readonly List<(Action<object, object> Set, int Target)> pointers = [];

    public override void PointAt(TemplatePool pool, Hop hop, int target) => pointers.Add((pool.SetterOf(hop.Field!), target));

    public override void Restore(object[] parts)
    {
        var live = parts[Self];
        restore(live);
        for (var i = 0; i < pointers.Count; i++)
        {
            var (set, target) = pointers[i];
            set(live, parts[target]);
        }
    }
}

internal sealed class ArrayEntry(object proto, int member, Hop[] path) : PlanEntry(proto, member, path)
{
    private readonly List<(int Index, int Target)> pointers = [];

    public override void PointAt(TemplatePool pool, Hop hop, int target) => pointers.Add((hop.Index, target));

    public override void Restore(object[] parts)
    {
        var live = (Array)parts[Self];
        Array.Copy((Array)Proto, live, live.Length);
        for (var i = 0; i < pointers.Count; i++)
        {
            live.SetValue(parts[pointers[i].Target], pointers[i].Index);
        }
    }
}

/// <summary>
/// A list gets its built contents back in place, keeping the room it grew to. The built elements are read once (a
/// struct boxed once), so putting them back allocates nothing.
/// </summary>
internal sealed class ListEntry(IList built, int member, Hop[] path) : PlanEntry(built, member, path)
{
    private readonly object?[] elements = [.. built.Cast<object?>()];
    private int[] targets = [];

    public override void PointAt(TemplatePool pool, Hop hop, int target)
    {
        if (targets.Length < elements.Length)
        {
            targets = Enumerable.Repeat(-1, elements.Length).ToArray();
        }

        targets[hop.Index] = target;
    }

    public override void Restore(object[] parts)
    {
        var live = (IList)parts[Self];
        live.Clear();
        for (var i = 0; i < elements.Length; i++)
        {
            live.Add(i < targets.Length && targets[i] >= 0 ? parts[targets[i]] : elements[i]);
        }
    }
}

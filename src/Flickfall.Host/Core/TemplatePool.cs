using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Flickfall.Host.Core;

/// <summary>
/// The kept copies of pooled templates, one pool per host. A copy remembers, when it is first built, the state of
/// everything it owns; once every object of it has left the scene it waits here, and the next copy of its template
/// takes it, put back exactly as it was built, instead of building a new tree. What the copy shares with every
/// other build (shapes, materials, templates) is left alone; what it owns (its objects, its components, and the
/// lists, arrays and plain objects each build makes afresh) comes back as built.
/// </summary>
/// <param name="compileCopiers">
/// Put objects back through methods compiled for each type (fast); without generated code (a NativeAOT build)
/// through reflection over values read off the prototype once, which puts back the same values.
/// </param>
internal sealed class TemplatePool(bool compileCopiers)
{
    internal const int MaximumStructDepth = 4;

    private readonly Dictionary<Template, Stack<PooledCopy>> kept = [];
    private readonly List<PooledCopy> finished = [];
    private readonly Dictionary<Type, Action<object, object>> compiledCopiers = [];
    private readonly Dictionary<Type, FieldInfo[]> fieldsOf = [];
    private readonly Dictionary<Type, bool> holdsReferences = [];
    private readonly Dictionary<FieldInfo, Action<object, object>> setters = [];
    private readonly Dictionary<Template, CopyPlan> plans = [];
    private readonly List<object> membersScratch = [];
    private readonly List<SceneObject> nodesScratch = [];

    /// <summary>Copies kept and waiting, all templates together.</summary>
    internal int KeptCount { get; private set; }

    /// <summary>A kept copy of the template, put back as it was built, or null when none is waiting.</summary>
    internal SceneObject? Take(Template template)
    {
        if (!kept.TryGetValue(template, out var stack))
        {
            return null;
        }

        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            KeptCount--;
            // A part brought back into the scene after it left (it was parented to a live object) keeps the copy
            // out of use: it is dropped and a new one built.
            if (copy.IsOutOfScene())
            {
                copy.Restore();
                return copy.Root;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes a fresh build of a pooled template into the pool's care, before it enters the scene: what it owns and
    /// how to put it back is found once per template (see <see cref="CopyPlan"/>); each copy then only has its parts
    /// found. Throws when the template's copies hold something that cannot be put back, so a template that cannot
    /// be pooled says so at its first copy.
    /// </summary>
    internal void Capture(Template template, SceneObject root)
    {
        if (!plans.TryGetValue(template, out var plan))
        {
            plan = CopyPlan.Make(this, template, root);
            plans[template] = plan;
        }

        membersScratch.Clear();
        nodesScratch.Clear();
        CopyPlan.Members(root, membersScratch, nodesScratch);
        if (membersScratch.Count != plan.MemberCount)
        {
            throw new NotSupportedException($"Template '{template.Name}' cannot be pooled: its builds differ in shape.");
        }

        var copy = new PooledCopy(template, root, [.. nodesScratch], plan, plan.Parts(membersScratch, template.Name));
        copy.Claim();
    }

    /// <summary>An object of a pooled copy left the scene; once all have, the copy is kept at the end of the frame.</summary>
    internal void Left(PooledCopy copy)
    {
        if (++copy.NodesOut == copy.NodeCount)
        {
            finished.Add(copy);
        }
    }

    /// <summary>After the frame's removals (their trigger exits and destruction hooks have read the copies): keep the finished copies.</summary>
    internal void KeepFinished()
    {
        for (var i = 0; i < finished.Count; i++)
        {
            var copy = finished[i];
            if (!copy.IsOutOfScene())
            {
                continue;
            }

            if (!kept.TryGetValue(copy.Template, out var stack))
            {
                stack = new Stack<PooledCopy>();
                kept[copy.Template] = stack;
            }

            stack.Push(copy);
            KeptCount++;
        }

        finished.Clear();
    }

    /// <summary>A scene load: the old scene's copies go with it, and its templates' plans (a new scene makes new templates).</summary>
    internal void Clear()
    {
        kept.Clear();
        finished.Clear();
        plans.Clear();
        KeptCount = 0;
    }

    /// <summary>The instance fields a copy's part is walked and put back by: all but those kept across lives.</summary>
    internal FieldInfo[] FieldsOf(Type type)
    {
        if (!fieldsOf.TryGetValue(type, out var fields))
        {
            fields = [.. LifeFields.Of(type)];
            fieldsOf[type] = fields;
        }

        return fields;
    }

    internal bool HoldsReferences(Type type, int depth = 0)
    {
        if (!type.IsValueType)
        {
            return true;
        }

        if (type.IsPrimitive || type.IsEnum || depth > MaximumStructDepth)
        {
            return false;
        }

        if (!holdsReferences.TryGetValue(type, out var holds))
        {
            holds = false;
            foreach (var field in FieldsOf(type))
            {
                holds |= HoldsReferences(field.FieldType, depth + 1);
            }

            holdsReferences[type] = holds;
        }

        return holds;
    }

    /// <summary>A method that sets a field on an object (a reference pointed back at a copy's own part).</summary>
    internal Action<object, object> SetterOf(FieldInfo field)
    {
        if (setters.TryGetValue(field, out var setter))
        {
            return setter;
        }

        setter = compileCopiers && RuntimeFeature.IsDynamicCodeSupported ? CompileSetter(field) : field.SetValue;
        setters[field] = setter;
        return setter;
    }

    /// <summary>A method that puts every field of an object back as the prototype's stand (the prototype never changes).</summary>
    internal Action<object> RestorerOf(object proto)
    {
        var type = proto.GetType();
        if (compileCopiers && RuntimeFeature.IsDynamicCodeSupported)
        {
            if (!compiledCopiers.TryGetValue(type, out var copier))
            {
                copier = CompileCopier(type);
                compiledCopiers[type] = copier;
            }

            return live => copier(proto, live);
        }

        // The prototype's values, each boxed once here, so putting them back allocates nothing.
        var fields = FieldsOf(type);
        var values = new object?[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            values[i] = fields[i].GetValue(proto);
        }

        return live =>
        {
            for (var i = 0; i < fields.Length; i++)
            {
                fields[i].SetValue(live, values[i]);
            }
        };
    }

    [RequiresDynamicCode("Compiles a method; callers check RuntimeFeature.IsDynamicCodeSupported.")]
    private static Action<object, object> CompileSetter(FieldInfo field)
    {
        var method = new DynamicMethod($"Point_{field.Name}", null, [typeof(object), typeof(object)], typeof(TemplatePool).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    /// <summary>A method that copies every instance field of one object onto another of the same type.</summary>
    [RequiresDynamicCode("Compiles a method; callers check RuntimeFeature.IsDynamicCodeSupported.")]
    private Action<object, object> CompileCopier(Type type)
    {
        var method = new DynamicMethod($"Restore_{type.Name}", null, [typeof(object), typeof(object)], typeof(TemplatePool).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (var field in FieldsOf(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}

/// <summary>A copy of a pooled template: its objects, and its parts as its plan numbers them.</summary>
internal sealed class PooledCopy(Template template, SceneObject root, SceneObject[] nodes, CopyPlan plan, object[] parts)
{
    public Template Template { get; } = template;

    public SceneObject Root { get; } = root;

    public int NodeCount => nodes.Length;

    /// <summary>How many of its objects have left the scene in this life.</summary>
    public int NodesOut { get; set; }

    public bool IsOutOfScene()
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Host != null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Marks its objects as this copy's (the prototype it is put back from belongs to no copy).</summary>
    public void Claim()
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            nodes[i].PoolCopy = this;
        }
    }

    public void Restore()
    {
        plan.Restore(parts);
        Claim();
        NodesOut = 0;
    }
}

/*
 * Finds dependencies between the top-level namespaces of an assembly by reflecting over its types
 * and decoding their method bodies. Find walks the types, asks UsedTypes for what each one
 * touches, and keeps only the pairs that cross from one folder to another. UsedTypes gathers types
 * from declarations and locals, then from the members that MembersNamedBy resolves out of the raw
 * IL. That decoder depends on two opcode tables, which the static constructor fills before any
 * method runs.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Flickfall.Game.Tests.Support;

/// <summary>
/// Which folders of an assembly use which others, read from the compiled types: signatures, fields,
/// locals and every type, method and field a method body names. One folder is one namespace under the
/// assembly's root namespace.
/// </summary>
public static class FolderReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type that declares them, so a subclass is
    /// not charged with its base's uses.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static FolderReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            // Value is a signed short and is negative for two-byte opcodes. The cast gives, for
            // example, 0xFE01 for ceq, which is then stored in TwoByte at 0x01.
            var value = (ushort)code.Value;
            if (code.Size == 1)
                OneByte[value] = code;
            else
                TwoByte[value & 0xFF] = code;
        }
    }

    /// <summary>Each type that uses a type of another folder, as (from folder, to folder, from type, to type).</summary>
    public static List<(string From, string To, string FromType, string ToType)> Find(Assembly assembly, string rootNamespace)
    {
        var found = new List<(string, string, string, string)>();
        // The set drops repeats while the list keeps the order in which pairs were first met.
        var seen = new HashSet<(string, string, string, string)>();
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type, rootNamespace);
            if (from is null)
                continue;
            var owner = OutermostName(type);
            foreach (var used in UsedTypes(type))
            {
                var to = FolderOf(used, rootNamespace);
                // The assembly check matters because another assembly can have namespaces under
                // the same root.
                if (to is null || to == from || used.Assembly != assembly)
                    continue;
                var entry = (from, to, owner, OutermostName(used));
                if (seen.Add(entry))
                    found.Add(entry);
            }
        }
        return found;
    }

    /// <summary>
    /// Returns the first namespace segment below the root: with root "A.B", "A.B.C.D" gives "C". A
    /// type directly in the root, or with no namespace, gives null. The added dot keeps "A.BX" from
    /// matching.
    /// </summary>
    private static string? FolderOf(Type type, string rootNamespace)
    {
        var ns = type.Namespace;
        if (ns is null || !ns.StartsWith(rootNamespace + ".", StringComparison.Ordinal))
            return null;
        var rest = ns[(rootNamespace.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Charges nested types, at any depth, to the top-level type that contains them.
    /// </summary>
    private static string OutermostName(Type type)
    {
        while (type.DeclaringType is not null)
            type = type.DeclaringType;
        return type.Name;
    }

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        var used = new List<Type>();
        // Breaks a type down to its named parts: List<Foo[]> adds Foo, then the open List<>.
        // Arrays, by-ref types and pointers are unwrapped first, and bare type parameters are
        // dropped.
        void Add(Type? t)
        {
            if (t is null)
                return;
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var argument in t.GetGenericArguments())
                    Add(argument);
                t = t.GetGenericTypeDefinition();
            }
            if (!t.IsGenericParameter)
                used.Add(t);
        }

        Add(type.BaseType);
        foreach (var face in type.GetInterfaces())
            Add(face);
        foreach (var field in type.GetFields(Everything))
            Add(field.FieldType);
        foreach (var property in type.GetProperties(Everything))
            Add(property.PropertyType);
        foreach (var evt in type.GetEvents(Everything))
            Add(evt.EventHandlerType);
        var bodies = new List<MethodBase>(type.GetMethods(Everything));
        // GetMethods does not return constructors, so they are added here; the Static flag brings
        // in static constructors too.
        bodies.AddRange(type.GetConstructors(Everything));
        foreach (var method in bodies)
        {
            if (method is MethodInfo info)
                Add(info.ReturnType);
            foreach (var parameter in method.GetParameters())
                Add(parameter.ParameterType);
            var body = method.GetMethodBody();
            // Abstract and extern methods have no body, but their signatures were already counted
            // above.
            if (body is null)
                continue;
            foreach (var local in body.LocalVariables)
                Add(local.LocalType);
            foreach (var member in MembersNamedBy(method, body.GetILAsByteArray() ?? []))
            {
                switch (member)
                {
                    case Type t:
                        Add(t);
                        break;
                    case MethodInfo m:
                        Add(m.DeclaringType);
                        // A call such as Get<Foo>() may name Foo only as a type argument, so the
                        // declaring type alone would miss it.
                        if (m.IsGenericMethod)
                            foreach (var argument in m.GetGenericArguments())
                                Add(argument);
                        break;
                    // Fields and constructors land here, since a constructor is not a MethodInfo.
                    case MemberInfo other:
                        Add(other.DeclaringType);
                        break;
                }
            }
        }
        return used;
    }

    private static IEnumerable<MemberInfo> MembersNamedBy(MethodBase method, byte[] il)
    {
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            // The byte 0xFE introduces a two-byte opcode, whose second byte is the index into
            // TwoByte.
            var code = il[at] == 0xFE ? TwoByte[il[at + 1]] : OneByte[il[at]];
            at += code.Size;
            // Each case must advance by the exact operand size, or every later byte is read out of
            // step.
            switch (code.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    yield return method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments)!;
                    at += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: 3
                    // targets take 4 + 12 = 16 bytes.
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                // The remaining operands, such as long branches, strings, 32-bit integers and
                // short floats, take four bytes and yield no member.
                default:
                    at += 4;
                    break;
            }
        }
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using Flickfall.Host.Physics;
using Flickfall.Host.UI;

namespace Flickfall.Host.Core;

/// <summary>
/// A 64-bit hash of the whole state of a host's scene: the clocks, every object in scene order (name, tag,
/// layer, active flag, transform) and every component's fields, bodies with their velocities. Two runs that
/// hash alike after the same frames went the same way. Reads fields by reflection: for tests and for checking
/// a replay at its end, never for a frame.
/// </summary>
public sealed class SceneFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private const int MaximumStructDepth = 3;

    private readonly Dictionary<Type, FieldInfo[]> fieldsOf = [];
    private ulong hash;
    private string dataDirectory = "";

    /// <summary>The hash of the host's scene as it stands.</summary>
    public ulong Of(GameHost host)
    {
        hash = Offset;
        dataDirectory = host.DataDirectory;
        var time = host.Time;
        Add(time.FrameCount);
        Add(time.GameSeconds);
        Add(time.RealSeconds);
        Add(time.TimeScale);
        Add(time.FixedStep);
        Add(host.Physics.StepCount);
        Add(host.Random.Draws);
        Add(host.Scenes.ActiveSceneName);
        var roots = host.Scenes.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            AddObject(roots[i]);
        }

        return hash;
    }

    private void AddObject(SceneObject obj)
    {
        Add(obj.Name);
        Add(obj.Tag);
        Add(obj.Layer);
        Add(obj.ActiveSelf);
        Add(obj.IsDestroyed);
        Add(obj.CreationIndex);
        Add(obj.LocalPosition);
        Add(obj.LocalRotation);
        Add(obj.LocalScale);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            AddComponent(components[i]);
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            AddObject(children[i]);
        }
    }

    private void AddComponent(Component component)
    {
        var type = component.GetType();
        Add(type.FullName ?? type.Name);
        Add(component.Enabled);
        if (component is RigidBody body)
        {
            Add(body.Velocity);
            Add(body.AngularVelocity);
        }

        if (component is UiText text)
        {
            // What a text shows is its key and its values (its words in the language are a cache the renderer
            // fills); the fields below hash a collection by its count, so the values go in here.
            foreach (var arg in text.Args)
            {
                Add(arg.Name);
                Add(arg.Value);
            }
        }

        foreach (var field in FieldsOf(type))
        {
            // Each field hashed on its own, then folded in, so a trace can name the field where two runs part.
            var outer = hash;
            hash = Offset;
            AddValue(field.FieldType, field.GetValue(component), 0);
            var fieldHash = hash;
            hash = outer;
            Add(fieldHash);
            Trace?.Add($"{component.GameObject.Name}/{type.Name}.{field.Name} {fieldHash:X16}");
        }
    }

    /// <summary>When set, every component field's own hash goes here as "object/Type.field HASH", to find where two runs part.</summary>
    public List<string>? Trace { get; set; }

    /// <summary>The instance fields of a type and its bases (public or not), in declaration order.</summary>
    private FieldInfo[] FieldsOf(Type type)
    {
        if (fieldsOf.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        foreach (var field in LifeFields.Of(type))
        {
            // Delegates and the engine's own objects carry no state of the game that is not seen elsewhere, and a
            // cache only what its object's other fields say.
            if (!typeof(Delegate).IsAssignableFrom(field.FieldType) && field.FieldType.Namespace?.StartsWith("nkast", StringComparison.Ordinal) != true
                && !field.IsDefined(typeof(DerivedCacheAttribute), inherit: false))
            {
                fields.Add(field);
            }
        }

        cached = [.. fields];
        fieldsOf[type] = cached;
        return cached;
    }

    private void AddValue(Type declared, object? value, int depth)
    {
        switch (value)
        {
            case null:
                Add(0x9E3779B9UL);
                return;
            case bool b:
                Add(b);
                return;
            case float f:
                Add(f);
                return;
            case double d:
                Add(d);
                return;
            case string s:
                // Where the files live is the machine's business, not the run's.
                Add(dataDirectory.Length > 0 ? s.Replace(dataDirectory, "<data>", StringComparison.Ordinal) : s);
                return;
            case Vector2 v:
                Add(v);
                return;
            case Vector3 v3:
                Add(v3.X);
                Add(v3.Y);
                Add(v3.Z);
                return;
            case SceneObject obj:
                // A reference: which object, not its state (that is hashed where it lives).
                Add(obj.CreationIndex);
                Add(obj.Exists);
                return;
            case Component component:
                Add(component.CreationIndex);
                return;
            case Enum e:
                Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong big:
                Add(unchecked((long)big));
                return;
            case IConvertible number when declared.IsPrimitive || value.GetType().IsPrimitive:
                Add(number.ToInt64(System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ICollection collection:
                Add(collection.Count);
                return;
        }

        var type = value.GetType();
        if (type.IsValueType && depth < MaximumStructDepth)
        {
            foreach (var field in FieldsOf(type))
            {
                AddValue(field.FieldType, field.GetValue(value), depth + 1);
            }
        }
    }

    private void Add(ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }
    }

    private void Add(long value) => Add(unchecked((ulong)value));

    private void Add(int value) => Add((long)value);

    private void Add(bool value) => Add(value ? 1UL : 2UL);

    private void Add(float value) => Add((long)BitConverter.SingleToInt32Bits(value));

    private void Add(double value) => Add(BitConverter.DoubleToInt64Bits(value));

    private void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    private void Add(string value)
    {
        Add(value.Length);
        foreach (var c in value)
        {
            Add((long)c);
        }
    }
}

using System.Numerics;

namespace Flickfall.Host.Core;

/// <summary>
/// An entity of the running scene: a node with a transform, an active flag, a tag, a name, a layer,
/// a parent and children, and the components attached to it. An object built outside a scene (a template's
/// tree) has no host until it is added to one.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private readonly List<SceneObject> children = [];
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private bool activeSelf = true;

    public SceneObject(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
    }

    public string Name { get; set; }

    public string Tag { get; set; }

    /// <summary>Physics layer, 0 to 31; see <see cref="Physics.PhysicsWorld.LayerFromName"/>.</summary>
    public int Layer { get; set; }

    public GameHost? Host { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destruction was requested; from then on the object no longer exists for the game.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>In a scene and not destroyed (the test a game makes on a reference it holds).</summary>
    public bool Exists => Host != null && !IsDestroyed;

    internal bool KeptAcrossLoads { get; set; }

    /// <summary>The pooled template copy this object is part of, if any.</summary>
    internal PooledCopy? PoolCopy { get; set; }

    /// <summary>Order of entry into a scene (from 1); the end of the frame removes objects in this order.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>
    /// The hooks any of its registered components override: trigger stays nobody here handles are not even
    /// listed (a zone over every meteor would otherwise send hundreds a step to no one).
    /// </summary>
    internal ComponentHooks.Hook HandledHooks { get; set; }

    // ---- transform -------------------------------------------------------------------------------

    public Vector2 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Rotation in degrees about z, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>World position.</summary>
    public Vector2 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => localRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale (the product of the scales up the hierarchy).</summary>
    public Vector2 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>The object's up axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            var radians = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        }
    }

    /// <summary>The object's right axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            var radians = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var scaled = local * localScale;
        var world = Rotate(scaled, localRotation) + localPosition;
        return Parent == null ? world : Parent.TransformPoint(world);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var unrotated = Rotate(inParent - localPosition, -localRotation);
        return new Vector2(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y);
    }

    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Rotation);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Most colliders and children sit at their object's origin: no turn to work out.
        if (degrees == 0 || v == Vector2.Zero)
        {
            return v;
        }

        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    // ---- hierarchy -------------------------------------------------------------------------------

    /// <summary>Moves the object under a new parent (null: the scene root), keeping its world placement.</summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent)
        {
            return;
        }

        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasRoot = Parent == null;
        Parent?.children.Remove(this);
        Parent = newParent;
        newParent?.children.Add(this);
        Host?.Scenes.RootChanged(this, wasRoot, isRoot: newParent == null);
        if (worldPositionStays)
        {
            Rotation = worldRotation;
            Position = worldPosition;
            var parentScale = newParent?.LossyScale ?? Vector2.One;
            localScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
        }

        if (Host == null && newParent?.Host != null)
        {
            newParent.Host.Scenes.Add(this, newParent);
        }
        else
        {
            RefreshActive();
        }
    }

    /// <summary>Adds a child built outside the scene (as a scene editor would nest it).</summary>
    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name == name)
            {
                return child;
            }

            var deeper = child.FindDescendant(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    // ---- activation ------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var shouldBeActive = activeSelf && !IsDestroyed && (Parent == null ? Host != null : Parent.ActiveInHierarchy);
        if (Host == null)
        {
            ActiveInHierarchy = false;
            return;
        }

        var changed = shouldBeActive != ActiveInHierarchy;
        ActiveInHierarchy = shouldBeActive;
        if (changed && !shouldBeActive)
        {
            // Deactivating an object stops the timed sequences of everything on it.
            for (var i = 0; i < components.Count; i++)
            {
                Host.Sequences.StopAll(components[i]);
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            RefreshComponent(components[i]);
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    /// <summary>Brings a component's created / live state in line with the object and its own flag.</summary>
    internal void RefreshComponent(Component component)
    {
        var host = Host;
        if (host == null || host.Scenes.IsDeferringCreation)
        {
            return;
        }

        if (ActiveInHierarchy && !component.Created && !component.DestroyRequested)
        {
            component.Created = true;
            host.Contain(component, "OnCreate", static c => c.OnCreate());
        }

        var shouldBeLive = ActiveInHierarchy && component.Enabled && component.Created && !component.DestroyRequested;
        if (shouldBeLive == component.IsLive)
        {
            return;
        }

        if (shouldBeLive)
        {
            component.Unwired = false;
            component.IsLive = true;
            component.LiveChanged(true);
            host.Scenes.AwaitStart(component);
            if (!component.EverEnabled)
            {
                component.EverEnabled = true;
                host.Contain(component, "OnFirstEnable", static c => c.OnFirstEnable());
            }

            host.Contain(component, "OnEnable", static c => c.OnEnable());
        }
        else
        {
            if (!component.Unwired)
            {
                host.Contain(component, "OnDisable", static c => c.OnDisable());
            }

            component.IsLive = false;
            component.LiveChanged(false);
        }
    }

    // ---- components ------------------------------------------------------------------------------

    /// <summary>Attaches a component. In a live scene its creation and enabled hooks run at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null)
        {
            throw new InvalidOperationException($"{typeof(T).Name} is already attached to '{component.GameObject.Name}'.");
        }

        component.GameObject = this;
        components.Add(component);
        if (Host != null)
        {
            Host.Scenes.RegisterComponent(component);
            RefreshComponent(component);
        }

        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].DestroyRequested)
            {
                return match;
            }
        }

        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].DestroyRequested)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object's component, else the first in its descendants (inactive ones too when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeSelf)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }

            for (var i = 0; i < children.Count; i++)
            {
                var found = children[i].GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Requests destruction; carried out at the end of the frame.</summary>
    public void Destroy()
    {
        if (Host != null)
        {
            Host.Scenes.Destroy(this);
        }
        else
        {
            IsDestroyed = true;
        }
    }

    internal void RemoveChildInternal(SceneObject child) => children.Remove(child);

    internal void ClearParentInternal() => Parent = null;

    public override string ToString() => $"{Name} [{Tag}]";
}

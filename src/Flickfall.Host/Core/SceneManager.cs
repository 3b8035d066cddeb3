using System.Numerics;

namespace Flickfall.Host.Core;

/// <summary>
/// The running scene: which objects are in it, loading scenes by name, finding objects, copying templates,
/// and carrying out destruction at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action<GameHost>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<SceneObject> deferredCreation = [];
    private readonly List<SceneObject> addWalk = [];
    private readonly List<SceneObject> removeWalk = [];
    private readonly List<SceneObject> keptScratch = [];
    private readonly TemplatePool pool;
    private string? pendingLoad;
    private long nextCreationIndex;
    private long nextObjectIndex;

    private static readonly Comparison<SceneObject> ByCreation = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);

    private readonly bool pooling;

    internal SceneManager(GameHost host, bool pooling = true, bool compileCopiers = true)
    {
        this.host = host;
        this.pooling = pooling;
        pool = new TemplatePool(compileCopiers);
    }

    /// <summary>Every live component in creation order.</summary>
    internal ComponentList<Component> AllComponents { get; } = new();

    // The passes walk only the components that override their hook, and the first starts only the components
    // still waiting for one. Each list is appended to as components register, so it stays in creation order
    // and a run plays the same way every time; a component leaving is taken off without a walk of the list.
    internal ComponentList<Component> TickComponents { get; } = new();

    internal ComponentList<Component> LateTickComponents { get; } = new();

    internal ComponentList<Component> PhysicsTickComponents { get; } = new();

    /// <summary>Live components that have not had their first start, in creation order.</summary>
    internal List<Component> AwaitingStart { get; } = [];

    internal ComponentHooks Hooks { get; } = new();

    internal bool IsDeferringCreation { get; private set; }

    /// <summary>The name of the scene last loaded.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public IReadOnlyList<SceneObject> Roots => roots;

    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Registers a scene: a builder that adds the scene's objects to the host.</summary>
    public void Register(string name, Action<GameHost> build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Raised as a scene is about to go (with its name), before anything of it is removed: the scene still stands
    /// as the last frame left it.
    /// </summary>
    public event Action<string>? Unloading;

    /// <summary>Raised once the old scene is gone and before the new one (named) is built.</summary>
    public event Action<string>? Loading;

    /// <summary>
    /// While set, a load asked for waits instead of happening at the end of the frame (a replay keeps the scene its
    /// recording ends in); the load happens once it is cleared.
    /// </summary>
    public bool HoldLoads { get; set; }

    /// <summary>A load asked for that has not happened yet (held, or waiting for the end of the frame); null when none.</summary>
    public string? PendingLoad => pendingLoad;

    /// <summary>Asks for a scene load; it happens at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            host.Log.LogError($"Scene '{name}' is not known; the load was ignored.");
            return;
        }

        pendingLoad = name;
    }

    /// <summary>Loads a scene at once; for start-up and tests, outside a frame.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene '{name}' is not known.", nameof(name));
        }

        pendingLoad = null;
        host.Time.HoldWithoutFocus = false;
        if (ActiveSceneName.Length > 0)
        {
            Unloading?.Invoke(ActiveSceneName);
        }

        UnloadCurrent();
        pool.Clear();
        Loading?.Invoke(name);
        ActiveSceneName = name;
        IsDeferringCreation = true;
        try
        {
            build(host);
        }
        finally
        {
            IsDeferringCreation = false;
        }

        RunDeferredCreation();
    }

    /// <summary>Adds a tree built outside the scene; its creation hooks run (after the whole scene, while loading).</summary>
    public SceneObject Add(SceneObject root, SceneObject? parent = null)
    {
        if (root.Host != null && root.Host != host)
        {
            throw new InvalidOperationException($"'{root.Name}' belongs to another host.");
        }

        if (parent != null && root.Parent != parent)
        {
            root.SetParent(parent, worldPositionStays: false);
            return root;   // SetParent calls back into Add once the parent is in this scene
        }

        if (root.Parent == null)
        {
            roots.Add(root);
        }

        addWalk.Clear();
        Collect(root, addWalk);
        foreach (var obj in addWalk)
        {
            obj.Host = host;
            if (obj.CreationIndex == 0)
            {
                obj.CreationIndex = ++nextObjectIndex;
            }

            for (var ki = 0; ki < obj.Components.Count; ki++)
            {
                var component = obj.Components[ki];
                RegisterComponent(component);
            }
        }

        if (IsDeferringCreation)
        {
            deferredCreation.Add(root);
        }
        else
        {
            root.RefreshActive();
        }

        return root;
    }

    /// <summary>Copies a template into the scene at a world position and rotation, under an optional parent.</summary>
    public SceneObject Instantiate(Template template, Vector2 position, float rotation = 0, SceneObject? parent = null)
    {
        var obj = template.Pooled && pooling ? pool.Take(template) ?? BuildPooled(template) : template.Build();
        if (parent != null)
        {
            // Placed in the parent's space first, so that its creation hooks see where it is.
            obj.LocalPosition = parent.InverseTransformPoint(position);
            obj.LocalRotation = rotation - parent.Rotation;
            obj.SetParent(parent, worldPositionStays: false);
            // SetParent added the tree already when the parent is live.
            if (obj.Host == null)
            {
                Add(obj);
            }
        }
        else
        {
            obj.Position = position;
            obj.Rotation = rotation;
            Add(obj);
        }

        return obj;
    }

    /// <summary>Copies of pooled templates kept for reuse.</summary>
    internal int PooledCopiesKept => pool.KeptCount;

    private SceneObject BuildPooled(Template template)
    {
        var obj = template.Build();
        pool.Capture(template, obj);
        return obj;
    }

    /// <summary>Keeps the list of roots in step when a live object changes parent.</summary>
    internal void RootChanged(SceneObject obj, bool wasRoot, bool isRoot)
    {
        if (wasRoot && !isRoot)
        {
            roots.Remove(obj);
        }
        else if (!wasRoot && isRoot && !roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    /// <summary>Keeps a root object (and its tree) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null)
        {
            obj.SetParent(null);
        }

        obj.KeptAcrossLoads = true;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        destroyQueue.Add(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        for (var ki = 0; ki < obj.Components.Count; ki++)
        {
            var component = obj.Components[ki];
            component.DestroyRequested = true;
        }

        for (var ci = 0; ci < obj.Children.Count; ci++)
        {
            var child = obj.Children[ci];
            MarkDestroyed(child);
        }
    }

    /// <summary>The first existing object with the tag, active or not.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, tag, byTag: true);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first existing object with the name, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name, byTag: false);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every existing object with the tag, into a list the caller reuses.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            CollectTagged(roots[i], tag, results);
        }
    }

    /// <summary>The first live component of a kind anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        var all = AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all.At(i) is T match and Component { DestroyRequested: false })
            {
                return match;
            }
        }

        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        for (var ci = 0; ci < obj.Children.Count; ci++)
        {
            var child = obj.Children[ci];
            CollectTagged(child, tag, results);
        }
    }

    private static SceneObject? FindIn(SceneObject obj, string key, bool byTag)
    {
        if (obj.IsDestroyed)
        {
            return null;
        }

        if ((byTag ? obj.Tag : obj.Name) == key)
        {
            return obj;
        }

        for (var ci = 0; ci < obj.Children.Count; ci++)
        {
            var child = obj.Children[ci];
            var found = FindIn(child, key, byTag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RegisterComponent(Component component)
    {
        if (component.CreationIndex != 0)
        {
            return;
        }

        component.CreationIndex = ++nextCreationIndex;
        AllComponents.Add(component);
        var hooks = Hooks.Of(component);
        component.OverriddenHooks = hooks;
        component.GameObject.HandledHooks |= hooks;
        if ((hooks & ComponentHooks.Hook.Tick) != 0)
        {
            TickComponents.Add(component);
        }

        if ((hooks & ComponentHooks.Hook.LateTick) != 0)
        {
            LateTickComponents.Add(component);
        }

        if ((hooks & ComponentHooks.Hook.PhysicsTick) != 0)
        {
            PhysicsTickComponents.Add(component);
        }

        component.Attach(host);
    }

    private void RunDeferredCreation()
    {
        // Scene content is complete before anything is created, so creation hooks can find one another.
        for (var i = 0; i < deferredCreation.Count; i++)
        {
            deferredCreation[i].RefreshActive();
        }

        deferredCreation.Clear();
    }

    /// <summary>End of frame: carries out destruction, then a requested load.</summary>
    internal void EndOfFrame()
    {
        // Handlers of OnDestroyed and of the trigger exits that follow may destroy more; keep going until
        // the queue is empty.
        var removed = 0;
        do
        {
            CreationOrder.Sort(destroyQueue, ByCreation, removed);
            for (; removed < destroyQueue.Count; removed++)
            {
                Remove(destroyQueue[removed]);
            }

            host.Physics.FlushAfterRemovals();
        }
        while (removed < destroyQueue.Count);

        pool.KeepFinished();

        if (destroyQueue.Count > 0)
        {
            destroyQueue.Clear();
            CompactAwaitingStart();
        }

        if (pendingLoad != null && !HoldLoads)
        {
            var name = pendingLoad;
            LoadSceneNow(name);
        }
    }

    private void Remove(SceneObject obj)
    {
        if (obj.Host == null)
        {
            return;
        }

        removeWalk.Clear();
        Collect(obj, removeWalk);
        // Children first, as the hierarchy comes apart from the leaves.
        for (var i = removeWalk.Count - 1; i >= 0; i--)
        {
            var node = removeWalk[i];
            for (var ki = 0; ki < node.Components.Count; ki++)
            {
                var component = node.Components[ki];
                component.DestroyRequested = true;
                if (component.IsLive)
                {
                    host.Contain(component, "OnDisable", static c => c.OnDisable());
                    component.IsLive = false;
                    component.LiveChanged(false);
                }

                host.Sequences.StopAll(component);
                if (component.Created)
                {
                    host.Contain(component, "OnDestroyed", static c => c.OnDestroyed());
                }

                component.Detach(host);
                Unlist(component);
            }
        }

        if (obj.Parent != null)
        {
            obj.Parent.RemoveChildInternal(obj);
            obj.ClearParentInternal();
        }
        else
        {
            roots.Remove(obj);
        }

        for (var i = 0; i < removeWalk.Count; i++)
        {
            var node = removeWalk[i];
            node.Host = null;
            if (node.PoolCopy != null)
            {
                pool.Left(node.PoolCopy);
            }
        }
    }

    /// <summary>A component leaving the scene comes off the lists it registered in.</summary>
    private void Unlist(Component component)
    {
        AllComponents.Remove(component);
        var hooks = component.OverriddenHooks;
        if ((hooks & ComponentHooks.Hook.Tick) != 0)
        {
            TickComponents.Remove(component);
        }

        if ((hooks & ComponentHooks.Hook.LateTick) != 0)
        {
            LateTickComponents.Remove(component);
        }

        if ((hooks & ComponentHooks.Hook.PhysicsTick) != 0)
        {
            PhysicsTickComponents.Remove(component);
        }
    }

    /// <summary>
    /// A component just became live: it waits for its first start, listed in creation order (one that wakes an
    /// older one in its start leaves that one to the next frame's starts, as a walk in creation order would).
    /// </summary>
    internal void AwaitStart(Component component)
    {
        if (component.Started || component.AwaitingStart)
        {
            return;
        }

        component.AwaitingStart = true;
        var list = AwaitingStart;
        var at = list.Count;
        while (at > 0 && list[at - 1].CreationIndex > component.CreationIndex)
        {
            at--;
        }

        list.Insert(at, component);
    }

    /// <summary>Drops the components that started, left the scene or are not live, keeping the others in order.</summary>
    internal void CompactAwaitingStart()
    {
        var components = AwaitingStart;
        var write = 0;
        for (var read = 0; read < components.Count; read++)
        {
            var component = components[read];
            if (component.GameObject.Host == host && !component.DestroyRequested && !component.Started && component.IsLive)
            {
                components[write++] = component;
            }
            else
            {
                component.AwaitingStart = false;
            }
        }

        if (write < components.Count)
        {
            components.RemoveRange(write, components.Count - write);
        }
    }

    private void UnloadCurrent()
    {
        keptScratch.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].KeptAcrossLoads && !roots[i].IsDestroyed)
            {
                keptScratch.Add(roots[i]);
            }
        }

        var doomed = new List<SceneObject>(roots.Count);
        foreach (var root in roots)
        {
            if (!keptScratch.Contains(root))
            {
                doomed.Add(root);
            }
        }

        foreach (var root in doomed)
        {
            MarkDestroyed(root);
            Remove(root);
        }

        host.Physics.FlushAfterRemovals();
        destroyQueue.Clear();
        CompactAwaitingStart();
        host.Sequences.DropFinished();
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (var ci = 0; ci < obj.Children.Count; ci++)
        {
            var child = obj.Children[ci];
            Collect(child, into);
        }
    }
}

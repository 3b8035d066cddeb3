namespace Flickfall.Host.Core;

/// <summary>
/// A named factory that builds a fresh scene-object tree, configured as a scene editor would have
/// configured it. It can be asked what it carries without entering a scene.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;
    private readonly Lazy<SceneObject> prototype;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
        prototype = new Lazy<SceneObject>(build, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>
    /// Copies that have left the scene are kept and handed out again, put back as built, instead of building new
    /// trees. A holder of a copy that outlives it must tell its lives apart (see <see cref="LifeRef{T}"/>).
    /// </summary>
    public bool Pooled { get; init; }

    /// <summary>Builds a new tree outside any scene.</summary>
    public SceneObject Build()
    {
        var root = build();
        root.Name = Name;
        return root;
    }

    /// <summary>Whether the template's tree carries a component of this kind (checked on a prototype that never enters a scene).</summary>
    public bool Carries<T>() where T : class => prototype.Value.GetComponentInChildren<T>(includeInactive: true) != null;

    /// <summary>Reads a value off the template's prototype without building a new tree.</summary>
    public TResult Inspect<TResult>(Func<SceneObject, TResult> read) => read(prototype.Value);

    public override string ToString() => Name;
}

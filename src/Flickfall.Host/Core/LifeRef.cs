namespace Flickfall.Host.Core;

/// <summary>
/// A reference to one life of a scene object or of a component: it reads null once that life is over, even when
/// the object comes back into the scene as a new copy of a pooled template. Hold one where a reference may outlive
/// what it points to.
/// </summary>
public readonly struct LifeRef<T> : IEquatable<LifeRef<T>>
    where T : class
{
    private readonly T? target;
    private readonly SceneObject? owner;
    private readonly long life;

    public LifeRef(T? target)
    {
        this.target = target;
        owner = target as SceneObject ?? (target as Component)?.GameObject;
        life = owner?.CreationIndex ?? 0;
    }

    /// <summary>The target while the life it was taken in goes on; otherwise null.</summary>
    public T? Value => owner != null && owner.Exists && owner.CreationIndex == life
        && (target is not Component component || !component.DestroyRequested) ? target : null;

    /// <summary>Whether it was taken of this very life of the target (false once that life is over).</summary>
    public bool Is(T? other) => other != null && ReferenceEquals(Value, other);

    public static implicit operator LifeRef<T>(T? target) => new(target);

    public bool Equals(LifeRef<T> other) => ReferenceEquals(target, other.target) && life == other.life;

    public override bool Equals(object? obj) => obj is LifeRef<T> other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(target, life);

    public static bool operator ==(LifeRef<T> left, LifeRef<T> right) => left.Equals(right);

    public static bool operator !=(LifeRef<T> left, LifeRef<T> right) => !left.Equals(right);
}

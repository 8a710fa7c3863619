namespace Tarnwick.Engine;

/// <summary>Placeholder: the 2D physics queries (filled in by its own change).</summary>
public sealed class Physics2D
{
    private readonly List<CircleCollider> colliders = new(128);

    internal void Register(CircleCollider c) => colliders.Add(c);

    internal void Unregister(CircleCollider c) => colliders.Remove(c);
}

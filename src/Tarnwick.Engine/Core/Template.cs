namespace Tarnwick.Engine.Core;

/// <summary>
/// A named factory that builds a configured object: the engine's prefab. The factory receives
/// the new, still empty object (already named after the template) and adds its behaviours.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(GameObject target) => build(target);

    public override string ToString() => Name;
}

using System.Numerics;

namespace Tarnwick.Engine.Core;

/// <summary>
/// One thing of a scene: a name, a tag, a physics layer, an active flag, a transform, a parent
/// and children, and the behaviours that give it life. Objects are made by
/// <see cref="World.CreateObject"/> or <see cref="World.Instantiate"/>, never with new.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> behaviours = new(4);
    private readonly List<GameObject> children = new(0);
    private bool activeSelf = true;

    internal GameObject(World world, string name, long serial)
    {
        World = world;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    private int layer;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            World.Physics.LayerChanged(this);
        }
    }

    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Creation number; listing order is the order of these.</summary>
    internal long Serial { get; }

    /// <summary>True once destruction has taken effect (end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction asked for and due at the end of this frame.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>Survives scene changes.</summary>
    public bool Persistent { get; internal set; }

    /// <summary>A root built by a background scene load and held back until its switch: it reads as inactive.</summary>
    internal bool Staged { get; set; }

    public bool ActiveSelf => activeSelf && !Staged;

    public bool ActiveInHierarchy => activeSelf && !Staged && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; behaviours hear OnEnable / OnDisable, and routines of a deactivated object stop.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActivation(nowActive);
    }

    private void PropagateActivation(bool active)
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Awoken || !b.Enabled) continue;
            if (active) b.InvokeEnable();
            else b.InvokeDisable();
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i].activeSelf) children[i].PropagateActivation(active);
    }

    /// <summary>Moves the object under another parent (or to the root), keeping its world position.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var world = Transform.Position;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Transform.Position = world;
    }

    internal void SetParentRaw(GameObject? parent)
    {
        Parent = parent;
        parent?.children.Add(this);
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Adds a behaviour. It wakes at once, unless the object is being built from a template (then after the build).</summary>
    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        b.Attach(this);
        behaviours.Add(b);
        World.OnBehaviourAdded(b);
        return b;
    }

    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t && !behaviours[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>First behaviour of the type on this object or below it, depth first, inactive ones included.</summary>
    public T? GetBehaviourInChildren<T>() where T : class
    {
        if (GetBehaviour<T>() is { } own) return own;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetBehaviourInChildren<T>() is { } t) return t;
        return null;
    }

    /// <summary>The descendant at a name path such as "Panel/Buttons/Ok", or null.</summary>
    public GameObject? Find(string path)
    {
        GameObject? current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan()[range];
            if (part.IsEmpty) continue;
            GameObject? next = null;
            var list = current!.children;
            for (int i = 0; i < list.Count; i++)
                if (!list[i].IsDestroyed && part.SequenceEqual(list[i].Name)) { next = list[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Kept by the pool: taken again, it comes back as built.</summary>
    internal bool Pooled { get; set; }

    /// <summary>Pooled and out of play, waiting to be taken.</summary>
    internal bool PoolWaiting { get; set; }

    /// <summary>How many times the pool handed the object out: a release from an earlier use is stale.</summary>
    internal int PoolUse { get; set; }

    private (string Name, string Tag, int Layer, bool Active, Vector3 Position, Vector3 Scale, float Rotation) built;

    internal void KeepBuilt() => built = (Name, Tag, Layer, activeSelf, Transform.LocalPosition, Transform.LocalScale, Transform.Rotation);

    /// <summary>Back to the built values; a root keeps its active flag, which the pool sets last so OnEnable runs.</summary>
    internal void RestoreBuilt(bool root)
    {
        Name = built.Name;
        Tag = built.Tag;
        Layer = built.Layer;
        if (!root) SetActive(built.Active);
        Transform.LocalPosition = built.Position;
        Transform.LocalScale = built.Scale;
        Transform.Rotation = built.Rotation;
    }

    internal void RemoveBehaviour(Behaviour b) => behaviours.Remove(b);

    public override string ToString() => Name;
}

using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Physics;

/// <summary>A circle that physics queries can find. A disabled collider, or one on an inactive object, is never found.</summary>
public sealed class CircleCollider : Behaviour
{
    /// <summary>Radius in world units; board pieces keep it below half a cell.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>Centre relative to the object's position.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + Offset;
        }
    }

    /// <summary>Registration number, for listing order among one object's colliders; -1 until registered.</summary>
    internal long Order { get; set; } = -1;

    /// <summary>The layer list the collider sits in, -1 for none.</summary>
    internal int Bucket { get; set; } = -1;

    private (float Radius, Vector2 Offset) built;

    internal override void KeepBuiltState() => built = (Radius, Offset);

    internal override void RestoreBuiltState() => (Radius, Offset) = built;

    internal override void OnRegister() => World.Physics.Register(this);

    internal override void OnUnregister() => World.Physics.Unregister(this);
}

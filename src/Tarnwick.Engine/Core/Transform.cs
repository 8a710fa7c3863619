using System.Numerics;

namespace Tarnwick.Engine.Core;

/// <summary>
/// Where an object stands. Positions are kept local to the parent; the world position is the
/// parent's world position plus the local one (the board never rotates or scales a parent, so
/// positions compose by addition; scale and rotation apply to the object's own drawing).
/// </summary>
public sealed class Transform
{
    private readonly GameObject owner;

    internal Transform(GameObject owner) => this.owner = owner;

    public Vector3 LocalPosition { get; set; }

    /// <summary>Scale of the object's drawing.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation about the screen axis, in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector3 Position
    {
        get => owner.Parent is { } p ? p.Transform.Position + LocalPosition : LocalPosition;
        set => LocalPosition = owner.Parent is { } p ? value - p.Transform.Position : value;
    }

    /// <summary>Scale including every parent's.</summary>
    public Vector3 LossyScale => owner.Parent is { } p ? p.Transform.LossyScale * LocalScale : LocalScale;
}

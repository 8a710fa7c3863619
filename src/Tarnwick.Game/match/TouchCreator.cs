using System.Numerics;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.match;

/// <summary>
/// Builds a platform touch from values set one by one; the mouse's stand-in touch is kept in one
/// of these between frames. Only what the engine's touch carries is held.
/// </summary>
public sealed class TouchCreator
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;

    /// <summary>A touch record with the values set so far (a copy: later changes do not reach it).</summary>
    public Touch Create() => new(fingerId, position, deltaPosition, phase);
}

using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Game.board;

/// <summary>A cannonball: flies in a low arc and ends in an explosion or a splash.</summary>
public sealed class Cannon : Behaviour
{
    /// <summary>Height of the flight's arc at its middle, in cells.</summary>
    private const float ArcHeight = 0.35f;

    /// <summary>0 at the muzzle, 1 on arrival.</summary>
    public float Progress { get; private set; }

    /// <summary>On its way: the turn waits for every ball in the air to land.</summary>
    public bool Flying { get; private set; }

    /// <summary>Flies from one point to another over a duration, then calls <paramref name="arrived"/>.</summary>
    public void Fly(Vector3 from, Vector3 to, float seconds, Action arrived)
    {
        Flying = true;
        World.Tweens.Value(this, 0f, 1f, seconds, v =>
        {
            Progress = v;
            Transform.Position = Vector3.Lerp(from, to, v) + new Vector3(0, ArcHeight * MathF.Sin(MathF.PI * v), 0);
        }).OnComplete(() =>
        {
            Flying = false;
            Transform.Position = to;
            arrived();
        });
    }

    /// <summary>An explosion where the ball is, then the ball is gone.</summary>
    public void Explose()
    {
        MapLoader.instance?.Explose(Transform.Position);
        World.Destroy(GameObject);
    }

    /// <summary>A splash where the ball is, then the ball is gone.</summary>
    public void WaterEffect()
    {
        MapLoader.instance?.WaterEffect(Transform.Position);
        World.Destroy(GameObject);
    }
}

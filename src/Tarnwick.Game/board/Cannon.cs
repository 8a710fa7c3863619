using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Game.board;

/// <summary>A cannonball: flies in a low arc and ends in an explosion or a splash. Balls come from the world's pool.</summary>
public sealed class Cannon : Behaviour
{
    /// <summary>Height of the flight's arc at its middle, in cells.</summary>
    private const float ArcHeight = 0.35f;

    /// <summary>0 at the muzzle, 1 on arrival.</summary>
    public float Progress { get; private set; }

    /// <summary>On its way: the turn waits for every ball in the air to land.</summary>
    public bool Flying { get; private set; }

    // The flight in fields and its callbacks made once, so a shot makes no closures.
    private Vector3 from, to;
    private Player? shooter;
    private GameObject? target;
    private Action<float>? step;
    private Action? land;

    // Made with the ball (a board's start fills the pool), so a pooled ball's first flight allocates nothing.
    protected override void Awake()
    {
        step = Step;
        land = Land;
    }

    /// <summary>
    /// Flies from one point to another over a duration. On arrival, with a <paramref name="struck"/>
    /// object, the shooter's <see cref="Player.ExploseShip"/> settles the hit; without one the ball splashes.
    /// </summary>
    public void Fly(Vector3 start, Vector3 end, float seconds, Player? firedBy = null, GameObject? struck = null)
    {
        Flying = true;
        from = start;
        to = end;
        shooter = firedBy;
        target = struck;
        World.Tweens.Value(this, 0f, 1f, seconds, step ??= Step).OnComplete(land ??= Land).Recycle();
    }

    private void Step(float v)
    {
        Progress = v;
        Transform.Position = Vector3.Lerp(from, to, v) + new Vector3(0, ArcHeight * MathF.Sin(MathF.PI * v), 0);
    }

    private void Land()
    {
        Flying = false;
        Transform.Position = to;
        var (by, struck) = (shooter, target);
        shooter = null;
        target = null;
        if (by is not null && struck is not null) by.ExploseShip(struck, GameObject);
        else WaterEffect();
    }

    protected override void OnReuse()
    {
        Progress = 0;
        Flying = false;
        from = to = Vector3.Zero;
        shooter = null;
        target = null;
    }

    /// <summary>An explosion where the ball is, then the ball goes back to its pool.</summary>
    public void Explose()
    {
        MapLoader.instance?.Explose(Transform.Position);
        World.Pool.Release(GameObject);
    }

    /// <summary>A splash where the ball is, then the ball goes back to its pool.</summary>
    public void WaterEffect()
    {
        MapLoader.instance?.WaterEffect(Transform.Position);
        World.Pool.Release(GameObject);
    }
}

using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Tweens;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.board;

// The board's short-lived effects: explosions, splashes and muzzle flashes.
public sealed partial class MapLoader
{
    /// <summary>An explosion with its sound.</summary>
    public void Explose(Vector3 position)
    {
        var sound = SoundManager.instance;
        sound?.PlaySoundUnlimit(sound.explode1, sound.volumeSound);
        Effect(explose, position);
    }

    /// <summary>A splash where a ball fell into the sea.</summary>
    public void WaterEffect(Vector3 position) => Effect(waterEffect, position);

    /// <summary>A muzzle flash with the cannon's report.</summary>
    public void ShotEffect(Vector3 position) => ShotEffect(position, 0f);

    /// <summary>A muzzle flash pointing along a broadside (degrees counter-clockwise from Right; the flash shows both ways).</summary>
    public void ShotEffect(Vector3 position, float angle)
    {
        var sound = SoundManager.instance;
        sound?.PlaySoundUnlimit(sound.bomp, sound.volumeSound);
        if (Effect(effectShot, position)?.GetBehaviour<EffectMarker>() is { } marker) marker.Angle = angle;
    }

    private readonly List<EffectMarker> oldEffects = new(16);
    private readonly List<FloatingText> oldPopUps = new(8);
    private readonly List<Cannon> oldBalls = new(8);

    /// <summary>
    /// Takes the old board away at once: <paramref name="container"/> with all it holds, and every
    /// effect, pop-up and ball outside it (a wake, the "+N" over a sunk ship); a pooled wake only goes out of play. Each is hidden now and
    /// removed at the frame's end, and none of their tweens, delayed calls or routines runs
    /// meanwhile, so no ball lands, splashes or leaves a wreck on the board built after.
    /// </summary>
    private void ClearBoard(GameObject? container)
    {
        if (container is not null && Alive(container)) Remove(container);
        // Pooled effects on no board (the wakes) wait for the next board; the rest go with theirs.
        foreach (var pool in effectPool.Values)
        {
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                var o = pool[i];
                if (o.Parent is null && !o.IsDestroyed)
                {
                    World.Silence(o);
                    o.SetActive(false);
                    continue;
                }
                World.Destroy(o);
                pool.RemoveAt(i);
            }
        }
        World.FindObjectsOfType(oldEffects);
        foreach (var e in oldEffects) Remove(e.GameObject);
        World.FindObjectsOfType(oldPopUps);
        foreach (var p in oldPopUps) Remove(p.GameObject);
        World.FindObjectsOfType(oldBalls);
        foreach (var b in oldBalls) Remove(b.GameObject);
    }

    private void Remove(GameObject o)
    {
        World.Silence(o);
        // Hidden at once so that nothing of the old board is found or drawn before it is gone.
        o.SetActive(false);
        World.Destroy(o);
    }

    /// <summary>Balls fired at once at most: the player's eight barrels and two for every ship.</summary>
    private static int BallsAtOnce(int ships) => 8 + 2 * ships;

    /// <summary>
    /// What a turn of this board can make, made at its start (which may allocate, a turn may not):
    /// the balls of a full broadside of every ship, a wreck for every ship, the pop-ups.
    /// </summary>
    private void PrewarmPools()
    {
        int ships = BlackShip.Count + RedShip.Count + BlueShip.Count + GhostShip.Count + 1;
        if (Master?.player?.cannon is { } ball) World.Pool.Prewarm(ball, objects, BallsAtOnce(ships));
        if (tnt is not null) World.Pool.Prewarm(tnt, objects, ships);
        // A spare of the player's ship, for the first one lost: a later loss in the same board makes its own.
        if (player is { } ship && !StaticStrings.IsTreasureHunt(StaticStrings.CURRENTLEVEL)) World.Pool.Prewarm(ship, objects, 1);
        // Every ball lands in a blast or a splash; every ship fires with one flash.
        PrewarmEffect(explose, objects, BallsAtOnce(ships));
        PrewarmEffect(waterEffect, objects, BallsAtOnce(ships));
        PrewarmEffect(effectShot, objects, ships);
        // A wake lives longer than a step: three steps' wakes of every ship can show at once.
        PrewarmEffect(Master?.player?.waveMove, null, ships * Player.WakesPerStep * 2);
        Master?.PrewarmPopUps();
        // Tween records for a busy turn: every ball's flight, every ship's step and sinking, the pop-ups.
        World.Tweens.Prewarm(Math.Max(TweenService.SpareRecords / 2, BallsAtOnce(ships) + 3 * ships + 16));
        // A step, a shot and a blast of every ship can sound at once.
        SoundManager.instance?.PrewarmEffects(3 * ships);
    }

    private GameObject? Effect(Template? template, Vector3 position) =>
        template is null ? null : PooledEffect(template, position, objects);

    // Effect objects by template: one whose time is over is only deactivated (its remover's
    // deactivate mode), and the next effect of its kind takes it up again.
    private readonly Dictionary<Template, List<GameObject>> effectPool = new();

    private void PrewarmEffect(Template? template, GameObject? parent, int count)
    {
        if (template is null) return;
        if (!effectPool.TryGetValue(template, out var pool)) effectPool[template] = pool = new List<GameObject>(Math.Max(16, count));
        int spent = 0;
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].IsDestroyed && !pool[i].ActiveSelf && pool[i].Parent == parent) spent++;
        for (; spent < count; spent++)
        {
            var made = World.Instantiate(template, Vector3.Zero, parent);
            if (made.GetBehaviour<DestroyBrocken>() is { } remover) remover.activeMode = true;
            made.SetActive(false);
            pool.Add(made);
        }
    }

    /// <summary>
    /// An effect of a template at a position below a parent: a spent one of the same template and
    /// parent shown again from its start, or a new one. Its remover deactivates it when its time is
    /// over, so a shot or a step makes no objects once the pool has grown.
    /// </summary>
    public GameObject PooledEffect(Template template, Vector3 position, GameObject? parent)
    {
        if (!effectPool.TryGetValue(template, out var pool)) effectPool[template] = pool = new List<GameObject>(16);
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var o = pool[i];
            // The board it stood on is gone: so is the object.
            if (o.IsDestroyed) { pool.RemoveAt(i); continue; }
            if (o.ActiveSelf || o.Parent != parent) continue;
            o.Transform.Position = position;
            o.GetBehaviour<EffectMarker>()?.Restart();
            o.SetActive(true);
            return o;
        }
        var made = World.Instantiate(template, position, parent);
        if (made.GetBehaviour<DestroyBrocken>() is { } remover) remover.activeMode = true;
        pool.Add(made);
        return made;
    }
}

using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;

namespace Tarnwick.Game.board;

// Cannon fire: the broadsides, the balls' flight, hits and the player's firing lines.
public sealed partial class Player
{
    /// <summary>Range in cells of an enemy's balls.</summary>
    private const int EnemyRange = 3;

    /// <summary>Seconds a ball flies.</summary>
    private const float BallFlightSeconds = 0.4f;

    /// <summary>A ball is gone this long after it was fired, whatever happened to it.</summary>
    private const float BallLifetime = 0.5f;

    /// <summary>Seconds between a cannon hit and the sunk ship disappearing.</summary>
    private const float ShotRemovalDelay = 0.5f;

    /// <summary>How far from the shooter's centre the shot line starts: past its own cell's collider.</summary>
    private const float MuzzleOffset = 0.6f;

    /// <summary>Fires, if the turn flags allow it.</summary>
    public void ShotCanon()
    {
        var gm = Master;
        if (typeAI == AIType.Player)
        {
            if (gm is not null && gm.TurnBusy) return;
            if (IsSunk) return;
            if (gm is not null) gm.playerShoting = true;
        }
        else
        {
            if (gm is not null && (gm.playerMoving || gm.playerShoting)) return;
            if (gm is not null)
            {
                // Every enemy shot restarts the shared timer: the phase lasts until a second after
                // the last one, so it never ends while a later ball still flies.
                gm.enemiesShoting = true;
                gm.currentTimeEnemiesShoting = 0;
            }
        }
        CheckEnemiesShot();
    }

    /// <summary>The shot itself: a muzzle flash and one ball per firing line.</summary>
    public void CheckEnemiesShot()
    {
        if (typeAI == AIType.Player) AddUndoRecord(IsSunk ? -1 : currentDirect);
        var board = MapLoader.instance;
        board?.ShotEffect(Position, currentDirect is >= 0 and < 8 ? HeadingDegrees(currentDirect) - 90f : 0f);

        int barrels = typeAI == AIType.Player ? Master?.maxCannon ?? 2 : 2;
        if (currentDirect is >= 0 and < 8)
        {
            var f = directs[currentDirect];
            var p = Broadside(f);
            switch (barrels)
            {
                case 2:
                    CannonByDirect(p);
                    CannonByDirect(-p);
                    break;
                case 4:
                    CannonByDirect(p);
                    CannonByDirect(-p);
                    CannonByDirect(f);
                    CannonByDirect(-f);
                    break;
                case 8:
                    for (int i = 0; i < 8; i++) CannonByDirect(directs[i]);
                    break;
            }
        }
        board?.CheckpassLevel();
    }

    /// <summary>The broadside of a facing: at right angles, clockwise.</summary>
    public static Vector3 Broadside(Vector3 facing) => new(facing.Y, -facing.X, 0);

    /// <summary>One cannonball along <paramref name="v"/>.</summary>
    public void CannonByDirect(Vector3 v)
    {
        var d = new Vector2(
            MathF.Round(v.X, MidpointRounding.ToEven),
            MathF.Round(v.Y, MidpointRounding.ToEven));
        if (d == Vector2.Zero) return;
        int range = typeAI == AIType.Player ? Master?.rangerCombat ?? EnemyRange : EnemyRange;
        var board = MapLoader.instance;
        var origin = new Vector2(Position.X, Position.Y);

        var ray = World.Physics.Raycast(origin + d * MuzzleOffset, d, d.Length() * range, layerCheck);
        if (cannon is null) return;
        var ball = World.Pool.Take(cannon, Position, board?.objects);
        World.Pool.Release(ball, BallLifetime);
        var flight = ball.GetBehaviour<Cannon>();

        if (ray.Collider is { } struck)
        {
            var target = struck.GameObject;
            if (target.GetBehaviour<Player>() is { } piece && piece.typeAI != AIType.Monster)
            {
                // Sunk before the ball arrives, so later balls and checks no longer see it.
                piece.speedMove = SunkMarker;
                struck.Enabled = false;
            }
            if (Vector3.Distance(target.Transform.Position, Position) < 1f) return;
            flight?.Fly(Position, target.Transform.Position, BallFlightSeconds, this, target);
        }
        else
        {
            var aim = Position + new Vector3(d.X, d.Y, 0) * range;
            while (range > 0 && (Math.Abs(aim.X) > MapLoader.BoardHalf || Math.Abs(aim.Y) > MapLoader.BoardHalf))
            {
                range--;
                aim = Position + new Vector3(d.X, d.Y, 0) * range;
            }
            if (range == 0)
            {
                World.Pool.Release(ball);
                return;
            }
            flight?.Fly(Position, aim, BallFlightSeconds);
        }
    }

    /// <summary>The end of a flight that hit something: a ship on the ship layers sinks, scores and leaves a wreck.</summary>
    public void ExploseShip(GameObject ship, GameObject ball)
    {
        if (!Alive(ship) || !Alive(ball)) return;
        var board = MapLoader.instance;
        var piece = ship.GetBehaviour<Player>();
        bool onShipLayer = ship.Layer is 8 or 10;
        if (onShipLayer && piece is not null && piece.typeAI != AIType.Monster)
        {
            var sound = SoundManager.instance;
            sound?.PlaySoundUnlimit(sound.explode2, sound.volumeSound);
            board?.AddTNT(ship.Transform.Position, ship);
            int points = piece.typeAI switch
            {
                AIType.BlackEnemy => 30,
                AIType.RedEnemy => 40,
                AIType.BlueEnemy => 50,
                AIType.GhostEnemy => 60,
                _ => 0,
            };
            Master?.UpdateInfoPanel(points, ship.Transform.Position);
            CountKill(piece.typeAI);
            if (piece.typeAI == AIType.Player)
            {
                if (Master is { } gm) gm.playerDying = true;
                World.Destroy(ship, ShotRemovalDelay);
            }
            else
            {
                disableShip(ship, ShotRemovalDelay);
            }
        }
        ball.GetBehaviour<Cannon>()?.Explose();
    }

    /// <summary>Recomputes the player's firing-line cells: both broadsides, while the ship faces straight.</summary>
    public void GetPositionShot()
    {
        var board = MapLoader.instance;
        if (board is null) return;
        board.listPositionCanShot.Clear();
        if (currentDirect is < 0 or > 7) return;
        var b = Broadside(directs[currentDirect]);
        var p = new Vector3(MathF.Round(b.X), MathF.Round(b.Y), 0);
        if (p.X != 0 && p.Y != 0) return;
        int range = Master?.rangerCombat ?? EnemyRange;
        for (int i = 1; i <= range; i++)
        {
            board.listPositionCanShot.Add(Position + p * i);
            board.listPositionCanShot.Add(Position - p * i);
        }
    }

    /// <summary>After the player's shot: fresh firing lines, then the enemies answer.</summary>
    public void MoveShipsAfterShot()
    {
        GetPositionShot();
        Master?.MoveEnemies();
    }
}

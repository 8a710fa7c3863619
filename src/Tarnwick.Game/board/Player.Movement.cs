using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.board;

// Step commands, the move check, the animated step with its wake, and the landing check.
public sealed partial class Player
{
    /// <summary>Length of the move check's ray: it reaches into the neighbouring cell and no further.</summary>
    private const float MoveCheckLength = 1.5f;

    /// <summary>From a cell's centre to its edge: what lies nearer is in the piece's own cell.</summary>
    private const float OwnCellReach = 0.5f;

    /// <summary>Radius of the landing check: the mover's own cell.</summary>
    private const float LandingRadius = 0.5f;

    /// <summary>Wakes left behind during one step.</summary>
    internal const int WakesPerStep = 10;

    /// <summary>Seconds between a collision and the rammed player's ship leaving the board.</summary>
    private const float RammedRemovalDelay = 0.8f;

    /// <summary>Points for every ship that sinks in a collision.</summary>
    private const int CollisionPoints = 20;

    // The eight step commands by swipe direction (None first), made with the ship: a ship's
    // first step, also a replacement's, makes none.
    private Action?[]? stepCommands;

    /// <summary>The ship's step command for a direction, matched by name; null for <see cref="SwipeDirection.None"/>.</summary>
    public Action? StepCommandFor(SwipeDirection direction)
    {
        var commands = stepCommands ??= MakeStepCommands();
        int i = (int)direction;
        return i >= 0 && i < commands.Length ? commands[i] : null;
    }

    private Action?[] MakeStepCommands() =>
    [
        null, MovePlayerUp, MovePlayerUpRight, MovePlayerRight, MovePlayerDownRight,
        MovePlayerDown, MovePlayerDownLeft, MovePlayerLeft, MovePlayerUpLeft,
    ];

    public void MovePlayerUp() => StepCommand(0);
    public void MovePlayerUpRight() => StepCommand(1);
    public void MovePlayerRight() => StepCommand(2);
    public void MovePlayerDownRight() => StepCommand(3);
    public void MovePlayerDown() => StepCommand(4);
    public void MovePlayerDownLeft() => StepCommand(5);
    public void MovePlayerLeft() => StepCommand(6);
    public void MovePlayerUpLeft() => StepCommand(7);

    /// <summary>True while a step of this piece is sliding.</summary>
    public bool Stepping { get; private set; }

    private void StepCommand(int d)
    {
        var gm = Master;
        if (typeAI == AIType.Player)
        {
            // Nothing of the last turn may still be under way; a ship that has been hit, or a whirling
            // one, does not sail either (see GameMaster.TurnBusy).
            if (gm is not null && gm.TurnBusy) return;
            if (IsSunk || startingEscape) return;
            currentDirect = d;
            if (!CheckDirectCanMove(directs[d])) return;
        }
        else
        {
            if (gm is not null && (gm.playerMoving || gm.playerShoting)) return;
            currentDirect = d;
        }
        var from = Position;
        MoveTo(from, from + directs[d]);
        SwicthAnimation(move[d], true, speedAnimation);
    }

    /// <summary>The move check: may this piece step along <paramref name="v"/>?</summary>
    public bool CheckDirectCanMove(Vector3 v)
    {
        bool blocked = false;
        var hitObject = CastMoveRay(v);
        if (hitObject is not null)
        {
            blocked = typeAI switch
            {
                AIType.Player => hitObject.CompareTag(Tags.Enemies) || hitObject.CompareTag(Tags.Bomp) || hitObject.CompareTag(Tags.Island),
                AIType.BlackEnemy => hitObject.CompareTag(Tags.Respawn),
                _ => hitObject.CompareTag(Tags.Bomp) || hitObject.CompareTag(Tags.Island) || hitObject.CompareTag(Tags.Respawn),
            };
        }
        var target = Position + v;
        if (Math.Abs(target.X) > MapLoader.BoardHalf || Math.Abs(target.Y) > MapLoader.BoardHalf) blocked = true;
        if (typeAI != AIType.Player && IsCorner(target)) blocked = true;
        return !blocked;
    }

    /// <summary>The monster's check for its random walk: islands, wrecks, holes, the edge and the corners block it.</summary>
    public bool CheckDirectCanMoveMonster(Vector3 v)
    {
        var hitObject = CastMoveRay(v);
        bool blocked = hitObject is not null
            && (hitObject.CompareTag(Tags.Bomp) || hitObject.CompareTag(Tags.Island) || hitObject.CompareTag(Tags.Respawn));
        var target = Position + v;
        if (Math.Abs(target.X) > MapLoader.BoardHalf || Math.Abs(target.Y) > MapLoader.BoardHalf || IsCorner(target)) blocked = true;
        return !blocked;
    }

    private static bool IsCorner(Vector3 p) => Math.Abs(p.X) == MapLoader.BoardHalf && Math.Abs(p.Y) == MapLoader.BoardHalf;

    /// <summary>
    /// One ray into the neighbouring cell with the own collider off; keeps the hit in <see cref="checkDR"/>.
    /// It starts at the edge of the own cell: a wreck beneath a ship left afloat on it (it did not
    /// move while another sank there) would otherwise block every direction at once.
    /// </summary>
    private GameObject? CastMoveRay(Vector3 v)
    {
        if (collider is not null) collider.Enabled = false;
        var direction = new Vector2(v.X, v.Y);
        if (direction != Vector2.Zero) direction = Vector2.Normalize(direction);
        var origin = new Vector2(Position.X, Position.Y) + direction * OwnCellReach;
        var hitInfo = World.Physics.Raycast(origin, direction, MoveCheckLength - OwnCellReach, layerCheckDr);
        checkDR = hitInfo.Collider;
        // On again only while afloat: a sunk piece still decides every enemy turn, and a shot fired
        // before the frame guard runs again must not find it.
        if (collider is not null) collider.Enabled = !IsSunk;
        return hitInfo.Collider?.GameObject;
    }

    /// <summary>Starts a step from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void MoveTo(Vector3 from, Vector3 to)
    {
        StartWake();
        var sound = SoundManager.instance;
        if (sound is not null) sound.PlaySoundUnlimit(typeAI == AIType.Player ? sound.playerMove : sound.enemyMove, sound.volumeSound);
        var gm = Master;
        bool slides = Math.Abs(to.X) <= MapLoader.BoardHalf && Math.Abs(to.Y) <= MapLoader.BoardHalf && !IsSunk;
        if (gm is not null)
        {
            // The player's flag goes up only with a slide whose end lowers it; the enemies' flag is
            // shared and lowered by the first enemy to land (or by the turn when none slides).
            if (typeAI == AIType.Player) gm.playerMoving = slides;
            else gm.EnemiesMoving = true;
        }

        if (slides)
        {
            Stepping = true;
            World.Tweens.Value(this, from, to, speedMove, slide ??= p => Transform.Position = p).OnComplete(finishMove ??= FinishMove).Recycle();
        }
        else
        {
            // Nothing moves; an enemy's flag stays up until another enemy lands.
            AddUndoRecord(-1);
        }
    }

    /// <summary>The wake beside the step: up to ten, one every tenth of the step, until the piece sinks.</summary>
    private void StartWake()
    {
        if (waveMove is null) return;
        wakesLeft = WakesPerStep;
        wakeInterval = speedMove / WakesPerStep;
        CancelInvoke(nameof(Wake));
        Wake();
    }

    /// <summary>One wake now and the next one after an interval, while any are left and the piece is afloat; the effects come from the board's pool.</summary>
    private void Wake()
    {
        if (wakesLeft <= 0 || IsSunk || waveMove is null) return;
        wakesLeft--;
        var wake = MapLoader.instance is { } board ? board.PooledEffect(waveMove, WakeAnchor(), null) : World.Instantiate(waveMove, WakeAnchor());
        if (wake.GetBehaviour<EffectMarker>() is { } marker && currentDirect >= 0)
            marker.Angle = HeadingDegrees(currentDirect);
        if (wakesLeft > 0) Invoke(nameof(Wake), wakeCall ??= Wake, wakeInterval);
    }

    // The step's callbacks, made once per piece so a step allocates nothing.
    private Action<Vector3>? slide;
    private Action? finishMove, wakeCall;
    private int wakesLeft;
    private float wakeInterval;

    private Vector3 WakeAnchor()
    {
        var kids = GameObject.Children;
        if (kids.Count > 0 && currentDirect >= 0 && currentDirect < kids[0].Children.Count)
            return kids[0].Children[currentDirect].Transform.Position;
        int d = currentDirect is >= 0 and < 8 ? currentDirect : 2;
        return Position - directs[d] * 0.25f;
    }

    /// <summary>Screen angle of a direction, degrees counter-clockwise from Right.</summary>
    public static float HeadingDegrees(int direction) => 90f - 45f * direction;

    /// <summary>Ends a step: clears the side's flag, checks the landing, starts the enemy turn after the player's step.</summary>
    public void FinishMove()
    {
        Stepping = false;
        var gm = Master;
        if (gm is not null)
        {
            if (typeAI == AIType.Player) gm.playerMoving = false;
            else gm.EnemiesMoving = false;
        }
        CheckHitGround();
        if (typeAI == AIType.Player && !startingEscape)
        {
            GetPositionShot();
            gm?.MoveEnemies();
        }
        AddUndoRecord(IsSunk ? -1 : currentDirect);
    }

    /// <summary>The landing check of a piece that has just ended a step.</summary>
    public void CheckHitGround()
    {
        var board = MapLoader.instance;
        var gm = Master;
        if (IsSunk)
        {
            // Sunk on the way in (a ball or a monster got it first): nothing is left to collide or
            // fire. But a hull that comes to rest on the player's ship has still run into it, or the
            // wreck its ball makes would lie under a ship afloat.
            if (typeAI != AIType.Player && gm?.player is { } target && Alive(target) && !target.IsSunk
                && Vector3.Distance(target.Position, Position) < LandingRadius)
                RamPlayersShip(target);
            board?.CheckpassLevel();
            return;
        }
        if (collider is not null) collider.Enabled = false;
        var here = Position;
        World.Physics.OverlapCircle(new Vector2(here.X, here.Y), LandingRadius, layerCheckHit, hit);
        AddSunkPlayersShip(gm, here);

        if (hit.Count == 0)
        {
            if (collider is not null) collider.Enabled = true;
            if (typeAI == AIType.BlueEnemy) ShotCanon();
        }
        else
        {
            for (int i = 0; i < hit.Count; i++)
            {
                var found = hit[i].GameObject;
                var piece = found.GetBehaviour<Player>();
                if (piece is { typeAI: AIType.Player }) RamPlayersShip(piece);
                if (!found.CompareTag(Tags.Respawn))
                {
                    // A monster sinks what it lands on; anything else sinks itself. A monster that lands
                    // on an island or a wreck (only its blind fallback step gets there) sinks nothing.
                    var victim = typeAI == AIType.Monster ? piece : this;
                    // A ship sinks and scores once, however many things share the cell it ran into.
                    if (victim is null || victim.IsSunk) continue;
                    board?.Explose(here);
                    if (!found.CompareTag(Tags.Island)) board?.AddTNT(here, GameObject);
                    disableShip(victim.GameObject, RammedRemovalDelay);
                    gm?.UpdateInfoPanel(typeAI == AIType.Player ? 0 : CollisionPoints, here);
                    CountKill(typeAI);
                }
                else if (typeAI == AIType.Player)
                {
                    hit[i].Enabled = false;
                    Escape();
                }
            }
            // A mover still afloat (a monster that sank what it found, a ship stopped on a hole)
            // stays solid, or ships and shots would pass through it until its next move check.
            if (collider is not null) collider.Enabled = !IsSunk;
        }
        board?.CheckpassLevel();
    }

    /// <summary>The player's ship is rammed: it explodes, leaves a wreck of its own and leaves the board 0.8 s later.</summary>
    private void RamPlayersShip(Player ship)
    {
        var board = MapLoader.instance;
        var at = ship.Position;
        board?.Explose(at);
        board?.AddTNT(at, board.objects);
        if (Master is { } gm) gm.playerDying = true;
        World.Destroy(ship.GameObject, RammedRemovalDelay);
    }

    /// <summary>
    /// A player's ship that a ball has just sunk is out of every physics query (its collider goes
    /// off when the ball is fired) but stays on its cell until the ball lands and it leaves the
    /// board. A piece that ends its step there has still run into it and the collision rules apply
    /// as if it were afloat: a ship that rams it sinks too, whether it went down a moment earlier
    /// or not, rather than stay afloat on the wreck the ball is about to make there.
    /// </summary>
    private void AddSunkPlayersShip(GameMaster? gm, Vector3 here)
    {
        if (typeAI == AIType.Player || gm?.player is not { } ship || !Alive(ship) || !ship.IsSunk) return;
        if (ship.collider is not { } shipCollider || hit.Contains(shipCollider)) return;
        if (Vector3.Distance(ship.Position, here) < LandingRadius) hit.Add(shipCollider);
    }

    /// <summary>Counts a sunk enemy ship for its kind; monsters and the player's ship count nothing.</summary>
    private static void CountKill(AIType kind)
    {
        switch (kind)
        {
            case AIType.BlackEnemy: StaticStrings.BLACKKILLED++; break;
            case AIType.BlueEnemy: StaticStrings.BLUEKILLED++; break;
            case AIType.RedEnemy: StaticStrings.REDKILLED++; break;
            case AIType.GhostEnemy: StaticStrings.GHOSTKILLED++; break;
        }
    }

    /// <summary>Sinks the piece on <paramref name="ship"/> at once and hides it <paramref name="delay"/> seconds later.</summary>
    public void disableShip(GameObject ship, float delay)
    {
        var piece = ship.GetBehaviour<Player>();
        if (piece is null) return;
        piece.Sink(delay);
    }

    private void Sink(float delay)
    {
        speedMove = SunkMarker;
        if (collider is not null) collider.Enabled = false;
        GoDown(delay);
    }

    // The sinking in fields, its callbacks made once: a sinking ship makes no closure or routine.
    private Color sinkColor;
    private Vector3 sinkScale;
    private Action<float>? settle;
    private Action? sunkOut;

    /// <summary>The ship settles into the water over the delay, then its renderer is switched off.</summary>
    private void GoDown(float delay)
    {
        if (renderer is not null)
        {
            sinkColor = renderer.Color;
            sinkScale = Transform.LocalScale;
            World.Tweens.Value(this, 0f, 1f, delay, settle ??= Settle).Recycle();
        }
        Invoke(nameof(SunkOut), sunkOut ??= SunkOut, delay);
    }

    private void Settle(float eased)
    {
        if (renderer is null) return;
        // The tween eases out; a ship goes under at an even pace, so undo the easing.
        float v = eased >= 1f ? 1f : Math.Min(1f, -MathF.Log2(1f - eased) / 10f);
        renderer.Color = sinkColor with { A = sinkColor.A * (1f - 0.95f * v) };
        Transform.LocalScale = sinkScale * (1f - 0.35f * v);
        Transform.Rotation = 25f * v;
    }

    // The sinking's end, as a routine's wait would end it: not while the object is out of play.
    private void SunkOut()
    {
        if (IsSunk && renderer is not null && GameObject.ActiveInHierarchy) renderer.Visible = false;
    }

    private void AddUndoRecord(int direction)
    {
        moves.Add(Position);
        directions.Add(direction);
    }
}

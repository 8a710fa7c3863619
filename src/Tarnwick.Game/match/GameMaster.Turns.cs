using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.board;
using Tarnwick.Game.frontend;
using Tarnwick.Game.progress;
using Tarnwick.Game.services;

namespace Tarnwick.Game.match;

// The frame step, the settle point of a turn, the double tap, the enemy turn and the replacement
// of a lost ship.
public sealed partial class GameMaster
{
    /// <summary>Largest distance, in cells, between the two presses of a double tap.</summary>
    private const float DoubleTapSpread = 0.4f;

    /// <summary>Seconds an enemy shot lasts before the phase ends by itself.</summary>
    private const float EnemyShotSeconds = 1.0f;

    private readonly List<Player> turnPieces = new(64);

    /// <summary>Enemies whose step is sliding in the current enemy turn.</summary>
    private int enemiesStepping;

    /// <summary>
    /// The one test the player's step, shot and items ask: is anything of a turn under way? A
    /// phase flag is up, a piece slides, a ball flies, the player's ship is hit, sunk, whirling or
    /// being replaced, or an end panel holds the board. Each of these ends by itself: a step by
    /// its landing, a shot phase by its timer, a ball by its arrival, a whirl by its last half,
    /// a lost ship by its replacement, a panel by its button. A turn that has stopped moving is
    /// settled only once its undo entry is taken (<see cref="SettleTurn"/>): until then no input
    /// may act on it, so every input sees a turn either wholly settled or not at all.
    /// </summary>
    public bool TurnBusy =>
        TurnMoving || ScoreEntryDue || playerDying || MatchEnded || !Alive(player) || player!.IsSunk || player.startingEscape;

    /// <summary>The ship's history holds a turn whose score entry is not taken yet.</summary>
    private bool ScoreEntryDue => Alive(player) && scoreAddeds.Count < player!.moves.Count;

    /// <summary>Waits for the end of the frame in which the turn under way stops moving.</summary>
    private bool settleWatching;
    private Action? settleAtFrameEnd;

    /// <summary>
    /// The settle point: once nothing of a turn moves, its undo entry of score and extra ships is
    /// taken. Steps, balls and whirls end after the frame step, and a button's click is handled
    /// before the next frame step, so besides the frame step this runs at the end of the frame in
    /// which the turn stopped: the next frame's first input already finds the turn settled.
    /// </summary>
    private void SettleTurn()
    {
        if (TurnMoving) return;
        while (ScoreEntryDue) UpdateScoreForUndo();
    }

    /// <summary>At the frame's end, after the tweens: the turn settles once nothing moves, else the next frame's end looks again.</summary>
    private void SettleAtFrameEnd()
    {
        if (TurnMoving)
        {
            InvokeAtEndOfFrame(nameof(SettleAtFrameEnd), settleAtFrameEnd!);
            return;
        }
        settleWatching = false;
        SettleTurn();
    }

    /// <summary>
    /// The undo step's variant of <see cref="TurnBusy"/>: only what moves or shoots holds the
    /// score's undo entry back, so the points of the enemies' answer belong to the turn that
    /// caused it. A hit or whirling ship does not: its own history says when an entry is due.
    /// </summary>
    public bool TurnMoving =>
        playerMoving || EnemiesMoving || playerShoting || enemiesShoting || AnyPieceStepping() || AnyBallFlying();

    /// <summary>An end panel or the continue offer is open: nothing changes the board until one of its buttons leaves it.</summary>
    public bool MatchEnded => isLevelComplete || isGameOver || isShowVideo;

    private bool AnyPieceStepping()
    {
        if (Alive(player) && player!.Stepping) return true;
        var board = MapLoader.instance;
        return board is not null && (AnyStepping(board.BlackShip) || AnyStepping(board.RedShip) || AnyStepping(board.BlueShip)
            || AnyStepping(board.GhostShip) || AnyStepping(board.Monsters));
    }

    private static bool AnyStepping(List<Player> kind)
    {
        for (int i = 0; i < kind.Count; i++)
            if (kind[i].Stepping) return true;
        return false;
    }

    /// <summary>A cannonball of the board is in the air (every ball is made in the board's Objects container).</summary>
    private bool AnyBallFlying()
    {
        var objects = MapLoader.instance?.objects;
        if (objects is null) return false;
        var children = objects.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetBehaviour<Cannon>() is { Flying: true }) return true;
        return false;
    }

    /// <summary>The frame step, every frame, also while the time scale is 0.</summary>
    protected override void Update()
    {
        var board = MapLoader.instance;
        if (board?.Tutorial is { ActiveInHierarchy: true }) return;

        if (World.Input.BackPressed && !isGameOver && !isLevelComplete) BackKey();
        DialogShortcuts();

        if (started)
        {
            Control2();
            CheckGameOver();
        }

        // A turn under way is drawn at the full frame rate; a settled board lets the host rest.
        if (started && TurnBusy && !MatchEnded) World.Demand.KeepMoving();

        if (TurnMoving)
        {
            if (!settleWatching) InvokeAtEndOfFrame(nameof(SettleAtFrameEnd), settleAtFrameEnd ??= SettleAtFrameEnd);
            settleWatching = true;
        }
        else SettleTurn();
        // After the undo entry of the settled turn, so an undo that could break out counts.
        if (started && !TurnBusy) CheckStranded();
        // Last of the turn's checks: a walled-in ship lost above is no settled turn.
        StoreSettledTurn();

        float dt = World.Time.DeltaTime;
        if (playerShoting)
        {
            currentTimePlayerShoting += dt;
            if (currentTimePlayerShoting > timeAutoFinishShoting)
            {
                playerShoting = false;
                currentTimePlayerShoting = 0;
                rangerCombat = 3;
                maxCannon = 2;
                if (Alive(player)) player!.MoveShipsAfterShot();
            }
        }
        if (enemiesShoting)
        {
            currentTimeEnemiesShoting += dt;
            if (currentTimeEnemiesShoting > EnemyShotSeconds)
            {
                enemiesShoting = false;
                currentTimeEnemiesShoting = 0;
            }
        }
    }

    /// <summary>The double tap: two presses within <see cref="delay"/> seconds and 0.4 cells, the first on the tap layer.</summary>
    private void Control2()
    {
        var pointer = World.Input.Pointer;
        // A press that a button took is not a tap on the board.
        if (pointer.Down && !World.UI.PointerOverUi)
        {
            var worldPoint = World.Camera.ScreenToWorld(pointer.Position);
            if (one_click)
            {
                one_click = false;
                if (Vector3.Distance(worldPoint, lastClickPost) < DoubleTapSpread) ShotBallPlayer();
            }
            else
            {
                lastClickPost = worldPoint;
                if (World.Physics.OverlapPoint(new Vector2(worldPoint.X, worldPoint.Y), layerTap) is not null)
                {
                    one_click = true;
                    timer_for_double_click = (float)World.Time.Time;
                }
            }
        }
        if (one_click && World.Time.Time - timer_for_double_click > delay) one_click = false;
    }

    /// <summary>Fires the player's cannon unless a panel or the turn forbids it. The click is heard either way.</summary>
    public void ShotBallPlayer()
    {
        SoundManager.instance?.clickedSound();
        if (AnyPanelBlocksShot() || !Alive(player)) return;
        player!.ShotCanon();
    }

    /// <summary>One enemy turn: every piece but the player's ship decides and steps, in listing order.</summary>
    public void MoveEnemies()
    {
        // A shot phase or a whirl that ends after the level has ended must not move the board under its panel.
        if (MatchEnded) return;
        MapLoader.instance?.listPosMoveNext.Clear();
        World.FindObjectsOfType(turnPieces);
        pl.Clear();
        pl.AddRange(turnPieces);
        enemiesStepping = 0;
        for (int i = 0; i < pl.Count; i++)
        {
            var p = pl[i];
            if (p.typeAI == AIType.Player) continue;
            p.AIEnemy();
            if (p.Stepping) enemiesStepping++;
        }
        // Sunk or stranded enemies raise the flag without moving; with nobody sliding, nobody would
        // ever lower it and the player's ship could not move again.
        if (enemiesStepping == 0) EnemiesMoving = false;
    }

    /// <summary>Replaces a lost ship while lives remain, else ends the match.</summary>
    public void CheckGameOver()
    {
        if (Alive(player) || leavingScene) return;
        // One outcome per level: a lost ship under an open level-complete panel changes nothing.
        if (StaticStrings.IsTreasureHunt(StaticStrings.CURRENTLEVEL) || isGameOver || isShowVideo || isLevelComplete) return;
        if (StaticStrings.CURRENTLIVESPLAYER <= 0) return;

        StaticStrings.CURRENTLIVESPLAYER--;
        var board = MapLoader.instance;
        if (StaticStrings.CURRENTLIVESPLAYER >= 1)
        {
            playerDying = false;
            if (board?.player is { } template)
            {
                // The spare the board made at its start: a replacement makes no ship of its own.
                var ship = World.Pool.Take(template, Vector3.Zero, board.objects);
                player = ship.GetBehaviour<Player>();
                if (player is not null)
                {
                    player.died = true;
                    player.GoEscape();
                }
            }
            UpdateInfoPanel(0, Vector3.Zero);
            World.Log.Info(texts.SailsIn(StaticStrings.CURRENTLIVESPLAYER));
        }
        else
        {
            UpdateInfoPanel(0, Vector3.Zero);
            if (!isGameOver && !isShowVideo)
            {
                if (numberWatchVideo > 0 && PluginService.INSTANCE?.CheckVideoReadyShow() == true) ShowAskVideo();
                else ShowGameOver();
            }
        }
    }
}

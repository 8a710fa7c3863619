using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.match;

namespace Tarnwick.Game.Tests.support;

/// <summary>
/// A player that goes through the real input path: a swipe is a pointer press on the ship, a drag
/// over a few frames and a release 150 canvas pixels away; a double tap is two presses on the
/// ship's cell 0.2 s apart. Each turn it fires when an enemy ship sits in a broadside line and
/// staying is no more dangerous than moving, and otherwise steps to the cell fewest enemies can
/// reach next turn. After a turn it waits for the board to settle and checks the turn's invariants.
/// </summary>
public sealed class Bot(GameHarness game)
{
    /// <summary>Frames a turn may take before the board counts as frozen (a shot and an enemy shot take about two seconds).</summary>
    public const int SettleLimit = 600;

    private const float SwipePixels = 150f;
    private const int DragFrames = 4;
    private const float TapGapSeconds = 0.2f;

    public int Frames { get; private set; }
    public int Swipes { get; private set; }
    public int Shots { get; private set; }

    private GameMaster Master => game.Master;
    private MapLoader Board => game.Board;

    /// <summary>True when the board waits for the player: the match controller's turn is not busy and no dialog is open.</summary>
    public bool CanAct => Master.started && !Master.TurnBusy && !Master.AnyDialogOpen;

    /// <summary>Plays one turn if the board waits for the player, then lets it settle and checks it. False if it could not act.</summary>
    public bool PlayTurn()
    {
        // Level 1 opens on the tutorial: the bot knows the game and skips it, as a player may.
        game.SkipTutorial();
        if (!CanAct) return false;
        var ship = Master.player!;
        int step = Choose();
        if (step < 0)
        {
            DoubleTap(ship.Position);
            if (!Master.playerShoting) throw new InvalidOperationException("A double tap on an idle board did not fire.");
            Shots++;
        }
        else
        {
            var from = ship.Position;
            Swipe(from, step);
            if (!Master.playerMoving && ship.Position == from) throw new InvalidOperationException($"A swipe towards open direction {step} did not move the ship.");
            Swipes++;
        }
        Settle();
        CheckBoard();
        return true;
    }

    /// <summary>
    /// The bot's move for this turn: the direction of its step (0 Up to 7 UpLeft), or -1 to fire.
    /// It fires when an enemy ship sits in a broadside line and staying is no more dangerous than moving.
    /// </summary>
    public int Choose()
    {
        var ship = Master.player!;
        int step = BestStep(ship, out int stepDanger);
        bool shoot = TargetInLine(ship, out var target) && Danger(ship.Position, target) <= stepDanger;
        return shoot ? -1 : step;
    }

    /// <summary>Runs frames until the phase flags are all down and nothing slides or whirls, or the game is over; fails on a frozen turn.</summary>
    public void Settle()
    {
        for (int i = 0; i < SettleLimit; i++)
        {
            // An end panel ends the turn (a game over leaves the dying flag up until the next board).
            if (Master.MatchEnded) return;
            if (!Master.TurnBusy) return;
            Tick();
        }
        throw new InvalidOperationException(
            $"The turn did not settle in {SettleLimit} frames: playerMoving {Master.playerMoving}, EnemiesMoving {Master.EnemiesMoving}, " +
            $"playerShoting {Master.playerShoting}, enemiesShoting {Master.enemiesShoting}, playerDying {Master.playerDying}.");
    }

    /// <summary>Waits for a cleared board's level-pass check, which a quick next move would postpone.</summary>
    public void AwaitLevelEnd(float seconds = 1.5f)
    {
        int frames = (int)MathF.Ceiling(seconds / GameHarness.Frame);
        for (int i = 0; i < frames && !Master.isLevelComplete; i++) Tick();
    }

    /// <summary>The invariants of a settled turn: every afloat piece solid on a cell of its own on the board, every sunk one not solid.</summary>
    public void CheckBoard()
    {
        var afloat = game.Pieces().Where(p => !p.IsSunk).ToList();
        var cells = new HashSet<(int, int)>();
        foreach (var p in afloat)
        {
            var (x, y) = GameHarness.Cell(p.Position);
            if (new Vector3(x, y, 0) != p.Position || Math.Abs(x) > MapLoader.BoardHalf || Math.Abs(y) > MapLoader.BoardHalf)
                throw new InvalidOperationException($"{p.typeAI} stands between cells or off the board at {p.Position}.");
            if (!cells.Add((x, y)))
                throw new InvalidOperationException($"Two afloat pieces share ({x}, {y}).");
            // An afloat piece that is not solid lets ships, shots and move checks pass through it.
            if (p.Collider is { Enabled: false })
                throw new InvalidOperationException($"The afloat {p.typeAI} at ({x}, {y}) has no collider.");
        }
        foreach (var p in game.Pieces().Where(p => p.IsSunk))
            if (p.Collider is { Enabled: true })
                throw new InvalidOperationException($"The sunk {p.typeAI} at {p.Position} is still solid.");
    }

    public void Tick(int frames = 1)
    {
        game.Tick(frames);
        Frames += frames;
    }

    /// <summary>A stroke from the ship's canvas point, released 150 pixels away in the step's direction.</summary>
    public void Swipe(Vector3 from, int direction)
    {
        var start = game.CanvasPoint(from);
        var v = Player.StepVectors[direction];
        // Canvas y runs down.
        var end = start + Vector2.Normalize(new Vector2(v.X, -v.Y)) * SwipePixels;
        game.Input.PointerDown(start);
        Tick();
        for (int i = 1; i <= DragFrames; i++)
        {
            game.Input.PointerMove(Vector2.Lerp(start, end, i / (float)(DragFrames + 1)));
            Tick();
        }
        game.Input.PointerUp(end);
        Tick();
    }

    /// <summary>Two presses on a cell, 0.2 s apart.</summary>
    public void DoubleTap(Vector3 cell)
    {
        var at = game.CanvasPoint(cell);
        int gap = (int)MathF.Round(TapGapSeconds / GameHarness.Frame);
        game.Input.PointerDown(at);
        Tick();
        game.Input.PointerUp(at);
        Tick(gap - 1);
        game.Input.PointerDown(at);
        Tick();
        game.Input.PointerUp(at);
        Tick();
    }

    /// <summary>The open step whose cell the fewest enemies can reach next turn (a hole counts as safe: it carries the ship off); -1 if none is open.</summary>
    private int BestStep(Player ship, out int danger)
    {
        int best = -1;
        danger = int.MaxValue;
        for (int d = 0; d < 8; d++)
        {
            if (!ship.CheckDirectCanMove(ship.directs[d])) continue;
            var cell = ship.Position + ship.directs[d];
            int score = IsHole(cell) ? 0 : Danger(cell, null);
            if (score < danger)
            {
                danger = score;
                best = d;
            }
        }
        return best;
    }

    /// <summary>Enemies that could end their next step on the cell: ships and monsters next to it, and hunting monsters.</summary>
    private int Danger(Vector3 cell, Player? ignore)
    {
        int n = 0;
        foreach (var p in game.Pieces())
        {
            if (p.typeAI == AIType.Player || p.IsSunk || p == ignore) continue;
            int h = Player.GetH(p.Position, cell);
            if (h <= 1) n++;
            else if (p.typeAI == AIType.Monster && h == 2) n++;
        }
        return n;
    }

    /// <summary>The first piece along a broadside within range is an enemy ship.</summary>
    private bool TargetInLine(Player ship, out Player? target)
    {
        target = null;
        if (ship.currentDirect is < 0 or > 7) return false;
        var p = Player.Broadside(ship.directs[ship.currentDirect]);
        foreach (var side in new[] { p, -p })
        {
            for (int i = 1; i <= Master.rangerCombat; i++)
            {
                var cell = ship.Position + side * i;
                if (Board.Islands.Any(o => o.Transform.Position == cell) || Board.Bomps.Contains(cell)) break;
                var piece = game.Pieces().FirstOrDefault(o => !o.IsSunk && o.Position == cell);
                if (piece is null) continue;
                if (piece.typeAI == AIType.Monster) break;
                target = piece;
                return true;
            }
        }
        return false;
    }

    private bool IsHole(Vector3 cell) => game.World.FindAllWithTag("Respawn").Any(h => h.Transform.Position == cell);
}

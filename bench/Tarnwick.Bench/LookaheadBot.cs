using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// A strong player for measuring levels. It plays through the game's real input (a swipe, a
/// double tap, an item button, Enter on an end panel) and chooses each turn by looking two turns
/// ahead on a copy of the board (<see cref="Lookahead"/>): every turn it may take now, and for
/// each the best reply after the enemies have answered. It uses items only as the run gives them:
/// an escape or a cannon item when without one the ship would be lost, or when it wins at once;
/// an undo when every turn from the board it finds itself on loses the ship.
/// </summary>
public sealed class LookaheadBot
{
    // The value of a tried line, largest first: a lost ship, then a ship that cannot avoid being
    // lost next turn, then everything else by ships sunk, threats and the way to the next enemy.
    private const double LostNow = -1_000_000, LostNext = -500_000;
    private const double WonNow = 20_000, WonNext = 15_000;
    private const double PerShipSunk = 1_000, PerThreat = 300, PerCellAway = 10, InLine = 400;

    /// <summary>What an item costs a line: enough that it is spent only to save the ship or to win at once.</summary>
    private const double ItemCost = 8_000;

    /// <summary>
    /// Turns without a ship sunk after which the bot counts the level as stalled (a ghost ship
    /// that keeps off its lines, a monster in the way): items cost it little, and equal lines
    /// are told apart by a draw, so it stops pacing between two cells.
    /// </summary>
    private const int StallTurns = 15;

    /// <summary>What an item costs a line on a stalled level.</summary>
    private const double StalledItemCost = 500;

    /// <summary>The largest draw added to a line's value on a stalled level.</summary>
    private const double StallNoise = 150;

    /// <summary>A turn that led where the lines lost, after it was undone: it is taken again only if nothing else is better.</summary>
    private const double Undone = 200_000;

    /// <summary>A board whose best line is worth this little (a loss in every four tries, or a reply that loses) is undone, if an undo is left.</summary>
    private const double UndoBelow = -250_000;

    /// <summary>Tries of each turn the bot may take now.</summary>
    private const int Samples = 4;

    /// <summary>
    /// The turns that look best after the first tries are tried this many times more: a blue ship
    /// that picks one cell in three to fire from is missed by four tries one time in five.
    /// </summary>
    private const int ExtraSamples = 12, Leaders = 3;

    /// <summary>The best replies are tried this many times more, so a lucky draw does not make one.</summary>
    private const int ReplySamples = 2, ReplyLeaders = 2;

    /// <summary>What a board two turns on loses when the ship will have no cell out of every enemy's reach.</summary>
    private const double Cornered = 2_000;

    /// <summary>A hunting monster within this king-move distance closes in on the ship next turn.</summary>
    private const int MonsterNear = 2;

    /// <summary>Seconds between a turning swipe and the shot, so the swipe's press is not taken as the first tap.</summary>
    private const float TapLapseSeconds = 0.6f;

    private readonly GameHarness game;
    private readonly Bot input;
    private readonly Lookahead look;
    private readonly Random draws;
    private int afloatBefore = -1, quietTurns;
    private int noUndoAt = -1;

    /// <summary>The turns an undo can take back, newest last, each with the board it was taken on.</summary>
    private readonly List<(string Board, TurnAction Turn)> taken = new();

    /// <summary>Turns undone on a board: taken there again only if nothing else is better.</summary>
    private readonly Dictionary<string, List<TurnAction>> undoneAt = new();

    private Player? shipBefore;

    public LookaheadBot(GameHarness game, ulong seed)
    {
        this.game = game;
        input = new Bot(game);
        look = new Lookahead(seed ^ 0x9E3779B97F4A7C15UL);
        draws = new Random(unchecked((int)seed * 31 + 7));
    }

    public int Turns { get; private set; }
    public int Undos { get; private set; }
    public int ItemsUsed { get; private set; }
    public int Frames => input.Frames;
    public int Tries => look.Tries;
    public long LookaheadFrames => look.Frames;

    /// <summary>Where each turn's board and choice are written, when set (a traced play).</summary>
    public TextWriter? Log { get; set; }

    private GameMaster Master => game.Master;

    /// <summary>True when the board waits for the player.</summary>
    public bool CanAct => input.CanAct;

    public void Tick(int frames = 1) => input.Tick(frames);

    /// <summary>Waits for the level-pass check of a cleared board.</summary>
    public void AwaitLevelEnd() => input.AwaitLevelEnd();

    /// <summary>Plays one turn (or one undo) if the board waits for the player; false if it could not act.</summary>
    public bool PlayTurn()
    {
        // Level 1 opens on the tutorial: the bot knows the game and skips it, as a player may.
        game.SkipTutorial();
        if (!CanAct) return false;
        var items = ItemCounts.Of(game.Store);
        var state = BoardState.Capture(game.World, game.Board, Master);
        quietTurns = state.ShipsAfloat != afloatBefore ? 0 : quietTurns + 1;
        afloatBefore = state.ShipsAfloat;
        // The game's own history decides what an undo takes back: a new ship or an escape starts it again.
        if (Master.player != shipBefore) taken.Clear();
        shipBefore = Master.player;
        while (taken.Count > Math.Max(0, Master.scoreAddeds.Count - 1)) taken.RemoveAt(0);
        string key = state.Picture();
        var (best, value) = Choose(state, items, undoneAt.GetValueOrDefault(key));
        Log?.WriteLine(key);

        if (value <= UndoBelow && items.Undo > 0 && taken.Count > 0 && Master.scoreAddeds.Count > 1 && Turns != noUndoAt)
        {
            // The lines from here lose the ship too often: take the last turn back, and do not take it there again.
            Click("Undo");
            Undos++;
            var (from, turn) = taken[^1];
            taken.RemoveAt(taken.Count - 1);
            if (!undoneAt.TryGetValue(from, out var undone)) undoneAt[from] = undone = [];
            undone.Add(turn);
            Log?.WriteLine($"undo: the lines from here lose ({value:F0})");
            input.Settle();
            return true;
        }
        // An undone turn taken again means nothing else was better: its end is not undone twice.
        if (undoneAt.GetValueOrDefault(key)?.Contains(best) == true) noUndoAt = Turns + 1;
        Take(state, best);
        taken.Add((key, best));
        if (best.Kind == TurnKind.Escape) taken.Clear();
        Turns++;
        input.Settle();
        Log?.WriteLine($"level {StaticStrings.CURRENTLEVEL} turn {Turns}: {best} value {value:F0} items {items} -> lost {Master.ShipLost} ended {Master.MatchEnded}");
        // Once the level has ended its panel holds the board, though monsters may still be sliding.
        if (!Master.MatchEnded) input.CheckBoard();
        return true;
    }

    /// <summary>How the tries of one turn went: ships lost, levels won, and the best reply on a board that kept the ship.</summary>
    private sealed class Tried(TurnAction turn, double bias)
    {
        public TurnAction Turn { get; } = turn;
        public double Bias { get; } = bias;
        public int Count, Lost, Won;
        public double? Kept;

        public double Value
        {
            get
            {
                int open = Count - Lost - Won;
                return (Lost * LostNow + Won * WonNow + open * (Kept ?? WonNow)) / Count + Bias;
            }
        }
    }

    /// <summary>The best turn on this board and its value, looked at two turns deep.</summary>
    public (TurnAction Turn, double Value) Choose(BoardState state, ItemCounts items, IReadOnlyCollection<TurnAction>? undone = null)
    {
        bool stalled = quietTurns >= StallTurns;
        var tried = new List<Tried>();
        using (look.Enter())
        {
            foreach (var first in Candidates(state, items, withItems: true))
            {
                double bias = 0;
                if (IsItem(first)) bias -= stalled ? StalledItemCost : ItemCost;
                if (stalled) bias += draws.NextDouble() * StallNoise;
                if (undone?.Contains(first) == true) bias -= Undone;
                var t = new Tried(first, bias);
                if (Sample(state, t, Samples)) tried.Add(t);
            }
            // The enemies' answer is a draw: the leaders are tried again before one is taken.
            foreach (var t in tried.Where(t => t.Value > LostNow / 2).OrderByDescending(t => t.Value).Take(Leaders).ToList())
                Sample(state, t, ExtraSamples);
        }
        if (tried.Count == 0) return (new TurnAction(TurnKind.Fire), LostNow);
        var best = tried.MaxBy(t => t.Value)!;
        return (best.Turn, best.Value);
    }

    private static bool IsItem(TurnAction a) => a.Kind is not (TurnKind.Move or TurnKind.Fire);

    /// <summary>
    /// Tries a turn <paramref name="n"/> more times; the first try that keeps the ship (and does
    /// not win) is the board its replies are looked at on. False if the game refuses the turn.
    /// </summary>
    private bool Sample(BoardState root, Tried t, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var outcome = look.Try(root, t.Turn, out var after, out _);
            if (outcome == TurnOutcome.Refused) return false;
            t.Count++;
            if (outcome == TurnOutcome.Lost) t.Lost++;
            else if (outcome == TurnOutcome.Won) t.Won++;
            else t.Kept ??= BestReply(root, after!);
        }
        return true;
    }

    /// <summary>The value of the best reply on a board one turn on.</summary>
    private double BestReply(BoardState root, BoardState next)
    {
        var replies = new List<(TurnAction Reply, double Value)>();
        foreach (var reply in Candidates(next, default, withItems: false))
        {
            var v = ReplyValue(root, next, reply);
            if (v is { } value) replies.Add((reply, value));
        }
        if (replies.Count == 0) return LostNext;
        // One try of a reply is one draw of the enemies: the best few are tried again and averaged.
        double kept = LostNext;
        foreach (var (reply, first) in replies.OrderByDescending(r => r.Value).Take(ReplyLeaders))
        {
            double sum = first;
            int n = 1;
            for (int i = 0; i < ReplySamples; i++)
                if (ReplyValue(root, next, reply) is { } v)
                {
                    sum += v;
                    n++;
                }
            kept = Math.Max(kept, sum / n);
        }
        return kept;
    }

    private double? ReplyValue(BoardState root, BoardState next, TurnAction reply)
    {
        var o = look.Try(next, reply, out var leaf, out _);
        return o switch
        {
            TurnOutcome.Refused => null,
            TurnOutcome.Lost => LostNext,
            TurnOutcome.Won => WonNext,
            _ => Leaf(root, leaf!),
        };
    }

    /// <summary>
    /// A settled board two turns on: ships sunk since the root, enemies that could end on the ship
    /// next turn, whether any cell in reach (or its own) lies out of every enemy's reach, ships a
    /// shot could hit, and the way to the nearest ship.
    /// </summary>
    private static double Leaf(BoardState root, BoardState leaf)
    {
        double v = (root.ShipsAfloat - leaf.ShipsAfloat) * PerShipSunk;
        var ship = leaf.Ship.Position;
        int nearest = int.MaxValue;
        foreach (var e in leaf.Afloat)
        {
            if (Reaches(e, ship) || (e.Kind == AIType.Monster && Player.GetH(e.Position, ship) <= MonsterNear)) v -= PerThreat;
            if (e.Kind != AIType.Monster) nearest = Math.Min(nearest, Player.GetH(e.Position, ship));
        }
        if (nearest != int.MaxValue) v -= nearest * PerCellAway;
        if (!AnyCellOutOfReach(leaf)) v -= Cornered;
        // A ship in a broadside line (of the ship's facing, or of one it can turn to in place) is
        // a shot for the turn after. The diagonal lines catch ghost ships, which keep off the
        // straight ones, and a ship against the edge can turn to any line the edge allows.
        v += InLine * ShotAt(leaf);
        return v;
    }

    /// <summary>Could this enemy end its next step on the cell? Only a black ship runs into a corner.</summary>
    private static bool Reaches(PieceState e, Vector3 cell)
    {
        if (Player.GetH(e.Position, cell) > 1) return false;
        return e.Kind == AIType.BlackEnemy || !IsCorner(cell);
    }

    private static bool IsCorner(Vector3 c) => Math.Abs(c.X) == MapLoader.BoardHalf && Math.Abs(c.Y) == MapLoader.BoardHalf;

    /// <summary>The most enemy ships one broadside could hit from here, turning in place first where a refused step allows.</summary>
    private static int ShotAt(BoardState leaf)
    {
        int best = 0;
        for (int axis = 0; axis < 4; axis++)
        {
            if (FacingFor(leaf, axis) < 0) continue;
            var p = Player.Broadside(Player.StepVectors[axis]);
            best = Math.Max(best, (FirstInLine(leaf, p) ? 1 : 0) + (FirstInLine(leaf, -p) ? 1 : 0));
        }
        return best;
    }

    /// <summary>
    /// A facing whose broadsides lie along an axis (the facings d and d + 4 share one): the ship's
    /// own, else one it can turn to with a refused step; -1 if neither.
    /// </summary>
    private static int FacingFor(BoardState state, int axis)
    {
        int facing = state.Ship.Facing;
        if (facing >= 0 && facing % 4 == axis) return facing;
        foreach (int d in new[] { axis, axis + 4 })
            if (!Lookahead.CanStep(state, d)) return d;
        return -1;
    }

    /// <summary>The first thing within range along a line from the ship is an enemy ship (a monster or an island stops the ball).</summary>
    private static bool FirstInLine(BoardState leaf, Vector3 side)
    {
        var ship = leaf.Ship.Position;
        for (int i = 1; i <= 3; i++)
        {
            var cell = ship + side * i;
            if (leaf.Islands.Contains(cell) || leaf.Wrecks.Contains(cell)) return false;
            foreach (var e in leaf.Enemies)
                if (!e.Sunk && e.Position == cell) return e.Kind != AIType.Monster;
        }
        return false;
    }

    private static bool AnyCellOutOfReach(BoardState leaf)
    {
        var ship = leaf.Ship.Position;
        for (int d = -1; d < 8; d++)
        {
            if (d >= 0 && !Lookahead.CanStep(leaf, d)) continue;
            var cell = d < 0 ? ship : ship + Player.StepVectors[d];
            bool reached = false;
            foreach (var e in leaf.Afloat)
            {
                if (Reaches(e, cell) || (e.Kind == AIType.Monster && Player.GetH(e.Position, cell) <= MonsterNear))
                {
                    reached = true;
                    break;
                }
            }
            if (!reached) return true;
        }
        return false;
    }

    /// <summary>
    /// The turns worth trying: every open step, the broadside as the ship faces and after turning
    /// in place to each other line it can, and (first turn only) the items left, the cannon ones
    /// also after a turn in place.
    /// </summary>
    private static IEnumerable<TurnAction> Candidates(BoardState state, ItemCounts items, bool withItems)
    {
        for (int d = 0; d < 8; d++)
            if (Lookahead.CanStep(state, d)) yield return new TurnAction(TurnKind.Move, d);
        foreach (var a in Shots(state, TurnKind.Fire)) yield return a;
        if (!withItems) yield break;
        if (items.Escape > 0) yield return new TurnAction(TurnKind.Escape);
        if (items.RangeCombat > 0 && state.RangerCombat == 3)
            foreach (var a in Shots(state, TurnKind.RangeCombat)) yield return a;
        if (items.SuperCannon > 0 && state.MaxCannon != 4)
        {
            yield return new TurnAction(TurnKind.SuperCannon);
            // Four barrels fire along the facing too: a diagonal facing covers both diagonals, a straight one both straight lines.
            int facing = state.Ship.Facing;
            for (int d = 0; d < 8; d++)
                if (facing >= 0 && d % 2 != facing % 2 && !Lookahead.CanStep(state, d))
                {
                    yield return new TurnAction(TurnKind.SuperCannon, d);
                    break;
                }
        }
        if (items.TetraCannon > 0 && state.MaxCannon != 8) yield return new TurnAction(TurnKind.TetraCannon);
    }

    /// <summary>A shot as the ship faces, and one along every other line it can turn to in place.</summary>
    private static IEnumerable<TurnAction> Shots(BoardState state, TurnKind kind)
    {
        yield return new TurnAction(kind);
        int facing = state.Ship.Facing;
        for (int axis = 0; axis < 4; axis++)
        {
            if (facing >= 0 && facing % 4 == axis) continue;
            int d = FacingFor(state, axis);
            if (d >= 0) yield return new TurnAction(kind, d);
        }
    }

    /// <summary>Plays the turn through the real input: a swipe, a double tap on the ship, or an item button, after a turning swipe if the turn has one.</summary>
    internal void Take(BoardState state, TurnAction turn)
    {
        if (turn.Turns)
        {
            input.Swipe(state.Ship.Position, turn.Direction);
            // The settled board's own checks run in the frames of the input: a walled-in ship with
            // no way out goes under there (in the swipe, the pause after it or the double tap),
            // and the turn is the game's.
            if (Master.ShipLost) return;
            if (Master.playerMoving || Master.player!.Position != state.Ship.Position || Master.player.currentDirect != turn.Direction)
                throw new InvalidOperationException($"A swipe towards blocked direction {turn.Direction} did not turn the ship in place.");
            input.Tick((int)MathF.Ceiling(TapLapseSeconds / GameHarness.Frame));
            if (Master.TurnBusy) return;
        }
        switch (turn.Kind)
        {
            case TurnKind.Move:
                input.Swipe(state.Ship.Position, turn.Direction);
                if (!Master.playerMoving && Master.player!.Position == state.Ship.Position)
                    throw new InvalidOperationException($"A swipe towards open direction {turn.Direction} did not move the ship.");
                break;
            case TurnKind.Fire:
                input.DoubleTap(state.Ship.Position);
                if (!Master.playerShoting && Master.ShipLost) return;
                if (!Master.playerShoting) throw new InvalidOperationException("A double tap on an idle board did not fire.");
                break;
            default:
                Click(turn.Kind switch
                {
                    TurnKind.Escape => "Escape",
                    TurnKind.RangeCombat => "RangeCombat",
                    TurnKind.SuperCannon => "SuperCannon",
                    _ => "TetraCannon",
                });
                ItemsUsed++;
                break;
        }
    }

    private void Click(string item)
    {
        var button = game.World.Find("Canvas/Items/" + item)?.GetBehaviour<UIButton>()
            ?? throw new InvalidOperationException($"No item button {item}.");
        button.Click();
        input.Tick();
    }

    /// <summary>Presses Enter on an open end panel (it presses the panel's button).</summary>
    public void PressEnter()
    {
        game.Input.PressKey(Key.Enter);
        Tick();
    }

    /// <summary>Closes a dialog that holds the game (a new-enemy notice) with the back key.</summary>
    public void CloseDialog()
    {
        game.Input.PressKey(Key.Escape);
        Tick();
    }

    /// <summary>Where the ship stands (for tests).</summary>
    public Vector3 ShipCell => Master.player!.Position;
}

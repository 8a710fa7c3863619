using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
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

    /// <summary>A turn that led where every line lost, after it was undone: it is taken again only if nothing else is better.</summary>
    private const double Undone = 200_000;

    /// <summary>Tries of each turn the bot may take now.</summary>
    private const int Samples = 4;

    /// <summary>What a board two turns on loses when the ship will have no cell out of every enemy's reach.</summary>
    private const double Cornered = 2_000;

    private static readonly TurnAction[] Replies =
        [.. Enumerable.Range(0, 8).Select(d => new TurnAction(TurnKind.Move, d)), new TurnAction(TurnKind.Fire)];

    private static readonly TurnAction[] Items =
        [new(TurnKind.Escape), new(TurnKind.RangeCombat), new(TurnKind.SuperCannon), new(TurnKind.TetraCannon)];

    private readonly GameHarness game;
    private readonly Bot input;
    private readonly Lookahead look;
    private readonly Random draws;
    private TurnAction? undone;
    private int afloatBefore = -1, quietTurns;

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

    private GameMaster Master => game.Master;

    /// <summary>True when the board waits for the player.</summary>
    public bool CanAct => input.CanAct;

    public void Tick(int frames = 1) => input.Tick(frames);

    /// <summary>Waits for the level-pass check of a cleared board.</summary>
    public void AwaitLevelEnd() => input.AwaitLevelEnd();

    /// <summary>Plays one turn (or one undo) if the board waits for the player; false if it could not act.</summary>
    public bool PlayTurn()
    {
        if (!CanAct) return false;
        var items = ItemCounts.Of(game.Store);
        var state = BoardState.Capture(game.World, game.Board, Master);
        quietTurns = state.ShipsAfloat != afloatBefore ? 0 : quietTurns + 1;
        afloatBefore = state.ShipsAfloat;
        var (best, value) = Choose(state, items);

        if (value <= LostNext && items.Undo > 0 && Master.scoreAddeds.Count > 1 && Turns != noUndoAt)
        {
            // Every line from here loses the ship: take the last turn back and choose again.
            Click("Undo");
            Undos++;
            input.Settle();
            undone = lastTaken;
            return true;
        }
        // Taking the undone turn again means nothing else was better: its end is not undone twice.
        if (undone == best) noUndoAt = Turns + 1;
        undone = null;
        Take(state, best);
        lastTaken = best;
        Turns++;
        input.Settle();
        if (Trace) Console.Error.WriteLine($"turn {Turns}: {best} value {value:F0} -> lost {Master.ShipLost} ended {Master.MatchEnded} afloat {BoardState.Capture(game.World, game.Board, Master).ShipsAfloat}");
        // Once the level has ended its panel holds the board, though monsters may still be sliding.
        if (!Master.MatchEnded) input.CheckBoard();
        return true;
    }

    private TurnAction lastTaken;
    private int noUndoAt = -1;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("TARNWICK_BOT_TRACE") == "1";

    /// <summary>The best turn on this board and its value, looked at two turns deep.</summary>
    public (TurnAction Turn, double Value) Choose(BoardState state, ItemCounts items)
    {
        var best = new TurnAction(TurnKind.Fire);
        double bestValue = double.NegativeInfinity;
        bool stalled = quietTurns >= StallTurns;
        using (look.Enter())
        {
            foreach (var first in Candidates(state, items, withItems: true))
            {
                double v = Value(state, first);
                if (first.Kind != TurnKind.Move && first.Kind != TurnKind.Fire) v -= stalled ? StalledItemCost : ItemCost;
                if (stalled) v += draws.NextDouble() * StallNoise;
                if (undone == first) v -= Undone;
                if (v > bestValue)
                {
                    bestValue = v;
                    best = first;
                }
            }
        }
        return (best, bestValue);
    }

    private double Value(BoardState root, TurnAction first)
    {
        // The enemies' answer is a draw (a chase picks among equal cells, a monster far off
        // wanders), so the turn is tried several times: each try that loses the ship counts, and
        // the replies are looked at on the board of the first try that keeps it.
        int lost = 0, won = 0;
        BoardState? next = null;
        for (int sample = 0; sample < Samples; sample++)
        {
            var outcome = look.Try(root, first, out var after, out _);
            if (outcome == TurnOutcome.Refused) return double.NegativeInfinity;
            if (outcome == TurnOutcome.Lost) lost++;
            else if (outcome == TurnOutcome.Won) won++;
            else next ??= after;
        }
        if (lost == Samples) return LostNow;
        double kept;
        if (next is null) kept = WonNow;
        else
        {
            kept = LostNext;
            foreach (var reply in Candidates(next, default, withItems: false))
            {
                var o = look.Try(next, reply, out var leaf, out _);
                if (o == TurnOutcome.Refused) continue;
                double v = o switch
                {
                    TurnOutcome.Lost => LostNext,
                    TurnOutcome.Won => WonNext,
                    _ => Leaf(root, leaf!),
                };
                if (v > kept) kept = v;
            }
            if (won > 0) kept = (won * WonNow + (Samples - lost - won) * kept) / (Samples - lost);
        }
        return (lost * LostNow + (Samples - lost) * kept) / Samples;
    }

    /// <summary>
    /// A settled board two turns on: ships sunk since the root, enemies that could end on the ship
    /// next turn, whether any cell in reach (or its own) lies out of every enemy's reach, and the
    /// way to the nearest ship.
    /// </summary>
    private static double Leaf(BoardState root, BoardState leaf)
    {
        double v = (root.ShipsAfloat - leaf.ShipsAfloat) * PerShipSunk;
        var ship = leaf.Ship.Position;
        int nearest = int.MaxValue;
        foreach (var e in leaf.Afloat)
        {
            int h = Player.GetH(e.Position, ship);
            if (h <= 1 || (e.Kind == AIType.Monster && h <= 2)) v -= PerThreat;
            if (e.Kind != AIType.Monster) nearest = Math.Min(nearest, h);
        }
        if (nearest != int.MaxValue) v -= nearest * PerCellAway;
        if (!AnyCellOutOfReach(leaf)) v -= Cornered;
        // A ship in a broadside line is a shot for the turn after: it draws the bot to the angles
        // that catch ghost ships, which keep off the straight lines but not the diagonal ones.
        if (ShipInLine(leaf)) v += InLine;
        return v;
    }

    private static bool ShipInLine(BoardState leaf)
    {
        var ship = leaf.Ship;
        if (ship.Facing is < 0 or > 7) return false;
        var p = Player.Broadside(Player.StepVectors[ship.Facing]);
        foreach (var side in new[] { p, -p })
        {
            for (int i = 1; i <= 3; i++)
            {
                var cell = ship.Position + side * i;
                if (leaf.Islands.Contains(cell) || leaf.Wrecks.Contains(cell)) break;
                var e = leaf.Enemies.FirstOrDefault(x => !x.Sunk && x.Position == cell);
                if (e == default) continue;
                if (e.Kind != AIType.Monster) return true;
                break;
            }
        }
        return false;
    }

    private static bool AnyCellOutOfReach(BoardState leaf)
    {
        var ship = leaf.Ship.Position;
        for (int d = -1; d < 8; d++)
        {
            var cell = d < 0 ? ship : ship + Player.StepVectors[d];
            if (d >= 0 && !Lookahead.Allowed(leaf, new TurnAction(TurnKind.Move, d), default)) continue;
            bool reached = false;
            foreach (var e in leaf.Afloat)
            {
                int h = Player.GetH(e.Position, cell);
                if (h <= 1 || (e.Kind == AIType.Monster && h <= 2)) { reached = true; break; }
            }
            if (!reached) return true;
        }
        return false;
    }

    private static IEnumerable<TurnAction> Candidates(BoardState state, ItemCounts items, bool withItems)
    {
        foreach (var a in Replies)
            if (Lookahead.Allowed(state, a, items)) yield return a;
        if (!withItems) yield break;
        foreach (var a in Items)
            if (Lookahead.Allowed(state, a, items)) yield return a;
    }

    /// <summary>Plays the turn through the real input: a swipe, a double tap on the ship, or an item button.</summary>
    private void Take(BoardState state, TurnAction turn)
    {
        switch (turn.Kind)
        {
            case TurnKind.Move:
                input.Swipe(state.Ship.Position, turn.Direction);
                if (!Master.playerMoving && Master.player!.Position == state.Ship.Position)
                    throw new InvalidOperationException($"A swipe towards open direction {turn.Direction} did not move the ship.");
                break;
            case TurnKind.Fire:
                input.DoubleTap(state.Ship.Position);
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

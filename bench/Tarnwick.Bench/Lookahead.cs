using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>What a player can do with one turn.</summary>
public enum TurnKind { Move, Fire, Escape, RangeCombat, SuperCannon, TetraCannon }

/// <summary>
/// One turn: a step in a direction (0 Up to 7 UpLeft), a broadside, or an item. For a shot (a
/// broadside or a cannon item), a direction is a swipe towards a blocked cell first: the step is
/// refused but the ship turns that way, which aims its broadsides, and no turn passes.
/// </summary>
public readonly record struct TurnAction(TurnKind Kind, int Direction = -1)
{
    /// <summary>The shot turns the ship first.</summary>
    public bool Turns => Kind != TurnKind.Move && Direction >= 0;

    public override string ToString() => Kind == TurnKind.Move ? $"move {Direction}" : Turns ? $"turn {Direction}, {Kind}" : Kind.ToString();
}

/// <summary>How a tried turn ended.</summary>
public enum TurnOutcome { Open, Won, Lost, Refused }

/// <summary>
/// A second game world that plays tried turns on a copy of the real board, by the game's own
/// rules: the board is rebuilt from a <see cref="BoardState"/>, the turn is given through the
/// same commands the input calls, and the world runs until the turn has settled. The enemies'
/// random choices are the copy's own draws, so a try is one sample of how the turn may go.
/// </summary>
/// <remarks>
/// The copy runs in larger frames than the game (<see cref="FrameSeconds"/>): every step, ball
/// and whirl still ends in the order it ends at 60 frames a second, and the tests check that a
/// try ends on the board the real game ends on. The waits that only hold the board still (the
/// second a shot phase lasts after its balls have landed) are cut short.
/// </remarks>
public sealed class Lookahead
{
    /// <summary>Seconds of one frame of the copy: under a step (0.3 s) and a ball's flight (0.4 s), so each still takes several.</summary>
    public const float FrameSeconds = 0.1f;

    /// <summary>Frames a try may take before it is given up (a whirl and a shot together take about twenty).</summary>
    private const int MaxFrames = 200;

    /// <summary>The copy's board: one line with nothing on it, so the scene opens on an empty sea.</summary>
    private const string EmptyTable = "0-0-0-0-0-0\n0-0-0-0-0-0\n";

    private readonly GameHarness copy;
    private readonly GameStatics copyStatics;
    private GameStatics? real;

    public Lookahead(ulong seed)
    {
        var before = GameStatics.Capture();
        copy = new GameHarness(seed, levelTable: EmptyTable);
        copy.StartLevel(2);
        copyStatics = GameStatics.Capture();
        before.Restore();
    }

    /// <summary>Tries played since this copy was made.</summary>
    public int Tries { get; private set; }

    /// <summary>Frames the copy ran for those tries.</summary>
    public long Frames { get; private set; }

    /// <summary>Makes the copy's world current until the scope is disposed; the run values stay the real game's, put back after every try.</summary>
    public Scope Enter()
    {
        if (real is not null) throw new InvalidOperationException("The look-ahead is entered already.");
        real = GameStatics.Capture();
        copyStatics.RestoreInstancesOnly();
        return new Scope(this);
    }

    public readonly struct Scope(Lookahead owner) : IDisposable
    {
        public void Dispose()
        {
            owner.real!.Restore();
            owner.real = null;
        }
    }

    private MapLoader Board => copy.Board;
    private GameMaster Master => copy.Master;

    /// <summary>Plays one turn on a copy of <paramref name="from"/>; <paramref name="after"/> is the settled board (null if the ship was lost).</summary>
    public TurnOutcome Try(BoardState from, TurnAction action, out BoardState? after, out int points)
    {
        if (real is null) throw new InvalidOperationException("Enter the look-ahead first.");
        real.RestoreRunValues();
        Tries++;
        Load(from);
        int score = Master.ScoreValue;
        after = null;
        if (!Apply(action))
        {
            points = 0;
            return TurnOutcome.Refused;
        }
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            if (Master.ShipLost) break;
            var ship = Master.player!;
            if (!Master.TurnMoving && !ship.startingEscape) break;
            CutShortStillWaits();
            copy.World.Tick(FrameSeconds);
            Frames++;
        }
        points = Master.ScoreValue - score;
        if (Master.ShipLost) return TurnOutcome.Lost;
        after = BoardState.Capture(copy.World, Board, Master);
        return after.ShipsAfloat == 0 ? TurnOutcome.Won : TurnOutcome.Open;
    }

    /// <summary>Would the ship's step in this direction be taken? (The edge, an island, a wreck, a ship or a monster refuse it.)</summary>
    public static bool CanStep(BoardState state, int direction)
    {
        var to = state.Ship.Position + Player.StepVectors[direction];
        if (Math.Abs(to.X) > MapLoader.BoardHalf || Math.Abs(to.Y) > MapLoader.BoardHalf) return false;
        if (state.Islands.Contains(to) || state.Wrecks.Contains(to)) return false;
        foreach (var e in state.Enemies)
            if (!e.Sunk && e.Position == to) return false;
        return true;
    }

    /// <summary>Would the game take this turn on this board? (A step onto a blocked cell or an item with none left does nothing.)</summary>
    public static bool Allowed(BoardState state, TurnAction action, ItemCounts items)
    {
        if (action.Kind == TurnKind.Move) return CanStep(state, action.Direction);
        // Turning in place needs a refused step, and a way the ship does not face already.
        if (action.Turns && (CanStep(state, action.Direction) || action.Direction == state.Ship.Facing)) return false;
        switch (action.Kind)
        {
            case TurnKind.Fire: return true;
            case TurnKind.Escape: return items.Escape > 0;
            case TurnKind.RangeCombat: return items.RangeCombat > 0 && state.RangerCombat == 3;
            case TurnKind.SuperCannon: return items.SuperCannon > 0 && state.MaxCannon != 4;
            case TurnKind.TetraCannon: return items.TetraCannon > 0 && state.MaxCannon != 8;
            default: return false;
        }
    }

    /// <summary>Gives the turn through the commands the swipe, the double tap and the item buttons call. False if the game refused it.</summary>
    private bool Apply(TurnAction action)
    {
        var ship = Master.player!;
        if (action.Turns)
        {
            GameHarness.Step(ship, action.Direction);
            if (ship.Stepping || ship.currentDirect != action.Direction) return false;
        }
        switch (action.Kind)
        {
            case TurnKind.Move:
                GameHarness.Step(ship, action.Direction);
                return ship.Stepping;
            case TurnKind.Fire: Master.ShotBallPlayer(); break;
            case TurnKind.Escape: Master.Escape(); return ship.startingEscape;
            case TurnKind.RangeCombat: Master.AddRangeCombat(); break;
            case TurnKind.SuperCannon: Master.SuperCannon(); break;
            case TurnKind.TetraCannon: Master.TetraSuperCannon(); break;
        }
        return Master.playerShoting;
    }

    /// <summary>
    /// A shot phase outlasts its balls by a wait in which nothing on the board changes; once every
    /// ball has landed the phase may end now, as it would at the end of that wait.
    /// </summary>
    private void CutShortStillWaits()
    {
        if (BallsFlying()) return;
        if (Master.playerShoting) Master.currentTimePlayerShoting = Master.timeAutoFinishShoting;
        if (Master.enemiesShoting) Master.currentTimeEnemiesShoting = 1f;
    }

    private bool BallsFlying()
    {
        var objects = Board.objects;
        if (objects is null) return false;
        foreach (var child in objects.Children)
            if (child.GetBehaviour<Cannon>() is { Flying: true }) return true;
        return false;
    }

    /// <summary>Rebuilds the copy's board from a state, the pieces in the state's order, and lets them start.</summary>
    private void Load(BoardState state)
    {
        var world = copy.World;
        var board = Board;
        var master = Master;
        board.CancelInvoke(nameof(MapLoader.CheckPassLevelDelay));
        board.ResetLevel();
        board.objects = world.CreateObject("Objects");
        board.Holes = world.FindAllWithTag(Tags.Respawn);

        var ship = Place(board.player!, state.Ship);
        master.player = ship;
        foreach (var e in state.Enemies)
        {
            var (template, list) = e.Kind switch
            {
                AIType.BlackEnemy => (board.blackShip!, board.BlackShip),
                AIType.RedEnemy => (board.redShip!, board.RedShip),
                AIType.BlueEnemy => (board.blueShip!, board.BlueShip),
                AIType.GhostEnemy => (board.ghostShip!, board.GhostShip),
                _ => (board.monster!, board.Monsters),
            };
            list.Add(Place(template, e));
        }
        foreach (var cell in state.Islands) board.Islands.Add(world.Instantiate(board.islands[0], cell, board.objects));
        foreach (var cell in state.Wrecks)
        {
            world.Instantiate(board.tnt!, cell, board.objects);
            board.Bomps.Add(cell);
        }

        master.started = true;
        master.playerMoving = master.EnemiesMoving = master.playerShoting = master.enemiesShoting = master.playerDying = false;
        master.isLevelComplete = master.isGameOver = master.isShowVideo = false;
        master.currentTimePlayerShoting = master.currentTimeEnemiesShoting = 0;
        master.rangerCombat = state.RangerCombat;
        master.maxCannon = state.MaxCannon;
        master.one_click = false;
        world.Time.TimeScale = 1;
        // The new pieces start (their first record, their facing) before the turn is given.
        world.Tick(0);
        Frames++;
        ship.GetPositionShot();
    }

    private Player Place(Template template, PieceState s)
    {
        var o = copy.World.Instantiate(template, s.Position, Board.objects);
        var p = o.GetBehaviour<Player>()!;
        p.currentDirect = s.Facing;
        if (s.Sunk)
        {
            p.speedMove = Player.SunkMarker;
            if (p.Collider is { } c) c.Enabled = false;
            if (p.Renderer is { } r) r.Visible = false;
        }
        return p;
    }
}

/// <summary>The items a player may still use: free ones of the run and bought ones together.</summary>
public readonly record struct ItemCounts(int Undo, int Escape, int RangeCombat, int SuperCannon, int TetraCannon)
{
    public static ItemCounts Of(IPreferenceStore store) => new(
        StaticStrings.TOTALUNDO + store.GetInt(StaticStrings.OwnedUndo, 0),
        StaticStrings.TOTALESCAPE + store.GetInt(StaticStrings.OwnedEscape, 0),
        StaticStrings.TOTALRANGECOMBAT + store.GetInt(StaticStrings.OwnedRangeCombat, 0),
        StaticStrings.TOTALSUPERCANNON + store.GetInt(StaticStrings.OwnedSuperCannon, 0),
        StaticStrings.TOTALTETRACANNON + store.GetInt(StaticStrings.OwnedTetraCannon, 0));
}

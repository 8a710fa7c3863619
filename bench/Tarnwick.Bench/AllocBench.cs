using Tarnwick.Engine.Input;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The managed memory play allocates: the bot plays levels 2 to 9 headless through the real input
/// path, and every frame's tick is measured on its own (the bot's thinking left out). The figures
/// are bytes a frame from frame 120 of a level on (its opening is over), and bytes a turn: the
/// frames from the player's press until the board waits again, enemy turns included, by the kind
/// of turn (a plain step, a step on which ships sank, a shot, a shot that sank ships, an escape,
/// which the bench plays by its key every seventh turn while the run has one, an undo every eleventh,
/// a range shot every thirteenth, a ship lost until its replacement waits, and a level's last turn
/// until its level-complete panel has opened).
/// </summary>
public static class AllocBench
{
    private const int FirstLevel = 2, LastLevel = 9, TurnsPerLevel = 40, SkipFrames = 120, EscapeEvery = 7, UndoEvery = 11, ItemEvery = 13;

    /// <summary>Frames after the level-complete panel opens that still count to the last turn: its stars and jingle.</summary>
    private const int PanelFrames = 120;

    /// <summary>Ships a run holds at each board's start, so a lost ship is replaced and the bench sees replacements.</summary>
    private const int Lives = 5;

    private enum Kind { Step, SinkingStep, Shot, SinkingShot, Escape, Undo, Item, LostShip, LastTurn }

    private static readonly string[] KindNames =
    [
        "plain steps", "steps that sank ships", "shots that sank nothing", "shots that sank ships", "escapes",
        "undos", "items used (range combat)", "ships lost and replaced", "last turns to the level-complete panel",
    ];

    public static int Run(string[] args)
    {
        bool each = args.Contains("--frames");
        long frameBytes = 0, maxFrame = 0;
        int frames = 0, allocatingFrames = 0;
        var count = new int[KindNames.Length];
        var bytes = new long[KindNames.Length];
        var most = new long[KindNames.Length];
        var quiet = new int[KindNames.Length];
        for (int level = FirstLevel; level <= LastLevel; level++)
        {
            var game = new GameHarness(seed: (ulong)(20240607 + level));
            // Bought items before the board starts (which makes their counters' texts), so escapes,
            // undos and range shots are played on every level; and spare ships.
            game.Store.SetInt(Tarnwick.Game.match.GameMaster.EscapeKey, 99);
            game.Store.SetInt(Tarnwick.Game.match.GameMaster.UndoKey, 99);
            game.Store.SetInt(Tarnwick.Game.match.GameMaster.RangeCombatKey, 99);
            game.StartLevel(level);
            var bot = new Bot(game);
            StaticStrings.CURRENTLIVESPLAYER = Lives;
            int frame = 0;
            long thisTurn = 0;
            game.FrameAllocated = b =>
            {
                if (++frame <= SkipFrames) return;
                thisTurn += b;
                frames++;
                frameBytes += b;
                maxFrame = Math.Max(maxFrame, b);
                if (b == 0) return;
                allocatingFrames++;
                if (each) Console.WriteLine($"  level {level} frame {frame}: {b} B");
            };
            for (int here = 0; here < TurnsPerLevel && !game.Master.MatchEnded;)
            {
                thisTurn = 0;
                int shotsBefore = bot.Shots, afloat = Afloat(game);
                var shipBefore = game.Master.player;
                bool played = false;
                Kind kind = Kind.Step;
                bool ready = frame >= SkipFrames && bot.CanAct && shipBefore is not null;
                if (ready && here % EscapeEvery == EscapeEvery - 1 && CanEscape(game))
                {
                    var from = shipBefore!.Position;
                    played = PressAndSettle(game, bot, Key.T) && shipBefore.Position != from;
                    kind = Kind.Escape;
                }
                else if (ready && here % UndoEvery == UndoEvery - 1 && shipBefore!.moves.Count > 1)
                {
                    int moves = shipBefore.moves.Count;
                    played = PressAndSettle(game, bot, Key.D1) && shipBefore.moves.Count < moves;
                    kind = Kind.Undo;
                }
                else if (ready && here % ItemEvery == ItemEvery - 1 && game.Master.rangerCombat == 3)
                {
                    int owned = game.Store.GetInt(Tarnwick.Game.match.GameMaster.RangeCombatKey, 0);
                    played = PressAndSettle(game, bot, Key.D3) && game.Store.GetInt(Tarnwick.Game.match.GameMaster.RangeCombatKey, 0) < owned;
                    kind = Kind.Item;
                }
                else if (ready)
                {
                    played = bot.PlayTurn();
                    bool sank = Afloat(game) < afloat;
                    kind = bot.Shots > shotsBefore ? (sank ? Kind.SinkingShot : Kind.Shot) : (sank ? Kind.SinkingStep : Kind.Step);
                }
                if (!played) { bot.Tick(); continue; }
                if (game.Master.player != shipBefore || game.Master.ShipLost)
                {
                    // A lost ship's turn runs on until its replacement has whirled in and the board waits again.
                    kind = Kind.LostShip;
                    for (int i = 0; i < Bot.SettleLimit && !game.Master.MatchEnded && !bot.CanAct; i++) bot.Tick();
                }
                else if (game.Board.CheckEnemiesCleared() && game.Master.HasLivePlayer)
                {
                    kind = Kind.LastTurn;
                    bot.AwaitLevelEnd();
                    bot.Tick(PanelFrames);
                }
                here++;
                int k = (int)kind;
                count[k]++;
                bytes[k] += thisTurn;
                most[k] = Math.Max(most[k], thisTurn);
                if (thisTurn == 0) quiet[k]++;
            }
            game.FrameAllocated = null;
        }
        int turns = count.Sum();
        Console.WriteLine($"managed allocation in play, levels {FirstLevel}-{LastLevel} from frame {SkipFrames} of each:");
        Console.WriteLine($"  frames: {frames}, {(double)frameBytes / Math.Max(1, frames):F1} B a frame on average, at most {maxFrame} B, {allocatingFrames} frames allocated");
        Console.WriteLine($"  turns: {turns}, {(double)bytes.Sum() / Math.Max(1, turns):F0} B a turn on average, at most {most.Max()} B (the player's press to the board waiting again, enemy turns included)");
        for (int k = 0; k < KindNames.Length; k++)
            Console.WriteLine($"  {KindNames[k]}: {count[k]}, {(double)bytes[k] / Math.Max(1, count[k]):F0} B on average, at most {most[k]} B, {quiet[k]} allocating nothing");
        return 0;
    }

    /// <summary>Enemy ships afloat (the monster is no ship).</summary>
    private static int Afloat(GameHarness game)
    {
        int n = 0;
        foreach (var p in game.Pieces())
            if (!p.IsSunk && p.typeAI is not (AIType.Player or AIType.Monster)) n++;
        return n;
    }

    /// <summary>Presses an item's key, as the keyboard does, and lets the turn it starts settle.</summary>
    private static bool PressAndSettle(GameHarness game, Bot bot, Key key)
    {
        game.Input.PressKey(key);
        bot.Tick();
        bot.Settle();
        return true;
    }

    private static bool CanEscape(GameHarness game) =>
        StaticStrings.TOTALESCAPE + game.Store.GetInt(Tarnwick.Game.match.GameMaster.EscapeKey, 0) > 0;
}

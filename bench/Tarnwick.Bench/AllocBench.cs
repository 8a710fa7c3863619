using Tarnwick.Engine.Input;
using Tarnwick.Game.board;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The managed memory play allocates: the bot plays levels 2 to 9 headless through the real input
/// path, and every frame's tick is measured on its own (the bot's thinking left out). The figures
/// are bytes a frame from frame 120 of a level on (its opening is over), and bytes a turn: the
/// frames from the player's press until the board waits again, enemy turns included, by the kind
/// of turn (a plain step, a step on which ships sank, a shot, a shot that sank ships, an escape,
/// which the bench plays by its key every seventh turn while the run has one).
/// </summary>
public static class AllocBench
{
    private const int FirstLevel = 2, LastLevel = 9, TurnsPerLevel = 40, SkipFrames = 120, EscapeEvery = 7;

    private enum Kind { Step, SinkingStep, Shot, SinkingShot, Escape }

    private static readonly string[] KindNames = ["plain steps", "steps that sank ships", "shots that sank nothing", "shots that sank ships", "escapes"];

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
            var game = new GameHarness(seed: (ulong)(20240607 + level)).StartLevel(level);
            var bot = new Bot(game);
            // Bought escapes, so the escape turns are played on every level.
            game.Store.SetInt(Tarnwick.Game.match.GameMaster.EscapeKey, 99);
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
            for (int here = 0; here < TurnsPerLevel && !game.Master.isLevelComplete && !game.Master.isGameOver;)
            {
                if (game.Board.CheckEnemiesCleared() && game.Master.HasLivePlayer) { bot.AwaitLevelEnd(); continue; }
                thisTurn = 0;
                int shotsBefore = bot.Shots, afloat = Afloat(game);
                bool played;
                Kind kind;
                if (frame >= SkipFrames && here % EscapeEvery == EscapeEvery - 1 && bot.CanAct && game.Master.player is { } ship && CanEscape(game))
                {
                    var from = ship.Position;
                    game.Input.PressKey(Key.T);
                    bot.Tick();
                    bot.Settle();
                    played = ship.Position != from;
                    kind = Kind.Escape;
                }
                else
                {
                    played = frame >= SkipFrames && bot.PlayTurn();
                    bool sank = Afloat(game) < afloat;
                    kind = bot.Shots > shotsBefore ? (sank ? Kind.SinkingShot : Kind.Shot) : (sank ? Kind.SinkingStep : Kind.Step);
                }
                if (!played) { bot.Tick(); continue; }
                here++;
                int k = (int)kind;
                count[k]++;
                bytes[k] += thisTurn;
                most[k] = Math.Max(most[k], thisTurn);
                if (thisTurn == 0) quiet[k]++;
            }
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

    private static bool CanEscape(GameHarness game) =>
        Tarnwick.Game.progress.StaticStrings.TOTALESCAPE + game.Store.GetInt(Tarnwick.Game.match.GameMaster.EscapeKey, 0) > 0;
}

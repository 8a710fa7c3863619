using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The managed memory play allocates: the bot plays levels 2 to 9 headless through the real input
/// path, and every frame's tick is measured on its own (the bot's thinking left out). The figures
/// are bytes a frame from frame 120 of a level on (its opening is over), and bytes a turn: the
/// frames from the player's press until the board waits again, enemy turns included.
/// </summary>
public static class AllocBench
{
    private const int FirstLevel = 2, LastLevel = 9, TurnsPerLevel = 40, SkipFrames = 120;

    public static int Run(string[] args)
    {
        bool each = args.Contains("--frames");
        long frameBytes = 0, maxFrame = 0, turnBytes = 0, maxTurn = 0, shotBytes = 0;
        int frames = 0, allocatingFrames = 0, turns = 0, shots = 0, quietSteps = 0;
        for (int level = FirstLevel; level <= LastLevel; level++)
        {
            var game = new GameHarness(seed: (ulong)(20240607 + level)).StartLevel(level);
            var bot = new Bot(game);
            int frame = 0;
            long thisTurn = 0;
            game.FrameAllocated = bytes =>
            {
                if (++frame <= SkipFrames) return;
                thisTurn += bytes;
                frames++;
                frameBytes += bytes;
                maxFrame = Math.Max(maxFrame, bytes);
                if (bytes == 0) return;
                allocatingFrames++;
                if (each) Console.WriteLine($"  level {level} frame {frame}: {bytes} B");
            };
            for (int here = 0; here < TurnsPerLevel && !game.Master.isLevelComplete && !game.Master.isGameOver;)
            {
                if (game.Board.CheckEnemiesCleared() && game.Master.HasLivePlayer) { bot.AwaitLevelEnd(); continue; }
                thisTurn = 0;
                int shotsBefore = bot.Shots;
                bool played = frame >= SkipFrames && bot.PlayTurn();
                if (!played) { bot.Tick(); continue; }
                here++;
                turns++;
                turnBytes += thisTurn;
                maxTurn = Math.Max(maxTurn, thisTurn);
                if (bot.Shots > shotsBefore) { shots++; shotBytes += thisTurn; }
                else if (thisTurn == 0) quietSteps++;
            }
        }
        Console.WriteLine($"managed allocation in play, levels {FirstLevel}-{LastLevel} from frame {SkipFrames} of each: " +
                          $"{frames} frames, {(double)frameBytes / Math.Max(1, frames):F1} B a frame on average, at most {maxFrame} B, {allocatingFrames} frames allocated; " +
                          $"{turns} turns, {(double)turnBytes / Math.Max(1, turns):F0} B a turn on average, at most {maxTurn} B; " +
                          $"{turns - shots} steps, {quietSteps} of them allocating nothing, {(double)(turnBytes - shotBytes) / Math.Max(1, turns - shots):F0} B a step; " +
                          $"{shots} shots, {(double)shotBytes / Math.Max(1, shots):F0} B a shot");
        return 0;
    }
}

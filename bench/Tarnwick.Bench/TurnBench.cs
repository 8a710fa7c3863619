using System.Diagnostics;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>
/// The whole turn loop headless: the bot plays each of levels 2 to 9 through the real input path
/// (swipes and double taps), a level at a time until it is won, lost or a turn budget runs out,
/// and the figure is turns and frames a second over all of them. The micro figures of the turn
/// (decisions, one whole enemy turn) are BenchmarkDotNet's: see `micro`.
/// </summary>
public static class TurnBench
{
    private const int FirstLevel = 2, LastLevel = 9;

    /// <summary>Turns the bot gets on one level before the next one is opened.</summary>
    private const int TurnsPerLevel = 60;

    /// <summary>Plays of each level, each on a board of its own seed, so the figure rests on a few hundred turns.</summary>
    private const int Rounds = 6;

    public static int Run(string[] args)
    {
        _ = args;
        int turns = 0, frames = 0, won = 0, played = 0;
        var lines = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        for (int round = 0; round < Rounds; round++)
        for (int level = FirstLevel; level <= LastLevel; level++)
        {
            played++;
            var game = new GameHarness(seed: (ulong)(20240607 + 100 * round + level)).StartLevel(level);
            var bot = new Bot(game);
            int here = 0;
            string outcome = "turn budget spent";
            while (here < TurnsPerLevel)
            {
                if (game.Master.isLevelComplete) { outcome = "won"; won++; break; }
                if (game.Master.isGameOver) { outcome = "lost"; break; }
                if (game.Board.CheckEnemiesCleared() && game.Master.HasLivePlayer) bot.AwaitLevelEnd();
                else if (bot.PlayTurn()) here++;
                else bot.Tick();
            }
            turns += here;
            frames += bot.Frames;
            if (round == 0) lines.Add($"  level {level}: {outcome} after {here} turns ({bot.Frames} frames)");
        }
        double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Console.WriteLine($"bot play-through of levels {FirstLevel}-{LastLevel}, {Rounds} plays each: {won} of {played} won, {turns} turns in {frames} frames, " +
                          $"{turns / seconds:F0} turns/s, {frames / seconds:F0} frames/s headless ({frames / 60.0 / seconds:F0}× real time)");
        Console.WriteLine("the first play of each level:");
        foreach (var line in lines) Console.WriteLine(line);
        return 0;
    }
}

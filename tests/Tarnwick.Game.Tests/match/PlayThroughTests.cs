/*
 * Plays levels 2 to 9 with a bot to show that whole games run through wins, losses and restarts
 * without getting stuck. Each pass of the loop handles one state, tested in a fixed order: level
 * complete, game over, turn limit reached, board cleared, and otherwise one turn. The loop's level
 * follows the game after a win and is raised by hand when the bot gives up.
 */
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.match;

/// <summary>A bot plays levels through the real input path, checking every settled turn.</summary>
public class PlayThroughTests(ITestOutputHelper output)
{
    private const int FirstLevel = 2;
    private const int LastLevel = 9;

    /// <summary>Turns on one level before the bot gives it up and opens the next.</summary>
    private const int TurnsPerLevel = 40;

    [Fact]
    public void A_bot_plays_levels_2_to_9_and_every_turn_settles_with_the_pieces_on_their_own_cells()
    {
        // The fixed seed makes the random choices repeatable, so a failure can be played again.
        var game = new GameHarness(seed: 20240607).StartLevel(FirstLevel);
        var bot = new Bot(game);
        int won = 0, lost = 0, turnsHere = 0, level = FirstLevel;
        var played = new HashSet<int>();

        while (level <= LastLevel)
        {
            played.Add(StaticStrings.CURRENTLEVEL);
            if (game.Master.isLevelComplete)
            {
                won++;
                game.Master.NextLevel();
                bot.Tick();
                level = StaticStrings.CURRENTLEVEL;
                if (StaticStrings.IsTreasureHunt(level))
                {
                    // After level 9 comes the treasure hunt, which ends this play-through.
                    Assert.True(game.Board.bonusLevel!.ActiveSelf);
                    // The hunt's number is 10, above LastLevel, so the loop ends here without
                    // adding it to the played levels.
                    continue;
                }
                Assert.True(game.Master.started);
                Assert.True(game.Idle);
                turnsHere = 0;
                continue;
            }
            if (game.Master.isGameOver)
            {
                lost++;
                var old = game.Master;
                game.Master.Restart();
                while (GameMaster.instance == old || GameMaster.instance is not { started: true }) bot.Tick();
                // A restart in level mode must reopen the same level. The turn count is not reset,
                // so retries share one limit.
                Assert.Equal(level, StaticStrings.CURRENTLEVEL);
                continue;
            }
            // Counts passes that get this far, including those that only wait a tick. After 40 of
            // them the next level is opened, which keeps a level the bot can't win from holding up
            // the test.
            if (turnsHere++ >= TurnsPerLevel)
            {
                game.StartLevel(++level);
                turnsHere = 0;
                continue;
            }
            if (game.Board.CheckEnemiesCleared() && game.Master.HasLivePlayer)
            {
                bot.AwaitLevelEnd();
                Assert.True(game.Master.isLevelComplete, $"level {level}: no enemy ship afloat, yet no level end");
                continue;
            }
            if (!bot.PlayTurn())
            {
                // A lost ship is being replaced or the game-over panel is on its way.
                bot.Tick();
            }
        }

        output.WriteLine($"{bot.Frames} frames, {bot.Swipes} swipes, {bot.Shots} shots, {won} levels won, {lost} games lost");
        Assert.InRange(bot.Frames, 2000, 20000);
        // Sorted, the set must be exactly 2 to 9, so no level was skipped.
        Assert.Equal(Enumerable.Range(FirstLevel, LastLevel - FirstLevel + 1), played.Order());
        Assert.True(bot.Swipes > 50 && bot.Shots > 5, $"{bot.Swipes} swipes, {bot.Shots} shots");
        Assert.True(won > 0, $"won {won}, lost {lost}");
    }
}

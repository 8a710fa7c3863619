using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

/// <summary>
/// A turn in play allocates no managed memory once its pools have grown: the frames of the
/// player's step, the enemies' answer and the settle that takes the undo entry. Counted with
/// the thread's allocation counter around each frame's tick, which is exact, not a timing.
/// </summary>
public class TurnAllocationTests
{
    /// <summary>Steps right and back left, a turn each, through the real swipe path; the bytes the ticks of the last turn allocated.</summary>
    private static long BytesOfTurnAfterWarmUp(GameHarness game, int warmUpTurns)
    {
        var bot = new Bot(game);
        long bytes = 0;
        for (int turn = 0; turn <= warmUpTurns; turn++)
        {
            Assert.True(bot.CanAct, $"turn {turn}: the board does not wait for the player");
            if (turn == warmUpTurns) game.FrameAllocated = b => bytes += b;
            bot.Swipe(game.Ship.Position, turn % 2 == 0 ? 2 : 6);
            bot.Settle();
            // Past the settle point: the frames the board rests in, the last of the turn's checks.
            bot.Tick(10);
        }
        game.FrameAllocated = null;
        Assert.False(game.Master.TurnBusy);
        return bytes;
    }

    [Fact]
    public void A_step_and_the_enemies_answer_allocate_nothing_after_warm_up()
    {
        // Every kind that steps (the blue ship fires every turn, a shot is a turn of its own kind),
        // far enough off that the warm-up and the measured turn sink nothing.
        var game = GameHarness.OnBoard(
            "B . . . . . . . . . R",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            ". . . . . P . . . . .",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            ". . . . . . . . . . .",
            "G . . . . . . . . . M");
        int afloat = game.Pieces().Count(p => !p.IsSunk);

        long bytes = BytesOfTurnAfterWarmUp(game, warmUpTurns: 2);

        Assert.Equal(afloat, game.Pieces().Count(p => !p.IsSunk));
        Assert.Equal(0, bytes);
    }
}

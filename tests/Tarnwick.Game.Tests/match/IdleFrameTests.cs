using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.match;

public class IdleFrameTests
{
    [Fact]
    public void A_settled_board_ticks_without_allocating()
    {
        var game = new GameHarness(seed: 7).StartLevel(3);
        // Long enough for the level's opening moves and panels to settle and first-use caches to fill.
        game.RunFor(5f);
        Assert.True(game.Master.started);
        Assert.True(game.Idle);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Tick(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(game.Idle);
    }
}

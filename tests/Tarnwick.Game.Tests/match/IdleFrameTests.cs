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

    [Fact]
    public void The_main_menu_left_alone_ticks_its_pulses_without_allocating()
    {
        var game = new GameHarness(seed: 7).StartAtMenu();
        // Past the entrance and a first start's spin of the reward wheel; the pulses have run a few times.
        game.RunFor(8f);
        var button = game.World.Find("MainMenu/Page/Endless")!.Transform;

        var sizes = new float[240];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < sizes.Length; i++)
        {
            game.Tick();
            sizes[i] = button.LocalScale.X;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int distinct = sizes.Distinct().Count();
        Assert.True(distinct > 100, $"the play button took only {distinct} sizes in four seconds");
        Assert.Equal(0, allocated);
    }
}

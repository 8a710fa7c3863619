namespace Tarnwick.Engine.Tests.Time;

public class SchedulerTests
{
    [Fact]
    public void A_delayed_call_cancelled_and_scheduled_again_fires_once_at_the_new_time()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        var firedAt = new List<double>();
        probe.Invoke("check", () => firedAt.Add(world.Time.Time), 1f);
        world.Run(2, 0.25f); // t = 0.5

        probe.CancelInvoke("check");
        probe.Invoke("check", () => firedAt.Add(world.Time.Time), 1f);
        world.Run(3, 0.25f); // t = 1.25: the first call would have fired at 1.0
        Assert.Empty(firedAt);
        Assert.True(probe.IsInvoking("check"));

        world.Run(8, 0.25f);

        Assert.Equal([1.5], firedAt);
        Assert.False(probe.IsInvoking("check"));
    }

    [Fact]
    public void Game_time_waits_hold_at_time_scale_zero_while_real_time_waits_run()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        bool game = false, real = false;
        probe.StartCoroutine(Wait(new WaitForSeconds(1f), () => game = true));
        probe.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), () => real = true));
        world.Time.TimeScale = 0f;

        world.Run(4, 0.25f);
        Assert.True(real);
        Assert.False(game);

        world.Time.TimeScale = 1f;
        world.Run(3, 0.25f);
        Assert.False(game);
        world.Tick(0.25f);
        Assert.True(game);
    }

    private static IEnumerator<object?> Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void A_delayed_call_scheduled_with_no_delay_from_a_delayed_call_runs_next_frame()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        var frames = new List<long>();
        probe.Invoke("a", () =>
        {
            frames.Add(world.Time.FrameCount);
            probe.Invoke("b", () => frames.Add(world.Time.FrameCount), 0f);
        }, 0f);

        world.Run(2);

        Assert.Equal([1L, 2L], frames);
    }
}

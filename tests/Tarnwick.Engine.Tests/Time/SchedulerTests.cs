/*
 * Pins down when the scheduler runs delayed calls and resumes routines, on the game clock and on
 * the real one. The tests give a probe work through Invoke, StartCoroutine or the scheduler
 * itself, then tick the world by fixed amounts and compare what ran with the expected times,
 * frames or order. A routine runs to its first yield inside StartCoroutine; later resumptions come
 * in the scheduler step, after the frame's updates. Most steps are 0.25 s, which binary floating
 * point holds exactly, so due times can be compared without a tolerance. The second class starts
 * several tests from a world whose real time is ahead of its game time.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;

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
        // Scheduled at 0.5 with a delay of 1, so the new due time is 1.5. The old one, 1.0, must
        // be gone.
        probe.Invoke("check", () => firedAt.Add(world.Time.Time), 1f);
        world.Run(3, 0.25f); // t = 1.25: the first call would have fired at 1.0
        Assert.Empty(firedAt);
        Assert.True(probe.IsInvoking("check"));

        // Runs on to t = 3.25, well past 1.5, so a second firing would show up in the list as
        // well.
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
        // The scale changes only after both waits have begun, so the game-time wait has to follow
        // the clock as it runs rather than a due time worked out in real seconds at the start.
        world.Time.TimeScale = 0f;

        world.Run(4, 0.25f);
        Assert.True(real);
        Assert.False(game);

        world.Time.TimeScale = 1f;
        // Game time has stood at 0 so far. Three ticks bring it to 0.75, short of the 1 second
        // asked for, and the next one reaches 1.0.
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
            // This call is due the moment it is scheduled, but the running step leaves it for
            // frame 2. If the step took up such calls itself, one that kept rescheduling itself
            // with no delay would never let the frame end.
            probe.Invoke("b", () => frames.Add(world.Time.FrameCount), 0f);
        }, 0f);

        world.Run(2);

        Assert.Equal([1L, 2L], frames);
    }

    [Fact]
    public void Cancelling_one_named_call_keeps_the_owners_other_calls_and_other_owners_calls_of_that_name()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        var other = world.AddProbe("q");
        var fired = new List<string>();
        probe.Invoke("hide", () => fired.Add("p.hide"), 0.5f);
        probe.Invoke("hide", () => fired.Add("p.hide again"), 0.75f);
        probe.Invoke("show", () => fired.Add("p.show"), 0.5f);
        other.Invoke("hide", () => fired.Add("q.hide"), 0.5f);

        // Cancelling matches owner and name together: both of p's "hide" calls go, the one due at
        // 0.5 and the one due at 0.75, while q's call of the same name stays.
        probe.CancelInvoke("hide");
        world.Run(4, 0.25f);

        Assert.Equal(["p.show", "q.hide"], fired);
        Assert.False(probe.IsInvoking("hide"));
    }

    [Fact]
    public void Due_calls_run_earliest_first_and_calls_due_at_the_same_time_in_the_order_they_were_scheduled()
    {
        var world = new World();
        var a = world.AddProbe("a");
        var b = world.AddProbe("b");
        var fired = new List<string>();
        // The calls are scheduled out of due order, and the three ties at 0.5 alternate between
        // the owners. Sorting by owner, or plain scheduling order, would therefore give a
        // different list.
        a.Invoke("late", () => fired.Add("a.late"), 0.75f);
        b.Invoke("tie1", () => fired.Add("b.tie1"), 0.5f);
        a.Invoke("tie2", () => fired.Add("a.tie2"), 0.5f);
        b.Invoke("early", () => fired.Add("b.early"), 0.25f);
        b.Invoke("tie3", () => fired.Add("b.tie3"), 0.5f);

        world.Tick(1f); // all of them are due in the same step

        Assert.Equal(["b.early", "b.tie1", "a.tie2", "b.tie3", "a.late"], fired);
    }

    [Fact]
    public void At_time_scale_zero_a_real_time_call_runs_and_a_game_time_call_waits_until_game_time_moves()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        var fired = new List<string>();
        // Both calls log real time. Game time stays at 0 for the first real second and then needs
        // two ticks to reach 0.5, so this call fires at real time 1.5.
        world.Scheduler.Schedule(probe, "game", () => fired.Add($"game at {world.Time.RealTime}"), 0.5f, realTime: false);
        world.Scheduler.Schedule(probe, "real", () => fired.Add($"real at {world.Time.RealTime}"), 0.5f, realTime: true);
        world.Time.TimeScale = 0f;

        world.Run(4, 0.25f);
        Assert.Equal(["real at 0.5"], fired);
        Assert.True(world.Scheduler.IsPending(probe, "game"));

        world.Time.TimeScale = 1f;
        world.Run(2, 0.25f);

        Assert.Equal(["real at 0.5", "game at 1.5"], fired);
    }

    [Fact]
    public void A_routine_yielding_null_resumes_in_the_next_frames_scheduler_step_after_the_updates()
    {
        var world = new World();
        var calls = new List<string>();
        var probe = world.AddProbe("p", calls);
        probe.OnUpdate = p =>
        {
            // Without the frame check a new routine would start in each update and mix its lines
            // into the log.
            if (world.Time.FrameCount == 1) p.StartCoroutine(NextFrames(world, calls));
        };
        probe.Invoke("call", () => probe.StartCoroutine(NextFrames(world, calls)), 0f);
        calls.Clear();

        world.Run(3);

        Assert.Equal([
            "p.Start", "p.Update", "routine at 1", // started in Update, runs to its first wait at once
            "routine at 1",                        // started by a delayed call in the scheduler step: not resumed in that step
            "p.Update", "resumed at 2", "resumed at 2",
            "p.Update", "resumed again at 3", "resumed again at 3",
        ], calls);
    }

    private static IEnumerator<object?> NextFrames(World world, List<string> calls)
    {
        calls.Add($"routine at {world.Time.FrameCount}");
        yield return null;
        calls.Add($"resumed at {world.Time.FrameCount}");
        yield return null;
        calls.Add($"resumed again at {world.Time.FrameCount}");
    }
}

/// <summary>
/// Real time against game time once the two have drifted apart, routines in routines, the end of
/// an owner's routines, and how long the scheduler may sleep.
/// </summary>
public class SchedulerTimeTests
{
    /// <summary>Holds game time for one second of real time, so real time then runs one second ahead.</summary>
    private static World DriftedWorld()
    {
        var world = new World();
        world.Time.TimeScale = 0f;
        world.Run(4, 0.25f);
        world.Time.TimeScale = 1f;
        // Four held ticks put real time at 1.0 and game time at 0. Checking it here makes a broken
        // setup fail before the tests that rely on the gap.
        Assert.Equal(1.0, world.Time.RealTime - world.Time.Time);
        return world;
    }

    private static IEnumerator<object?> After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_real_time_wait_counts_from_real_time_after_game_time_fell_behind(bool routine)
    {
        var world = DriftedWorld();
        var probe = world.AddProbe("p");
        var firedAt = new List<double>();
        if (routine) probe.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => firedAt.Add(world.Time.RealTime)));
        else world.Scheduler.Schedule(probe, "real", () => firedAt.Add(world.Time.RealTime), 0.5f, realTime: true);

        // Real time is now 1.25. A due time counted from game time would be 0 + 0.5 and would fire
        // already; counted from real time it is 1.0 + 0.5 = 1.5, reached in the second tick.
        world.Tick(0.25f);
        Assert.Empty(firedAt);
        world.Tick(0.25f);

        Assert.Equal([1.5], firedAt);
    }

    public enum Ending { Object, BehaviourAlone, ObjectOfADisabledBehaviour }

    [Theory]
    [InlineData(Ending.Object)]
    [InlineData(Ending.BehaviourAlone)]
    [InlineData(Ending.ObjectOfADisabledBehaviour)] // no disable step stops them on the way out
    public void Destroying_an_owner_stops_its_routines_and_leaves_other_owners_routines_running(Ending how)
    {
        var world = new World();
        var doomed = world.AddProbe("doomed");
        var other = world.AddProbe("other");
        int doomedSteps = 0, otherSteps = 0, doomedLater = 0;
        static IEnumerator<object?> Count(Action step)
        {
            // The loop has no end of its own, so only the owner's destruction can take this
            // routine off the scheduler's count.
            while (true)
            {
                step();
                yield return null;
            }
        }
        if (how == Ending.ObjectOfADisabledBehaviour) doomed.Enabled = false;
        doomed.StartCoroutine(Count(() => doomedSteps++));
        doomed.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => doomedLater++));
        other.StartCoroutine(Count(() => otherSteps++));
        world.Run(2);
        // One step ran inside StartCoroutine and one in each of the two ticks. In the disabled
        // case this also shows that a disabled behaviour's routines start and go on.
        Assert.Equal(3, doomedSteps);

        if (how == Ending.BehaviourAlone) world.DestroyBehaviour(doomed);
        else doomed.Destroy(doomed.GameObject);
        world.Run(1);
        // The count is taken after a tick that lets the destruction take effect, so the test
        // leaves open whether the routine gets one more step in that frame.
        int stepsAtDestruction = doomedSteps;
        world.Run(60);

        Assert.Equal(stepsAtDestruction, doomedSteps);
        // The half-second wait had seen only three frames, about 0.05 s, by the end of the
        // destruction tick. The 60 frames after it last a second, so a surviving routine would
        // have resumed.
        Assert.Equal(0, doomedLater);
        Assert.Equal(1, world.Scheduler.RunningRoutines);
        // One step at the start, then 2 + 1 + 60 ticks, makes 64: the other owner's routine missed
        // no frame.
        Assert.Equal(64, otherSteps);
    }

    public enum Waiting { GameTimeAtHalfSpeed, GameTimeAtScaleZero, RealTime, ForAnotherRoutine, GameTimeCall }

    [Theory]
    // what waits two seconds from a world whose real time runs one second ahead, the real seconds left
    [InlineData(Waiting.GameTimeAtHalfSpeed, 4.0)]
    [InlineData(Waiting.GameTimeAtScaleZero, double.PositiveInfinity)]
    [InlineData(Waiting.RealTime, 2.0)]
    [InlineData(Waiting.ForAnotherRoutine, 2.0)]
    [InlineData(Waiting.GameTimeCall, 4.0)]
    public void The_rest_time_to_the_next_due_wait_is_in_real_seconds_from_each_waits_own_clock(Waiting what, double expected)
    {
        var world = DriftedWorld();
        var probe = world.AddProbe("p");
        // Real time is at 1 and game time at 0. A game-time wait of 2 seconds at half speed takes
        // 2 / 0.5 = 4 real seconds, and at scale zero it never comes due, hence infinity. The
        // real-time wait is due at 3, which leaves 3 − 1 = 2 whatever the scale.
        world.Time.TimeScale = what == Waiting.GameTimeAtScaleZero ? 0f : 0.5f;
        switch (what)
        {
            case Waiting.RealTime:
                probe.StartCoroutine(After(new WaitForSecondsRealtime(2f), () => { }));
                break;
            case Waiting.ForAnotherRoutine:
                // The waiting routine has no time of its own: the one it waits for (a real-time wait) decides.
                var awaited = probe.StartCoroutine(After(new WaitForSecondsRealtime(2f), () => { }));
                probe.StartCoroutine(After(awaited, () => { }));
                break;
            case Waiting.GameTimeCall:
                world.Scheduler.Schedule(probe, "later", () => { }, 2f, realTime: false);
                break;
            default:
                probe.StartCoroutine(After(new WaitForSeconds(2f), () => { }));
                break;
        }

        Assert.Equal(expected, world.Scheduler.SecondsToNextDue(), 6);
    }

    [Fact]
    public void A_routine_yielding_a_routine_resumes_where_it_left_once_the_inner_one_has_run_to_its_end()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        var log = new List<string>();
        IEnumerator<object?> Inner(string name)
        {
            log.Add($"{name} begins at {world.Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"{name} ends at {world.Time.FrameCount}");
        }
        IEnumerator<object?> Outer(Coroutine started)
        {
            log.Add($"outer begins at {world.Time.FrameCount}");
            yield return Inner("nested");              // runs inside this routine
            log.Add($"outer after nested at {world.Time.FrameCount}");
            yield return started;                      // waits for a routine running on its own
            log.Add($"outer after started at {world.Time.FrameCount}");
        }
        // Started first because the outer routine needs its handle. Its second is up in frame 4,
        // after the nested half second that ends in frame 2, so the outer routine is already
        // waiting for it by then.
        var started = probe.StartCoroutine(After(new WaitForSeconds(1f), () => log.Add($"started ends at {world.Time.FrameCount}")));

        var outer = probe.StartCoroutine(Outer(started));
        world.Run(8, 0.25f);

        Assert.Equal([
            "outer begins at 0", "nested begins at 0",
            "nested ends at 2", "outer after nested at 2",   // the same step: no frame lost between them
            "started ends at 4", "outer after started at 5", // a routine waited for is seen finished in the next step
        ], log);
        Assert.True(outer.Finished);
        Assert.Equal(0, world.Scheduler.RunningRoutines);
    }
}

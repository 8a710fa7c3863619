/*
 * Drives a World by hand to pin down when work from outside the main loop gets its turn. Callbacks
 * given to Post queue up until a Tick, which runs them before that frame's updates. A wait for a
 * task builds on the same path: the task's end is posted, and the scheduler step after the updates
 * resumes the routine. Time moves only through Tick and Run, so the tests can name the exact frame
 * of a call.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;

namespace Tarnwick.Engine.Tests.Time;

/// <summary>Work handed to the main loop from other threads, and routines that wait for a task.</summary>
public class PostAndTaskTests
{
    [Fact]
    public void Work_posted_from_other_threads_all_runs_on_the_ticking_thread_in_each_threads_order()
    {
        var world = new World();
        const int Threads = 8, Each = 500;
        var ran = new List<(int Thread, int Index, int RunOn)>();
        var posters = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < Each; i++)
            {
                // A for loop's variable is shared by the closures made in it, so without this copy
                // the posted calls would record 500, the value i has once the loop is over.
                int index = i;
                world.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());
        // The joins have returned, so 8 × 500 = 4000 calls are queued, yet none has run. The list
        // has no lock, which works only because the ticking thread alone adds to it.
        Assert.Empty(ran);

        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(Threads * Each, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.RunOn));
        for (int t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, Each), ran.Where(r => r.Thread == t).Select(r => r.Index));
        Assert.True(world.Demand.Busy);
    }

    [Fact]
    public void Work_posted_while_posted_work_or_an_update_runs_waits_for_the_next_frame()
    {
        var world = new World();
        var calls = new List<string>();
        var probe = world.AddProbe("p", calls);
        probe.OnUpdate = _ =>
        {
            // Frame 1's update posts the outer call, frame 2 runs it ahead of its own update, and
            // the call posted from there waits for frame 3.
            if (world.Time.FrameCount == 1) world.Post(() => { calls.Add("posted in update"); world.Post(() => calls.Add("posted by posted work")); });
        };
        calls.Clear();

        world.Tick(EngineTestSupport.Frame);
        Assert.Equal(["p.Start", "p.Update"], calls);
        world.Tick(EngineTestSupport.Frame);
        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["p.Start", "p.Update", "posted in update", "p.Update", "posted by posted work", "p.Update"], calls);
    }

    [Fact]
    public void A_routine_waiting_for_a_task_resumes_in_the_scheduler_step_of_the_frame_that_took_its_end_up_with_its_result()
    {
        var world = new World();
        var calls = new List<string>();
        var probe = world.AddProbe("p", calls);
        // This option keeps continuations off the thread that calls SetResult, so joining that
        // thread does not prove the end has been posted; hence the spin on PostedWaiting further
        // down.
        var task = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        WaitForTask<int>? wait = null;
        probe.StartCoroutine(Waiting());
        world.Run(3);
        Assert.DoesNotContain("resumed", calls);

        var done = new Thread(() => task.SetResult(42));
        done.Start();
        done.Join();
        Assert.True(SpinWait.SpinUntil(() => world.PostedWaiting > 0, TimeSpan.FromSeconds(10)), "the task's end was never posted");
        Assert.DoesNotContain("resumed", calls);
        calls.Clear();
        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["p.Update", "resumed"], calls);
        Assert.True(wait!.Completed);
        Assert.False(wait.TimedOut);
        Assert.Equal(42, wait.Result);

        IEnumerator<object?> Waiting()
        {
            wait = new WaitForTask<int>(task.Task);
            yield return wait;
            calls.Add("resumed");
        }
    }

    [Fact]
    public void A_wait_for_a_task_gives_up_after_its_real_seconds_and_a_task_over_already_goes_on_at_once()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        var never = new TaskCompletionSource<string>();
        var late = new WaitForTask<string>(never.Task, 1f);
        var ready = new WaitForTask<string>(Task.FromResult("now"));
        bool lateResumed = false, readyResumed = false;
        probe.StartCoroutine(Wait(late, () => lateResumed = true));
        probe.StartCoroutine(Wait(ready, () => readyResumed = true));
        Assert.True(readyResumed);
        Assert.Equal("now", ready.Result);
        world.Time.TimeScale = 0;

        world.Run(3, 0.25f);
        Assert.False(lateResumed);
        // Three ticks of 0.25 leave 1 − 0.75 = 0.25 real seconds of the limit, although game time
        // stands still at scale zero. The fourth tick uses them up.
        Assert.Equal(0.25, world.Demand.SecondsToNextTimer, 3);
        world.Tick(0.25f);

        Assert.True(lateResumed);
        Assert.True(late.TimedOut);
        Assert.False(late.Completed);
        Assert.Null(late.Result);
    }

    private static IEnumerator<object?> Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }
}

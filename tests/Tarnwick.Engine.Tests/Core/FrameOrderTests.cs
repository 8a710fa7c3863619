/*
 * Pins down the order of work within a frame and what destruction does to work still pending.
 * Probes write their lifecycle calls to a shared list, and hooks such as OnStart and OnUpdate add
 * work or destroy things in mid-frame. The tests then compare the whole list, so an extra call
 * fails them as surely as a missing or misplaced one. Lists are cleared after setup or a first
 * frame where those calls are not the point.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;

namespace Tarnwick.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_posted_work_start_update_delayed_calls_tweens_end_of_frame_then_destruction()
    {
        var world = new World();
        var calls = new List<string>();
        world.Post(() => calls.Add($"posted in frame {world.Time.FrameCount}"));
        var a = world.AddProbe("A", calls);
        var b = world.AddProbe("B", calls);
        a.OnStart = p =>
        {
            // A delay of zero still waits for the updates to finish, then runs in the same frame.
            p.Invoke("later", () => calls.Add("invoke"), 0f);
            world.Tweens.Value(p, 0f, 1f, 1f, _ => calls.Add("tween"));
            p.StartCoroutine(EndOfFrame(calls));
        };
        a.OnUpdate = p =>
        {
            // B is destroyed during A's update, yet B.Update still follows in the expected list:
            // an object's destruction is put off to the end of the frame.
            if (world.Time.FrameCount == 1) p.Destroy(b.GameObject);
        };
        calls.Clear(); // the Awake calls

        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["posted in frame 1", "A.Start", "B.Start", "A.Update", "B.Update", "invoke", "tween", "end of frame", "B.Destroy"], calls);
        Assert.True(b.GameObject.IsDestroyed);
    }

    private static IEnumerator<object?> EndOfFrame(List<string> calls)
    {
        yield return WaitForEndOfFrame.Instance;
        calls.Add("end of frame");
    }

    [Fact]
    public void Updates_run_in_listing_order_not_in_order_of_behaviours_added()
    {
        var world = new World();
        var calls = new List<string>();
        var first = world.CreateObject("first");
        var second = world.AddProbe("second", calls);
        // A behaviour added later to an older object still updates before the newer object.
        var late = first.AddBehaviour<LifecycleProbe>();
        late.Id = "first";
        late.Calls = calls;
        world.Tick(EngineTestSupport.Frame);
        calls.Clear();

        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["first.Update", "second.Update"], calls);
        Assert.NotNull(second);
    }

    [Fact]
    public void An_object_made_during_update_awakes_at_once_but_starts_and_updates_next_frame()
    {
        var world = new World();
        var calls = new List<string>();
        var maker = world.AddProbe("maker", calls);
        maker.OnUpdate = _ =>
        {
            if (world.Time.FrameCount == 1) world.AddProbe("made", calls);
        };
        world.Tick(EngineTestSupport.Frame);
        Assert.Equal(["maker.Awake", "maker.Start", "maker.Update", "made.Awake"], calls);
        calls.Clear();

        world.Tick(EngineTestSupport.Frame);

        // Starts run ahead of the updates, so the new object's Start comes even before the older
        // maker's Update.
        Assert.Equal(["made.Start", "maker.Update", "made.Update"], calls);
    }

    [Fact]
    public void A_behaviour_that_removes_itself_during_update_does_not_skip_the_next_one()
    {
        var world = new World();
        var calls = new List<string>();
        var o = world.CreateObject("o");
        var gone = o.AddBehaviour<LifecycleProbe>();
        gone.Id = "gone";
        gone.Calls = calls;
        var next = o.AddBehaviour<LifecycleProbe>();
        next.Id = "next";
        next.Calls = calls;
        // Unlike destroying an object, this takes effect at once: gone.Destroy is listed before
        // next.Update. The behaviour list shrinks while it is being walked, and the walk must
        // still reach the next one.
        gone.OnUpdate = p => world.DestroyBehaviour(p);
        calls.Clear();

        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["gone.Start", "next.Start", "gone.Update", "gone.Destroy", "next.Update"], calls);
    }

    [Fact]
    public void Destroying_a_behaviour_cancels_its_delayed_calls_and_stops_its_tweens_without_completion()
    {
        var world = new World();
        var probe = world.AddProbe("p");
        int fired = 0, updates = 0, completions = 0;
        probe.Invoke("boom", () => fired++, 1f);
        var tween = world.Tweens.Value(probe, 0f, 1f, 1f, _ => updates++).OnComplete(() => completions++);
        // One tween belongs to the behaviour and one to its object, as destroying the object has
        // to stop both.
        var objectTween = world.Tweens.Value(probe.GameObject, 0f, 1f, 1f, _ => updates++).OnComplete(() => completions++);
        world.Tick(0.25f);
        Assert.Equal(2, updates);

        probe.Destroy(probe.GameObject);
        world.Tick(0.25f);
        // Counted after the destroying frame, because tweens run before destruction and may step
        // once more in it. The ten ticks below add 2.5 seconds, well past the 1 second at which
        // the call and both tweens would have finished.
        int updatesAtDestruction = updates;
        world.Run(10, 0.25f);

        Assert.Equal(0, fired);
        Assert.False(probe.IsInvoking("boom"));
        Assert.False(tween.IsRunning);
        Assert.False(objectTween.IsRunning);
        Assert.Equal(updatesAtDestruction, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, world.Tweens.RunningCount);
        Assert.Equal(0, world.Scheduler.PendingCalls);
    }
}

using System.Runtime.CompilerServices;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Tests.Core;

/// <summary>
/// What play repeats every turn costs no managed allocation once the pools have grown: delayed
/// calls, end-of-frame calls and recycled tweens. A level start may collect once, at the end of its frame.
/// </summary>
public class FrameAllocationTests
{
    [Fact]
    public void Delayed_calls_end_of_frame_calls_and_recycled_tweens_allocate_nothing_after_the_first_round()
    {
        var world = new World();
        var owner = world.AddProbe("A");
        world.Tick(EngineTestSupport.Frame);
        int calls = 0, ends = 0, steps = 0, done = 0;
        Action call = () => calls++, end = () => ends++, finish = () => done++;
        Action<float> step = _ => steps++;
        void Round()
        {
            owner.Invoke("call", call, 0.05f);
            owner.InvokeAtEndOfFrame("end", end);
            world.Tweens.Value(owner, 0f, 1f, 0.05f, step).OnComplete(finish).Recycle();
            owner.Invoke("cancelled", call, 1f);
            owner.CancelInvoke("cancelled");
            for (int i = 0; i < 6; i++) world.Tick(EngineTestSupport.Frame);
        }
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 3; r++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((4, 4, 4), (calls, ends, done));
        Assert.True(steps >= 4 * 3);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void An_end_of_frame_call_runs_after_the_tweens_and_one_it_schedules_waits_for_the_next_frame()
    {
        var world = new World();
        var calls = new List<string>();
        var a = world.AddProbe("A");
        world.Tick(EngineTestSupport.Frame);
        void Again() => calls.Add($"again in frame {world.Time.FrameCount}");
        a.InvokeAtEndOfFrame("end", () =>
        {
            calls.Add($"end in frame {world.Time.FrameCount}");
            a.InvokeAtEndOfFrame("end", Again);
        });
        world.Tweens.Value(a, 0f, 1f, 1f, _ => calls.Add("tween"));

        world.Tick(EngineTestSupport.Frame);
        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(["tween", "end in frame 2", "tween", "again in frame 3"], calls);
    }

    [Fact]
    public void A_collection_asked_for_takes_what_the_frame_destroyed()
    {
        var world = new World();
        var gone = DestroyedThisFrame(world);
        world.CollectAtFrameEnd();
        int collections = GC.CollectionCount(1);
        // Tests running beside this one collect too: two of their collections in between would
        // have aged the object past what the frame's young collection takes.
        bool young = GC.GetGeneration(gone) <= 1;

        world.Tick(EngineTestSupport.Frame);

        Assert.True(GC.CollectionCount(1) > collections, "no collection ran at the frame's end");
        if (young) Assert.False(gone.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DestroyedThisFrame(World world)
    {
        var o = world.CreateObject("Old board");
        world.Destroy(o);
        return new WeakReference(o);
    }
}

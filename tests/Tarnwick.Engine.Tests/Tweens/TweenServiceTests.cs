/*
 * Checks the values, timing and callbacks of the tween service. Nearly all tests start a tween for
 * an owner, tick the world and compare the values handed to the setter with a curve worked out
 * separately in Expected. Ticks of 0.25 s against a one-second tween put progress at exact
 * quarters, so a value can be tied to a single step. The last test builds the service without a
 * world, to measure what stepping alone allocates.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.Tweens;

namespace Tarnwick.Engine.Tests.Tweens;

public class TweenServiceTests
{
    /// <summary>The easing the design gives, written out independently of the service.</summary>
    private static float Expected(float start, float end, float t) => start + (end - start) * (1f - MathF.Pow(2f, -10f * t));

    private static (World World, LifecycleProbe Owner) NewWorld()
    {
        var world = new World();
        return (world, world.AddProbe("owner"));
    }

    [Fact]
    public void Values_follow_the_exponential_ease_out_and_end_exactly_at_the_end()
    {
        var (world, owner) = NewWorld();
        var seen = new List<float>();
        int completions = 0;
        world.Tweens.Value(owner, 2f, 12f, 1f, seen.Add).OnComplete(() => completions++);

        world.Run(4, 0.25f);

        Assert.Equal(4, seen.Count);
        // At a quarter of the way the curve gives 1 − 2^−2.5 ≈ 0.823, so the value is about 2 + 10
        // × 0.823 = 10.23. The first value comes from the first tick; starting the tween delivers
        // none.
        Assert.Equal(Expected(2, 12, 0.25f), seen[0], 5);
        Assert.Equal(Expected(2, 12, 0.5f), seen[1], 5);
        Assert.Equal(Expected(2, 12, 0.75f), seen[2], 5);
        Assert.Equal(12f, seen[3]); // exactly, not 12 × (1 − 2^−10)
        Assert.Equal(1, completions);

        world.Run(4, 0.25f);
        // Four more ticks add neither values nor completions: a tween that has ended is not
        // stepped again.
        Assert.Equal(4, seen.Count);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Vectors_and_colours_ease_per_component()
    {
        var (world, owner) = NewWorld();
        Vector2 v2 = default;
        Vector3 v3 = default;
        Color c = default;
        world.Tweens.Value(owner, new Vector2(0, 10), new Vector2(4, 0), 1f, v => v2 = v);
        world.Tweens.Value(owner, Vector3.Zero, new Vector3(1, 2, 3), 1f, v => v3 = v);
        world.Tweens.Value(owner, Color.Black.WithAlpha(0), Color.White, 1f, v => c = v);

        world.Tick(0.5f);
        // The factor is 1 − 2^−5 = 0.96875. It applies to falling components too: Y goes from 10
        // to 0 and stands at 10 − 9.6875 = 0.3125.
        float f = Expected(0, 1, 0.5f);
        Assert.Equal(4 * f, v2.X, 5);
        Assert.Equal(10 - 10 * f, v2.Y, 5);
        Assert.Equal(3 * f, v3.Z, 5);
        Assert.Equal(f, c.A, 5);

        world.Tick(0.5f);
        Assert.Equal(new Vector2(4, 0), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void Default_duration_is_one_second_and_a_delay_holds_the_start()
    {
        var (world, owner) = NewWorld();
        var seen = new List<float>();
        world.Tweens.Value(owner, 0f, 1f, seen.Add).SetDelay(0.5f);

        world.Tick(0.25f);
        Assert.Empty(seen);
        world.Tick(0.25f);
        Assert.Equal([0f], seen); // the delay is over: the start value

        world.Run(5, 0.25f); // 0.25 … 1.25 s into the tween
        Assert.Equal(Expected(0, 1, 0.25f), seen[1], 5);
        Assert.Equal(1f, seen[^1]);
        // One value when the delay ends, then four at 0.25, 0.5, 0.75 and 1.0. The fifth tick of
        // the run comes after the end and adds nothing.
        Assert.Equal(5, seen.Count);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 1.25f, 0.25f)]
    [InlineData(LoopMode.Restart, 2.5f, 0.5f)]
    [InlineData(LoopMode.PingPong, 1.25f, 0.75f)] // on the way back
    [InlineData(LoopMode.PingPong, 1.75f, 0.25f)]
    [InlineData(LoopMode.PingPong, 2.25f, 0.25f)] // forward again
    public void Loops_carry_the_remainder_past_the_end(LoopMode mode, float elapsed, float t)
    {
        var (world, owner) = NewWorld();
        float value = float.NaN;
        int completions = 0;
        var tween = world.Tweens.Value(owner, 0f, 8f, 1f, v => value = v).SetLoop(mode).OnComplete(() => completions++);

        // The elapsed times are exact multiples of 0.25, so the cast loses nothing: 1.75 gives 7
        // ticks. For PingPong that is 0.75 into the way back, so progress is 1 − 0.75 = 0.25 and
        // the value is 8 × 0.823 ≈ 6.59.
        world.Run((int)(elapsed / 0.25f), 0.25f);

        Assert.Equal(Expected(0, 8, t), value, 5);
        Assert.True(tween.IsRunning);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void At_time_scale_zero_a_game_time_tween_holds_and_a_real_time_one_runs()
    {
        var (world, owner) = NewWorld();
        // Starting at −1 tells a setter that was never called from one given the start value. The
        // held tween is still stepped, with no progress, and so reports 0.
        float game = -1, real = -1;
        world.Tweens.Value(owner, 0f, 1f, 1f, v => game = v);
        world.Tweens.Value(owner, 0f, 1f, 1f, v => real = v).SetRealTime();
        world.Time.TimeScale = 0f;

        world.Run(2, 0.25f);

        Assert.Equal(0f, game);
        Assert.Equal(Expected(0, 1, 0.5f), real, 5);

        world.Time.TimeScale = 1f;
        world.Tick(0.25f);
        Assert.Equal(Expected(0, 1, 0.25f), game, 5);
    }

    [Fact]
    public void Stopping_an_owner_stops_its_tweens_without_completion_and_leaves_others()
    {
        var (world, owner) = NewWorld();
        var other = world.AddProbe("other");
        int ownerUpdates = 0, completions = 0;
        float otherValue = 0;
        var a = world.Tweens.Value(owner, 0f, 1f, 1f, _ => ownerUpdates++).OnComplete(() => completions++);
        var b = world.Tweens.Value(owner, Vector2.Zero, Vector2.One, 1f, _ => ownerUpdates++).OnComplete(() => completions++);
        world.Tweens.Value(other, 0f, 1f, 1f, v => otherValue = v);
        world.Tick(0.25f);

        world.Tweens.StopOwner(owner);
        // Eight ticks are two seconds, more than the 0.75 s the stopped tweens had left, so a
        // missed stop would show as extra updates and completions.
        world.Run(8, 0.25f);

        Assert.Equal(2, ownerUpdates);
        Assert.Equal(0, completions);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.False(world.Tweens.IsTweening(owner));
        Assert.Equal(1f, otherValue);
    }

    [Fact]
    public void Cancel_stops_one_tween_without_completion()
    {
        var (world, owner) = NewWorld();
        int completions = 0;
        var t = world.Tweens.Value(owner, 0f, 1f, 1f, _ => { }).OnComplete(() => completions++);
        world.Tick(0.25f);

        t.Cancel();
        world.Run(8, 0.25f);

        Assert.False(t.IsRunning);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_tween_started_during_the_tween_step_begins_next_frame()
    {
        var (world, owner) = NewWorld();
        var second = new List<float>();
        world.Tweens.Value(owner, 0f, 1f, 0.25f, _ => { })
            .OnComplete(() => world.Tweens.Value(owner, 0f, 1f, 1f, second.Add));

        // The first tween ends in this tick, and its completion handler starts the second in the
        // middle of the step. Nothing reaches the list until the next tick, which counts as the
        // new tween's first 0.25 s.
        world.Tick(0.25f);
        Assert.Empty(second);

        world.Tick(0.25f);
        Assert.Equal([Expected(0, 1, 0.25f)], second);
    }

    [Fact]
    public void A_zero_length_tween_ends_at_its_first_step()
    {
        var (world, owner) = NewWorld();
        var seen = new List<float>();
        int completions = 0;
        world.Tweens.Value(owner, 3f, 5f, 0f, seen.Add).OnComplete(() => completions++);

        world.Tick(EngineTestSupport.Frame);

        // The start value 3 is never delivered: the only step goes straight to the end value and
        // completes.
        Assert.Equal([5f], seen);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Stepping_running_tweens_does_not_allocate()
    {
        var tweens = new TweenService(new GameClock());
        var owner = new object();
        float sum = 0;
        Action<float> add = v => sum += v;
        // With 1000 seconds each, the tweens stay in their first pass: four rounds of 600 steps at
        // 1/60 s come to only 40 seconds. No tween ends or turns round while allocations are
        // counted.
        for (int i = 0; i < 50; i++) tweens.Value(owner, 0f, 1f, 1000f, add).SetLoop(LoopMode.PingPong);
        tweens.Value(owner, Vector3.Zero, Vector3.One, 1000f, _ => { });
        // One step outside the measurement takes the one-time costs, such as compiling the code on
        // first use.
        tweens.Step(EngineTestSupport.Frame, EngineTestSupport.Frame); // warm up

        long allocated = EngineTestSupport.AllocationFloor(() =>
        {
            for (int i = 0; i < 600; i++) tweens.Step(EngineTestSupport.Frame, EngineTestSupport.Frame);
        });

        Assert.Equal(0, allocated);
        // Shows that the setters really ran, so the zero above does not come from tweens that
        // stood idle.
        Assert.True(sum > 0);
    }
}

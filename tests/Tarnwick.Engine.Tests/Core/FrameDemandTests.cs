/*
 * Tests when a world calls a frame busy and how long it can wait for its next timer. Each test
 * builds a fresh World, starts one source of motion or input, advances frames with Run or Tick,
 * then reads world.Demand. Busy describes the latest frame, so a cause has to be followed by at
 * least one more frame before it shows. Run steps 1/60 second by default: thirty frames age an
 * effect by half a second.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Tweens;

namespace Tarnwick.Engine.Tests.Core;

public class FrameDemandTests
{
    /// <summary>
    /// Asks from inside Update, so the request is renewed frame by frame and lapses once Moving is
    /// false.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public bool Moving;
        protected override void Update()
        {
            if (Moving) World.Demand.KeepMoving();
        }
    }

    [Fact]
    public void A_still_world_is_not_busy_and_a_behaviour_that_asks_makes_its_frames_busy()
    {
        var world = new World();
        var mover = world.CreateObject("m").AddBehaviour<Mover>();
        world.Run(2);
        Assert.False(world.Demand.Busy);

        mover.Moving = true;
        world.Run(1);
        Assert.True(world.Demand.Busy);
        // Read right after the busy frame: the three still frames below move RealTime on, but
        // LastBusyRealTime has to stay at this value.
        double busyAt = world.Time.RealTime;

        mover.Moving = false;
        world.Run(3);
        Assert.False(world.Demand.Busy);
        Assert.Equal(busyAt, world.Demand.LastBusyRealTime);
    }

    [Fact]
    public void A_tween_that_ends_keeps_frames_busy_until_it_has_ended_but_a_looping_one_does_not()
    {
        var world = new World();
        var owner = new object();
        world.Tweens.Value(owner, 0f, 1f, 0.1f, _ => { });
        world.Run(1);
        Assert.True(world.Demand.Busy);
        world.Run(10);
        Assert.False(world.Demand.Busy);

        // A ping-pong loop has no end, so it would hold frames busy for good if it counted.
        world.Tweens.Value(owner, 0f, 1f, 0.1f, _ => { }).SetLoop(LoopMode.PingPong);
        world.Run(3);
        Assert.False(world.Demand.Busy);
    }

    [Fact]
    public void Runs_marked_ambient_that_start_each_other_never_make_a_frame_busy_while_the_value_keeps_moving()
    {
        var world = new World();
        var owner = new object();
        var values = new List<float>();
        var busy = new List<bool>();
        // Completion starts the run back with the ends swapped: 0 to 1, then 1 to 0, and on.
        // Recycle lets later runs reuse the finished record.
        void Run(float from, float to) =>
            world.Tweens.Value(owner, from, to, 0.25f, values.Add).SetAmbient().OnComplete(() => Run(to, from)).Recycle();
        Run(0, 1);

        for (int i = 0; i < 120; i++)
        {
            world.Tick(1f / 60);
            busy.Add(world.Demand.Busy);
        }

        Assert.DoesNotContain(true, busy);
        // Eight runs of a quarter second each in two seconds, to and fro, with a frame between runs.
        Assert.InRange(values.Count, 110, 120);
        // Just the exact ends pass the filter. The list starts with 1, not 0, because a run's
        // first reported value has already left its start.
        Assert.Equal([1f, 0f, 1f, 0f], values.Where(v => v is 0f or 1f).Take(4));
        Assert.True(world.Tweens.RunningCount == 1);
    }

    [Fact]
    public void A_recycled_ambient_record_taken_up_by_a_plain_tween_keeps_its_frames_busy()
    {
        var world = new World();
        var owner = new object();
        // 0.05 seconds is three frames, so after ten the record is free; the next Value call must
        // not inherit its ambient mark.
        world.Tweens.Value(owner, 0f, 1f, 0.05f, _ => { }).SetAmbient().Recycle();
        world.Run(10);
        Assert.Equal(0, world.Tweens.RunningCount);

        world.Tweens.Value(owner, 0f, 1f, 0.5f, _ => { }).Recycle();
        world.Run(1);

        Assert.True(world.Demand.Busy);
    }

    /// <summary>
    /// Public because a public theory takes it as a parameter. Inside this class the name hides the
    /// engine's own Touch type.
    /// </summary>
    public enum Touch { PointerDown, PointerMoved, Key, Toast, SceneLoad }

    [Theory]
    [InlineData(Touch.PointerDown)]
    [InlineData(Touch.PointerMoved)]
    [InlineData(Touch.Key)]
    [InlineData(Touch.Toast)]
    [InlineData(Touch.SceneLoad)]
    public void The_players_touch_a_toast_and_a_scene_load_make_a_frame_busy(Touch what)
    {
        var input = new ScriptedInput();
        var world = new World(new WorldOptions { Input = input });
        world.Scenes.Register("Next", _ => { });
        world.Run(2);
        Assert.False(world.Demand.Busy);

        switch (what)
        {
            case Touch.PointerDown: input.PointerDown(new Vector2(10, 10)); break;
            case Touch.PointerMoved: input.PointerMove(new Vector2(40, 40)); break;
            case Touch.Key: input.PressKey(Key.A); break;
            case Touch.Toast: world.Toasts.Show("hello"); break;
            case Touch.SceneLoad: world.Scenes.LoadAsync("Next"); break;
        }
        world.Run(1);

        Assert.True(world.Demand.Busy);
        Assert.Equal(what is Touch.PointerDown or Touch.PointerMoved or Touch.Key, world.Demand.Input);
    }

    [Theory]
    [InlineData(1f, false, 2.0)]
    [InlineData(0.5f, false, 4.0)]
    [InlineData(0f, false, double.PositiveInfinity)]
    [InlineData(0f, true, 2.0)]
    public void The_next_timer_is_given_in_real_seconds_and_game_time_stands_still_at_scale_zero(float scale, bool realTime, double expected)
    {
        var world = new World();
        var owner = world.CreateObject("o").AddBehaviour<Mover>();
        world.Time.TimeScale = scale;
        world.Scheduler.Schedule(owner, "later", () => { }, 2f, realTime);
        // A frame of zero length leaves the full 2 seconds to go: at scale 0.5 that is 2 / 0.5 = 4
        // real seconds, at scale 0 it is infinite, and a real-time call ignores the scale.
        world.Run(1, 0f);

        Assert.Equal(expected, world.Demand.SecondsToNextTimer, 3);
    }

    [Fact]
    public void A_routine_waiting_for_the_next_frame_is_due_at_once()
    {
        var world = new World();
        var owner = world.CreateObject("o").AddBehaviour<Mover>();
        static IEnumerator<object?> EveryFrame()
        {
            while (true) yield return null;
        }
        owner.StartCoroutine(EveryFrame());
        world.Run(1);

        Assert.Equal(0, world.Demand.SecondsToNextTimer);
    }

    [Theory]
    [InlineData(false, 0f, 0f, false)]
    [InlineData(true, 0f, 0.5f, true)]
    [InlineData(false, 1f, 0.5f, true)]
    public void A_playing_effect_keeps_frames_busy_and_ages_in_real_time_when_asked(bool realTime, float timeScale, float ageAfterHalfASecond, bool busy)
    {
        var world = new World();
        var effect = world.CreateObject("fx").AddBehaviour<Tarnwick.Engine.Rendering.EffectMarker>();
        effect.Lifetime = 1f;
        effect.RealTime = realTime;
        world.Time.TimeScale = timeScale;

        world.Run(30);

        Assert.Equal(ageAfterHalfASecond, effect.Age, 3);
        Assert.Equal(busy, world.Demand.Busy);
        if (ageAfterHalfASecond > 0)
        {
            // Seventy frames in all are about 1.17 seconds, past the 1 second lifetime. The case
            // that stands still at age 0 is left out, as it would not get there.
            world.Run(40);
            Assert.False(world.Demand.Busy);
        }
    }
}

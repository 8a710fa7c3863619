using System.Numerics;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Game.frontend;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>The host's frame pacing, tick by tick at 60 a second, from what the world reports.</summary>
public class FramePacingTests
{
    private const double Tick = 1.0 / 60;

    /// <summary>Ticks the pacing through a run: <paramref name="at"/> says what each tick's signals hold.</summary>
    private static List<(double Time, FramePlan Plan)> Run(FramePacing pacing, double seconds, Func<double, FrameSignals> at, double from = 0)
    {
        var plans = new List<(double, FramePlan)>();
        for (int i = 0; i * Tick < seconds; i++)
        {
            double t = from + i * Tick;
            plans.Add((t, pacing.Next(at(t))));
        }
        return plans;
    }

    private static FrameSignals Quiet(double t) => new(t, Busy: false, TargetFrameRate: 0, SecondsToNextTimer: double.PositiveInfinity, WindowEvent: false);

    private static FrameSignals BusyFor(double t, double until) => Quiet(t) with { Busy = t < until };

    /// <summary>A pacing that was busy (a turn) until <paramref name="busyUntil"/> and has come to rest by 10 s.</summary>
    private static FramePacing Rested(double busyUntil = 1)
    {
        var pacing = new FramePacing();
        var plans = Run(pacing, 10, t => BusyFor(t, busyUntil));
        Assert.Equal(FramePace.Rest, plans[^1].Plan.Pace);
        return pacing;
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    public void While_busy_every_tick_is_drawn_at_the_rate_the_game_asks(int asked, int rate)
    {
        var plans = Run(new FramePacing(), 3, t => Quiet(t) with { Busy = true, TargetFrameRate = asked });

        Assert.All(plans, p => Assert.Equal(new FramePlan(FramePace.Busy, true, 1, rate), p.Plan));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(30)]
    public void With_only_ambient_motion_frames_are_drawn_at_the_ambient_rate_and_the_world_still_ticks_at_60(int rate)
    {
        var plans = Run(new FramePacing { AmbientRate = rate }, 4, t => BusyFor(t, 0.5));

        var ambient = plans.Where(p => p.Time >= 1 && p.Time < 3).ToList();
        Assert.All(ambient, p => Assert.Equal((FramePace.Ambient, 1f, 60), (p.Plan.Pace, p.Plan.AmbientMotion, p.Plan.TickRate)));
        Assert.InRange(ambient.Count(p => p.Plan.Draw), 2 * rate - 1, 2 * rate + 1);
        // Evenly: no two drawn frames closer than the ambient rate allows, within half a tick.
        var drawn = ambient.Where(p => p.Plan.Draw).Select(p => p.Time).ToList();
        Assert.All(drawn.Zip(drawn.Skip(1)), d => Assert.True(d.Second - d.First >= 1.0 / rate - Tick / 2 - 1e-9));
    }

    [Fact]
    public void Left_alone_the_game_eases_to_still_and_comes_to_rest_within_five_seconds()
    {
        var plans = Run(new FramePacing(), 12, t => BusyFor(t, 1));

        var idle = plans.Where(p => p.Time >= 1).ToList();
        int rest = idle.FindIndex(p => p.Plan.Pace == FramePace.Rest);
        Assert.True(rest >= 0, "never came to rest");
        Assert.InRange(idle[rest].Time - 1, FramePacing.StillAfter - 0.1, FramePacing.StillAfter + Tick);
        // The motion eases down over the settling second, never jumping, and the still picture is drawn.
        var levels = idle.Take(rest + 1).Select(p => p.Plan.AmbientMotion).ToList();
        Assert.All(levels.Zip(levels.Skip(1)), l => Assert.InRange(l.First - l.Second, 0f, (float)(Tick / FramePacing.SettleSeconds) + 1e-5f));
        Assert.Equal(0f, idle[rest].Plan.AmbientMotion);
        Assert.True(idle[rest].Plan.Draw, "the frame that reached still was not drawn");
        Assert.Contains(idle, p => p.Plan.Pace == FramePace.Settling && p.Plan.Draw);
        // Then nothing is presented at all, while the world goes on ticking at 60.
        Assert.All(idle.Skip(rest + 1), p => Assert.Equal(new FramePlan(FramePace.Rest, false, 0, 60), p.Plan));
    }

    [Fact]
    public void At_rest_input_wakes_the_host_on_the_very_tick_and_motion_eases_back_in()
    {
        var pacing = Rested();

        // The world says busy from the tick the key went down (see FrameDemand), for a turn.
        var plans = Run(pacing, 3, t => Quiet(t) with { Busy = t >= 10.5 - 1e-9 && t < 11 }, from: 10);

        var woken = plans.First(p => p.Time >= 10.5 - 1e-9);
        Assert.Equal((FramePace.Busy, true), (woken.Plan.Pace, woken.Plan.Draw));
        Assert.All(plans.Where(p => p.Time < 10.5 - 1e-9), p => Assert.False(p.Plan.Draw));
        var levels = plans.Where(p => p.Time >= 10.5 - 1e-9).Select(p => p.Plan.AmbientMotion).ToList();
        Assert.True(levels[0] < 0.05f, $"motion jumped back to {levels[0]}");
        Assert.All(levels.Zip(levels.Skip(1)), l => Assert.InRange(l.Second - l.First, 0f, (float)(Tick / FramePacing.SettleSeconds) + 1e-5f));
        Assert.Equal(1f, levels[^1]);
    }

    [Fact]
    public void At_rest_a_timer_of_the_game_wakes_the_host_on_the_tick_it_falls_due()
    {
        var pacing = Rested();

        // A delayed call set for 2 s from now, then none.
        var plans = Run(pacing, 4, t => Quiet(t) with { SecondsToNextTimer = t < 12 ? 12 - t : double.PositiveInfinity }, from: 10);

        var drawn = plans.Where(p => p.Plan.Draw).ToList();
        Assert.NotEmpty(drawn);
        Assert.InRange(drawn[0].Time, 12 - 1e-9, 12 + Tick);
        Assert.Equal(FramePace.Ambient, drawn[0].Plan.Pace);
    }

    [Fact]
    public void At_rest_a_window_event_wakes_the_host_at_once_and_it_comes_to_rest_again()
    {
        var pacing = Rested();

        var plans = Run(pacing, 8, t => Quiet(t) with { WindowEvent = Math.Abs(t - 10.5) < Tick / 2 }, from: 10);

        var woken = plans.First(p => Math.Abs(p.Time - 10.5) < Tick / 2);
        Assert.True(woken.Plan.Draw);
        Assert.All(plans.Where(p => p.Time < woken.Time), p => Assert.False(p.Plan.Draw));
        Assert.Contains(plans, p => p.Time > 11 && p.Plan.Pace == FramePace.Ambient && p.Plan.Draw);
        var again = plans.First(p => p.Time > woken.Time && p.Plan.Pace == FramePace.Rest);
        Assert.InRange(again.Time - woken.Time, FramePacing.StillAfter - 1, FramePacing.StillAfter + Tick);
    }

    /// <summary>What the player does to a world at rest, by name, for the table below.</summary>
    private static void Touch(ScriptedInput input, string what)
    {
        switch (what)
        {
            case "key": input.PressKey(Key.Right); break;
            case "pad A": input.PressPad(PadButton.A); break;
            case "pad start": input.PressPad(PadButton.Start); break;
            case "d-pad": input.HoldPad(PadButton.DpadLeft); break;
            case "stick": input.MoveStick(new Vector2(0.9f, 0)); break;
            case "stick drift": input.MoveStick(new Vector2(0.1f, 0.05f)); break;
            case "wheel": input.Scroll(1); break;
            case "pointer": input.PointerMove(new Vector2(200, 300)); break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("key", true)]
    [InlineData("pad A", true)]
    [InlineData("pad start", true)]
    [InlineData("d-pad", true)]
    [InlineData("stick", true)]
    [InlineData("wheel", true)]
    [InlineData("pointer", true)]
    // A pad lying still with its stick a little off centre is nobody playing.
    [InlineData("stick drift", false)]
    public void Input_to_a_world_at_rest_wakes_the_host_on_that_tick(string what, bool wakes)
    {
        // The whole path: the world's own demand, worked out from its input (a pad's through the
        // game's mapping to keys, as the game sets it up), read by the pacing.
        var input = new ScriptedInput();
        var world = new World(new WorldOptions { Input = input });
        world.InputMapping = new GamepadKeys(world.Log);
        var pacing = new FramePacing();
        FramePlan Step(double t)
        {
            world.Tick((float)Tick);
            return pacing.Next(FrameSignals.Of(world.Demand, t, windowEvent: false));
        }
        double t = 0;
        for (; t < 7; t += Tick) Step(t);
        Assert.Equal(FramePace.Rest, Step(t).Pace);

        Touch(input, what);
        var plan = Step(t + Tick);

        Assert.Equal(wakes ? (FramePace.Busy, true) : (FramePace.Rest, false), (plan.Pace, plan.Draw));
    }
}

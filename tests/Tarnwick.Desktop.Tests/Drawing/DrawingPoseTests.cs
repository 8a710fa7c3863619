/*
 * Checks how a piece's heading and pose follow from its animation name and the time passed.
 * HeadingMemory reads a direction from the animation, keeps it per object and turns towards a new
 * one over time. ShipPose supplies the turning step, the escape pose and the bobbing phase as
 * static functions.
 */
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Tests.Drawing;

public class DrawingPoseTests
{
    [Theory]
    [InlineData("sail_up", 0f)]
    [InlineData("sail_upright", 45f)]
    [InlineData("sail_right", 90f)]
    [InlineData("sail_downright", 135f)]
    [InlineData("sail_down", 180f)]
    [InlineData("sail_downleft", 225f)]
    [InlineData("sail_left", 270f)]
    [InlineData("sail_upleft", 315f)]
    public void A_sailing_animation_faces_its_direction_clockwise_from_up(string animation, float degrees)
    {
        // A new object has no earlier heading to turn from, so its first update gives the full
        // angle even with a time step of 0.
        var memory = new HeadingMemory();
        Assert.Equal(degrees, memory.Update(new object(), animation, 0));
    }

    /// <summary>
    /// Names match by case: "Sail_Up" counts as no heading and gives 90, where "sail_up" would give
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("escape_out")]
    [InlineData("Sail_Up")]
    public void A_piece_seen_first_without_a_heading_faces_right(string? animation)
    {
        var memory = new HeadingMemory();
        Assert.Equal(90f, memory.Update(new object(), animation, 0));
    }

    [Fact]
    public void Animations_without_a_heading_keep_the_last_one_and_pieces_keep_their_own()
    {
        var memory = new HeadingMemory();
        object a = new(), b = new();
        memory.Update(a, "sail_left", 0);
        memory.Update(b, "sail_down", 0);
        memory.Update(a, "escape_out", 1);
        memory.Update(a, "escape_in", 1);
        // Directions count eighths of a turn clockwise from up: 6 × 45 = 270 is left, 4 × 45 = 180
        // is down.
        Assert.Equal(6, memory.DirectionOf(a));
        Assert.Equal(4, memory.DirectionOf(b));
        Assert.Equal(270f, memory.Update(a, null, 1));
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(0f, 135f)]
    [InlineData(315f, 45f)]
    public void A_turn_takes_the_short_way_round_and_arrives(float from, float to)
    {
        float next = ShipPose.TurnTowards(from, to, 1 / 60f);
        // Wrap180 measures the short way: from 350 to 10 the raw difference is -340, which wraps
        // to 20.
        float before = Math.Abs(ShipPose.Wrap180(to - from)), after = Math.Abs(ShipPose.Wrap180(to - next));
        Assert.True(after < before, $"{from} -> {to} stepped to {next}");
        float angle = from;
        // One second of steps must land on the target exactly, not merely near it, and from 315 to
        // 45 it must end at 45 rather than 405.
        for (int i = 0; i < 60; i++) angle = ShipPose.TurnTowards(angle, to, 1 / 60f);
        Assert.Equal(to, angle);
    }

    [Fact]
    public void Turning_from_right_to_up_goes_anticlockwise_not_round_the_back()
    {
        var memory = new HeadingMemory();
        var ship = new object();
        memory.Update(ship, "sail_right", 0);
        float mid = memory.Update(ship, "sail_up", 1 / 30f);
        // The range excludes a snap straight to 0 as well as the long way round through 180.
        Assert.InRange(mid, 0.5f, 89.5f);
    }

    [Theory]
    // outwards: full size, no whirl at the start; gone into a full whirl at the end
    [InlineData(true, 0f, 1f, 0f)]
    [InlineData(true, 1f, 0f, 1f)]
    // inwards: out of a full whirl at the start; full size and the whirl gone at the end
    [InlineData(false, 0f, 0f, 1f)]
    [InlineData(false, 1f, 1f, 0f)]
    public void The_escape_shrinks_into_a_whirlpool_and_grows_back_out(bool outwards, float phase, float scale, float whirl)
    {
        var pose = ShipPose.Escape(outwards, phase);
        Assert.Equal(scale, pose.Scale, 3);
        Assert.Equal(whirl, pose.Whirl, 3);
        // The spin must be 0 at the full-size end, which is phase 0 outwards and phase 1 inwards,
        // or the ship would jump where the escape meets its ordinary pose.
        Assert.Equal(0f, ShipPose.Escape(outwards, outwards ? 0 : 1).Spin, 3);
    }

    [Fact]
    public void Ships_bob_out_of_step_each_with_a_phase_of_its_own()
    {
        var world = new World();
        var a = world.CreateObject("Ship");
        var b = world.CreateObject("Ship");
        // Both objects are named "Ship", so the phase cannot come from the name alone.
        Assert.NotEqual(ShipPose.PhaseOf(a), ShipPose.PhaseOf(b));
        Assert.Equal(ShipPose.PhaseOf(a), ShipPose.PhaseOf(a));
    }
}

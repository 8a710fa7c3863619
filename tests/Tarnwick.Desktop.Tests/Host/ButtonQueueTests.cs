using System.Numerics;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class ButtonQueueTests
{
    private static readonly Vector2 Here = new(100, 200);

    /// <summary>
    /// Runs frames through a queue. <paramref name="source"/> holds what the event source saw before
    /// each frame, frames split by '|': P a press on the window, p a press elsewhere, R a release.
    /// <paramref name="window"/> is the window's button state at each frame: D down, _ up.
    /// Returns the button the game was handed at each frame, in the same letters.
    /// </summary>
    private static string Run(string source, string window, bool fed = true)
    {
        var queue = new ButtonQueue { Fed = fed };
        var frames = source.Split('|');
        Assert.Equal(window.Length, frames.Length);
        var handed = new char[window.Length];
        for (int i = 0; i < window.Length; i++)
        {
            foreach (char c in frames[i]) queue.Add(new ButtonEdge(c is 'P' or 'p', Here, c != 'p'));
            handed[i] = queue.Next(window[i] == 'D', Here, true).Down ? 'D' : '_';
        }
        return new string(handed);
    }

    [Theory]
    // What the window alone never shows: a press and release between two frames.
    [InlineData("PR||||", "_____", "D____")]
    [InlineData("PRPR|||||", "______", "D_D___")]
    [InlineData("PR|PR||||", "______", "D_D___")]
    // A held press: the window's state catches up a frame later and agrees.
    [InlineData("P||||R||", "_DDDD__", "DDDD___")]
    // The window a frame ahead of the source (they are read from different connections): no flicker.
    [InlineData("|P||||R", "DDDD__", "_DDDD_")]
    // The source's press also shown by the window's state is one press, not two.
    [InlineData("|PR||", "DD__", "_D__")]
    // A press on another window is not the game's, and neither is its release.
    [InlineData("pR|||", "____", "____")]
    // A release with no press before it (the button was held when the game started) is nothing.
    [InlineData("R||", "___", "___")]
    public void Every_press_from_the_source_reaches_the_game_one_change_a_frame(string source, string window, string handed) =>
        Assert.Equal(handed, Run(source, window));

    [Theory]
    // A press the source missed: the window's state is taken once it has differed for more than
    // AgreeWithin (3) frames.
    [InlineData("|||||||||", "DDDDDD____", "___DDDDDD_")]
    // A press the window never got (another client grabbed the pointer): it ends the same way, and
    // the source's late release is a release of nothing.
    [InlineData("P||||||R|", "________", "DDDD____")]
    public void Where_the_two_go_on_differing_the_windows_state_is_taken(string source, string window, string handed) =>
        Assert.Equal(handed, Run(source, window));

    [Theory]
    [InlineData("_DD_", "_DD_")]
    [InlineData("_D_D", "_D_D")]
    public void Without_a_source_the_windows_state_is_the_button(string window, string handed) =>
        Assert.Equal(handed, Run(string.Join('|', new string[window.Length]), window, fed: false));

    [Fact]
    public void The_press_frame_has_the_position_of_the_press_and_later_frames_the_windows()
    {
        var queue = new ButtonQueue { Fed = true };
        var pressedAt = new Vector2(10, 20);
        var movedTo = new Vector2(30, 40);
        queue.Add(new ButtonEdge(true, pressedAt, true));

        var press = queue.Next(false, movedTo, false);
        var held = queue.Next(true, movedTo, false);

        Assert.Equal(new ButtonFrame(true, pressedAt, true), press);
        Assert.Equal(new ButtonFrame(true, movedTo, false), held);
    }

    [Fact]
    public void A_burst_past_the_capacity_is_dropped_whole_clicks_at_a_time()
    {
        var queue = new ButtonQueue { Fed = true };
        for (int i = 0; i < ButtonQueue.Capacity; i++)
        {
            queue.Add(new ButtonEdge(true, Here, true));
            queue.Add(new ButtonEdge(false, Here, true));
        }
        Assert.Equal(ButtonQueue.Capacity, queue.Pending);

        var handed = new List<bool>();
        for (int i = 0; i < ButtonQueue.Capacity + 2; i++) handed.Add(queue.Next(false, Here, true).Down);

        var expected = Enumerable.Range(0, ButtonQueue.Capacity).Select(i => i % 2 == 0).Concat([false, false]);
        Assert.Equal(expected, handed);
    }
}

/*
 * Checks the timing of World.Toasts by showing a toast, running a counted number of frames and
 * reading Current and Alpha. The counts take 60 frames as one second and stop just before or just
 * after an expected end.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class UiToastTests
{
    [Fact]
    public void A_toast_fades_in_stands_and_goes_on_real_time_while_game_time_stands_still()
    {
        var world = new World();
        world.Time.TimeScale = 0;
        world.Toasts.Show("Music off", 1f);

        Assert.Equal(0f, world.Toasts.Alpha);
        world.Run(30);
        Assert.Equal("Music off", world.Toasts.Current);
        Assert.Equal(1f, world.Toasts.Alpha, 3);
        // With the 30 before, this makes 61 frames, one past the toast's second.
        world.Run(31);
        Assert.Null(world.Toasts.Current);
        Assert.Equal(0f, world.Toasts.Alpha);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing_and_starts_its_own_time()
    {
        var world = new World();
        world.Toasts.Show("Music off", 1f);
        world.Run(50);
        world.Toasts.Show("Music on", 1f);
        // 80 frames have now passed since the first toast, more than its 60, but only 30 since the
        // second.
        world.Run(30);

        Assert.Equal("Music on", world.Toasts.Current);
        Assert.Equal(2, world.Toasts.Shown);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_toast_of_no_sensible_length_stands_for_the_default_time(float seconds)
    {
        var world = new World();
        world.Toasts.Show("Saved", seconds);
        world.Run((int)(Toasts.DefaultSeconds * 60) - 2);
        Assert.Equal("Saved", world.Toasts.Current);
        // The total is now one frame past the default time.
        world.Run(3);
        Assert.Null(world.Toasts.Current);
    }
}

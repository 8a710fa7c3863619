using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class WindowPlacementTests
{
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080, Primary: true);
    private static readonly ScreenRect Right = new(1920, 0, 1080, 1920);

    [Theory]
    // The pointer's monitor first; off every monitor, the primary; no primary, the first.
    [InlineData(2500, 600, 1920)]
    [InlineData(100, 100, 0)]
    [InlineData(-50, 5000, 0)]
    public void The_window_opens_on_the_monitor_under_the_pointer_else_the_primary(int px, int py, int expectedX)
    {
        Assert.Equal(expectedX, WindowPlacement.Monitor([Right, Left], (px, py))!.Value.X);
    }

    [Fact]
    public void Without_a_primary_or_a_pointer_the_first_monitor_is_taken_and_none_gives_none()
    {
        Assert.Equal(Right, WindowPlacement.Monitor([Right, Left with { Primary = false }], null));
        Assert.Null(WindowPlacement.Monitor([], (0, 0)));
    }

    [Theory]
    // A panel of 40 pixels along the top of the left monitor only: the work area spans both monitors.
    [InlineData(0, 40, 3000, 1880, 0, 40, 1920, 1040)]
    // A work area that misses the monitor altogether (a stale one): the whole monitor.
    [InlineData(5000, 0, 100, 100, 0, 0, 1920, 1080)]
    public void The_usable_area_is_the_monitors_part_of_the_work_area(int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        Assert.Equal(new ScreenRect(x, y, w, h, Primary: true), WindowPlacement.Usable(Left, new ScreenRect(ax, ay, aw, ah)));
    }

    [Theory]
    // 90 % of the height at 9 : 16, centred.
    [InlineData(0, 40, 1920, 1040, 526, 936, 697, 92)]
    // A wide, short area: the height decides.
    [InlineData(0, 0, 3000, 1200, 608, 1080, 1196, 60)]
    // A narrow, tall monitor (a portrait one): the width decides, so the window fits across.
    [InlineData(1920, 0, 500, 1920, 450, 800, 1945, 560)]
    public void The_default_window_is_the_largest_9_by_16_in_nine_tenths_of_the_area_centred_on_it(int ax, int ay, int aw, int ah, int w, int h, int x, int y)
    {
        var area = new ScreenRect(ax, ay, aw, ah);

        var window = WindowPlacement.Place(area, null);

        Assert.Equal(new ScreenRect(x, y, w, h), window);
        Assert.NotNull(area.Intersect(window));
        Assert.Equal(window, area.Intersect(window));
    }

    [Theory]
    [InlineData(400, 300, 760, 410)]
    // Larger than the area: kept as asked, its top left at the area's.
    [InlineData(4000, 3000, 0, 40)]
    public void An_asked_size_is_kept_and_centred_on_the_area(int w, int h, int x, int y)
    {
        Assert.Equal(new ScreenRect(x, y, w, h), WindowPlacement.Place(new ScreenRect(0, 40, 1920, 1040), (w, h)));
    }
}

/*
 * Drives PendingIcon with fake paint and free functions and checks who ends up owning the painted
 * images. Painting starts with Begin, and GiveWhenReady is then polled until it hands the images
 * to the window or reports a failure. Images that were given are the window's and must not be
 * freed, while images never given must reach the free function after Dispose, even if painting
 * ends later.
 */
using Raylib_cs;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class PendingIconTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The images carry only a size, 1x1 up to n x n, and no pixel data, so they serve for identity
    /// checks and not for drawing.
    /// </summary>
    private static Image[] Made(int n) => [.. Enumerable.Range(1, n).Select(i => new Image { Width = i, Height = i })];

    /// <summary>Asks until the icon is given or the patience runs out, as the loop does once a frame.</summary>
    private static void Settle(PendingIcon icon, Action<Image[]> give, Action<string> warn)
    {
        // Running out of patience throws nothing here; the caller's assertions afterwards are what
        // fail.
        var until = DateTime.UtcNow + Patience;
        while (icon.Waiting && DateTime.UtcNow < until)
        {
            icon.GiveWhenReady(give, warn);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Nothing_is_given_before_the_painting_begins_and_the_painted_icon_is_given_once()
    {
        var given = new List<Image[]>();
        var warnings = new List<string>();
        var painted = Made(3);
        using var icon = new PendingIcon(() => painted, _ => Assert.Fail("a given icon belongs to the window"));

        icon.GiveWhenReady(given.Add, warnings.Add);
        Assert.True(icon.Waiting);
        Assert.Empty(given);

        icon.Begin();
        // The second Begin must not lead to a second delivery.
        icon.Begin();
        Settle(icon, given.Add, warnings.Add);
        // One more poll after settling shows that the icon is not handed over twice.
        icon.GiveWhenReady(given.Add, warnings.Add);

        Assert.False(icon.Waiting);
        Assert.Same(painted, Assert.Single(given));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_painting_that_fails_is_told_once_and_the_window_gets_no_icon()
    {
        var given = new List<Image[]>();
        var warnings = new List<string>();
        using var icon = new PendingIcon(() => throw new InvalidOperationException("out of paint"));

        icon.Begin();
        Settle(icon, given.Add, warnings.Add);
        icon.GiveWhenReady(given.Add, warnings.Add);

        Assert.Empty(given);
        Assert.Equal("the window's icon could not be painted: out of paint", Assert.Single(warnings));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_icon_never_given_is_freed_even_when_the_run_ends_while_it_is_painting(bool stillPainting)
    {
        // When stillPainting is false the gate starts open, so the painter runs straight through.
        using var paintMayEnd = new ManualResetEventSlim(!stillPainting);
        using var paintEnding = new ManualResetEventSlim();
        using var freedSignal = new ManualResetEventSlim();
        var painted = Made(2);
        Image[]? freed = null;
        var icon = new PendingIcon(() =>
        {
            paintMayEnd.Wait(Patience);
            paintEnding.Set();
            return painted;
        }, images =>
        {
            freed = images;
            freedSignal.Set();
        });
        icon.Begin();
        if (!stillPainting) Assert.True(paintEnding.Wait(Patience));
        // With stillPainting true the painter is still held at its gate here, so the images only
        // come into being after Dispose and must be freed then.
        icon.Dispose();
        paintMayEnd.Set();

        Assert.True(freedSignal.Wait(Patience), "the painted icon was never freed");
        Assert.Same(painted, freed);
    }

    [Fact]
    public void An_icon_given_to_the_window_is_not_freed_again()
    {
        bool freed = false;
        var icon = new PendingIcon(() => Made(1), _ => freed = true);
        icon.Begin();
        Image[]? given = null;
        Settle(icon, images => given = images, _ => { });
        icon.Dispose();

        Assert.NotNull(given);
        Assert.False(freed);
    }
}

using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>A button's click burst, drawn among the widgets while it plays and gone when it has.</summary>
[Collection(InProcessCollection.Name)]
public sealed class DrawingClickBurstTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    private const int Width = WidgetFrames.Width, Height = WidgetFrames.Height;

    private readonly WidgetFrames frames = new(scene);

    public void Dispose() => frames.Dispose();

    /// <summary>Target pixels that differ from the bare canvas by more than rounding.</summary>
    private static int Changed(byte[] frame, byte[] bare)
    {
        int n = 0;
        for (int i = 0; i < Width * Height; i++)
            if (Math.Abs(frame[4 * i] - bare[4 * i]) + Math.Abs(frame[4 * i + 1] - bare[4 * i + 1]) + Math.Abs(frame[4 * i + 2] - bare[4 * i + 2]) > 12) n++;
        return n;
    }

    [WindowFact]
    public void A_burst_shows_round_its_centre_while_it_plays_and_nothing_once_it_has_played()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var canvas = new CanvasRoot("Canvas").Build(world);
        var burst = world.Instantiate(ButtonNode.ClickBurst, Vector3.Zero, canvas);
        var rect = burst.GetBehaviour<Tarnwick.Engine.UI.RectTransform>()!;
        rect.SetAnchor(Vector2.Zero);
        rect.AnchoredPosition = new Vector2(120, 120); // where a button's centre put it
        var marker = burst.GetBehaviour<EffectMarker>()!;
        world.Tick(1 / 60f);
        var ui = frames.Ui();
        var target = frames.Target();

        var playing = WidgetFrames.Frame(ui, world, target);
        burst.SetActive(false);
        var bare = WidgetFrames.Frame(ui, world, target);
        burst.SetActive(true);
        for (int i = 0; i < 60 && marker.Progress < 1; i++) world.Tick(1 / 60f);
        var played = WidgetFrames.Frame(ui, world, target);

        int shown = Changed(playing, bare);
        Assert.True(shown > 200, $"only {shown} pixels of the burst show");
        Assert.Equal(0, Changed(played, bare));
        // The burst sits where it was placed, near the top-left corner: nothing of it reaches the other quarters.
        int far = 0;
        for (int y = Height / 2; y < Height; y++)
            for (int x = Width / 2; x < Width; x++)
                if (playing[4 * (y * Width + x)] != bare[4 * (y * Width + x)]) far++;
        Assert.Equal(0, far);
    }
}

namespace Tarnwick.Desktop.Art;

// The intermission's pictures: its sun and its clouds, the sky's own shapes behind the fleet.
internal static partial class Pictures
{
    /// <summary>The sun is drawn at about 190 canvas pixels.</summary>
    private const int SunPixels = 384;

    /// <summary>A cloud is drawn up to 260 by 130 canvas pixels: twice its height across, painted at about one and a half times.</summary>
    private const int CloudWidth = 400, CloudHeight = 200;

    /// <summary>A warm sun: a soft glow round a bright disc, lit a little more at its upper left.</summary>
    public static Painter IntermissionSun()
    {
        var p = IconPainter(SunPixels);
        p.Fill(new Circle(0, 0, 0.95f), new Radial(0, 0, 0.95f, Rgba.Bytes(255, 236, 150, 0.55f), Rgba.Bytes(255, 236, 150, 0f)));
        var disc = new Circle(0, 0, 0.6f);
        p.Fill(disc, new Radial(-0.18f, -0.2f, 0.8f, Rgba.Bytes(255, 252, 220), Rgba.Bytes(255, 196, 72)), feather: 0.03f);
        return p;
    }

    /// <summary>A fair-weather cloud: round puffs on a flat base, white on top and greyer below.</summary>
    public static Painter IntermissionCloud()
    {
        // Units of the cloud's height: the picture is two units tall and four across.
        var p = new Painter(CloudWidth, CloudHeight, CloudHeight / 2f * 0.9f);
        var puffs = new Union(
            new Circle(-1.1f, 0.2f, 0.55f),
            new Circle(-0.35f, -0.2f, 0.8f),
            new Circle(0.55f, -0.05f, 0.7f),
            new Circle(1.3f, 0.3f, 0.45f),
            new Box(0.1f, 0.45f, 1.45f, 0.3f, 0.28f));
        p.Fill(puffs, new Linear(0, -1f, Rgba.Bytes(255, 255, 255), 0, 0.8f, Rgba.Bytes(206, 220, 234)), feather: 0.05f);
        return p;
    }
}

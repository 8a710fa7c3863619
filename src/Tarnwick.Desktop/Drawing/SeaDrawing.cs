using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Drawing;

/// <summary>The sea behind everything: the base colour, two layers of slow light and shade drifting apart, and wave crests that come and go.</summary>
internal sealed class SeaDrawing(ArtLibrary art)
{
    /// <summary>Seconds after which every layer's drift repeats exactly; keeps the offsets small and precise however long the game runs.</summary>
    private const double Cycle = 1024;

    public void Draw(double realTime)
    {
        var sea = Palette.Sea;
        Raylib.ClearBackground(new Raylib_cs.Color(sea.R, sea.G, sea.B, (byte)255));
        float t = (float)(realTime % Cycle);
        var shimmer = art.Get(ArtNames.SeaShimmer).Texture;
        var waves = art.Get(ArtNames.SeaWaves).Texture;
        // Tile sizes in canvas pixels, and drift speeds in tile texels per second (each a whole number of tiles per cycle).
        Layer(shimmer, 512, t * 8, t * 3, 255);
        Layer(shimmer, 384, -t * 5 + 97, t * 6 + 41, 170);
        // About 0.9 rad/s, a whole number of swings per cycle.
        float pulse = 0.5f + 0.5f * MathF.Sin(t * (2 * MathF.PI * 147 / (float)Cycle));
        Layer(waves, 256, t * 10, -t * 4, (byte)(255 * pulse));
        Layer(waves, 256, t * 10 + 128, -t * 4 + 90, (byte)(255 * (1 - pulse)));
    }

    /// <summary>One repeating layer over the whole canvas, its texture offset by (u, v) texels.</summary>
    private static void Layer(Texture2D texture, float tile, float u, float v, byte alpha)
    {
        float texelsPerPixel = texture.Width / tile;
        var source = new Rectangle(u % texture.Width, v % texture.Height, Camera.CanvasWidth * texelsPerPixel, Camera.CanvasHeight * texelsPerPixel);
        Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, Camera.CanvasWidth, Camera.CanvasHeight), System.Numerics.Vector2.Zero, 0,
            new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
    }
}

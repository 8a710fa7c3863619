using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The sea behind everything: the base colour, two layers of slow light and shade drifting apart,
/// and wave crests that come and go. The layers are painted into a half-size picture a few times
/// a second and that picture is drawn every frame: four full-canvas layers a frame cost a
/// software renderer tens of milliseconds, and the sea drifts too slowly for anyone to see steps.
/// </summary>
internal sealed class SeaDrawing(ArtLibrary art) : IDisposable
{
    /// <summary>Seconds after which every layer's drift repeats exactly; keeps the offsets small and precise however long the game runs.</summary>
    private const double Cycle = 1024;

    /// <summary>The cached sea is refreshed every this many frames.</summary>
    private const int RefreshFrames = 3;

    /// <summary>The cache is this fraction of the canvas in each direction; the sea has no fine detail to lose.</summary>
    private const float CacheScale = 0.5f;

    private RenderTexture2D cache;
    private bool cached;
    private int frame;

    /// <summary>Repaints the cached sea when due. Runs outside any other texture mode (before the canvas is begun).</summary>
    public void Prepare(double realTime)
    {
        if (cached && frame++ % RefreshFrames != 0) return;
        if (!cached)
        {
            cache = Raylib.LoadRenderTexture((int)(Camera.CanvasWidth * CacheScale), (int)(Camera.CanvasHeight * CacheScale));
            Raylib.SetTextureFilter(cache.Texture, TextureFilter.Bilinear);
            cached = true;
        }
        Raylib.BeginTextureMode(cache);
        // Keep the cache opaque: alpha adds up rather than being blended away.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, 0f, CacheScale));
        Paint(realTime);
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the sea over the whole canvas: the cached picture when there is one, else painted directly.</summary>
    public void Draw(double realTime)
    {
        if (!cached)
        {
            Paint(realTime);
            return;
        }
        var tex = cache.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Camera.CanvasWidth, Camera.CanvasHeight),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (cached) Raylib.UnloadRenderTexture(cache);
        cached = false;
    }

    private void Paint(double realTime)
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

using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The sea behind everything: the base colour, two layers of slow light and shade drifting apart,
/// and wave crests that come and go, painted into half-size pictures of the canvas. Four
/// full-canvas layers cost a software renderer tens of milliseconds, so the sea is painted only
/// when it has moved on a step, a few layers at a time, into one of two pictures while the other
/// is shown.
/// </summary>
internal sealed class SeaDrawing(ArtLibrary art) : IDisposable
{
    /// <summary>Seconds after which every layer's drift repeats exactly; keeps the offsets small and precise however long the game runs.</summary>
    private const double Cycle = 1024;

    /// <summary>The pictures are this fraction of the canvas in each direction; the sea has no fine detail to lose.</summary>
    private const float CacheScale = 0.5f;

    /// <summary>Layers painted over the base colour.</summary>
    public const int LayerCount = 4;

    private readonly RenderTexture2D[] pictures = new RenderTexture2D[2];
    private bool loaded;

    /// <summary>One of the two pictures (stored bottom row first, as render textures are).</summary>
    public Texture2D Picture(int index) => pictures[index].Texture;

    /// <summary>
    /// Paints layers <paramref name="first"/> to <paramref name="last"/> (0 to <see cref="LayerCount"/> - 1)
    /// of the sea at <paramref name="time"/> seconds into picture <paramref name="index"/>; the first
    /// layer starts it afresh. Runs outside any other texture mode.
    /// </summary>
    public void Paint(int index, double time, int first, int last)
    {
        if (!loaded)
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                pictures[i] = Host.CanvasTarget.Load((int)(Camera.CanvasWidth * CacheScale), (int)(Camera.CanvasHeight * CacheScale));
                Raylib.SetTextureFilter(pictures[i].Texture, TextureFilter.Bilinear);
            }
            loaded = true;
        }
        Raylib.BeginTextureMode(pictures[index]);
        // Keep the picture opaque: alpha adds up rather than being blended away.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, 0f, CacheScale));
        Layers(time, first, last);
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws picture <paramref name="index"/> over the whole canvas, opaque (blending off: nothing
    /// under it shows through, so none is read back), point-sampled where a texel falls on a pixel.
    /// Call inside the canvas's camera mode on a target of <paramref name="width"/> pixels.
    /// </summary>
    public void DrawOpaque(int index, int width)
    {
        var tex = pictures[index].Texture;
        Raylib.SetTextureFilter(tex, width == tex.Width ? TextureFilter.Point : TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Camera.CanvasWidth, Camera.CanvasHeight),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (loaded)
            foreach (var p in pictures) Raylib.UnloadRenderTexture(p);
        loaded = false;
    }

    private void Layers(double time, int first, int last)
    {
        if (first == 0)
        {
            var sea = Palette.Sea;
            Raylib.ClearBackground(new Raylib_cs.Color(sea.R, sea.G, sea.B, (byte)255));
        }
        float t = (float)(time % Cycle);
        var shimmer = art.Get(ArtNames.SeaShimmer).Texture;
        var waves = art.Get(ArtNames.SeaWaves).Texture;
        // About 0.9 rad/s, a whole number of swings per cycle.
        float pulse = 0.5f + 0.5f * MathF.Sin(t * (2 * MathF.PI * 147 / (float)Cycle));
        for (int layer = first; layer <= last; layer++)
        {
            // Tile sizes in canvas pixels, and drift speeds in tile texels per second (each a whole number of tiles per cycle).
            switch (layer)
            {
                case 0: Layer(shimmer, 512, t * 8, t * 3, 255); break;
                case 1: Layer(shimmer, 384, -t * 5 + 97, t * 6 + 41, 170); break;
                case 2: Layer(waves, 256, t * 10, -t * 4, (byte)(255 * pulse)); break;
                case 3: Layer(waves, 256, t * 10 + 128, -t * 4 + 90, (byte)(255 * (1 - pulse))); break;
            }
        }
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

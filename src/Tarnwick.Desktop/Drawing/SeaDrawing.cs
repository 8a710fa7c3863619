using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The sea behind everything: the base colour, two layers of slow light and shade drifting apart,
/// and wave crests that come and go, painted into a half-size picture of the canvas. Four
/// full-canvas layers cost a software renderer tens of milliseconds, so the picture is painted a
/// band of rows at a time, each band just before the background takes it.
/// </summary>
internal sealed class SeaDrawing(ArtLibrary art) : IDisposable
{
    /// <summary>Seconds after which every layer's drift repeats exactly: a whole texture of the scene's scrolling offset.</summary>
    public const double Cycle = 1024;

    /// <summary>The picture is this fraction of the canvas in each direction; the sea has no fine detail to lose.</summary>
    private const float CacheScale = 0.5f;

    /// <summary>Rows of the picture painted past a band at either side: what the background's smoothing reads of its neighbours.</summary>
    private const int BandMargin = 2;

    /// <summary>Layers painted over the base colour.</summary>
    public const int LayerCount = 4;

    private RenderTexture2D picture;
    private bool loaded;

    /// <summary>The picture (stored bottom row first, as render textures are).</summary>
    public Texture2D Picture => picture.Texture;

    /// <summary>
    /// Paints the sea at <paramref name="time"/> seconds into the picture's rows that the canvas rows
    /// <paramref name="top"/> to <paramref name="bottom"/> show, a little past them. Runs outside
    /// any other texture mode.
    /// </summary>
    public void Paint(double time, float top, float bottom)
    {
        if (!loaded)
        {
            picture = Host.CanvasTarget.Load((int)(Camera.CanvasWidth * CacheScale), (int)(Camera.CanvasHeight * CacheScale));
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
            loaded = true;
        }
        int h = picture.Texture.Height;
        int y0 = Math.Max(0, (int)MathF.Floor(top * CacheScale) - BandMargin), y1 = Math.Min(h, (int)MathF.Ceiling(bottom * CacheScale) + BandMargin);
        if (y1 <= y0) return;
        bool band = y0 > 0 || y1 < h;
        Raylib.BeginTextureMode(picture);
        if (band) Raylib.BeginScissorMode(0, y0, picture.Texture.Width, y1 - y0);
        // Keep the picture opaque: alpha adds up rather than being blended away.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, 0f, CacheScale));
        Layers(time);
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        if (band) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the picture over the whole canvas, opaque (blending off: nothing under it shows
    /// through, so none is read back), point-sampled where a texel falls on a pixel. Call inside
    /// the canvas's camera mode on a target of <paramref name="width"/> pixels.
    /// </summary>
    public void DrawOpaque(int width)
    {
        var tex = picture.Texture;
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
        if (loaded) Raylib.UnloadRenderTexture(picture);
        loaded = false;
    }

    private void Layers(double time)
    {
        var sea = Palette.Sea;
        Raylib.ClearBackground(new Raylib_cs.Color(sea.R, sea.G, sea.B, (byte)255));
        float t = (float)(time % Cycle);
        var shimmer = art.Get(ArtNames.SeaShimmer).Texture;
        var waves = art.Get(ArtNames.SeaWaves).Texture;
        // About 0.9 rad/s, a whole number of swings per cycle.
        float pulse = 0.5f + 0.5f * MathF.Sin(t * (2 * MathF.PI * 147 / (float)Cycle));
        // Tile sizes in canvas pixels, and drift speeds in tile texels per second (each a whole number of tiles per cycle).
        Layer(shimmer, 512, t * 8, t * 3, 255);
        Layer(shimmer, 384, -t * 5 + 97, t * 6 + 41, 170);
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

using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The standing back of the picture in one opaque texture at the target's size: the sea with
/// whatever lies still at the bottom of the draw list (the board with its frame and grid, the
/// islands, and, while ambient motion is stopped, the whirlpools) composed over it. The frame
/// copies from it wherever it draws again.
/// <para>
/// The sea moves on a band of rows at a time, top to bottom and round again, each band painted
/// at the sea's time when its turn comes: every row is brought up to date
/// <see cref="RefreshesPerSecond"/> times a second of the sea's drift, and a frame pays only for
/// its rows' share. A change to the still sprites, the target's size or the camera makes the
/// whole texture anew at once.
/// </para>
/// </summary>
internal sealed class Background(SeaDrawing sea) : IDisposable
{
    /// <summary>
    /// Times a second of the sea's drift each row is painted anew. Its fastest layer drifts 17
    /// canvas pixels a second, so a row moves on about 2.8 canvas pixels at once (about 2 window
    /// pixels at the usual size), in a texture with no edge sharper than a few pixels; from one
    /// band to the next the sea differs by that much at most. Every frame's share is even: the
    /// band moving down the screen is not seen as a wipe, and no frame pays for a whole sea.
    /// </summary>
    public const float RefreshesPerSecond = 6;

    /// <summary>Fewest target rows painted at once: a thinner band costs more in switches than in pixels.</summary>
    private const int MinBand = 16;

    private RenderTexture2D texture;
    private bool loaded, valid;
    private int width, height;
    private float scale = float.NaN;
    private double seaTime = double.NaN;
    // Rows owed to the band's walk, and the row it paints next.
    private double owed;
    private int cursor;

    /// <summary>Times the texture was made whole, for tests and the profile.</summary>
    public int Compositions { get; private set; }

    /// <summary>Bands of the sea painted (a whole texture counts once).</summary>
    public int SeaPaintings { get; private set; }

    /// <summary>Rows of the texture painted anew in bands, for tests and the profile.</summary>
    public long RowsPainted { get; private set; }

    /// <summary>The texture (target pixels, bottom row first).</summary>
    public Texture2D Texture => texture.Texture;

    /// <summary>The still sprites changed (or the camera did): the texture is made anew in the next <see cref="Prepare"/>.</summary>
    public void Invalidate() => valid = false;

    /// <summary>
    /// Brings the texture up to date for a target of <paramref name="w"/> × <paramref name="h"/>
    /// pixels on which a canvas pixel is <paramref name="canvasScale"/> pixels, with the sea at
    /// <paramref name="time"/> seconds; <paramref name="composeStill"/> draws the still sprites in
    /// canvas pixels. Returns true when it was made whole; else the rows it painted anew go into
    /// <paramref name="changed"/> (target pixels). Call outside any texture mode.
    /// </summary>
    public bool Prepare(int w, int h, float canvasScale, double time, Action composeStill, List<Rectangle> changed)
    {
        if (!loaded || w != width || h != height || canvasScale != scale) Resize(w, h, canvasScale);
        double moved = double.IsNaN(seaTime) ? 0 : time - seaTime;
        seaTime = time;
        if (!valid)
        {
            sea.Paint(time, 0, Engine.Core.Camera.CanvasHeight);
            SeaPaintings++;
            Compose(0, height, composeStill);
            Compositions++;
            (valid, owed) = (true, 0);
            return true;
        }
        if (moved <= 0) return false;
        owed += moved * RefreshesPerSecond * height;
        if (owed < MinBand) return false;
        int rows = (int)Math.Min(owed, height);
        owed = Math.Min(owed - rows, height);
        while (rows > 0)
        {
            int n = Math.Min(rows, height - cursor);
            sea.Paint(time, cursor / scale, (cursor + n) / scale);
            SeaPaintings++;
            Compose(cursor, n, composeStill);
            changed.Add(new Rectangle(0, cursor, width, n));
            RowsPainted += n;
            cursor = (cursor + n) % height;
            rows -= n;
        }
        return false;
    }

    /// <summary>Draws the texture opaque with its top left at (<paramref name="x"/>, <paramref name="y"/>) pixels of the target, outside any camera mode.</summary>
    public void Draw(int x, int y)
    {
        if (!valid) return;
        var tex = texture.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Vector2(x, y), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(texture);
        loaded = valid = false;
    }

    private void Resize(int w, int h, float canvasScale)
    {
        if (loaded) Raylib.UnloadRenderTexture(texture);
        texture = Host.CanvasTarget.Load(w, h);
        // One texel per pixel: point sampling gives the very texels back.
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
        loaded = true;
        (width, height, scale) = (w, h, canvasScale);
        cursor = 0;
        Invalidate();
    }

    /// <summary>Makes rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="rows"/> of the texture from the sea and the still sprites.</summary>
    private void Compose(int top, int rows, Action composeStill)
    {
        bool band = top > 0 || rows < height;
        Raylib.BeginTextureMode(texture);
        if (band) Raylib.BeginScissorMode(0, top, width, rows);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, scale));
        // Where the scaled canvas falls short of the texture's last row or column, the sea's colour shows.
        var c = Art.Palette.Sea;
        Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, (byte)255));
        sea.DrawOpaque(width);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        composeStill();
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        if (band) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }
}

using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// The unchanging back of the picture in one opaque texture at the target's size: the sea with
/// whatever lies still at the bottom of the draw list (the board with its frame and grid, and,
/// while ambient motion is stopped, the whirlpools) composed over it. Each frame costs one
/// unblended, point-sampled quad.
/// <para>
/// The sea moves on in steps of <see cref="StepsPerSecond"/>. The next step is made ahead in a
/// second texture, a stage a frame (half the sea's layers, the other half, the sea into the
/// texture, the still sprites over it), and shown from the frame its time comes: no frame pays for
/// more than one stage. Only a change to the still sprites, the target's size or the camera makes
/// the shown texture anew at once.
/// </para>
/// </summary>
internal sealed class Background(SeaDrawing sea) : IDisposable
{
    /// <summary>
    /// Pictures of the sea a second of ambient time. Its fastest layer drifts 17 canvas pixels a
    /// second, so a step is about 1.1 canvas pixels: under a window pixel at the usual sizes and
    /// about one and a half at full HD; a step changes a pixel by 0.6 of 255 levels on average and
    /// 99 pixels in 100 by at most 5. At 12 a step passes a window pixel. The four stages of a step
    /// fit the four frames it lasts at 60 a second.
    /// </summary>
    public const int StepsPerSecond = 15;

    /// <summary>The stages that make a step ahead; a frame does one.</summary>
    private enum Stage { FirstLayers, LastLayers, Sea, Still, Ready }

    // Two textures: the front one is shown, the back one is being made. Each knows the sea
    // picture and the step it was made from; each sea picture knows the step painted in it.
    private readonly RenderTexture2D[] textures = new RenderTexture2D[2];
    private readonly long[] textureStep = [long.MinValue, long.MinValue];
    private readonly int[] seaOf = [0, 0];
    private readonly long[] seaStep = [long.MinValue, long.MinValue];
    private int front;
    private bool loaded;
    private bool frontValid;
    private int width, height;
    private float scale = float.NaN;

    // The step being made ahead in the back texture, from the sea picture the front does not use.
    private long pending = long.MinValue;
    private int pendingPicture;
    private Stage stage = Stage.Ready;

    /// <summary>Times a texture was composed from the sea and the still sprites, for tests and the profile.</summary>
    public int Compositions { get; private set; }

    /// <summary>Times the sea was painted (each stage of layers counts once).</summary>
    public int SeaPaintings { get; private set; }

    /// <summary>The sea's step at an ambient time.</summary>
    public static long StepOf(double ambient) => (long)Math.Floor(ambient * StepsPerSecond);

    /// <summary>The still sprites changed (or the camera did): the shown texture is made anew this frame.</summary>
    public void Invalidate()
    {
        frontValid = false;
        // What is made ahead has the old sprites too; its sea is still good.
        if (stage > Stage.Sea) stage = Stage.Sea;
    }

    /// <summary>
    /// Brings the textures up to date for a target of <paramref name="w"/> × <paramref name="h"/>
    /// pixels on which a canvas pixel is <paramref name="canvasScale"/> pixels, with the sea at
    /// <paramref name="ambient"/> seconds (never running backwards), <paramref name="stopped"/> when
    /// that clock stands; <paramref name="composeStill"/> draws the still sprites in canvas pixels.
    /// Call outside any texture mode.
    /// </summary>
    public void Prepare(int w, int h, float canvasScale, double ambient, bool stopped, Action composeStill)
    {
        if (!loaded || w != width || h != height || canvasScale != scale) Resize(w, h, canvasScale);
        long now = StepOf(ambient);
        // Stopped, the sea must stand where the clock stands: catching up later would move it.
        if (stopped && textureStep[front] != now && !(stage == Stage.Ready && pending == now)) frontValid = false;
        if (!frontValid)
        {
            // Nothing right to show: make it now, whatever it costs this frame.
            int picture = seaOf[front];
            if (seaStep[picture] != now) PaintAll(picture, now);
            Compose(front, picture, now, composeStill);
            frontValid = true;
            if (pending <= now) (pending, stage) = (long.MinValue, Stage.Ready);
            return;
        }
        if (stage == Stage.Ready && pending > textureStep[front] && pending <= now) front = 1 - front;
        if (stage == Stage.Ready && pending <= textureStep[front])
        {
            // Ahead of time while the shown step is now's; straight to now when it lags behind.
            pending = textureStep[front] == now ? now + 1 : now;
            pendingPicture = 1 - seaOf[front];
            stage = Stage.FirstLayers;
        }
        if (stage != Stage.Ready) Advance(composeStill);
    }

    /// <summary>Draws the shown texture opaque with its top left at (<paramref name="x"/>, <paramref name="y"/>) pixels of the target, outside any camera mode.</summary>
    public void Draw(int x, int y)
    {
        if (!frontValid) return;
        var tex = textures[front].Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Vector2(x, y), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (loaded)
            foreach (var t in textures) Raylib.UnloadRenderTexture(t);
        loaded = false;
        frontValid = false;
    }

    private void Resize(int w, int h, float canvasScale)
    {
        for (int i = 0; i < textures.Length; i++)
        {
            if (loaded) Raylib.UnloadRenderTexture(textures[i]);
            textures[i] = Host.CanvasTarget.Load(w, h);
            // One texel per pixel: point sampling gives the very texels back.
            Raylib.SetTextureFilter(textures[i].Texture, TextureFilter.Point);
        }
        loaded = true;
        (width, height, scale) = (w, h, canvasScale);
        Invalidate();
    }

    /// <summary>One stage of the step made ahead in the back texture.</summary>
    private void Advance(Action composeStill)
    {
        int back = 1 - front;
        const int half = SeaDrawing.LayerCount / 2;
        switch (stage)
        {
            case Stage.FirstLayers:
                seaStep[pendingPicture] = long.MinValue;
                Paint(pendingPicture, pending, 0, half - 1);
                stage = Stage.LastLayers;
                break;
            case Stage.LastLayers:
                Paint(pendingPicture, pending, half, SeaDrawing.LayerCount - 1);
                seaStep[pendingPicture] = pending;
                stage = Stage.Sea;
                break;
            case Stage.Sea:
                BeginCompose(back);
                DrawSea(pendingPicture);
                EndCompose();
                stage = Stage.Still;
                break;
            case Stage.Still:
                BeginCompose(back);
                DrawStill(composeStill);
                EndCompose();
                textureStep[back] = pending;
                seaOf[back] = pendingPicture;
                Compositions++;
                stage = Stage.Ready;
                break;
        }
    }

    private void PaintAll(int picture, long step)
    {
        Paint(picture, step, 0, SeaDrawing.LayerCount - 1);
        seaStep[picture] = step;
    }

    private void Paint(int picture, long step, int first, int last)
    {
        sea.Paint(picture, step / (double)StepsPerSecond, first, last);
        SeaPaintings++;
    }

    /// <summary>Makes texture <paramref name="index"/> whole from sea picture <paramref name="picture"/> of step <paramref name="step"/>.</summary>
    private void Compose(int index, int picture, long step, Action composeStill)
    {
        BeginCompose(index);
        DrawSea(picture);
        DrawStill(composeStill);
        EndCompose();
        textureStep[index] = step;
        seaOf[index] = picture;
        Compositions++;
    }

    private void BeginCompose(int index)
    {
        Raylib.BeginTextureMode(textures[index]);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, scale));
    }

    private static void EndCompose()
    {
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    private void DrawSea(int picture)
    {
        // Where the scaled canvas falls short of the texture's last row or column, the sea's colour shows.
        var c = Art.Palette.Sea;
        Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, (byte)255));
        sea.DrawOpaque(picture, width);
    }

    private static void DrawStill(Action composeStill)
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        composeStill();
        Raylib.EndBlendMode();
    }
}

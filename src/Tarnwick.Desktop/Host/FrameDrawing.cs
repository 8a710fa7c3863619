using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;
using Color = Raylib_cs.Color;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Puts the world's picture in the window: the canvas letterboxed at the window's size, drawn
/// straight into the window through a camera whose zoom is the scale (as crisp as at its own size,
/// and no canvas-sized copy: on software GL that copy alone cost a tenth of the frame), or through
/// the canvas texture while a mask transition needs the finished picture. Owns that texture.
/// </summary>
internal sealed class FrameDrawing(WorldRenderer renderer, UiRenderer ui, TransitionDrawing transitions, RaylibInput input) : IDisposable
{
    private RenderTexture2D canvas;
    private bool canvasLoaded;

    /// <summary>Where the canvas sits in the window, as of the last <see cref="Fit"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Keeps the letterbox, and with it the pointer's mapping, in step with the window's size.</summary>
    public void Fit()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < 1 || h < 1) return;
        if (Letterbox.WindowWidth == w && Letterbox.WindowHeight == h) return;
        Letterbox = Letterbox.Fit(w, h);
        input.Letterbox = Letterbox;
    }

    /// <summary>Draws the frame into the window's back buffer (not yet presented), fitted to the window's size as it is now.</summary>
    public void Draw(World world, double realTime)
    {
        // The window may have changed in this very tick (F11 with no window manager to ask).
        Fit();
        var lb = Letterbox;
        Raylib.BeginDrawing();
        Prepare(world, realTime);
        bool bars = lb.Width != lb.WindowWidth || lb.Height != lb.WindowHeight;
        if (bars) Raylib.ClearBackground(GameHost.BarColour);
        if (TransitionDrawing.Shown(world) is { Value: > 0 }) DrawThroughTransition(world);
        else DrawCanvas(lb.X, lb.Y, clip: bars);
        // The screenshot tool's picture is this frame's canvas.
        if (world.Services.Get<Game.services.IScreenCapture>() is Platform.WindowCapture { Pending: true } capture) capture.TakePending(world, CanvasPicture());
    }

    /// <summary>The canvas's part of the window as this frame drew it, read before the buffers swap.</summary>
    private Image CanvasPicture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Screenshot.FromWindow();
        var lb = Letterbox;
        Raylib.ImageCrop(ref image, new Rectangle(lb.X, lb.Y, lb.Width, lb.Height));
        return image;
    }

    /// <summary>
    /// Shows what <see cref="Draw"/> drew. Raylib's EndDrawing is not used: it would also wait out
    /// the frame and poll the events, and the loop does both itself, in its own order.
    /// </summary>
    public static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    /// <summary>
    /// Draws the world as it is now into the canvas texture, for a screenshot when the last frame
    /// was not drawn (the window was minimized, or closed before the last frame).
    /// </summary>
    public void DrawToCanvasTexture(World world, double realTime)
    {
        if (Letterbox.Width < 1 || Letterbox.Height < 1) return;
        Prepare(world, realTime);
        DrawIntoCanvasTexture();
    }

    /// <summary>The last canvas drawn into the canvas texture at its place in the window, for <c>--screenshot</c>; null when none was.</summary>
    public Image? CanvasShot() => canvasLoaded ? Screenshot.FromCanvas(canvas, Letterbox, GameHost.BarColour) : null;

    public void Dispose()
    {
        if (canvasLoaded) Raylib.UnloadRenderTexture(canvas);
        canvasLoaded = false;
    }

    private void Prepare(World world, double realTime)
    {
        var lb = Letterbox;
        renderer.Prepare(world, realTime, lb.Width, lb.Height, lb.Scale);
        ui.CanvasScale = lb.Scale;
        ui.Prepare(world, lb.Width, lb.Height);
    }

    /// <summary>
    /// Draws the canvas with its top left at (<paramref name="x"/>, <paramref name="y"/>) of the
    /// current target, after the renderers' Prepare; <paramref name="clip"/> keeps it out of the bars.
    /// </summary>
    private void DrawCanvas(int x, int y, bool clip)
    {
        var lb = Letterbox;
        // The background is opaque and covers the canvas: drawn first, unblended.
        renderer.DrawBackground(x, y);
        // Alpha is blended separately (one / one-minus-source-alpha) so the canvas keeps full
        // coverage where half-transparent things are drawn over opaque ones.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (clip) Raylib.BeginScissorMode(x, y, lb.Width, lb.Height);
        Raylib.BeginMode2D(new Camera2D(new Vector2(x, y), Vector2.Zero, 0f, lb.Scale));
        renderer.Draw();
        ui.Origin = (x, y);
        ui.Bounds = clip ? new Rectangle(x, y, lb.Width, lb.Height) : null;
        ui.Draw();
        Raylib.EndMode2D();
        if (clip) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>The canvas, after the renderers' Prepare, into the canvas texture (made at the letterboxed size on first use).</summary>
    private void DrawIntoCanvasTexture()
    {
        var lb = Letterbox;
        if (canvasLoaded && (canvas.Texture.Width != lb.Width || canvas.Texture.Height != lb.Height))
        {
            Raylib.UnloadRenderTexture(canvas);
            canvasLoaded = false;
        }
        if (!canvasLoaded)
        {
            canvas = CanvasTarget.Load(lb.Width, lb.Height);
            canvasLoaded = true;
        }
        Raylib.BeginTextureMode(canvas);
        DrawCanvas(0, 0, clip: false);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// While a mask transition covers the screen, the shader reads the finished picture: the canvas
    /// goes into its texture and from there to the window through the shader, opaque, blending off
    /// (its alpha must not let the bars through). Transitions are short; every other frame is drawn
    /// straight to the window.
    /// </summary>
    private void DrawThroughTransition(World world)
    {
        var lb = Letterbox;
        DrawIntoCanvasTexture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = canvas.Texture;
        transitions.Begin(world);
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Vector2(lb.X, lb.Y), Color.White);
        transitions.End(new Rectangle(lb.X, lb.Y, tex.Width, tex.Height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}

using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;
using Color = Raylib_cs.Color;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Puts the world's picture in the window. The frame is kept in the canvas texture (at the
/// letterboxed window size): each frame draws again only where it changed (<see cref="DirtyRegions"/>),
/// from the background's standing picture up through the pieces, effects and widgets that reach
/// there, and presents just those rectangles (<see cref="PartialPresent"/>) where the driver can;
/// elsewhere, or when much changed, the whole canvas goes to the window in one opaque copy. A
/// mask transition reads the whole finished picture through its shader. Owns the canvas texture.
/// </summary>
internal sealed class FrameDrawing(WorldRenderer renderer, UiRenderer ui, TransitionDrawing transitions, RaylibInput input, PartialPresent? partial, bool alwaysWhole)
    : IDisposable
{
    private readonly DirtyRegions dirty = new();
    private RenderTexture2D canvas;
    private bool canvasLoaded;
    // The next frame is drawn and presented whole: the first, after a resize, a window event or a transition.
    private bool whole = true;
    // What this frame drew into the window's back buffer: all of it, or the dirty rectangles.
    private bool presentWhole;
    private bool transitionShown;

    /// <summary>Where the canvas sits in the window, as of the last <see cref="Fit"/>.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The last frame presented only its changed rectangles.</summary>
    public bool PresentedInPart => !presentWhole && partial is not null;

    /// <summary>Canvases drawn whole and in part, for tests and the profile.</summary>
    internal (int Whole, int Partial) Frames { get; private set; }

    /// <summary>Keeps the letterbox, and with it the pointer's mapping, in step with the window's size.</summary>
    public void Fit()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < 1 || h < 1) return;
        if (Letterbox.WindowWidth == w && Letterbox.WindowHeight == h) return;
        Letterbox = Letterbox.Fit(w, h);
        input.Letterbox = Letterbox;
        whole = true;
    }

    /// <summary>The window wants its whole picture again (shown, exposed, refocused): the next frame is drawn and presented whole.</summary>
    public void Invalidate() => whole = true;

    /// <summary>Draws the frame into the window's back buffer (not yet presented), fitted to the window's size as it is now.</summary>
    public void Draw(World world, double realTime)
    {
        // The window may have changed in this very tick (F11 with no window manager to ask).
        Fit();
        var lb = Letterbox;
        Prepare(world, realTime);
        bool transition = TransitionDrawing.Shown(world) is { Value: > 0 };
        FindChanges();
        DrawIntoCanvas();

        // The frame after a transition shows the canvas whole again, where the mask covered it.
        presentWhole = dirty.All || transition || transitionShown || partial is null;
        transitionShown = transition;
        Raylib.BeginDrawing();
        if (transition) DrawThroughTransition(world);
        else if (presentWhole) CanvasToWindow(dirty.All ? null : dirty.Target, whole: true);
        else CanvasToWindow(dirty.Target, whole: false);
        // The screenshot tool's picture is this frame's canvas.
        if (world.Services.Get<Game.services.IScreenCapture>() is Platform.WindowCapture { Pending: true } capture) capture.TakePending(world, CanvasPicture(transition));
    }

    /// <summary>
    /// Shows what <see cref="Draw"/> drew: the changed rectangles alone where the driver can show
    /// them, else the whole back buffer. Raylib's EndDrawing is not used: it would also wait out
    /// the frame and poll the events, and the loop does both itself, in its own order.
    /// </summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        if (!presentWhole && partial is not null) partial.Present(dirty.Target, Letterbox.X, Letterbox.Y, Letterbox.WindowHeight);
        else Raylib.SwapScreenBuffer();
    }

    /// <summary>
    /// The whole window as the last frame left it: the canvas in its letterbox, or the window's
    /// own back buffer while a transition was drawn through it (the canvas lacks the mask).
    /// </summary>
    public Image WindowPicture() =>
        transitionShown || !canvasLoaded ? Screenshot.FromWindow() : Screenshot.FromCanvas(canvas, Letterbox, GameHost.BarColour);

    /// <summary>
    /// Draws the world as it is now into the canvas texture, for a screenshot when the last frame
    /// was not drawn (the window was minimized, or closed before the last frame).
    /// </summary>
    public void DrawToCanvasTexture(World world, double realTime)
    {
        if (Letterbox.Width < 1 || Letterbox.Height < 1) return;
        Prepare(world, realTime);
        whole = true;
        FindChanges();
        DrawIntoCanvas();
        transitionShown = false;
    }

    /// <summary>
    /// Brings the canvas texture up to the world as it is at <paramref name="realTime"/> for a window
    /// of the letterbox's size, as <see cref="Draw"/> does, without touching the window: for tests
    /// that set the size themselves.
    /// </summary>
    internal void DrawCanvasOnly(World world, double realTime, Letterbox size)
    {
        if (size.WindowWidth != Letterbox.WindowWidth || size.WindowHeight != Letterbox.WindowHeight) whole = true;
        Letterbox = size;
        Prepare(world, realTime);
        FindChanges();
        DrawIntoCanvas();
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

    /// <summary>Finds where this frame differs from the canvas as it stands.</summary>
    private void FindChanges()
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
            whole = true;
        }
        dirty.Clear();
        if (whole || alwaysWhole || renderer.BackgroundRedone) dirty.AddAll();
        else
        {
            dirty.AddChanges(renderer.Previous, renderer.Recorded);
            dirty.AddChanges(ui.Previous, ui.Recorded);
            foreach (var rows in renderer.BackgroundChanged) dirty.AddTarget(rows);
        }
        dirty.Resolve(lb.Width, lb.Height, lb.Scale);
        whole = false;
        Frames = dirty.All ? Frames with { Whole = Frames.Whole + 1 } : Frames with { Partial = Frames.Partial + 1 };
    }

    /// <summary>Draws the changed rectangles into the canvas texture: the background, then every draw that reaches them, in order.</summary>
    private void DrawIntoCanvas()
    {
        var lb = Letterbox;
        float scale = lb.Scale;
        var back = renderer.BackgroundTexture;
        Raylib.BeginTextureMode(canvas);
        var rects = dirty.Target;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Rectangle? bounds = dirty.All ? null : r;
            if (bounds is not null) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            // The background is opaque and covers the canvas: copied first, unblended.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(back, new Rectangle(r.X, back.Height - r.Y - r.Height, r.Width, -r.Height), new Vector2(r.X, r.Y), Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            // Alpha is blended separately (one / one-minus-source-alpha) so the canvas keeps full
            // coverage where half-transparent things are drawn over opaque ones.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, scale));
            Rectangle? cull = bounds is null ? null : new Rectangle(r.X / scale, r.Y / scale, r.Width / scale, r.Height / scale);
            renderer.Recorded.Replay(null, scale, (0, 0), bounds, cull);
            ui.Recorded.Replay(ui.Fonts, scale, (0, 0), bounds, cull);
            Raylib.EndMode2D();
            Raylib.EndBlendMode();
            if (bounds is not null) Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies the canvas to the window, opaque (its alpha must not let the bars through): the
    /// given rectangles, or all of it with the bars round it when <paramref name="whole"/>.
    /// </summary>
    private void CanvasToWindow(IReadOnlyList<Rectangle>? rects, bool whole)
    {
        var lb = Letterbox;
        var tex = canvas.Texture;
        Rlgl.DrawRenderBatchActive();
        if (whole)
        {
            if (lb.Width != lb.WindowWidth || lb.Height != lb.WindowHeight) Raylib.ClearBackground(GameHost.BarColour);
            rects = null;
        }
        Rlgl.DisableColorBlend();
        if (rects is null) Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Vector2(lb.X, lb.Y), Color.White);
        else
            for (int i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                Raylib.DrawTextureRec(tex, new Rectangle(r.X, tex.Height - r.Y - r.Height, r.Width, -r.Height), new Vector2(lb.X + r.X, lb.Y + r.Y), Color.White);
            }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The canvas as this frame drew it, for the screenshot tool; through the window while a transition covers it.</summary>
    private Image CanvasPicture(bool transition)
    {
        Rlgl.DrawRenderBatchActive();
        var lb = Letterbox;
        if (transition)
        {
            var image = Screenshot.FromWindow();
            Raylib.ImageCrop(ref image, new Rectangle(lb.X, lb.Y, lb.Width, lb.Height));
            return image;
        }
        var shot = Raylib.LoadImageFromTexture(canvas.Texture);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref shot);
        Raylib.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
        return shot;
    }

    /// <summary>
    /// While a mask transition covers the screen, the shader reads the finished picture: the canvas
    /// goes from its texture to the window through the shader, opaque, blending off (its alpha
    /// must not let the bars through).
    /// </summary>
    private void DrawThroughTransition(World world)
    {
        var lb = Letterbox;
        Rlgl.DrawRenderBatchActive();
        if (lb.Width != lb.WindowWidth || lb.Height != lb.WindowHeight) Raylib.ClearBackground(GameHost.BarColour);
        Rlgl.DisableColorBlend();
        var tex = canvas.Texture;
        transitions.Begin(world);
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Vector2(lb.X, lb.Y), Color.White);
        transitions.End(new Rectangle(lb.X, lb.Y, tex.Width, tex.Height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}

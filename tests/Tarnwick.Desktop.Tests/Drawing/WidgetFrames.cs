/*
 * Draws a world's widgets off screen and hands back the pixels, so that tests can compare pictures
 * byte by byte. A test takes a renderer from Ui and a texture from Target, passes both to Frame,
 * and gets RGBA bytes from Pixels. Renderers, fonts and textures stay owned here until Dispose, so
 * callers release none of them.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>Widget renderers and targets for the widget drawing tests, each released with this.</summary>
public sealed class WidgetFrames(GlScene scene) : IDisposable
{
    public const int Width = 405, Height = 720;

    private readonly List<IDisposable> owned = [];
    private readonly List<RenderTexture2D> targets = [];

    public void Dispose()
    {
        // Goes in the order of adding, so each renderer is released before the fonts it was built
        // with.
        foreach (var o in owned) o.Dispose();
        foreach (var t in targets) Raylib.UnloadRenderTexture(t);
    }

    public UiRenderer Ui()
    {
        var fonts = new FontSet();
        fonts.Load(Path.Combine(AppContext.BaseDirectory, "fonts"));
        var ui = new UiRenderer(scene.Art!, fonts);
        owned.Add(ui);
        owned.Add(fonts);
        return ui;
    }

    public RenderTexture2D Target()
    {
        var t = Raylib.LoadRenderTexture(Width, Height);
        targets.Add(t);
        return t;
    }

    /// <summary>The widgets over a mid-grey canvas, as the host draws them, read back (top row first).</summary>
    public static unsafe byte[] Frame(UiRenderer ui, World world, RenderTexture2D target)
    {
        var lb = Letterbox.Fit(Width, Height);
        ui.CanvasScale = lb.Scale;
        ui.Prepare(world, lb.Width, lb.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(90, 120, 140, 255));
        // Alpha gets its own factors so the target stays opaque: half-covering paint gives 0.5 +
        // 0.5 = 1, where SRC_ALPHA would give 0.25 + 0.5 = 0.75. They are set before the blend
        // mode that uses them begins.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, lb.Scale));
        ui.Draw();
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL keeps a render texture's bottom row first.
        Raylib.ImageFlipVertical(ref image);
        return Pixels(image);
    }

    /// <summary>The image's bytes (RGBA, rows top down as the image has them); the image is unloaded.</summary>
    public static unsafe byte[] Pixels(Image image)
    {
        try
        {
            // Takes four bytes a pixel for granted. The copy outlives the image's native memory,
            // which is freed below even if copying throws.
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

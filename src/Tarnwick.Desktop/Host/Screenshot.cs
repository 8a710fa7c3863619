using Raylib_cs;

namespace Tarnwick.Desktop.Host;

/// <summary>Pictures of what the window shows, for --screenshot.</summary>
public static class Screenshot
{
    /// <summary>The window's back buffer as drawn this frame: call after the canvas is in place, before EndDrawing.</summary>
    public static Image FromWindow() => Raylib.LoadImageFromScreen();

    /// <summary>
    /// The last canvas at its place in the letterbox, the bars around it: the fallback when the
    /// last frame was not drawn (minimized) or the run ended by closing the window.
    /// </summary>
    public static unsafe Image FromCanvas(RenderTexture2D canvas, in Letterbox lb, Color bars)
    {
        var shot = Raylib.LoadImageFromTexture(canvas.Texture);
        var full = Raylib.GenImageColor(lb.WindowWidth, lb.WindowHeight, bars);
        try
        {
            Raylib.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
            // The window shows the canvas opaque, so copy its pixels rather than blend them;
            // render textures are stored bottom row first, hence the flip.
            int w = Math.Min(shot.Width, lb.WindowWidth - lb.X), h = Math.Min(shot.Height, lb.WindowHeight - lb.Y);
            byte* src = (byte*)shot.Data, dst = (byte*)full.Data;
            for (int y = 0; y < h; y++)
            {
                byte* s = src + (long)(shot.Height - 1 - y) * shot.Width * 4;
                byte* d = dst + ((long)(lb.Y + y) * lb.WindowWidth + lb.X) * 4;
                for (int x = 0; x < w; x++)
                {
                    d[x * 4] = s[x * 4];
                    d[x * 4 + 1] = s[x * 4 + 1];
                    d[x * 4 + 2] = s[x * 4 + 2];
                    d[x * 4 + 3] = 255;
                }
            }
            return full;
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>Writes the image as an opaque PNG and unloads it; false when the file could not be written.</summary>
    public static bool Export(Image image, string path)
    {
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

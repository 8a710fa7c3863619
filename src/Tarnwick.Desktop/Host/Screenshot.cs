using Raylib_cs;

namespace Tarnwick.Desktop.Host;

/// <summary>Saves what the window shows: the canvas at its place in the letterbox, the bars around it.</summary>
public static class Screenshot
{
    /// <summary>Writes a PNG of the window's size; false when the file could not be written.</summary>
    public static unsafe bool Save(RenderTexture2D canvas, in Letterbox lb, Color bars, string path)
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
            Raylib.ImageFormat(ref full, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(full, path);
        }
        finally
        {
            Raylib.UnloadImage(shot);
            Raylib.UnloadImage(full);
        }
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Copies the finished canvas into the window with a framebuffer blit: a straight copy, so it is
/// opaque by nature and far cheaper than drawing a textured quad on software GL.
/// </summary>
internal static partial class FramebufferBlit
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies <paramref name="canvas"/> to its letterboxed place in the window; call after EndTextureMode.</summary>
    public static void ToWindow(RenderTexture2D canvas, in Letterbox lb)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, canvas.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // GL counts window rows from the bottom, and the call takes corners, not sizes.
        int w = canvas.Texture.Width, h = canvas.Texture.Height;
        int y = lb.WindowHeight - lb.Y - h;
        Blit(0, 0, w, h, lb.X, y, lb.X + w, y + h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding of this one call does not carry its parameters, so it is declared here.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}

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
        // GL counts window rows from the bottom.
        int y = lb.WindowHeight - lb.Y - canvas.Texture.Height;
        Blit(0, 0, canvas.Texture.Width, canvas.Texture.Height, lb.X, y, canvas.Texture.Width, canvas.Texture.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding of this one call does not carry its parameters, so it is declared here.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}

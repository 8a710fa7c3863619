using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Shows rectangles of the back buffer without swapping (GLX_MESA_copy_sub_buffer), so a frame
/// that changed a few pieces presents a few pieces. Checked once the window's GL context is
/// current: the extension must be offered and its entry point found; where it is not (another
/// driver, another windowing system), <see cref="Open"/> gives null and every frame is swapped whole.
/// The back buffer's pixels outside the rectangles are never relied on: each presented rectangle
/// is drawn into it in the same frame.
/// </summary>
internal sealed unsafe partial class PartialPresent
{
    private const string Gl = "libGL.so.1";

    private readonly nint display;
    private readonly nuint drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer;

    private PartialPresent(nint display, nuint drawable, nint entry)
    {
        this.display = display;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)entry;
    }

    /// <summary>The partial present for the current GL context, or null (with why) where there is none.</summary>
    public static PartialPresent? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "not on X11";
            return null;
        }
        try
        {
            nint display = GetCurrentDisplay();
            nuint drawable = GetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                why = "no GLX context";
                return null;
            }
            string extensions = Marshal.PtrToStringUTF8(QueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                why = "GLX_MESA_copy_sub_buffer is not offered";
                return null;
            }
            nint entry = GetProcAddress("glXCopySubBufferMESA");
            if (entry == 0)
            {
                why = "glXCopySubBufferMESA was not found";
                return null;
            }
            return new PartialPresent(display, drawable, entry);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no GLX library";
            return null;
        }
    }

    /// <summary>Shows the rectangles (window pixels, top left origin) of the back buffer drawn so far, in a window <paramref name="windowHeight"/> pixels high.</summary>
    public void Present(IReadOnlyList<Rectangle> rects, int x, int y, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Flush();
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            int w = (int)r.Width, h = (int)r.Height;
            copySubBuffer(display, drawable, x + (int)r.X, windowHeight - (y + (int)r.Y + h), w, h);
        }
    }

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GetCurrentDrawable();

    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")]
    private static partial nint QueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProcAddress(string name);

    [LibraryImport(Gl, EntryPoint = "glFlush")]
    private static partial void Flush();
}

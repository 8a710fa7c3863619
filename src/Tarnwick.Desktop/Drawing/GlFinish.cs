using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Waits until the GL has drawn everything asked of it. A software renderer draws a frame's
/// pixels only when its commands are flushed, mostly inside the buffer swap, so a timing of the
/// drawing that does not wait measures the commands, not the pixels. Only the profile waits.
/// </summary>
internal static partial class GlFinish
{
    private static bool unavailable;

    /// <summary>Sends Raylib's pending batch and waits for the GL to finish it; does nothing where there is no GL library to ask.</summary>
    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try { Finish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();
}

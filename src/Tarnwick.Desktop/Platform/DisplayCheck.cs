using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// Checks that a display can be reached before the window is opened (for <see cref="IDesktop.DisplayProblem"/>): Raylib carries on after
/// the windowing layer fails to start and then crashes, so a missing display is best caught
/// first, with a plain reason. (What gets past this check is caught by <see cref="WindowStartWatch"/>.)
/// </summary>
internal static partial class DisplayCheck
{
    // Every message of GLFW's Wayland backend starts so; a library built without it has none.
    private static readonly byte[] WaylandBackend = "Wayland: "u8.ToArray();

    /// <summary>
    /// Null when a window can probably be opened on the X display named; otherwise why not. The
    /// connection that found the display is held in <paramref name="hold"/>: dispose it once the
    /// window is open. An X server resets when its last client leaves, and while it resets it turns
    /// new clients away; a game that is the display's only client (a kiosk session, a fresh Xvfb)
    /// failed to open its window about one start in four when the check let go before the window
    /// connected.
    /// </summary>
    public static string? X11Problem(string display, out IDisposable? hold)
    {
        X11Reachable(display, out string reason, out hold);
        return reason.Length > 0 ? reason : null;
    }

    /// <summary>
    /// With no X display: null when a Wayland display can probably take the window, otherwise why
    /// not (no display at all, a windowing library that speaks X11 only, a Wayland display not running).
    /// </summary>
    public static string? WaylandProblem(string? wayland, string? runtimeDir)
    {
        if (string.IsNullOrEmpty(wayland)) return "no display: DISPLAY is not set";
        if (RaylibSpeaksWayland() == false)
        {
            return "no display: DISPLAY is not set, and this game's windowing library speaks X11 only, not Wayland "
                + "(a Wayland session runs it through XWayland, which sets DISPLAY)";
        }
        if (!WaylandSocketExists(wayland, runtimeDir)) return $"no display: DISPLAY is not set and the Wayland display '{wayland}' is not running";
        return null;
    }

    /// <summary>Whether the Raylib library this process loads was built with GLFW's Wayland backend; null when it cannot be told.</summary>
    public static unsafe bool? RaylibSpeaksWayland()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
            if (!NativeLibrary.TryGetExport(raylib, "InitWindow", out var symbol)) return null;
            DlInfo info;
            if (DlAddr(symbol, &info) == 0 || info.FileName == 0) return null;
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path)) return null;
            // A few megabytes, read once and only when there is no X display to try.
            return File.ReadAllBytes(path).AsSpan().IndexOf(WaylandBackend) >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>libwayland's rule: a name with a slash is a path, any other is a socket in the runtime folder.</summary>
    public static bool WaylandSocketExists(string name, string? runtimeDir)
    {
        string path = name.StartsWith('/') ? name : string.IsNullOrEmpty(runtimeDir) ? "" : Path.Combine(runtimeDir, name);
        return path.Length > 0 && File.Exists(path);
    }

    private static unsafe bool X11Reachable(string display, out string reason, out IDisposable? hold)
    {
        reason = "";
        hold = null;
        // Without Xlib there is nothing to ask; let the windowing layer try.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return true;
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(xlib);
            return true;
        }
        nint connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0)
        {
            NativeLibrary.Free(xlib);
            reason = $"cannot open the display '{display}'";
            return false;
        }
        hold = new Held(xlib, close, connection);
        return true;
    }

    /// <summary>A connection to the X display, held until the window has one of its own.</summary>
    private sealed unsafe class Held(nint xlib, nint close, nint connection) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            ((delegate* unmanaged<nint, int>)close)(connection);
            NativeLibrary.Free(xlib);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static unsafe partial int DlAddr(nint address, DlInfo* info);
}

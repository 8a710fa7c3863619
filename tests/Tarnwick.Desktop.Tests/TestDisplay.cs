using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using Raylib_cs;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The display the window tests share. An X server resets when its last client leaves and turns
/// new clients away while it does; between two window tests nobody may be connected, and the next
/// window would meet a server that refuses it. The test process holds one connection from its
/// start to its end, so the server never resets under the suite.
/// </summary>
public static class TestDisplay
{
    private static nint held;

    [ModuleInitializer]
    internal static void Hold()
    {
        if (!TestMachine.HasDisplay || !OperatingSystem.IsLinux()) return;
        // A copy of this assembly loaded for a game of its own (see Isolated) holds nothing.
        if (AssemblyLoadContext.GetLoadContext(typeof(TestDisplay).Assembly) != AssemblyLoadContext.Default) return;
        try
        {
            nint c = xcb_connect(null, 0);
            if (xcb_connection_has_error(c) == 0) held = c;
            else xcb_disconnect(c);
        }
        catch (DllNotFoundException)
        {
            // No libxcb: the window tests find out for themselves.
        }
    }

    /// <summary>Whether the suite holds the display open (false without one, or when it refused).</summary>
    public static bool Held => held != 0;

    /// <summary>
    /// Opens Raylib's hidden 1 × 1 window for drawing in this process. A window that did not open
    /// fails the test here: Raylib would otherwise go on without a GL context and crash the test
    /// process at the first texture.
    /// </summary>
    public static void OpenHiddenWindow(string title, TraceLogLevel log = TraceLogLevel.Warning)
    {
        Raylib.SetTraceLogLevel(log);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"Raylib could not open a window on the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\".");
    }

    private const string Xcb = "libxcb.so.1";

    [DllImport(Xcb)] private static extern nint xcb_connect(string? display, nint screen);
    [DllImport(Xcb)] private static extern int xcb_connection_has_error(nint c);
    [DllImport(Xcb)] private static extern void xcb_disconnect(nint c);
}

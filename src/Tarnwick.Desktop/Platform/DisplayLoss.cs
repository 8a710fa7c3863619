using System.Runtime.InteropServices;
using static Tarnwick.Desktop.Platform.Xlib;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// The end of the game when its X connection breaks: the X server ended, or a client closed the
/// game's connection (xkill does). Xlib finds the break inside whatever X call the game was in,
/// calls the process's I/O error handler there, and exits when it returns, so the loop never
/// sees it. The handler set here says its last words (the host stores the run and the
/// preferences and logs why) and ends the process itself with <see cref="ExitCode"/>: it never
/// returns to Xlib, and nothing after the break draws or calls X, where every call would fail
/// the same way.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>The exit status after a lost display: 1, as Xlib's own handler ends with.</summary>
    public const int ExitCode = 1;

    private static Action<string>? lastWords;

    // The thread handling the break (its managed id), or 0; a second break waits for its end.
    private static int handler;

    /// <summary>Sets the handler, process-wide; <paramref name="onLost"/> gets the reason, on the thread that found the break.</summary>
    public static void Install(Action<string> onLost)
    {
        if (!OperatingSystem.IsLinux()) return;
        lastWords = onLost;
        try { XSetIOErrorHandler(&OnBroken); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: no connection of it can break.
        }
    }

    /// <summary>What the log says: which display went, and the two ways it goes.</summary>
    public static string Reason(string? display) =>
        $"the connection to the X display {(string.IsNullOrEmpty(display) ? "(unnamed)" : display)} was lost " +
        "(the X server ended, or the window was killed)";

    [UnmanagedCallersOnly]
    private static int OnBroken(nint display)
    {
        int self = Environment.CurrentManagedThreadId;
        int first = Interlocked.CompareExchange(ref handler, self, 0);
        // A break met again on the thread saying its last words ends it there; one on another
        // thread waits for that thread to end the process.
        if (first == self) Environment.Exit(ExitCode);
        if (first != 0) Thread.Sleep(Timeout.Infinite);
        try { lastWords?.Invoke(Reason(Environment.GetEnvironmentVariable("DISPLAY"))); }
        catch (Exception)
        {
            // Nothing may be thrown back into Xlib; the exit below comes all the same.
        }
        Environment.Exit(ExitCode);
        return 0;
    }
}

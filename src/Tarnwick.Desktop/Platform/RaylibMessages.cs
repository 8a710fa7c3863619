using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// Takes Raylib's messages over from its own printing: its warnings and errors go into the
/// game's log (and so to the terminal), and while the window opens a <see cref="WindowStartWatch"/>
/// judges every message, so that a failed start ends the process cleanly, from inside the
/// message, before Raylib goes on into a crash.
/// </summary>
internal static unsafe class RaylibMessages
{
    // Messages can come from any thread Raylib runs on (the sound device's among them); the
    // main thread moves them into the log.
    private static readonly ConcurrentQueue<(LogLevel Level, string Text)> pending = new();

    private static WindowStartWatch? watch;
    private static Action<string>? onFailedStart;

    /// <summary>
    /// Routes Raylib's messages here; must come before the window is asked for. Until
    /// <see cref="WindowOpened"/>, a failed start calls <paramref name="leave"/> with the reason,
    /// on the main thread and inside Raylib's call; it must not return (the process ends there).
    /// </summary>
    public static void Install(Action<string> leave)
    {
        watch = new WindowStartWatch();
        onFailedStart = leave;
        // The start's informational messages are watched too: one of them says the window exists.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The window is up: from now on only warnings and errors are passed on, for the log.</summary>
    public static void WindowOpened()
    {
        watch = null;
        onFailedStart = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Moves the messages that came since the last call into the log (or any list of notes).</summary>
    public static void MoveTo(Action<LogLevel, string> write)
    {
        while (pending.TryDequeue(out var m)) write(m.Level, $"raylib: {m.Text}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            string text = Logging.GetLogMessage((nint)format, (nint)args);
            var raylibLevel = (TraceLogLevel)level;
            if (raylibLevel >= TraceLogLevel.Warning) pending.Enqueue((raylibLevel == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, text));
            if (watch is { } w && w.Observe(raylibLevel, text) && onFailedStart is { } leave)
            {
                watch = null;
                onFailedStart = null;
                Leave(leave, w.Failure!);
            }
        }
        catch (Exception)
        {
            // A message that cannot be read is dropped.
        }
    }

    private static void Leave(Action<string> leave, string reason)
    {
        try { leave(reason); }
        finally
        {
            // Returning would let Raylib run on into the crash.
            Environment.Exit(1);
        }
    }
}

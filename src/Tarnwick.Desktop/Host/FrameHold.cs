using System.Runtime.InteropServices;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// A hidden switch for the window tests (<see cref="Variable"/>=1): a SIGUSR1 asks the loop to
/// stand still after its next drawn frame, neither ticking nor drawing, so the window keeps what
/// that frame presented; the next presents the very same frame again, drawn whole (the reference
/// the frames drawn in part must match); the next lets the loop go on. Each step is logged once
/// its pixels have reached the X server, so a test can read the window back then.
/// </summary>
internal sealed partial class FrameHold : IDisposable
{
    /// <summary>The environment switch.</summary>
    public const string Variable = "TARNWICK_HOLD_ON_SIGNAL";

    // SIGUSR1 on Linux.
    private const int UserSignal = 10;

    // A test that never sends the next signal does not leave the game standing for ever.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    private readonly PosixSignalRegistration registration;
    private int signals, taken;

    private FrameHold() => registration = PosixSignalRegistration.Create((PosixSignal)UserSignal, OnSignal);

    /// <summary>The hold when the switch is set on Linux, else null.</summary>
    public static FrameHold? FromEnvironment() =>
        OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(Variable) is "1" ? new FrameHold() : null;

    /// <summary>A hold is asked for: the next frame must be drawn, whatever the pace.</summary>
    public bool Asked => Volatile.Read(ref signals) > taken;

    /// <summary>
    /// Call after a frame drawn at <paramref name="drawnAt"/> is presented: when a hold is asked,
    /// stands through its steps and returns true (the time it stood is no tick's).
    /// </summary>
    public bool StandIfAsked(FrameDrawing frame, World world, double drawnAt, int number, Log log)
    {
        if (!Asked) return false;
        taken++;
        Settle();
        log.Info($"frame hold: held after frame {number}, presented {(frame.PresentedInPart ? "in part" : "whole")}");
        WaitForSignal();
        // The same world at the same time, drawn and presented whole as the full redraw draws every frame.
        frame.Invalidate();
        frame.Draw(world, drawnAt);
        frame.Present();
        Settle();
        log.Info($"frame hold: frame {number} presented whole");
        WaitForSignal();
        log.Info("frame hold: released");
        return true;
    }

    public void Dispose() => registration.Dispose();

    private void WaitForSignal()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Asked && waited.Elapsed < Patience) Thread.Sleep(5);
        if (Asked) taken++;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Interlocked.Increment(ref signals);
    }

    /// <summary>Waits until the X server has taken every request of the GL context's connection, so the window holds what was presented.</summary>
    private static void Settle()
    {
        Drawing.GlFinish.Wait();
        nint display = GetCurrentDisplay();
        if (display != 0) Platform.Xlib.XSync(display, 0);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();
}

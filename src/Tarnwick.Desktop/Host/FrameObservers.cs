using System.Globalization;
using Raylib_cs;
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Host;

/// <summary>What the loop knows of the frame it is in, for its observers.</summary>
/// <param name="Number">Frames before this one.</param>
/// <param name="Shown">The window is neither minimized nor hidden.</param>
/// <param name="Last">The run's last frame (<c>--frames</c>).</param>
/// <param name="Pace">The pacing's pace for this frame.</param>
/// <param name="Drawn">Drawn and presented (known once drawing is decided).</param>
internal readonly record struct FrameFacts(int Number, bool Shown, bool Last, FramePace Pace, bool Drawn);

/// <summary>
/// Watches the loop's frames from outside (the profiler, the screenshot, the minimized start, the
/// window's own keys): told at fixed points of every frame, it leaves the loop's order as it is.
/// Every call is made every frame, so none may allocate.
/// </summary>
internal interface IFrameObserver
{
    /// <summary>A frame begins, after the poll.</summary>
    void FrameBegins() { }

    /// <summary>The world is about to tick.</summary>
    void TickBegins() { }

    /// <summary>The world has ticked (its input read, the sound fed); <paramref name="shown"/> as in <see cref="FrameFacts.Shown"/>.</summary>
    void TickEnded(World world, bool shown) { }

    /// <summary>This frame must be drawn whatever the pace.</summary>
    bool MustDraw(in FrameFacts frame) => false;

    /// <summary>Drawing begins.</summary>
    void DrawBegins() { }

    /// <summary>The frame is in the back buffer, not yet presented.</summary>
    void Drawn(in FrameFacts frame) { }

    /// <summary>The frame is over: presented, or not drawn.</summary>
    void FrameEnded(in FrameFacts frame) { }
}

/// <summary>The hidden --profile option: each frame's update and draw times, allocation and pace (see <see cref="FrameProfiler"/>).</summary>
internal sealed class ProfileObserver(FrameProfiler profiler, string path) : IFrameObserver
{
    public void FrameBegins() => profiler.BeginFrame();
    public void TickBegins() => profiler.BeginUpdate();
    public void TickEnded(World world, bool shown) => profiler.EndUpdate();
    public void DrawBegins() => profiler.BeginDraw();

    public void Drawn(in FrameFacts frame)
    {
        // The profile times the pixels, not only the commands (see GlFinish).
        GlFinish.Wait();
        profiler.EndDraw();
    }

    public void FrameEnded(in FrameFacts frame) => profiler.EndFrame(frame.Drawn, frame.Pace);

    /// <summary>Writes the profile; false (the log says why) when it could not be written.</summary>
    public bool Write(Log log)
    {
        try
        {
            profiler.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the profile to {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>--screenshot: the last frame's very pixels, read before they are presented, written at the end of the run.</summary>
internal sealed class ScreenshotObserver(string path, Func<Image> windowPicture) : IFrameObserver
{
    private Image? lastShot;

    public bool MustDraw(in FrameFacts frame) => frame.Last;

    public void Drawn(in FrameFacts frame)
    {
        if (!frame.Last) return;
        if (lastShot is Image old) Raylib.UnloadImage(old);
        lastShot = windowPicture();
    }

    /// <summary>
    /// Writes the shot; when the last frame was not drawn (minimized, or closed before it), the
    /// world as it is now through the canvas. False (the log says why) when none was written.
    /// </summary>
    public bool Write(FrameDrawing frame, World world, double now, bool canDraw, Log log)
    {
        if (lastShot is null && canDraw) frame.DrawToCanvasTexture(world, now);
        if ((lastShot ?? frame.CanvasShot()) is not Image picture)
        {
            log.Error($"no frame was drawn, so no screenshot was written to {path}");
            return false;
        }
        lastShot = null;
        string full = Path.GetFullPath(path);
        if (Screenshot.Export(picture, full))
        {
            log.Info($"screenshot written to {full}");
            return true;
        }
        log.Error($"could not write the screenshot to {full}");
        return false;
    }
}

/// <summary>
/// The hidden --minimized option: the window minimized once the first frame is up. Without a
/// window manager nothing minimizes; after a grace of <see cref="Grace"/> frames the window is
/// hidden instead, which is the same to the loop.
/// </summary>
internal sealed class MinimizeObserver(Log log) : IFrameObserver
{
    /// <summary>Frames to wait for the window manager to minimize the window before hiding it instead.</summary>
    public const int Grace = 10;

    private int asked = -1;

    public void FrameEnded(in FrameFacts frame)
    {
        if (asked < 0 && frame.Drawn)
        {
            Raylib.MinimizeWindow();
            asked = frame.Number + 1;
            return;
        }
        if (asked > 0 && frame.Number + 1 - asked == Grace)
        {
            if (!Raylib.IsWindowMinimized())
            {
                log.Info("the window was not minimized (no window manager?); hiding it instead");
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            }
            asked = 0;
        }
    }
}

/// <summary>The first frame presented: the log says when, and what waited for it starts.</summary>
internal sealed class FirstFrameObserver(Log log, Func<double> sinceStart, double windowOpenMs, double loadedMs, Action afterFirstFrame) : IFrameObserver
{
    public bool Presented { get; private set; }

    public void FrameEnded(in FrameFacts frame)
    {
        if (Presented || !frame.Drawn) return;
        Presented = true;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"first frame presented after {sinceStart():F0} ms (the window open after {windowOpenMs:F0} ms, loaded after {loadedMs:F0} ms)"));
        afterFirstFrame();
    }
}

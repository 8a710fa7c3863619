using Tarnwick.Engine.Core;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// Keeps the screen saver and screen blanking away while the game asks the screen never to
/// sleep (<see cref="ScreenInfo.NeverSleep"/>), and lets them back for any other sleep timeout.
/// On X11 it suspends the screen saver through the XScreenSaver extension on a connection of
/// its own (the suspension holds while that connection is open); otherwise, or first under
/// Wayland, it asks the session's org.freedesktop.ScreenSaver service over D-Bus. Where neither
/// works it logs once why and does nothing. It never throws, also when the libraries are missing.
/// </summary>
public sealed class ScreenSaverInhibitor : IDisposable
{
    private readonly Log log;
    private readonly string? x11Display;
    private readonly string? sessionBus;
    private readonly bool preferBus;
    private readonly TimeSpan? busTimeout;
    private IInhibitBackend? backend;
    private bool looked, reported, disposed;

    /// <summary>Made by the desktop (<see cref="IDesktop.KeepAwake"/>), which knows its display and its session bus; <paramref name="busTimeout"/> replaces the bus calls' usual patience (a loaded test machine needs more).</summary>
    internal ScreenSaverInhibitor(Log log, string? x11Display, string? sessionBus, bool preferBus, TimeSpan? busTimeout = null)
    {
        this.busTimeout = busTimeout;
        this.log = log;
        this.x11Display = x11Display;
        this.sessionBus = sessionBus;
        this.preferBus = preferBus;
    }

    /// <summary>The screen is being kept awake now.</summary>
    public bool Inhibited { get; private set; }

    /// <summary>Applies a sleep timeout the game set; hook it to <see cref="ScreenInfo.SleepTimeoutChanged"/>.</summary>
    public void Apply(int sleepTimeout)
    {
        if (sleepTimeout == ScreenInfo.NeverSleep) Inhibit();
        else Release();
    }

    /// <summary>Keeps the screen awake; true when a way to do that was found.</summary>
    public bool Inhibit()
    {
        if (disposed) return false;
        if (Inhibited) return true;
        if (!looked)
        {
            looked = true;
            backend = Find();
        }
        if (backend is null) return false;
        try
        {
            Inhibited = backend.Inhibit();
        }
        catch (Exception ex)
        {
            Report($"keeping the screen awake failed ({ex.GetType().Name}: {ex.Message})");
            backend = null;
        }
        return Inhibited;
    }

    /// <summary>Lets the screen saver and blanking work again.</summary>
    public void Release()
    {
        if (!Inhibited || backend is null) return;
        Inhibited = false;
        try { backend.Release(); }
        catch (Exception ex)
        {
            Report($"letting the screen sleep again failed ({ex.GetType().Name}: {ex.Message})");
            backend = null;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Release();
        disposed = true;
        try { backend?.Dispose(); }
        catch (Exception) { /* closing a connection at exit: nothing left to do about it */ }
        backend = null;
    }

    private IInhibitBackend? Find()
    {
        var reasons = new List<string>(2);
        IInhibitBackend? TryX11() => X11ScreenSaver.TryOpen(x11Display, reasons);
        IInhibitBackend? TryBus() => DBusScreenSaver.TryOpen(sessionBus, reasons, busTimeout);
        var found = preferBus ? TryBus() ?? TryX11() : TryX11() ?? TryBus();
        if (found is null) Report(string.Join("; ", reasons));
        else log.Info($"Screen: kept awake on request through {found.Name}.");
        return found;
    }

    private void Report(string why)
    {
        if (reported) return;
        reported = true;
        log.Warning($"Screen: cannot keep the screen awake: {why}.");
    }
}

/// <summary>One way of keeping the screen awake.</summary>
internal interface IInhibitBackend : IDisposable
{
    string Name { get; }
    bool Inhibit();
    void Release();
}

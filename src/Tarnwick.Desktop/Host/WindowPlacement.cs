using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Host;

/// <summary>A rectangle of the screen in pixels: a monitor, a work area or a window.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height, bool Primary = false)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    /// <summary>The part both cover; null when they do not meet.</summary>
    public ScreenRect? Intersect(ScreenRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return x1 > x0 && y1 > y0 ? new ScreenRect(x0, y0, x1 - x0, y1 - y0, Primary) : null;
    }
}

/// <summary>Where the first window goes: on one monitor, inside its work area, centred.</summary>
public static class WindowPlacement
{
    /// <summary>The default window's share of the work area's height (and at most of its width), at the canvas's 9 : 16.</summary>
    public const float AreaShare = 0.9f;

    /// <summary>The monitor to open on: the one under the pointer (where the player is looking), else the primary one, else the first; null for none.</summary>
    public static ScreenRect? Monitor(IReadOnlyList<ScreenRect> monitors, (int X, int Y)? pointer)
    {
        if (monitors.Count == 0) return null;
        if (pointer is var (px, py))
            foreach (var m in monitors)
                if (m.Contains(px, py)) return m;
        foreach (var m in monitors)
            if (m.Primary) return m;
        return monitors[0];
    }

    /// <summary>
    /// The part of the work area on the monitor. The work area (the screen less its panels) spans
    /// every monitor at once; where it misses this monitor, or is not known, the whole monitor.
    /// </summary>
    public static ScreenRect Usable(ScreenRect monitor, ScreenRect? workArea) =>
        workArea is { } area && monitor.Intersect(area) is { } usable ? usable : monitor;

    /// <summary>
    /// The window on <paramref name="area"/>: of the size asked, or by default the largest that
    /// keeps the canvas's 9 : 16 within <see cref="AreaShare"/> of the area both ways (the rest
    /// leaves room for the window manager's frame); centred, and moved in to start inside the area
    /// where it is larger.
    /// </summary>
    public static ScreenRect Place(ScreenRect area, (int Width, int Height)? asked)
    {
        int w, h;
        if (asked is var (aw, ah)) (w, h) = (aw, ah);
        else
        {
            float aspect = Camera.CanvasWidth / Camera.CanvasHeight;
            float height = MathF.Min(area.Height * AreaShare, area.Width * AreaShare / aspect);
            h = Math.Max(1, (int)MathF.Round(height));
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        int x = area.X + Math.Max(0, (area.Width - w) / 2);
        int y = area.Y + Math.Max(0, (area.Height - h) / 2);
        return new ScreenRect(x, y, w, h);
    }
}

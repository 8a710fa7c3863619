using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Where the 720 × 1280 canvas sits in a window: scaled to fit, centred, with bars on the
/// remaining sides. The canvas texture is made at <see cref="Width"/> × <see cref="Height"/>
/// and drawn at (<see cref="X"/>, <see cref="Y"/>) without further scaling, so it stays crisp.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float Scale, int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        float scale = MathF.Min(ww / Camera.CanvasWidth, wh / Camera.CanvasHeight);
        int w = Math.Clamp((int)MathF.Round(Camera.CanvasWidth * scale), 1, ww);
        int h = Math.Clamp((int)MathF.Round(Camera.CanvasHeight * scale), 1, wh);
        return new Letterbox(ww, wh, scale, (ww - w) / 2, (wh - h) / 2, w, h);
    }

    /// <summary>
    /// The one mapping from window pixels to canvas pixels. <paramref name="onCanvas"/> is false
    /// for points in the bars or outside the window; the position is still mapped (unclamped)
    /// so a drag that leaves the canvas keeps moving.
    /// </summary>
    public Vector2 WindowToCanvas(Vector2 window, out bool onCanvas)
    {
        var c = new Vector2((window.X - X) / Scale, (window.Y - Y) / Scale);
        onCanvas = c.X >= 0 && c.Y >= 0 && c.X < Camera.CanvasWidth && c.Y < Camera.CanvasHeight;
        return c;
    }

    /// <summary>The inverse of <see cref="WindowToCanvas"/>: where a canvas point shows in the window.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);
}

using System.Numerics;

namespace Tarnwick.Engine.Core;

/// <summary>
/// Maps canvas pixels (origin top left, y down) to world units (origin at the board centre,
/// y up) and back. The canvas is the 720 × 1280 reference the host scales to the window.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    /// <summary>World point shown at the canvas point <see cref="CanvasCenter"/>.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Canvas point where the world's <see cref="Center"/> appears.</summary>
    public Vector2 CanvasCenter { get; set; } = new(CanvasWidth / 2, CanvasHeight / 2);

    /// <summary>Canvas pixels per world unit (one board cell).</summary>
    public float PixelsPerUnit { get; set; } = 60f;

    /// <summary>Width over height of what the camera shows; the host keeps it the canvas's shape (the window letterboxes it).</summary>
    public float Aspect { get; set; } = CanvasWidth / CanvasHeight;

    /// <summary>Half the canvas height in world units: a larger size shows more of the world, smaller.</summary>
    public float OrthographicSize
    {
        get => CanvasHeight / 2 / PixelsPerUnit;
        set => PixelsPerUnit = CanvasHeight / 2 / value;
    }

    public Vector3 ScreenToWorld(Vector2 canvas) =>
        new(Center.X + (canvas.X - CanvasCenter.X) / PixelsPerUnit, Center.Y - (canvas.Y - CanvasCenter.Y) / PixelsPerUnit, 0);

    public Vector2 WorldToScreen(Vector3 world) =>
        new(CanvasCenter.X + (world.X - Center.X) * PixelsPerUnit, CanvasCenter.Y - (world.Y - Center.Y) * PixelsPerUnit);
}

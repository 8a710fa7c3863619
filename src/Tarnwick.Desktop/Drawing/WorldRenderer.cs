using Raylib_cs;
using Tarnwick.Desktop.Art;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Drawing;

/// <summary>Placeholder: draws the world's objects onto the canvas (filled in by its own change).</summary>
public sealed class WorldRenderer(ArtLibrary art)
{
    /// <summary>Draws one frame of the world in canvas pixels (720 × 1280); called inside the canvas's camera mode.</summary>
    public void Draw(World world, double realTime)
    {
        _ = art; _ = world; _ = realTime;
        Raylib.ClearBackground(new Raylib_cs.Color(24, 104, 148, 255));
    }
}

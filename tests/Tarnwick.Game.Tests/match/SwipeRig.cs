using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Game.match;

namespace Tarnwick.Game.Tests.match;

/// <summary>A world with one swipe detector and nothing else, recording what it reports.</summary>
public sealed class SwipeRig
{
    public const float Frame = 1f / 60f;

    /// <summary>Where strokes start: the middle of the canvas.</summary>
    public static readonly Vector2 Start = new(360, 640);

    public SwipeRig()
    {
        World = TarnwickGame.CreateWorld(new WorldOptions { Input = Input });
        Detector = AddDetector();
        Tick();
    }

    public World World { get; }
    public ScriptedInput Input { get; } = new();
    public SwipeManager Detector { get; }
    public List<SwipeAction> Swipes { get; } = new();
    public List<SwipeAction> LongPresses { get; } = new();

    public SwipeManager AddDetector()
    {
        var d = World.CreateObject("Swipe").AddBehaviour<SwipeManager>();
        d.onSwipe += s => Swipes.Add(s);
        d.onLongPress += s => LongPresses.Add(s);
        return d;
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    public void Hold(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A finger-like stroke with the mouse: down, a few frames of drag, up at <paramref name="end"/>.</summary>
    public void MouseStroke(Vector2 start, Vector2 end, int dragFrames = 4)
    {
        Input.PointerDown(start);
        Tick();
        for (int i = 1; i <= dragFrames; i++)
        {
            Input.PointerMove(Vector2.Lerp(start, end, i / (float)(dragFrames + 1)));
            Tick();
        }
        Input.PointerUp(end);
        Tick();
    }

    /// <summary>A stroke vector of a length at an angle in degrees from screen-up, clockwise (negative: to the left).</summary>
    public static Vector2 Stroke(double degrees, double length)
    {
        double a = degrees * Math.PI / 180;
        // Canvas y runs down, so screen-up is negative y.
        return new Vector2((float)(length * Math.Sin(a)), (float)(-length * Math.Cos(a)));
    }

    public static Touch Finger(int id, Vector2 at, TouchPhase phase) => new(id, at, Vector2.Zero, phase);
}

using Tarnwick.Engine.Input;
namespace Tarnwick.Engine.Core;

/// <summary>
/// What the world asks of the host's frame rate (<see cref="World.Demand"/>): whether something
/// the player caused is moving, so every frame should be drawn, and how soon a timer of the game
/// falls due. The host picks the rate from this; the world only reports.
/// <para>
/// A frame is busy when a behaviour said so (<see cref="KeepMoving"/>: a turn under way, a
/// dialog opening), when a tween that ends is running (looping tweens and ones marked ambient are ambient, like the
/// swell of the sea), when the player touches anything (the pointer is down, moved or released,
/// a key is pressed or held, the wheel turns, a finger is down), while a scene loads, while a
/// toast shows, or when posted work ran (a web answer taken up). The world works it out at the
/// end of each <see cref="World.Tick"/>.
/// </para>
/// </summary>
public sealed class FrameDemand
{
    private bool askedThisFrame;
    private PointerStateSnapshot lastPointer;

    /// <summary>Something the player caused moves in this frame or the next one: draw every frame.</summary>
    public bool Busy { get; private set; }

    /// <summary>Real time (the world's clock) of the last busy frame; -infinity before the first.</summary>
    public double LastBusyRealTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The player touched something this frame (a subset of <see cref="Busy"/>).</summary>
    public bool Input { get; private set; }

    /// <summary>Real seconds until the next delayed call or timed wait is due; +infinity if none, 0 for one waiting on the next frame.</summary>
    public double SecondsToNextTimer { get; private set; } = double.PositiveInfinity;

    /// <summary>The frame rate the game wants while it is busy; 0 leaves it to the host.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Max(0, value);
    }

    private int targetFrameRate;

    /// <summary>Asks for full-rate frames for this frame (call it every frame while the need lasts).</summary>
    public void KeepMoving() => askedThisFrame = true;

    internal void EndFrame(World world)
    {
        Input = TouchedAnything(world.Input);
        Busy = askedThisFrame || Input || world.Tweens.AnyEnding || world.Scenes.Loading is not null || world.Toasts.Current is not null || world.PostedWorkRan;
        askedThisFrame = false;
        if (Busy) LastBusyRealTime = world.Time.RealTime;
        SecondsToNextTimer = world.Scheduler.SecondsToNextDue();
    }

    private bool TouchedAnything(InputSnapshot input)
    {
        var p = input.Pointer;
        var now = new PointerStateSnapshot(p.Position.X, p.Position.Y, p.Down || p.Held || p.Up);
        bool moved = now != lastPointer;
        lastPointer = now;
        return moved || now.Pressed || input.Touches.Count > 0 || input.Scroll != 0 || input.AnyKey;
    }

    private readonly record struct PointerStateSnapshot(float X, float Y, bool Pressed);
}

using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Rendering;

/// <summary>An effect on the board (explosion, splash, muzzle flash, wake...): its kind and age. The host draws it by kind and age.</summary>
public sealed class EffectMarker : Behaviour
{
    public string Kind { get; set; } = "";

    /// <summary>Seconds since the effect began: game time, or real time with <see cref="RealTime"/>.</summary>
    public float Age { get; private set; }

    /// <summary>How long the effect shows, in seconds.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Direction the effect points in, degrees counter-clockwise from +x (muzzle flashes, wakes).</summary>
    public float Angle { get; set; }

    /// <summary>Ages in real time: an effect of the widgets plays on while a dialog has stopped the game's time.</summary>
    public bool RealTime { get; set; }

    /// <summary>0 at the start, 1 at the end of its lifetime.</summary>
    public float Progress => Lifetime <= 0 ? 1 : Math.Min(1f, Age / Lifetime);

    /// <summary>Back to the start, for an effect object used again: age 0, pointing along +x.</summary>
    public void Restart()
    {
        Age = 0;
        Angle = 0;
    }

    private (string Kind, float Lifetime, float Angle, bool RealTime) built;

    internal override void KeepBuiltState() => built = (Kind, Lifetime, Angle, RealTime);

    internal override void RestoreBuiltState()
    {
        (Kind, Lifetime, Angle, RealTime) = built;
        Age = 0;
    }

    protected override void Update()
    {
        float step = RealTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        Age += step;
        // A playing effect is motion the player caused: every frame of it is drawn. One that a
        // stopped clock holds still is not.
        if (step > 0 && Age < Lifetime) World.Demand.KeepMoving();
    }
}

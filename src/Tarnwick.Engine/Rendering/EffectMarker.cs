using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Rendering;

/// <summary>An effect on the board (explosion, splash, muzzle flash, wake...): its kind and age. The host draws it by kind and age.</summary>
public sealed class EffectMarker : Behaviour
{
    public string Kind { get; set; } = "";

    /// <summary>Seconds of game time since the effect began.</summary>
    public float Age { get; private set; }

    /// <summary>How long the effect shows, in seconds.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Direction the effect points in, degrees counter-clockwise from +x (muzzle flashes, wakes).</summary>
    public float Angle { get; set; }

    /// <summary>0 at the start, 1 at the end of its lifetime.</summary>
    public float Progress => Lifetime <= 0 ? 1 : Math.Min(1f, Age / Lifetime);

    /// <summary>Back to the start, for an effect object used again: age 0, pointing along +x.</summary>
    public void Restart()
    {
        Age = 0;
        Angle = 0;
    }

    private (string Kind, float Lifetime, float Angle) built;

    internal override void KeepBuiltState() => built = (Kind, Lifetime, Angle);

    internal override void RestoreBuiltState()
    {
        (Kind, Lifetime, Angle) = built;
        Age = 0;
    }

    protected override void Update() => Age += World.Time.DeltaTime;
}

using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The skeletal-animation stand-in: a set of named animations with their lengths and the one
/// playing on track 0. It keeps time (game time × its time scale); the host poses the picture
/// from the animation's name and elapsed time.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    private readonly Dictionary<string, float> animations = new(StringComparer.Ordinal);

    /// <summary>Name of the animation on track 0, or null when none plays.</summary>
    public string? CurrentName { get; private set; }

    public bool Loop { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds into the current animation (not wrapped for looping ones).</summary>
    public float Elapsed { get; private set; }

    /// <summary>Raised once when a non-looping animation reaches its end, with its name.</summary>
    public event Action<string>? Completed;

    public IReadOnlyDictionary<string, float> Animations => animations;

    public void AddAnimation(string name, float length) => animations[name] = length;

    public bool HasAnimation(string name) => animations.ContainsKey(name);

    /// <summary>Length of a named animation in seconds; 0 for an unknown name.</summary>
    public float GetLength(string name) => animations.GetValueOrDefault(name);

    /// <summary>Length of the animation on track 0; 0 when none plays.</summary>
    public float CurrentDuration => CurrentName is null ? 0 : GetLength(CurrentName);

    public bool IsPlaying(string name) => string.Equals(CurrentName, name, StringComparison.Ordinal);

    /// <summary>Sets the animation of track 0 and restarts its clock. Unknown names are ignored.</summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        if (track != 0 || !animations.ContainsKey(name)) return false;
        CurrentName = name;
        Loop = loop;
        Elapsed = 0;
        completedRaised = false;
        return true;
    }

    private bool completedRaised;

    /// <summary>Where the current animation stands, 0 to 1 (wrapping when it loops).</summary>
    public float Phase
    {
        get
        {
            float len = CurrentDuration;
            if (len <= 0) return 0;
            if (Loop) return Elapsed % len / len;
            return Math.Min(1f, Elapsed / len);
        }
    }

    protected override void Update()
    {
        if (CurrentName is null) return;
        Elapsed += World.Time.DeltaTime * TimeScale;
        if (!Loop && !completedRaised && Elapsed >= CurrentDuration)
        {
            completedRaised = true;
            Completed?.Invoke(CurrentName);
        }
    }
}

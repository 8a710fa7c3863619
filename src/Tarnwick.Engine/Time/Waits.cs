using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Time;

/// <summary>Yield from a routine to wait this many seconds of game time (held while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume at the end of this frame, after tweens.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator<object?> root)
    {
        Owner = owner;
        Stack.Push(root);
    }

    public Behaviour Owner { get; }
    public bool Finished { get; internal set; }
    internal Stack<IEnumerator<object?>> Stack { get; } = new(2);
    internal WaitKind Kind { get; set; }
    internal double Due { get; set; }
    internal long ResumeFrame { get; set; }
    internal Coroutine? Awaited { get; set; }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Routine }

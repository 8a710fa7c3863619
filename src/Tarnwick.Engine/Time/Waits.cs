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

/// <summary>
/// Yield from a routine to wait for a task that runs off the main loop (a web request): the
/// routine resumes in the scheduler step of the first frame whose posted work (see
/// <see cref="World.Post"/>) took the task's end up, or once <see cref="TimeoutSeconds"/> of real
/// time have passed, whichever comes first. A task already over when yielded goes on at once.
/// </summary>
public class WaitForTask(Task task, float timeoutSeconds = float.PositiveInfinity)
{
    public Task Task { get; } = task;

    /// <summary>Real seconds to wait at most.</summary>
    public float TimeoutSeconds { get; } = timeoutSeconds;

    /// <summary>The routine resumed because the task had ended.</summary>
    public bool Completed { get; private set; }

    /// <summary>The routine resumed because the time ran out; the task may still be running.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>The task's end has been taken up on the main loop (set by posted work).</summary>
    internal bool Taken { get; set; }

    internal virtual void Finish(bool completed)
    {
        Completed = completed;
        TimedOut = !completed;
    }
}

/// <summary>A <see cref="WaitForTask"/> that hands its task's result over, on the main loop.</summary>
public sealed class WaitForTask<T>(Task<T> task, float timeoutSeconds = float.PositiveInfinity) : WaitForTask(task, timeoutSeconds)
{
    /// <summary>The task's result once <see cref="WaitForTask.Completed"/> (and it ran to the end); default otherwise.</summary>
    public T? Result { get; private set; }

    internal override void Finish(bool completed)
    {
        base.Finish(completed);
        if (completed && task.IsCompletedSuccessfully) Result = task.Result;
    }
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
    internal WaitForTask? AwaitedTask { get; set; }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Routine, Task }

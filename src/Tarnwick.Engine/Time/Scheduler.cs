using Tarnwick.Engine.Core;
namespace Tarnwick.Engine.Time;

/// <summary>
/// Delayed calls by name and routines. Both are serviced in the frame's scheduler step (after
/// every Update): first the delayed calls that are due, earliest first (ties in scheduling
/// order), then the routines whose wait is over, in start order. A call scheduled with delay 0
/// during that step runs in the next frame, never in the same step, so no chain can spin.
/// End-of-frame waits resume in their own step after the tweens. A routine waiting for a task
/// resumes in the step of the frame whose posted work took the task's end up (the task's own
/// thread only posts), so when it resumes never depends on where the main loop was as it ended.
/// </summary>
public sealed class Scheduler
{
    private readonly GameClock clock;
    // Room for a crowded board's delayed calls at once (each piece's wake and sinking, each ball's flight).
    private readonly List<Invocation> invocations = new(128);
    private readonly List<Coroutine> routines = new(16);
    private readonly List<Coroutine> resumeBuffer = new(16);
    private readonly Action<Action> post;
    private long nextSeq;

    /// <param name="post">Hands work from any thread to the main loop (<see cref="World.Post"/>).</param>
    internal Scheduler(GameClock clock, Action<Action> post)
    {
        this.clock = clock;
        this.post = post;
    }

    // Records of calls that ran or were cancelled, kept for the next ones: a delayed call costs no allocation once the pool has grown.
    private readonly Stack<Invocation> spare = new(16);

    private sealed class Invocation
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public double Due;
        public bool RealTime;
        public bool EndOfFrame;
        public long Seq;
    }

    private void Recycle(Invocation inv)
    {
        inv.Owner = null!;
        inv.Action = null!;
        spare.Push(inv);
    }

    private void RemoveWhere(Behaviour owner, string? name)
    {
        int w = 0;
        for (int r = 0; r < invocations.Count; r++)
        {
            var inv = invocations[r];
            if (inv.Owner == owner && (name is null || inv.Name == name)) Recycle(inv);
            else invocations[w++] = inv;
        }
        if (w < invocations.Count) invocations.RemoveRange(w, invocations.Count - w);
    }

    public int PendingCalls => invocations.Count;
    public int RunningRoutines => routines.Count;

    public void Schedule(Behaviour owner, string name, Action action, float delay, bool realTime)
    {
        double now = realTime ? clock.RealTime : clock.Time;
        Add(owner, name, action, now + Math.Max(0, delay), realTime, endOfFrame: false);
    }

    /// <summary>
    /// A call by name at the end of this frame, after the tweens, as a routine's end-of-frame wait
    /// resumes (before the routines waiting so). One scheduled during that step runs at the next frame's end.
    /// </summary>
    public void ScheduleEndOfFrame(Behaviour owner, string name, Action action) =>
        Add(owner, name, action, 0, realTime: false, endOfFrame: true);

    private void Add(Behaviour owner, string name, Action action, double due, bool realTime, bool endOfFrame)
    {
        var inv = spare.Count > 0 ? spare.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Name = name;
        inv.Action = action;
        inv.Due = due;
        inv.RealTime = realTime;
        inv.EndOfFrame = endOfFrame;
        inv.Seq = nextSeq++;
        invocations.Add(inv);
    }

    public void Cancel(Behaviour owner, string name) => RemoveWhere(owner, name);

    public void CancelAll(Behaviour owner) => RemoveWhere(owner, null);

    public bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < invocations.Count; i++)
            if (invocations[i].Owner == owner && invocations[i].Name == name) return true;
        return false;
    }

    public Coroutine StartCoroutine(Behaviour owner, IEnumerator<object?> routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // A routine cannot run on an inactive object: it is over before it begins.
            c.Finished = true;
            return c;
        }
        routines.Add(c);
        Step(c);
        return c;
    }

    public void StopCoroutine(Coroutine c)
    {
        c.Finished = true;
        routines.Remove(c);
    }

    public void StopCoroutines(Behaviour owner)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].Owner == owner) { routines[i].Finished = true; routines.RemoveAt(i); }
    }

    internal void RunDue()
    {
        long seqLimit = nextSeq;
        while (true)
        {
            Invocation? best = null;
            int bestIndex = -1;
            for (int i = 0; i < invocations.Count; i++)
            {
                var inv = invocations[i];
                if (inv.Seq >= seqLimit || inv.EndOfFrame) continue;
                double now = inv.RealTime ? clock.RealTime : clock.Time;
                if (inv.Due > now) continue;
                if (best is null || inv.Due < best.Due || (inv.Due == best.Due && inv.Seq < best.Seq)) { best = inv; bestIndex = i; }
            }
            if (best is null) break;
            invocations.RemoveAt(bestIndex);
            var (owner, action) = (best.Owner, best.Action);
            Recycle(best);
            if (owner.IsDestroyed) continue;
            action();
        }

        Resume(endOfFrame: false);
    }

    internal void RunEndOfFrame()
    {
        long seqLimit = nextSeq;
        while (true)
        {
            int first = -1;
            for (int i = 0; i < invocations.Count; i++)
            {
                var inv = invocations[i];
                if (!inv.EndOfFrame || inv.Seq >= seqLimit) continue;
                if (first < 0 || inv.Seq < invocations[first].Seq) first = i;
            }
            if (first < 0) break;
            var best = invocations[first];
            invocations.RemoveAt(first);
            var (owner, action) = (best.Owner, best.Action);
            Recycle(best);
            if (owner.IsDestroyed) continue;
            action();
        }
        Resume(endOfFrame: true);
    }

    private void Resume(bool endOfFrame)
    {
        resumeBuffer.Clear();
        for (int i = 0; i < routines.Count; i++)
        {
            var c = routines[i];
            if (!c.Finished && IsReady(c, endOfFrame)) resumeBuffer.Add(c);
        }
        for (int i = 0; i < resumeBuffer.Count; i++)
        {
            var c = resumeBuffer[i];
            if (c.Finished) continue;
            if (c.Kind == WaitKind.Task)
            {
                c.AwaitedTask!.Finish(completed: c.AwaitedTask.Taken);
                c.AwaitedTask = null;
            }
            Step(c);
        }
        resumeBuffer.Clear();
    }

    private bool IsReady(Coroutine c, bool endOfFrame)
    {
        if (endOfFrame) return c.Kind == WaitKind.EndOfFrame;
        return c.Kind switch
        {
            WaitKind.NextFrame => clock.FrameCount >= c.ResumeFrame,
            WaitKind.GameTime => clock.Time >= c.Due,
            WaitKind.RealTime => clock.RealTime >= c.Due,
            WaitKind.Routine => c.Awaited!.Finished,
            WaitKind.Task => c.AwaitedTask!.Taken || clock.RealTime >= c.Due,
            _ => false,
        };
    }

    /// <summary>Runs a routine up to its next wait.</summary>
    private void Step(Coroutine c)
    {
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            if (!top.MoveNext())
            {
                c.Stack.Pop();
                continue;
            }
            if (c.Finished) return; // stopped from inside its own step
            switch (top.Current)
            {
                case null:
                    c.Kind = WaitKind.NextFrame;
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    c.Kind = WaitKind.GameTime;
                    c.Due = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Kind = WaitKind.RealTime;
                    c.Due = clock.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    c.Kind = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    if (other.Finished) continue;
                    c.Kind = WaitKind.Routine;
                    c.Awaited = other;
                    return;
                case WaitForTask w:
                    w.Taken = false;
                    if (w.Task.IsCompleted)
                    {
                        w.Finish(completed: true);
                        continue;
                    }
                    c.Kind = WaitKind.Task;
                    c.AwaitedTask = w;
                    c.Due = clock.RealTime + w.TimeoutSeconds;
                    w.Task.ContinueWith(_ => post(() => w.Taken = true), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                    return;
                case IEnumerator<object?> nested:
                    c.Stack.Push(nested);
                    continue;
                default:
                    c.Kind = WaitKind.NextFrame;
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        c.Finished = true;
        routines.Remove(c);
    }

    /// <summary>
    /// Real seconds until the next delayed call or routine wait is due: 0 for one waiting on the
    /// next frame or the frame's end, +infinity when nothing waits on time (or only on game time
    /// while the time scale is 0).
    /// </summary>
    public double SecondsToNextDue()
    {
        double best = double.PositiveInfinity;
        for (int i = 0; i < invocations.Count; i++)
        {
            var inv = invocations[i];
            if (inv.EndOfFrame) return 0;
            best = Math.Min(best, inv.RealTime ? inv.Due - clock.RealTime : GameToReal(inv.Due - clock.Time));
        }
        for (int i = 0; i < routines.Count; i++)
        {
            var c = routines[i];
            if (c.Finished) continue;
            best = Math.Min(best, c.Kind switch
            {
                WaitKind.NextFrame or WaitKind.EndOfFrame => 0,
                WaitKind.GameTime => GameToReal(c.Due - clock.Time),
                WaitKind.RealTime or WaitKind.Task => c.Due - clock.RealTime,
                _ => double.PositiveInfinity,
            });
        }
        return Math.Max(0, best);
    }

    private double GameToReal(double gameSeconds) =>
        clock.TimeScale > 0 ? gameSeconds / clock.TimeScale : double.PositiveInfinity;

    internal void ForgetOwner(Behaviour owner)
    {
        CancelAll(owner);
        StopCoroutines(owner);
    }
}

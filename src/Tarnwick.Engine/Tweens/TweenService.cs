using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Time;

namespace Tarnwick.Engine.Tweens;

/// <summary>
/// Value animations. <c>Value(owner, from, to, duration, onUpdate)</c> starts one and returns its
/// <see cref="Tween"/> handle for the options (delay, loop, real time, completion callback).
/// <para>
/// Timing: the world calls <see cref="Step"/> once per frame, after the delayed calls and routines.
/// A tween started before that step in a frame (in Start, Update, a delayed call) takes part in it
/// with the whole frame delta; one started during the step (from another tween's callback) begins
/// in the next frame. A game-time tween advances by the scaled delta, so it holds while the time
/// scale is 0; a real-time tween advances by the unscaled delta.
/// </para>
/// <para>
/// Easing is always the exponential ease-out, value = start + (end − start) × (1 − 2^(−10·t)) with t the
/// elapsed fraction, and exactly <c>end</c> at t = 1. Update callbacks are not called during the delay;
/// the step that reaches its end reports the value reached by then (the start value when it ends exactly).
/// </para>
/// </summary>
public sealed class TweenService
{
    /// <summary>Length of a tween when none is given, in seconds.</summary>
    public const float DefaultDuration = 1f;

    /// <summary>Room for the records a crowded board's busiest turn runs at once.</summary>
    public const int SpareRecords = 128;

    // Running tweens in start order; finished ones are compacted out after each step.
    private readonly List<Tween> tweens = new(SpareRecords);
    private bool stepping;

    // Ended records of tweens started with Recycle, kept for the next ones.
    private readonly Stack<Tween> spare = new(SpareRecords);

    // The world hands each step its deltas, so the clock itself is not needed.
    internal TweenService(GameClock clock) => _ = clock;

    /// <summary>
    /// Makes records until <paramref name="count"/> wait, at a board's start (which may allocate),
    /// so that play takes them rather than growing the pool in its first busy turn.
    /// </summary>
    public void Prewarm(int count)
    {
        for (int i = spare.Count; i < count; i++) spare.Push(new Tween(this));
    }

    /// <summary>Tweens that have not finished or been stopped.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>
    /// A tween that will end is running: looping ones, which run until stopped, do not count, nor
    /// do ones marked <see cref="Tween.SetAmbient"/> (a run of a repeating motion that restarts itself).
    /// </summary>
    public bool AnyEnding
    {
        get
        {
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].IsRunning && tweens[i].Loop == LoopMode.None && !tweens[i].Ambient) return true;
            return false;
        }
    }

    /// <summary>The exponential ease-out of an elapsed fraction: 0 at 0, exactly 1 at 1 and beyond.</summary>
    public static float Ease(float t)
    {
        if (t >= 1f) return 1f;
        if (t <= 0f) return 0f;
        return 1f - MathF.Pow(2f, -10f * t);
    }

    public Tween Value(object owner, float from, float to, float duration, Action<float> onUpdate) =>
        Start(Rent(owner, TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration), onUpdate);

    public Tween Value(object owner, float from, float to, Action<float> onUpdate) => Value(owner, from, to, DefaultDuration, onUpdate);

    public Tween Value(object owner, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Start(Rent(owner, TweenKind.Vector2, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration), onUpdate);

    public Tween Value(object owner, Vector2 from, Vector2 to, Action<Vector2> onUpdate) => Value(owner, from, to, DefaultDuration, onUpdate);

    public Tween Value(object owner, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Start(Rent(owner, TweenKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), duration), onUpdate);

    public Tween Value(object owner, Vector3 from, Vector3 to, Action<Vector3> onUpdate) => Value(owner, from, to, DefaultDuration, onUpdate);

    public Tween Value(object owner, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Start(Rent(owner, TweenKind.Color, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), duration), onUpdate);

    public Tween Value(object owner, Color from, Color to, Action<Color> onUpdate) => Value(owner, from, to, DefaultDuration, onUpdate);

    /// <summary>True while the owner has a tween that has not finished or been stopped.</summary>
    public bool IsTweening(object owner)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsRunning && ReferenceEquals(tweens[i].Owner, owner)) return true;
        return false;
    }

    /// <summary>Stops every tween of an owner without completion callbacks (also called by the world when the owner is destroyed).</summary>
    public void StopOwner(object owner)
    {
        bool any = false;
        for (int i = 0; i < tweens.Count; i++)
        {
            if (!ReferenceEquals(tweens[i].Owner, owner)) continue;
            tweens[i].IsRunning = false;
            any = true;
        }
        if (any && !stepping) Compact();
    }

    /// <summary>Stops every tween without completion callbacks.</summary>
    public void StopAll()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].IsRunning = false;
        if (!stepping) Compact();
    }

    /// <summary>Advances every running tween; called once per frame by the world.</summary>
    internal void Step(float delta, float unscaledDelta)
    {
        // Tweens added by callbacks land past this count and wait for the next frame.
        int count = tweens.Count;
        stepping = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.IsRunning) t.Advance(t.RealTime ? unscaledDelta : delta);
            }
        }
        finally
        {
            stepping = false;
            Compact();
        }
    }

    private Tween Rent(object owner, TweenKind kind, Vector4 from, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var t = spare.Count > 0 ? spare.Pop() : new Tween(this);
        t.Begin(owner, kind, from, to, duration);
        return t;
    }

    private Tween Start(Tween t, Delegate onUpdate)
    {
        t.Update = onUpdate;
        // A dead owner's tween would never be stopped by the world: it does not start.
        if (t.Owner is Behaviour { IsDestroyed: true } or GameObject { IsDestroyed: true }) t.IsRunning = false;
        else tweens.Add(t);
        return t;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsRunning) tweens[w++] = t;
            else if (t.Recycled) spare.Push(t.Clear());
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal void OnCancelled()
    {
        if (!stepping) Compact();
    }
}

/// <summary>How a tween goes on past its end.</summary>
public enum LoopMode
{
    /// <summary>Ends at the end value and calls its completion callback.</summary>
    None,

    /// <summary>Starts again from the start value, carrying the time past the end over; never completes.</summary>
    Restart,

    /// <summary>Runs back to the start value on the same eased path in reverse, then forward again; never completes.</summary>
    PingPong,
}

internal enum TweenKind { Float, Vector2, Vector3, Color }

/// <summary>
/// One running animation; the options are set on it fluently right after it is started, e.g.
/// <c>world.Tweens.Value(this, 0f, 1f, 0.2f, v => scale = v).SetRealTime().OnComplete(Close)</c>.
/// A looping tween runs until it is cancelled or its owner stopped.
/// </summary>
public sealed class Tween
{
    private readonly TweenService service;
    private TweenKind kind;
    private Vector4 from;
    private Vector4 to;
    private double elapsed; // seconds since the tween began, delay included
    private bool emitted;

    internal Tween(TweenService service) => this.service = service;

    internal void Begin(object owner, TweenKind kind, Vector4 from, Vector4 to, float duration)
    {
        Owner = owner;
        this.kind = kind;
        this.from = from;
        this.to = to;
        Duration = duration;
    }

    /// <summary>Back to a blank record for the pool: nothing of the ended tween is kept alive.</summary>
    internal Tween Clear()
    {
        Owner = null!;
        Update = null;
        completed = null;
        elapsed = 0;
        emitted = false;
        Delay = 0;
        Loop = LoopMode.None;
        RealTime = false;
        Ambient = false;
        Recycled = false;
        IsRunning = true;
        return this;
    }

    /// <summary>The update callback, an Action of the kind's value type.</summary>
    internal Delegate? Update { get; set; }

    /// <summary>The record goes back to the service's pool once the tween ends (see <see cref="Recycle"/>).</summary>
    internal bool Recycled { get; private set; }

    public object Owner { get; private set; } = null!;
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public LoopMode Loop { get; private set; }
    public bool RealTime { get; private set; }

    /// <summary>Part of ambient motion (see <see cref="SetAmbient"/>): it does not make a frame busy.</summary>
    public bool Ambient { get; private set; }

    /// <summary>False once it has completed, been cancelled or its owner stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    private Action? completed;

    /// <summary>Waits this many seconds (in the tween's own time) before it starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0;
        return this;
    }

    public Tween SetLoop(LoopMode mode)
    {
        Loop = mode;
        return this;
    }

    /// <summary>Runs on real time: it goes on while the time scale is 0.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    /// <summary>
    /// Marks the tween as ambient motion, like the swell of the sea: one run of a pulse or a bob
    /// that starts the next itself. It ends like any other, but no frame is busy for it, so the
    /// host draws it at the ambient rate and lets it come to rest.
    /// </summary>
    public Tween SetAmbient(bool ambient = true)
    {
        Ambient = ambient;
        return this;
    }

    /// <summary>Called once, after the last update with the end value; never for a looping or stopped tween.</summary>
    public Tween OnComplete(Action action)
    {
        completed = action;
        return this;
    }

    /// <summary>
    /// The caller keeps no handle to this tween: once it has ended or been stopped its record is
    /// reused by a later tween, so a tween started every step costs no allocation. Never call
    /// <see cref="Cancel"/> on a recycled tween after it ended; stop it through its owner.
    /// </summary>
    public Tween Recycle()
    {
        Recycled = true;
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Cancel()
    {
        if (!IsRunning) return;
        IsRunning = false;
        service.OnCancelled();
    }

    internal void Advance(float dt)
    {
        if (dt > 0) elapsed += dt;
        else if (emitted) return; // held: the value has not changed
        double e = elapsed - Delay;
        if (e < 0) return;
        double d = Duration;

        if (d <= 0 || !double.IsFinite(d))
        {
            // No length: straight to the end value (a looping one sits there).
            Emit(1f);
            if (Loop == LoopMode.None) Finish();
            return;
        }
        if (Loop == LoopMode.None)
        {
            if (e < d)
            {
                Emit((float)(e / d));
                return;
            }
            Emit(1f);
            Finish();
            return;
        }

        double cycles = Math.Floor(e / d);
        float frac = (float)((e - cycles * d) / d);
        // Restart carries the time past the end into the next run; ping-pong retraces odd runs backwards.
        bool back = Loop == LoopMode.PingPong && ((long)cycles & 1) == 1;
        Emit(back ? 1f - frac : frac);
    }

    private void Finish()
    {
        if (!IsRunning) return; // the update callback stopped it
        IsRunning = false;
        completed?.Invoke();
    }

    private void Emit(float t)
    {
        emitted = true;
        float f = TweenService.Ease(t);
        Vector4 v = f >= 1f ? to : from + (to - from) * f;
        switch (kind)
        {
            case TweenKind.Float: ((Action<float>?)Update)?.Invoke(v.X); break;
            case TweenKind.Vector2: ((Action<Vector2>?)Update)?.Invoke(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: ((Action<Vector3>?)Update)?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: ((Action<Color>?)Update)?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }
}

using Tarnwick.Engine.Time;
namespace Tarnwick.Engine.Core;

/// <summary>
/// Base of everything that acts. Lifecycle, in the order the engine guarantees:
/// <list type="number">
/// <item><c>Awake</c> once, when the behaviour is added (for a template: after the whole template, children included, is built).</item>
/// <item><c>OnEnable</c> after Awake when the object is active, and whenever it becomes active or the behaviour is enabled again.</item>
/// <item><c>Start</c> once, at the start step of the first frame in which the behaviour is active and enabled.</item>
/// <item><c>Update</c> once per frame while active and enabled, in listing order (object creation order, then the order behaviours were added).</item>
/// <item><c>OnDisable</c> when the object is deactivated, the behaviour disabled, or before OnDestroy.</item>
/// <item><c>OnDestroy</c> once, when destruction takes effect at the end of the frame.</item>
/// </list>
/// Delayed calls and routines belong to their behaviour: destroying it cancels both; deactivating
/// its object stops its routines but not its delayed calls.
/// </summary>
public abstract class Behaviour
{
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Behaviour is not attached to an object.");
    public World World => GameObject.World;
    public Transform Transform => GameObject.Transform;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled behaviour gets no Update; a disabled collider is never found.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) InvokeEnable();
            else InvokeDisable();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Engine components join their system here (colliders the physics, sources the audio, widgets the UI).</summary>
    internal virtual void OnRegister() { }

    internal virtual void OnUnregister() { }

    internal void InvokeAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Awake();
        if (!IsDestroyed && IsActiveAndEnabled) InvokeEnable();
    }

    internal void InvokeEnable() => OnEnable();

    internal void InvokeDisable()
    {
        World.Scheduler.StopCoroutines(this);
        OnDisable();
    }

    private bool builtEnabled = true;

    internal void KeepBuilt()
    {
        builtEnabled = enabled;
        KeepBuiltState();
    }

    internal void RestoreBuilt()
    {
        Enabled = builtEnabled;
        RestoreBuiltState();
    }

    /// <summary>Engine components keep the values their template gave them, for a pooled object taken again.</summary>
    internal virtual void KeepBuiltState() { }

    internal virtual void RestoreBuiltState() { }

    internal void InvokeReuse() => OnReuse();

    /// <summary>
    /// A pooled object is taken again (see <see cref="ObjectPool"/>): put back what play changed, as a
    /// new object from the template would have it. Runs before OnEnable; Start follows in the next frame.
    /// </summary>
    protected virtual void OnReuse() { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Schedules <paramref name="action"/> under <paramref name="name"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string name, Action action, float delay) => World.Scheduler.Schedule(this, name, action, delay, realTime: false);

    /// <summary>Schedules <paramref name="action"/> under <paramref name="name"/> for the end of this frame (after the tweens); cancelled like a delayed call.</summary>
    public void InvokeAtEndOfFrame(string name, Action action) => World.Scheduler.ScheduleEndOfFrame(this, name, action);

    /// <summary>Cancels every pending delayed call of this behaviour with that name.</summary>
    public void CancelInvoke(string name) => World.Scheduler.Cancel(this, name);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => World.Scheduler.CancelAll(this);

    public bool IsInvoking(string name) => World.Scheduler.IsPending(this, name);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator<object?> routine) => World.Scheduler.StartCoroutine(this, routine);

    public void StopCoroutine(Coroutine routine) => World.Scheduler.StopCoroutine(routine);

    public void StopAllCoroutines() => World.Scheduler.StopCoroutines(this);

    /// <summary>Destroys this behaviour's object at the end of the frame, or after a delay in game time.</summary>
    public void Destroy(GameObject target, float delay = 0f) => World.Destroy(target, delay);

    /// <summary>True when the reference points at a living object (null and destroyed objects are both gone).</summary>
    public static bool Alive(Behaviour? b) => b is not null && !b.IsDestroyed && !b.GameObject.IsDestroyed;

    public static bool Alive(GameObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name}";
}

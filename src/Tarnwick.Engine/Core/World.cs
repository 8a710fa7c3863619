using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Diagnostics;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.Time;
using Tarnwick.Engine.Tweens;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Core;

/// <summary>
/// What a new world is made of. Tests take the defaults: seed 1, memory store, silent audio,
/// scripted input, a date that moves with the world's own time, no network, no settings.
/// </summary>
public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>The device's clock; null: a fixed date that moves on with the world's real time.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>The way out to the web; null: none (every request fails at once).</summary>
    public IHttpClient? Http { get; init; }

    /// <summary>Deployment settings by name; null: none given, so every reader takes its default.</summary>
    public IReadOnlyDictionary<string, string>? Settings { get; init; }

    public IPreferenceStore? Store { get; init; }

    /// <summary>The game's own files in the data folder; null: kept in memory.</summary>
    public IDataFiles? Files { get; init; }

    /// <summary>Backends by the game's interfaces; null: none, so the game takes its defaults.</summary>
    public Services? Services { get; init; }

    public IAudioOutput? AudioOutput { get; init; }
    public IInputSource? Input { get; init; }
    public IResourceProvider? Resources { get; init; }
    public ILogSink[] LogSinks { get; init; } = [];
}

/// <summary>
/// One running game. <see cref="Tick"/> runs one frame, always in this order:
/// <list type="number">
/// <item>input sampled (the snapshot is cleared and refilled by the input source), then mapped (<see cref="InputMapping"/>), then taken by a screen that grabs it (<see cref="InputGrab"/>);</item>
/// <item>time advanced (scaled delta = unscaled delta × time scale);</item>
/// <item>work posted from any thread (<see cref="Post"/>), in the order posted; what is posted meanwhile waits for the next frame;</item>
/// <item>Start for behaviours that have not started;</item>
/// <item>UI pointer events dispatched (hover, press, release, click, drag);</item>
/// <item>Update of every active behaviour in listing order;</item>
/// <item>due delayed calls, then routine resumptions (next-frame, game-time, real-time waits);</item>
/// <item>tweens, then audio playback positions, then toasts (real time);</item>
/// <item>end-of-frame waits;</item>
/// <item>deferred destruction (asked for this frame, or whose delay ran out);</item>
/// <item>a background scene load takes its step: the next chunk of the new scene, or the switch to it (see <see cref="SceneManager"/>);</item>
/// <item>the garbage collection asked for this frame (<see cref="CollectAtFrameEnd"/>), once the destruction is over;</item>
/// <item>the preference store writes changes that have waited long enough, and what came of the data files' writes is logged;</item>
/// <item>the frame's demand on the host (<see cref="Demand"/>) is worked out.</item>
/// </list>
/// The host then draws what the objects hold. Objects created during a frame are listed at once
/// but get their first Start in the next frame's start step.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> objects = new(256);
    private readonly List<Behaviour> awakeQueue = new(64);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Behaviour> startBuffer = new(64);
    private readonly List<GameObject> destroyQueue = new(32);
    // Sized for a crowded board's busiest turn (every ball, wake and pop-up leaving on its delay),
    // so play does not grow them.
    private readonly List<(GameObject Target, double Due, bool RealTime, Removal How, int Use)> delayedDestroys = new(128);
    private readonly List<(GameObject Target, int Use)> releaseQueue = new(64);

    private enum Removal { Destroy, Deactivate, Release }
    private readonly IInputSource inputSource;
    private readonly ConcurrentQueue<Action> posted = new();
    private long nextSerial;
    private int buildDepth;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = new Log(options.LogSinks);
        Time = new GameClock();
        Scheduler = new Scheduler(Time, Post);
        WallClock = options.WallClock ?? new SteppedWallClock(Time);
        Http = options.Http ?? new OfflineHttpClient();
        Settings = new Settings(options.Settings);
        Random = new RandomSource(options.Seed);
        Store = options.Store ?? new MemoryPreferenceStore();
        Files = options.Files ?? new MemoryDataFiles();
        Services = options.Services ?? new Services();
        inputSource = options.Input ?? new ScriptedInput();
        Resources = options.Resources ?? new EmbeddedResources();
        Tweens = new TweenService(Time);
        Physics = new Physics2D();
        Audio = new AudioSystem(options.AudioOutput ?? new NullAudioOutput(), Log);
        UI = new UiSystem(this);
        Scenes = new SceneManager(this);
        Pool = new ObjectPool(this);
        // The store is made before the world: what it found at load is told now, what comes later as it happens.
        if (Store.SaveStatus.State != SaveState.Saving) ShowSaveNotice(Store.SaveStatus);
        Store.SaveStatusChanged += ShowSaveNotice;
    }

    private void ShowSaveNotice(SaveStatus status)
    {
        if (status.Notice is { } text) Toasts.Show(text, SaveStatus.NoticeSeconds);
    }

    public GameClock Time { get; }

    /// <summary>The device's date (which the player may set to anything) and a clock that only runs forward.</summary>
    public IWallClock WallClock { get; }

    /// <summary>Requests to the web, run in the background; wait for one in a routine with <see cref="WaitForTask{T}"/>.</summary>
    public IHttpClient Http { get; }

    /// <summary>The deployment's settings (service identifiers, addresses).</summary>
    public Settings Settings { get; }

    public Scheduler Scheduler { get; }
    public TweenService Tweens { get; }
    public Physics2D Physics { get; }
    public InputSnapshot Input { get; } = new();
    public IInputSource InputSource => inputSource;

    /// <summary>Turns each frame's sampled input into the game's own (a gamepad into keys) before anything reads it; null leaves it as sampled.</summary>
    public IInputMapping? InputMapping { get; set; }

    /// <summary>A screen over everything that takes the input while it shows (its mapped keys, the pad's B as the back key); null: none.</summary>
    public IInputGrab? InputGrab { get; set; }
    public IPreferenceStore Store { get; }

    /// <summary>The game's own files in the data folder, beside the store.</summary>
    public IDataFiles Files { get; }

    /// <summary>Backends the host handed in by the game's interfaces.</summary>
    public Services Services { get; }
    public AudioSystem Audio { get; }
    public RandomSource Random { get; }
    public Log Log { get; }
    public SceneManager Scenes { get; }
    public IResourceProvider Resources { get; }
    public UiSystem UI { get; }
    public Camera Camera { get; } = new();

    /// <summary>What this frame asks of the host's frame rate: busy or not, and the next timer.</summary>
    public FrameDemand Demand { get; } = new();

    /// <summary>The full-screen shaders the host has ready, by name.</summary>
    public ShaderLibrary Shaders { get; } = new();

    /// <summary>Short messages for the player, drawn by the host over everything.</summary>
    public Toasts Toasts { get; } = new();

    /// <summary>Objects kept for reuse by template.</summary>
    public ObjectPool Pool { get; }

    /// <summary>Templates loaded by name.</summary>
    public TemplateLibrary Templates { get; } = new();
    public ScreenInfo Screen { get; } = new();

    /// <summary>The game asked to end (the menu's Quit): the host leaves its loop as if the window were closed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game once this frame is over; the store is saved on the way out.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Every object of the world, in listing (creation) order; destroyed ones are gone.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Hands <paramref name="work"/> to the main loop from any thread: it runs in the next frame,
    /// right after time has advanced, in the order posted. Posted from the main loop itself, it
    /// still waits for that point of the next frame, never running inside the caller.
    /// </summary>
    public void Post(Action work) => posted.Enqueue(work);

    /// <summary>Work posted and not yet run.</summary>
    public int PostedWaiting => posted.Count;

    /// <summary>Posted work ran in this frame (what it brought in may want drawing).</summary>
    public bool PostedWorkRan { get; private set; }

    private void RunPosted()
    {
        // Only what was there when the step began: work posted by posted work waits a frame.
        int count = posted.Count;
        PostedWorkRan = count > 0;
        for (int i = 0; i < count && posted.TryDequeue(out var work); i++) work();
    }

    private bool collectAsked;

    /// <summary>
    /// Asks for one collection of the young generations at the end of this frame, after the
    /// destruction step: for a level start, which leaves the old board's garbage behind. Play itself
    /// allocates nothing, so without it that garbage would sit in fresh pages until the collector's
    /// own budget ran out, minutes later, and the process's memory would grow until then.
    /// </summary>
    public void CollectAtFrameEnd() => collectAsked = true;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (see the class summary for the order).</summary>
    public void Tick(float unscaledDelta)
    {
        Input.Clear();
        inputSource.Sample(Input);
        InputMapping?.Map(Input, unscaledDelta);
        if (InputGrab is { Grabbing: true } grab) grab.Grab(Input);
        Time.Advance(unscaledDelta);
        RunPosted();
        RunStarts();
        UI.Dispatch();
        RunUpdates();
        Scheduler.RunDue();
        Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.Step(Time.UnscaledDeltaTime);
        Toasts.Step(Time.UnscaledDeltaTime);
        Scheduler.RunEndOfFrame();
        RunDestruction();
        Scenes.Step();
        if (collectAsked)
        {
            collectAsked = false;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        Store.Poll(Time.RealTime);
        Files.Poll(Log);
        Demand.EndFrame(this);
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(startQueue);
        startQueue.Clear();
        for (int i = 0; i < startBuffer.Count; i++)
        {
            var b = startBuffer[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) { startQueue.Add(b); continue; }
            b.Started = true;
            b.InvokeStart();
        }
        startBuffer.Clear();
    }

    private void RunUpdates()
    {
        int count = objects.Count; // objects made during Update wait for the next frame
        for (int i = 0; i < count && i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var list = o.Behaviours;
            for (int j = 0; j < list.Count; j++)
            {
                var b = list[j];
                if (!b.Started || !b.Enabled || b.IsDestroyed || !o.ActiveInHierarchy) continue;
                b.InvokeUpdate();
                // DestroyBehaviour removes at once: when b (or one before it) left the list, the next one moved down to j.
                if (j >= list.Count || list[j] != b) j--;
            }
        }
    }

    /// <summary>Makes an empty object under <paramref name="parent"/> (or at the root).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name, nextSerial++);
        o.SetParentRaw(parent);
        objects.Add(o);
        return o;
    }

    /// <summary>Builds an object from a template at a world position. Its behaviours wake once the whole template is built.</summary>
    public GameObject Instantiate(Template template, Vector3 position, GameObject? parent = null)
    {
        buildDepth++;
        GameObject o;
        try
        {
            o = CreateObject(template.Name, parent);
            o.Transform.Position = position;
            template.Build(o);
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) FlushAwake();
        return o;
    }

    /// <summary>Runs <paramref name="build"/> and wakes what it made only at the end, as a scene or template is built.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) FlushAwake();
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.OnRegister();
        startQueue.Add(b);
        if (buildDepth > 0) awakeQueue.Add(b);
        else b.InvokeAwake();
    }

    /// <summary>
    /// Runs <paramref name="build"/> as <see cref="Build"/> does, but what it made stays asleep: its
    /// behaviours go to <paramref name="asleep"/> until <see cref="Wake"/> (a scene built over frames wakes whole).
    /// </summary>
    internal void BuildAsleep(Action build, List<Behaviour> asleep)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            buildDepth--;
            if (buildDepth == 0)
            {
                asleep.AddRange(awakeQueue);
                awakeQueue.Clear();
            }
        }
    }

    /// <summary>Wakes, in order, behaviours that <see cref="BuildAsleep"/> held.</summary>
    internal void Wake(List<Behaviour> asleep)
    {
        awakeQueue.AddRange(asleep);
        asleep.Clear();
        FlushAwake();
    }

    internal void FlushAwake()
    {
        // Awake may build more objects; they join the queue and wake in turn.
        for (int i = 0; i < awakeQueue.Count; i++)
            if (!awakeQueue[i].IsDestroyed) awakeQueue[i].InvokeAwake();
        awakeQueue.Clear();
    }

    /// <summary>
    /// Destroys an object and everything below it at the end of this frame, or after
    /// <paramref name="delay"/> seconds of game time (of real time with <paramref name="realTime"/>,
    /// for things that must go while a dialog holds game time still).
    /// </summary>
    public void Destroy(GameObject? target, float delay = 0f, bool realTime = false)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0) { delayedDestroys.Add((target, (realTime ? Time.RealTime : Time.Time) + delay, realTime, Removal.Destroy, 0)); return; }
        if (target.DestroyPending) return;
        target.DestroyPending = true;
        destroyQueue.Add(target);
    }

    /// <summary>
    /// Deactivates an object after a delay, in the frame step where a delayed destroy would remove
    /// it: an object kept for reuse goes out of play exactly when a destroyed one would.
    /// </summary>
    public void DeactivateAfter(GameObject target, float delay, bool realTime = false)
    {
        if (target.IsDestroyed) return;
        delayedDestroys.Add((target, (realTime ? Time.RealTime : Time.Time) + Math.Max(0, delay), realTime, Removal.Deactivate, 0));
    }

    /// <summary>A pooled object goes back to its pool where a destroyed one would be removed (see <see cref="ObjectPool.Release"/>).</summary>
    internal void ReleaseAfter(GameObject target, float delay, bool realTime)
    {
        if (delay > 0) delayedDestroys.Add((target, (realTime ? Time.RealTime : Time.Time) + delay, realTime, Removal.Release, target.PoolUse));
        else releaseQueue.Add((target, target.PoolUse));
    }

    internal void QueueStart(Behaviour b) => startQueue.Add(b);

    /// <summary>Removes a behaviour (not its object) at once.</summary>
    public void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        FinishBehaviour(b);
        b.GameObject.RemoveBehaviour(b);
    }

    /// <summary>Stops every tween, delayed call and routine of <paramref name="o"/>, its behaviours and its children, without their completion callbacks.</summary>
    public void Silence(GameObject o)
    {
        Tweens.StopOwner(o);
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            Tweens.StopOwner(list[i]);
            Scheduler.CancelAll(list[i]);
            Scheduler.StopCoroutines(list[i]);
        }
        for (int i = 0; i < o.Children.Count; i++) Silence(o.Children[i]);
    }

    /// <summary>Keeps a root object (and its children) alive across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target;
        while (root.Parent is not null) root = root.Parent;
        root.Persistent = true;
    }

    private void RunDestruction()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (t, due, real, how, use) = delayedDestroys[i];
            if (due > (real ? Time.RealTime : Time.Time)) continue;
            delayedDestroys.RemoveAt(i);
            if (how == Removal.Deactivate) t.SetActive(false);
            else if (how == Removal.Release) releaseQueue.Add((t, use));
            else Destroy(t);
        }
        // A release asked for in an earlier use of the object (a ball's lifetime after it already
        // landed and was taken again) is stale and does nothing.
        for (int i = 0; i < releaseQueue.Count; i++)
        {
            var (o, use) = releaseQueue[i];
            if (!o.DestroyPending && o.PoolUse == use) Pool.Retire(o);
        }
        releaseQueue.Clear();
        // OnDestroy may destroy more; keep going until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            var target = destroyQueue[0];
            destroyQueue.RemoveAt(0);
            DestroyNow(target);
        }
    }

    private void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed) return;
        bool wasActive = o.ActiveInHierarchy;
        for (int i = o.Children.Count - 1; i >= 0; i--) DestroyNow(o.Children[i]);
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (wasActive && b.Enabled && b.Awoken && !b.IsDestroyed) b.InvokeDisable();
        }
        for (int i = 0; i < list.Count; i++) FinishBehaviour(list[i]);
        o.IsDestroyed = true;
        o.DestroyPending = false;
        Tweens.StopOwner(o);
        o.DetachFromParent();
        objects.Remove(o);
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Awoken) b.InvokeDestroy();
        b.IsDestroyed = true;
        Scheduler.ForgetOwner(b);
        Tweens.StopOwner(b);
        b.OnUnregister();
    }

    /// <summary>Destroys every object that is not persistent, at once (a scene change); the next scene's staged roots stay.</summary>
    internal void ClearScene()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count) continue;
            var o = objects[i];
            if (o.Parent is null && !o.Persistent && !o.Staged) DestroyNow(o);
        }
        destroyQueue.RemoveAll(o => o.IsDestroyed);
        delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        releaseQueue.RemoveAll(r => r.Target.IsDestroyed);
        Pool.ForgetDestroyed();
    }

    /// <summary>First active object with the tag, in listing order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].CompareTag(tag)) return objects[i];
        return null;
    }

    /// <summary>Every active object with the tag, in listing order, into <paramref name="results"/> (cleared first).</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInHierarchy && objects[i].CompareTag(tag)) results.Add(objects[i]);
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Every behaviour of the type on an active object, in listing order, into <paramref name="results"/> (cleared first).</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var list = o.Behaviours;
            for (int j = 0; j < list.Count; j++)
                if (list[j] is T t && !list[j].IsDestroyed) results.Add(t);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.GetBehaviour<T>() is { } t) return t;
        }
        return null;
    }

    /// <summary>The object at a name path from the root, such as "Canvas/Pause/Resume"; inactive ones are found too.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Parent is not null || o.Name != first) continue;
            if (slash < 0) return o;
            if (o.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }
}

/// <summary>Screen values the host keeps true: canvas size, safe area, orientation, sleep timeout.</summary>
public sealed class ScreenInfo
{
    /// <summary>The platform's "never sleep" sleep-timeout value.</summary>
    public const int NeverSleep = -1;

    /// <summary>The platform's "use the system setting" sleep-timeout value.</summary>
    public const int SystemSetting = -2;

    public float Width { get; set; } = Camera.CanvasWidth;
    public float Height { get; set; } = Camera.CanvasHeight;

    /// <summary>The part of the canvas not covered by notches; the whole canvas on desktop.</summary>
    public (float X, float Y, float Width, float Height) SafeArea { get; set; } = (0, 0, Camera.CanvasWidth, Camera.CanvasHeight);

    /// <summary>The way the screen's picture is turned; the game may set it (a phone then turns its picture, a desktop keeps the canvas).</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The way the device is held. On a desktop it follows the window's shape: landscape when it is wider than tall.</summary>
    public DeviceOrientation DeviceOrientation { get; set; } = DeviceOrientation.Portrait;

    /// <summary>How a desktop window of this size reads as a held device: landscape when wider than tall, else portrait.</summary>
    public static DeviceOrientation HeldAs(int windowWidth, int windowHeight) =>
        windowWidth > windowHeight ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;

    /// <summary>Raised when the game changes <see cref="SleepTimeout"/>, so the host can apply it.</summary>
    public event Action<int>? SleepTimeoutChanged;

    private int sleepTimeout = SystemSetting;

    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            sleepTimeout = value;
            SleepTimeoutChanged?.Invoke(value);
        }
    }
}

/// <summary>The way the screen's picture is turned.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>The way the device is held, as its sensors tell.</summary>
public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }

using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Tests;

/// <summary>A behaviour that writes its lifecycle calls into a shared log and runs optional hooks.</summary>
internal sealed class LifecycleProbe : Behaviour
{
    public List<string>? Calls;
    public string Id = "";
    public Action<LifecycleProbe>? OnStart, OnUpdate;

    private void Note(string what) => Calls?.Add($"{Id}.{what}");

    protected override void Awake()
    {
        Note("Awake");
    }

    protected override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Note("Destroy");
    }
}

internal static class EngineTestSupport
{
    /// <summary>The frame length the headless tests step at.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The fewest managed bytes <paramref name="work"/> allocates on this thread in any of
    /// <paramref name="rounds"/> runs. The runtime itself now and then allocates on the thread it is
    /// tiering code for, once; work that allocates does so in every round, so the floor still shows it.
    /// </summary>
    public static long AllocationFloor(Action work, int rounds = 4)
    {
        long floor = long.MaxValue;
        for (int r = 0; r < rounds && floor > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            floor = Math.Min(floor, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return floor;
    }

    /// <summary>An object with a probe writing into <paramref name="calls"/>.</summary>
    public static LifecycleProbe AddProbe(this World world, string id, List<string>? calls = null, GameObject? parent = null)
    {
        var o = world.CreateObject(id, parent);
        LifecycleProbe? made = null;
        // Built, so that Awake waits until the id and log are set.
        world.Build(() =>
        {
            made = o.AddBehaviour<LifecycleProbe>();
            made.Id = id;
            made.Calls = calls;
        });
        return made!;
    }

    /// <summary>Ticks <paramref name="frames"/> frames of <paramref name="delta"/> seconds.</summary>
    public static void Run(this World world, int frames, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) world.Tick(delta);
    }
}

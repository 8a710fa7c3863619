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

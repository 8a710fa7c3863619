namespace Tarnwick.Engine;

/// <summary>
/// Scenes by name. A scene is a builder that fills an empty world with its objects. Changing
/// scene destroys every object that is not persistent and runs the new scene's builder.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes at the least, so a loading screen can show progress.</summary>
    public const int BackgroundLoadFrames = 12;

    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    internal SceneManager(World world) => this.world = world;

    /// <summary>Name of the scene now shown; empty before the first load.</summary>
    public string Current { get; private set; } = "";

    /// <summary>The load under way, if any.</summary>
    public SceneLoad? Loading { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> builder) => builders[name] = builder;

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Switches scene at once. Not to be called from inside an Update: use <see cref="LoadAsync"/> there.</summary>
    public void Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        world.ClearScene();
        Current = name;
        build(world);
        world.FlushAwake();
        SceneLoaded?.Invoke(name);
    }

    /// <summary>
    /// Starts loading a scene over several frames. Progress climbs to 0.9 while it loads; the switch
    /// happens at the end of the frame in which it is complete and activation is allowed.
    /// </summary>
    public SceneLoad LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        Loading = new SceneLoad(name);
        return Loading;
    }

    /// <summary>The frame's last step: advance a background load and switch when it is ready.</summary>
    internal void Step()
    {
        var op = Loading;
        if (op is null) return;
        op.Frames++;
        op.Progress = Math.Min(0.9f, 0.9f * op.Frames / BackgroundLoadFrames);
        if (op.Frames < BackgroundLoadFrames || !op.AllowSceneActivation) return;
        Loading = null;
        Load(op.SceneName);
        op.Progress = 1f;
        op.IsDone = true;
    }
}

/// <summary>A scene load under way.</summary>
public sealed class SceneLoad(string sceneName)
{
    public string SceneName { get; } = sceneName;

    /// <summary>0 to 0.9 while loading, 1 when switched.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int Frames { get; set; }
}

namespace Tarnwick.Engine.Core;

/// <summary>
/// Scenes by name, in the order they were registered (the build list). A scene is a builder that
/// fills the world with its objects. A large one is written as chunks: an iterator that yields,
/// after each chunk, the share of the scene built so far (0 to 1), so a background load can spread
/// it over frames and report real progress. A plain builder is one chunk.
/// <para>
/// A background load (<see cref="LoadAsync"/>) takes one step in each frame's scene step: the
/// builder's next chunk, or, once every chunk has run (progress <see cref="BuiltProgress"/>) and
/// activation is allowed, the switch. Until the switch what the chunks made is held back: its
/// behaviours stay asleep (no Awake, OnEnable or Start) and its root objects read as inactive (not
/// updated, drawn, hit, or found by tag, type or physics), so the running scene plays on untouched.
/// The switch destroys every root object of the old scene that is not persistent, lets the new
/// ones in and wakes their behaviours in creation order, as if the whole scene had been built at
/// once. Builders therefore wire objects by reference, not by finding them by tag.
/// </para>
/// </summary>
public sealed class SceneManager
{
    /// <summary>A load's progress once every chunk is built: what is left is the switch.</summary>
    public const float BuiltProgress = 0.9f;

    private readonly World world;
    private readonly Dictionary<string, Entry> scenes = new(StringComparer.Ordinal);
    private readonly List<Entry> buildList = new(4);

    private sealed class Entry(string name, string path, Func<World, IEnumerable<float>> build)
    {
        public string Name { get; } = name;
        public string Path { get; set; } = path;
        public Func<World, IEnumerable<float>> Build { get; set; } = build;
    }

    internal SceneManager(World world) => this.world = world;

    /// <summary>Name of the scene now shown; empty before the first load.</summary>
    public string Current { get; private set; } = "";

    /// <summary>The background load under way, if any.</summary>
    public SceneLoad? Loading { get; private set; }

    /// <summary>Raised after a scene has been switched to and woken, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Scenes in the build list.</summary>
    public int SceneCount => buildList.Count;

    /// <summary>Registers a scene built in one go. A scene registered again keeps its place in the build list.</summary>
    public void Register(string name, Action<World> builder, string? path = null) => Register(name, w => Whole(builder, w), path);

    /// <summary>
    /// Registers a scene built in chunks: the builder yields after each chunk the share of the scene
    /// built so far (1 when it is whole). <paramref name="path"/> is its asset path in the build list (the name by default).
    /// </summary>
    public void Register(string name, Func<World, IEnumerable<float>> builder, string? path = null)
    {
        if (scenes.TryGetValue(name, out var known))
        {
            known.Build = builder;
            if (path is not null) known.Path = path;
            return;
        }
        var entry = new Entry(name, path ?? name, builder);
        scenes[name] = entry;
        buildList.Add(entry);
    }

    private static IEnumerable<float> Whole(Action<World> builder, World world)
    {
        builder(world);
        yield break;
    }

    public bool Exists(string name) => scenes.ContainsKey(name);

    /// <summary>The asset path of the scene at a position of the build list; empty outside it.</summary>
    public string GetScenePathByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].Path : "";

    /// <summary>
    /// Switches scene at once: every chunk, then the switch. A background load under way is dropped
    /// with what it built. Not to be called from inside an Update: use <see cref="LoadAsync"/> there.
    /// </summary>
    public void Load(string name)
    {
        var entry = Lookup(name);
        if (Loading is { } running)
        {
            Loading = null;
            // Let in, they are ordinary roots of no scene: the switch's clear takes them at once.
            Unstage(running);
        }
        var op = new SceneLoad(name, entry.Build(world).GetEnumerator());
        while (!op.Built) BuildChunk(op);
        Switch(op);
    }

    /// <summary>
    /// Starts loading a scene over the coming frames (see the class summary). A load already under
    /// way is dropped with what it built, which goes at the end of this frame.
    /// </summary>
    public SceneLoad LoadAsync(string name)
    {
        var entry = Lookup(name);
        if (Loading is { } running)
        {
            Loading = null;
            Abandon(running);
        }
        Loading = new SceneLoad(name, entry.Build(world).GetEnumerator());
        return Loading;
    }

    private Entry Lookup(string name) =>
        scenes.TryGetValue(name, out var entry) ? entry : throw new ArgumentException($"No scene named '{name}'.", nameof(name));

    /// <summary>The frame's scene step: the background load's next chunk, or its switch.</summary>
    internal void Step()
    {
        var op = Loading;
        if (op is null) return;
        op.Frames++;
        if (!op.Built) BuildChunk(op);
        // The switch waits for a frame of its own: the frame that ran the last chunk has had its share.
        else if (op.AllowSceneActivation) Switch(op);
    }

    private void BuildChunk(SceneLoad op)
    {
        var objects = world.Objects;
        int before = objects.Count;
        bool more = false;
        try
        {
            world.BuildAsleep(() =>
            {
                more = op.Chunks!.MoveNext();
                // A chunk that says the scene is whole ends the builder in the same frame.
                if (more && op.Chunks.Current >= 1) more = op.Chunks.MoveNext();
            }, op.Asleep);
        }
        catch
        {
            // A builder that fails leaves no half scene behind.
            if (Loading == op) Loading = null;
            Abandon(op);
            throw;
        }
        // New objects are listed at the end, and nothing is destroyed during a chunk.
        for (int i = before; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Parent is not null || o.Staged) continue;
            o.Staged = true;
            op.Roots.Add(o);
        }
        if (more)
        {
            float share = op.Chunks!.Current;
            if (float.IsFinite(share)) op.Progress = Math.Max(op.Progress, BuiltProgress * Math.Clamp(share, 0f, 1f));
            return;
        }
        op.Chunks!.Dispose();
        op.Chunks = null;
        op.Progress = BuiltProgress;
    }

    private void Switch(SceneLoad op)
    {
        if (Loading == op) Loading = null;
        world.ClearScene();
        Unstage(op);
        Current = op.SceneName;
        op.Progress = 1f;
        op.IsDone = true;
        world.Wake(op.Asleep);
        world.Log.Info(op.Frames == 0
            ? $"Scene \"{op.SceneName}\" loaded at once."
            : $"Scene \"{op.SceneName}\" loaded over {op.Frames} frames.");
        SceneLoaded?.Invoke(op.SceneName);
    }

    private static void Unstage(SceneLoad op)
    {
        foreach (var root in op.Roots) root.Staged = false;
        op.Roots.Clear();
    }

    /// <summary>Drops a load: what it built is destroyed at the end of the frame, still asleep and held back until then.</summary>
    private void Abandon(SceneLoad op)
    {
        op.Chunks?.Dispose();
        op.Chunks = null;
        foreach (var root in op.Roots) world.Destroy(root);
        op.Roots.Clear();
        op.Asleep.Clear();
    }
}

/// <summary>A scene load under way.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, IEnumerator<float> chunks)
    {
        SceneName = sceneName;
        Chunks = chunks;
    }

    public string SceneName { get; }

    /// <summary>Up to <see cref="SceneManager.BuiltProgress"/> while the chunks are built, never falling; 1 once switched.</summary>
    public float Progress { get; internal set; }

    /// <summary>The new scene is shown and awake.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false, a built load stops at <see cref="SceneManager.BuiltProgress"/> and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The builder's chunks still to run; null once every one has.</summary>
    internal IEnumerator<float>? Chunks { get; set; }

    internal bool Built => Chunks is null;

    /// <summary>Frames the load has taken steps in, the switch's included; 0 for a load at once.</summary>
    internal int Frames { get; set; }

    /// <summary>Behaviours made by the chunks, in creation order, waiting for the switch to wake them.</summary>
    internal List<Behaviour> Asleep { get; } = new(64);

    /// <summary>Root objects made by the chunks, held back until the switch.</summary>
    internal List<GameObject> Roots { get; } = new(16);
}

/*
 * Covers the life of objects in a World: templates, activation, delayed destruction, background
 * scene loads, lookups and parenting. Each test builds its own world and moves time on by ticking
 * it, because routines, delays and loads advance only with frames. Two small behaviours serve as
 * instruments: Configured counts its callbacks and notes what Awake could see, and Ticker counts
 * how often its routine is resumed.
 */
using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Tests.Core;

public class ScenesAndObjectsTests
{
    private sealed class Configured : Behaviour
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that ran while Value was
        /// still 0.
        /// </summary>
        public int SeenInAwake = -1;
        public int Enables, Disables;
        public bool ChildPresentInAwake;

        protected override void Awake()
        {
            SeenInAwake = Value;
            ChildPresentInAwake = GameObject.Find("Child") is not null;
        }

        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator<object?> Count()
        {
            // Never ends by itself, so a count that stands still means the routine was stopped
            // from outside.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_template_wakes_its_behaviours_after_the_whole_template_is_built()
    {
        var world = new World();
        var template = new Template("Thing", o =>
        {
            // Value and the child come after AddBehaviour. If Awake ran inside that call, the
            // probe would record 0 and no child, so waking has to wait until the whole template
            // delegate has returned.
            var c = o.AddBehaviour<Configured>();
            c.Value = 7;
            world.CreateObject("Child", o);
        });

        var made = world.Instantiate(template, new Vector3(2, 3, 0));

        var probe = made.GetBehaviour<Configured>()!;
        Assert.Equal(7, probe.SeenInAwake);
        Assert.True(probe.ChildPresentInAwake);
        Assert.Equal(new Vector3(2, 3, 0), made.Transform.Position);
        Assert.Equal("Thing", made.Name);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_stops_their_routines_and_hides_them_from_finds()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent);
        child.Tag = "Respawn";
        var probe = child.AddBehaviour<Configured>();
        var ticker = child.AddBehaviour<Ticker>();
        ticker.StartCoroutine(ticker.Count());
        world.Tick(EngineTestSupport.Frame);

        parent.SetActive(false);
        // Read after the deactivation, so the comparison below covers just the two frames in which
        // the routine must stand still.
        int ticks = ticker.Ticks;
        world.Tick(EngineTestSupport.Frame);
        world.Tick(EngineTestSupport.Frame);

        Assert.Equal(1, probe.Disables);
        Assert.Equal(ticks, ticker.Ticks);
        Assert.Null(world.FindWithTag("Respawn"));
        // Lookup by path still returns the inactive child, while lookup by tag skips it.
        Assert.Same(child, world.Find("Parent/Child"));

        parent.SetActive(true);
        // Two enables: one when the behaviour was added, one on reactivation. The child was never
        // switched off itself, so it follows its parent both ways.
        Assert.Equal(2, probe.Enables);
        Assert.Same(child, world.FindWithTag("Respawn"));
    }

    [Fact]
    public void A_delayed_destroy_happens_at_the_end_of_the_frame_its_delay_runs_out_in_game_time()
    {
        var world = new World();
        var o = world.CreateObject("Wreck");
        world.Destroy(o, 0.5f);

        // Twenty-nine frames are about 0.48 s, just short of the 0.5 s delay.
        for (int i = 0; i < 29; i++) world.Tick(EngineTestSupport.Frame);
        Assert.False(o.IsDestroyed);
        world.Time.TimeScale = 0;
        // Sixty frames with time stopped would use up the delay if it ran on real time; the object
        // must outlive them.
        for (int i = 0; i < 60; i++) world.Tick(EngineTestSupport.Frame);
        Assert.False(o.IsDestroyed);
        world.Time.TimeScale = 1;
        world.Tick(EngineTestSupport.Frame);
        // The second frame brings game time to about 0.52 s, clear of any rounding around the
        // thirtieth frame.
        world.Tick(EngineTestSupport.Frame);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, world.Objects);
    }

    [Fact]
    public void A_background_scene_load_reports_progress_over_several_frames_and_keeps_persistent_objects()
    {
        var world = new World();
        world.Scenes.Register("A", w => w.CreateObject("FromA"));
        world.Scenes.Register("B", BuildB);
        world.Scenes.Load("A");
        var keeper = world.CreateObject("Keeper");
        // Without this the keeper would go with scene "A", in which it was made.
        world.DontDestroyOnLoad(keeper);
        var fromA = world.Find("FromA")!;

        var load = world.Scenes.LoadAsync("B");
        // Holds the finished load back: the frames below outnumber the chunks by five, yet "A"
        // stays current and progress rests at 0.9.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < BChunks + 5; i++)
        {
            world.Tick(EngineTestSupport.Frame);
            progress.Add(load.Progress);
        }

        Assert.Equal("A", world.Scenes.Current);
        Assert.Equal(0.9f, progress[^1], 3);
        // Pairs each value with its successor, so progress may pause but never fall. The check
        // after it rules out a load that builds everything in its first frame.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First <= p.Second));
        Assert.True(progress[0] < 0.9f);

        load.AllowSceneActivation = true;
        world.Tick(EngineTestSupport.Frame);

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("B", world.Scenes.Current);
        Assert.True(fromA.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(world.Find("FromB"));
    }

    private const int BChunks = 4;

    /// <summary>A scene built in chunks, one object each.</summary>
    private static IEnumerable<float> BuildB(World world)
    {
        for (int i = 0; i < BChunks; i++)
        {
            world.CreateObject(i == 0 ? "FromB" : "FromB" + i);
            // Yields 0.25, 0.5, 0.75 and 1, the share built so far.
            yield return (i + 1f) / BChunks;
        }
    }

    [Fact]
    public void Finds_by_behaviour_type_follow_creation_order_and_skip_inactive_objects()
    {
        var world = new World();
        // Deliberately unsorted, so creation order cannot be mistaken for order by name.
        var names = new[] { "c", "a", "b" };
        foreach (var n in names) world.CreateObject(n).AddBehaviour<Configured>();
        world.Find("a")!.SetActive(false);

        var found = new List<Configured>();
        world.FindObjectsOfType(found);

        Assert.Equal(new[] { "c", "b" }, found.Select(f => f.GameObject.Name));
        // The list still holds the two earlier finds; an exact match with three names shows that
        // the query empties it first.
        world.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(names, found.Select(f => f.GameObject.Name));
    }

    [Fact]
    public void Child_positions_follow_their_parent()
    {
        var world = new World();
        var parent = world.CreateObject("Objects");
        parent.Transform.Position = new Vector3(1, 1, 0);
        var child = world.CreateObject("Ship", parent);
        // Position is in world space even under a parent. The child lies (2, -3) from a parent at
        // (1, 1), so moving the parent to (2, 2) carries it to (4, -1), and detaching it leaves it
        // there.
        child.Transform.Position = new Vector3(3, -2, 0);

        parent.Transform.Position = new Vector3(2, 2, 0);

        Assert.Equal(new Vector3(4, -1, 0), child.Transform.Position);
        child.SetParent(null);
        Assert.Equal(new Vector3(4, -1, 0), child.Transform.Position);
    }
}

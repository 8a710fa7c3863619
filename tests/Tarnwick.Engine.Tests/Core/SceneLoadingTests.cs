/*
 * Checks how a World swaps scenes, above all through LoadAsync, where a builder's yields split the
 * work over frames. The tests drive the world frame by frame with Tick or Run, and probes write
 * their lifecycle calls into a shared list, so the order of that list is what proves the
 * behaviour. OldScene sets up a running scene and empties the list, which lets a test start from a
 * quiet state. The closing tests stand apart: they cover the registered scene list, pictures
 * listed by folder, and the shader registry.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Core;

public class SceneLoadingTests
{
    private const float Frame = EngineTestSupport.Frame;

    /// <summary>A scene of three chunks: a probe, a tagged object with a collider and a button, then a wiring step that renames the first probe.</summary>
    private static IEnumerable<float> ThreeChunks(World world, List<string> calls)
    {
        // The reference is kept across the yields, so a later chunk can still change what an
        // earlier one made.
        var first = world.AddProbe("early", calls);
        yield return 1f / 3;

        var tagged = world.CreateObject("Tagged");
        tagged.Tag = "Player";
        tagged.Transform.Position = new Vector3(2, 0, 0);
        tagged.AddBehaviour<CircleCollider>().Radius = 0.5f;
        var canvas = world.CreateObject("Canvas");
        canvas.AddBehaviour<RectTransform>().Stretch();
        canvas.AddBehaviour<UIImage>();
        yield return 2f / 3;

        // Wired after the probe was made: Awake must see it.
        first.Id = "wired";
        world.AddProbe("last", calls);
        yield return 1f;
    }

    /// <summary>
    /// Returns a world in which "Old" is already playing. The one frame run here gets the old probe
    /// past its Awake and Start, and clearing the list afterwards leaves later frames to add just
    /// "old.Update". Registering "New" builds nothing yet, since an iterator runs only when it is
    /// enumerated.
    /// </summary>
    private static World OldScene(List<string> calls)
    {
        var world = new World();
        world.Scenes.Register("Old", w => w.AddProbe("old", calls));
        world.Scenes.Register("New", w => ThreeChunks(w, calls));
        world.Scenes.Load("Old");
        world.Run(1);
        calls.Clear();
        return world;
    }

    [Fact]
    public void A_scene_in_chunks_builds_one_chunk_a_frame_with_its_share_as_progress_and_switches_in_the_next()
    {
        var calls = new List<string>();
        var world = OldScene(calls);

        var load = world.Scenes.LoadAsync("New");
        var progress = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            world.Tick(Frame);
            progress.Add(load.Progress);
            Assert.Equal("Old", world.Scenes.Current);
        }
        // Progress is nine tenths of the yielded share: 1/3, 2/3 and 1 become 0.3, 0.6 and 0.9.
        // The last tenth is kept for the switch, so a fully built scene that is not yet active
        // still reads below 1. Rounding to four places removes float error.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, progress.Select(p => MathF.Round(p, 4)));
        Assert.False(load.IsDone);

        // The fourth frame builds nothing: it performs the switch, and only then do IsDone and a
        // progress of 1 appear.
        world.Tick(Frame);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("New", world.Scenes.Current);
        Assert.Null(world.Scenes.Loading);
    }

    [Fact]
    public void What_a_load_builds_sleeps_and_hides_until_the_switch_while_the_old_scene_plays_on()
    {
        var calls = new List<string>();
        var world = OldScene(calls);

        world.Scenes.LoadAsync("New");
        // Three frames run all three chunks but stop one frame short of the switch, so everything
        // new exists and must still be invisible.
        world.Run(3);

        Assert.Equal(["old.Update", "old.Update", "old.Update"], calls);
        Assert.Null(world.FindWithTag("Player"));
        var probes = new List<LifecycleProbe>();
        world.FindObjectsOfType(probes);
        Assert.Equal(["old"], probes.Select(p => p.Id));
        // The collider sits at (2, 0), so only its sleeping state can explain the null. The same
        // points are asked again after the switch, which proves that these queries would otherwise
        // hit.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(2, 0), ~0));
        Assert.Null(world.UI.HitTest(new Vector2(360, 640)));
        calls.Clear();

        world.Tick(Frame);
        // The old scene's last update, then it goes, then the new one wakes whole, in creation order.
        Assert.Equal(["old.Update", "old.Destroy", "wired.Awake", "last.Awake"], calls);
        Assert.NotNull(world.FindWithTag("Player"));
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(2, 0), ~0));
        Assert.NotNull(world.UI.HitTest(new Vector2(360, 640)));

        calls.Clear();
        world.Tick(Frame);
        // Start waits for the frame after the switch, and both Starts come before either Update.
        Assert.Equal(["wired.Start", "last.Start", "wired.Update", "last.Update"], calls);
    }

    /// <summary>
    /// While loading, the new objects are held asleep by the load itself. The builder's own
    /// SetActive(false) has to survive that, so the switch cannot simply wake each root it finds.
    /// </summary>
    [Fact]
    public void A_builder_that_deactivates_a_root_in_a_later_chunk_keeps_it_inactive_after_the_switch()
    {
        var world = new World();
        world.Scenes.Register("New", Build);
        world.Scenes.LoadAsync("New");
        // Four frames leave room for the chunk before the yield, the rest of the builder after it,
        // and the switch.
        world.Run(4);

        Assert.Equal("New", world.Scenes.Current);
        // Find reaches inactive objects, so the object can be fetched by name although it is
        // switched off.
        Assert.False(world.Find("Hidden")!.ActiveSelf);
        Assert.True(world.Find("Shown")!.ActiveInHierarchy);

        static IEnumerable<float> Build(World w)
        {
            var hidden = w.CreateObject("Hidden");
            w.CreateObject("Shown");
            yield return 0.5f;
            hidden.SetActive(false);
        }
    }

    public enum Replacement { AnotherLoad, LoadAtOnce }

    [Theory]
    [InlineData(Replacement.AnotherLoad)]
    [InlineData(Replacement.LoadAtOnce)]
    public void A_load_replaced_by_another_is_dropped_with_what_it_built_never_woken(Replacement how)
    {
        var calls = new List<string>();
        var world = OldScene(calls);
        world.Scenes.Register("Other", w => w.AddProbe("other", calls));
        world.Scenes.LoadAsync("New");
        // Two of the three chunks are built: the probe and "Tagged" exist, but the renaming step
        // has not run.
        world.Run(2);
        // Find does reach objects of a load under way, unlike the lookup by tag. The reference is
        // taken now because the object cannot be looked up once it is dropped.
        var early = world.Find("early")!;

        if (how == Replacement.AnotherLoad)
        {
            world.Scenes.LoadAsync("Other");
            world.Run(2);
        }
        else
        {
            // Load switches inside the call, so the checks below hold without another frame.
            world.Scenes.Load("Other");
        }

        Assert.Equal("Other", world.Scenes.Current);
        Assert.True(early.IsDestroyed);
        Assert.Null(world.Find("Tagged"));
        // Matching by prefix rules out every lifecycle call of the dropped probe, its Destroy
        // included: what was never woken is not told that it goes. The "wired" prefix would show a
        // third chunk that ran after the replacement.
        Assert.DoesNotContain(calls, c => c.StartsWith("early", StringComparison.Ordinal) || c.StartsWith("wired", StringComparison.Ordinal));
        Assert.Contains("other.Awake", calls);
    }

    [Fact]
    public void A_builder_that_fails_leaves_no_load_and_nothing_of_its_scene_behind()
    {
        var calls = new List<string>();
        var world = OldScene(calls);
        world.Scenes.Register("Broken", Broken);
        world.Scenes.LoadAsync("Broken");

        world.Tick(Frame);
        // The first frame stopped at the yield, so this one resumes the builder into its throw.
        // The exception leaves through Tick to the caller, and the frames after it show that the
        // world keeps running with the old scene.
        Assert.Throws<InvalidOperationException>(() => world.Tick(Frame));
        world.Run(2);

        Assert.Null(world.Scenes.Loading);
        Assert.Equal("Old", world.Scenes.Current);
        Assert.Null(world.Find("made"));
        Assert.Equal("old.Update", calls[^1]);

        static IEnumerable<float> Broken(World w)
        {
            w.CreateObject("made");
            yield return 0.5f;
            throw new InvalidOperationException("broken scene");
        }
    }

    [Fact]
    public void The_build_list_keeps_registration_order_and_paths()
    {
        var world = new World();
        world.Scenes.Register("Menu", _ => { }, "Scenes/Menu.scene");
        world.Scenes.Register("Play", _ => { });
        // Registering a known name again adds no entry and moves nothing: "Menu" stays at index 0
        // and keeps its earlier path, although none is given this time.
        world.Scenes.Register("Menu", _ => { });

        Assert.Equal(2, world.Scenes.SceneCount);
        Assert.Equal("Scenes/Menu.scene", world.Scenes.GetScenePathByBuildIndex(0));
        // A scene registered without a path answers with its name; an index outside the list, at
        // either end, answers with an empty string instead of throwing.
        Assert.Equal("Play", world.Scenes.GetScenePathByBuildIndex(1));
        Assert.Equal("", world.Scenes.GetScenePathByBuildIndex(2));
        Assert.Equal("", world.Scenes.GetScenePathByBuildIndex(-1));
    }

    [Fact]
    public void Pictures_are_listed_by_folder_once_each_in_the_order_added()
    {
        var resources = new EmbeddedResources();
        resources.AddPicture("FadeScene/Masks/radial");
        resources.AddPicture("FadeScene/Masks/noise");
        resources.AddPicture("FadeScene/Other/x");
        resources.AddPicture("FadeScene/Masks/radial");

        Assert.Equal(["FadeScene/Masks/radial", "FadeScene/Masks/noise"], resources.LoadAllPictures("FadeScene/Masks"));
        Assert.Equal(2, resources.LoadAllPictures("FadeScene/Masks/").Count);
        // Only pictures directly in the folder count, so a folder holding nothing but subfolders
        // lists none.
        Assert.Empty(resources.LoadAllPictures("FadeScene"));
        Assert.Empty(((IResourceProvider)new EmbeddedResources()).LoadAllPictures("FadeScene/Masks"));
    }

    [Fact]
    public void A_shader_is_missing_until_the_host_reports_it_and_unsupported_when_it_did_not_compile()
    {
        var shaders = new World().Shaders;
        // Null means that nothing was reported, which callers can tell from a reported shader
        // whose IsSupported is false. A later report replaces the earlier one.
        Assert.Null(shaders.Find("Hidden/Effect"));

        shaders.Report("Hidden/Effect", supported: false);
        Assert.False(shaders.Find("Hidden/Effect")!.IsSupported);
        shaders.Report("Hidden/Effect", supported: true);
        Assert.True(shaders.Find("Hidden/Effect")!.IsSupported);
    }
}

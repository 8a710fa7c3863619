/*
 * Compares pooled objects with newly built ones, and checks when the pool may hand an object out
 * again. ShellTemplate builds a small tree with a sprite, collider, effect, custom behaviour and
 * labelled child; Wear then spoils that state and leaves a tween and a delayed call pending. After
 * a release and a second Take, AssertSameState walks the reused tree and a new one side by side.
 * The remaining tests cover delayed releases, parents, destruction and allocation. The template is
 * shared, but each test has its own World and so its own pool.
 */
using System.Numerics;
using System.Reflection;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.Core;

/// <summary>A pooled object taken again is the object its template builds: nothing of its last use is left.</summary>
public class ObjectPoolTests
{
    /// <summary>A behaviour with state of its own that play changes and reuse puts back.</summary>
    private sealed class Shell : Behaviour
    {
        /// <summary>
        /// The template sets 1.5 over this default, and neither Wear nor OnReuse touches it, so a
        /// reused shell must still hold 1.5.
        /// </summary>
        public float Fuse = 2f;
        public int Bounces;
        public Vector3 Aim;
        public bool Fired;

        // Kept apart (a reference is not compared): a new object and a reused one have seen different lives.
        public readonly Tally Seen = new();

        protected override void Start() => Seen.Starts++;
        protected override void OnEnable() => Seen.Enables++;
        protected override void OnDisable() => Seen.Disables++;

        /// <summary>
        /// Puts back the state that belongs to this class. A further value or string field that
        /// play changes needs a reset here too, or AssertSameState finds the difference.
        /// </summary>
        protected override void OnReuse()
        {
            Seen.Reuses++;
            Bounces = 0;
            Aim = Vector3.Zero;
            Fired = false;
        }
    }

    /// <summary>
    /// A class and not a struct, so the field comparison skips it and the counts can run on across
    /// uses.
    /// </summary>
    private sealed class Tally
    {
        public int Starts, Enables, Disables, Reuses;
    }

    private static readonly Template ShellTemplate = new("Shell", o =>
    {
        o.Tag = "Ammo";
        // The physics queries below look for this layer as the mask 1 << 3.
        o.Layer = 3;
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var sprite = o.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = "shell";
        sprite.Order = 7;
        o.AddBehaviour<CircleCollider>().Radius = 0.3f;
        o.AddBehaviour<EffectMarker>().Kind = "smoke";
        o.AddBehaviour<Shell>().Fuse = 1.5f;
        var label = o.World.CreateObject("Label", o);
        label.AddBehaviour<RectTransform>().SizeDelta = new Vector2(40, 20);
        label.AddBehaviour<UIText>().Text = "ready";
        label.Transform.LocalPosition = new Vector3(0, 1, 0);
    });

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Tick(EngineTestSupport.Frame);
    }

    /// <summary>Play changes everything it can reach on the object and below it.</summary>
    private static void Wear(World world, GameObject o, List<string> late)
    {
        o.Name = "worn";
        o.Tag = "Other";
        o.Layer = 9;
        o.Transform.LocalScale = new Vector3(3, 3, 3);
        o.Transform.Rotation = 40;
        var sprite = o.GetBehaviour<SpriteRenderer>()!;
        sprite.Color = Color.White with { A = 0.2f };
        sprite.Visible = false;
        sprite.Sprite = "wreck";
        sprite.Facing = 3;
        var collider = o.GetBehaviour<CircleCollider>()!;
        collider.Radius = 2;
        collider.Enabled = false;
        o.GetBehaviour<EffectMarker>()!.Angle = 90;
        var shell = o.GetBehaviour<Shell>()!;
        shell.Bounces = 4;
        shell.Aim = Vector3.One;
        shell.Fired = true;
        // The shell is switched off here and then released, yet the test counts a single OnDisable
        // for the two.
        shell.Enabled = false;
        var label = o.Children[0];
        label.Transform.LocalPosition = new Vector3(5, 5, 0);
        label.GetBehaviour<UIText>()!.Text = "spent";
        label.GetBehaviour<UIText>()!.Color = Color.White with { A = 0 };
        label.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(7, 7);
        label.SetActive(false);
        // What was under way when it left play must not reach its next use.
        world.Tweens.Value(shell, 0f, 1f, 0.5f, _ => late.Add("tween")).OnComplete(() => late.Add("tween done"));
        shell.Invoke("late", () => late.Add("delayed call"), 0.5f);
    }

    [Fact]
    public void A_reused_object_comes_back_as_a_new_one_from_its_template_would()
    {
        var world = new World();
        var late = new List<string>();
        var used = world.Pool.Take(ShellTemplate, new Vector3(1, 2, 0));
        Frames(world, 3);
        Wear(world, used, late);
        world.Pool.Release(used);
        Frames(world, 2);
        // Steps the tween made before the release do not matter. From here on, an entry means that
        // old work has leaked into the next use.
        late.Clear();

        var again = world.Pool.Take(ShellTemplate, new Vector3(-3, 4, 0));
        // Built outside the pool at the same place and in the same frame, so both objects live
        // through the same forty frames. Those also outlast the half second of the old tween and
        // delayed call.
        var fresh = world.Instantiate(ShellTemplate, new Vector3(-3, 4, 0));
        Frames(world, 40);

        // Without this the test could pass by comparing two new objects.
        Assert.Same(used, again);
        Assert.Empty(late);
        AssertSameState(fresh, again);
        var seen = again.GetBehaviour<Shell>()!.Seen;
        // Start and OnEnable have run once per use, while OnDisable and OnReuse have run once,
        // between the two uses.
        Assert.Equal((2, 2, 1, 1), (seen.Starts, seen.Enables, seen.Disables, seen.Reuses));
        Assert.Contains(again.GetBehaviour<CircleCollider>(), world.Physics.OverlapCircle(new Vector2(-3, 4), 0.1f, 1 << 3));
    }

    [Fact]
    public void A_waiting_object_is_out_of_play_and_a_release_from_its_last_use_does_not_end_its_next()
    {
        var world = new World();
        var ball = world.Pool.Take(ShellTemplate, Vector3.Zero);
        world.Pool.Release(ball, 0.5f);
        // The immediate release overtakes the delayed one. The delayed one must then be dropped,
        // or it would end the next use half a second later; the sixty frames below would show
        // that.
        world.Pool.Release(ball);
        Frames(world, 1);

        Assert.False(ball.ActiveSelf);
        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero, 1 << 3));
        Assert.Null(world.FindWithTag("Ammo"));

        Assert.Same(ball, world.Pool.Take(ShellTemplate, Vector3.Zero));
        Frames(world, 60);
        Assert.True(ball.ActiveSelf);

        world.Pool.Release(ball, 0.2f);
        // Six frames fall short of the 0.2 seconds and sixteen go past them, so a delayed release
        // made in the current use does count.
        Frames(world, 6);
        Assert.True(ball.ActiveSelf);
        Frames(world, 10);
        Assert.False(ball.ActiveSelf);
    }

    [Fact]
    public void Objects_below_another_parent_or_still_in_play_are_not_taken_and_destroyed_ones_leave_the_pool()
    {
        var world = new World();
        var board = world.CreateObject("Board");
        var inPlay = world.Pool.Take(ShellTemplate, Vector3.Zero, board);
        var other = world.Pool.Take(ShellTemplate, Vector3.Zero);
        world.Pool.Release(other);
        Frames(world, 1);

        // Neither object will do: inPlay has the right parent but is still in use, and other is
        // waiting but was taken without a parent. A third one has to be built.
        var second = world.Pool.Take(ShellTemplate, Vector3.Zero, board);
        Assert.NotSame(inPlay, second);
        Assert.NotSame(other, second);

        world.Destroy(board);
        Frames(world, 1);
        // Destroying the board takes inPlay and second with it, which leaves just other.
        Assert.Equal(1, world.Pool.CountOf(ShellTemplate));
    }

    [Fact]
    public void Taking_and_releasing_allocate_nothing_once_the_pool_is_prewarmed()
    {
        var world = new World();
        world.Pool.Prewarm(ShellTemplate, null, 4);
        Frames(world, 2);
        var taken = new GameObject[4];
        void Round()
        {
            for (int i = 0; i < taken.Length; i++) taken[i] = world.Pool.Take(ShellTemplate, new Vector3(i, 0, 0));
            Frames(world, 2);
            // The delays are 0, 0.02, 0.04 and 0.06 seconds, so both immediate and delayed
            // releases are measured. The six frames that follow bring all four back before the
            // next round.
            for (int i = 0; i < taken.Length; i++) world.Pool.Release(taken[i], 0.02f * i);
            Frames(world, 6);
        }
        // One round outside the measurement takes the costs of first use, such as lists that grow.
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 3; r++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still four: no round found the pool empty and built a fifth.
        Assert.Equal(4, world.Pool.CountOf(ShellTemplate));
        Assert.Equal(0, bytes);
    }

    /// <summary>Every object of both trees and every field of their behaviours (values and strings) alike.</summary>
    internal static void AssertSameState(GameObject expected, GameObject actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Tag, actual.Tag);
        Assert.Equal(expected.Layer, actual.Layer);
        Assert.Equal(expected.ActiveSelf, actual.ActiveSelf);
        Assert.Equal(expected.Transform.LocalPosition, actual.Transform.LocalPosition);
        Assert.Equal(expected.Transform.LocalScale, actual.Transform.LocalScale);
        Assert.Equal(expected.Transform.Rotation, actual.Transform.Rotation);
        Assert.Equal(expected.Behaviours.Count, actual.Behaviours.Count);
        for (int i = 0; i < expected.Behaviours.Count; i++)
        {
            var (e, a) = (expected.Behaviours[i], actual.Behaviours[i]);
            Assert.Equal(e.GetType(), a.GetType());
            // Reflection does not return a base class's private fields, so the loop climbs the
            // type chain. DeclaredOnly keeps inherited fields from being compared again at each
            // step.
            for (var type = e.GetType(); type is not null && type != typeof(object); type = type.BaseType)
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // References differ between two objects by nature, so values and strings alone
                    // are compared. A string is a reference too, but Equals compares its text.
                    if (!field.FieldType.IsValueType && field.FieldType != typeof(string)) continue;
                    // The serial that orders colliders differs between any two objects.
                    if (field.Name.Contains("Order>k__") && e is CircleCollider) continue;
                    // The pool's own record of what the template built: an object made outside it has none.
                    if (field.Name.StartsWith("built", StringComparison.Ordinal)) continue;
                    Assert.True(Equals(field.GetValue(e), field.GetValue(a)),
                        $"{actual.Name}: {type.Name}.{field.Name} is {field.GetValue(a)}, a new one has {field.GetValue(e)}");
                }
        }
        Assert.Equal(expected.Children.Count, actual.Children.Count);
        // The counts are equal by now, so the index holds for both lists, and children are
        // compared in order down the whole tree.
        for (int i = 0; i < expected.Children.Count; i++) AssertSameState(expected.Children[i], actual.Children[i]);
    }
}

/*
 * Spoils an object taken from the world's pool, gets it back into the pool, takes it again and
 * compares it with a newly instantiated twin. The ball returns by its own splash, the wreck by an
 * explicit release. AssertSameState then walks both trees side by side. The identity check before
 * it matters: had the pool built another object, equal state would prove nothing about reuse.
 */
using System.Numerics;
using System.Reflection;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.board;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>The board's pooled things come back from their pool as their template builds them.</summary>
public class PooledBallTests
{
    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Tick(GameHarness.Frame);
    }

    [Fact]
    public void A_ball_that_flew_and_splashed_is_taken_again_as_a_new_ball()
    {
        var world = new World();
        var template = BoardTemplates.Cannonball();
        var ball = world.Pool.Take(template, Vector3.Zero);
        Frames(world, 1);
        ball.GetBehaviour<Cannon>()!.Fly(Vector3.Zero, new Vector3(3, 0, 0), 0.4f);
        // These frames must end inside the 0.4 second flight, and the thirty after them must
        // outlast it and the splash.
        Frames(world, 12);
        Assert.True(ball.GetBehaviour<Cannon>()!.Flying);
        Frames(world, 30);
        Assert.False(ball.ActiveSelf); // splashed and back in the pool

        var again = world.Pool.Take(template, new Vector3(1, 1, 0));
        var fresh = world.Instantiate(template, new Vector3(1, 1, 0));
        // Both objects live through the same number of frames, so state that changes with time can
        // match too.
        Frames(world, 2);

        Assert.Same(ball, again);
        AssertSameState(fresh, again);
    }

    [Fact]
    public void A_wreck_taken_away_by_an_undo_comes_back_solid_on_its_new_cell()
    {
        var world = new World();
        var template = BoardTemplates.Wreck();
        var wreck = world.Pool.Take(template, new Vector3(2, 2, 0));
        Frames(world, 1);
        // Spoils the collider on purpose: a pool that returned the wreck untouched would hand it
        // back disabled.
        wreck.GetBehaviour<CircleCollider>()!.Enabled = false;
        world.Pool.Release(wreck);
        Frames(world, 1);

        var again = world.Pool.Take(template, new Vector3(-1, 3, 0));
        var fresh = world.Instantiate(template, new Vector3(-1, 3, 0));
        Frames(world, 1);

        Assert.Same(wreck, again);
        AssertSameState(fresh, again);
        // Asks the physics world itself, since equal fields would not show that the collider is
        // found at the new cell; the shifted bit is a mask of the wreck's layer alone.
        Assert.Contains(again.GetBehaviour<CircleCollider>(), world.Physics.OverlapCircle(new Vector2(-1, 3), 0.1f, 1 << again.Layer));
    }

    /// <summary>Names, flags, transforms and every value or string field of every behaviour, tree by tree.</summary>
    private static void AssertSameState(GameObject expected, GameObject actual)
    {
        Assert.Equal((expected.Name, expected.Tag, expected.Layer, expected.ActiveSelf), (actual.Name, actual.Tag, actual.Layer, actual.ActiveSelf));
        Assert.Equal(expected.Transform.LocalPosition, actual.Transform.LocalPosition);
        Assert.Equal(expected.Transform.LocalScale, actual.Transform.LocalScale);
        Assert.Equal(expected.Transform.Rotation, actual.Transform.Rotation);
        Assert.Equal(expected.Behaviours.Count, actual.Behaviours.Count);
        for (int i = 0; i < expected.Behaviours.Count; i++)
        {
            var (e, a) = (expected.Behaviours[i], actual.Behaviours[i]);
            // Climbs the base types because reflection on a derived type leaves out its bases'
            // private fields; DeclaredOnly keeps inherited fields from being compared twice.
            for (var type = e.GetType(); type is not null && type != typeof(object); type = type.BaseType)
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // References are skipped, as two separately built trees point at different
                    // objects; strings stay in because they compare by text.
                    if (!field.FieldType.IsValueType && field.FieldType != typeof(string)) continue;
                    if (field.Name.Contains("Order>k__") && e is CircleCollider) continue; // a serial, differs for any two
                    if (field.Name.StartsWith("built", StringComparison.Ordinal)) continue; // the pool's own record
                    Assert.True(Equals(field.GetValue(e), field.GetValue(a)),
                        $"{actual.Name}: {type.Name}.{field.Name} is {field.GetValue(a)}, a new one has {field.GetValue(e)}");
                }
        }
        Assert.Equal(expected.Children.Count, actual.Children.Count);
        for (int i = 0; i < expected.Children.Count; i++) AssertSameState(expected.Children[i], actual.Children[i]);
    }
}

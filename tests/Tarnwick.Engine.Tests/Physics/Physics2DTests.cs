/*
 * Tests the ray, circle and point queries over circle colliders. The Circle helper places
 * colliders in a fresh World, and the queries pick among them by layer mask, enabled and active
 * state, and distance. Ties and result lists follow listing order, which is the order of the
 * objects and not that in which colliders were added. The expected distances come from centre
 * minus radius, with 0.4 as the helper's default radius.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;

namespace Tarnwick.Engine.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// Layer numbers, not masks: they have to go through Mask before a query can use them.
    /// </summary>
    private const int Ships = 8, Enemies = 10, Islands = 9;

    private static int Mask(params int[] layers)
    {
        int m = 0;
        // Sets one bit per layer: Mask(8, 10) is 256 + 1024 = 1280. Layers have to lie in 0 to 31,
        // since C# wraps larger shift counts on an int.
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    private static CircleCollider Circle(World world, string name, float x, float y, int layer, float radius = 0.4f, GameObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = new Vector3(x, y, 0);
        var c = o.AddBehaviour<CircleCollider>();
        c.Radius = radius;
        return c;
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_mask()
    {
        var world = new World();
        var island = Circle(world, "island", 1, 0, Islands);
        var enemy = Circle(world, "enemy", 2, 0, Enemies);
        Circle(world, "far", 4, 0, Enemies);

        var all = world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 5f, Physics2D.AllLayers);
        // The direction is three units long, yet the distance below is 2 - 0.4 = 1.6 and not a
        // third of that: the query works with the unit direction.
        var enemies = world.Physics.Raycast(Vector2.Zero, new Vector2(3, 0), 5f, Mask(Ships, Enemies));

        Assert.Same(island, all.Collider);
        Assert.Equal(0.6f, all.Distance, 5);
        Assert.Equal(0.6f, all.Point.X, 5);
        Assert.Same(enemy, enemies.Collider);
        Assert.Equal(1.6f, enemies.Distance, 5);
    }

    [Fact]
    public void A_ray_misses_what_lies_beyond_its_length_behind_it_or_beside_it()
    {
        var world = new World();
        Circle(world, "ahead", 2, 0, Ships);
        Circle(world, "behind", -1, 0, Ships);
        Circle(world, "beside", 1, 1, Ships);

        // The near edge of the circle ahead is at 2 - 0.4 = 1.6, so a length of 1.5 falls short
        // and 1.6 just reaches it. The circle beside is 1 away from the ray, more than its radius.
        Assert.False(world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1.5f, Physics2D.AllLayers).Hit);
        Assert.True(world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1.6f, Physics2D.AllLayers).Hit);
    }

    [Fact]
    public void A_disabled_collider_is_not_hit_and_the_ray_goes_on_to_the_next()
    {
        var world = new World();
        var own = Circle(world, "own", 0, 0, Ships);
        var next = Circle(world, "next", 1, 0, Enemies);
        var after = Circle(world, "after", 2, 0, Enemies);

        Assert.Same(own, world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1.5f, Physics2D.AllLayers).Collider);
        own.Enabled = false;
        next.Enabled = false;
        Assert.Same(after, world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2f, Physics2D.AllLayers).Collider);
    }

    [Fact]
    public void A_collider_holding_the_origin_is_hit_at_distance_zero_and_ties_go_to_listing_order()
    {
        var world = new World();
        var first = Circle(world, "first", 1, 0, Ships);
        Circle(world, "second", 1, 0, Ships);

        // The origin is 0.1 from both centres, so both circles hold it at distance zero and
        // listing order decides.
        var inside = world.Physics.Raycast(new Vector2(1.1f, 0), -Vector2.UnitX, 1f, Physics2D.AllLayers);
        var tie = world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2f, Physics2D.AllLayers);

        Assert.Same(first, inside.Collider);
        Assert.Equal(0f, inside.Distance);
        Assert.Same(first, tie.Collider);
    }

    [Fact]
    public void Circle_overlap_finds_in_listing_order_on_the_mask_and_skips_inactive_objects()
    {
        var world = new World();
        // Made first but given no collider yet, so that the one added last can show which order
        // counts.
        var older = world.CreateObject("older");
        older.Layer = Ships;
        var hidden = world.CreateObject("hidden");
        var a = Circle(world, "a", 0.3f, 0, Enemies);
        var islandCollider = Circle(world, "island", 0, 0.3f, Islands);
        Circle(world, "in hidden", 0, 0, Enemies, parent: hidden);
        Circle(world, "far", 3, 0, Enemies);
        // Added after the others, to the oldest object: it still lists first.
        var late = older.AddBehaviour<CircleCollider>();
        // Switches off the parent alone; the collider below it sits right on the query's centre
        // and must still be skipped.
        hidden.SetActive(false);
        var results = new List<CircleCollider>();

        int n = world.Physics.OverlapCircle(Vector2.Zero, 0.5f, Mask(Ships, Enemies), results);

        Assert.Equal(2, n);
        Assert.Equal([late, a], results);
        Assert.Equal([late, a, islandCollider], world.Physics.OverlapCircle(Vector2.Zero, 0.5f, Physics2D.AllLayers));
    }

    [Fact]
    public void Circles_that_only_touch_do_not_overlap()
    {
        var world = new World();
        // Distance 1 equals 0.5 + 0.5, which counts as touching. At 0.99 the circles overlap, so
        // the comparison is strict.
        Circle(world, "touching", 1, 0, Ships, radius: 0.5f);
        Circle(world, "overlapping", 0, 0.99f, Ships, radius: 0.5f);

        var found = world.Physics.OverlapCircle(Vector2.Zero, 0.5f, Physics2D.AllLayers);

        Assert.Equal(["overlapping"], found.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_point_finds_the_first_collider_under_it()
    {
        var world = new World();
        // Listed first, so it wins, although the point is just as near to the centre of the other
        // circle.
        var bottom = Circle(world, "bottom", 0, 0, Ships);
        Circle(world, "top", 0.1f, 0, Ships);

        Assert.Same(bottom, world.Physics.OverlapPoint(new Vector2(0.05f, 0), Physics2D.AllLayers));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(0.05f, 0), Mask(Enemies)));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(2, 2), Physics2D.AllLayers));
    }

    [Fact]
    public void A_destroyed_object_is_no_longer_found()
    {
        var world = new World();
        var c = Circle(world, "ship", 0, 0, Ships);
        world.Destroy(c.GameObject);
        // Destruction waits for the end of the frame, so the collider is gone only after a tick.
        world.Tick(EngineTestSupport.Frame);

        Assert.Null(world.Physics.OverlapPoint(Vector2.Zero, Physics2D.AllLayers));
        Assert.Empty(world.Physics.Colliders);
    }

    [Fact]
    public void The_list_taking_queries_do_not_allocate()
    {
        var world = new World();
        // Lays out a grid with x from -5 to 5 and y from -2 to 1, layers alternating: i = 13 gives
        // (-3, -1) on Enemies.
        for (int i = 0; i < 40; i++) Circle(world, "c", i % 11 - 5, i / 11 - 2, i % 2 == 0 ? Ships : Enemies);
        var results = new List<CircleCollider>(64);
        // Made outside the measured code, because a params call creates an array.
        int enemies = Mask(Enemies), ships = Mask(Ships);
        // A first query ahead of the measurement takes the costs of first use. The list has room
        // for 64, more than the 40 colliders, so it does not grow.
        world.Physics.OverlapCircle(Vector2.Zero, 0.5f, Physics2D.AllLayers, results);

        long bytes = EngineTestSupport.AllocationFloor(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1.5f, enemies);
                world.Physics.OverlapCircle(new Vector2(1, 1), 0.5f, ships, results);
                world.Physics.OverlapPoint(new Vector2(2, 0), Physics2D.AllLayers);
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Finds_on_several_layers_keep_listing_order_and_follow_a_change_of_layer()
    {
        var world = new World();
        // Created from the highest layer number down to the lowest, so a search that went layer by
        // layer would give a different order.
        var enemy = Circle(world, "enemy", 0, 0, Enemies);
        var island = Circle(world, "island", 0, 0.1f, Islands);
        var ship = Circle(world, "ship", 0.1f, 0, Ships);
        int all = Mask(Ships, Enemies, Islands);
        var found = new List<CircleCollider>();

        world.Physics.OverlapCircle(Vector2.Zero, 0.5f, all, found);
        Assert.Equal(new[] { enemy, island, ship }, found);
        // Every one holds the origin: the tie goes to the first listed, not the lowest layer.
        Assert.Same(enemy, world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 3, all).Collider);
        Assert.Same(enemy, world.Physics.OverlapPoint(Vector2.Zero, all));

        // Changed after the collider was added: the old mask must lose it at once, without a frame
        // in between.
        enemy.GameObject.Layer = Islands;
        Assert.Null(world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 3, Mask(Enemies)).Collider);
        Assert.Same(enemy, world.Physics.OverlapPoint(Vector2.Zero, Mask(Islands)));
        // The list still holds three colliders from the first query, and two are expected after
        // this one: a query replaces the contents and does not append.
        world.Physics.OverlapCircle(Vector2.Zero, 0.5f, Mask(Islands), found);
        Assert.Equal(new[] { enemy, island }, found);
    }
}

using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// Queries against the world's circle colliders. A collider is found only when it is enabled, its
/// object is active in the hierarchy and not destroyed, and the object's layer (0 to 31) is in the
/// query's mask (bit i = layer i). Where several colliders tie, they come in listing order: the
/// creation order of their objects, then the order the colliders were added to an object. The
/// list-taking queries do not allocate.
/// </summary>
public sealed class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    // Kept sorted by object serial, stable within one object, so a scan is listing order.
    private readonly List<CircleCollider> colliders = new(128);

    // The same colliders by layer, each list in listing order: a query walks only its mask's layers.
    private readonly List<CircleCollider>[] byLayer = new List<CircleCollider>[32];
    private long nextOrder;

    /// <summary>Every registered collider in listing order, findable or not.</summary>
    public IReadOnlyList<CircleCollider> Colliders => colliders;

    internal void Register(CircleCollider c)
    {
        c.Order = nextOrder++;
        Insert(colliders, c);
        c.Bucket = BucketLayer(c.GameObject.Layer);
        if (c.Bucket >= 0) Insert(Bucket(c.Bucket), c);
    }

    internal void Unregister(CircleCollider c)
    {
        colliders.Remove(c);
        if (c.Bucket >= 0) byLayer[c.Bucket].Remove(c);
        c.Bucket = -1;
    }

    /// <summary>An object's layer changed: its colliders move to the new layer's list.</summary>
    internal void LayerChanged(GameObject o)
    {
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CircleCollider c || c.IsDestroyed || c.Order < 0) continue;
            if (c.Bucket >= 0) byLayer[c.Bucket].Remove(c);
            c.Bucket = BucketLayer(o.Layer);
            if (c.Bucket >= 0) Insert(Bucket(c.Bucket), c);
        }
    }

    private static int BucketLayer(int layer) => (uint)layer > 31 ? -1 : layer;

    private List<CircleCollider> Bucket(int layer) => byLayer[layer] ??= new List<CircleCollider>(16);

    /// <summary>Listing order: the object's creation, then the order its colliders were added.</summary>
    private static bool Before(CircleCollider a, CircleCollider b)
    {
        long sa = a.GameObject.Serial, sb = b.GameObject.Serial;
        return sa < sb || (sa == sb && a.Order < b.Order);
    }

    private static void Insert(List<CircleCollider> list, CircleCollider c)
    {
        // After every collider listed before it: a collider added later to an old object keeps its place.
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(c, list[mid])) hi = mid;
            else lo = mid + 1;
        }
        list.Insert(lo, c);
    }

    /// <summary>True when a query with <paramref name="mask"/> can find the collider now.</summary>
    public static bool IsFindable(CircleCollider c, int mask)
    {
        // The mask first: it is the cheapest test and turns most colliders away.
        var o = c.GameObject;
        int layer = o.Layer;
        if ((uint)layer > 31 || (mask & (1 << layer)) == 0) return false;
        if (!c.Enabled || c.IsDestroyed) return false;
        return o.ActiveInHierarchy;
    }

    /// <summary>
    /// The nearest collider that a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="length"/> units; one that contains the origin is hit at distance 0.
    /// Equal distances go to the first in listing order. No hit: <see cref="RaycastHit2D.Hit"/> is false.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float length, int mask)
    {
        float dirLength = direction.Length();
        // A ray with no direction only finds what contains its origin.
        Vector2 dir = dirLength > 1e-12f ? direction / dirLength : Vector2.Zero;
        if (!(length >= 0)) length = 0;

        CircleCollider? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0 || byLayer[layer] is not { Count: > 0 } list) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!IsFindable(c, mask)) continue;
                if (!RayCircle(origin, dir, c.Center, c.Radius, out float distance) || distance > length) continue;
                // Equal distances: the first in listing order, whichever layer it is on.
                if (distance > bestDistance || (distance == bestDistance && !Before(c, best!))) continue;
                bestDistance = distance;
                best = c;
            }
        }
        if (best is null) return default;
        var point = origin + dir * bestDistance;
        var normal = bestDistance == 0 ? -dir : Vector2.Normalize(point - best.Center);
        return new RaycastHit2D(best, point, bestDistance, normal);
    }

    /// <summary>
    /// Puts every collider whose circle overlaps the circle at <paramref name="center"/> into
    /// <paramref name="results"/> (cleared first), in listing order, and returns how many. Circles
    /// that only touch do not overlap: the centres must be nearer than the sum of the radii.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, int mask, List<CircleCollider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        int layersFound = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0 || byLayer[layer] is not { Count: > 0 } list) continue;
            int before = results.Count;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!IsFindable(c, mask)) continue;
                float reach = radius + c.Radius;
                if (Vector2.DistanceSquared(center, c.Center) < reach * reach) results.Add(c);
            }
            if (results.Count > before) layersFound++;
        }
        // Finds from several layers are put back in listing order (the lists are short: an insertion sort).
        if (layersFound > 1)
        {
            for (int i = 1; i < results.Count; i++)
            {
                var c = results[i];
                int j = i - 1;
                while (j >= 0 && Before(c, results[j])) { results[j + 1] = results[j]; j--; }
                results[j + 1] = c;
            }
        }
        return results.Count;
    }

    /// <summary>The same as the list-taking overload, into a new array.</summary>
    public CircleCollider[] OverlapCircle(Vector2 center, float radius, int mask)
    {
        var list = new List<CircleCollider>();
        OverlapCircle(center, radius, mask, list);
        return list.ToArray();
    }

    /// <summary>The first collider in listing order whose circle holds the point (its rim included), or null.</summary>
    public CircleCollider? OverlapPoint(Vector2 point, int mask)
    {
        CircleCollider? first = null;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1 << layer)) == 0 || byLayer[layer] is not { Count: > 0 } list) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (first is not null && !Before(c, first)) break;
                if (!IsFindable(c, mask)) continue;
                if (Vector2.DistanceSquared(point, c.Center) <= c.Radius * c.Radius) { first = c; break; }
            }
        }
        return first;
    }

    /// <summary>Distance along a unit direction to a circle; 0 when the origin is inside or on it.</summary>
    private static bool RayCircle(Vector2 origin, Vector2 dir, Vector2 center, float radius, out float distance)
    {
        distance = 0;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0) return true;
        float b = Vector2.Dot(m, dir);
        if (b >= 0) return false; // outside and pointing away (or no direction)
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }
}

/// <summary>What a ray found. <see cref="Hit"/> is false (and Collider null) when it found nothing.</summary>
public readonly record struct RaycastHit2D(CircleCollider? Collider, Vector2 Point, float Distance, Vector2 Normal)
{
    public bool Hit => Collider is not null;

    /// <summary>The object of the collider hit, or null.</summary>
    public GameObject? GameObject => Collider?.GameObject;
}

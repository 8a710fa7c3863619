using System.Numerics;

namespace Tarnwick.Engine.Core;

/// <summary>
/// Objects of a template kept for reuse, so what play makes again and again (balls, pop-ups,
/// wrecks) costs no allocation once the pool has grown.
/// <code>
/// var ball = world.Pool.Take(cannonball, position, board);   // a spent one, or a new one
/// world.Pool.Release(ball, 0.5f);                           // out of play as a destroyed one would go
/// </code>
/// A released object goes out of play at the moment a destroyed one would be removed (the end of
/// the frame, or when its delay runs out): it is deactivated and silenced (its tweens stop without
/// completion, its delayed calls and routines are cancelled). Taken again, it comes back as the
/// template built it: every object of its tree gets back its built name, tag, layer, active flag,
/// local position, scale and rotation; every behaviour its built enabled flag, a fresh Start in the
/// next frame, and a reuse call (engine components restore their built values, game behaviours
/// reset what play changed in <see cref="Behaviour.OnReuse"/>); then it is activated, so OnEnable
/// runs as it does for a new object. A destroyed pooled object simply leaves the pool.
/// </summary>
public sealed class ObjectPool
{
    private readonly World world;
    private readonly Dictionary<Template, List<GameObject>> pools = new();

    internal ObjectPool(World world) => this.world = world;

    /// <summary>Objects of the template in the pool, in play or waiting (destroyed ones are forgotten when found).</summary>
    public int CountOf(Template template)
    {
        if (!pools.TryGetValue(template, out var pool)) return 0;
        int n = 0;
        for (int i = 0; i < pool.Count; i++)
            if (!pool[i].IsDestroyed) n++;
        return n;
    }

    /// <summary>A waiting object of the template below <paramref name="parent"/>, brought back as built, or a new one.</summary>
    public GameObject Take(Template template, Vector3 position, GameObject? parent = null)
    {
        var pool = PoolOf(template);
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var o = pool[i];
            if (o.IsDestroyed) { pool.RemoveAt(i); continue; }
            if (!o.PoolWaiting || o.Parent != parent) continue;
            o.PoolWaiting = false;
            o.PoolUse++;
            Reset(o);
            o.Transform.Position = position;
            o.SetActive(true);
            return o;
        }
        var made = world.Instantiate(template, position, parent);
        Keep(made);
        pool.Add(made);
        return made;
    }

    /// <summary>
    /// Makes objects of the template below <paramref name="parent"/> until <paramref name="count"/>
    /// wait there, so play takes them without making any (a level start may allocate, a turn may not).
    /// </summary>
    public void Prewarm(Template template, GameObject? parent, int count)
    {
        var pool = PoolOf(template);
        int waiting = 0;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i].IsDestroyed) { pool.RemoveAt(i); continue; }
            if (pool[i].PoolWaiting && pool[i].Parent == parent) waiting++;
        }
        for (; waiting < count; waiting++)
        {
            var made = world.Instantiate(template, Vector3.Zero, parent);
            Keep(made);
            pool.Add(made);
            Retire(made);
        }
    }

    /// <summary>
    /// Takes a pooled object out of play at the end of this frame, or after <paramref name="delay"/>
    /// seconds (of real time with <paramref name="realTime"/>), where <see cref="World.Destroy"/> would
    /// remove it. An object that is not from the pool is destroyed instead.
    /// </summary>
    public void Release(GameObject target, float delay = 0f, bool realTime = false)
    {
        if (target.IsDestroyed || target.PoolWaiting) return;
        if (!target.Pooled) { world.Destroy(target, delay, realTime); return; }
        world.ReleaseAfter(target, delay, realTime);
    }

    /// <summary>Out of play now: deactivated, silenced, waiting to be taken.</summary>
    internal void Retire(GameObject o)
    {
        if (o.IsDestroyed || o.PoolWaiting) return;
        o.SetActive(false);
        world.Silence(o);
        o.PoolWaiting = true;
    }

    /// <summary>Lets go of destroyed objects (a scene change), so they are not held until their template is next taken.</summary>
    internal void ForgetDestroyed()
    {
        foreach (var pool in pools.Values) pool.RemoveAll(o => o.IsDestroyed);
    }

    private List<GameObject> PoolOf(Template template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new List<GameObject>(16);
        return pool;
    }

    // The built state of a new pooled object, kept once (the pool grows only here).
    private static void Keep(GameObject root)
    {
        root.Pooled = true;
        KeepTree(root);
    }

    private static void KeepTree(GameObject o)
    {
        o.KeepBuilt();
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++) list[i].KeepBuilt();
        for (int i = 0; i < o.Children.Count; i++) KeepTree(o.Children[i]);
    }

    private void Reset(GameObject o, bool root = true)
    {
        o.RestoreBuilt(root);
        var list = o.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.IsDestroyed) continue;
            b.RestoreBuilt();
            if (b.Started)
            {
                b.Started = false;
                world.QueueStart(b);
            }
            b.InvokeReuse();
        }
        for (int i = 0; i < o.Children.Count; i++) Reset(o.Children[i], root: false);
    }
}

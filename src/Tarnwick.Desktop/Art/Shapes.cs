using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop.Art;

/// <summary>Axis-aligned bounds in picture units.</summary>
internal readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public Bounds Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
}

/// <summary>A shape as a signed distance in picture units: negative inside, positive outside.</summary>
/// <remarks>
/// Distances are asked for at every pixel during start-up, when .NET would still run a new method
/// unoptimised; so every <c>Distance</c>, and every function a paint calls per pixel, is compiled
/// fully optimised from its first call.
/// </remarks>
internal interface IShape
{
    float Distance(float x, float y);
    Bounds Bounds { get; }
}

internal readonly struct Circle(float cx, float cy, float r) : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    public Bounds Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>An ellipse turned by <paramref name="degrees"/> (clockwise on the picture, y down).</summary>
internal readonly struct Ellipse(float cx, float cy, float rx, float ry, float degrees = 0) : IShape
{
    private readonly float cos = MathF.Cos(degrees * MathF.PI / 180), sin = MathF.Sin(degrees * MathF.PI / 180);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
        float k0 = MathF.Sqrt(lx * lx / (rx * rx) + ly * ly / (ry * ry));
        float k1 = MathF.Sqrt(lx * lx / (rx * rx * rx * rx) + ly * ly / (ry * ry * ry * ry));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    }

    public Bounds Bounds
    {
        get
        {
            float ex = MathF.Sqrt(rx * rx * cos * cos + ry * ry * sin * sin), ey = MathF.Sqrt(rx * rx * sin * sin + ry * ry * cos * cos);
            return new(cx - ex, cy - ey, cx + ex, cy + ey);
        }
    }
}

/// <summary>A segment with round ends whose radius runs from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
internal readonly struct Capsule(float x0, float y0, float x1, float y1, float r0, float r1) : IShape
{
    public Capsule(float x0, float y0, float x1, float y1, float r) : this(x0, y0, x1, y1, r, r) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float ex = x1 - x0, ey = y1 - y0, wx = x - x0, wy = y - y0;
        float len2 = ex * ex + ey * ey;
        float t = len2 <= 0 ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0, 1);
        float dx = wx - ex * t, dy = wy - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy) - (r0 + (r1 - r0) * t);
    }

    public Bounds Bounds
    {
        get
        {
            float r = MathF.Max(r0, r1);
            return new(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r);
        }
    }
}

/// <summary>A rectangle of half sizes <paramref name="hw"/> × <paramref name="hh"/> with rounded corners, turned by <paramref name="degrees"/>.</summary>
internal readonly struct Box(float cx, float cy, float hw, float hh, float round = 0, float degrees = 0) : IShape
{
    private readonly float cos = MathF.Cos(degrees * MathF.PI / 180), sin = MathF.Sin(degrees * MathF.PI / 180);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float lx = MathF.Abs(dx * cos + dy * sin), ly = MathF.Abs(-dx * sin + dy * cos);
        float qx = lx - hw + round, qy = ly - hh + round;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - round;
    }

    public Bounds Bounds
    {
        get
        {
            float ex = hw * MathF.Abs(cos) + hh * MathF.Abs(sin), ey = hw * MathF.Abs(sin) + hh * MathF.Abs(cos);
            return new(cx - ex, cy - ey, cx + ex, cy + ey);
        }
    }
}

/// <summary>
/// A band of half width <paramref name="half"/> along a circle of radius <paramref name="r"/>, from
/// <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (clockwise on the picture, y down), cut square at both ends.
/// </summary>
internal readonly struct Arc(float cx, float cy, float r, float half, float fromDegrees, float toDegrees) : IShape
{
    private readonly float mid = (fromDegrees + toDegrees) / 2 * MathF.PI / 180, span = MathF.Abs(toDegrees - fromDegrees) / 2 * MathF.PI / 180;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float c = MathF.Cos(mid), s = MathF.Sin(mid);
        // The angle from the middle of the arc, and the arc mirrored onto one side of it.
        float along = dx * c + dy * s, across = MathF.Abs(-dx * s + dy * c);
        float phi = MathF.Atan2(across, along);
        if (phi <= span) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - half;
        // Beyond the ends, the nearest point is on the square end: a radial segment.
        float ex = MathF.Cos(span), ey = MathF.Sin(span);
        float t = Math.Clamp(along * ex + across * ey, r - half, r + half);
        float ox = along - ex * t, oy = across - ey * t;
        return MathF.Sqrt(ox * ox + oy * oy);
    }

    public Bounds Bounds => new(cx - r - half, cy - r - half, cx + r + half, cy + r + half);
}

/// <summary>A closed polygon (any winding, may be concave).</summary>
internal sealed class Polygon : IShape
{
    /// <summary>Per edge, from point i to the point before it: start, direction and the inverse of its length squared (0 for a point).</summary>
    private readonly float[] edges;

    public Polygon(Vector2[] points)
    {
        edges = new float[points.Length * 5];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var p = points[i];
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            float ex = points[j].X - p.X, ey = points[j].Y - p.Y, len2 = ex * ex + ey * ey;
            int k = i * 5;
            edges[k] = p.X; edges[k + 1] = p.Y; edges[k + 2] = ex; edges[k + 3] = ey; edges[k + 4] = len2 > 0 ? 1 / len2 : 0;
        }
        Bounds = new(minX, minY, maxX, maxY);
    }

    public Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        var e = edges;
        float d = float.MaxValue, s = 1;
        for (int k = 0; k + 4 < e.Length; k += 5)
        {
            float vx = e[k], vy = e[k + 1], ex = e[k + 2], ey = e[k + 3];
            float wx = x - vx, wy = y - vy;
            float t = Math.Clamp((wx * ex + wy * ey) * e[k + 4], 0, 1);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Crossing number: the edge spans the point's row and passes on its left.
            bool c1 = y >= vy, c2 = y < vy + ey, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

/// <summary>The shape grown outwards by <paramref name="by"/> (negative: shrunk inwards).</summary>
internal readonly struct Grown<T>(T inner, float by) : IShape where T : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => inner.Distance(x, y) - by;
    public Bounds Bounds => inner.Bounds.Grow(MathF.Max(by, 0));
}

/// <summary>A band of half width <paramref name="half"/> along the shape's edge.</summary>
internal readonly struct Outline<T>(T inner, float half) : IShape where T : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
    public Bounds Bounds => inner.Bounds.Grow(half);
}

/// <summary>The first shape with the second cut away.</summary>
internal readonly struct Minus<TA, TB>(TA a, TB b) : IShape where TA : IShape where TB : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public Bounds Bounds => a.Bounds;
}

/// <summary>Where both shapes overlap.</summary>
internal readonly struct Both<TA, TB>(TA a, TB b) : IShape where TA : IShape where TB : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));

    public Bounds Bounds
    {
        get
        {
            Bounds p = a.Bounds, q = b.Bounds;
            return new(MathF.Max(p.MinX, q.MinX), MathF.Max(p.MinY, q.MinY), MathF.Min(p.MaxX, q.MaxX), MathF.Min(p.MaxY, q.MaxY));
        }
    }
}

/// <summary>The shape moved by (<paramref name="dx"/>, <paramref name="dy"/>): a drop shadow under a silhouette.</summary>
internal readonly struct Offset<T>(T inner, float dx, float dy) : IShape where T : IShape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y) => inner.Distance(x - dx, y - dy);

    public Bounds Bounds
    {
        get
        {
            var b = inner.Bounds;
            return new(b.MinX + dx, b.MinY + dy, b.MaxX + dx, b.MaxY + dy);
        }
    }
}

/// <summary>
/// All the parts together: one silhouette for the shadow and ink line under a picture made of
/// pieces. Exact within <see cref="Reach"/> of the parts; farther out it gives a lower bound (the
/// distance to the nearest part's bounds), which is all a fill, a glow or a grown copy that stays
/// within the reach needs, and spares working out every part at every far pixel.
/// </summary>
internal sealed class Union : IShape
{
    /// <summary>Units beyond which distances are only bounded.</summary>
    public const float Reach = 0.4f;

    private readonly IShape[] parts;
    private readonly Bounds[] boxes;

    public Union(params IShape[] parts)
    {
        this.parts = parts;
        boxes = new Bounds[parts.Length];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < parts.Length; i++)
        {
            var b = boxes[i] = parts[i].Bounds;
            minX = MathF.Min(minX, b.MinX); minY = MathF.Min(minY, b.MinY);
            maxX = MathF.Max(maxX, b.MaxX); maxY = MathF.Max(maxY, b.MaxY);
        }
        Bounds = new(minX, minY, maxX, maxY);
    }

    public Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        float d = float.MaxValue, nearestBox = float.MaxValue;
        for (int i = 0; i < parts.Length; i++)
        {
            // A part is no nearer than its bounds: one whose box lies beyond the nearest so far, or beyond the reach, cannot matter.
            var b = boxes[i];
            float ox = MathF.Max(MathF.Max(b.MinX - x, x - b.MaxX), 0), oy = MathF.Max(MathF.Max(b.MinY - y, y - b.MaxY), 0);
            float away = ox * ox + oy * oy;
            nearestBox = MathF.Min(nearestBox, away);
            if (away > 0 && (away >= d * MathF.Abs(d) || away > Reach * Reach)) continue;
            d = MathF.Min(d, parts[i].Distance(x, y));
        }
        return d < float.MaxValue ? d : MathF.Sqrt(nearestBox);
    }
}

/// <summary>
/// A shape's distance sampled once at every pixel centre of a painter, for shapes filled many
/// times over (a hull with its shadow, rail and deck): each later fill reads the table.
/// Only valid on the painter it was made for.
/// </summary>
internal sealed class Sampled : IShape
{
    private readonly float[] distance;
    private readonly int width, height;
    private readonly float scale, originX, originY;

    public Sampled(Painter painter, IShape shape, float reach)
    {
        width = painter.Width;
        height = painter.Height;
        scale = painter.Scale;
        originX = width / 2f;
        originY = height / 2f;
        Bounds = shape.Bounds.Grow(reach);
        distance = new float[width * height];
        Array.Fill(distance, reach + 1);
        Measure(painter, shape);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Measure(Painter painter, IShape shape)
    {
        var b = Bounds.Grow(2 / scale);
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX * scale + originX)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(b.MaxX * scale + originX));
        int y0 = Math.Max(0, (int)MathF.Floor(b.MinY * scale + originY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(b.MaxY * scale + originY));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                distance[y * width + x] = shape.Distance(painter.UnitX(x), painter.UnitY(y));
    }

    /// <summary>How far outside the shape, in units, grown copies and outlines may reach.</summary>
    public Bounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(float x, float y)
    {
        int px = (int)(x * scale + originX), py = (int)(y * scale + originY);
        if ((uint)px >= (uint)width || (uint)py >= (uint)height) return float.MaxValue;
        return distance[py * width + px];
    }
}

/// <summary>Builds polygon outlines from straight runs and curves.</summary>
internal sealed class PathBuilder
{
    private readonly List<Vector2> points = new(64);

    public PathBuilder To(float x, float y)
    {
        points.Add(new Vector2(x, y));
        return this;
    }

    /// <summary>A quadratic curve from the last point through control (cx, cy) to (x, y).</summary>
    public PathBuilder Curve(float cx, float cy, float x, float y, int steps = 10)
    {
        var p0 = points[^1];
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            points.Add(new Vector2(u * u * p0.X + 2 * u * t * cx + t * t * x, u * u * p0.Y + 2 * u * t * cy + t * t * y));
        }
        return this;
    }

    public PathBuilder To(Vector2 p) => To(p.X, p.Y);

    public Polygon Build() => new([.. points]);

    /// <summary>The outline moved, scaled and turned by <paramref name="m"/>; curves stay true, as they are affine.</summary>
    public Polygon Build(Matrix3x2 m)
    {
        var moved = new Vector2[points.Count];
        for (int i = 0; i < moved.Length; i++) moved[i] = Vector2.Transform(points[i], m);
        return new Polygon(moved);
    }
}

using Raylib_cs;

namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Where a frame differs from the one before, so that only there is it drawn again: the
/// rectangles of draws that changed, came or went between two records of the frame (in canvas
/// pixels), and whatever else the caller adds; turned into whole target pixels, merged, or "all"
/// when they would cover so much that one full redraw is cheaper.
/// <para>
/// Two records match draw for draw in order wherever they agree; a pixel outside every changed
/// draw's rectangle is drawn by the same draws, in the same order, in both frames, so it is the
/// same. A draw is the same only under the same clip.
/// </para>
/// </summary>
internal sealed class DirtyRegions
{
    /// <summary>Share of the target past which the frame is drawn whole: a few big rectangles cost more in switches than one quad.</summary>
    public const float FullShare = 0.55f;

    /// <summary>Rectangles past which the frame is drawn whole: each costs a scissor change and a flush.</summary>
    public const int MaxRectangles = 48;

    /// <summary>
    /// Two rectangles that touch are drawn as one only when the one over both wastes little: at
    /// most this share of the pixels they cover more, plus <see cref="MergeSlack"/>. Two ships a
    /// cell apart diagonally, or a ship beside a band of sea, would otherwise be drawn as the box
    /// round both, and a chain of them as most of the board.
    /// </summary>
    public const float MergeWaste = 0.3f;

    /// <summary>Pixels a merge may waste whatever the rectangles' size: below this a second rectangle costs more in switches than its pixels.</summary>
    public const float MergeSlack = 64 * 64;

    /// <summary>Draws looked ahead for one that came or went before the records agree again.</summary>
    private const int LookAhead = 12;

    private readonly List<Rectangle> canvas = new(64);
    private readonly List<Rectangle> target = new(64);
    private int[] draws = new int[512], otherDraws = new int[512];
    private int[] clips = new int[512], otherClips = new int[512];

    /// <summary>The whole canvas is to be drawn.</summary>
    public bool All { get; private set; }

    /// <summary>
    /// After <see cref="Resolve"/>: the target rectangles to draw; the whole target when <see cref="All"/>.
    /// They may overlap: each is drawn from the background up, so a pixel drawn twice is the same pixel.
    /// </summary>
    public IReadOnlyList<Rectangle> Target => target;

    public void Clear()
    {
        All = false;
        canvas.Clear();
        target.Clear();
    }

    /// <summary>Asks for the whole canvas.</summary>
    public void AddAll() => All = true;

    /// <summary>A canvas rectangle that changed.</summary>
    public void Add(Rectangle r)
    {
        if (r.Width > 0 && r.Height > 0) canvas.Add(r);
    }

    /// <summary>A rectangle of target pixels that changed (kept as it is).</summary>
    public void AddTarget(Rectangle r)
    {
        if (r.Width > 0 && r.Height > 0) target.Add(r);
    }

    /// <summary>Adds the rectangles of every draw of <paramref name="before"/> and <paramref name="after"/> that the other does not draw at the same place in its order.</summary>
    public void AddChanges(UiCommands before, UiCommands after)
    {
        int na = Index(before, ref draws, ref clips), nb = Index(after, ref otherDraws, ref otherClips);
        int i = 0, j = 0;
        while (i < na && j < nb)
        {
            if (Same(before, i, after, j)) { i++; j++; continue; }
            int ahead = -1, behind = -1;
            for (int k = 1; k <= LookAhead && ahead < 0 && i + k < na; k++)
                if (Same(before, i + k, after, j)) ahead = k;
            for (int k = 1; k <= LookAhead && behind < 0 && j + k < nb; k++)
                if (Same(before, i, after, j + k)) behind = k;
            if (ahead > 0 && (behind < 0 || ahead <= behind))
            {
                // Draws went before the next that agrees.
                for (int k = 0; k < ahead; k++) Add(BoundsOf(before, draws, clips, i + k));
                i += ahead;
            }
            else if (behind > 0)
            {
                for (int k = 0; k < behind; k++) Add(BoundsOf(after, otherDraws, otherClips, j + k));
                j += behind;
            }
            else
            {
                Add(BoundsOf(before, draws, clips, i++));
                Add(BoundsOf(after, otherDraws, otherClips, j++));
            }
        }
        for (; i < na; i++) Add(BoundsOf(before, draws, clips, i));
        for (; j < nb; j++) Add(BoundsOf(after, otherDraws, otherClips, j));
    }

    /// <summary>
    /// Turns the canvas rectangles into whole pixels of a <paramref name="width"/> × <paramref name="height"/>
    /// target on which a canvas pixel is <paramref name="scale"/> pixels (a pixel more all round,
    /// for the edges' smoothing), merges those that touch where the box round them wastes little
    /// (<see cref="MergeWaste"/>), and goes to <see cref="All"/>
    /// when they are too many or cover too much.
    /// </summary>
    public void Resolve(int width, int height, float scale)
    {
        if (!All)
        {
            foreach (var r in canvas)
            {
                float x0 = MathF.Max(0, MathF.Floor(r.X * scale) - 1), y0 = MathF.Max(0, MathF.Floor(r.Y * scale) - 1);
                float x1 = MathF.Min(width, MathF.Ceiling((r.X + r.Width) * scale) + 1), y1 = MathF.Min(height, MathF.Ceiling((r.Y + r.Height) * scale) + 1);
                if (x1 > x0 && y1 > y0) target.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
            }
            Merge();
            float area = 0;
            foreach (var r in target) area += Area(r);
            if (target.Count > MaxRectangles || area > FullShare * width * height) All = true;
        }
        if (All)
        {
            target.Clear();
            target.Add(new Rectangle(0, 0, width, height));
        }
    }

    /// <summary>Merges rectangles that touch, where the box round them wastes little, until no two such are left.</summary>
    private void Merge()
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int a = 0; a < target.Count; a++)
                for (int b = target.Count - 1; b > a; b--)
                {
                    if (!Touch(target[a], target[b]) || !WorthMerging(target[a], target[b])) continue;
                    target[a] = UiCommands.Union(target[a], target[b]);
                    target.RemoveAt(b);
                    merged = true;
                }
        }
    }

    /// <summary>The box round both covers little more than the two do.</summary>
    internal static bool WorthMerging(Rectangle a, Rectangle b)
    {
        float ix = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X), iy = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        float covered = Area(a) + Area(b) - (ix > 0 && iy > 0 ? ix * iy : 0);
        return Area(UiCommands.Union(a, b)) <= covered * (1 + MergeWaste) + MergeSlack;
    }

    private static float Area(Rectangle r) => r.Width * r.Height;

    private static bool Touch(Rectangle a, Rectangle b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    /// <summary>Lists the record's draws (clips left out) with the clip command each is drawn under, or -1; returns how many.</summary>
    private static int Index(UiCommands c, ref int[] drawAt, ref int[] clipOf)
    {
        if (drawAt.Length < c.Count)
        {
            drawAt = new int[Math.Max(c.Count, drawAt.Length * 2)];
            clipOf = new int[drawAt.Length];
        }
        int n = 0, clip = -1;
        for (int i = 0; i < c.Count; i++)
        {
            switch (c[i].Op)
            {
                case UiOp.ClipBegin: clip = i; break;
                case UiOp.ClipEnd: clip = -1; break;
                default:
                    drawAt[n] = i;
                    clipOf[n] = clip;
                    n++;
                    break;
            }
        }
        return n;
    }

    private bool Same(UiCommands a, int i, UiCommands b, int j)
    {
        if (!a[draws[i]].Same(b[otherDraws[j]])) return false;
        int ca = clips[i], cb = otherClips[j];
        if (ca < 0 || cb < 0) return ca == cb;
        var ra = a[ca].Rect;
        var rb = b[cb].Rect;
        return ra.X == rb.X && ra.Y == rb.Y && ra.Width == rb.Width && ra.Height == rb.Height;
    }

    /// <summary>What draw <paramref name="n"/> of the list can touch: its rectangle cut to its clip.</summary>
    private static Rectangle BoundsOf(UiCommands c, int[] drawAt, int[] clipOf, int n)
    {
        var r = c.Bounds(drawAt[n]);
        if (clipOf[n] < 0) return r;
        var k = c[clipOf[n]].Rect;
        float x0 = MathF.Max(r.X, k.X), y0 = MathF.Max(r.Y, k.Y);
        float x1 = MathF.Min(r.X + r.Width, k.X + k.Width), y1 = MathF.Min(r.Y + r.Height, k.Y + k.Height);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

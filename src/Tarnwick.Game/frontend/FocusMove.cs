using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.match;

namespace Tarnwick.Game.frontend;

/// <summary>
/// Where an arrow key takes the keyboard's focus, by where the buttons stand on the screen, the
/// same on every panel, menu and page. A button lies that way (below, say) when its centre is past
/// the focused button's edge on that side (below its bottom edge) and it is either in line (it
/// overlaps the band the focused button sweeps going that way) or well on the way: its centre
/// more than <see cref="Aside"/> times as far that way as aside (within about 30° of the arrow).
/// So a grid's diagonal neighbour is not below or beside (45°), and the menu's corner buttons,
/// twice as far up from the main buttons as aside, are above them. Of those, the focus goes to
/// the nearest: the gap along the arrow plus twice the gap across it, both measured between the
/// rectangles' edges (no gap where they overlap), so a button in line wins over one as near that
/// stands aside. Equal distances go to the button whose centre is nearer in line, then to the one
/// first in list order (the one Tab reaches first). With nothing that way the focus stays: the
/// arrows never wrap round.
/// </summary>
public static class FocusMove
{
    /// <summary>How much more a gap across the arrow counts than a gap along it.</summary>
    public const float CrossWeight = 2f;

    /// <summary>A button not in line lies that way only when its centre is more than this many times as far along the arrow as across it.</summary>
    public const float Aside = 1.75f;

    /// <summary>Distances closer than this (canvas pixels) are equal: a layout's rounding never decides.</summary>
    private const float Tie = 0.5f;

    /// <summary>
    /// The index of the rectangle an arrow <paramref name="way"/> (Up, Down, Left or Right) takes the
    /// focus to from <paramref name="from"/>, or <paramref name="from"/> itself when nothing lies that way.
    /// </summary>
    public static int Nearest(IReadOnlyList<UiRect> rects, int from, SwipeDirection way)
    {
        if (from < 0 || from >= rects.Count) return from;
        var f = rects[from];
        int best = from;
        float bestDistance = float.PositiveInfinity, bestInLine = float.PositiveInfinity;
        for (int i = 0; i < rects.Count; i++)
        {
            if (i == from || !Beyond(f, rects[i], way, out float along, out float across, out float inLine)) continue;
            float distance = along + CrossWeight * across;
            bool nearer = distance < bestDistance - Tie
                || (distance <= bestDistance + Tie && inLine < bestInLine - Tie);
            if (!nearer) continue;
            best = i;
            bestDistance = distance;
            bestInLine = inLine;
        }
        return best;
    }

    /// <summary>
    /// The button an arrow takes the focus to from <paramref name="focused"/>, by their rectangles
    /// on the canvas now; <paramref name="rects"/> is the caller's list to measure them into.
    /// </summary>
    public static UIButton Nearest(IReadOnlyList<UIButton> buttons, UIButton focused, SwipeDirection way, List<UiRect> rects)
    {
        rects.Clear();
        int from = -1;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (ReferenceEquals(buttons[i], focused)) from = i;
            rects.Add(buttons[i].GameObject.GetBehaviour<RectTransform>() is { } r ? r.GetGeometry().Bounds : default);
        }
        int to = Nearest(rects, from, way);
        return to < 0 ? focused : buttons[to];
    }

    /// <summary>The way of the arrow key that went down this frame (the first of Up, Down, Left, Right), or None.</summary>
    public static SwipeDirection ArrowDown(InputSnapshot input) =>
        input.KeyDown(Key.Up) ? SwipeDirection.Up
        : input.KeyDown(Key.Down) ? SwipeDirection.Down
        : input.KeyDown(Key.Left) ? SwipeDirection.Left
        : input.KeyDown(Key.Right) ? SwipeDirection.Right
        : SwipeDirection.None;

    /// <summary>
    /// Whether <paramref name="c"/> lies <paramref name="way"/> of <paramref name="f"/>, and if so
    /// the gaps between them along and across the arrow and the offset of their centres across it.
    /// </summary>
    private static bool Beyond(UiRect f, UiRect c, SwipeDirection way, out float along, out float across, out float inLine)
    {
        var offset = c.Center - f.Center;
        bool vertical = way is SwipeDirection.Up or SwipeDirection.Down;
        (bool past, along) = way switch
        {
            SwipeDirection.Down => (c.Center.Y > f.Bottom, c.Y - f.Bottom),
            SwipeDirection.Up => (c.Center.Y < f.Y, f.Y - c.Bottom),
            SwipeDirection.Right => (c.Center.X > f.Right, c.X - f.Right),
            SwipeDirection.Left => (c.Center.X < f.X, f.X - c.Right),
            _ => (false, 0f),
        };
        along = Math.Max(0, along);
        float gapAcross = vertical ? Math.Max(c.X - f.Right, f.X - c.Right) : Math.Max(c.Y - f.Bottom, f.Y - c.Bottom);
        across = Math.Max(0, gapAcross);
        inLine = Math.Abs(vertical ? offset.X : offset.Y);
        float ahead = Math.Abs(vertical ? offset.Y : offset.X);
        // Overlapping the band means a negative gap across; touching it is not being in line.
        return past && (gapAcross < 0 || Aside * inLine < ahead);
    }
}

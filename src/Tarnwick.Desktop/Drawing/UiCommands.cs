using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop.Drawing;

/// <summary>What a widget draw asks of Raylib.</summary>
internal enum UiOp : byte { Rect, Rounded, RoundedLines, Sector, Texture, TurnedTexture, Glyph, ClipBegin, ClipEnd }

/// <summary>One recorded draw of the widgets, with every value it is drawn from.</summary>
internal struct UiCommand
{
    public UiOp Op;

    /// <summary>Segments of a rounded shape, or the codepoint of a glyph.</summary>
    public int Count;

    /// <summary>The texture drawn.</summary>
    public Texture2D Texture;

    public Rectangle Rect, Source;

    /// <summary>The point of a turned texture's rectangle it turns about, from its top left.</summary>
    public Vector2 Origin;

    /// <summary>Roundness, line thickness, sector angles, a glyph's size and boldness: whatever the op takes beside its rectangles.</summary>
    public float P, Q;

    public Raylib_cs.Color Color;

    // Field by field with the operators: a generated equality goes through comparers made (and allocated) on first use.
    public readonly bool Same(in UiCommand o) =>
        Op == o.Op && Count == o.Count && Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width
        && Texture.Height == o.Texture.Height && Same(Rect, o.Rect) && Same(Source, o.Source) && Origin == o.Origin && P == o.P && Q == o.Q
        && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A;

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}

/// <summary>
/// A frame's draws (the widgets', or the moving part of the world's), recorded in order, so that
/// what changed since the last frame is found by comparing the records (<see cref="DirtyRegions"/>)
/// and only that is drawn again. Tells the canvas rectangles each draw can touch. Grows only when
/// a frame draws more than ever before.
/// </summary>
internal sealed class UiCommands
{
    /// <summary>Canvas pixels an antialiased edge may reach past its shape.</summary>
    private const float EdgeReach = 2;

    private UiCommand[] commands = new UiCommand[512];

    public int Count { get; private set; }

    public ref UiCommand this[int i] => ref commands[i];

    public void Clear() => Count = 0;

    public bool SameAs(UiCommands other)
    {
        if (Count != other.Count) return false;
        for (int i = 0; i < Count; i++)
            if (!commands[i].Same(other.commands[i])) return false;
        return true;
    }

    public void Rect(Rectangle rect, Raylib_cs.Color color) => Add(new UiCommand { Op = UiOp.Rect, Rect = rect, Color = color });

    public void Rounded(Rectangle rect, float roundness, int segments, Raylib_cs.Color color) =>
        Add(new UiCommand { Op = UiOp.Rounded, Rect = rect, P = roundness, Count = segments, Color = color });

    public void RoundedLines(Rectangle rect, float roundness, int segments, float thick, Raylib_cs.Color color) =>
        Add(new UiCommand { Op = UiOp.RoundedLines, Rect = rect, P = roundness, Q = thick, Count = segments, Color = color });

    /// <summary>A circle's sector, clockwise from <paramref name="start"/> to <paramref name="end"/> degrees; the rectangle is the circle's square.</summary>
    public void Sector(Vector2 centre, float radius, float start, float end, int segments, Raylib_cs.Color color) =>
        Add(new UiCommand { Op = UiOp.Sector, Rect = new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), P = start, Q = end, Count = segments, Color = color });

    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color color) =>
        Add(new UiCommand { Op = UiOp.Texture, Texture = texture, Source = source, Rect = dest, Color = color });

    /// <summary>
    /// A texture drawn into <paramref name="dest"/> turned <paramref name="degrees"/> clockwise on
    /// screen about <paramref name="pivot"/> (canvas pixels); the rectangle kept is the one Raylib
    /// is given: its top left at the pivot.
    /// </summary>
    public void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 pivot, float degrees, Raylib_cs.Color color)
    {
        if (degrees % 360 == 0)
        {
            Texture(texture, source, dest, color);
            return;
        }
        Add(new UiCommand
        {
            Op = UiOp.TurnedTexture, Texture = texture, Source = source, Rect = new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height),
            Origin = new Vector2(pivot.X - dest.X, pivot.Y - dest.Y), P = degrees, Color = color,
        });
    }

    /// <summary>
    /// A whole texture centred on <paramref name="centre"/>, <paramref name="width"/> ×
    /// <paramref name="height"/> canvas pixels, turned <paramref name="degrees"/> about its centre:
    /// drawn exactly as Raylib draws it straight away with the centre as origin.
    /// </summary>
    public void Centred(Texture2D texture, Rectangle source, Vector2 centre, float width, float height, float degrees, Raylib_cs.Color color) =>
        Add(new UiCommand
        {
            Op = UiOp.TurnedTexture, Texture = texture, Source = source, Rect = new Rectangle(centre.X, centre.Y, width, height),
            Origin = new Vector2(width / 2, height / 2), P = degrees, Color = color,
        });

    /// <summary>A glyph at (x, y) at a size (kept as the source's corner); its rectangle is what it may cover, a size round that point.</summary>
    public void Glyph(bool bold, int codepoint, float x, float y, float size, Raylib_cs.Color color) =>
        Add(new UiCommand
        {
            Op = UiOp.Glyph, Count = codepoint, Source = new Rectangle(x, y, 0, 0), Rect = new Rectangle(x - size, y - size, 3 * size, 3 * size),
            P = size, Q = bold ? 1 : 0, Color = color,
        });

    public void ClipBegin(UiRect clip) => Add(new UiCommand { Op = UiOp.ClipBegin, Rect = new Rectangle(clip.X, clip.Y, clip.Width, clip.Height) });

    public void ClipEnd() => Add(new UiCommand { Op = UiOp.ClipEnd });

    /// <summary>
    /// The canvas rectangle draw <paramref name="i"/> can touch (a clip command's is its clip), or
    /// an empty one when it draws nothing.
    /// </summary>
    public Rectangle Bounds(int i)
    {
        ref var c = ref commands[i];
        if (c.Op is UiOp.ClipBegin) return c.Rect;
        if (c.Op is UiOp.ClipEnd || c.Color.A == 0) return default;
        if (c.Op == UiOp.TurnedTexture)
        {
            // At any angle it stays within its farthest corner's reach of the pivot.
            var far = Vector2.Max(Vector2.Abs(c.Origin), Vector2.Abs(new Vector2(c.Rect.Width, c.Rect.Height) - c.Origin));
            float reach = far.Length() + EdgeReach;
            return new Rectangle(c.Rect.X - reach, c.Rect.Y - reach, 2 * reach, 2 * reach);
        }
        // Lines are drawn outside their rectangle.
        float grow = EdgeReach + (c.Op == UiOp.RoundedLines ? c.Q : 0);
        return new Rectangle(c.Rect.X - grow, c.Rect.Y - grow, c.Rect.Width + 2 * grow, c.Rect.Height + 2 * grow);
    }

    /// <summary>
    /// Carries out the draws, in the current camera mode of <paramref name="scale"/> target pixels a
    /// canvas pixel, their clips placed for a canvas at <paramref name="origin"/> and cut to
    /// <paramref name="bounds"/> (target pixels, the scissor the caller keeps on) when given;
    /// <paramref name="cull"/> (canvas pixels) skips the draws that cannot reach it.
    /// </summary>
    public void Replay(FontSet? fonts, float scale, (int X, int Y) origin, Rectangle? bounds, Rectangle? cull = null)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref commands[i];
            if (cull is { } k && c.Op is not (UiOp.ClipBegin or UiOp.ClipEnd) && !Overlap(Bounds(i), k)) continue;
            switch (c.Op)
            {
                case UiOp.Rect: Raylib.DrawRectangleRec(c.Rect, c.Color); break;
                case UiOp.Rounded: Raylib.DrawRectangleRounded(c.Rect, c.P, c.Count, c.Color); break;
                case UiOp.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.P, c.Count, c.Q, c.Color); break;
                case UiOp.Sector:
                    float radius = c.Rect.Width / 2;
                    Raylib.DrawCircleSector(new Vector2(c.Rect.X + radius, c.Rect.Y + radius), radius, c.P, c.Q, c.Count, c.Color);
                    break;
                case UiOp.Texture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0, c.Color); break;
                case UiOp.TurnedTexture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, c.Origin, c.P, c.Color); break;
                case UiOp.Glyph:
                    if (fonts is not null) Raylib.DrawTextCodepoint(fonts.Face(c.Q != 0), c.Count, new Vector2(c.Source.X, c.Source.Y), c.P, c.Color);
                    break;
                case UiOp.ClipBegin:
                    var (x, y, w, h) = UiRenderer.ScissorOf(new UiRect(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), scale, origin, bounds);
                    Raylib.BeginScissorMode(x, y, w, h);
                    break;
                case UiOp.ClipEnd:
                    Raylib.EndScissorMode();
                    if (bounds is { } b) Raylib.BeginScissorMode((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height);
                    break;
            }
        }
    }

    /// <summary>
    /// The canvas rectangles the draws can touch, overlapping ones merged, into
    /// <paramref name="regions"/> (cleared first): what a picture of them must hold.
    /// </summary>
    public void Regions(List<Rectangle> regions)
    {
        regions.Clear();
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref commands[i];
            if (c.Op is UiOp.ClipBegin or UiOp.ClipEnd || c.Color.A == 0) continue;
            var r = Bounds(i);
            // Merged into the first it overlaps, then that one into any it now overlaps, until none do.
            int into = -1;
            for (int k = 0; k < regions.Count && into < 0; k++)
                if (Overlap(regions[k], r)) into = k;
            if (into < 0)
            {
                regions.Add(r);
                continue;
            }
            regions[into] = Union(regions[into], r);
            for (bool merged = true; merged;)
            {
                merged = false;
                for (int k = 0; k < regions.Count; k++)
                {
                    if (k == into || !Overlap(regions[k], regions[into])) continue;
                    regions[into] = Union(regions[into], regions[k]);
                    regions.RemoveAt(k);
                    if (k < into) into--;
                    merged = true;
                    break;
                }
            }
        }
    }

    private void Add(in UiCommand c)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[Count++] = c;
    }

    internal static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    internal static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}

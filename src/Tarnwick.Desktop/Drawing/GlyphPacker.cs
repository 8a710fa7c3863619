namespace Tarnwick.Desktop.Drawing;

/// <summary>
/// Packs glyph bitmaps into a tight atlas of any size: shelves of glyphs sorted by height, in
/// the narrowest width that gives the smallest area. Raylib's own packer keeps every row a full
/// font size tall in a power-of-two square, which leaves about half of its atlas empty.
/// </summary>
internal static class GlyphPacker
{
    // Widths tried; a multiple of this keeps the first mip levels exact halves.
    private const int WidthStep = 64;

    /// <summary>
    /// Places every box with <paramref name="padding"/> empty pixels on each side that no other
    /// box's padding overlaps; returns the atlas size and each box's top left (inside its padding).
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] At) Pack(ReadOnlySpan<(int Width, int Height)> boxes, int padding)
    {
        var order = new int[boxes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[boxes.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = boxes[i].Height;
        // Tallest first, ties in glyph order, so the packing is the same on every run.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        int widest = 0;
        long area = 0;
        foreach (var b in boxes)
        {
            widest = Math.Max(widest, b.Width + 2 * padding);
            area += (long)(b.Width + 2 * padding) * (b.Height + 2 * padding);
        }
        int first = Math.Max(WidthStep, (widest + WidthStep - 1) / WidthStep * WidthStep);
        int bestWidth = first, bestHeight = int.MaxValue;
        for (int w = first; w <= Math.Max(first, 4096); w += WidthStep)
        {
            int h = Shelve(boxes, order, padding, w, null);
            if ((long)w * h < (long)bestWidth * bestHeight) (bestWidth, bestHeight) = (w, h);
            // Far past a square of the boxes' area, a wider atlas only adds a taller last shelf's waste.
            if ((long)w * w > 4 * area) break;
        }
        var at = new (int X, int Y)[boxes.Length];
        Shelve(boxes, order, padding, bestWidth, at);
        return (bestWidth, bestHeight, at);
    }

    /// <summary>Shelves the boxes in order across a width; returns the height used, and the places when asked.</summary>
    private static int Shelve(ReadOnlySpan<(int Width, int Height)> boxes, int[] order, int padding, int width, (int X, int Y)[]? at)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = boxes[i].Width + 2 * padding, h = boxes[i].Height + 2 * padding;
            if (x > 0 && x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (at is not null) at[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return Math.Max(1, y + shelf);
    }
}

using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Drawing;

/// <summary>One thing to draw this frame: an object with its renderer and/or effect, and where it sorts.</summary>
internal struct DrawItem
{
    public GameObject Object;
    public SpriteRenderer? Renderer;
    public EffectMarker? Effect;
    public int Order;

    /// <summary>Position in the world's listing, which breaks ties of order.</summary>
    public int Index;
}

/// <summary>
/// The frame's draw list, reused from frame to frame: filled in listing order, then sorted by
/// draw order with ties kept in listing order. Grows only when a frame holds more than ever before.
/// </summary>
internal sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public ref DrawItem this[int i] => ref items[i];

    /// <summary>Empties the list, letting go of last frame's objects.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void Add(GameObject obj, SpriteRenderer? renderer, EffectMarker? effect, int order)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count] = new DrawItem { Object = obj, Renderer = renderer, Effect = effect, Order = order, Index = Count };
        Count++;
    }

    /// <summary>
    /// Sorts by order, stable. An insertion sort: the list arrives nearly sorted frame after frame,
    /// it allocates nothing, and equal orders never swap.
    /// </summary>
    public void Sort()
    {
        for (int i = 1; i < Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Order > item.Order)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}

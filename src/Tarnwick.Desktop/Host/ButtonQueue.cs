using System.Numerics;

namespace Tarnwick.Desktop.Host;

/// <summary>A press or a release of the left button as an event source saw it, where the pointer was then (window pixels).</summary>
public readonly record struct ButtonEdge(bool Pressed, Vector2 Window, bool InWindow);

/// <summary>The button as the game gets it this frame: down or not, and where the pointer is.</summary>
public readonly record struct ButtonFrame(bool Down, Vector2 Window, bool InWindow);

/// <summary>
/// Hands the game the left button one change per frame, so that no click is lost. Raylib keeps
/// only the button's state at each frame, and a press and release that fall within one frame
/// (a quick click, a touchpad tap, a fast double click) leave no trace in it. An event source
/// that sees every change queues them here; each frame takes the next one, so a click becomes a
/// press frame and then a release frame and the game's pointer stays a plain down/held/up.
/// <para>
/// The window's state is still read every frame. Without a source it is the button. With one,
/// the two may differ for a frame or so (they are read from different connections), and where
/// they go on differing with nothing queued, the source has missed something and the window's
/// state is taken.
/// </para>
/// </summary>
public sealed class ButtonQueue
{
    /// <summary>Changes kept at most; a burst past this is dropped a whole click at a time.</summary>
    public const int Capacity = 32;

    /// <summary>Frames the window's state may differ from the source's before it is taken instead.</summary>
    public const int AgreeWithin = 3;

    private readonly ButtonEdge[] edges = new ButtonEdge[Capacity];
    private int head, count;
    private bool down;
    // The button as it will be once everything queued has been handed out.
    private bool queuedDown;
    private int disagreeing;

    /// <summary>An event source is queueing the button's changes (set once it is known to work).</summary>
    public bool Fed { get; set; }

    /// <summary>Changes waiting to be handed out.</summary>
    public int Pending => count;

    /// <summary>Queues a change the source saw. A change to what the button already is (seen twice, or a release of a press never queued) is dropped.</summary>
    public void Add(ButtonEdge edge)
    {
        if (edge.Pressed == queuedDown) return;
        if (edge.Pressed && !edge.InWindow) return; // another window's click
        if (count == Capacity) return;              // the matching release goes too, being a release of nothing
        edges[(head + count) % Capacity] = edge;
        count++;
        queuedDown = edge.Pressed;
    }

    /// <summary>The button for this frame, given what the window says of it now.</summary>
    public ButtonFrame Next(bool windowDown, Vector2 window, bool inWindow)
    {
        if (count > 0)
        {
            var edge = edges[head];
            head = (head + 1) % Capacity;
            count--;
            down = edge.Pressed;
            disagreeing = 0;
            return new ButtonFrame(down, edge.Window, edge.InWindow);
        }
        if (!Fed || windowDown == down)
        {
            down = windowDown;
            disagreeing = 0;
        }
        else if (++disagreeing > AgreeWithin)
        {
            down = windowDown;
            disagreeing = 0;
        }
        queuedDown = down;
        return new ButtonFrame(down, window, inWindow);
    }
}

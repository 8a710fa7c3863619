using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Engine.UI;

/// <summary>One widget the host draws, with where to draw it and, inside a clipping scroll area, the box it must stay in.</summary>
public readonly record struct UiDrawItem(UIGraphic Graphic, WidgetGeometry Geometry, UiRect? Clip);

/// <summary>
/// The world's widgets and the pointer dispatcher (<see cref="World.UI"/>).
/// <para>
/// Draw order: root objects holding widgets by their <see cref="UICanvas.SortOrder"/> (ties and
/// roots without a canvas, sort order 0, in creation order), and within a root depth first,
/// parents before children, children in child order, an object's widgets in the order they were
/// added. The topmost widget is the last one drawn; hit-testing walks the same list backwards.
/// </para>
/// <para>
/// Each frame <see cref="Dispatch"/> hit-tests the pointer against the widgets that take it,
/// moves hover (exit before enter), delivers press and release to the nearest button of the hit,
/// a click when a release lands on the button that was pressed, and turns a press that moves
/// further than <see cref="DragThreshold"/> inside a scroll area into a drag, which releases the
/// button without a click.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<UIWidget> widgets = new(64);
    // Sized for the busiest screen (the board with every panel built), so no frame grows them.
    private readonly List<GameObject> roots = new(32);
    private readonly List<Entry> order = new(1024);

    private UIButton? hoveredButton;
    private UIButton? pressedButton;
    private ScrollArea? pressedArea;
    private ScrollArea? dragArea;
    private Vector2 pressPosition;
    private PointerButton pressButton;
    private Vector2 lastPointer;
    private bool pressActive;

    private readonly record struct Entry(UIWidget Widget, WidgetGeometry Geometry, UiRect? Clip, bool TakesPointer);

    internal UiSystem(World world) => this.world = world;

    /// <summary>Canvas pixels a press must travel inside a scroll area before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer is over a widget that takes it, this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The latest press landed on a widget that takes the pointer: the board should ignore it. Stays until the next press.</summary>
    public bool LastPressConsumed { get; private set; }

    /// <summary>The topmost widget under the pointer this frame, or null.</summary>
    public UIWidget? Hovered { get; private set; }

    /// <summary>The scroll area being dragged, or null.</summary>
    public ScrollArea? Dragging => dragArea;

    /// <summary>Every living widget, in the order they were added (not draw order).</summary>
    public IReadOnlyList<UIWidget> Widgets => widgets;

    internal void Register(UIWidget w) => widgets.Add(w);

    internal void Unregister(UIWidget w)
    {
        widgets.Remove(w);
        if (ReferenceEquals(w, hoveredButton)) hoveredButton = null;
        if (ReferenceEquals(w, pressedButton)) pressedButton = null;
        if (ReferenceEquals(w, pressedArea)) pressedArea = null;
        if (ReferenceEquals(w, dragArea)) dragArea = null;
        if (ReferenceEquals(w, Hovered)) Hovered = null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what the host draws, back to front. The list is reused, nothing is allocated once it has grown.</summary>
    public void GetDrawList(List<UiDrawItem> results)
    {
        results.Clear();
        Build(forDrawing: true);
        for (int i = 0; i < order.Count; i++)
            if (order[i].Widget is UIGraphic g) results.Add(new UiDrawItem(g, order[i].Geometry, order[i].Clip));
    }

    /// <summary>The topmost widget that takes the pointer at a canvas point, or null.</summary>
    public UIWidget? HitTest(Vector2 canvasPoint)
    {
        Build(forDrawing: false);
        return HitInOrder(canvasPoint);
    }

    private UIWidget? HitInOrder(Vector2 p)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!e.Widget.RaycastTarget || !e.TakesPointer) continue;
            if (e.Clip is { } clip && !clip.Contains(p)) continue;
            if (e.Geometry.Contains(p)) return e.Widget;
        }
        return null;
    }

    /// <summary>Runs the pointer for this frame (the UI step of <see cref="World.Tick"/>).</summary>
    internal void Dispatch()
    {
        var pointer = world.Input.Pointer;
        Build(forDrawing: false);
        var hit = pointer.Present ? HitInOrder(pointer.Position) : null;
        Hovered = hit;
        PointerOverUi = hit is not null;

        var button = hit is null ? null : FindAbove<UIButton>(hit);
        UpdateHover(button);

        if (pointer.Down) Press(hit, button, pointer.Position);
        if (pressActive && (pointer.Held || pointer.Up)) Move(pointer.Position);
        if (pressActive && pointer.Up) Release(button, pointer.Position);
        else if (pressActive && !pointer.Held) Cancel(); // the pointer went away without a release
        lastPointer = pointer.Position;
    }

    private void UpdateHover(UIButton? button)
    {
        if (ReferenceEquals(button, hoveredButton)) return;
        var old = hoveredButton;
        hoveredButton = button;
        if (old is not null)
        {
            old.PointerInside = false;
            if (old.EnterSent)
            {
                old.EnterSent = false;
                if (Behaviour.Alive(old)) old.RaiseExit();
            }
        }
        // An exit handler may have moved things; enter only what is still the hovered button.
        if (button is not null && ReferenceEquals(button, hoveredButton))
        {
            button.PointerInside = true;
            if (button.Interactable)
            {
                button.EnterSent = true;
                button.RaiseEnter();
            }
        }
    }

    private void Press(UIWidget? hit, UIButton? button, Vector2 position)
    {
        if (pressActive) Cancel(); // a second press without a release: start over
        pressActive = true;
        pressPosition = position;
        pressButton = world.Input.Pointer.Button;
        lastPointer = position;
        LastPressConsumed = hit is not null;
        pressedButton = button;
        pressedArea = hit is null ? null : FindAbove<ScrollArea>(hit);
        if (button is { Interactable: true })
        {
            button.PointerDown = true;
            button.RaiseDown();
        }
    }

    private void Move(Vector2 position)
    {
        if (dragArea is { } area)
        {
            if (!area.IsActiveAndEnabled) { Cancel(); return; }
            var delta = position - lastPointer;
            if (delta != Vector2.Zero) area.Drag(new ScrollDragEvent(position, delta, pressPosition), world.Time.UnscaledDeltaTime);
            return;
        }
        if (pressedArea is not { } candidate || !candidate.IsActiveAndEnabled) return;
        if (!candidate.Horizontal && !candidate.Vertical) return;
        if (Vector2.DistanceSquared(position, pressPosition) <= DragThreshold * DragThreshold) return;

        // The press becomes a drag: the button lets go without a click, and the content catches
        // up with the pointer so it stays under the finger from where the press began.
        dragArea = candidate;
        ReleaseButton();
        var sincePress = position - pressPosition;
        candidate.BeginDrag(new ScrollDragEvent(position, sincePress, pressPosition));
        if (ReferenceEquals(dragArea, candidate) && candidate.IsActiveAndEnabled)
            candidate.Drag(new ScrollDragEvent(position, sincePress, pressPosition), world.Time.UnscaledDeltaTime);
    }

    private void Release(UIButton? buttonUnderPointer, Vector2 position)
    {
        if (dragArea is { } area)
        {
            dragArea = null;
            area.EndDrag(new ScrollDragEvent(position, position - lastPointer, pressPosition));
        }
        var pressed = pressedButton;
        bool wasDown = pressed is { PointerDown: true };
        ReleaseButton();
        if (wasDown && ReferenceEquals(pressed, buttonUnderPointer) && pressed!.Interactable && pressed.IsActiveAndEnabled)
            pressed.PointerClick(pressButton);
        pressActive = false;
        pressedArea = null;
    }

    private void Cancel()
    {
        if (dragArea is { } area)
        {
            dragArea = null;
            if (Behaviour.Alive(area)) area.EndDrag(new ScrollDragEvent(lastPointer, Vector2.Zero, pressPosition));
        }
        ReleaseButton();
        pressActive = false;
        pressedArea = null;
    }

    private void ReleaseButton()
    {
        var b = pressedButton;
        pressedButton = null;
        if (b is null || !b.PointerDown) return;
        b.PointerDown = false;
        if (Behaviour.Alive(b)) b.RaiseUp();
    }

    /// <summary>The nearest enabled widget of the type on the hit's object or an ancestor, on an active object.</summary>
    private static T? FindAbove<T>(UIWidget hit) where T : UIWidget
    {
        for (var o = hit.GameObject; o is not null; o = o.Parent)
        {
            var list = o.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t && t.IsActiveAndEnabled) return t;
        }
        return null;
    }

    private void Build(bool forDrawing)
    {
        order.Clear();
        roots.Clear();
        for (int i = 0; i < widgets.Count; i++)
        {
            var root = widgets[i].GameObject;
            while (root.Parent is not null) root = root.Parent;
            if (!roots.Contains(root)) roots.Add(root);
        }
        roots.Sort(CompareRoots);
        var canvas = WidgetGeometry.Canvas(world.Screen.Width, world.Screen.Height);
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], canvas, null, forDrawing, takesPointer: true);
    }

    private static int CompareRoots(GameObject a, GameObject b)
    {
        int sa = a.GetBehaviour<UICanvas>()?.SortOrder ?? 0;
        int sb = b.GetBehaviour<UICanvas>()?.SortOrder ?? 0;
        return sa != sb ? sa.CompareTo(sb) : a.Serial.CompareTo(b.Serial);
    }

    private void Walk(GameObject o, in WidgetGeometry parent, UiRect? clip, bool forDrawing, bool takesPointer)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (takesPointer && o.GetBehaviour<UIGroup>() is { BlocksPointer: false }) takesPointer = false;
        var geometry = parent;
        var list = o.Behaviours;
        if (o.GetBehaviour<RectTransform>() is { } rect)
        {
            var extra = Vector2.One;
            // Hits find a button where it rests, whatever its press look does to its scale.
            if (!forDrawing && o.GetBehaviour<UIButton>() is { RestScale: { } rest } && o.Transform.LocalScale is var s && s.X != 0 && s.Y != 0)
                extra = new Vector2(rest.X / s.X, rest.Y / s.Y);
            geometry = rect.Layout(parent, extra);
        }
        UiRect? childClip = clip;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIWidget w || !w.Enabled || w.IsDestroyed) continue;
            order.Add(new Entry(w, geometry, clip, takesPointer));
            if (w is ScrollArea { Clip: true })
            {
                var bounds = geometry.Bounds;
                childClip = childClip is { } c ? c.Intersect(bounds) : bounds;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], geometry, childClip, forDrawing, takesPointer);
    }
}

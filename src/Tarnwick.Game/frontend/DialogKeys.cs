using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.match;

namespace Tarnwick.Game.frontend;

/// <summary>
/// The keyboard on the open dialogs: the topmost open one takes Tab and Shift+Tab to move a
/// visible focus over its buttons in list order (round from the last to the first), the arrow
/// keys to move it by position (<see cref="FocusMove"/>: the nearest button that way, never
/// round), and Enter or Space to press the focused button (at first its default one). Every
/// button can still be clicked.
/// </summary>
public sealed class DialogKeys : Behaviour
{
    private readonly List<Dialog> dialogs = new(16);
    private readonly List<UIButton> buttons = new(16);
    private readonly List<UiRect> rects = new(16);
    private UIButton? focused;

    /// <summary>The dialogs it serves: every one below its own object, found once (a scene's dialogs are made with it).</summary>
    protected override void Start() => Collect(GameObject);

    private void Collect(GameObject o)
    {
        if (o.GetBehaviour<Dialog>() is { } d) dialogs.Add(d);
        for (int i = 0; i < o.Children.Count; i++) Collect(o.Children[i]);
    }

    /// <summary>The open dialog on top of the others, or null.</summary>
    public Dialog? Topmost
    {
        get
        {
            Dialog? top = null;
            for (int i = 0; i < dialogs.Count; i++)
                if (dialogs[i].IsOpen && (top is null || dialogs[i].OpenOrder > top.OpenOrder)) top = dialogs[i];
            return top;
        }
    }

    /// <summary>The button that has the keyboard's focus, or null.</summary>
    public UIButton? Focused => focused;

    protected override void Update()
    {
        var top = Topmost;
        if (top is null)
        {
            Focus(null);
            return;
        }
        top.Buttons(buttons);
        if (buttons.Count == 0)
        {
            Focus(null);
            return;
        }
        if (focused is null || !buttons.Contains(focused))
            Focus(top.DefaultButton is { } d && buttons.Contains(d) ? d : buttons[0]);

        var input = World.Input;
        bool tab = input.KeyDown(Key.Tab);
        var arrow = FocusMove.ArrowDown(input);
        int at = buttons.IndexOf(focused!);
        if (tab && input.ShiftHeld) Focus(buttons[(at + buttons.Count - 1) % buttons.Count]);
        else if (tab) Focus(buttons[(at + 1) % buttons.Count]);
        else if (arrow != SwipeDirection.None) Focus(FocusMove.Nearest(buttons, focused!, arrow, rects));
        else if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) focused!.Submit();
    }

    private void Focus(UIButton? button)
    {
        if (focused is not null && focused != button) focused.Focused = false;
        focused = button;
        if (button is not null) button.Focused = true;
    }
}

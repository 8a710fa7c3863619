using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.progress;

/// <summary>
/// The desktop's keys and wheel on the level select, on top of the swipes and presses: the wheel,
/// Page Up and Page Down turn a page, Home and End go to the first and last page; the arrow keys
/// move a visible focus over the level buttons of the page shown, by position as on every panel
/// (Left and Right past its edge turn the page), Enter or Space presses the focused button; and
/// digits typed in quick succession press the button of that level ("2" "7" is level 27). A number
/// waits for its next digit for <see cref="DigitSeconds"/>, unless no longer number is a level.
/// </summary>
public sealed class LevelSelectKeys : Behaviour
{
    /// <summary>Real seconds a typed number waits for its next digit before its level is pressed.</summary>
    public const float DigitSeconds = 0.8f;

    public MakeLevelChoose? choose;
    public ScrollSnapRect? scroller;

    private int focusPage = -1;
    private int focusSlot;
    private UIButton? focused;
    private int typed;
    private double typedAt;
    private float wheel;
    private readonly List<UIButton> pageButtons = new(MakeLevelChoose.DefaultLevelsInPage);
    private readonly List<UiRect> rects = new(MakeLevelChoose.DefaultLevelsInPage);

    /// <summary>The level whose button has the focus, or 0.</summary>
    public int FocusedLevel => focused is null ? 0 : Level(focusPage, focusSlot);

    /// <summary>The number typed so far that waits for its next digit, or 0.</summary>
    public int Typed => typed;

    protected override void Update()
    {
        if (choose is null || scroller is not { PageCount: > 0 }) return;
        FollowPage();
        // A scene change is under way: nothing more to choose.
        if (LoadingScreen.instance is { isLoading: true }) return;

        var input = World.Input;
        if (typed > 0 && World.Time.RealTime - typedAt >= DigitSeconds) PressTyped();
        Wheel(input.Scroll);
        int page = scroller.CurrentPage;
        if (input.KeyDown(Key.PageUp)) TurnTo(page - 1);
        else if (input.KeyDown(Key.PageDown)) TurnTo(page + 1);
        else if (input.KeyDown(Key.Home)) TurnTo(0);
        else if (input.KeyDown(Key.End)) TurnTo(scroller.PageCount - 1);
        else if (FocusMove.ArrowDown(input) is not SwipeDirection.None and var way) Move(way);
        else if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) focused?.Submit();
        else if (DigitDown(input) is >= 0 and var digit) Type(digit);
    }

    /// <summary>The focus stays on the page shown: a page turned by a swipe, a button or a key takes it along, to the same place.</summary>
    private void FollowPage()
    {
        if (scroller!.CurrentPage != focusPage) Focus(scroller.CurrentPage, focusSlot);
    }

    /// <summary>One page per whole notch of the wheel, at most one a frame; turning it back starts over.</summary>
    private void Wheel(float scroll)
    {
        if (scroll != 0 && MathF.Sign(scroll) != MathF.Sign(wheel)) wheel = 0;
        wheel += scroll;
        if (wheel >= 1)
        {
            wheel -= 1;
            TurnTo(scroller!.CurrentPage - 1);
        }
        else if (wheel <= -1)
        {
            wheel += 1;
            TurnTo(scroller!.CurrentPage + 1);
        }
    }

    /// <summary>Snaps to a page there is; nothing at either end.</summary>
    private void TurnTo(int page)
    {
        if (page < 0 || page >= scroller!.PageCount || page == scroller.CurrentPage) return;
        scroller.LerpToPage(page);
        FollowPage();
    }

    /// <summary>
    /// An arrow moves the focus over the page shown by the buttons' places, as on every panel
    /// (<see cref="FocusMove"/>); Left or Right with nothing more that way on the page turns to the
    /// page beside it, to the same row at its near end.
    /// </summary>
    private void Move(SwipeDirection way)
    {
        int count = ButtonsOn(focusPage);
        pageButtons.Clear();
        for (int slot = 0; slot < count; slot++)
            if (choose!.ButtonOf(Level(focusPage, slot))?.GameObject.GetBehaviour<UIButton>() is { } b) pageButtons.Add(b);
        if (focused is null || pageButtons.Count != count) return;
        var to = FocusMove.Nearest(pageButtons, focused, way, rects);
        if (to != focused)
        {
            Focus(focusPage, pageButtons.IndexOf(to));
            return;
        }
        if (way is not (SwipeDirection.Left or SwipeDirection.Right)) return;
        int step = way == SwipeDirection.Right ? 1 : -1;
        int columns = Math.Max(1, choose!.columns);
        int page = focusPage + step;
        if (page < 0 || page >= scroller!.PageCount) return;
        Focus(page, focusSlot / columns * columns + (step > 0 ? 0 : columns - 1));
        scroller.LerpToPage(page);
    }

    private void Type(int digit)
    {
        int max = StaticStrings.MAXLEVEL;
        typed = typed * 10 + digit;
        // A number past the last level starts again from this digit.
        if (typed > max) typed = digit;
        if (typed == 0 || typed > max)
        {
            typed = 0;
            return;
        }
        typedAt = World.Time.RealTime;
        FocusLevel(typed);
        if (typed * 10 > max) PressTyped();
    }

    /// <summary>Presses the typed level's button, as a tap would: an open level starts, a closed one only clicks.</summary>
    private void PressTyped()
    {
        int level = typed;
        typed = 0;
        choose!.ButtonOf(level)?.GameObject.GetBehaviour<UIButton>()?.Submit();
    }

    /// <summary>Moves the focus to a level's button, turning to its page.</summary>
    public void FocusLevel(int level)
    {
        if (choose is null || scroller is null || level < 1 || level > choose.Buttons.Count) return;
        int perPage = Math.Max(1, choose.maxLevelInPage);
        int page = (level - 1) / perPage;
        if (page >= scroller.PageCount) return;
        Focus(page, (level - 1) % perPage);
        if (page != scroller.CurrentPage) scroller.LerpToPage(page);
    }

    /// <summary>Moves the focus to a slot of a page, the nearest button there is on it.</summary>
    private void Focus(int page, int slot)
    {
        int count = ButtonsOn(page);
        focusPage = page;
        focusSlot = Math.Clamp(slot, 0, Math.Max(0, count - 1));
        var button = count == 0 ? null : choose!.ButtonOf(Level(page, focusSlot))?.GameObject.GetBehaviour<UIButton>();
        if (focused is not null && focused != button) focused.Focused = false;
        focused = button;
        if (button is not null) button.Focused = true;
    }

    private int Level(int page, int slot) => page * choose!.maxLevelInPage + slot + 1;

    private int ButtonsOn(int page) => Math.Clamp(choose!.Buttons.Count - page * choose.maxLevelInPage, 0, choose.maxLevelInPage);

    /// <summary>
    /// The digit of a number key or keypad key typed this frame, or -1. Typed, not merely down: a
    /// gamepad's item buttons stand in for the digit keys and must not pick a level.
    /// </summary>
    private static int DigitDown(InputSnapshot input)
    {
        for (int d = 0; d <= 9; d++)
            if (input.KeyTyped(Key.D0 + d) || input.KeyTyped(Key.Kp0 + d)) return d;
        return -1;
    }
}

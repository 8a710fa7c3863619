/*
 * Builds what the player sees around the board during play and hands the live parts to the
 * GameMaster passed in. Build makes one canvas, fills it from the info panel down to the item row,
 * and stores each changing label in a field of the master as it goes. Clicks travel the other way:
 * the buttons hold the master's own methods as their actions. The two floating texts are not
 * placed on the canvas but left on the master as templates. PlayGameDialogs then receives the same
 * master, by now fully wired with the labels, counters and templates made here.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.scenes;

/// <summary>The play scene's canvas: the info panel with its five item buttons, the undo notice and the plain level-end panels.</summary>
public static class PlayGameUi
{
    /// <summary>
    /// Anchors are fractions of the parent's size with y growing downwards, so (0.5, 0) is the
    /// middle of the top edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Centre line of the item buttons, below the board.</summary>
    private const float ItemRowY = 1150f;

    /// <summary>
    /// Needs a master that already sits on an object, because the key handler is added to that
    /// object. A second call would build another canvas and point the master's fields at the new
    /// labels.
    /// </summary>
    public static void Build(World world, GameMaster master)
    {
        // Sort order 0 keeps this canvas below the treasure-hunt canvas, which uses 5.
        var canvas = UiKit.Canvas(world, "Canvas", 0);

        // Centred at y 175 and 300 high, the panel covers y 25 to 325, clear of the board, whose
        // top edge is at 700 - 330 = 370.
        var info = UiKit.Image(world, "InfoPanel", canvas, Top, new Vector2(0, 175), new Vector2(700, 300), UiKit.PanelColor.WithAlpha(0.9f), "panel");
        info.RaycastTarget = false;
        var panel = info.GameObject;
        UiKit.Label(world, "LevelCaption", panel, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(300, 40), "LEVEL", 26);
        // Labels in the panel are placed by anchor alone, with a zero offset: 0.3 of the 300-pixel
        // height puts this one 90 pixels down. The empty text stays blank until something writes
        // to the field.
        master.level = UiKit.Label(world, "Level", panel, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(300, 70), "", 60, bold: true);

        UiKit.Image(world, "CoinIcon", panel, new Vector2(0.08f, 0.2f), Vector2.Zero, new Vector2(44, 44), Color.White, "icon_coin").RaycastTarget = false;
        master.goldText = UiKit.Label(world, "Coins", panel, new Vector2(0.23f, 0.2f), Vector2.Zero, new Vector2(160, 48), "", 34, TextAlignment.Left);
        UiKit.Image(world, "LivesIcon", panel, new Vector2(0.74f, 0.2f), Vector2.Zero, new Vector2(48, 48), Color.White, "icon_life").RaycastTarget = false;
        master.livePlayer = UiKit.Label(world, "Lives", panel, new Vector2(0.89f, 0.2f), Vector2.Zero, new Vector2(120, 48), "", 34, TextAlignment.Left);

        UiKit.Label(world, "ScoreCaption", panel, new Vector2(0.25f, 0.58f), Vector2.Zero, new Vector2(300, 36), "SCORE", 26);
        master.Score = UiKit.Label(world, "Score", panel, new Vector2(0.25f, 0.76f), Vector2.Zero, new Vector2(300, 60), "", 48, bold: true);
        UiKit.Label(world, "BestCaption", panel, new Vector2(0.75f, 0.58f), Vector2.Zero, new Vector2(300, 36), "LEVEL BEST", 26);
        master.HighScoreText = UiKit.Label(world, "HighScore", panel, new Vector2(0.75f, 0.76f), Vector2.Zero, new Vector2(300, 60), "", 48, bold: true);
        // The mouse's way to the pause panel (and so to the shop and the menu), as P and Escape are the keyboard's.
        PauseButton(master).Build(world, panel);

        // Inside the board's top rows, large enough to read in the smallest window.
        master.notificationText = UiKit.Label(world, "UndoNotice", canvas, Top, new Vector2(0, UndoNoticeY), new Vector2(640, 90), "", 32, bold: true);
        // Only the alpha changes, so the notice starts invisible yet keeps its red, green and blue
        // for when it is faded in.
        master.notificationText.Color = master.notificationText.Color with { A = 0 };

        var items = world.CreateObject("Items", canvas);
        // Stretched over the whole canvas, so the buttons' top-left offsets inside it are plain
        // canvas coordinates.
        items.AddBehaviour<RectTransform>().Stretch();
        // The digit given to each ItemButton call is only drawn on its key cap, so it must be kept
        // in step with the keys ItemKeys listens for. The counters are passed with out, which
        // requires the master's members to stay fields, not properties.
        var keys = master.GameObject.AddBehaviour<ItemKeys>();
        keys.undo = ItemButton(world, items, 0, "Undo", "item_undo", "1", master.Undo, out master.undoNumber);
        keys.escape = ItemButton(world, items, 1, "Escape", "item_escape", "2", master.Escape, out master.escapeNumber);
        keys.rangeCombat = ItemButton(world, items, 2, "RangeCombat", "item_range", "3", master.AddRangeCombat, out master.rangeCombat);
        keys.superCannon = ItemButton(world, items, 3, "SuperCannon", "item_super", "4", master.SuperCannon, out master.superCannonNumber);
        keys.tetraCannon = ItemButton(world, items, 4, "TetraCannon", "item_tetra", "5", master.TetraSuperCannon, out master.tetraCannonNumber);

        master.ScoreTextEffect = PopUp("ScorePopUp", 40, 1.5f, 70);
        master.extraLife = ExtraLifeBanner();

        PlayGameDialogs.Build(world, master);
    }

    /// <summary>The pause button's place: in the middle of the info panel, between the score and the level best.</summary>
    private static readonly Vector2 PauseOffset = new(0, 62), PauseSize = new(84, 84);

    /// <summary>The two bars of the pause sign on the button.</summary>
    private static readonly Vector2 PauseBarSize = new(12, 40);
    /// <summary>
    /// Distance of each bar's centre from the button's middle, not the space between them: bars 12
    /// wide at -11 and 11 leave 10 pixels clear.
    /// </summary>
    private const float PauseBarGap = 11f;

    private static TextButton PauseButton(GameMaster master) => new("Pause")
    {
        OnClick = master.ShowPause,
        Offset = PauseOffset,
        Size = PauseSize,
        Children =
        {
            new Picture("Left") { Color = UiKit.TextColor, Offset = new(-PauseBarGap, 0), Size = PauseBarSize },
            new Picture("Right") { Color = UiKit.TextColor, Offset = new(PauseBarGap, 0), Size = PauseBarSize },
        },
    };

    /// <summary>Centre line of the undo notice: two lines of text inside the board's top rows.</summary>
    private const float UndoNoticeY = 420f;

    /// <summary>One item button: its picture, its two-colour counter and the key that presses it.</summary>
    private static UIButton ItemButton(World world, GameObject parent, int slot, string name, string icon, string key, Action action, out UIText? counter)
    {
        // Slots 0 to 4 give x 88, 224, 360, 496 and 632. With buttons 124 wide that leaves 12
        // pixels between neighbours and 26 at each side of a 720-pixel canvas; a sixth slot would
        // run off it.
        var centre = new Vector2(88 + 136 * slot, ItemRowY);
        var button = UiKit.Button(world, name, parent, TopLeft, centre, new Vector2(124, 150), "", action);
        var face = button.GameObject;
        // The icon and the key cap are no raycast targets, so a tap on them is left to the button
        // behind.
        UiKit.Image(world, "Icon", face, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(84, 84), Color.White, icon).RaycastTarget = false;
        counter = UiKit.Label(world, "Count", face, new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(120, 36), "", 30, bold: true);
        counter.Color = Color.White;
        var cap = UiKit.Image(world, "KeyCap", face, new Vector2(0.12f, 0.08f), Vector2.Zero, new Vector2(34, 34), Color.FromBytes(250, 244, 228), "keycap");
        cap.RaycastTarget = false;
        var label = UiKit.Label(world, "Key", cap.GameObject, Middle, Vector2.Zero, new Vector2(34, 34), key, 22, bold: true);
        label.Color = Color.FromBytes(60, 40, 24);
        // Without an outline the dark digit stands directly on the pale cap.
        label.Outline = null;
        return button;
    }

    /// <summary>
    /// Sets no text, unlike the extra-life banner, so whoever spawns one must write to the UIText
    /// on the child "Text". The movement sits on the parent object, the lettering on the child.
    /// </summary>
    private static Template PopUp(string name, float size, float seconds, float rise) => new(name, o =>
    {
        var text = o.World.CreateObject("Text", o);
        var rect = text.AddBehaviour<RectTransform>();
        rect.SetAnchor(TopLeft);
        rect.SizeDelta = new Vector2(200, 60);
        var label = text.AddBehaviour<UIText>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = Color.FromBytes(255, 226, 90);
        label.Outline = Color.FromBytes(40, 20, 0);
        var floating = o.AddBehaviour<FloatingText>();
        floating.Seconds = seconds;
        floating.Rise = rise;
    });

    /// <summary>
    /// Carries its own fixed text, so it can be spawned as it is. It also sets PopScale, which the
    /// score pop-up leaves at its default.
    /// </summary>
    private static Template ExtraLifeBanner() => new("ExtraLife", o =>
    {
        var text = o.World.CreateObject("Text", o);
        var rect = text.AddBehaviour<RectTransform>();
        rect.SetAnchor(TopLeft);
        rect.SizeDelta = new Vector2(600, 90);
        var label = text.AddBehaviour<UIText>();
        label.Text = "Extra ship!";
        label.FontSize = 64;
        label.Bold = true;
        label.Color = Color.FromBytes(120, 255, 140);
        label.Outline = Color.FromBytes(0, 40, 10);
        var floating = o.AddBehaviour<FloatingText>();
        floating.Seconds = 3.5f;
        floating.Rise = 120;
        floating.PopScale = 0.3f;
    });
}

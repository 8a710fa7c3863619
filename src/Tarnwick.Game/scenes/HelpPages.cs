/*
 * Builds the help as one widget tree on a given canvas and hands back the Dialog that shows it,
 * left inactive. Build collects a page from each topic's method, hangs them all in one frame with
 * the Next and Close buttons, and then gives the finished page objects to a Help behaviour. Every
 * page goes through Page, which sets a title above a picture and a text below it. The picture
 * comes from Water, for pieces laid out on the sea, or from Rows, for icons with a line each; both
 * fill the same area, so Page treats them alike. Only layout values are kept here, so each Build
 * makes a new tree.
 */
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The help pages: how to sail, the enemy ships, cannon fire, the items, and the sea's islands,
/// wrecks and whirlpools, each with a picture made of the game's own art. One page shows at a
/// time; Next goes on and closes the help after the last page.
/// </summary>
public static class HelpPages
{
    /// <summary>
    /// Offsets run from the frame's middle with y downward, so its edges are at -560 and 560. The
    /// title takes -535 to -465, the picture -460 to -40, the text 20 to 280 and the buttons 432 to
    /// 528; a change to one of these must leave the others their room.
    /// </summary>
    private static readonly Vector2 FrameSize = new(660, 1120);

    /// <summary>Where a page's picture stands and how large it is: the upper half of the frame.</summary>
    private static readonly Vector2 PictureOffset = new(0, -250), PictureSize = new(560, 420);

    private const float PageTextSize = 30f, RowTextSize = 26f;

    /// <summary>
    /// Works in two stages: the widgets are described and built first, then the behaviours are
    /// added and wired, because they need the built objects. The caller keeps the returned dialog
    /// to open the help, and &lt;paramref name="master"/&gt; must exist already, since Close is
    /// bound to it.
    /// </summary>
    public static Dialog Build(World world, GameObject canvas, GameMaster master)
    {
        // This order is the order of Help's array. Each page's name must be unique within the
        // frame, because the built page is found again by it.
        var pages = new Widget[] { Sailing(), Enemies(), Cannon(), Items(), StarsAndCoins(), Sea() };
        var frame = new Panel("Frame")
        {
            Size = FrameSize,
            // Opaque: the help may open over the pause panel.
            Color = UiColors.PanelColor.WithAlpha(1f),
            Children =
            {
                new TextButton("Next") { Caption = "Next", Anchor = Anchors.Bottom, Offset = new(140, -80), Size = new(250, 96) },
                new TextButton("Close") { Caption = "Close", OnClick = master.UnShowHelp, Anchor = Anchors.Bottom, Offset = new(-140, -80), Size = new(250, 96) },
            },
        };
        // The pages must join the frame before the root is built, or the lookups below would find
        // no objects for them.
        foreach (var page in pages) frame.Children.Add(page);
        var root = new Group("Help") { Fill = true, Children = { frame } }.Build(world, canvas);

        var help = root.AddBehaviour<Help>();
        var framed = root.Find("Frame")!;
        help.helps = pages.Select(p => framed.Find(p.Name)!).ToArray();
        // Next is wired only now because its handler belongs to the Help behaviour, which did not
        // exist when the button was described.
        framed.Find("Next")!.GetBehaviour<UIButton>()!.OnClick += help.nextPage;

        var dialog = root.AddBehaviour<Dialog>();
        dialog.Animated = false;
        dialog.DefaultButton = framed.Find("Next")!.GetBehaviour<UIButton>();
        root.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Lays out one page, hidden so that the pages, which all fill the same frame, do not show on
    /// top of each other. &lt;paramref name="picture"/&gt; brings its own offset and size, so it
    /// has to keep to the area set by PictureOffset and PictureSize.
    /// </summary>
    private static Group Page(string name, string title, string text, Widget picture) => new(name)
    {
        Fill = true,
        Hidden = true,
        Children =
        {
            new Label("Title") { Text = title, FontSize = 54, Bold = true, Anchor = Anchors.Top, Offset = new(0, 60), Size = new(600, 70) },
            picture,
            new Label("Text") { Text = text, FontSize = PageTextSize, Wrap = true, VerticalAlignment = TextVerticalAlignment.Top, Offset = new(0, 150), Size = new(580, 260) },
        },
    };

    /// <summary>A plain picture area, the sea's colour, that a page's drawing stands on.</summary>
    private static Group Water(params Widget[] parts)
    {
        var sea = new Group("Picture") { Offset = PictureOffset, Size = PictureSize };
        // Added before the parts so that they are drawn over it.
        sea.Children.Add(new Picture("Water") { Fill = true, Color = Color.FromBytes(24, 92, 140) });
        foreach (var part in parts) sea.Children.Add(part);
        return sea;
    }

    /// <summary>
    /// Makes a square picture centred at (x, y) from its parent's middle, y downward. A turn can be
    /// set only on the built object, so it waits for Made; at zero degrees there is nothing to do.
    /// </summary>
    private static Picture Sprite(string name, string sprite, float x, float y, float size, float degrees = 0) =>
        new(name) { Sprite = sprite, Offset = new(x, y), Size = new(size, size), Made = degrees == 0 ? null : o => o.Transform.Rotation = degrees };

    private static Group Sailing()
    {
        // The ship in the middle of its eight neighbours, a cannonball marking each cell it may sail to.
        var parts = new List<Widget>();
        // Nine cells, 112 wide and 120 apart, leave gaps of 8; the whole grid is 352 across and
        // fits the picture's height of 420.
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                parts.Add(new Picture($"Cell{dx}{dy}") { Offset = new(dx * 120, dy * 120), Size = new(112, 112), Color = Color.FromBytes(40, 118, 168) });
        for (int d = 0; d < 8; d++)
        {
            // Eighths of a turn, clockwise from straight up. Rounding the sine and cosine to -1, 0
            // or 1 puts diagonal marks on cell centres: for d = 1 both are 0.707, rounded to 1,
            // giving (120, -120); unrounded, the mark would stand at about (85, -85), off the
            // centre.
            float a = d * MathF.PI / 4;
            parts.Add(Sprite($"Mark{d}", SpriteNames.Cannonball, MathF.Round(MathF.Sin(a)) * 120, -MathF.Round(MathF.Cos(a)) * 120, 34));
        }
        // Added last, to lie over the middle cell.
        parts.Add(Sprite("Ship", SpriteNames.PlayerShip, 0, 0, 110));
        return Page("Sailing", "Sailing",
            "Swipe, or drag with the mouse, to sail one cell in any of eight directions; the arrow keys, W A S D, Q E Z C and the keypad do the same. After every move of yours each enemy takes one step. Sink every enemy ship to win the level.",
            Water([.. parts]));
    }

    private static Group Enemies()
    {
        // Icons of 76 leave 8 between rows that are 84 apart.
        var rows = Rows(76,
            (SpriteNames.BlackShip, "Black: comes straight at you and runs onto anything in its way."),
            (SpriteNames.RedShip, "Red: chases you, steering round islands, wrecks and whirlpools."),
            (SpriteNames.BlueShip, "Blue: chases you and fires both broadsides after each step."),
            (SpriteNames.GhostShip, "Ghost: chases you but keeps out of your broadsides' lines."),
            (SpriteNames.Monster, "Monster: wanders, hunts you when near; cannonballs can't hurt it."));
        return Page("Enemies", "The enemy ships",
            "Ships that end a step on another ship or on a wreck sink and leave a burning wreck; one that runs onto an island sinks without one. An enemy that reaches your cell sinks you.",
            rows);
    }

    /// <summary>Five rows of a picture and a line that tells of it, the page's picture.</summary>
    private static Group Rows(float iconSize, params (string Sprite, string Text)[] rows)
    {
        var group = new Group("Picture") { Offset = PictureOffset, Size = PictureSize };
        for (int i = 0; i < rows.Length; i++)
        {
            // Five rows stand at -168, -84, 0, 84 and 168, and at 84 each they take up exactly the
            // picture's 420. A sixth would be centred at 252, below the picture and over the
            // page's text.
            float y = RowTop + RowStep * i;
            group.Children.Add(Sprite("Icon" + i, rows[i].Sprite, -230, y, iconSize));
            // The line spans -175 to 275 across, clear of the icon, whose right edge is at -192
            // for a size of 76.
            group.Children.Add(new Label("Line" + i) { Text = rows[i].Text, FontSize = RowTextSize, Wrap = true, Alignment = TextAlignment.Left, Offset = new(50, y), Size = new(450, 80) });
        }
        return group;
    }

    /// <summary>The first row's centre and the step between rows, from the picture's middle.</summary>
    private const float RowTop = -168, RowStep = 84;

    /// <summary>
    /// The points and the reach are written out in the text, not read from the game's rules, so a
    /// change to those has to be repeated here.
    /// </summary>
    private static Group Cannon() => Page("Cannon", "Cannon fire",
        "Double-tap the sea, or press Space, to fire both broadsides: three cells to either side of your heading. Black ships are worth 30 points, red 40, blue 50 and ghost ships 60. Firing is a turn: the enemies answer it.",
        Water(
            Sprite("Ship", SpriteNames.PlayerShip, 0, 0, 110),
            Sprite("BallLeft", SpriteNames.Cannonball, -130, 0, 34),
            Sprite("BallRight", SpriteNames.Cannonball, 130, 0, 34),
            Sprite("Target", SpriteNames.RedShip, 240, 0, 100),
            Sprite("Wreck", SpriteNames.Wreck, -240, 0, 100)));

    private static Group Items()
    {
        // The numbers follow the keys 1 to 5 named in the page's text, not the kind order of
        // DailyRewardUi.EntrySprites, which names the same five item pictures.
        var rows = Rows(72,
            ("item_undo", "1  Undo: take the last turn back."),
            ("item_escape", "2  Escape: whirl away to a safe cell."),
            ("item_range", "3  Range combat: the next broadside reaches four cells."),
            ("item_super", "4  Super cannon: the next shot fires four ways."),
            ("item_tetra", "5  Tetra cannon: the next shot fires all eight ways."));
        return Page("Items", "Items",
            "The buttons under the board, or the keys 1 to 5, use the items. Green counts are free for this run, gold ones are yours to keep; the free ones go first. Every 1000 points give you an extra ship.",
            rows);
    }

    /// <summary>How a level earns its stars (the free undos it leaves, the ships left) and what its coins are for.</summary>
    private static Group StarsAndCoins()
    {
        // The star limits are plain text and go with the 6 free undos named below; changing either
        // means rewriting both.
        var rows = Rows(64,
            ("star", "3 stars: 5 or 6 free undos left when the level is won."),
            ("star", "2 stars: 3 or 4 left.   1 star: fewer."),
            ("icon_life", "Extra ships count too: never fewer stars than ships left."),
            ("icon_coin", "A coin for every enemy ship sunk, by your cannon or in a crash."),
            ("item_tetra", "Coins buy packs of undos, escapes and cannons in the shop."));
        return Page("StarsAndCoins", "Stars and coins",
            "In level mode each level starts with 6 free undos: the fewer you use, the more stars it earns, and the level select keeps your best. Coins stay yours from run to run; spend them in the shop (Shop on the pause panel).",
            rows);
    }

    private static Group Sea() => Page("Sea", "Islands and whirlpools",
        "Islands and wrecks stand in every ship's way. A whirlpool carries your ship off to a cell no enemy threatens, and the enemies steer round it (black ships do not look).",
        Water(
            Sprite("Island", SpriteNames.Island1, -180, 0, 130),
            Sprite("Wreck", SpriteNames.Wreck, 0, 0, 120),
            Sprite("Whirlpool", SpriteNames.Hole, 180, 0, 130)));
}

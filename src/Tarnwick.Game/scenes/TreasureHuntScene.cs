using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.match;
using Tarnwick.Game.rewards;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The treasure hunt of the play scene: the bonus-level object (a canvas with the two message
/// lines and the continue button, over the board and under the dialogs) with its generator and
/// keys, and the templates of the tile, the three pictures placed on tiles and the cursor.
/// </summary>
public static class TreasureHuntScene
{
    /// <summary>The hunt's canvas stands over the board and its info panel, under the dialogs.</summary>
    public const int SortOrder = 5;

    /// <summary>Draw orders of the field: the covered tile, its dug picture, what is placed on it, the cursor.</summary>
    private const int TileOrder = 30, PictureOrder = 31, PlacedOrder = 32, CursorOrder = 35;

    /// <summary>Half a tile: a tap within it digs the tile.</summary>
    public const float TileRadius = 0.5f;

    /// <summary>The message's top line, inside the board's top row above the field.</summary>
    private static readonly Vector2 TopLineAt = new(0, 398), TopLineSize = new(640, 56);

    /// <summary>The continue button with the bottom line, inside the board's bottom row below the field.</summary>
    private static readonly Vector2 ContinueAt = new(0, 1008), ContinueSize = new(470, 54);

    private const float LineSize = 38f;

    private static readonly Color NumberColor = Color.FromBytes(255, 246, 214);
    private static readonly Color NumberOutline = Color.FromBytes(70, 36, 8);

    /// <summary>Builds the bonus-level object, hidden: showing it builds a field.</summary>
    public static GameObject Build(World world, GameMaster master)
    {
        var canvas = new CanvasRoot("BonusLevel") { SortOrder = SortOrder }.Build(world);
        // Hidden before its generator is added, so that the field is first built when the board shows it.
        canvas.SetActive(false);
        UIText? top = null, bottom = null;
        new Label("Top")
        {
            Text = "TRY TO FIND THE", FontSize = LineSize, Bold = true, Anchor = Anchors.Top, Offset = TopLineAt, Size = TopLineSize,
            Made = o => top = o.GetBehaviour<UIText>(),
        }.Build(world, canvas);
        new TextButton("Continue")
        {
            OnClick = master.NextLevel, Anchor = Anchors.Top, Offset = ContinueAt, Size = ContinueSize,
            Children =
            {
                new Label("Bottom") { Text = "HIDDEN TREASURE!", FontSize = LineSize, Bold = true, Fill = true, Made = o => bottom = o.GetBehaviour<UIText>() },
            },
        }.Build(world, canvas);

        var gen = canvas.AddBehaviour<BonusLevelGen>();
        gen.box = Tile();
        gen.cursor = Picture("Cursor", SpriteNames.HuntCursor, CursorOrder, 1.08f);
        gen.top = top;
        gen.bottom = bottom;
        canvas.AddBehaviour<BonusLevelKeys>();
        return canvas;
    }

    /// <summary>One tile of the field: covered sand, its dug picture, its number and the collider a tap's ray finds.</summary>
    public static Template Tile()
    {
        var skull = Picture("Skull", SpriteNames.HuntSkull, PlacedOrder, 1f);
        var treasure = Picture("Treasure", SpriteNames.HuntTreasure, PlacedOrder, 1f);
        var treasureFail = Picture("TreasureFail", SpriteNames.HuntTreasureLost, PlacedOrder, 1f);
        return new("Block", o => Dress(o, skull, treasure, treasureFail));
    }

    private const float NumberFontSize = 40f;

    private static void Dress(GameObject o, Template skull, Template treasure, Template treasureFail)
    {
        var world = o.World;
        o.Layer = BoardLayers.HuntTile;
        var cover = o.AddBehaviour<SpriteRenderer>();
        cover.Sprite = SpriteNames.HuntCovered;
        cover.Order = TileOrder;
        o.AddBehaviour<CircleCollider>().Radius = TileRadius;

        var picture = world.CreateObject("Picture", o).AddBehaviour<SpriteRenderer>();
        picture.Order = PictureOrder;
        picture.Visible = false;

        // A widget over the tile's cell, shown when the tile opens on a number.
        var text = new Label("Number")
        {
            FontSize = NumberFontSize,
            Bold = true,
            Color = NumberColor,
            Outline = NumberOutline,
            Anchor = Anchors.TopLeft,
            Offset = world.Camera.WorldToScreen(o.Transform.Position),
            Size = new(PlayGameScene.PixelsPerCell, PlayGameScene.PixelsPerCell),
            Hidden = true,
        }.Build(world, o).GetBehaviour<UIText>()!;

        var tile = o.AddBehaviour<BonusLevel>();
        tile.sp = picture;
        tile.number = text;
        tile.Grave = SpriteNames.HuntGrave;
        tile.BonusX = SpriteNames.HuntDug;
        tile.layer = BoardLayers.Mask(BoardLayers.HuntTile);
        tile.skull = skull;
        tile.treasure = treasure;
        tile.treasureFail = treasureFail;
    }

    /// <summary>A picture placed on the field: on a tile, or the cursor over one.</summary>
    private static Template Picture(string name, string sprite, int order, float size) => new(name, o =>
    {
        var r = o.AddBehaviour<SpriteRenderer>();
        r.Sprite = sprite;
        r.Order = order;
        r.Size = new Vector2(size, size);
    });
}

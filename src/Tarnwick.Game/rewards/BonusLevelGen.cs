using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.rewards;

/// <summary>
/// The treasure hunt of every tenth level, on the bonus-level object: a 9 × 9 field of covered
/// tiles over the board hiding one treasure and some graves. A field is built every time the
/// object is shown and removed when it is hidden or the game goes on. It holds the two lines of
/// the message over the field, the continue button (the bottom line's parent) and the cursor that
/// the keyboard and the gamepad dig with.
/// </summary>
public sealed class BonusLevelGen : Behaviour
{
    public static BonusLevelGen? instance;

    /// <summary>The tile template (a <see cref="BonusLevel"/>).</summary>
    public Template? box;

    public const int gridWidth = 9, gridHeight = 9;

    /// <summary>The tiles of the field, by [column, row]; rows count upwards.</summary>
    public static BonusLevel?[,] grid = new BonusLevel?[gridWidth, gridHeight];

    /// <summary>The eight neighbour offsets, north first, then clockwise.</summary>
    public readonly int[] dx = [0, 1, 1, 1, 0, -1, -1, -1];
    public readonly int[] dy = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>The two lines of the message; the bottom line's parent is the continue button.</summary>
    public UIText? top, bottom;

    /// <summary>The container of the field's tiles and pictures, named "Objects".</summary>
    public GameObject? objects;

    /// <summary>The treasure's column and row.</summary>
    public (int X, int Y) posTreasure;

    /// <summary>The keyboard's cursor over the tiles (placed in the container with each field).</summary>
    public Template? cursor;

    /// <summary>The tile the cursor stands on.</summary>
    public (int X, int Y) CursorCell { get; private set; }

    private GameObject? cursorObject;

    /// <summary>Level above which every tile is a grave with even chance.</summary>
    private const int CappedChanceLevel = 50;

    private const float CappedChance = 0.5f;

    /// <summary>The tile in the middle, where the cursor starts.</summary>
    private const int Middle = 4;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => ReloadBonusLevel();

    // Hidden (the next level is being built), the field goes with it.
    protected override void OnDisable() => ClearField();

    /// <summary>The chance of each tile to hide a grave on a level: a hundredth of the level, half at most.</summary>
    public static float GraveChance(int level) => level > CappedChanceLevel ? CappedChance : level / 100f;

    /// <summary>The hunt is over (won or lost): every tile is dug and the continue button is there.</summary>
    public bool IsOver => ContinueButton is { Interactable: true };

    /// <summary>The continue button, the bottom line's parent.</summary>
    public UIButton? ContinueButton => bottom?.GameObject.Parent?.GetBehaviour<UIButton>();

    /// <summary>Builds a new field: new graves, a new treasure, the first hint, no continue button.</summary>
    public void ReloadBonusLevel()
    {
        ClearField();
        objects = World.CreateObject("Objects");
        ShowContinue(false);
        if (box is null) return;

        float chance = GraveChance(StaticStrings.CURRENTLEVEL);
        for (int c = 0; c < gridWidth; c++)
        {
            for (int r = 0; r < gridHeight; r++)
            {
                var o = World.Instantiate(box, new Vector3(c - Middle, r - Middle, 0), objects);
                o.Tag = "Untagged";
                o.Name = "Blocks" + Number(c) + "-" + Number(r);
                var tile = o.GetBehaviour<BonusLevel>()!;
                grid[c, r] = tile;
                tile.column = c;
                tile.row = r;
                tile.isGrave = World.Random.Value() < chance;
                tile.Cover();
            }
        }

        MapLoader.instance?.ResetLevel();
        SetLines("TRY TO FIND THE", "HIDDEN TREASURE!");
        ShowContinue(false);
        posTreasure = (World.Random.Range(0, gridWidth), World.Random.Range(0, gridHeight));
        var treasure = grid[posTreasure.X, posTreasure.Y]!;
        treasure.isGrave = false;
        treasure.isTre = true;
        treasure.Cover();

        for (int c = 0; c < gridWidth; c++)
            for (int r = 0; r < gridHeight; r++)
                grid[c, r]!.SetCount(grid[c, r]!.isGrave ? 0 : GravesAround(c, r));

        if (cursor is not null) cursorObject = World.Instantiate(cursor, Vector3.Zero, objects);
        MoveCursorTo(Middle, Middle);
        World.Log.Info($"Treasure hunt: {Number(CountGraves())} graves.");
    }

    private int GravesAround(int c, int r)
    {
        int n = 0;
        for (int k = 0; k < dx.Length; k++)
        {
            int x = c + dx[k], y = r + dy[k];
            if (x < 0 || y < 0 || x >= gridWidth || y >= gridHeight) continue;
            if (grid[x, y]!.isGrave) n++;
        }
        return n;
    }

    private static int CountGraves()
    {
        int n = 0;
        foreach (var tile in grid)
            if (tile is { isGrave: true }) n++;
        return n;
    }

    /// <summary>Removes the field: its container with every tile and picture, and the grid's hold on them.</summary>
    public void ClearField()
    {
        if (objects is not null && Alive(objects))
        {
            // Hidden at once, so no tile of the old field answers a tap before it is gone at the frame's end.
            objects.SetActive(false);
            World.Destroy(objects);
        }
        objects = null;
        cursorObject = null;
        Array.Clear(grid);
    }

    /// <summary>Ends the hunt on every tile: none can be dug any more, and a treasure not found shows where it was.</summary>
    public void ShowAll()
    {
        foreach (var tile in grid) tile?.Show();
        if (cursorObject is not null) cursorObject.SetActive(false);
    }

    public void SetLines(string topLine, string bottomLine)
    {
        if (top is not null) top.Text = topLine;
        if (bottom is not null) bottom.Text = bottomLine;
    }

    /// <summary>Shows or hides the continue button's plate and lets it be pressed or not; its text, the bottom line, always shows.</summary>
    public void ShowContinue(bool shown)
    {
        var holder = bottom?.GameObject.Parent;
        if (holder?.GetBehaviour<UIImage>() is { } image) image.Enabled = shown;
        if (holder?.GetBehaviour<UIButton>() is { } button)
        {
            button.Enabled = shown;
            button.Interactable = shown;
            // Keys press it as they do an end panel's button: it shows the focus.
            button.Focused = shown;
        }
    }

    /// <summary>The hint of the treasure's offset from a dug tile (+x east, +y north), by the first rule that fits; null leaves the lines as they are.</summary>
    public static (string Top, string Bottom)? Hint(int dx, int dy)
    {
        const string Is = "THE TREASURE IS";
        if (Math.Abs(dx) >= 4 && Math.Abs(dy) >= 4) return ("THE TREASURE", "IS FAR AWAY...");
        if (dx >= 2 && dy >= 2) return (Is, "TO THE NORTHEAST");
        if (dx <= -2 && dy <= -2) return (Is, "TO THE SOUTHWEST");
        if (dx <= -2 && dy >= 2) return (Is, "TO THE NORTHWEST");
        if (dx >= 2 && dy <= -2) return (Is, "TO THE SOURTHEAST");
        if (dx == 0 && dy <= -2) return (Is, "TO THE SOURTH");
        if (dx == 0 && dy >= 2) return (Is, "TO THE NORTH");
        if (dx >= 2 && dy == 0) return (Is, "TO THE EAST");
        if (dx <= -2 && dy == 0) return (Is, "TO THE WEST");
        return null;
    }

    /// <summary>The tile at a column and row, or null off the field or with no field.</summary>
    public static BonusLevel? TileAt(int column, int row) =>
        column < 0 || row < 0 || column >= gridWidth || row >= gridHeight ? null : grid[column, row];

    /// <summary>Moves the cursor by a step, staying on the field.</summary>
    public void MoveCursor(int stepX, int stepY) =>
        MoveCursorTo(Math.Clamp(CursorCell.X + stepX, 0, gridWidth - 1), Math.Clamp(CursorCell.Y + stepY, 0, gridHeight - 1));

    /// <summary>Puts the cursor on a tile (a tap's dig brings it there too).</summary>
    public void MoveCursorTo(int column, int row)
    {
        CursorCell = (column, row);
        if (cursorObject is not null) cursorObject.Transform.Position = new Vector3(column - Middle, row - Middle, 0);
    }

    /// <summary>Digs the tile under the cursor, as a tap on it would.</summary>
    public void DigAtCursor() => TileAt(CursorCell.X, CursorCell.Y)?.Dig();

    /// <summary>The hunt has ended on a tile: the run is stored as after a level, and the continue button leads on.</summary>
    internal void Ended()
    {
        ShowAll();
        GameMaster.instance?.SaveDataWhenLevelComplate();
        ShowContinue(true);
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

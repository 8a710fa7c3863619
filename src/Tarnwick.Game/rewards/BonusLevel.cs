using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.rewards;

/// <summary>
/// One tile of the treasure hunt. A tap whose ray first hits the tile digs it (so does the
/// keyboard's dig on the cursor's tile): the dug tile shows its picture and its count of
/// neighbouring graves, and then the hunt is lost on a grave, won on the treasure, or the
/// message gives the treasure's direction.
/// </summary>
public sealed class BonusLevel : Behaviour
{
    /// <summary>Points the treasure is worth.</summary>
    public const int TreasurePoints = 200;

    /// <summary>The tile's picture, hidden until it is dug.</summary>
    public SpriteRenderer? sp;

    public bool isGrave, isTre;

    /// <summary>The pictures a dug grave and a dug empty spot show.</summary>
    public string Grave = "", BonusX = "";

    /// <summary>The count of neighbouring graves, hidden until shown.</summary>
    public UIText? number;

    /// <summary>The layers a tap's ray tests.</summary>
    public int layer;

    /// <summary>Dug, or the hunt is over: no more digging here.</summary>
    public bool haveHit;

    /// <summary>Pictures placed on the tile: a dug grave, the treasure found, the treasure revealed after a loss.</summary>
    public Template? skull, treasure, treasureFail;

    /// <summary>The offset from this tile to the treasure (+x east, +y north), from the last dig.</summary>
    public Vector2 distance;

    /// <summary>The tile's place on the field.</summary>
    public int column, row;

    /// <summary>The number this tile shows.</summary>
    public int Count { get; private set; }

    /// <summary>The picture placed on the tile at the hunt's end, if any.</summary>
    public GameObject? Placed { get; private set; }

    protected override void Update()
    {
        var pointer = World.Input.Pointer;
        // A press that a button or a dialog took is not a dig.
        if (!pointer.Down || haveHit || World.UI.PointerOverUi) return;
        var at = World.Camera.ScreenToWorld(pointer.Position);
        var hit = World.Physics.Raycast(new Vector2(at.X, at.Y), Vector2.Zero, 0, layer);
        if (hit.GameObject != GameObject) return;
        BonusLevelGen.instance?.MoveCursorTo(column, row);
        Dig();
    }

    /// <summary>Covered: the picture of what it hides, not yet shown, and its number hidden.</summary>
    public void Cover()
    {
        if (sp is not null)
        {
            sp.Sprite = isGrave ? Grave : BonusX;
            sp.Visible = false;
        }
        if (number is not null) number.GameObject.SetActive(false);
    }

    /// <summary>The count of neighbouring graves; "0" for a grave itself.</summary>
    public void SetCount(int graves)
    {
        Count = graves;
        if (number is not null) number.Text = graves.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Digs the tile, once.</summary>
    public void Dig()
    {
        if (haveHit) return;
        haveHit = true;
        var gen = BonusLevelGen.instance;
        var sound = SoundManager.instance;
        if (sp is not null) sp.Visible = true;
        sound?.PlaySoundUnlimit(sound.bonusDig, sound.volumeSound);
        if (Count > 0)
        {
            number?.GameObject.SetActive(true);
            sound?.PlaySoundUnlimit(sound.bonusGraves, sound.volumeSound);
        }

        if (isGrave)
        {
            number?.GameObject.SetActive(false);
            if (sound is not null)
            {
                sound.PlaySound(sound.bonusLose, sound.volumeSound);
                sound.PlaySound(sound.TreasureHuntFailed, sound.volumeSound);
            }
            Place(skull);
            gen?.SetLines("YOU LOSE", "CLICK TO CONTINUE.");
            World.Log.Info("Treasure hunt lost on a grave.");
            gen?.Ended();
            return;
        }

        if (gen is not null)
        {
            distance = new Vector2(gen.posTreasure.X - column, gen.posTreasure.Y - row);
            if (BonusLevelGen.Hint(gen.posTreasure.X - column, gen.posTreasure.Y - row) is { } hint) gen.SetLines(hint.Top, hint.Bottom);
        }
        if (!isTre) return;

        if (sp is not null) sp.Visible = false;
        // The chest is drawn on the board, under every text: its count would hide it, and the hunt is over.
        number?.GameObject.SetActive(false);
        Place(treasure);
        gen?.SetLines("YOU WIN!", "CLICK TO CONTINUE.");
        GameMaster.instance?.UpdateInfoPanel(TreasurePoints, Transform.Position);
        if (sound is not null) sound.PlaySound(sound.TreasureFound, sound.volumeSound);
        World.Log.Info("Treasure hunt won.");
        gen?.Ended();
    }

    /// <summary>Ends the hunt on this tile: an undug tile can no longer be dug; the treasure, if not found, shows where it was.</summary>
    public void Show()
    {
        if (haveHit) return;
        haveHit = true;
        if (!isTre) return;
        if (sp is not null) sp.Visible = false;
        number?.GameObject.SetActive(false);
        Place(treasureFail);
    }

    private void Place(Template? picture)
    {
        if (picture is null) return;
        Placed = World.Instantiate(picture, Transform.Position, BonusLevelGen.instance?.objects ?? GameObject.Parent);
    }
}

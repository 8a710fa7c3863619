using System.Numerics;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.match;
using Tarnwick.Game.rewards;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>The coin shop in the real window: opened from the pause panel, items bought by keys and by clicks.</summary>
[Collection(InProcessCollection.Name)]
public class ShopWindowTests
{
    private const int Width = 450, Height = 800;

    /// <summary>
    /// The owned items' gold (#dcad21) of the counter under the board as it comes out at this window
    /// size, where the smoothed strokes are a little darker. Within <see cref="Tolerance"/> it takes
    /// in no pixel of the button's face (its blue is far higher) nor of the free count's green.
    /// </summary>
    private static readonly (byte R, byte G, byte B) OwnedGold = (215, 170, 20);

    private const int Tolerance = 25;

    /// <summary>Gold pixels that "+10" makes at least (about 80 here; none without it).</summary>
    private const int OwnedGoldPixels = 40;

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void Two_packs_of_undos_bought_by_keys_and_by_clicks_are_stored_and_shown_on_the_counter()
    {
        var at = Layout();
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), """{ "version": 1, "values": { "coins": { "int": 40 } } }""");
        string shot = dir.File("shop.png");
        using var game = new PointerGame(display, dir, Width, Height, more: ["--screenshot", shot]);

        var run = game.Play(() =>
        {
            game.MoveTo(at.PauseShop);
            // The first frame comes before the level's scene has loaded: a key before the level starts is nobody's.
            game.WaitForLines("Level 3 starts on a new board.", 1);
            game.Keys("p");
            game.WaitForLines("Paused.", 1);
            display.Xdotool("click", "1");
            game.WaitForLines("pointer: up", 1);

            // The shop opens with Close focused: round to the tabs, on to the first row, buy, yes.
            game.Keys("Tab", "Tab", "Tab", "Return", "Return");
            game.WaitForLines("Bought 5 undos for 20 coins; 20 left.", 1);

            Click(game, display, at.UndoBuy, 2);
            // The question grows from nothing: a click before it has grown misses its yes.
            Thread.Sleep(DialogOpened);
            Click(game, display, at.Yes, 3);
            game.WaitForLines("Bought 5 undos for 20 coins; 0 left.", 1);

            // The shop, then the pause panel: the counter shows under the board again.
            game.Keys("Escape", "Escape");
            game.WaitForLines("Resumed.", 1);
            Thread.Sleep(500);
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            var stored = GameWindow.StoredValues(dir);
            Assert.Equal("0", stored["coins"]);
            Assert.Equal("10", stored["TOTALUNDO"]);

            var pixels = PngPixels.Load(shot);
            var lb = Letterbox.Fit(Width, Height);
            int gold = pixels.CountNear(OwnedGold, Tolerance, lb.CanvasToWindow(at.UndoCounterMin), lb.CanvasToWindow(at.UndoCounterMax));
            // Six free undos in green, then "+10" in gold.
            Assert.True(gold >= OwnedGoldPixels, $"{gold} pixels of the owned items' gold on the undo counter");
        });
    }

    /// <summary>A dialog's opening (its scale from 0 to 1 takes 0.2 s, StaticStrings.TIMEEFECT), with room for a loaded machine.</summary>
    private static readonly TimeSpan DialogOpened = TimeSpan.FromSeconds(0.6);

    private static void Click(PointerGame game, VirtualDisplay display, Vector2 canvas, int ups)
    {
        game.MoveTo(canvas);
        display.Xdotool("click", "1");
        game.WaitForLines("pointer: up", ups);
    }

    private sealed record Places(Vector2 PauseShop, Vector2 UndoBuy, Vector2 Yes, Vector2 UndoCounterMin, Vector2 UndoCounterMax);

    /// <summary>Where the buttons and the counter stand on the canvas, read from the same scene built headless, each dialog opened.</summary>
    private static Places Layout()
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 7 });
        TarnwickGame.Start(world, new GameStartOptions { Level = 3 });
        do world.Tick(1f / 60f); while (world.Scenes.Loading is not null);
        var master = GameMaster.instance!;

        master.ShowPause();
        Settle(world);
        var pauseShop = Centre(master.pause!.GameObject.Find("Shop")!);
        master.ShowShop();
        Settle(world);
        var shop = master.shop!.GameObject;
        var undoBuy = Centre(shop.Find("ItemTab/Undo/Buy")!);
        shop.GetBehaviour<Shop>()!.BuyItems(0);
        Settle(world);
        var yes = Centre(shop.Find("Confirm/Yes")!);

        var counter = master.undoNumber!.Rect.GetCanvasRect();
        return new Places(pauseShop, undoBuy, yes, new(counter.X, counter.Y), new(counter.Right, counter.Bottom));
    }

    /// <summary>Runs a dialog's opening to its end.</summary>
    private static void Settle(World world)
    {
        for (int i = 0; i < 30; i++) world.Tick(1f / 60f);
    }

    private static Vector2 Centre(GameObject o) => o.GetBehaviour<RectTransform>()!.GetCanvasRect().Center;
}

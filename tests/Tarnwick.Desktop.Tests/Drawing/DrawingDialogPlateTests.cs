using Tarnwick.Desktop.Drawing;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>The dialogs' plates as the host draws them: nothing behind one shows through it.</summary>
[Collection(InProcessCollection.Name)]
public sealed class DrawingDialogPlateTests(GlScene scene) : IClassFixture<GlScene>, IDisposable
{
    /// <summary>Levels a plate's drawn colour may stray from its own by rounding.</summary>
    private const int Rounding = 2;

    /// <summary>Canvas pixels inside a plate's left edge where it is sampled: past its border, short of any child.</summary>
    private const float Inset = 16f;

    private readonly WidgetFrames frames = new(scene);

    public void Dispose() => frames.Dispose();

    /// <summary>Every dialog of the play scene, by the field that holds it.</summary>
    public static TheoryData<string> Dialogs() =>
        new("pause", "shop", "confirm", "highScore", "beward", "welcomeMiniGame", "help", "levelComplete", "levelCompleteLevelMode", "videoAsk", "gameOver");

    [WindowTheory]
    [MemberData(nameof(Dialogs))]
    public void A_dialogs_plate_over_a_white_backdrop_shows_its_own_colour_and_nothing_of_the_white(string field)
    {
        var world = TarnwickGame.CreateWorld(new WorldOptions { Seed = 7 });
        TarnwickGame.Start(world, new GameStartOptions { Level = 3 });
        for (int i = 0; i < 5; i++) world.Tick(1 / 60f);
        var master = GameMaster.instance!;
        var dialog = (Dialog)typeof(GameMaster).GetField(field)!.GetValue(master)!;
        dialog.Open();
        for (int i = 0; i < 20; i++) world.Tick(1 / 60f);
        // Whatever lies behind the plate, at its brightest: an opaque white over the whole canvas.
        var backdrop = master.blackBG!;
        backdrop.GameObject.SetActive(true);
        backdrop.Color = Color.White;

        var plate = Plate(dialog.GameObject);
        var pixels = WidgetFrames.Frame(frames.Ui(), world, frames.Target());

        var box = plate.Rect.GetCanvasRect();
        var lb = Letterbox.Fit(WidgetFrames.Width, WidgetFrames.Height);
        int x = (int)((box.X + Inset) * lb.Scale), y = (int)((box.Y + box.Height / 2) * lb.Scale);
        int at = (y * WidgetFrames.Width + x) * 4;
        var want = UiRenderer.ToRaylib(plate.Color);
        var got = (R: pixels[at], G: pixels[at + 1], B: pixels[at + 2]);
        Assert.True(Math.Abs(got.R - want.R) <= Rounding && Math.Abs(got.G - want.G) <= Rounding && Math.Abs(got.B - want.B) <= Rounding,
            $"{field}: the plate shows {got}, its colour is ({want.R}, {want.G}, {want.B})");
    }

    /// <summary>The dialog's painted plate: its own image, or the first one below it.</summary>
    private static UIImage Plate(GameObject o) => FindPlate(o) ?? throw new InvalidOperationException($"no plate on {o.Name}");

    private static UIImage? FindPlate(GameObject o)
    {
        if (o.GetBehaviour<UIImage>() is { Sprite: "panel" } image) return image;
        foreach (var c in o.Children)
            if (c.ActiveSelf && FindPlate(c) is { } found) return found;
        return null;
    }
}

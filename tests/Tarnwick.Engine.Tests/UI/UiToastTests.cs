using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.UI;

namespace Tarnwick.Engine.Tests.UI;

public class UiToastTests
{
    [Fact]
    public void A_toast_fades_in_stands_and_goes_on_real_time_while_game_time_stands_still()
    {
        var world = new World();
        world.Time.TimeScale = 0;
        world.Toasts.Show("Music off", 1f);

        Assert.Equal(0f, world.Toasts.Alpha);
        world.Run(30);
        Assert.Equal("Music off", world.Toasts.Current);
        Assert.Equal(1f, world.Toasts.Alpha, 3);
        // With the 30 before, this makes 61 frames, one past the toast's second.
        world.Run(31);
        Assert.Null(world.Toasts.Current);
        Assert.Equal(0f, world.Toasts.Alpha);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_showing_and_starts_its_own_time()
    {
        var world = new World();
        world.Toasts.Show("Music off", 1f);
        world.Run(50);
        world.Toasts.Show("Music on", 1f);
        // 80 frames have now passed since the first toast, more than its 60, but only 30 since the
        // second.
        world.Run(30);

        Assert.Equal("Music on", world.Toasts.Current);
        Assert.Equal(2, world.Toasts.Shown);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_toast_of_no_sensible_length_stands_for_the_default_time(float seconds)
    {
        var world = new World();
        world.Toasts.Show("Saved", seconds);
        world.Run((int)(Toasts.DefaultSeconds * 60) - 2);
        Assert.Equal("Saved", world.Toasts.Current);
        // The total is now one frame past the default time.
        world.Run(3);
        Assert.Null(world.Toasts.Current);
    }

    /// <summary>A plate as wide and high as the host's longest toast.</summary>
    private static readonly Vector2 Plate = new(660, 61);

    private static bool Clear(UiRect toast, UiRect control) =>
        toast.Right + Toasts.Gap <= control.X || control.Right + Toasts.Gap <= toast.X
        || toast.Bottom + Toasts.Gap <= control.Y || control.Bottom + Toasts.Gap <= toast.Y;

    [Fact]
    public void A_toast_no_button_asked_for_stands_low_on_the_canvas_centred_and_a_toast_a_click_showed_stands_just_under_that_button()
    {
        var ui = new UiScene();
        var corner = ui.Button("Corner", ui.Canvas, 20, 20, 120, 120);
        corner.OnClick += () => ui.World.Toasts.Show("Coming soon");

        ui.World.Toasts.Show("Music off");
        var low = ui.World.Toasts.Place(ui.World, new Vector2(200, 61));
        Assert.Equal(new Vector2(360, 1000), low.Center);

        ui.Tap(80, 80);
        var near = ui.World.Toasts.Place(ui.World, new Vector2(200, 61));
        Assert.Equal("Coming soon", ui.World.Toasts.Current);
        // Under the button, as far left as the canvas's edge allows.
        Assert.Equal(140 + Toasts.Gap, near.Y);
        Assert.Equal(Toasts.Gap, near.X);
    }

    [Fact]
    public void A_toast_a_click_low_on_the_canvas_showed_stands_over_the_button_and_one_that_cannot_stands_as_any_other()
    {
        var ui = new UiScene();
        var low = ui.Button("Low", ui.Canvas, 20, 1100, 120, 100);
        low.OnClick += () => ui.World.Toasts.Show("Coming soon");
        var plate = new Vector2(200, 61);
        ui.Tap(80, 1150);
        Assert.Equal(new UiRect(Toasts.Gap, 1100 - Toasts.Gap - 61, 200, 61), ui.World.Toasts.Place(ui.World, plate));

        // A row of buttons just over it takes that place: the toast stands as one no button asked for, off the row.
        ui.Button("Row", ui.Canvas, 0, 960, 720, 100);
        Assert.Equal(new UiRect(260, 960 - Toasts.Gap - 61, 200, 61), ui.World.Toasts.Place(ui.World, plate));
    }

    [Theory]
    // Controls in the toast's way, top and height on the canvas; where its centre line ends up.
    [InlineData(new[] { 960f, 80f }, 917.5f)]               // one just under its place: it moves up over it
    [InlineData(new[] { 940f, 100f, 1060f, 80f }, 897.5f)]  // two with too small a gap between: past the nearer edge, above
    [InlineData(new[] { 860f, 100f, 1000f, 80f }, 1122.5f)] // the same, the nearer edge below
    [InlineData(new[] { 0f, 1280f }, 1000f)]                // no free band at all: its own place
    public void A_toast_whose_place_a_control_takes_moves_to_the_nearest_band_clear_of_every_control(float[] controls, float centre)
    {
        var ui = new UiScene();
        var boxes = new List<UiRect>();
        for (int i = 0; i < controls.Length; i += 2)
        {
            ui.Button("B" + i, ui.Canvas, 100, controls[i], 520, controls[i + 1]);
            boxes.Add(new UiRect(100, controls[i], 520, controls[i + 1]));
        }
        ui.World.Toasts.Show("Saved");

        var toast = ui.World.Toasts.Place(ui.World, Plate);

        Assert.Equal(centre, toast.Center.Y, 2);
        if (controls[1] < 1280) Assert.All(boxes, b => Assert.True(Clear(toast, b), $"{toast} covers {b}"));
    }

    [Fact]
    public void Buttons_hidden_under_a_panel_that_takes_the_pointer_are_no_obstacle_and_those_on_it_are()
    {
        var ui = new UiScene();
        ui.Button("UnderBoard", ui.Canvas, 100, 960, 520, 80);
        var top = ui.Root("Dialogs", sortOrder: 10);
        ui.Box("Backdrop", top, 0, 0, 720, 1280).AddBehaviour<UIImage>();
        var panel = ui.Box("Panel", top, 60, 200, 600, 900);
        panel.AddBehaviour<UIImage>();
        var close = ui.Button("Close", panel, 175, 760, 250, 96);
        ui.World.Toasts.Show("Saved");

        var toast = ui.World.Toasts.Place(ui.World, Plate);

        var reachable = new List<UiRect>();
        ui.World.Toasts.ReachableControls(ui.World, reachable);
        Assert.Equal([close.Rect.GetCanvasRect()], reachable);
        // Its own place is clear of Close (at 960 to 1056 on the canvas): it stays over the hidden button.
        Assert.True(Clear(toast, close.Rect.GetCanvasRect()));
    }
}

using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Engine.Tests.Core;

public class ScreenAndCameraTests
{
    [Theory]
    [InlineData(720, 1280, DeviceOrientation.Portrait)]
    [InlineData(1280, 720, DeviceOrientation.LandscapeLeft)]
    [InlineData(801, 800, DeviceOrientation.LandscapeLeft)]
    // A square window is not held either way; it reads as the game's own portrait.
    [InlineData(800, 800, DeviceOrientation.Portrait)]
    public void A_desktop_window_reads_as_a_device_held_the_way_of_its_shape(int width, int height, DeviceOrientation held)
    {
        Assert.Equal(held, ScreenInfo.HeldAs(width, height));
    }

    [Fact]
    public void A_new_screen_is_the_portrait_canvas_held_portrait_with_the_whole_canvas_safe()
    {
        var screen = new World().Screen;

        Assert.Equal((ScreenOrientation.Portrait, DeviceOrientation.Portrait), (screen.Orientation, screen.DeviceOrientation));
        Assert.Equal((0f, 0f, Camera.CanvasWidth, Camera.CanvasHeight), screen.SafeArea);
    }

    [Fact]
    public void The_cameras_orthographic_size_is_half_the_canvas_height_in_world_units_and_setting_it_zooms()
    {
        var camera = new Camera { PixelsPerUnit = 64 };
        Assert.Equal(10f, camera.OrthographicSize);
        Assert.Equal(Camera.CanvasWidth / Camera.CanvasHeight, camera.Aspect);

        camera.OrthographicSize = 20;

        Assert.Equal(32f, camera.PixelsPerUnit);
        // Twice the world in view: a point a cell right of the centre sits half as far on the canvas.
        Assert.Equal(new Vector2(Camera.CanvasWidth / 2 + 32, Camera.CanvasHeight / 2), camera.WorldToScreen(new Vector3(1, 0, 0)));
    }
}

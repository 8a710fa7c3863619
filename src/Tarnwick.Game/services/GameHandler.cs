using System.Globalization;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.services;

/// <summary>
/// The screenshot tool, a development tool kept across scenes: each press of <see cref="ShotKey"/>
/// saves the screen as the next number's picture. A phone's tool took Space; on a desktop Space
/// presses the focused button, so the tool takes F12 and leaves Space to the game.
/// </summary>
public sealed class GameHandler : Behaviour
{
    /// <summary>The size of the pictures; the canvas's own by default.</summary>
    public int width = (int)Camera.CanvasWidth, Heigh = (int)Camera.CanvasHeight;

    /// <summary>The number of the last picture asked for.</summary>
    public int i;

    public const Key ShotKey = Key.F12;

    protected override void Awake() => World.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (!World.Input.KeyDown(ShotKey)) return;
        var handler = ScreenshotHandler.instance is { } h && Alive(h) ? h : GameObject.AddBehaviour<ScreenshotHandler>();
        i++;
        handler.TakeScreenshot(width, Heigh, i.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Takes the screenshots the tool asks for: after the next frame is drawn, through the host's capture.</summary>
public sealed class ScreenshotHandler : Behaviour
{
    public static ScreenshotHandler? instance;

    /// <summary>The camera whose picture is taken: the world's.</summary>
    public Camera? myCamera;

    /// <summary>A picture is asked for and not yet taken.</summary>
    public bool takeScreenshotOnNextFrame;

    /// <summary>The name of the picture asked for.</summary>
    public string nameIma = "";

    protected override void Awake()
    {
        instance = this;
        myCamera = World.Camera;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void TakeScreenshot(int width, int height, string name)
    {
        nameIma = name;
        takeScreenshotOnNextFrame = true;
        if (World.Services.Get<IScreenCapture>() is not { } capture)
        {
            World.Log.Info("No screen capture here: " + name + ".png is not saved");
            takeScreenshotOnNextFrame = false;
            return;
        }
        capture.Capture(width, height, name, saved =>
        {
            takeScreenshotOnNextFrame = false;
            World.Log.Info(saved is null ? "Could not save " + name + ".png" : "Saved " + name + ".png");
        });
    }
}

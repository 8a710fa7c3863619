using Tarnwick.Engine.Core;

namespace Tarnwick.Game.frontend;

/// <summary>
/// When created: turns a screen whose shape disagrees with the way the device is held to the
/// device's portrait orientation (a landscape device only gets the warning, a square screen is
/// left alone), then fits the camera's aspect to <see cref="width"/> / <see cref="hight"/>
/// (with <see cref="cameraAspect"/>) or stretches the object across the camera's width and
/// places it at the world's origin.
/// </summary>
public sealed class ConvertScreen : Behaviour
{
    /// <summary>The object stretched across the view; the object itself when it fits the plane.</summary>
    public GameObject? planeObject;

    /// <summary>The camera to fit; the main camera when empty.</summary>
    public Camera? planeCam;

    /// <summary>Force the camera's aspect instead of stretching the plane.</summary>
    public bool cameraAspect;

    /// <summary>The shape the plane was made for.</summary>
    public float width = 800, hight = 1280;

    protected override void Awake()
    {
        FixOrientation(World.Screen, World.Log);
        planeCam ??= World.Camera;
        float designed = width / hight;
        if (cameraAspect)
        {
            planeCam.Aspect = designed;
            return;
        }
        planeObject = GameObject;
        var scale = planeObject.Transform.LocalScale;
        planeObject.Transform.LocalScale = scale with { X = scale.X * (planeCam.Aspect / designed) };
        planeObject.Transform.Position = System.Numerics.Vector3.Zero;
    }

    private static void FixOrientation(ScreenInfo screen, Engine.Diagnostics.Log log)
    {
        bool portraitScreen = screen.Width < screen.Height, landscapeScreen = screen.Width > screen.Height;
        var device = screen.DeviceOrientation;
        bool portraitDevice = device is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown;
        bool landscapeDevice = device is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
        if (!(portraitScreen && landscapeDevice) && !(landscapeScreen && portraitDevice)) return;
        log.Warning("Fixing wrong screen orientation (" + screen.Orientation + ") to right device orientation: " + device);
        if (device == DeviceOrientation.Portrait) screen.Orientation = ScreenOrientation.Portrait;
        else if (device == DeviceOrientation.PortraitUpsideDown) screen.Orientation = ScreenOrientation.PortraitUpsideDown;
    }
}

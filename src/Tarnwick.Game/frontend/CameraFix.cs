using Tarnwick.Engine.Core;

namespace Tarnwick.Game.frontend;

/// <summary>
/// Fits a screen narrower than the one the scene was laid out for: when the object starts on a
/// camera whose aspect is below <see cref="width"/> / <see cref="height"/>, it shrinks the object
/// (with <see cref="fixObject"/>) or widens the camera's view, by the ratio of the two aspects.
/// Wider screens change nothing.
/// </summary>
public sealed class CameraFix : Behaviour
{
    /// <summary>Scale the object instead of the camera's view.</summary>
    public bool fixObject;

    /// <summary>The shape the scene was laid out for.</summary>
    public float width = Camera.CanvasWidth, height = Camera.CanvasHeight;

    protected override void Start()
    {
        var camera = World.Camera;
        float designed = width / height;
        if (!(camera.Aspect < designed)) return;
        float ratio = camera.Aspect / designed;
        if (fixObject) Transform.LocalScale *= ratio;
        else camera.OrthographicSize /= ratio;
    }
}

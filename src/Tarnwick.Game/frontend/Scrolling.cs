using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.frontend;

/// <summary>
/// A scrolling texture: every frame the renderer's texture offset moves by <see cref="scrollSpeed"/>
/// along both axes, wrapping by whole textures; disabled, the offset goes back to <see cref="savedOffset"/>.
/// <para>
/// A step is a 60th of a second of real time, not a tick: the world ticks at whatever rate the host
/// draws (60 a second, 20, or none at rest), and the drift must read the same at each. Real time,
/// so a dialog that stops game time does not stop the sea.
/// </para>
/// </summary>
public sealed class Scrolling : Behaviour
{
    /// <summary>Frames a second that a step stands for.</summary>
    public const int StepsPerSecond = 60;

    /// <summary>Textures the offset moves back along each axis a step.</summary>
    public float scrollSpeed;

    /// <summary>The texture offset put back when the object is disabled.</summary>
    public Vector2 savedOffset;

    /// <summary>The renderer whose texture scrolls, looked up when the object starts.</summary>
    public SpriteRenderer? rd;

    /// <summary>The offset set on the texture at the last step.</summary>
    public Vector2 offset;

    // Steps owed, in steps: what is left of a tick's time after its whole steps.
    private double owed;

    protected override void Start() => rd = GameObject.GetBehaviour<SpriteRenderer>();

    protected override void Update()
    {
        owed += World.Time.UnscaledDeltaTime * (double)StepsPerSecond;
        // A hair under a whole step counts as one: a 60th of a second summed in floats falls just short.
        int steps = (int)Math.Floor(owed + 1e-4);
        owed = Math.Max(0, owed - steps);
        for (int i = 0; i < steps; i++) Step();
        if (steps > 0 && rd is not null) rd.TextureOffset = offset;
    }

    /// <summary>One frame's step, with the wrap.</summary>
    internal void Step()
    {
        offset -= Vector2.One * scrollSpeed;
        if (offset.X > 1) offset -= Vector2.One;
        // The same wrap the other way: a forward scroll would otherwise grow without end and lose
        // the float's precision (after a few hours its steps come out visibly uneven).
        else if (offset.X < -1) offset += Vector2.One;
    }

    protected override void OnDisable()
    {
        rd ??= GameObject.GetBehaviour<SpriteRenderer>();
        if (rd is not null) rd.TextureOffset = savedOffset;
    }
}

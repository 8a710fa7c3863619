using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.frontend;
using static Tarnwick.Game.frontend.TweenAnimation;

namespace Tarnwick.Game.scenes;

/// <summary>
/// The screens' ambient motion, as scene data: which widget swells, pulses or turns, how far and
/// how fast. All of it runs on real time (a dialog holding the game still leaves it going) and is
/// ambient, so none of it keeps the host drawing at the full rate.
/// </summary>
public static class SceneMotion
{
    /// <summary>The menu's play button breathes: a twentieth larger and back, slowly enough to read as calm.</summary>
    public const float PlayPulseScale = 1.05f, PlayPulseSeconds = 1.1f;

    /// <summary>The title banner swells a little less than the button, more slowly, so the two never beat together.</summary>
    public const float TitlePulseScale = 1.03f, TitlePulseSeconds = 1.7f;

    /// <summary>The gift on the daily-reward chest swells while a reward waits.</summary>
    public const float GiftSwell = 1.15f, GiftSeconds = 0.6f;

    /// <summary>One turn of the loader's wheel: it spins up and coasts (the ease-out), then turns again.</summary>
    public const float SpinnerSeconds = 1.2f;

    /// <summary>Degrees of one turn of the loader's wheel, clockwise.</summary>
    public const float SpinnerTurn = -360f;

    /// <summary>A scale ping-pong from the object's rest size to <paramref name="scale"/> times it, after <paramref name="delay"/> real seconds.</summary>
    public static TweenAnimation Pulse(GameObject o, float scale, float seconds, float delay = 0)
    {
        var anim = o.AddBehaviour<TweenAnimation>();
        var rest = o.Transform.LocalScale;
        anim.m_ScaleAnimation = new() { Enable = true, Min = rest, Max = rest * scale, Time = seconds, Delay = delay };
        return anim;
    }

    /// <summary>Turns after turns about the screen axis, each from 0 to <paramref name="degrees"/>.</summary>
    public static TweenAnimation Spin(GameObject o, float degrees, float seconds)
    {
        var anim = o.AddBehaviour<TweenAnimation>();
        anim.m_RotationAnimation = new() { Enable = true, Max = new Vector3(0, 0, degrees), Time = seconds, loopType = LoopType.Loop };
        return anim;
    }
}

using System.Numerics;
using Tarnwick.Engine.Core;

namespace Tarnwick.Game.frontend;

// The settings records: one per animated property, with the defaults of a new record.
public sealed partial class TweenAnimation
{
    /// <summary>How a record goes on after a run.</summary>
    public enum LoopType
    {
        /// <summary>One run from Min to Max, then the record's event.</summary>
        None,

        /// <summary>Every run from Min to Max.</summary>
        Loop,

        /// <summary>Runs alternate: Min to Max, then Max to Min.</summary>
        PingPong,
    }

    /// <summary>The fields every record has, in order; <typeparamref name="T"/> is the kind of its end values.</summary>
    public abstract class cPingPong<T> where T : struct
    {
        /// <summary>The animation runs.</summary>
        public bool Enable;

        /// <summary>Direction of the next run: true runs from Min to Max.</summary>
        public bool revert;

        public T Min;
        public T Max;

        /// <summary>Seconds per run.</summary>
        public float Time = 1f;

        /// <summary>Seconds before the first run.</summary>
        public float Delay;

        /// <summary>Runs (and waits its delay) in real time, so it goes on while a dialog holds the game still.</summary>
        public bool ignoreScaleTime = true;

        public LoopType loopType = LoopType.PingPong;

        /// <summary>Handlers raised when a run with loop type none ends.</summary>
        public List<Action> onFinishEvent = [];

        /// <summary>The ends of the next run, turning the direction flag first.</summary>
        internal (T From, T To) NextRun()
        {
            revert = loopType != LoopType.PingPong || !revert;
            return revert ? (Min, Max) : (Max, Min);
        }
    }

    public sealed class cPingPongScale : cPingPong<Vector3>
    {
        public cPingPongScale()
        {
            Min = Vector3.One;
            Max = new Vector3(1.1f);
        }
    }

    /// <summary>Alpha from 0 (clear) to 1 (opaque).</summary>
    public sealed class cPingPongFade : cPingPong<float>
    {
        public cPingPongFade() => Max = 1f;
    }

    public sealed class cPingPongColor : cPingPong<Color>
    {
        public cPingPongColor()
        {
            Min = new Color(1, 0, 0, 1);
            Max = new Color(0, 1, 0, 1);
        }
    }

    /// <summary>A widget's anchored position in canvas pixels (y down), or an object's local position in world units.</summary>
    public sealed class cPingPongMove : cPingPong<Vector3>;

    /// <summary>Rotation angles in degrees; the screen turns objects about z alone.</summary>
    public sealed class cPingPongRotation : cPingPong<Vector3>;
}

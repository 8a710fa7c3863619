using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.frontend;

/// <summary>Each time its object is shown, the skeletal animation on track 0 plays again from its beginning, looping.</summary>
public sealed class ResetAnimAtStart : Behaviour
{
    protected override void OnEnable()
    {
        if (GameObject.GetBehaviour<SkeletonAnimation>() is { CurrentName: { } name } skeleton) skeleton.SetAnimation(0, name, true);
    }
}

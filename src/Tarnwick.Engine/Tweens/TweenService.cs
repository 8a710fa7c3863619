namespace Tarnwick.Engine;

/// <summary>Placeholder: the tween service (filled in by its own change).</summary>
public sealed class TweenService
{
    private readonly GameClock clock;

    internal TweenService(GameClock clock) => this.clock = clock;

    internal void Step(float delta, float unscaledDelta) { _ = clock; }

    /// <summary>Stops every animation of an owner without completion callbacks.</summary>
    public void StopOwner(object owner) { }
}

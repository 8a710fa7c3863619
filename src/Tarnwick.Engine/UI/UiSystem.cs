namespace Tarnwick.Engine;

/// <summary>Placeholder: the UI model and pointer dispatcher (filled in by its own change).</summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    internal void Dispatch() { _ = world; }
}

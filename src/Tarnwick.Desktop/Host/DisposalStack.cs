using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Everything the host has loaded, released in the reverse order of loading: the window goes in
/// first and is closed last, after every texture, font, shader, sound and connection that needed
/// it. A release that fails is logged and the rest still run.
/// </summary>
internal sealed class DisposalStack(Log log) : IDisposable
{
    private readonly Stack<(string What, Action Release)> releases = new();

    /// <summary>Takes <paramref name="resource"/> on; returns it, for use in the same line.</summary>
    public T Push<T>(T resource) where T : IDisposable
    {
        releases.Push((typeof(T).Name, resource.Dispose));
        return resource;
    }

    /// <summary>Takes on a release that is not a disposable object (the window's closing, say).</summary>
    public void Push(string what, Action release) => releases.Push((what, release));

    /// <summary>The releases still to run.</summary>
    public int Count => releases.Count;

    public void Dispose()
    {
        while (releases.TryPop(out var r))
        {
            try { r.Release(); }
            catch (Exception e)
            {
                log.Error($"unloading {r.What} failed: {e.Message}");
            }
        }
    }
}

/*
 * Pushes a mix of callbacks and disposables onto a DisposalStack, one of which throws, then checks
 * the release order and the log.
 */
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Diagnostics;

namespace Tarnwick.Desktop.Tests.Host;

public class DisposalStackTests
{
    private sealed class Resource(string name, List<string> released) : IDisposable
    {
        public void Dispose() => released.Add(name);
    }

    [Fact]
    public void Everything_is_released_once_in_the_reverse_of_its_loading_and_a_failing_release_does_not_stop_the_rest()
    {
        var released = new List<string>();
        var lines = new MemoryLogSink(10);
        var loaded = new DisposalStack(new Log(lines));
        loaded.Push("the window", () => released.Add("window"));
        var art = loaded.Push(new Resource("art", released));
        // It sits between art and renderer, so art and window are released only if unwinding
        // continues past the exception.
        loaded.Push("the sound", () => throw new InvalidOperationException("the device went away"));
        loaded.Push(new Resource("renderer", released));

        loaded.Dispose();
        // The second call must add nothing to the released list or the log.
        loaded.Dispose();

        Assert.Equal(["renderer", "art", "window"], released);
        Assert.Single(lines.Lines, l => l == "Error: unloading the sound failed: the device went away");
        Assert.Equal(0, loaded.Count);
        Assert.NotNull(art);
    }
}

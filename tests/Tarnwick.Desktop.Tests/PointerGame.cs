using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The game on a display of the test's own, driven by xdotool's pointer and keys, logging every
/// press and release it is handed (--log-pointer) so a test can wait for its clicks to arrive.
/// </summary>
public sealed partial class PointerGame : IDisposable
{
    private const int SigTerm = 15;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly VirtualDisplay display;
    private readonly HostProcess.Running process;
    private readonly int width, height;
    private string? window;

    /// <summary>The game at a level of level mode (seed 7), or at the main menu when <paramref name="level"/> is null.</summary>
    /// <param name="more">Further options for the game (a screenshot to take at the end).</param>
    public PointerGame(VirtualDisplay display, TempFolder dir, int width, int height, int? level = 3, ulong seed = 7, params string[] more)
    {
        this.display = display;
        this.width = width;
        this.height = height;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        string[] start = level is int n ? ["--level", n.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [];
        process = HostProcess.Start(env, ["--window", $"{width}x{height}", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            .. start, "--data-dir", dir.Path, "--mute", "--log-pointer", .. more]);
    }

    /// <summary>What went wrong while the test acted on the window, for the assertion that shows the game's output.</summary>
    public string? Failure { get; private set; }

    /// <summary>Acts on the running game, then (unless it ends by itself) ends it as a desktop does (SIGTERM), and gathers its output.</summary>
    public HostProcess.Result Play(Action act, bool endsByItself = false)
    {
        try { act(); }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            Failure = e.Message;
        }
        if (!endsByItself || Failure is not null) _ = Kill(process.Id, SigTerm);
        return process.Finish();
    }

    /// <summary>Ends the game through its own loop (so the store is saved) and gathers its output.</summary>
    public HostProcess.Result Stop()
    {
        _ = Kill(process.Id, SigTerm);
        return process.Finish();
    }

    /// <summary>Waits until the pointer's event source has found the window and the first frame is up.</summary>
    public void WaitForWindow()
    {
        // The log names the window once the pointer's event source has found it.
        window ??= WaitFor(WindowLine(), "the window's id").Groups[1].Value;
        WaitForLines("first frame presented", 1);
    }

    /// <summary>Puts the pointer over a canvas point of this game's window.</summary>
    public void MoveTo(Vector2 canvas)
    {
        WaitForWindow();
        var at = Letterbox.Fit(width, height).CanvasToWindow(canvas);
        display.Xdotool("mousemove", "--window", window!, $"{(int)MathF.Round(at.X)}", $"{(int)MathF.Round(at.Y)}");
    }

    /// <summary>A click (press and release) at a canvas point of the window.</summary>
    public void Click(Vector2 canvas)
    {
        MoveTo(canvas);
        display.Xdotool("click", "1");
    }

    /// <summary>A key pressed and released on the window, by its X name ("Escape", "Return").</summary>
    public void Key(string name)
    {
        WaitForWindow();
        display.Xdotool("key", "--window", window!, name);
    }

    /// <summary>Presses keys (by xdotool's names) one after another, a pause between them so each comes in a frame of its own.</summary>
    public void Keys(params string[] keys)
    {
        WaitForWindow();
        display.Xdotool(["key", "--window", window!, "--delay", "150", .. keys]);
    }

    public void WaitForLines(string text, int count) =>
        WaitFor(log => Regex.Count(log, Regex.Escape(text)) >= count, $"{count} lines of '{text}'");

    private Match WaitFor(Regex pattern, string what)
    {
        Match found = Match.Empty;
        WaitFor(log => (found = pattern.Match(log)).Success, what);
        return found;
    }

    private void WaitFor(Func<string, bool> seen, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (seen(process.Log())) return;
            if (process.HasExited) break;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no sign of {what} in the log within {Patience.TotalSeconds} s");
    }

    public void Dispose() => process.Dispose();

    [GeneratedRegex(@"XInput2 raw button events, window (0x[0-9a-f]+)")]
    private static partial Regex WindowLine();

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Drawing;

/// <summary>
/// What the window itself shows, read back from the X server, after frames presented only where
/// they changed: held at a frame (the hidden frame hold), the window must hold what the same frame
/// drawn and presented whole puts there. A display of the test's own, so no other window covers it.
/// </summary>
public sealed class DrawingWindowPresentTests
{
    /// <summary>Levels either way a pixel may differ: the edges' smoothing rounds alike in both.</summary>
    private const int Tolerance = 2;

    private static readonly Dictionary<string, string> Hold = new() { [FrameHold.Variable] = "1" };

    [WindowFact(Needs.Display | Needs.Xvfb)]
    public void After_moves_shots_and_the_pause_panel_the_window_holds_the_frame_drawn_whole()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, 7, 3, display, Hold);
        game.WaitForLog("Level 3 starts on a new board.");
        Thread.Sleep(TimeSpan.FromSeconds(0.5));

        // Keys, each with the wait before the window is held: mid-sail, mid-broadside, settled; the
        // pause panel opening and open; moves on into a game over and its panel.
        (uint Key, double Wait)[] plan =
        [
            (Keysym.Right, 0.15), (Keysym.Down, 0.3), (Keysym.Space, 0.1), (Keysym.Space, 0.5), (Keysym.Left, 0.25),
            (Keysym.P, 0.1), (0, 0.6), (Keysym.P, 0.3),
            (Keysym.Up, 0.2), (Keysym.Right, 0.45), (Keysym.Down, 0.35), (Keysym.Left, 0.7), (Keysym.Up, 0.7), (Keysym.Right, 0.7),
            (Keysym.Down, 0.7), (Keysym.Left, 0.7), (0, 1.0),
        ];
        var results = new List<string>();
        int inPart = 0, worst = 0;
        foreach (var (key, wait) in plan)
        {
            if (key != 0) game.Press(key);
            Thread.Sleep(TimeSpan.FromSeconds(wait));
            var (shown, whole, partial) = HeldAndWhole(game);
            int d = Largest(shown, whole, out int differing);
            if (partial) inPart++;
            worst = Math.Max(worst, d);
            results.Add($"0x{key:x} after {wait} s ({(partial ? "in part" : "whole")}): {d} levels, {differing} pixels");
        }
        string all = string.Join("\n", results);
        Assert.True(worst <= Tolerance, $"the window differs from the frame presented whole:\n{all}");
        Assert.True(inPart >= plan.Length / 2, $"only {inPart} of the held frames were presented in part:\n{all}");
        Assert.Contains("Paused.", game.Log(), StringComparison.Ordinal);
    }

    /// <summary>Holds the game after its next frame and reads the window; has it present that frame whole and reads it again; lets it go on.</summary>
    internal static (WindowImage Shown, WindowImage Whole, bool InPart) HeldAndWhole(GameWindow game)
    {
        const string held = "frame hold: held after frame", whole = "frame hold: frame", released = "frame hold: released";
        int n = Count(game.Log(), held);
        game.UserSignal();
        game.WaitForLog(held, n + 1);
        string log = game.Log();
        string line = log[log.LastIndexOf(held, StringComparison.Ordinal)..];
        bool inPart = line[..line.IndexOf('\n', StringComparison.Ordinal)].EndsWith("in part", StringComparison.Ordinal);
        var shown = game.Capture();
        game.UserSignal();
        game.WaitForLog(whole, n + 1);
        var again = game.Capture();
        game.UserSignal();
        game.WaitForLog(released, n + 1);
        return (shown, again, inPart);
    }

    private static int Count(string log, string text)
    {
        int count = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + 1, StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>The largest difference of a colour channel between two pictures of the window, and how many pixels differ past the tolerance.</summary>
    internal static int Largest(WindowImage a, WindowImage b, out int differing)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int largest = 0;
        differing = 0;
        for (int i = 0; i < a.Bgrx.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Bgrx[i] - b.Bgrx[i]), Math.Max(Math.Abs(a.Bgrx[i + 1] - b.Bgrx[i + 1]), Math.Abs(a.Bgrx[i + 2] - b.Bgrx[i + 2])));
            largest = Math.Max(largest, d);
            if (d > Tolerance) differing++;
        }
        return largest;
    }
}

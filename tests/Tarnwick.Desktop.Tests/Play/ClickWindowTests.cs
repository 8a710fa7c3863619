using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// Clicks sent to the real window with xdotool, as a touchpad or a quick hand sends them. Each
/// test has a display of its own: on a shared one, the other tests' windows open over the game's
/// and take its clicks (as they should).
/// </summary>
public partial class ClickWindowTests
{
    private const int Width = 450, Height = 800;

    // The Escape item button's centre on the canvas (the second of the five under the board).
    private static readonly Vector2 EscapeButton = new(224, 1150);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void Clicks_faster_than_a_frame_each_reach_the_game_in_order()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        // Level mode has no free escapes: each one spent comes off this bought count, which is stored.
        File.WriteAllText(dir.File("prefs.json"), """{ "version": 1, "values": { "TOTALESCAPE": { "int": 5 } } }""");
        using var game = new Game(display, dir, Width, Height);

        var run = game.Play(() =>
        {
            game.MoveTo(EscapeButton);
            // xdotool's click is a press and a release with no pause: both fall within one frame.
            display.Xdotool("click", "1");
            game.WaitForLines("pointer: up", 1);
            display.Xdotool("click", "--repeat", "2", "--delay", "30", "1");
            game.WaitForLines("pointer: up", 3);
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            string down = Pointer("down", EscapeButton), up = Pointer("up", EscapeButton);
            Assert.Equal([down, up, down, up, down, up], Handed(run));
            // And the game took the first as a click of its button.
            Assert.InRange(StoredInt(dir.File("prefs.json"), "TOTALESCAPE"), 0, 4);
        });
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_click_on_a_window_over_the_game_is_not_the_games()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var other = new TempFolder();
        using var game = new Game(display, dir, Width, Height);
        game.WaitForLines("first frame presented", 1);
        // Opened later, so on top; both are centred on the screen, so it covers the middle of the game's.
        using var cover = new Game(display, other, 200, 200);
        var board = new Vector2(360, 640);

        var run = game.Play(() =>
        {
            cover.WaitForLines("first frame presented", 1);
            game.MoveTo(board);
            display.Xdotool("click", "1");
            cover.WaitForLines("pointer: up", 1);
            // Then one that is the game's, so the first had time to arrive had it been taken.
            game.MoveTo(EscapeButton);
            display.Xdotool("click", "1");
            game.WaitForLines("pointer: up", 1);
        });
        var covering = cover.Stop();

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal([Pointer("down", EscapeButton), Pointer("up", EscapeButton)], Handed(run));
        });
        covering.Verify(() => Assert.Equal(2, Handed(covering).Count));
    }

    private static string Pointer(string change, Vector2 canvas) => $"{change} at canvas ({canvas.X:F0}, {canvas.Y:F0})";

    /// <summary>The presses and releases the game was handed, in order, from its log.</summary>
    private static List<string> Handed(HostProcess.Result run) =>
        run.Log.Split('\n').Select(l => l.TrimEnd()).Where(l => l.Contains(" pointer: down", StringComparison.Ordinal) || l.Contains(" pointer: up", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("pointer: ", StringComparison.Ordinal) + "pointer: ".Length)..]).ToList();

    private static int StoredInt(string prefs, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.GetProperty("values").GetProperty(key).GetProperty("int").GetInt32();
    }

    /// <summary>The game at level 3 on a display of the test's, logging every press and release it is handed.</summary>
    internal sealed partial class Game : IDisposable
    {
        private const int SigTerm = 15;

        private readonly VirtualDisplay display;
        private readonly HostProcess.Running process;
        private readonly int width, height;
        private string? window;

        /// <param name="more">Further options for the game (a screenshot to take at the end).</param>
        public Game(VirtualDisplay display, TempFolder dir, int width, int height, params string[] more)
        {
            this.display = display;
            this.width = width;
            this.height = height;
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
            process = HostProcess.Start(env, ["--window", $"{width}x{height}", "--seed", "7", "--level", "3", "--data-dir", dir.Path, "--mute", "--log-pointer", .. more]);
        }

        /// <summary>What went wrong while the test acted on the window, for the assertion that shows the game's output.</summary>
        public string? Failure { get; private set; }

        /// <summary>Acts on the running game, then ends it the way a desktop does (SIGTERM) and gathers its output.</summary>
        public HostProcess.Result Play(Action act)
        {
            try { act(); }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                Failure = e.Message;
            }
            return Stop();
        }

        /// <summary>Ends the game through its own loop (so the store is saved) and gathers its output.</summary>
        public HostProcess.Result Stop()
        {
            _ = Kill(process.Id, SigTerm);
            return process.Finish();
        }

        /// <summary>Puts the pointer over a canvas point of this game's window.</summary>
        public void MoveTo(Vector2 canvas)
        {
            // The log names the window once the pointer's event source has found it.
            window ??= WaitFor(WindowLine(), "the window's id").Groups[1].Value;
            WaitForLines("first frame presented", 1);
            var at = Letterbox.Fit(width, height).CanvasToWindow(canvas);
            display.Xdotool("mousemove", "--window", window, $"{(int)MathF.Round(at.X)}", $"{(int)MathF.Round(at.Y)}");
        }

        /// <summary>Presses keys (by xdotool's names) in this game's window, one after another.</summary>
        public void Keys(params string[] keys)
        {
            window ??= WaitFor(WindowLine(), "the window's id").Groups[1].Value;
            // A pause between keys, so that each comes in a frame of its own.
            display.Xdotool(["key", "--window", window, "--delay", "150", .. keys]);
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
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Game.scenes;
using static Tarnwick.Desktop.Tests.Host.GameOnDisplay;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// The game's window as a desktop sees it, each on a display of the test's own (no window manager
/// runs there: a window manager's part, where it matters, is played by the test).
/// </summary>
public class DesktopWindowTests
{
    /// <summary>Time for the main menu's buttons to come in and take clicks.</summary>
    private static readonly TimeSpan MenuEntrance = TimeSpan.FromSeconds(2.5);

    [WindowFact(Needs.Xvfb)]
    public void A_game_alone_on_its_display_opens_its_window_at_every_start()
    {
        // An X server resets when its last client leaves and turns clients away while it does; with
        // no one else connected, the display check letting go too early failed one start in four.
        using var display = VirtualDisplay.Start();
        for (int i = 0; i < 8; i++)
        {
            using var dir = new TempFolder();
            var run = HostProcess.Run(On(display), "--window", "180x320", "--frames", "2", "--data-dir", dir.Path, "--mute");
            run.Verify(() => Assert.Equal(0, run.ExitCode));
        }
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void Destroying_the_window_from_outside_ends_the_game_cleanly_as_a_close_does()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var game = HostProcess.Start(On(display), "--window", "270x480", "--seed", "7", "--data-dir", dir.Path, "--mute");
        var window = WaitForWindow(game);
        // An endless run from the menu, so a close has a run to keep.
        WaitForLog(game, "Main menu.");
        Thread.Sleep(MenuEntrance);
        var endless = Letterbox.Fit(270, 480).CanvasToWindow(new Vector2(Camera.CanvasWidth / 2, MainMenuScene.EndlessOffset.Y));
        display.Xdotool("mousemove", "--window", Hex(window), $"{(int)MathF.Round(endless.X)}", $"{(int)MathF.Round(endless.Y)}");
        display.Xdotool("click", "1");
        // Level 1 opens on the tutorial; Enter skips it.
        WaitForLog(game, "The tutorial plays before level 1.");
        display.Xdotool("key", "Return");
        WaitForLog(game, "Level 1 starts on a new board.");

        using (var other = new X11Session(display.Name)) other.DestroyWindow(window);
        var run = game.Finish();

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("the window was destroyed from outside; the game ends as on a close", run.Log);
            Assert.DoesNotContain("X Error", run.Stderr);
            // As on a close, the endless run is stored to be continued.
            Assert.Contains("\"Continue\"", File.ReadAllText(dir.File("prefs.json")));
        });
    }

}

/// <summary>The pacing as the real window shows it (classes of their own: each takes seconds of the game left alone).</summary>
public class RestWindowTests
{
    [WindowTheory(Needs.Xvfb)]
    // A board: its ships bob and the sea moves.
    [InlineData("3", 450, 90, 200, 400)]
    // The main menu: its play button and title pulse, the sea moves. A first start spins the
    // (hidden) reward wheel until about frame 280: its steps are timers, which wake the host.
    [InlineData("", 800, 380, 560, 720)]
    public void Left_alone_the_game_eases_to_still_then_presents_nothing_and_a_counted_run_keeps_its_time(string level, int frames, int ambientFrom, int restFrom, int restTo)
    {
        // A display of its own: other windows coming and going over the game's would wake it.
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        string profile = dir.File("profile.json");
        string[] start = level == "" ? [] : ["--level", level];

        var run = HostProcess.Run(On(display), ["--window", "180x320", "--frames", $"{frames}", .. start, "--seed", "7", "--data-dir", dir.Path, "--mute", "--profile", profile]);

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            var p = Profile.Read(profile);
            Assert.Equal(frames, p.Pace.Length);
            // Ambient motion alone, in the seconds after the opening: a third of the frames, give or take.
            var ambient = Enumerable.Range(ambientFrom, 120).Where(i => p.Pace[i] == "ambient").ToList();
            Assert.True(ambient.Count > 60, $"only {ambient.Count} of frames {ambientFrom}-{ambientFrom + 120} were ambient");
            Assert.InRange(ambient.Count(i => p.Drawn[i]) / (double)ambient.Count, 0.25, 0.42);
            // At rest well before the end, with nothing presented from then on.
            int rest = Array.IndexOf(p.Pace, "rest");
            Assert.InRange(rest, restFrom, restTo);
            Assert.All(Enumerable.Range(rest + 1, frames - rest - 1), i => Assert.False(p.Drawn[i], $"frame {i} was drawn at rest"));
            // Ticks went on at 60 a second: the run lasted its frames' time, whatever was drawn.
            Assert.True(p.EndMs[^1] - p.EndMs[0] >= (frames - 1) * 1000.0 / 60 * 0.97, $"{frames} frames in {p.EndMs[^1] - p.EndMs[0]:F0} ms");
        });
    }

}

public class WakeWindowTests
{
    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void At_rest_a_key_wakes_the_game_and_the_very_tick_that_reads_it_is_drawn()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var x = new X11Session(display.Name);
        string profile = dir.File("profile.json");
        using var game = HostProcess.Start(On(display), "--window", "270x480", "--frames", "3600", "--level", "3", "--seed", "7",
            "--data-dir", dir.Path, "--mute", "--profile", profile);
        var window = WaitForWindow(game);
        // The key goes to the window under the pointer (no window manager gives focus here); the
        // pointer's move is input too, long before the rest.
        display.Xdotool("mousemove", "--window", Hex(window), "100", "100");
        WaitForLog(game, "first frame presented");
        // At rest the picture stands: the same pixels over a second (ambient motion changes them 20 times a second).
        WaitFor(() =>
        {
            ulong first = x.Picture(window);
            for (int i = 0; i < 4; i++)
            {
                Thread.Sleep(250);
                if (x.Picture(window) != first) return false;
            }
            return true;
        }, "the picture never stood still");
        ulong still = x.Picture(window);
        display.Xdotool("key", "Right");
        // The ship's step shows, then the turn's end is left to the profile.
        WaitFor(() => x.Picture(window) != still, "the key woke nothing");
        var run = Stop(game);

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            var p = Profile.Read(profile);
            int rest = Array.IndexOf(p.Pace, "rest");
            Assert.True(rest > 0, "the game never came to rest");
            int woken = Array.FindIndex(p.Pace, rest, s => s != "rest");
            Assert.True(woken > rest + 60, $"woken at frame {woken}, {woken - rest} frames after coming to rest");
            Assert.Equal(("busy", true), (p.Pace[woken], p.Drawn[woken]));
        });
    }
}

public class FullscreenWindowTests
{
    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void Without_a_window_manager_F11_covers_the_monitor_and_F11_again_puts_the_window_back()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var x = new X11Session(display.Name);
        using var game = HostProcess.Start(On(display), "--window", "270x480", "--level", "3", "--data-dir", dir.Path, "--mute");
        var window = WaitForWindow(game);
        WaitForLog(game, "first frame presented");
        var before = x.Geometry(window);
        display.Xdotool("mousemove", "--window", Hex(window), "100", "100");

        display.Xdotool("key", "F11");
        WaitForLog(game, "the window covers its monitor (1280x1024)");
        WaitFor(() => x.Geometry(window) == (0, 0, 1280, 1024), "the window never covered the screen");
        display.Xdotool("key", "F11");
        WaitForLog(game, "fullscreen: left; the window is back where it was");
        WaitFor(() => x.Geometry(window) == before, "the window never went back");

        var run = Stop(game);
        run.Verify(() => Assert.Equal((1280 - 270) / 2, before.X));
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void Where_a_window_manager_keeps_fullscreen_the_start_asks_it_so_and_F11_asks_it_to_leave()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var x = new X11Session(display.Name);
        x.ActAsFullscreenWindowManager();
        using var game = HostProcess.Start(On(display), "--window", "270x480", "--fullscreen", "--level", "3", "--data-dir", dir.Path, "--mute");
        var window = WaitForWindow(game);
        WaitForLog(game, "first frame presented");
        // Written on the window before it was first shown, for the window manager to take when it maps it.
        var state = x.Property(window, "_NET_WM_STATE");
        display.Xdotool("mousemove", "--window", Hex(window), "100", "100");

        display.Xdotool("key", "F11");
        WaitForLog(game, "fullscreen: leaving");
        var requests = x.StateRequests();

        var run = Stop(game);
        run.Verify(() =>
        {
            nuint fullscreen = x.Atom("_NET_WM_STATE_FULLSCREEN");
            Assert.Equal([(long)fullscreen], state);
            // The request went to the root as EWMH has it: remove fullscreen from the game's window.
            Assert.Contains((window, 0L, fullscreen), requests);
            Assert.Contains("(fullscreen)", run.Log);
        });
    }

}

public class PlacementWindowTests
{
    [WindowFact(Needs.Xvfb)]
    public void The_first_window_is_sized_and_centred_on_the_work_area_and_has_the_games_icon()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var x = new X11Session(display.Name);
        // A panel of 100 pixels along the top, as a window manager would say it.
        x.SetWorkArea(0, 100, 1280, 924);
        using var game = HostProcess.Start(On(display), "--data-dir", dir.Path, "--mute");
        var window = WaitForWindow(game);
        WaitForLog(game, "first frame presented");
        // 90 % of the work area's height at 9 : 16, centred in it.
        const int H = 832, W = 468;
        WaitFor(() => x.Property(window, "_NET_WM_ICON").Length > 0, "the window never got its icon");
        var geometry = x.Geometry(window);
        var icons = Icons(x.Property(window, "_NET_WM_ICON"));
        var run = Stop(game);

        run.Verify(() =>
        {
            Assert.Equal(((1280 - W) / 2, 100 + (924 - H) / 2, W, H), geometry);
            Assert.Equal([16, 24, 32, 48, 64, 128], icons.Keys.Order());
            // The sea's disc: opaque in the middle, clear in the corners.
            var big = icons[128];
            Assert.Equal(255, (int)(big[64 * 128 + 64] >> 24) & 0xff);
            Assert.Equal(0, (int)(big[0] >> 24) & 0xff);
        });
    }

    [Fact]
    public void The_icon_is_written_for_the_desktop_entry_which_names_the_window_by_its_class()
    {
        using var dir = new TempFolder();
        var run = HostProcess.Run("--write-icon", dir.File("tarnwick.png"));

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("", run.Stdout);
            var icon = PngPixels.Load(dir.File("tarnwick.png"));
            Assert.Equal((WindowIcon.Size, WindowIcon.Size), (icon.Width, icon.Height));
            Assert.True(icon.DistinctColours() > 100, "the icon is not a picture");
        });
        var entry = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "tarnwick.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains($"StartupWMClass={DesktopWindow.Title}", entry);
        Assert.Contains("Icon=tarnwick", entry);
        Assert.Contains("Exec=tarnwick", entry);
    }

}

/// <summary>What the window tests of the desktop share: the game on a display, its window, its log and its profile.</summary>
internal static partial class GameOnDisplay
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static Dictionary<string, string?> On(VirtualDisplay display) => new() { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

    /// <summary>_NET_WM_ICON's pictures by size: width, height, then that many ARGB pixels, one after another.</summary>
    public static Dictionary<int, long[]> Icons(long[] property)
    {
        var icons = new Dictionary<int, long[]>();
        for (int i = 0; i + 2 <= property.Length;)
        {
            int w = (int)property[i], h = (int)property[i + 1];
            Assert.Equal(w, h);
            icons[w] = property[(i + 2)..(i + 2 + w * h)];
            i += 2 + w * h;
        }
        return icons;
    }

    public static string Hex(nuint window) => $"0x{window:x}";

    public static HostProcess.Result Stop(HostProcess.Running game)
    {
        Assert.Equal(0, Kill(game.Id, 15));
        return game.Finish();
    }

    public static nuint WaitForWindow(HostProcess.Running game)
    {
        var m = Match.Empty;
        WaitFor(() => (m = WindowLine().Match(game.Log())).Success || game.HasExited, "the game never named its window");
        Assert.True(m.Success, $"the game ended before naming its window:\n{game.Log()}");
        return nuint.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    public static void WaitForLog(HostProcess.Running game, string text) =>
        WaitFor(() => game.Log().Contains(text, StringComparison.Ordinal), $"the log never said \"{text}\":\n{game.Log()}");

    public static void WaitFor(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) Assert.Fail(what);
            Thread.Sleep(20);
        }
    }

    [GeneratedRegex(@"X window 0x([0-9a-f]+)")]
    private static partial Regex WindowLine();

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>The host's --profile record: each frame's pace, whether it was drawn, and when it ended.</summary>
    public sealed record Profile(string[] Pace, bool[] Drawn, double[] EndMs)
    {
        public static Profile Read(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            return new Profile(
                root.GetProperty("pace").EnumerateArray().Select(e => e.GetString()!).ToArray(),
                root.GetProperty("drawn").EnumerateArray().Select(e => e.GetBoolean()).ToArray(),
                root.GetProperty("endMs").EnumerateArray().Select(e => e.GetDouble()).ToArray());
        }
    }
}

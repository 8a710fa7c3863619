using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// The real game started as a player starts it, at the main menu: what it shows, and the menu
/// used by clicks and keys sent through the X server. The clicking tests have a display of their
/// own, so no other test's window takes their clicks. Where a button is comes from the scene's
/// layout, so the tests follow it.
/// </summary>
public partial class MainMenuWindowTests
{
    private const int Width = 450, Height = 800;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Real time after the menu opens by which every widget has come in (the last starts at 0.94 s and takes 0.8 s).</summary>
    private static readonly TimeSpan EntranceOver = TimeSpan.FromSeconds(2.5);

    /// <summary>Long enough for the game to draw a few frames between two inputs, so the second finds what the first opened.</summary>
    private static readonly TimeSpan InputPause = TimeSpan.FromSeconds(0.4);

    [WindowFact]
    public void The_game_starts_at_the_main_menu_its_title_on_the_banner_and_its_buttons_over_the_moving_sea()
    {
        using var dir = new TempFolder();
        string shot = dir.File("menu.png");

        var run = HostProcess.Run("--window", $"{Width}x{Height}", "--frames", "150", "--screenshot", shot, "--data-dir", dir.Path, "--mute");

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("Main menu.", run.Log);
            Assert.DoesNotContain("no picture for sprite", run.Log);
            var pixels = PngPixels.Load(shot);
            var lb = Letterbox.Fit(Width, Height);
            UiRect title = Centred(MainMenuScene.TitleOffset.Y, MainMenuScene.TitleSize), endless = Centred(MainMenuScene.EndlessOffset.Y, MainMenuScene.MainButtonSize);
            var (bannerMin, bannerMax) = Box(lb, title);
            var (buttonMin, buttonMax) = Box(lb, endless);
            var (gapMin, gapMax) = Box(lb, new UiRect(0, title.Bottom, Camera.CanvasWidth, endless.Y - title.Bottom));
            // The parchment shows round the title's letters, the endless button is a gold plate, and the sea lies between them.
            // (The banner's box also holds its letters, its tails and the sea round its ends.)
            Assert.True(Share(pixels, (232, 209, 164), 40, bannerMin, bannerMax) > 0.15, "too little parchment on the banner");
            Assert.True(Share(pixels, (196, 140, 52), 40, buttonMin, buttonMax) > 0.3, "too little gold on the endless button");
            Assert.True(Share(pixels, Palette.Sea, 40, gapMin, gapMax) > 0.5, "too little sea between the title and the buttons");
        });
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_click_on_endless_leaves_the_menu_for_a_new_run_on_level_one()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        var endless = new Vector2(Camera.CanvasWidth / 2, MainMenuScene.EndlessOffset.Y);
        using var game = new MenuGame(display, dir);

        var run = game.Play(() =>
        {
            game.WaitForMenu();
            game.Click(endless);
            game.WaitForLines("Level 1 starts on a new board.", 1);
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            // Ended mid-level, the new run was kept to be continued.
            Assert.Equal((1, 1), (StoredInts(dir)["Continue"], StoredInts(dir)["CurrentLevel"]));
        });
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_setting_changed_by_a_click_and_keys_then_back_back_and_enter_quits_the_game_with_exit_0_and_the_setting_stored()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        var settings = new Vector2(Camera.CanvasWidth - MainMenuScene.CornerOffset.X, MainMenuScene.CornerOffset.Y);
        using var game = new MenuGame(display, dir);

        var run = game.Play(() =>
        {
            game.WaitForMenu();
            game.Click(settings);
            game.WaitForLines("pointer: up", 1);
            Thread.Sleep(InputPause);
            // The focus starts on the first switch (music); three Tabs on is the vibration's, which Space turns off.
            for (int i = 0; i < 3; i++)
            {
                game.Key("Tab");
                Thread.Sleep(InputPause);
            }
            game.Key("space");
            Thread.Sleep(InputPause);
            // Back closes the settings, back again asks to quit, Enter presses the focused Quit.
            game.Key("Escape");
            Thread.Sleep(InputPause);
            game.Key("Escape");
            Thread.Sleep(InputPause);
            game.Key("Return");
        }, endsByItself: true);

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("Quit from the menu.", run.Log);
            Assert.Matches(@"stopped after \d+ frames", run.Log);
            Assert.Equal(0, StoredInts(dir)["Vibration"]);
        });
    }

    /// <summary>A rectangle of the given size centred across the canvas at <paramref name="y"/> from its top.</summary>
    private static UiRect Centred(float y, Vector2 size) => new((Camera.CanvasWidth - size.X) / 2, y - size.Y / 2, size.X, size.Y);

    private static (Vector2 Min, Vector2 Max) Box(Letterbox lb, UiRect r) =>
        (lb.CanvasToWindow(new Vector2(r.X, r.Y)), lb.CanvasToWindow(new Vector2(r.Right, r.Bottom)));

    private static float Share(PngPixels pixels, (byte R, byte G, byte B) colour, int tolerance, Vector2 min, Vector2 max)
    {
        float area = MathF.Max(1, (max.X - min.X) * (max.Y - min.Y));
        return pixels.CountNear(colour, tolerance, min, max) / area;
    }

    private static Dictionary<string, int> StoredInts(TempFolder dir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File(FilePreferenceStore.DefaultFileName)));
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.GetProperty("values").EnumerateObject())
            if (entry.Value.TryGetProperty("int", out var n)) values[entry.Name] = n.GetInt32();
        return values;
    }

    /// <summary>The game at its main menu on a display of the test's, logging every press and release it is handed.</summary>
    private sealed partial class MenuGame : IDisposable
    {
        private const int SigTerm = 15;

        private readonly VirtualDisplay display;
        private readonly HostProcess.Running process;
        private string? window;

        public MenuGame(VirtualDisplay display, TempFolder dir)
        {
            this.display = display;
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
            process = HostProcess.Start(env, "--window", $"{Width}x{Height}", "--seed", "3", "--data-dir", dir.Path, "--mute", "--log-pointer");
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

        /// <summary>Waits until the menu has opened and its widgets have come in.</summary>
        public void WaitForMenu()
        {
            window ??= WaitFor(WindowLine(), "the window's id").Groups[1].Value;
            WaitForLines("first frame presented", 1);
            WaitForLines("Main menu.", 1);
            Thread.Sleep(EntranceOver);
        }

        /// <summary>A click (press and release) at a canvas point of the window.</summary>
        public void Click(Vector2 canvas)
        {
            var at = Letterbox.Fit(Width, Height).CanvasToWindow(canvas);
            display.Xdotool("mousemove", "--window", window!, $"{(int)MathF.Round(at.X)}", $"{(int)MathF.Round(at.Y)}");
            display.Xdotool("click", "1");
        }

        /// <summary>A key pressed and released on the window, by its X name ("Escape", "Return").</summary>
        public void Key(string name) => display.Xdotool("key", "--window", window!, name);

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

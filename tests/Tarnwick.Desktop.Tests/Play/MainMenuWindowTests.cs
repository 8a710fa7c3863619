using System.Numerics;
using System.Text.Json;
using Tarnwick.Desktop.Art;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Store;
using Tarnwick.Engine.UI;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// The real game started as a player starts it, at the main menu: what it shows, and the menu
/// used by clicks and keys sent through the X server. The clicking tests have a display of their
/// own, so no other test's window takes their clicks. Where a button is comes from the scene's
/// layout, so the tests follow it.
/// </summary>
public class MainMenuWindowTests
{
    private const int Width = 450, Height = 800;

    /// <summary>Real time after the menu opens by which every widget has come in (the last starts at 0.94 s and takes 0.8 s).</summary>
    private static readonly TimeSpan EntranceOver = TimeSpan.FromSeconds(2.5);

    /// <summary>Long enough for the game to draw a few frames between two inputs, so the second finds what the first opened.</summary>
    private static readonly TimeSpan InputPause = TimeSpan.FromSeconds(0.4);

    /// <summary>Real time for the play scene's opening to end, so a click reaches the tutorial's button.</summary>
    private static readonly TimeSpan TutorialOpening = TimeSpan.FromSeconds(0.8);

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
        using var game = MenuGame(display, dir);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
            game.Click(endless);
            // Level 1 opens on the tutorial, which the player skips with its button.
            game.WaitForLines("The tutorial plays before level 1.", 1);
            Thread.Sleep(TutorialOpening);
            game.Click(TutorialScene.SkipCentre);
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
        using var game = MenuGame(display, dir);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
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

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void The_daily_reward_is_claimed_by_mouse_against_the_local_time_server_and_stored_at_its_time()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var server = new LocalTimeServer(LocalTimeServer.Response("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT"));
        var chest = MainMenuScene.CornerOffset;
        float top = (Camera.CanvasHeight - DailyRewardUi.PanelSize.Y) / 2;
        var claim = new Vector2(Camera.CanvasWidth / 2, top + DailyRewardUi.ClaimY);
        var close = new Vector2(Camera.CanvasWidth / 2 + DailyRewardUi.RowX, top + DailyRewardUi.RowY);
        using var game = new PointerGame(display, dir, Width, Height, level: null, seed: 3, "--server", server.Url);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
            game.WaitForLines("Network time 1994-11-15 08:12:31Z", 1);
            game.Click(chest);
            Thread.Sleep(InputPause);
            game.Click(claim);
            game.WaitForLines("Daily reward claimed", 1);
            game.Click(close);
            Thread.Sleep(InputPause);
        });

        run.Verify(() => AssertClaimed(run, dir, server));
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void The_daily_reward_is_claimed_by_keys_at_the_smallest_window_and_closed_with_the_back_key()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var server = new LocalTimeServer(LocalTimeServer.Response("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT"));
        using var game = new PointerGame(display, dir, 360, 640, level: null, seed: 3, "--server", server.Url);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
            game.WaitForLines("Network time 1994-11-15 08:12:31Z", 1);
            // From the endless button past levels and quit to the chest; Enter opens it on its claim, Enter claims.
            for (int i = 0; i < 3; i++)
            {
                game.Key("Tab");
                Thread.Sleep(InputPause);
            }
            game.Key("Return");
            Thread.Sleep(InputPause);
            game.Key("Return");
            game.WaitForLines("Daily reward claimed", 1);
            game.Key("Escape");
            Thread.Sleep(InputPause);
        });

        run.Verify(() =>
        {
            AssertClaimed(run, dir, server);
            // The back key closed the reward's dialog, not opened the quit dialog over the menu.
            Assert.DoesNotContain("Quit from the menu.", run.Log);
        });
    }

    /// <summary>One request went to the server; the claim is stored at its time (and the seconds since), and the reward it names is stored.</summary>
    private static void AssertClaimed(HostProcess.Result run, TempFolder dir, LocalTimeServer server)
    {
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(1, server.Requests);
        var stored = StoredInts(dir);
        Assert.Equal((1994, 11, 15, 8), (stored["LastOpened_Year"], stored["LastOpened_Month"], stored["LastOpened_Day"], stored["LastOpened_Hours"]));
        var claimed = System.Text.RegularExpressions.Regex.Match(run.Log, @"Daily reward claimed: (\d+) of (\w+)\.");
        Assert.True(claimed.Success, "no claim in the log");
        Assert.Equal(int.Parse(claimed.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), stored[claimed.Groups[2].Value]);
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

    /// <summary>The game started at its main menu on a display of the test's own.</summary>
    private static PointerGame MenuGame(VirtualDisplay display, TempFolder dir) => new(display, dir, Width, Height, level: null, seed: 3);

    /// <summary>Waits until the menu has opened and its widgets have come in.</summary>
    private static void WaitForMenu(PointerGame game)
    {
        game.WaitForWindow();
        game.WaitForLines("Main menu.", 1);
        Thread.Sleep(EntranceOver);
    }
}

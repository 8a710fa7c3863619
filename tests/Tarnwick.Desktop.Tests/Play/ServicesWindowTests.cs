using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// The menu's service buttons in the real window: the leaderboards and achievements screens of
/// the local play-games service, opened by mouse and by keys, and the store page handed whole to
/// the handler of addresses (the tests' stand-in, which opens nothing).
/// </summary>
public class ServicesWindowTests
{
    private static readonly TimeSpan EntranceOver = TimeSpan.FromSeconds(2.5);
    private static readonly TimeSpan InputPause = TimeSpan.FromSeconds(0.4);

    /// <summary>Long enough for a screen's opening to have finished before the last frame is kept.</summary>
    private static readonly TimeSpan OpeningOver = TimeSpan.FromSeconds(1);

    [WindowTheory(Needs.Xvfb | Needs.Xdotool)]
    [InlineData(450, 800, 0, PlayGamesScreen.LeaderboardsName)]
    [InlineData(360, 640, 1, PlayGamesScreen.AchievementsName)]
    public void A_click_on_a_play_games_button_opens_its_screen_with_the_menu_s_reports_and_the_back_key_closes_it(int width, int height, int slot, string screen)
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        string shot = dir.File("screen.png");
        // Level 10 unlocked, as a player who got that far has it: its score is on the board.
        File.WriteAllText(dir.File("prefs.json"), """{ "version": 1, "values": { "LevelUnlocked": { "int": 10 }, "HighScore": { "int": 4321 } } }""");
        using var game = new PointerGame(display, dir, width, height, level: null, seed: 3, "--screenshot", shot);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
            game.Click(MainMenuScene.ServiceButtonAt(slot));
            game.WaitForLines($"The {screen} screen opens.", 1);
            Thread.Sleep(OpeningOver);
            game.Key("Escape");
            Thread.Sleep(InputPause);
            // Opened again for the picture the game keeps at its end.
            game.Click(MainMenuScene.ServiceButtonAt(slot));
            game.WaitForLines($"The {screen} screen opens.", 2);
            Thread.Sleep(OpeningOver);
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            // Escape closed the screen and did not go on to ask to quit.
            Assert.DoesNotContain("Quit from the menu.", run.Log);
            string boards = File.ReadAllText(dir.File(PlayGamesRecords.LeaderboardsFile));
            Assert.Contains("\"score\": 4321", boards, StringComparison.Ordinal);
            Assert.Contains("\"score\": 10", boards, StringComparison.Ordinal);
            Assert.True(File.Exists(shot));
        });
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void The_leaderboards_open_by_keys_and_rate_hands_the_store_page_whole_to_the_handler()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        const string page = "https://tarnwick.example/a page?q=\"it's\";rm -rf x && echo $(id)";
        File.WriteAllText(dir.File(ServiceSettings.FileName), $"{ServiceSettings.STORE_PAGE} = {page}\n");
        using var game = new PointerGame(display, dir, 450, 800, level: null, seed: 3);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
            // From the endless button past levels, quit, the chest and the settings to the leaderboards.
            for (int i = 0; i < 5; i++)
            {
                game.Key("Tab");
                Thread.Sleep(InputPause);
            }
            game.Key("Return");
            game.WaitForLines($"The {PlayGamesScreen.LeaderboardsName} screen opens.", 1);
            Thread.Sleep(OpeningOver);
            // Enter presses the screen's own Close; then the rate button, by mouse.
            game.Key("Return");
            Thread.Sleep(InputPause);
            game.Click(MainMenuScene.ServiceButtonAt(3));
            Thread.Sleep(TimeSpan.FromSeconds(1));
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            var call = Assert.Single(StubHandler.Calls(StubHandler.LogIn(dir.Path)));
            Assert.Equal([page], call);
        });
    }

    [WindowTheory(Needs.Xvfb | Needs.Xdotool)]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_development_tools_F12_saves_the_screen_in_the_data_folder_and_without_them_nothing(bool devTools)
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var game = new PointerGame(display, dir, 360, 640, level: null, seed: 3, devTools ? ["--dev-tools"] : []);

        var run = game.Play(() =>
        {
            WaitForMenu(game);
            game.Key("F12");
            if (devTools) game.WaitForLines("Saved 1.png", 1);
            else Thread.Sleep(TimeSpan.FromSeconds(1));
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(devTools, File.Exists(dir.File("1.png")));
            // The probe asked its page at the closed port the tests give it.
            Assert.Equal(devTools, run.Log.Contains("Connection Not Found", StringComparison.Ordinal));
            if (devTools)
            {
                var picture = PngPixels.Load(dir.File("1.png"));
                Assert.Equal((720, 1280), (picture.Width, picture.Height));
            }
        });
    }

    private static void WaitForMenu(PointerGame game)
    {
        game.WaitForWindow();
        game.WaitForLines("Main menu.", 1);
        Thread.Sleep(EntranceOver);
    }
}

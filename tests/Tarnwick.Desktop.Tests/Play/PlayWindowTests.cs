using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>A match played in the real window by the keys a player presses: a level won, the pause panel, a restart.</summary>
[Collection(InProcessCollection.Name)] // the keys are planned on a headless game in this process
public class PlayWindowTests
{
    private const int Level = 2;

    [WindowFact]
    public void A_level_won_by_keys_shows_its_panel_with_the_stars_and_enter_opens_the_next_level()
    {
        var (seed, keys) = KeyPlan.Winning(Level);
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, seed, Level);
        game.WaitForLog($"Level {Level} starts on a new board.");

        foreach (uint key in keys)
        {
            game.Press(key);
            Thread.Sleep(TimeSpan.FromSeconds(KeyPlan.KeyGapSeconds));
        }
        game.WaitForLog($"Level {Level} complete");
        game.WaitForLog("3 stars");
        // The stars drop in one by one over 1.8 s after the panel opens.
        Thread.Sleep(TimeSpan.FromSeconds(2.5));

        var shot = game.Capture();
        // The stars' row on the 360 x 640 window: under the panel's title, three stars of 55 pixels.
        int gold = shot.Count(75, 165, 285, 235, p => p.R > 200 && p.G is > 120 and < 245 && p.B < 120);
        Assert.True(gold > 1000, $"{gold} star-gold pixels where the three stars should stand");

        game.Press(Keysym.Return);
        game.WaitForLog($"Level {Level + 1} starts on a new board.");
        game.Close();
        game.WaitForExit();
    }

    [WindowFact]
    public void P_opens_the_pause_panel_and_its_restart_asks_first_then_starts_the_level_again()
    {
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, seed: 11, level: 3);
        game.WaitForLog("Level 3 starts on a new board.");

        game.Press(Keysym.P);
        game.WaitForLog("Paused.");
        Thread.Sleep(TimeSpan.FromSeconds(0.5));
        var paused = game.Capture();
        // The panel covers the middle of the window in its dark wood.
        int plate = paused.Count(120, 250, 240, 290, p => p.R is > 30 and < 90 && p.G is > 15 and < 60 && p.B < 45);
        Assert.True(plate > 2000, $"{plate} panel pixels in the middle of the window");

        // Resume has the focus; Tab twice reaches Restart, Enter asks, Enter again says yes. One
        // key a frame: a key pressed twice within one frame is one press.
        foreach (uint key in new[] { Keysym.Tab, Keysym.Tab, Keysym.Return })
        {
            game.Press(key);
            Thread.Sleep(TimeSpan.FromSeconds(0.2));
        }
        Thread.Sleep(TimeSpan.FromSeconds(0.4));
        game.Press(Keysym.Return);
        game.WaitForLog("Level 3 starts on a new board.", times: 2);
        game.Close();
        game.WaitForExit();
    }
}

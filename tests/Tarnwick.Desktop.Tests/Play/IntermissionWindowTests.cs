using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>The continue offer in the real window: its video, the game's own intermission, watched to the end, and play going on with one ship.</summary>
[Collection(InProcessCollection.Name)] // the keys are planned on a headless game in this process
public class IntermissionWindowTests
{
    private const int Level = 2;

    [WindowFact]
    public void The_continue_offer_watched_to_the_end_sails_on_with_one_ship()
    {
        var (seed, keys) = KeyPlan.Losing(Level);
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, seed, Level);
        game.WaitForLog($"Level {Level} starts on a new board.");

        foreach (uint key in keys)
        {
            game.Press(key);
            Thread.Sleep(TimeSpan.FromSeconds(KeyPlan.KeyGapSeconds));
        }
        game.WaitForLog("The continue offer opens.");
        Thread.Sleep(TimeSpan.FromSeconds(0.5));
        // Watch is the offer's default button.
        game.Press(Keysym.Return);
        game.WaitForLog("The intermission plays.");
        Thread.Sleep(TimeSpan.FromSeconds(2));

        var playing = game.Capture();
        // The intermission covers the window: its sky over the top third, its sea under the horizon.
        int sky = playing.Count(20, 130, 340, 200, p => p.B > 200 && p.G is > 170 and < 230 && p.R is > 120 and < 180);
        int sea = playing.Count(0, 500, 360, 560, p => p.B is > 110 and < 170 && p.G is > 70 and < 115 && p.R < 50);
        Assert.True(sky > 10000, $"{sky} sky pixels at the top of the intermission");
        Assert.True(sea > 5000, $"{sea} sea pixels under its horizon");
        // A key meant for the board under it reaches nothing.
        game.Press(Keysym.P);

        game.WaitForLog("The intermission was watched to the end.");
        game.WaitForLog("The continue offer closes.");
        game.WaitForLog("A new ship sails in: 1 left.");
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        var after = game.Capture();
        // The board is back: no sky of the intermission is left at the top.
        int skyAfter = after.Count(20, 130, 340, 200, p => p.B > 200 && p.G is > 170 and < 230 && p.R is > 120 and < 180);
        Assert.True(skyAfter < 500, $"{skyAfter} sky pixels after the intermission closed");

        string log = game.Log();
        Assert.DoesNotContain("Game over", log);
        Assert.DoesNotContain("Paused.", log);
        game.Close();
        game.WaitForExit();
    }
}

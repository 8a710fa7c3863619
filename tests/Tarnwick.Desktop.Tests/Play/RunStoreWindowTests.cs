using Tarnwick.Desktop.Platform;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Engine.Store;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// The real game, played by key presses, left mid-level in the ways a player leaves it (the
/// window closed, a terminate signal, a kill) and started again on the same data folder.
/// Needs a display (Xvfb in CI).
/// </summary>
public class RunStoreWindowTests
{

    /// <summary>The board keys and run keys that make the stored run; the level best and settings are not part of it.</summary>
    private static readonly string[] RunKeys =
    [
        "Islands", "BlackShip", "RedShip", "BlueShip", "GhostShip", "Monsters", "Bomps", "PlayerSave",
        "CurrentScore", "CurrentTotalScore", "CurrentLevel", "CurrentLive", "CurrentFreeUndo", "CurrentFreeSuperCannon",
        "CurrentFreeTetraCannon", "CurrentFreeRangeCombat", "CurrentFreeEscape", "CurrentBlackKilled", "CurrentRedKilled",
        "CurrentBlueKilled", "CurrentGhostKilled", "CurrentTotalBlackKilled", "CurrentTotalRedKilled", "CurrentTotalBlueKilled",
        "CurrentTotalGhostKilled", "Continue", "StartLevel",
    ];

    private const string Restored = "Level 1 continues on the stored board.";

    [WindowFact]
    public void Closing_the_window_mid_level_and_starting_again_continues_the_same_board()
    {
        using var dir = new TempFolder();

        using (var first = GameWindow.Start(dir, seed: 7))
        {
            first.PlayOpening();
            first.Close();
            first.WaitForExit();
        }
        var stored = StoredRun(dir);
        AssertMidLevelRun(stored);

        // Another seed: a board built afresh would differ from the stored one.
        using (var second = GameWindow.Start(dir, seed: 8))
        {
            second.EndlessFromMenu(stored: true);
            second.WaitForLog(Restored);
            second.Terminate();
            second.WaitForExit();
        }
        Assert.Equal(stored, StoredRun(dir));
    }

    [WindowTheory]
    [InlineData("a pause")]
    [InlineData("a turn")]
    public void A_killed_game_continues_from_the_run_stored_last(string last)
    {
        using var dir = new TempFolder();

        using (var first = GameWindow.Start(dir, seed: 7))
        {
            first.PlayOpening();
            first.Terminate();
            first.WaitForExit();
        }
        var stored = StoredRun(dir);
        AssertMidLevelRun(stored);

        using (var second = GameWindow.Start(dir, seed: 8))
        {
            second.EndlessFromMenu(stored: true);
            second.WaitForLog(Restored);
            // A turn, stored once it has settled; or a turn and then the pause panel, which stores
            // the run as it stands. The kill comes once that save is on the disk.
            second.Press(Keysym.Left);
            if (last == "a pause")
            {
                Thread.Sleep(GameWindow.TurnPause);
                second.Press(Keysym.P);
                second.WaitForLog("Paused.");
            }
            second.WaitFor(() => !StoredRun(dir).SequenceEqual(stored), $"{last} never stored the run");
            var turned = StoredRun(dir);
            AssertMidLevelRun(turned);
            Assert.NotEqual(stored["PlayerSave"], turned["PlayerSave"]);
            stored = turned;
            second.Kill();
        }
        Assert.Equal(stored, StoredRun(dir));

        using (var third = GameWindow.Start(dir, seed: 9))
        {
            third.EndlessFromMenu(stored: true);
            third.WaitForLog(Restored);
            third.Close();
            third.WaitForExit();
        }
        Assert.Equal(stored, StoredRun(dir));
    }

    [WindowFact]
    public void A_hang_up_mid_level_stores_the_run_and_a_new_start_continues_it_on_the_same_board()
    {
        using var dir = new TempFolder();

        using (var first = GameWindow.Start(dir, seed: 7))
        {
            first.PlayOpening();
            // The terminal the game was started from closed.
            first.HangUp();
            first.WaitForExit();
            Assert.Contains("asked to quit by a hang-up (SIGHUP", first.Log());
        }
        var stored = StoredRun(dir);
        AssertMidLevelRun(stored);

        using (var second = GameWindow.Start(dir, seed: 8))
        {
            second.EndlessFromMenu(stored: true);
            second.WaitForLog(Restored);
            second.Close();
            second.WaitForExit();
        }
        Assert.Equal(stored, StoredRun(dir));
    }

    /// <summary>
    /// A run stored mid-level 3: the ship at the centre facing right, whose broadside sinks the one
    /// black ship two cells above it, so a single shot ends the level.
    /// </summary>
    private static readonly Dictionary<string, (string Kind, string Value)> OneShotFromTheEnd = new()
    {
        ["Continue"] = ("int", "1"), ["StartLevel"] = ("int", "0"), ["CurrentLevel"] = ("int", "3"),
        ["CurrentLive"] = ("int", "3"), ["CurrentScore"] = ("int", "0"), ["CurrentFreeUndo"] = ("int", "5"),
        ["BlackShip"] = ("string", "/0|2|1|4"), ["PlayerSave"] = ("string", "0|0|2"),
    };

    [WindowTheory(Needs.Display | Needs.Xvfb)]
    [InlineData("the X server ends")]
    [InlineData("the game's client is killed, as xkill does")]
    public void A_lost_display_keeps_the_run_and_the_preferences_says_why_and_exits_non_zero(string how)
    {
        using var dir = new TempFolder();
        WriteSave(dir, OneShotFromTheEnd);
        using var display = VirtualDisplay.Start();
        using var game = GameWindow.Start(dir, seed: 7, display: display);
        game.EndlessFromMenu(stored: true);
        game.WaitForLog("Level 3 continues on the stored board.");
        Thread.Sleep(GameWindow.KeyPause);
        game.Press(Keysym.Space);
        // The level end stores the run for level 4 and adds the level's coin; the store writes
        // them a moment later, and the display goes before that moment, most times.
        game.WaitForLog("Level 3 complete");
        if (how == "the X server ends") display.Kill();
        else
        {
            using var x = new X11Session(display.Name);
            x.KillClient(game.XWindow);
        }

        game.WaitForExit(DisplayLoss.ExitCode);
        string log = game.Log();
        Assert.Contains($"ERROR: the connection to the X display {display.Name} was lost", log);
        Assert.Contains("stopped on the lost display (exit 1)", log);
        var stored = GameWindow.StoredValues(dir);
        Assert.Equal(("1", "1", "4"), (stored["Continue"], stored["StartLevel"], stored["CurrentLevel"]));
        Assert.Equal("1", stored.GetValueOrDefault("coins"));
        Assert.Equal("3", stored.GetValueOrDefault("LevelPassed"));
    }

    /// <summary>Writes prefs.json with these entries, as the game writes it.</summary>
    private static void WriteSave(TempFolder dir, Dictionary<string, (string Kind, string Value)> entries)
    {
        var values = entries.Select(e => $"\"{e.Key}\":{{\"{e.Value.Kind}\":{(e.Value.Kind == "string" ? $"\"{e.Value.Value}\"" : e.Value.Value)}}}");
        File.WriteAllText(dir.File(FilePreferenceStore.DefaultFileName), $"{{\"version\":1,\"values\":{{{string.Join(',', values)}}}}}");
    }

    /// <summary>The opening played: a run at level 1 with points scored, the ship moved off the centre, a board stored.</summary>
    private static void AssertMidLevelRun(Dictionary<string, string> stored)
    {
        Assert.Equal("1", stored.GetValueOrDefault("Continue"));
        Assert.Equal("0", stored.GetValueOrDefault("StartLevel"));
        Assert.Equal("1", stored.GetValueOrDefault("CurrentLevel"));
        Assert.NotEqual("0", stored.GetValueOrDefault("CurrentScore", "0"));
        Assert.True(stored.TryGetValue("PlayerSave", out var ship), "no \"PlayerSave\" stored");
        Assert.False(ship.StartsWith("0|0|", StringComparison.Ordinal), $"the ship never left the centre: {ship}");
        Assert.True(stored.ContainsKey("BlackShip"), "no \"BlackShip\" stored");
    }

    /// <summary>The stored run's keys in prefs.json, each value as text.</summary>
    private static Dictionary<string, string> StoredRun(TempFolder dir)
    {
        var all = GameWindow.StoredValues(dir);
        return RunKeys.Where(all.ContainsKey).ToDictionary(k => k, k => all[k]);
    }
}

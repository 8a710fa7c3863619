using Tarnwick.Desktop.Tests.Host;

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

    [WindowFact]
    public void A_killed_game_continues_from_the_run_stored_last()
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
            // A turn, then the pause panel, which stores the run as it stands; the kill comes once
            // that save is on the disk.
            second.Press(Keysym.Left);
            Thread.Sleep(GameWindow.TurnPause);
            second.Press(Keysym.P);
            second.WaitForLog("Paused.");
            second.WaitFor(() => !StoredRun(dir).SequenceEqual(stored), "the pause never stored the run");
            stored = StoredRun(dir);
            AssertMidLevelRun(stored);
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

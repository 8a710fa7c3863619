using System.Numerics;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Game.scenes;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// The tutorial in the real window: it plays its ten steps and starts again, judged by what stands
/// on the board's cells in captures of the window; and it is skipped by its button and by the keys.
/// (The pad's A and B are the keys Enter, Space and Escape to the game, mapped before anything reads
/// input; a pad cannot be plugged into the virtual display, so the headless tests cover it.)
/// </summary>
public class TutorialWindowTests
{
    /// <summary>Level 1 of level mode on this seed; the tutorial draws nothing at random, so any seed shows the same script.</summary>
    private const ulong Seed = 7;

    /// <summary>Real time after a step's start at which to look: the hand is down and nothing has yet moved far.</summary>
    private static readonly TimeSpan IntoStep = TimeSpan.FromSeconds(0.2);

    /// <summary>The black ships' start cells (E1 to E5) and the cells the script leaves wrecks on.</summary>
    private static readonly (int X, int Y)[] StartCells = [(-4, 5), (-4, -3), (3, 4), (1, 4), (5, -4)];
    private static readonly (int X, int Y)[] WreckCells = [(1, 3), (0, 1), (4, 0)];

    // A black ship's hull and sails and a wreck's charred planks are far darker than any of the sea.
    private static readonly Func<(byte R, byte G, byte B), bool> Dark = p => p.R < 80 && p.G < 80 && p.B < 90;
    // The hand's lit skin: warmer than the sails, lighter and pinker than the island's sand.
    private static readonly Func<(byte R, byte G, byte B), bool> Skin = p => p.R > 225 && p.G > 190 && p.B > 150 && p.B < 215;
    // The gold deck of the player's ship, seen from above.
    private static readonly Func<(byte R, byte G, byte B), bool> Deck = p => p.R > 160 && p.G > 130 && p.G < 210 && p.B < 90;

    /// <summary>Pixels of a kind on a cell's middle part (a third of a cell round its centre, either way).</summary>
    private static int On(WindowImage shot, (int X, int Y) cell, Func<(byte R, byte G, byte B), bool> test)
    {
        var lb = Letterbox.Fit(GameWindow.Width, GameWindow.Height);
        var centre = lb.CanvasToWindow(PlayGameScene.BoardCenter + new Vector2(cell.X, -cell.Y) * PlayGameScene.PixelsPerCell);
        int half = (int)(PlayGameScene.PixelsPerCell * lb.Scale / 3);
        return shot.Count((int)centre.X - half, (int)centre.Y - half, (int)centre.X + half, (int)centre.Y + half, test);
    }

    /// <summary>Enough of a kind to be a ship, a wreck or the hand, and not a speck of the sea's shading.</summary>
    private const int Seen = 12;

    /// <summary>The first step starts as the scene opens: the opening's veil is gone after this, and the hand is still down.</summary>
    private static readonly TimeSpan PastOpening = TimeSpan.FromSeconds(0.9);

    private static void AtStep(GameWindow game, int step, int time, TimeSpan? into = null)
    {
        game.WaitForLog($"Tutorial step {step}.", time);
        Thread.Sleep(into ?? IntoStep);
    }

    [WindowFact(Needs.Xvfb)]
    public void The_tutorial_plays_its_ten_steps_and_starts_again_on_its_first_layout()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, Seed, level: 1, display: display);

        AtStep(game, 1, 1, PastOpening);
        var first = game.Capture();
        AtStep(game, 5, 1);
        var fifth = game.Capture();
        AtStep(game, 10, 1);
        var tenth = game.Capture();
        AtStep(game, 1, 2);
        var again = game.Capture();

        // Step 1: every black ship at its start, no wreck, the hand down on the ship.
        foreach (var shot in new[] { first, again })
        {
            foreach (var cell in StartCells) Assert.True(On(shot, cell, Dark) >= Seen, $"no black ship at its start cell {cell}");
            foreach (var cell in WreckCells) Assert.True(On(shot, cell, Dark) < Seen, $"something dark at {cell} as the script starts");
        }
        Assert.True(On(first, (0, 0), Skin) + On(first, (1, 0), Skin) >= Seen, "no hand on the ship in step 1");
        Assert.True(On(first, (0, 0), Deck) >= Seen && On(again, (0, 0), Deck) >= Seen, "the ship is not at the centre as the script starts");
        // Step 5: the first wreck, E3 bursting on the island, the other three closing in, the hand on its way from (2, 0).
        Assert.True(On(fifth, (1, 3), Dark) >= Seen, "no wreck where E4 was shot");
        foreach (var cell in new[] { (-1, 2), (-1, 0), (4, -1) }) Assert.True(On(fifth, cell, Dark) >= Seen, $"no black ship at {cell} in step 5");
        Assert.True(On(fifth, (2, 0), Skin) + On(fifth, (3, 1), Skin) >= Seen, "no hand in step 5");
        // Step 10: three wrecks and no ship left where they started.
        foreach (var cell in WreckCells) Assert.True(On(tenth, cell, Dark) >= Seen, $"no wreck at {cell} in step 10");
        foreach (var cell in StartCells) Assert.True(On(tenth, cell, Dark) < Seen, $"a ship at {cell} in step 10");
        Assert.True(On(tenth, (2, 1), Dark) < Seen, "E3 left something on the island");
        Assert.True(On(tenth, (5, 4), Skin) + On(tenth, (5, 5), Skin) >= Seen, "no hand in step 10");
        Assert.Contains("The tutorial plays before level 1.", game.Log());
        Assert.DoesNotContain("Level 1 starts on a new board.", game.Log());
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_click_on_skip_starts_level_one_at_once()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, Seed, level: 1, display: display, more: "--log-pointer");

        // Mid-volley: the balls of the second step are in the air.
        AtStep(game, 2, 1);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        game.Click(TutorialScene.SkipCentre);

        game.WaitForLog("The tutorial is skipped at step 2.");
        game.WaitForLog("Level 1 starts on a new board.");
    }

    [WindowFact(Needs.Xvfb)]
    public void Escape_skips_and_a_move_key_skips_and_is_the_levels_first_move()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using (var game = GameWindow.Start(dir, Seed, level: 1, display: display))
        {
            AtStep(game, 3, 1);
            game.Press(Keysym.Escape);
            game.WaitForLog("The tutorial is skipped at step 3.");
            game.WaitForLog("Level 1 starts on a new board.");
            // The key that skipped opens no pause over the new board.
            Thread.Sleep(GameWindow.KeyPause);
            Assert.DoesNotContain("Paused.", game.Log());
        }
        using (var game = GameWindow.Start(dir, Seed, level: 1, display: display))
        {
            AtStep(game, 6, 1);
            game.Press(Keysym.Right);
            game.WaitForLog("The tutorial is skipped at step 6.");
            game.WaitForLog("Level 1 starts on a new board.");
            Thread.Sleep(GameWindow.TurnPause);
            var shot = game.Capture();
            // The ship sailed one cell right: its deck is there, not at the start.
            Assert.True(On(shot, (1, 0), Deck) >= Seen, "the move key did not sail the ship to (1, 0)");
            Assert.True(On(shot, (0, 0), Deck) < Seen, "the ship is still at the start");
        }
    }
}

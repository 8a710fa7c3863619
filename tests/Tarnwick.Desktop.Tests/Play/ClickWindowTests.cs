using System.Numerics;
using System.Text.Json;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// Clicks sent to the real window with xdotool, as a touchpad or a quick hand sends them. Each
/// test has a display of its own: on a shared one, the other tests' windows open over the game's
/// and take its clicks (as they should).
/// </summary>
public class ClickWindowTests
{
    private const int Width = 450, Height = 800;

    // The Escape item button's centre on the canvas (the second of the five under the board).
    private static readonly Vector2 EscapeButton = new(224, 1150);

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void Clicks_faster_than_a_frame_each_reach_the_game_in_order()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        // Level mode has no free escapes: each one spent comes off this bought count, which is stored.
        File.WriteAllText(dir.File("prefs.json"), """{ "version": 1, "values": { "TOTALESCAPE": { "int": 5 } } }""");
        using var game = new PointerGame(display, dir, Width, Height);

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
        using var game = new PointerGame(display, dir, Width, Height);
        game.WaitForLines("first frame presented", 1);
        // Opened later, so on top; both are centred on the screen, so it covers the middle of the game's.
        using var cover = new PointerGame(display, other, 200, 200);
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

    // Where the ship starts: the board's centre cell; a cell is 60 canvas pixels.
    private static readonly Vector2 Ship = new(360, 700), OneCellLeft = new(-60, 0);

    /// <summary>Longer than a shot's turn (the broadside's second, then the enemies' step) and a click's (its double-tap window, its step, the answer).</summary>
    private static readonly TimeSpan ShotTurn = TimeSpan.FromSeconds(2);

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_double_click_on_the_ship_fires_and_a_click_on_the_cell_beside_it_sails_there()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        using var game = GameWindow.Start(dir, seed: 7, display: display, more: "--log-pointer");
        game.EndlessFromMenu(stored: false);
        game.SkipTutorial();
        game.WaitForLog("Level 1 starts on a new board.");
        // Past the board's opening, which holds the game still.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // Level 1 of seed 7: the broadside sinks the black ship three cells above the start.
        game.DoubleClick(Ship);
        game.WaitForStoredKey("HighScore_1");
        Thread.Sleep(ShotTurn);
        game.Click(Ship + OneCellLeft);
        Thread.Sleep(ShotTurn);

        // The pause panel stores the run: the ship one cell left of the centre, facing left (6).
        game.Press(Keysym.P);
        game.WaitForLog("Paused.");
        game.WaitFor(() => GameWindow.StoredValues(dir).GetValueOrDefault("PlayerSave") == "-1|0|6",
            "the stored ship never stood one cell left of the centre, facing left");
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
}

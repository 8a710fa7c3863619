using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Game.rewards;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Desktop.Tests.Play;

/// <summary>
/// The treasure hunt of level 10 in the real window, won and lost by the mouse and by the keys,
/// each ending on level 11. The field of a seed is read from a headless game of the same seed
/// (the same seed gives the same field), so the test knows where to dig.
/// </summary>
[Collection(InProcessCollection.Name)] // the field is read from a headless game in this process
public class TreasureHuntWindowTests
{
    private const int Width = 360, Height = 640, Seed = 9;

    /// <summary>The continue button's middle on the canvas, under the field.</summary>
    private static readonly Vector2 Continue = new(360, 1008);

    private static readonly TimeSpan InputPause = TimeSpan.FromSeconds(0.4);

    /// <summary>The seed's field: its graves, where its treasure lies and where its first grave does.</summary>
    private static (int Graves, (int X, int Y) Treasure, (int X, int Y) Grave) Field(int seed)
    {
        _ = new GameHarness((ulong)seed).StartLevel(10);
        var tiles = BonusLevelGen.grid.Cast<BonusLevel>().ToList();
        var grave = tiles.First(t => t.isGrave);
        return (tiles.Count(t => t.isGrave), BonusLevelGen.instance!.posTreasure, (grave.column, grave.row));
    }

    /// <summary>Where a tile shows on the canvas: the field's middle tile stands at the board's centre.</summary>
    private static Vector2 CanvasOf((int X, int Y) tile) =>
        Game.scenes.PlayGameScene.BoardCenter + new Vector2(tile.X - 4, 4 - tile.Y) * Game.scenes.PlayGameScene.PixelsPerCell;

    /// <summary>The keys that take the cursor from the middle tile to <paramref name="tile"/>, then dig.</summary>
    private static string[] KeysTo((int X, int Y) tile)
    {
        var keys = new List<string>();
        for (int x = 4; x != tile.X; x += Math.Sign(tile.X - 4)) keys.Add(tile.X > 4 ? "Right" : "Left");
        for (int y = 4; y != tile.Y; y += Math.Sign(tile.Y - 4)) keys.Add(tile.Y > 4 ? "Up" : "Down");
        keys.Add("Return");
        return [.. keys];
    }

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_hunt_won_by_a_click_on_the_treasure_goes_on_to_level_eleven_by_a_click_on_continue() => Play(won: true, byKeys: false);

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_hunt_lost_by_a_click_on_a_grave_goes_on_to_level_eleven_by_a_click_on_continue() => Play(won: false, byKeys: false);

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_hunt_won_by_the_arrows_and_enter_goes_on_to_level_eleven_by_enter() => Play(won: true, byKeys: true);

    [WindowFact(Needs.Xvfb | Needs.Xdotool)]
    public void A_hunt_lost_by_the_arrows_and_enter_goes_on_to_level_eleven_by_enter() => Play(won: false, byKeys: true);

    private static void Play(bool won, bool byKeys)
    {
        var field = Field(Seed);
        var target = won ? field.Treasure : field.Grave;
        using var display = VirtualDisplay.Start();
        using var dir = new TempFolder();
        // The welcome ticked away, so the field takes the first input.
        File.WriteAllText(dir.File("prefs.json"), """{ "version": 1, "values": { "UnshowBeward_3": { "int": 1 } } }""");
        using var game = new PointerGame(display, dir, Width, Height, level: 10, seed: Seed);

        var run = game.Play(() =>
        {
            game.WaitForWindow();
            game.WaitForLines($"Treasure hunt: {field.Graves.ToString(CultureInfo.InvariantCulture)} graves.", 1);
            if (byKeys) game.Keys(KeysTo(target));
            else game.Click(CanvasOf(target));
            game.WaitForLines(won ? "Treasure hunt won." : "Treasure hunt lost on a grave.", 1);
            Thread.Sleep(InputPause);
            if (byKeys) game.Key("Return");
            else game.Click(Continue);
            game.WaitForLines("Level 11 starts on a new board.", 1);
        });

        run.Verify(() =>
        {
            Assert.Null(game.Failure);
            Assert.Equal(0, run.ExitCode);
            // One ending, then the level after it.
            Assert.Equal(1, CountOf(run.Log, "Treasure hunt won.") + CountOf(run.Log, "Treasure hunt lost on a grave."));
            Assert.DoesNotContain("Level 12", run.Log, StringComparison.Ordinal);
        });
    }

    private static int CountOf(string log, string text) => log.Split(text).Length - 1;
}

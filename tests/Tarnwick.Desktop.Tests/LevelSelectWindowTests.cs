using System.Diagnostics;
using System.Numerics;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// The level select in the real game, reached from play as a player in level mode reaches it (the
/// pause panel's Menu, confirmed), driven by keys through the X server. Needs a display (Xvfb in CI).
/// </summary>
[Collection(InProcessCollection.Name)]
public class LevelSelectWindowTests
{
    private const int Width = 450, Height = 800;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Between two key presses: each lands in a frame of its own.</summary>
    private static readonly TimeSpan KeyGap = TimeSpan.FromMilliseconds(200);

    /// <summary>Longer than a scene's opening transition, after which the game runs again.</summary>
    private static readonly TimeSpan Opening = TimeSpan.FromMilliseconds(800);

    private const uint Return = 0xff0d, Right = 0xff53, P = 0x70, Digit2 = 0x32, Digit7 = 0x37;

    [WindowTheory]
    [InlineData(new[] { Digit2, Digit7 }, 27)]
    [InlineData(new[] { Right, Return }, 2)]
    public void A_level_chosen_by_keys_on_the_level_select_starts_in_play(uint[] keys, int level)
    {
        using var dir = new TempFolder();
        WriteProgress(dir);
        using var game = Start(dir);
        using var window = ToLevelSelect(game);

        foreach (uint key in keys) Press(window, key);

        WaitForLog(game, $"Level {level} starts on a new board.");
        window.Close();
        Assert.Equal(0, game.Finish().ExitCode);
    }

    [WindowFact]
    public void The_first_page_shows_the_stars_earned_and_stores_a_count_above_3_as_3()
    {
        using var dir = new TempFolder();
        WriteProgress(dir);
        string shot = dir.File("levels.png");
        using var game = Start(dir, "--screenshot", shot);
        using var window = ToLevelSelect(game);
        Thread.Sleep(Opening);

        window.Close();
        var run = game.Finish();

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("3", GameWindow.StoredValues(dir)["LevelStars_2"]);
            var pixels = PngPixels.Load(shot);
            // Level 2 shows three gold stars (its stored 5); level 3 earned none, and shows none.
            Assert.True(StarGold(pixels, level: 2, star: 3) > 10, "no gold star on level 2's third place");
            Assert.True(StarGold(pixels, level: 2, star: 1) > 10, "no gold star on level 2's first place");
            Assert.Equal(0, StarGold(pixels, level: 3, star: 1));
        });
    }

    /// <summary>The earned star's lit top, unlike the gold plate under it.</summary>
    private static readonly (byte R, byte G, byte B) StarTop = (252, 228, 112);

    /// <summary>Pixels of a star's lit colour around one star place of a level on the first page.</summary>
    private static int StarGold(PngPixels pixels, int level, int star)
    {
        // The first page's grid: four buttons a row 160 apart, centred on the page (whose centre is
        // at canvas (360, 660)), five rows 160 apart; the stars 40 below a button's centre, 38 apart.
        int slot = level - 1;
        var centre = new Vector2(360 + (slot % 4 - 1.5f) * 160 + (star - 2) * 38, 660 + (slot / 4 - 2) * 160 + 40);
        var lb = Letterbox.Fit(Width, Height);
        var half = new Vector2(14 * lb.Scale);
        var at = lb.CanvasToWindow(centre);
        return pixels.CountNear(StarTop, 28, at - half, at + half);
    }

    private static void WriteProgress(TempFolder dir) => File.WriteAllText(dir.File("prefs.json"), """
        {
          "version": 1,
          "values": {
            "LevelUnlocked": { "int": 30 },
            "LevelStars_1": { "int": 1 },
            "LevelStars_2": { "int": 5 },
            "UnshowBeward_0": { "int": 1 },
            "UnshowBeward_1": { "int": 1 },
            "UnshowBeward_2": { "int": 1 },
            "UnshowBeward_3": { "int": 1 }
          }
        }
        """);

    private static HostProcess.Running Start(TempFolder dir, params string[] more) =>
        HostProcess.Start(new Dictionary<string, string?>(),
            ["--window", $"{Width}x{Height}", "--level", "3", "--seed", "7", "--data-dir", dir.Path, "--mute", .. more]);

    /// <summary>From level 3 in play to the level select: the pause panel, its Menu button (three along from Resume), Yes.</summary>
    private static XcbWindow ToLevelSelect(HostProcess.Running game)
    {
        WaitForLog(game, "Level 3 starts on a new board.");
        var window = Window(game);
        Press(window, P);
        WaitForLog(game, "Paused.");
        foreach (uint key in new[] { Right, Right, Right, Return, Return }) Press(window, key);
        WaitForLog(game, "Scene \"LevelSelect\" loaded");
        Thread.Sleep(Opening);
        return window;
    }

    private static void Press(XcbWindow window, uint keysym)
    {
        window.Press(keysym);
        Thread.Sleep(KeyGap);
    }

    private static XcbWindow Window(HostProcess.Running game)
    {
        var clock = Stopwatch.StartNew();
        XcbWindow? window;
        while ((window = XcbWindow.Find(game.Id)) is null)
        {
            if (clock.Elapsed > Patience) Assert.Fail($"no window of process {game.Id} within {Patience.TotalSeconds} s");
            Thread.Sleep(50);
        }
        return window;
    }

    private static void WaitForLog(HostProcess.Running game, string text)
    {
        var clock = Stopwatch.StartNew();
        while (!game.Log().Contains(text, StringComparison.Ordinal))
        {
            if (game.HasExited) Assert.Fail($"the game exited before the log said \"{text}\":\n{game.Log()}");
            if (clock.Elapsed > Patience) Assert.Fail($"the log never said \"{text}\" within {Patience.TotalSeconds} s:\n{game.Log()}");
            Thread.Sleep(50);
        }
    }
}

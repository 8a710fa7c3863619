using System.Diagnostics;
using System.Numerics;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Play;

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

    private const uint Return = 0xff0d, Right = 0xff53, Down = 0xff54, PageDown = 0xff56, P = 0x70, Digit2 = 0x32, Digit7 = 0x37;

    [WindowFact]
    public void A_level_typed_on_the_level_select_starts_in_play()
    {
        using var dir = new TempFolder();
        WriteProgress(dir, unlocked: 30);
        using var game = Start(dir);
        using var window = ToLevelSelect(game);

        Press(window, Digit2);
        Press(window, Digit7);

        WaitForLog(game, "Level 27 starts on a new board.");
        window.Close();
        Assert.Equal(0, game.Finish().ExitCode);
    }

    [WindowFact]
    public void A_page_shows_the_stars_earned_and_the_focus_on_a_closed_level_and_a_count_above_3_is_stored_as_3()
    {
        using var dir = new TempFolder();
        WriteProgress(dir, unlocked: 21, (21, 5), (22, 2));
        string shot = dir.File("levels.png");
        using var game = Start(dir, "--screenshot", shot);
        using var window = ToLevelSelect(game);
        // Page 2, and the focus one along, on the first closed level.
        Press(window, PageDown);
        Press(window, Right);
        Thread.Sleep(Settled);

        window.Close();
        var run = game.Finish();

        run.Verify(() =>
        {
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("3", GameWindow.StoredValues(dir)["LevelStars_21"]);
            var pixels = PngPixels.Load(shot);
            // Level 21 shows three gold stars (its stored 5); closed level 22 shows none of its 2.
            Assert.True(Near(pixels, StarTop, StarPlace(slot: 0, star: 3), 14) > 10, "no gold star on level 21's third place");
            Assert.True(Near(pixels, StarTop, StarPlace(slot: 0, star: 1), 14) > 10, "no gold star on level 21's first place");
            Assert.Equal(0, Near(pixels, StarTop, StarPlace(slot: 1, star: 1), 14));
            // The focus ring round closed level 22's plate, and none round level 23's.
            Assert.True(Near(pixels, FocusRing, RingPlace(slot: 1), 4) > 3, "no focus ring round level 22");
            Assert.Equal(0, Near(pixels, FocusRing, RingPlace(slot: 2), 4));
        });
    }

    /// <summary>Longer than a page's snap.</summary>
    private static readonly TimeSpan Settled = TimeSpan.FromSeconds(1.2);

    /// <summary>The earned star's lit top, unlike the gold plate under it.</summary>
    private static readonly (byte R, byte G, byte B) StarTop = (252, 228, 112);

    /// <summary>The renderer's focus ring.</summary>
    private static readonly (byte R, byte G, byte B) FocusRing = (255, 237, 140);

    // A page's grid: four buttons a row 160 apart, five rows 160 apart, centred on the page, whose
    // centre is at canvas (360, 660); a plate is 136 across, its stars 40 below its centre, 38 apart.
    private static Vector2 SlotCentre(int slot) => new(360 + (slot % 4 - 1.5f) * 160, 660 + (slot / 4 - 2) * 160);

    private static Vector2 StarPlace(int slot, int star) => SlotCentre(slot) + new Vector2((star - 2) * 38, 40);

    /// <summary>On the ring's line left of a plate: 5 to 9 canvas pixels outside its edge.</summary>
    private static Vector2 RingPlace(int slot) => SlotCentre(slot) - new Vector2(68 + 7, 0);

    /// <summary>Pixels near a colour within <paramref name="half"/> canvas pixels of a canvas point.</summary>
    private static int Near(PngPixels pixels, (byte R, byte G, byte B) colour, Vector2 canvas, float half)
    {
        var lb = Letterbox.Fit(Width, Height);
        var at = lb.CanvasToWindow(canvas);
        var box = new Vector2(half * lb.Scale);
        return pixels.CountNear(colour, 28, at - box, at + box);
    }

    /// <summary>A store with levels up to <paramref name="unlocked"/> open, some stars, and the new-enemy notices ticked away.</summary>
    private static void WriteProgress(TempFolder dir, int unlocked, params (int Level, int Stars)[] stars)
    {
        var values = new List<string> { $"\"LevelUnlocked\": {{ \"int\": {unlocked} }}" };
        foreach (var (level, count) in stars) values.Add($"\"LevelStars_{level}\": {{ \"int\": {count} }}");
        for (int id = 0; id <= 3; id++) values.Add($"\"UnshowBeward_{id}\": {{ \"int\": 1 }}");
        File.WriteAllText(dir.File("prefs.json"), $"{{ \"version\": 1, \"values\": {{ {string.Join(", ", values)} }} }}");
    }

    private const int StartAttempts = 3;

    /// <summary>
    /// Starts the game at level 3 in level mode. A busy X server now and then refuses a connection;
    /// a start that never got its window has changed nothing in the folder and is made again.
    /// </summary>
    private static HostProcess.Running Start(TempFolder dir, params string[] more)
    {
        for (int attempt = 1; ; attempt++)
        {
            var game = HostProcess.Start(new Dictionary<string, string?>(),
                ["--window", $"{Width}x{Height}", "--level", "3", "--seed", "7", "--data-dir", dir.Path, "--mute", .. more]);
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && !game.Log().Contains("first frame presented", StringComparison.Ordinal) && clock.Elapsed < Patience)
                Thread.Sleep(50);
            if (!game.HasExited) return game;
            var run = game.Finish();
            game.Dispose();
            bool refused = run.Stderr.Contains("Failed to open display", StringComparison.Ordinal) || run.Stderr.Contains("open a window", StringComparison.Ordinal);
            if (!refused || attempt == StartAttempts) Assert.Fail($"the game exited at its start\n\n{run.Describe()}");
        }
    }

    /// <summary>From level 3 in play to the level select: the pause panel, its Menu button (three along from Resume), Yes.</summary>
    private static XcbWindow ToLevelSelect(HostProcess.Running game)
    {
        WaitForLog(game, "Level 3 starts on a new board.");
        var window = Window(game);
        Press(window, P);
        WaitForLog(game, "Paused.");
        // Menu stands under Help, beside Resume; then the confirmation's Yes.
        foreach (uint key in new[] { Right, Down, Return, Return }) Press(window, key);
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

/*
 * Checks what the game passes to the world outside it: screen events written as JSON lines to a
 * local file, and share, rate and feedback requests recorded by a FakeSystem. A test builds a
 * harness with the settings it needs, starts a scene and lets time run, because a screen is
 * reported about a second after it starts. It then reads the in-memory files through Files and
 * Events, or the calls the fake has kept. The buttons are reached through the static
 * PluginService.INSTANCE, which exists only once the facade is built.
 */
using System.Text;
using Tarnwick.Engine.Store;
using Tarnwick.Game.progress;
using Tarnwick.Game.scenes;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.services;

/// <summary>Screen events to the local analytics file, and share, rate and feedback through the system's stand-ins.</summary>
public class AnalyticsAndShareTests
{
    /// <summary>
    /// Trimming comes before the cut. The row of 40 characters loses its last one and the row of 39
    /// stays whole, while the last row drops its trailing space first and ends at 38 without an
    /// underscore.
    /// </summary>
    [Theory]
    [InlineData("  Endless: 7  ", "endless:_7")]
    [InlineData("LevelMode: 12", "levelmode:_12")]
    [InlineData("MainMenu", "mainmenu")]
    [InlineData("A Screen Name That Runs To Forty-Five Chars!!", "a_screen_name_that_runs_to_forty-five_c")]
    [InlineData("abcdefghij abcdefghij abcdefghij abcdefg", "abcdefghij_abcdefghij_abcdefghij_abcdef")]
    [InlineData("abcdefghij abcdefghij abcdefghij abcdef", "abcdefghij_abcdefghij_abcdefghij_abcdef")]
    [InlineData("abcdefghij abcdefghij abcdefghij abcde ", "abcdefghij_abcdefghij_abcdefghij_abcde")]
    public void A_screen_name_is_trimmed_lowered_cut_to_39_characters_and_its_spaces_made_underscores(string name, string expected)
    {
        Assert.Equal(expected, GoogleAnalytic.fixString(name));
    }

    [Fact]
    public void Each_scene_reports_itself_a_second_after_it_starts_the_match_by_its_mode_and_level()
    {
        var game = new GameHarness().StartAtMenu();
        game.RunFor(1.2f);
        Assert.Equal(["mainmenu"], Events(game));

        game.Menu.LevelSelect();
        game.RunUntilOpen();
        game.RunFor(1.2f);
        // The mode and level go into the event's name, so they are set before the scene is loaded:
        // "LevelMode: 12" becomes "levelmode:_12".
        StaticStrings.EndlessMode = false;
        StaticStrings.CURRENTLEVEL = 12;
        game.World.Scenes.LoadAsync(SceneNames.PlayGame);
        game.RunUntilOpen();
        game.RunFor(1.2f);

        Assert.Equal(["mainmenu", "levelselect", "levelmode:_12"], Events(game));
        // Events are stored one JSON object to a line, so the first line is the menu's. The
        // event's name is also used as a property name, and the time is in UTC to the second.
        string line = Encoding.UTF8.GetString(Files(game)[LocalAnalytics.FileName]).Split('\n')[0];
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ","event":"mainmenu","mainmenu":"mainmenu"\}$""", line);
    }

    [Fact]
    public void With_collection_off_no_analytics_file_is_written()
    {
        var game = new GameHarness(settings: new Dictionary<string, string> { [ServiceSettings.ANALYTICS] = "off" }).StartAtMenu();
        game.RunFor(2f);

        Assert.False(Files(game).ContainsKey(LocalAnalytics.FileName));
    }

    [Fact]
    public void A_scene_that_starts_without_the_facade_sends_no_screen_event_even_when_one_comes_later()
    {
        var game = new GameHarness();
        game.World.Scenes.LoadAsync(SceneNames.LevelSelect);
        game.Tick(30);
        // The harness alone builds no facade. This also requires that none from an earlier harness
        // is left in the static.
        Assert.Null(PluginService.INSTANCE);
        PluginServiceObject.Build(game.World);
        // Two seconds is well past the one-second delay, so a report that was merely postponed
        // would have been written by now.
        game.RunFor(2f);

        Assert.NotNull(PluginService.INSTANCE);
        Assert.False(Files(game).ContainsKey(LocalAnalytics.FileName));
    }

    [Fact]
    public void The_analytics_file_starts_over_past_its_cap_keeping_the_one_before()
    {
        var files = new MemoryDataFiles();
        // Ten bytes short of the cap, so a single event line overruns it. The old bytes must move
        // whole to the ".1" file; left in place, these zeros would not parse as JSON in Events.
        files.Files[LocalAnalytics.FileName] = new byte[LocalAnalytics.CapBytes - 10];
        var game = new GameHarness(files: files).StartAtMenu();
        game.RunFor(1.2f);

        Assert.Equal(LocalAnalytics.CapBytes - 10, files.Files[LocalAnalytics.FileName + ".1"].Length);
        Assert.Equal(["mainmenu"], Events(game));
    }

    /// <summary>
    /// Escapes use lower-case hex over UTF-8 bytes, so Ü becomes the two bytes %c3%9c, and
    /// parentheses stay as they are. A real plus must become %2b to remain distinct from a space.
    /// </summary>
    [Theory]
    [InlineData("a+b c", "a%2bb%20c")]
    [InlineData("line one\n\nline two", "line%20one%0a%0aline%20two")]
    [InlineData("FEEDBACK/SUGGESTION (Tarnwick)", "FEEDBACK%2fSUGGESTION%20(Tarnwick)")]
    [InlineData("Ünïcödé & = ?", "%c3%9cn%c3%afc%c3%b6d%c3%a9%20%26%20%3d%20%3f")]
    public void An_escaped_text_keeps_a_plus_encoded_shows_spaces_as_percent_20_and_keeps_its_line_breaks(string text, string expected)
    {
        Assert.Equal(expected, ShareAndRate.MyEscapeURL(text));
    }

    [Fact]
    public void Feedback_opens_one_mail_to_the_feedback_address_with_the_machine_described_and_its_line_breaks_kept()
    {
        var system = new FakeSystem { Model = "Box 3000", OperatingSystem = "Test OS 1.2" };
        var game = new GameHarness(settings: new Dictionary<string, string> { [ServiceSettings.FEEDBACK_MAIL] = "crew@tarnwick.example" }, services: system.AsServices()).StartAtMenu();

        PluginService.INSTANCE!.FeedBackButton();
        game.Tick();

        // Single fails on a second mail as well as on none, and hands back the one address to
        // compare.
        string url = Assert.Single(system.Opened);
        Assert.Equal("mailto:crew@tarnwick.example?subject=FEEDBACK%2fSUGGESTION%20(Tarnwick)&body=" +
                     "Please%20Enter%20your%20message%20here%0a%0a%0a%0a________%0a%0aPlease%20Do%20Not%20Modify%20This%0a%0a" +
                     "Model%3a%20Box%203000%0a%0aOS%3a%20Test%20OS%201.2%0a%0a________", url);
    }

    [Fact]
    public void Share_hands_the_subject_and_the_store_page_to_the_share_sheet_at_the_frame_s_end_and_shows_what_it_says()
    {
        var system = new FakeSystem { ShareAnswer = "Copied" };
        var game = new GameHarness(settings: new Dictionary<string, string> { [ServiceSettings.STORE_PAGE] = "https://store.example/t" }, services: system.AsServices()).StartAtMenu();
        game.RunFor(PluginService.ToastSeconds + 3); // the opening toasts have gone

        PluginService.INSTANCE!.ShareButton();
        // Nothing may be shared within the click itself; the request goes out during the tick that
        // follows.
        Assert.Empty(system.Shared);
        game.Tick();

        Assert.Equal([("Tarnwick. This game is good!", "https://store.example/t", ShareAndRate.ChooserTitle)], system.Shared);
        Assert.Equal("Copied", game.World.Toasts.Current);
    }

    /// <summary>
    /// A null answer means the page was opened. Any text is the reason it was not, and is shown to
    /// the player word for word.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("No program on this computer opens links")]
    public void Rate_opens_the_store_page_and_a_missing_handler_is_told(string? answer)
    {
        var system = new FakeSystem { OpenAnswer = answer };
        var game = new GameHarness(settings: new Dictionary<string, string> { [ServiceSettings.STORE_PAGE] = "https://store.example/t" }, services: system.AsServices()).StartAtMenu();
        // The null row expects no toast at all, so the opening ones must have run out first.
        game.RunFor(PluginService.ToastSeconds + 3);

        PluginService.INSTANCE!.RateButton();
        game.Tick(2);

        // The attempt is recorded in both cases, even when no program could open the page.
        Assert.Equal(["https://store.example/t"], system.Opened);
        Assert.Equal(answer, game.World.Toasts.Current);
    }

    /// <summary>
    /// Works only while the harness keeps its data in MemoryDataFiles; any other store would make
    /// the cast throw.
    /// </summary>
    private static IDictionary<string, byte[]> Files(GameHarness game) => ((MemoryDataFiles)game.World.Files).Files;

    /// <summary>
    /// A missing file gives an empty list, the same as a file without events, so tests of absence
    /// ask for the file name instead. Empty entries are dropped because a line break at the end
    /// leaves one, which would not parse.
    /// </summary>
    private static List<string> Events(GameHarness game) =>
        !Files(game).TryGetValue(LocalAnalytics.FileName, out var bytes) ? []
        : Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();
}

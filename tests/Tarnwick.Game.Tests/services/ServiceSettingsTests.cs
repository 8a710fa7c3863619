/*
 * Checks that deployment settings resolve in order of precedence and reach the running game. Each
 * test passes a settings dictionary to a GameHarness, then reads the outcome from its world or
 * from the calls a fake service recorded.
 */
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.services;

/// <summary>The deployment's settings: where each value comes from, and what reads them.</summary>
public class ServiceSettingsTests
{
    [Theory]
    [InlineData(null, null, null, ServiceSettings.DefaultServer)]
    [InlineData("SERVER = http://file.example/", null, null, "http://file.example/")]
    [InlineData("SERVER = http://file.example/", "http://env.example/", null, "http://env.example/")]
    [InlineData("SERVER = http://file.example/", "http://env.example/", "http://line.example/", "http://line.example/")]
    [InlineData("# a comment\nSERVER=http://file.example/\nNOSUCH = 1\nnonsense", null, null, "http://file.example/")]
    public void The_server_comes_from_the_settings_file_then_the_environment_then_the_command_line(string? file, string? env, string? line, string expected)
    {
        var problems = new List<string>();
        var given = line is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [ServiceSettings.SERVER] = line };

        // The lookup answers for TARNWICK_SERVER alone, so variables set on the test machine
        // cannot change the outcome.
        var values = ServiceSettings.Read(file, name => name == "TARNWICK_SERVER" ? env : null, given, problems.Add);
        var game = new GameHarness(settings: values);

        Assert.Equal(expected, ServiceSettings.Server(game.World));
        // Only the last row's file contains "nonsense": its unknown name NOSUCH and its line
        // without an equals sign make two problems, while the # line adds none.
        Assert.Equal(file?.Contains("nonsense", StringComparison.Ordinal) == true ? 2 : 0, problems.Count);
    }

    [Fact]
    public void An_identifier_given_in_the_settings_is_what_the_leaderboard_is_told()
    {
        // Signed in beforehand, because the fake leaves a silent sign-in unanswered until
        // FinishSilentSignIn is called.
        var playGames = new FakePlayGames { IsAuthenticated = true };
        new GameHarness(settings: new Dictionary<string, string> { [GPGSIds.leaderboard_top_unlocked_level] = "CgkIlead3" },
            services: new FakeSystem().AsServices(playGames)).StartAtMenu();

        Assert.Contains("score 1 CgkIlead3", playGames.Calls);
        // This leaderboard has no entry in the settings, so its score must still go out under the
        // built-in identifier.
        Assert.Contains($"score 0 {GPGSIds.leaderboard_top_highscore_endless}", playGames.Calls);
    }
}

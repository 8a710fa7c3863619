/*
 * Starts the game with its development tools on and off and checks what they leave behind. With
 * DevTools set, a network check asks for the start of one page and logs a verdict drawn from the
 * status, error and body of the answer. A stub HTTP client returns one canned answer and records
 * each GetStart, so the test can compare both the request and the log. Without the option nothing
 * is asked for and neither tool exists in the world.
 */
using Tarnwick.Engine.Net;
using Tarnwick.Game.services;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.services;

/// <summary>The development tools: present only when asked for; the probe's verdict from the page's first block.</summary>
public class DevToolsTests
{
    private sealed class ProbePage(HttpAnswer answer) : IHttpClient
    {
        public List<(string Url, int Chars)> Asked { get; } = [];

        // The network time asks for headers only; it finds no server here.
        public Task<HttpAnswer> Get(string url, CancellationToken cancel) => Task.FromResult(HttpAnswer.Failed("no time server"));

        public Task<HttpAnswer> GetStart(string url, int chars, CancellationToken cancel)
        {
            Asked.Add((url, chars));
            return Task.FromResult(answer);
        }
    }

    private static readonly Dictionary<string, string> Headers = [];

    [Theory]
    [InlineData(200, "<!-- tarnwick-probe -->\0\0\0", null, "Connection Found")]
    [InlineData(298, "x tarnwick-probe", null, "Connection Found")]
    [InlineData(299, "tarnwick-probe", null, "Connection Not Found")]
    [InlineData(404, "tarnwick-probe", null, "Connection Not Found")]
    [InlineData(200, "<html>Sign in to the hotel's wifi</html>", null, "Connection Not Found")]
    [InlineData(0, null, "no route to host", "Connection Not Found")]
    public void The_probe_logs_a_connection_only_for_a_page_that_answers_with_its_marker(int status, string? body, string? error, string verdict)
    {
        // Status and marker must both be right: 298 with the marker passes, 299 and 404 with it do
        // not, and 200 without it does not either.
        var page = new ProbePage(new HttpAnswer(status, Headers, error) { Body = body });
        var game = new GameHarness(http: page);
        TarnwickGame.Start(game.World, new GameStartOptions { DevTools = true });
        game.Tick(5);

        // The whole list is compared, so a second request or another length would fail.
        Assert.Equal([(ServiceSettings.DefaultProbePage, NetworkCheck.BlockChars)], page.Asked);
        Assert.Contains(verdict, game.World.Log.Recent);
        // The opposite verdict is ruled out as well, since a run that logged both would pass the
        // check above.
        Assert.DoesNotContain(verdict == "Connection Found" ? "Connection Not Found" : "Connection Found", game.World.Log.Recent);
    }

    [Fact]
    public void Without_the_option_there_is_no_probe_and_no_screenshot_tool()
    {
        var page = new ProbePage(HttpAnswer.Failed("none"));
        var game = new GameHarness(http: page).StartAtMenu();

        Assert.Empty(page.Asked);
        Assert.Null(game.World.FindObjectOfType<GameHandler>());
        Assert.Null(game.World.FindObjectOfType<NetworkCheck>());
    }
}

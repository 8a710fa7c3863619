using Tarnwick.Game.Tests.support;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.match;

/// <summary>Random play at random moments never breaks the rules that must always hold (see <see cref="RandomPlayer"/>).</summary>
public class RandomPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// A short run here, whose seeds start on levels spread over the whole table in both modes
    /// (three of them on treasure hunts); the benchmarks' "chaos" command plays thousands of seeds.
    /// </summary>
    private const int Seeds = 26;

    /// <summary>Forty seconds of play per seed.</summary>
    private const int Frames = 2400;

    [Fact]
    public void Random_play_keeps_every_invariant_over_many_seeds()
    {
        var broken = new List<string>();
        var seen = new RandomPlayer.Coverage();
        int actions = 0, won = 0, lost = 0;
        for (ulong seed = 1; seed <= Seeds; seed++)
        {
            var player = RandomPlayer.PlaySeed(seed, Frames);
            if (player.Violation is { } v) broken.Add(v);
            actions += player.Actions;
            won += player.LevelsWon;
            lost += player.GamesLost;
            seen.Add(player.Seen);
        }
        output.WriteLine($"{Seeds} seeds, {actions} actions, {won} levels won, {lost} games lost; {seen}");
        Assert.Empty(broken);
        // The random player must really play: it acts, its games end both ways, and it goes
        // through the hunts, both modes, the restarts, the continues, the tutorial and the intermission it is there to try.
        Assert.True(actions > Seeds * 50, $"only {actions} actions");
        Assert.True(won > 0 && lost > 0, $"{won} levels won, {lost} games lost");
        Assert.True(seen.EndlessLevels.Count >= Seeds / 3 && seen.ModeLevels.Count >= Seeds / 3, seen.ToString());
        Assert.True(seen.HuntsLeft > 0 && seen.Restarts > 0 && seen.Continues > 0 && seen.MenusLeft > 0 && seen.TutorialsSkipped > 0, seen.ToString());
        Assert.True(seen.VideosWatched > 0 && seen.VideosClosed > 0, seen.ToString());
    }

    /// <summary>Hunts played at random, each forty seconds: time to dig until it ends and to play on.</summary>
    private const int HuntSeeds = 16;

    [Fact]
    public void Random_play_through_treasure_hunts_digs_by_taps_and_keys_and_goes_on_keeping_every_invariant()
    {
        var broken = new List<string>();
        int levelsAfter = 0, won = 0, lost = 0;
        for (ulong seed = 1; seed <= HuntSeeds; seed++)
        {
            var player = RandomPlayer.PlayHuntSeed(seed, 2400);
            if (player.Violation is { } v) broken.Add(v);
            won += player.HuntsWon;
            lost += player.HuntsLost;
            // Every hunt ended and led on within the frames: the play went on to a board.
            if (!Game.progress.StaticStrings.IsTreasureHunt(Game.progress.StaticStrings.CURRENTLEVEL)) levelsAfter++;
        }
        output.WriteLine($"{HuntSeeds} hunts: {won} won, {lost} lost");
        Assert.Empty(broken);
        Assert.Equal(HuntSeeds, levelsAfter);
        Assert.Equal(HuntSeeds, won + lost);
        Assert.True(won > 0 && lost > 0, $"{won} won, {lost} lost");
    }
}

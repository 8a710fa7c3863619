using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Bench;

/// <summary>How one play of a level ended.</summary>
public enum PlayEnd { Won, Lost, Capped }

/// <summary>One play of a level in level mode: how it ended, after how many turns, with how many points.</summary>
public readonly record struct LevelPlay(int Level, ulong Seed, PlayEnd End, int Turns, int Points);

/// <summary>One endless run: the level it ended on (past the last level if it survived them all) and the turns it took.</summary>
public readonly record struct EndlessRun(ulong Seed, int LastLevel, bool Capped, int Turns, int ItemsUsed, int Undos);

/// <summary>Plays levels and endless runs headless with the look-ahead bot or the random player.</summary>
public static class LevelPlays
{
    /// <summary>Turns a level may take before the play counts as capped (the bot wins most levels in well under fifty).</summary>
    public const int TurnCap = 150;

    /// <summary>Frames the random player gets on a level before the play counts as capped: a minute of play.</summary>
    public const int RandomFrameCap = 3600;

    /// <summary>Plays one level in level mode with the look-ahead bot.</summary>
    public static LevelPlay PlayLevel(int level, ulong seed, string? levelTable = null, TextWriter? log = null)
    {
        var game = new GameHarness(seed, levelTable).StartLevel(level);
        var bot = new LookaheadBot(game, seed) { Log = log };
        while (true)
        {
            var m = game.Master;
            if (m.isLevelComplete) return new(level, seed, PlayEnd.Won, bot.Turns, m.ScoreValue);
            if (m.isGameOver || m.isShowVideo) return new(level, seed, PlayEnd.Lost, bot.Turns, m.ScoreValue);
            if (bot.Turns >= TurnCap) return new(level, seed, PlayEnd.Capped, bot.Turns, m.ScoreValue);
            Step(game, bot);
        }
    }

    /// <summary>
    /// An endless run from a fresh start with the run's own lives and items, until game over or
    /// past <paramref name="lastLevel"/>. Treasure hunts are sailed past with their button.
    /// </summary>
    public static EndlessRun PlayEndless(ulong seed, int lastLevel = 130, string? levelTable = null, TextWriter? log = null)
    {
        var game = new GameHarness(seed, levelTable).StartFresh();
        var bot = new LookaheadBot(game, seed) { Log = log };
        int turnsHere = 0, level = StaticStrings.CURRENTLEVEL, turns = 0, lives = StaticStrings.CURRENTLIVESPLAYER;
        while (true)
        {
            var m = game.Master;
            // The game-over panel has already set the run values back for a new run: the level is ours.
            if (m.isGameOver || m.isShowVideo) return new(seed, level, false, turns, bot.ItemsUsed, bot.Undos);
            if (m.isLevelComplete)
            {
                if (StaticStrings.CURRENTLEVEL >= lastLevel) return new(seed, lastLevel + 1, false, turns, bot.ItemsUsed, bot.Undos);
                bot.PressEnter();
                continue;
            }
            if (StaticStrings.CURRENTLEVEL != level)
            {
                log?.WriteLine($"level {level} done after {turnsHere} turns; level {StaticStrings.CURRENTLEVEL} begins with {StaticStrings.CURRENTLIVESPLAYER} lives");
                level = StaticStrings.CURRENTLEVEL;
                turnsHere = 0;
            }
            if (StaticStrings.CURRENTLIVESPLAYER != lives)
            {
                log?.WriteLine($"lives {lives} -> {StaticStrings.CURRENTLIVESPLAYER} on level {level}, turn {turnsHere}");
                lives = StaticStrings.CURRENTLIVESPLAYER;
            }
            if (StaticStrings.IsTreasureHunt(level))
            {
                if (level >= lastLevel) return new(seed, lastLevel + 1, false, turns, bot.ItemsUsed, bot.Undos);
                SailPastTreasureHunt(game, bot);
                continue;
            }
            if (turnsHere >= TurnCap) return new(seed, level, true, turns, bot.ItemsUsed, bot.Undos);
            int before = bot.Turns;
            Step(game, bot);
            turnsHere += bot.Turns - before;
            turns += bot.Turns - before;
        }
    }

    /// <summary>The treasure hunt is no part of the boards' balance: once its dialogs are closed, the run goes on past it as its continue button does.</summary>
    private static void SailPastTreasureHunt(GameHarness game, LookaheadBot bot)
    {
        if (game.Master.AnyDialogOpen) bot.CloseDialog();
        else game.Master.NextLevel();
        bot.Tick();
    }

    private static void Step(GameHarness game, LookaheadBot bot)
    {
        var m = game.Master;
        if (m.started && m.AnyDialogOpen && !m.MatchEnded)
        {
            bot.CloseDialog();
            return;
        }
        if (m.HasLivePlayer && !m.TurnBusy && game.Board.CheckEnemiesCleared())
        {
            bot.AwaitLevelEnd();
            if (!game.Master.isLevelComplete) bot.Tick();
            return;
        }
        if (!bot.PlayTurn()) bot.Tick();
    }

    /// <summary>The random player on one level in level mode, on the same seed: won, lost, or out of time.</summary>
    public static PlayEnd PlayRandom(int level, ulong seed, string? levelTable = null)
    {
        var game = new GameHarness(seed, levelTable).StartLevel(level);
        var player = new RandomPlayer(game, seed);
        for (int frame = 0; frame < RandomFrameCap; frame++)
        {
            player.Play(1);
            var m = game.Master;
            if (m.isLevelComplete) return PlayEnd.Won;
            if (m.isGameOver || m.isShowVideo) return PlayEnd.Lost;
        }
        return PlayEnd.Capped;
    }
}

using Tarnwick.Engine.Input;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Keys that win a level, found by playing it headless: the bot chooses each turn's move and the
/// move is made by its key, waiting for the turn to settle before the next. The game is the same
/// in the window (the same seed gives the same board and the same enemy choices, and a key is
/// played once the turn is settled), so the window test can press the same keys.
/// </summary>
public static class KeyPlan
{
    /// <summary>Turns a plan may take: a level the bot cannot win by then is not used.</summary>
    private const int MaxTurns = 30;

    /// <summary>The engine's keys for the bot's eight directions (Up first, clockwise) and the X keysyms that make them.</summary>
    private static readonly (Key Key, uint Keysym)[] Moves =
    [
        (Key.Up, Keysym.Up), (Key.E, Keysym.E), (Key.Right, Keysym.Right), (Key.C, Keysym.C),
        (Key.Down, Keysym.Down), (Key.Z, Keysym.Z), (Key.Left, Keysym.Left), (Key.Q, Keysym.Q),
    ];

    /// <summary>The first seed from <paramref name="firstSeed"/> on whose board of <paramref name="level"/> the bot wins, with the keysyms it pressed.</summary>
    public static (ulong Seed, List<uint> Keys) Winning(int level, ulong firstSeed = 1)
    {
        for (ulong seed = firstSeed; seed < firstSeed + 50; seed++)
            if (Play(level, seed) is { } keys) return (seed, keys);
        throw new InvalidOperationException($"no seed from {firstSeed} gives the bot a win on level {level}");
    }

    private static List<uint>? Play(int level, ulong seed)
    {
        var game = new GameHarness(seed).StartLevel(level);
        var bot = new Bot(game);
        var keys = new List<uint>();
        for (int turn = 0; turn < MaxTurns; turn++)
        {
            if (!Settle(game)) return null;
            if (game.Master.isLevelComplete) return keys;
            if (game.Master.isGameOver || !game.Master.HasLivePlayer) return null;
            if (game.Board.CheckEnemiesCleared())
            {
                bot.AwaitLevelEnd();
                return game.Master.isLevelComplete ? keys : null;
            }
            int move = bot.Choose();
            game.Input.PressKey(KeyOf(move));
            keys.Add(KeysymOf(move));
            game.Tick();
        }
        return null;
    }

    /// <summary>
    /// The first seed from <paramref name="firstSeed"/> on whose board of <paramref name="level"/>
    /// (level mode: one ship) sailing one way again and again loses the ship before the level is
    /// won, with the keysyms pressed: the way to the continue offer.
    /// </summary>
    public static (ulong Seed, List<uint> Keys) Losing(int level, ulong firstSeed = 1)
    {
        for (ulong seed = firstSeed; seed < firstSeed + 50; seed++)
            for (int move = 0; move < Moves.Length; move++)
                if (Lose(level, seed, move) is { } keys) return (seed, keys);
        throw new InvalidOperationException($"no seed from {firstSeed} loses the ship on level {level} by sailing one way");
    }

    private static List<uint>? Lose(int level, ulong seed, int move)
    {
        var game = new GameHarness(seed).StartLevel(level);
        var keys = new List<uint>();
        for (int turn = 0; turn < 8; turn++)
        {
            if (!Settle(game)) return null;
            if (game.Master.isShowVideo) return keys;
            if (game.Master.MatchEnded || !game.Master.HasLivePlayer || game.Board.CheckEnemiesCleared()) return null;
            game.Input.PressKey(KeyOf(move));
            keys.Add(KeysymOf(move));
            game.Tick();
        }
        return null;
    }

    /// <summary>The engine's key of a bot's move (0 Up to 7 UpLeft, clockwise; -1 the broadside).</summary>
    public static Key KeyOf(int move) => move < 0 ? Key.Space : Moves[move].Key;

    /// <summary>The X keysym that makes the same move in the window.</summary>
    public static uint KeysymOf(int move) => move < 0 ? Keysym.Space : Moves[move].Keysym;

    /// <summary>Runs until the player may act again or the level has ended; false if neither comes.</summary>
    private static bool Settle(GameHarness game)
    {
        for (int i = 0; i < 600; i++)
        {
            var m = game.Master;
            if (m.MatchEnded || (!m.TurnBusy && !m.AnyDialogOpen)) return true;
            game.Tick();
        }
        return false;
    }

    /// <summary>Seconds a planned key waits for the one before it: a shot with the enemies' answer takes under two.</summary>
    public const double KeyGapSeconds = 2.2;
}

using System.Numerics;
using Tarnwick.Engine.Core;
using Tarnwick.Game.board;

namespace Tarnwick.Game.Tests.support;

/// <summary>
/// Builds a board by hand from an 11 × 11 text picture, top row y = 5, left column x = -5:
/// P player's ship, B black, R red, U blue, G ghost, M monster, I island, W wreck, . open sea.
/// The scene's holes stay where the scene puts them (O in a picture only documents one).
/// </summary>
public static class BoardPicture
{
    public static void Build(GameHarness game, params string[] rows)
    {
        if (rows.Length != 11) throw new ArgumentException("A board picture has 11 rows.");
        var board = game.Board;
        board.ResetLevel();
        board.objects = game.World.CreateObject("Objects");
        board.Holes = game.World.FindAllWithTag("Respawn");
        for (int r = 0; r < 11; r++)
        {
            var row = rows[r].Replace(" ", "", StringComparison.Ordinal);
            if (row.Length != 11) throw new ArgumentException($"Row {r} has {row.Length} cells, not 11.");
            for (int c = 0; c < 11; c++)
            {
                var pos = new Vector3(c - 5, 5 - r, 0);
                switch (row[c])
                {
                    case 'P':
                        var ship = game.World.Instantiate(board.player!, pos, board.objects);
                        game.Master.player = ship.GetBehaviour<Player>();
                        break;
                    case 'B': Add(game, board.blackShip!, pos, board.BlackShip); break;
                    case 'R': Add(game, board.redShip!, pos, board.RedShip); break;
                    case 'U': Add(game, board.blueShip!, pos, board.BlueShip); break;
                    case 'G': Add(game, board.ghostShip!, pos, board.GhostShip); break;
                    case 'M': Add(game, board.monster!, pos, board.Monsters); break;
                    case 'I': board.Islands.Add(game.World.Instantiate(board.islands[0], pos, board.objects)); break;
                    case 'W': board.AddTNT(pos, board.objects); break;
                    case '.': case 'O': break;
                    default: throw new ArgumentException($"Unknown cell '{row[c]}'.");
                }
            }
        }
        game.Master.started = true;
    }

    /// <summary>The picture of an open sea with the given pieces on it (for tables of cases that move one piece about).</summary>
    public static string[] Rows(params (char Kind, int X, int Y)[] pieces)
    {
        var grid = new char[11][];
        for (int r = 0; r < 11; r++) grid[r] = "...........".ToCharArray();
        foreach (var (kind, x, y) in pieces) grid[5 - y][x + 5] = kind;
        return grid.Select(r => new string(r)).ToArray();
    }

    private static void Add(GameHarness game, Template template, Vector3 pos, List<Player> kind)
    {
        var o = game.World.Instantiate(template, pos, game.Board.objects);
        kind.Add(o.GetBehaviour<Player>()!);
    }
}

/*
 * Checks that a board saved to the preference store comes back unchanged in a second game, and
 * that a damaged one is refused as a whole. Most tests draw a board with Endless, save it, and
 * open another GameHarness on the same store through Continue, so the store is what carries the
 * board across. A few edit the stored strings between those two steps to force a fresh board or a
 * rejection. Fresh boards are recognised by the piece counts in the last row of Table, which
 * differ from those of the drawn boards.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Store;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>The stored board: written in its text format, read back piece for piece by a new process, rejected whole when damaged.</summary>
public class BoardSnapshotTests
{
    /// <summary>Level 7 of this table has 2 islands, 3 black and 1 red ship: what a fresh board of the stored level holds.</summary>
    private const string Table = "1-1-0-0-0-0\n1-1-0-0-0-0\n1-1-0-0-0-0\n1-1-0-0-0-0\n1-1-0-0-0-0\n1-1-0-0-0-0\n2-3-1-0-0-0\n";

    /// <summary>
    /// The keys that together make up one stored board. A rejected board must lose all of them, and
    /// a board without pieces keeps just the player's.
    /// </summary>
    private static readonly string[] BoardKeys =
    [
        StaticStrings.IslandsKey, StaticStrings.BlackShipKey, StaticStrings.RedShipKey, StaticStrings.BlueShipKey,
        StaticStrings.GhostShipKey, StaticStrings.MonstersKey, StaticStrings.BompsKey, StaticStrings.PlayerSaveKey,
    ];

    private static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>An endless run at level 7 on the board of a picture, its pieces started.</summary>
    private static GameHarness Endless(params string[] rows)
    {
        // The level is set after StartFresh and before the picture is built, so the run is at the
        // row of Table with 2 islands, 3 black ships and 1 red. The closing tick lets the new
        // pieces start before a test touches them.
        var game = new GameHarness(levelTable: Table).StartFresh();
        StaticStrings.CURRENTLEVEL = 7;
        BoardPicture.Build(game, rows);
        game.Tick();
        return game;
    }

    /// <summary>A new process on the same store: the play scene opens in endless mode and continues the stored run.</summary>
    private static GameHarness Continue(MemoryPreferenceStore store, ulong seed = 99)
    {
        // Uses the same Table as Endless, so a fallback to a fresh board gives known counts.
        var game = new GameHarness(seed, Table, store).StartFresh();
        game.Tick();
        return game;
    }

    private static void Sink(GameHarness game, Player piece)
    {
        // The 0.2 seconds run here outlast the 0.1 passed to disableShip, so the piece is fully
        // sunk when the method returns.
        piece.disableShip(piece.GameObject, 0.1f);
        game.RunFor(0.2f);
    }

    [Fact]
    public void The_board_is_written_as_slash_led_entries_in_list_order_and_empty_kinds_write_no_key()
    {
        var game = Endless(BoardPicture.Rows(('P', 0, -1), ('B', 3, -3), ('B', -5, 2), ('I', 1, 4), ('R', -2, 3), ('W', -3, -2)));
        // This adds an island of the second kind, index 1 in board.islands, and that index is what
        // ends its stored entry.
        game.Board.Islands.Add(game.World.Instantiate(game.Board.islands[1], V(-4, -4), game.Board.objects));
        // Picture rows run top to bottom, so (-5, 2) was listed before (3, -3); list order is what is written.
        var first = game.Board.BlackShip[0];
        first.currentDirect = 6;
        Sink(game, first);
        game.Ship.currentDirect = 5;

        game.Board.SaveData();

        var store = game.Store;
        // Ship entries read x|y|afloat|facing. The first ship is at (-5, 2), sunk (0) and facing
        // 6; the second is at (3, -3), afloat (1) and facing 2. Islands store x|y|kind, wrecks
        // x|y, and the player x|y|facing.
        Assert.Equal("/-5|2|0|6/3|-3|1|2", store.GetString("BlackShip"));
        Assert.Equal("/1|4|0/-4|-4|1", store.GetString("Islands"));
        Assert.Equal("/-2|3|1|2", store.GetString("RedShip"));
        Assert.Equal("/-3|-2", store.GetString("Bomps"));
        Assert.Equal("0|-1|5", store.GetString("PlayerSave"));
        // A kind without pieces must leave its key out, not write an empty string, since a missing
        // list is read back as no pieces.
        foreach (var absent in new[] { "BlueShip", "GhostShip", "Monsters" }) Assert.False(store.HasKey(absent), absent);
    }

    [Fact]
    public void A_stored_board_comes_back_piece_for_piece_in_a_new_process_whatever_the_culture()
    {
        var game = Endless(
            "...........",
            ".I...R.....",
            "...........",
            "..B.....G..",
            "...........",
            "...M.P.....",
            "........U..",
            "...........",
            "..W.....B..",
            "...........",
            ".I.........");
        var board = game.Board;
        board.Islands.Add(game.World.Instantiate(board.islands[1], V(2, -2), board.objects));
        // A black ship sunk on a wreck, facing Left; a ghost ship sunk and stepped back by an undo (facing -1).
        var sunkBlack = board.BlackShip[1];
        sunkBlack.currentDirect = 6;
        Sink(game, sunkBlack);
        board.AddTNT(sunkBlack.Position, sunkBlack.GameObject);
        var ghost = board.GhostShip[0];
        Sink(game, ghost);
        // Set after sinking so that the saved state is exactly this one. A facing of -1 is
        // accepted on reading, whereas -2 and 8 are rejected as damage.
        ghost.currentDirect = -1;
        // The red ship moved to a cell with a negative coordinate, which the culture below would write as "~1".
        board.RedShip[0].Transform.Position = V(-1, 3);
        board.RedShip[0].currentDirect = 4;
        game.Ship.currentDirect = 7;

        // Flattens everything a restore must bring back into one string: kind, cell, facing, sunk
        // flag, visibility and collider, in list order. A single differing piece then shows up in
        // the comparison.
        static string Layout(MapLoader b, Player ship)
        {
            string Piece(Player p) => $"{p.typeAI}@{p.Position.X:R},{p.Position.Y:R} facing {p.currentDirect} sunk {p.IsSunk} shown {p.Renderer!.Visible} solid {p.Collider!.Enabled}";
            return string.Join("\n", b.Islands.Select(i => $"{i.Name}@{i.Transform.Position}")
                .Concat(new[] { b.BlackShip, b.RedShip, b.BlueShip, b.GhostShip, b.Monsters }.SelectMany(k => k).Select(Piece))
                .Concat(b.Bomps.Select(w => $"wreck@{w}"))
                .Append("ship " + Piece(ship)));
        }
        // Layout formats numbers in the current culture, so it is called before the culture is
        // switched and again only after it is put back. Otherwise the two strings would differ on
        // a correct restore.
        string before = Layout(board, game.Ship);

        // A culture with a decimal comma must change nothing of what is written or read.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The changes go to a clone because InvariantCulture itself is read-only. Under this
        // culture -1 would print as "~1" and 0.5 as "0,5".
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        GameHarness again;
        // Saving and loading both run under the odd culture. The finally block puts the old one
        // back even if an assertion fails, so later tests on this thread are not affected.
        try
        {
            game.Master.SaveData();
            Assert.Contains("/-1|3|1|4", game.Store.GetString("RedShip"));
            again = Continue(game.Store);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(before, Layout(again.Board, again.Ship));
        Assert.Equal(V(-1, 3), again.Board.RedShip[0].Position);
        Assert.Equal(new[] { "Island1", "Island1", "Island2" }, again.Board.Islands.Select(i => i.Name));
        // One wreck comes from the W in the picture and one from AddTNT, and both must exist as
        // tagged objects, not just as stored cells.
        Assert.Equal(2, again.World.FindAllWithTag("Bomp").Length);
        Assert.True(again.Master.started);
        Assert.DoesNotContain(again.World.Log.Recent, l => l.Contains("cannot be restored"));
    }

    [Fact]
    public void A_restored_board_has_nothing_to_undo_and_an_undo_later_never_floats_a_restored_wreck_or_ship()
    {
        var game = Endless(BoardPicture.Rows(('P', 0, -1), ('R', -1, 2), ('B', 1, 2), ('B', -4, -4)));
        var sunk = game.Board.BlackShip[1];
        Sink(game, sunk);
        game.Board.AddTNT(sunk.Position, sunk.GameObject);
        game.Master.SaveData();

        var again = Continue(game.Store);
        // A restored board has no recorded turns, so the first Undo must change nothing and must
        // not use up one of the player's undos.
        int undos = StaticStrings.TOTALUNDO;
        again.Master.Undo();
        Assert.Equal(undos, StaticStrings.TOTALUNDO);

        // One turn, then its undo: everything goes back to the restored board, the sunk ship and its wreck stay.
        again.Ship.MovePlayerUp();
        // Gives the turn time to finish before it is undone.
        again.RunFor(1.5f);
        again.Master.Undo();
        again.Tick();

        // The sunk ship has to be found by its cell, and Single also fails if the restore made two
        // pieces there.
        var restoredSunk = again.Board.BlackShip.Single(p => p.Position == V(-4, -4));
        Assert.True(restoredSunk.IsSunk);
        Assert.False(restoredSunk.Renderer!.Visible);
        Assert.False(restoredSunk.Collider!.Enabled);
        Assert.Equal(new[] { V(-4, -4) }, again.Board.Bomps);
        Assert.Equal(V(0, -1), again.Ship.Position);
        Assert.Equal(V(-1, 2), again.Board.RedShip[0].Position);
        Assert.Equal(undos - 1, StaticStrings.TOTALUNDO);
    }

    [Fact]
    public void StartLevel_1_builds_a_fresh_board_for_the_stored_level_despite_stored_lists()
    {
        var game = Endless(BoardPicture.Rows(('P', 2, 2), ('G', -3, 3), ('M', 4, -1)));
        game.Master.SaveData();
        // Overrides the value left by the save: with 1, the level is built new and the stored
        // lists are ignored.
        game.Store.SetInt("StartLevel", 1);

        var again = Continue(game.Store);

        var board = again.Board;
        Assert.Equal(7, StaticStrings.CURRENTLEVEL);
        // These counts come from Table's last row. The picture had a ghost ship and a monster
        // instead, so leftovers from the stored lists would show.
        Assert.Equal((2, 3, 1), (board.Islands.Count, board.BlackShip.Count, board.RedShip.Count));
        Assert.Empty(board.GhostShip);
        Assert.Empty(board.Monsters);
        Assert.Equal(V(0, 0), again.Ship.Position);
        // Ignoring the lists does not delete them, unlike the handling of a damaged board, which
        // clears every board key.
        Assert.True(game.Store.HasKey("GhostShip"));
    }

    /// <summary>
    /// Each case replaces one key of an otherwise valid board with the player at (0, -1), a black
    /// ship at (-3, -3) and an island at (2, 2). The "shares its cell" rows collide with those
    /// pieces, or with each other as in "/1|1/1|1". A double slash makes an empty entry, which is
    /// why entry 2 is blamed. "1e-3" does parse as a number, but it fails the whole-cell rule.
    /// </summary>
    [Theory]
    [InlineData("PlayerSave", null, "\"PlayerSave\" is missing")]
    [InlineData("PlayerSave", "1|2", "not x|y|facing")]
    [InlineData("PlayerSave", "a|2|3", "not a number")]
    [InlineData("PlayerSave", "1|2|-2", "facing '-2'")]
    [InlineData("Islands", "/1|4|2", "island kind '2'")]
    [InlineData("Islands", "1|4|0", "does not begin with '/'")]
    [InlineData("BlackShip", "/3|3|1", "does not have 4 fields")]
    [InlineData("BlackShip", "/3|3|1|2|0", "does not have 4 fields")]
    [InlineData("BlackShip", "/3|3|2|2", "afloat '2'")]
    [InlineData("BlackShip", "/3|3|1|8", "facing '8'")]
    [InlineData("RedShip", "/3,5|3|1|2", "not a number")]
    [InlineData("RedShip", "/NaN|3|1|2", "not a number")]
    [InlineData("GhostShip", "/3|1|1|2//4|4|1|2", "entry 2 of \"GhostShip\"")]
    [InlineData("Monsters", "/6|0|1|2", "off the board")]
    [InlineData("BlueShip", "/4|2|1|2", "on a hole")]
    [InlineData("Bomps", "/3|-4", "on a hole")]
    [InlineData("RedShip", "/-3|-3|1|2", "shares its cell")]
    [InlineData("Islands", "/0|-1|1", "shares its cell")]
    [InlineData("Bomps", "/-3|-3", "shares its cell")]
    [InlineData("Bomps", "/1|1/1|1", "shares its cell")]
    [InlineData("PlayerSave", "0.5|0.5|2", "the player's ship at (0.5, 0.5) is not on a whole cell")]
    [InlineData("RedShip", "/3|2.25|1|2", "is not on a whole cell")]
    [InlineData("Islands", "/-0.5|4|0", "is not on a whole cell")]
    [InlineData("Bomps", "/1e-3|1", "is not on a whole cell")]
    public void A_damaged_stored_board_is_not_built_in_part_but_the_stored_level_starts_on_a_fresh_board(string key, string? value, string why)
    {
        var game = Endless(BoardPicture.Rows(('P', 0, -1), ('B', -3, -3), ('I', 2, 2)));
        // Undo count and score are set before the save so that they can be told apart from a new
        // run's values at the end.
        StaticStrings.TOTALUNDO = 4;
        game.Master.ScoreValue = 140;
        game.Master.SaveData();
        if (value is null) game.Store.DeleteKey(key);
        else game.Store.SetString(key, value);

        var again = Continue(game.Store);

        var board = again.Board;
        Assert.Contains(again.World.Log.Recent, l => l.Contains("The stored board of level 7 cannot be restored") && l.Contains(why));
        Assert.Equal((2, 3, 1), (board.Islands.Count, board.BlackShip.Count, board.RedShip.Count));
        Assert.Equal(V(0, 0), again.Ship.Position);
        Assert.True(again.Master.started);
        // The intact keys must go too, or a later start could combine them with a board they do
        // not belong to.
        foreach (var k in BoardKeys) Assert.False(game.Store.HasKey(k), k);
        // With this value the next start also builds a fresh board, as no stored one is left.
        Assert.Equal(1, game.Store.GetInt("StartLevel"));
        // The run's values stay restored.
        Assert.Equal((7, 4, 140), (StaticStrings.CURRENTLEVEL, StaticStrings.TOTALUNDO, again.Master.ScoreValue));
    }

    [Fact]
    public void Absent_lists_restore_no_pieces_of_their_kinds()
    {
        var game = Endless(BoardPicture.Rows(('P', 1, -2)));
        game.Master.SaveData();
        // The player's ship is the one entry that is required; deleting it counts as damage, while
        // the other keys may be absent.
        Assert.Equal(new[] { "PlayerSave" }, BoardKeys.Where(game.Store.HasKey));

        var again = Continue(game.Store);

        Assert.Equal(new[] { AIType.Player }, again.Pieces().Select(p => p.typeAI));
        Assert.Empty(again.Board.Islands);
        Assert.Empty(again.World.FindAllWithTag("Bomp"));
        Assert.Equal(V(1, -2), again.Ship.Position);
    }

    [Fact]
    public void A_board_stored_while_the_enemies_slide_keeps_each_piece_on_the_cell_its_step_began()
    {
        var game = Endless(BoardPicture.Rows(('P', 0, 0), ('R', 3, 3), ('B', -4, -4)));
        game.Master.MoveEnemies();
        game.RunFor(0.15f);
        // Makes sure the save really falls in the middle of a step. If the ship had already
        // arrived, the test would no longer cover an unfinished move.
        Assert.True(game.Board.RedShip[0].Stepping);

        game.Master.SaveData();
        var again = Continue(game.Store);

        // The ship is back on (3, 3), where its step began, and not on a fractional position,
        // which the reader would reject as not on a whole cell.
        Assert.Equal(V(3, 3), again.Board.RedShip[0].Position);
        Assert.Equal(V(-4, -4), again.Board.BlackShip[0].Position);
        Assert.Equal(V(0, 0), again.Ship.Position);
    }

    // ---- The edge columns are on the board ----

    [Fact]
    public void Pieces_on_the_edge_columns_come_back_where_they_were()
    {
        // Columns -5 and 5 are the outermost valid ones; x = 6 is refused as off the board. Every
        // kind of entry used here sits on an edge, so a bounds check that is one too tight would
        // reject the board.
        var game = Endless(BoardPicture.Rows(('P', -5, 0), ('B', -5, 3), ('R', 5, -2), ('I', 5, 4), ('W', 5, 1)));

        game.Master.SaveData();
        var again = Continue(game.Store);

        var board = again.Board;
        Assert.DoesNotContain(again.World.Log.Recent, l => l.Contains("cannot be restored"));
        Assert.Equal(V(-5, 0), again.Ship.Position);
        Assert.Equal(V(-5, 3), Assert.Single(board.BlackShip).Position);
        Assert.Equal(V(5, -2), Assert.Single(board.RedShip).Position);
        Assert.Equal(V(5, 4), Assert.Single(board.Islands).Transform.Position);
        Assert.Equal(V(5, 1), Assert.Single(board.Bomps));
    }

    [Fact]
    public void A_board_stored_with_every_enemy_ship_sunk_passes_its_level_once_continued()
    {
        // Stored in the second between the last sinking and the level pass.
        var game = Endless(BoardPicture.Rows(('P', 0, 0), ('B', 3, 3), ('M', -4, -4)));
        // Only the black ship is sunk. The monster stays on the board, so the level must pass
        // without waiting for it.
        Sink(game, game.Board.BlackShip[0]);
        game.Master.SaveData();

        var again = Continue(game.Store);
        Assert.Equal(V(0, 0), again.Ship.Position);
        // The level pass is not stored, so the continued game has to notice by itself that no
        // enemy ship is afloat, and 1.5 seconds leave room for the delay before it passes.
        again.RunFor(1.5f);

        Assert.True(again.Master.isLevelComplete);
    }
}

/*
 * Plays the treasure hunt of every tenth level through a GameHarness and checks the field, the
 * hints, both endings and the way to the next level. Most tests open a field with Hunt or
 * EndlessHunt, dig by a direct call, a tap, the keys or the pad, and then read the two lines of
 * text, the tiles, the score or the store. The hunt, its grid and the run's values are static
 * (BonusLevelGen, StaticStrings), so the helpers read whatever field stands at the moment of the
 * call and need a harness built first. Fixed seeds make the fields repeatable.
 */
using System.Numerics;
using Tarnwick.Engine.Input;
using Tarnwick.Game.board;
using Tarnwick.Game.progress;
using Tarnwick.Game.rewards;
using Tarnwick.Game.scenes;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.rewards;

/// <summary>The treasure hunt of every tenth level: its field, its hints, its two endings and the way on.</summary>
public class TreasureHuntTests
{
    /// <summary>
    /// Read anew at each use, so it follows the newest hunt. With no hunt built it throws with a
    /// clear message instead of failing later on a null.
    /// </summary>
    private static BonusLevelGen Gen => BonusLevelGen.instance ?? throw new InvalidOperationException("No treasure hunt.");

    /// <summary>
    /// Walks the whole two-dimensional grid lazily, column by column. The entries are null once the
    /// field is removed, so enumerate only while a hunt stands.
    /// </summary>
    private static IEnumerable<BonusLevel> Tiles()
    {
        foreach (var tile in BonusLevelGen.grid) yield return tile!;
    }

    /// <summary>
    /// Looked up by position at each call: after a reload it is the new field's treasure. Keep it
    /// in a local to follow one tile across a change.
    /// </summary>
    private static BonusLevel Treasure => BonusLevelGen.grid[Gen.posTreasure.X, Gen.posTreasure.Y]!;

    /// <summary>
    /// The first grave in grid order, the same tile for as long as the field is unchanged. A field
    /// without graves makes First throw; at level 10, with 80 tiles at 0.1, that is about 1 field
    /// in 5,000, and the fixed seeds settle it.
    /// </summary>
    private static BonusLevel AGrave => Tiles().First(t => t.isGrave);

    /// <summary>A hunt of level mode on screen, its welcome ticked away.</summary>
    private static GameHarness Hunt(int level = 10, ulong seed = 1) => new GameHarness(seed).StartLevel(level);

    /// <summary>
    /// The rows fit level / 100 with a ceiling of 0.5: level 30 gives 0.3, while 60 and 130 both
    /// stay at 0.5.
    /// </summary>
    [Theory]
    [InlineData(10, 0.1)]
    [InlineData(30, 0.3)]
    [InlineData(50, 0.5)]
    [InlineData(60, 0.5)]
    [InlineData(130, 0.5)]
    public void Each_tile_but_the_treasure_is_a_grave_with_the_chance_of_its_level(int level, double chance)
    {
        // The hunt opens at level 10 and only the static level changes afterwards. The first field
        // is not counted, because each round reloads before it counts.
        var game = Hunt(seed: 4);
        StaticStrings.CURRENTLEVEL = level;
        int graves = 0, tiles = 0;
        // 200 fields of 80 tiles: six standard deviations of the share are under 0.025 at any chance; the seed is fixed.
        for (int field = 0; field < 200; field++)
        {
            Gen.ReloadBonusLevel();
            foreach (var tile in Tiles())
            {
                // The treasure can't be a grave, so counting it would pull the share down: at 0.5
                // it would come to 40 of 81, about 0.494.
                if (tile.isTre) continue;
                tiles++;
                if (tile.isGrave) graves++;
            }
        }
        Assert.InRange(graves / (double)tiles, chance - 0.025, chance + 0.025);
        // Checks the formula by itself to three decimals, apart from the fields drawn with it.
        Assert.Equal((float)chance, BonusLevelGen.GraveChance(level), 3);
        game.Tick();
    }

    [Fact]
    public void The_treasure_is_never_a_grave_and_every_number_counts_the_graves_around_its_tile_but_a_grave_shows_zero()
    {
        // Level 60 has the highest chance, 0.5, so graves that touch other graves are plentiful,
        // and graveAmongGraves depends on them.
        var game = Hunt(60, seed: 2);
        bool graveAmongGraves = false;
        for (int field = 0; field < 100; field++)
        {
            Gen.ReloadBonusLevel();
            Assert.Single(Tiles(), t => t.isTre);
            Assert.False(Treasure.isGrave);
            foreach (var tile in Tiles())
            {
                int around = 0;
                // The 3 by 3 square may reach past the edge. TileAt is used because indexing the
                // grid there would throw, and the pattern is false for null, so such cells add
                // nothing. Corner tile (0, 0) has just three real neighbours.
                for (int x = tile.column - 1; x <= tile.column + 1; x++)
                    for (int y = tile.row - 1; y <= tile.row + 1; y++)
                        if ((x, y) != (tile.column, tile.row) && BonusLevelGen.TileAt(x, y) is { isGrave: true }) around++;
                Assert.Equal(tile.isGrave ? "0" : around.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.number!.Text);
                // Remembers that a grave with graves around it did turn up. Without such a case
                // the rule that a grave shows "0" could pass untested.
                graveAmongGraves |= tile.isGrave && around > 0;
                Assert.Equal($"Blocks{tile.column}-{tile.row}", tile.GameObject.Name);
                // Tiles are one unit apart with the middle tile (4, 4) at the origin, so (0, 0)
                // lies at (-4, -4) and rows grow northwards.
                Assert.Equal(new Vector3(tile.column - 4, tile.row - 4, 0), tile.Transform.Position);
            }
        }
        Assert.True(graveAmongGraves);
        game.Tick();
    }

    /// <summary>
    /// The offset is the treasure's cell minus the dug one, so positive dx is east and positive dy
    /// is north. The order of the rules decides: (4, 4) is far on both axes and names no direction,
    /// (5, 2) is far on one only and gives the northeast, and (1, 5) gives no hint because one axis
    /// is exactly 1.
    /// </summary>
    [Theory]
    // Far away on both axes first, whatever the direction.
    [InlineData(4, 4, "THE TREASURE", "IS FAR AWAY...")]
    [InlineData(-4, 5, "THE TREASURE", "IS FAR AWAY...")]
    [InlineData(8, -4, "THE TREASURE", "IS FAR AWAY...")]
    [InlineData(5, 2, "THE TREASURE IS", "TO THE NORTHEAST")]
    [InlineData(2, 2, "THE TREASURE IS", "TO THE NORTHEAST")]
    [InlineData(-2, -3, "THE TREASURE IS", "TO THE SOUTHWEST")]
    [InlineData(-5, 2, "THE TREASURE IS", "TO THE NORTHWEST")]
    [InlineData(3, -2, "THE TREASURE IS", "TO THE SOURTHEAST")]
    [InlineData(0, -2, "THE TREASURE IS", "TO THE SOURTH")]
    [InlineData(0, 7, "THE TREASURE IS", "TO THE NORTH")]
    [InlineData(2, 0, "THE TREASURE IS", "TO THE EAST")]
    [InlineData(-2, 0, "THE TREASURE IS", "TO THE WEST")]
    // An offset of exactly 1 on either axis, or none, says nothing new.
    [InlineData(-1, 0, null, null)]
    [InlineData(1, 5, null, null)]
    [InlineData(3, -1, null, null)]
    [InlineData(0, 1, null, null)]
    [InlineData(0, 0, null, null)]
    public void A_dug_tile_hints_at_the_treasure_by_the_first_rule_that_fits(int dx, int dy, string? top, string? bottom)
    {
        // No hint comes back as null, which the conditional access turns into two nulls to match
        // the rows without text.
        var hint = BonusLevelGen.Hint(dx, dy);
        Assert.Equal(top, hint?.Top);
        Assert.Equal(bottom, hint?.Bottom);
    }

    /// <summary>A level-10 field whose treasure has two tiles east of it that are not graves.</summary>
    private static GameHarness HuntWithRoomEast()
    {
        // Each seed builds a new harness and replaces the static field, so the search must return
        // at the first match: Gen and the grid then belong to the harness handed back.
        for (ulong seed = 1; seed < 100; seed++)
        {
            var game = Hunt(seed: seed);
            var (x, y) = Gen.posTreasure;
            // The test on x comes first and keeps x + 2 within the last column, 8; otherwise the
            // grid lookups could run out of range.
            if (x <= 6 && !BonusLevelGen.grid[x + 1, y]!.isGrave && !BonusLevelGen.grid[x + 2, y]!.isGrave) return game;
        }
        throw new InvalidOperationException("no field with room east of its treasure");
    }

    [Fact]
    public void Digging_right_east_of_the_treasure_keeps_the_lines_and_two_tiles_east_points_west()
    {
        var game = HuntWithRoomEast();
        var (x, y) = Gen.posTreasure;
        Assert.Equal(("TRY TO FIND THE", "HIDDEN TREASURE!"), (Gen.top!.Text, Gen.bottom!.Text));

        // One tile east gives x - (x + 1) = -1, an offset that has no hint, so the opening lines
        // stay.
        BonusLevelGen.grid[x + 1, y]!.Dig();
        Assert.Equal(("TRY TO FIND THE", "HIDDEN TREASURE!"), (Gen.top.Text, Gen.bottom.Text));
        Assert.Equal(new Vector2(-1, 0), BonusLevelGen.grid[x + 1, y]!.distance);

        // Two tiles east gives an offset of (-2, 0), the nearest straight distance that names a
        // direction.
        BonusLevelGen.grid[x + 2, y]!.Dig();
        Assert.Equal(("THE TREASURE IS", "TO THE WEST"), (Gen.top.Text, Gen.bottom.Text));
        Assert.False(Gen.IsOver);
        game.Tick();
    }

    [Fact]
    public void A_tap_digs_the_tile_under_it_and_shows_its_number_only_above_zero()
    {
        var game = HuntWithRoomEast();
        var (x, y) = Gen.posTreasure;
        var tile = BonusLevelGen.grid[x + 1, y]!;
        // Off the tile's middle, inside its square.
        var at = game.CanvasPoint(tile.Transform.Position) + new Vector2(18, -14);
        game.Input.PointerDown(at);
        game.Tick();
        game.Input.PointerUp(at);
        game.Tick();

        Assert.True(tile.haveHit);
        Assert.True(tile.sp!.Visible);
        // Holds whichever number the field gives: a count of 0 stays hidden, 1 or more is shown.
        // The tile is known not to be a grave.
        Assert.Equal(tile.Count > 0, tile.number!.GameObject.ActiveSelf);
        Assert.Single(Tiles(), t => t.haveHit);
        // The cursor follows the tap.
        Assert.Equal((x + 1, y), Gen.CursorCell);
    }

    [Fact]
    public void A_tap_off_the_field_or_through_the_pause_panel_digs_nothing()
    {
        var game = Hunt();
        // The outermost tile centres lie at 4, so (5, 5) would be column 9, row 9, one step past
        // the corner.
        Tap(game, game.CanvasPoint(new Vector3(5, 5, 0)));
        Assert.DoesNotContain(Tiles(), t => t.haveHit);

        game.Master.ShowPause();
        game.RunFor(0.3f);
        // The origin is the middle of tile (4, 4), so this tap would dig if the pause panel let it
        // through.
        Tap(game, game.CanvasPoint(Vector3.Zero));
        Assert.DoesNotContain(Tiles(), t => t.haveHit);
    }

    private static void Tap(GameHarness game, Vector2 at)
    {
        // Press and release each get a frame of their own, so that the game runs once with the
        // pointer down and once after it is up.
        game.Input.PointerDown(at);
        game.Tick();
        game.Input.PointerUp(at);
        game.Tick();
    }

    [Fact]
    public void Digging_a_grave_loses_the_hunt_with_its_skull_and_reveals_only_the_treasure()
    {
        var game = Hunt(30, seed: 3);
        var grave = AGrave;
        grave.Dig();
        game.Tick();

        Assert.Equal(("YOU LOSE", "CLICK TO CONTINUE."), (Gen.top!.Text, Gen.bottom!.Text));
        Assert.True(Gen.IsOver);
        // The end of a hunt marks all tiles as hit, dug or not. So haveHit no longer tells which
        // one was dug; the visible sprites checked below do.
        Assert.All(Tiles(), t => Assert.True(t.haveHit));
        Assert.Equal(SpriteNames.HuntSkull, Sprite(grave.Placed));
        Assert.True(grave.sp!.Visible);
        Assert.False(grave.number!.GameObject.ActiveSelf);
        Assert.Equal(SpriteNames.HuntTreasureLost, Sprite(Treasure.Placed));
        // The treasure shows only the object placed on it. Its own sprite stays hidden, unlike
        // that of the grave that was dug.
        Assert.False(Treasure.sp!.Visible);
        // Every other tile stays covered.
        Assert.All(Tiles().Where(t => t != grave && t != Treasure), t => Assert.False(t.sp!.Visible || t.number!.GameObject.ActiveSelf || t.Placed is not null));
        Assert.Equal(0, game.Master.ScoreValue);

        // Over, a tile can no longer be dug.
        Treasure.Dig();
        // Had the late dig counted, the sprite would now be HuntTreasure and the top line "YOU
        // WIN!".
        Assert.Equal(SpriteNames.HuntTreasureLost, Sprite(Treasure.Placed));
        Assert.Equal("YOU LOSE", Gen.top.Text);
    }

    [Fact]
    public void Digging_the_treasure_wins_the_hunt_and_two_hundred_points_shown_at_its_tile()
    {
        var game = Hunt();
        var treasure = Treasure;
        treasure.Dig();
        game.Tick();

        Assert.Equal(("YOU WIN!", "CLICK TO CONTINUE."), (Gen.top!.Text, Gen.bottom!.Text));
        Assert.True(Gen.IsOver);
        Assert.All(Tiles(), t => Assert.True(t.haveHit));
        Assert.Equal(SpriteNames.HuntTreasure, Sprite(treasure.Placed));
        Assert.False(treasure.sp!.Visible || treasure.number!.GameObject.ActiveSelf);
        Assert.Equal(BonusLevel.TreasurePoints, game.Master.ScoreValue);
        var popUp = game.World.Objects.Single(o => o.Name == "ScorePopUp");
        Assert.Equal(treasure.Transform.Position, popUp.Transform.Position);
        Assert.Equal("200", game.Master.Score!.Text);
        // A win leaves the graves unrevealed: nothing is placed on any tile but the treasure.
        Assert.DoesNotContain(Tiles(), t => t != treasure && t.Placed is not null);
    }

    /// <summary>
    /// Null both for a missing object and for one without a sprite renderer, so a comparison fails
    /// with a readable message instead of throwing.
    /// </summary>
    private static string? Sprite(Engine.Core.GameObject? o) => o?.GetBehaviour<Engine.Rendering.SpriteRenderer>()?.Sprite;

    /// <summary>An endless run led into a hunt by the level before it, as the Next button does.</summary>
    private static GameHarness EndlessHunt(int level)
    {
        // Starts a run, sets it one level short and completes that level, so NextLevel itself has
        // to open the hunt: for 20 it goes from 19 to 20. The assertions here stop a test early if
        // that path ends elsewhere.
        var game = new GameHarness(seed: 5).StartFresh();
        StaticStrings.CURRENTLEVEL = level - 1;
        game.Master.ShowLevelComplete();
        game.Master.NextLevel();
        game.Tick();
        Assert.True(game.Board.bonusLevel!.ActiveSelf);
        Assert.Equal(level, StaticStrings.CURRENTLEVEL);
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_endless_hunt_won_or_lost_stores_the_run_at_the_level_after_it_as_a_level_end_does(bool won)
    {
        var game = EndlessHunt(20);
        // What the run holds as the hunt ends is what is stored, not what the way into it stored.
        StaticStrings.CURRENTLIVESPLAYER = 2;
        StaticStrings.TOTALUNDO = 7;
        StaticStrings.TOTALSCOREENDLESS = 950;
        // Overwrites whatever level the way in has stored, so the 21 read below can only come from
        // the end of the hunt.
        game.Store.SetInt(StaticStrings.CurrentLevel, 0);
        (won ? Treasure : AGrave).Dig();

        var s = game.Store;
        Assert.Equal(21, s.GetInt(StaticStrings.CurrentLevel));
        // The default of -1 tells a stored score of 0 from a missing key.
        Assert.Equal((1, 1, 0), (s.GetInt(StaticStrings.CONTINUE), s.GetInt(StaticStrings.STARTLEVEL), s.GetInt(StaticStrings.CurrentScore, -1)));
        // The total stays 950 for the won hunt too: the 200 points of the treasure are not part of
        // what is stored here.
        Assert.Equal((2, 7, 950), (s.GetInt(StaticStrings.CurrentLive), s.GetInt(StaticStrings.CurrentFreeUndo), s.GetInt(StaticStrings.CurrentTotalScore)));

        // The next level is the stored run's, with its lives and free undos.
        Gen.ContinueButton!.Click();
        game.Tick();
        Assert.Equal(21, StaticStrings.CURRENTLEVEL);
        Assert.Equal((2, 7), (StaticStrings.CURRENTLIVESPLAYER, StaticStrings.TOTALUNDO));
        Assert.True(game.Master.started);
    }

    [Fact]
    public void A_hunt_of_level_mode_stores_no_run()
    {
        var game = Hunt();
        Treasure.Dig();
        // Asks for the keys themselves, since reading a value could not tell a missing key from a
        // stored default.
        Assert.False(game.Store.HasKey(StaticStrings.CONTINUE));
        Assert.False(game.Store.HasKey(StaticStrings.CurrentLevel));
    }

    /// <summary>
    /// Level 130 is followed by level 1 in both modes; 10 simply goes on to 11.
    /// </summary>
    [Theory]
    [InlineData(false, 10, 11)]
    [InlineData(false, 130, 1)]
    [InlineData(true, 10, 11)]
    [InlineData(true, 130, 1)]
    public void The_continue_button_of_an_ended_hunt_goes_on_to_the_next_level_and_removes_the_field(bool endless, int hunt, int after)
    {
        var game = endless ? EndlessHunt(hunt) : Hunt(hunt);
        // Until the hunt ends the button is disabled, and a click on it must leave the level as it
        // is.
        Assert.False(Gen.ContinueButton!.Interactable);
        Gen.ContinueButton.Click();
        game.Tick();
        Assert.Equal(hunt, StaticStrings.CURRENTLEVEL);

        // Held before the button is pressed, so the old field can still be asked afterwards
        // whether it was destroyed.
        var field = Gen.objects!;
        AGrave.Dig();
        Gen.ContinueButton.Click();
        game.Tick();
        // Level 1 opens on the tutorial; skipped, it builds the board.
        if (after == 1) game.SkipTutorial();

        Assert.Equal(after, StaticStrings.CURRENTLEVEL);
        Assert.False(game.Board.bonusLevel!.ActiveSelf);
        Assert.True(field.IsDestroyed);
        Assert.Null(BonusLevelGen.grid[0, 0]);
        Assert.True(game.Master.started);
        // A piece that is not the player's shows that a real board was built after the hunt.
        Assert.Contains(game.Pieces(), p => p.typeAI != AIType.Player);
    }

    [Fact]
    public void The_keys_move_a_cursor_over_the_tiles_and_dig_under_it_and_then_press_continue()
    {
        var game = Hunt(seed: 6);
        var cursor = game.World.Objects.Single(o => o.Name == "Cursor");
        Assert.Equal((4, 4), Gen.CursorCell);

        // E steps up just as Up does: the two take the row from 4 to 6, while five presses of
        // Right take the column from 4 to 8.
        Key[] keys = [Key.Right, Key.Right, Key.Up, Key.E, Key.Right, Key.Right, Key.Right];
        foreach (var key in keys)
        {
            game.Input.PressKey(key);
            game.Tick();
        }
        // Four steps east from the middle reach the edge; the fifth stays on it.
        Assert.Equal((8, 6), Gen.CursorCell);
        Assert.Equal(new Vector3(4, 2, 0), cursor.Transform.Position);
        Assert.DoesNotContain(Tiles(), t => t.haveHit);

        game.Input.PressKey(Key.Enter);
        game.Tick();
        Assert.True(BonusLevelGen.grid[8, 6]!.haveHit);
        // The dug tile may itself be the treasure or a grave, and then all tiles count as hit. The
        // checks therefore branch on IsOver.
        if (!Gen.IsOver) Assert.Single(Tiles(), t => t.haveHit);

        // To the treasure by the keys, and dig it.
        var (tx, ty) = Gen.posTreasure;
        if (!Gen.IsOver)
        {
            // Eight steps reach column 0 from anywhere on the nine columns, as the cursor stops at
            // the edge. The same is done for the rows, after which tx steps right and ty steps up
            // land on the treasure.
            for (int i = 0; i < 8; i++)
            {
                game.Input.PressKey(Key.Left);
                game.Tick();
            }
            for (int i = 0; i < 8; i++)
            {
                game.Input.PressKey(Key.Down);
                game.Tick();
            }
            for (int i = 0; i < tx; i++) { game.Input.PressKey(Key.Right); game.Tick(); }
            for (int i = 0; i < ty; i++) { game.Input.PressKey(Key.Up); game.Tick(); }
            Assert.Equal((tx, ty), Gen.CursorCell);
            game.Input.PressKey(Key.Space);
            game.Tick();
        }
        Assert.True(Gen.IsOver);
        Assert.False(cursor.ActiveSelf);

        // The key that dug before now presses the continue button, since the hunt is over.
        game.Input.PressKey(Key.Enter);
        game.Tick();
        Assert.Equal(11, StaticStrings.CURRENTLEVEL);
        Assert.True(game.Master.started);
    }

    [Fact]
    public void The_pad_moves_the_cursor_with_its_d_pad_and_stick_digs_with_a_and_goes_on_with_a()
    {
        var game = Hunt(seed: 6);
        foreach (var button in new[] { PadButton.DpadLeft, PadButton.DpadLeft, PadButton.DpadDown })
        {
            game.Input.PressPad(button);
            game.Tick(4);
        }
        // Two steps left and one down from the middle (4, 4).
        Assert.Equal((2, 3), Gen.CursorCell);
        // The stick steps once a push, up the screen being north.
        game.Input.MoveStick(new Vector2(0, -1));
        game.Tick(3);
        game.Input.MoveStick(Vector2.Zero);
        game.Tick();
        // The stick was held for several ticks, yet the row rose by one only, from 3 to 4.
        Assert.Equal((2, 4), Gen.CursorCell);
        game.Input.PressPad(PadButton.A);
        game.Tick(2);
        Assert.True(BonusLevelGen.grid[2, 4]!.haveHit);

        // If the pad's dig already ended the hunt this is skipped; either way the next press of A
        // finds it over and goes on.
        if (!Gen.IsOver) Treasure.Dig();
        game.Input.PressPad(PadButton.A);
        game.Tick(2);
        Assert.Equal(11, StaticStrings.CURRENTLEVEL);
    }

    [Fact]
    public void The_enter_that_closes_the_welcome_digs_nothing_and_escape_opens_the_pause_panel()
    {
        // With notices on, the welcome stays up until it is closed, which the test needs; Hunt
        // would have it gone already.
        var game = new GameHarness(seed: 2, notices: true).StartLevel(10);
        Assert.True(game.Master.isWelcome);
        game.Input.PressKey(Key.Enter);
        game.Tick();
        // A second frame gives the same Enter a chance to reach the field, where it would dig the
        // tile under the cursor.
        game.Tick();
        Assert.False(game.Master.isWelcome);
        Assert.DoesNotContain(Tiles(), t => t.haveHit);

        game.Input.PressKey(Key.Escape);
        game.Tick();
        Assert.True(game.Master.isPause);
        // The pause panel has the keys: Enter resumes, and digs nothing.
        game.RunFor(0.3f);
        game.Input.PressKey(Key.Enter);
        game.Tick(2);
        Assert.False(game.Master.isPause);
        Assert.DoesNotContain(Tiles(), t => t.haveHit);
    }
}

/*
 * Checks the level table embedded in the game assembly as the resource LV, without starting a
 * game. The text is read into a shared array of lines, and the tests parse the lines they need
 * into counts. Their rules cover the shape of a line, whether its pieces fit on the board, and how
 * enemy kinds and numbers progress from level 1 to 130.
 */
using Tarnwick.Game.scenes;

namespace Tarnwick.Game.Tests.board;

public class LevelTableTests
{
    private static readonly string[] Lines = ReadTable();

    private static string[] ReadTable()
    {
        using var stream = typeof(TarnwickGame).Assembly.GetManifestResourceStream("LV")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    /// <summary>
    /// Level n is Lines[n - 1]; the fields run islands, black, red, blue, ghost, monsters.
    /// </summary>
    private static int[] Counts(int level) => Lines[level - 1].Split('-').Select(f => int.Parse(f.Trim())).ToArray();

    /// <summary>
    /// Multiples of ten are treasure hunts without a board, so 117 levels remain.
    /// </summary>
    private static IEnumerable<int> PlayedLevels => Enumerable.Range(1, 130).Where(l => l % 10 != 0);

    [Fact]
    public void Every_level_has_a_line_of_six_counts_that_fits_the_free_cells()
    {
        // Placement draws x and y from -5 to 4. Those 100 cells, less the 25 of the start block
        // and the corner (-5, -5), leave 74, and holes inside the range take away more.
        int holesInPlacement = PlayGameScene.HoleCells.Count(h => h.X <= 4 && h.Y <= 4);
        Assert.True(Lines.Length >= 130);
        for (int level = 1; level <= 130; level++)
        {
            var counts = Counts(level);
            Assert.Equal(6, counts.Length);
            Assert.All(counts, c => Assert.True(c >= 0));
            Assert.True(counts.Sum() <= 74 - holesInPlacement, $"level {level} asks for {counts.Sum()} pieces");
            // Field 5 is taken back out because monsters are not ships to sink.
            if (level % 10 != 0) Assert.True(counts[1..].Sum() - counts[5] > 0, $"level {level} has no ship to sink");
        }
    }

    [Fact]
    public void No_two_board_levels_share_a_line()
    {
        // The same line would make the same seed play the same game on two levels.
        var twins = PlayedLevels.GroupBy(l => string.Join("-", Counts(l))).Where(g => g.Count() > 1)
            .Select(g => string.Join(" and ", g) + ": " + g.Key).ToList();
        Assert.True(twins.Count == 0, "levels with one line: " + string.Join("; ", twins));
    }

    [Theory]
    [InlineData(2, "red ships")]
    [InlineData(3, "blue ships")]
    [InlineData(4, "ghost ships")]
    public void A_new_ship_kind_first_sails_alone(int field, string kind)
    {
        // First throws when no played level has the kind, so a kind missing from the table fails
        // too.
        int first = PlayedLevels.First(l => Counts(l)[field] > 0);
        var counts = Counts(first);
        for (int other = 1; other <= 5; other++)
            if (other != field) Assert.True(counts[other] == 0, $"{kind} first appear at level {first} beside field {other}");
    }

    [Fact]
    public void Kinds_arrive_in_the_order_of_their_notices_and_the_monster_first_comes_without_blue_ships()
    {
        int Blue() => PlayedLevels.First(l => Counts(l)[3] > 0);
        int Monster() => PlayedLevels.First(l => Counts(l)[5] > 0);
        int Ghost() => PlayedLevels.First(l => Counts(l)[4] > 0);

        Assert.True(Blue() < Monster() && Monster() < Ghost());
        Assert.Equal(0, Counts(Monster())[3]);
    }

    [Fact]
    public void The_enemy_count_never_falls_outside_the_levels_that_bring_a_new_kind()
    {
        var introductions = Enumerable.Range(1, 5).Select(f => PlayedLevels.First(l => Counts(l)[f] > 0)).ToHashSet();
        int previous = 0;
        foreach (int level in PlayedLevels)
        {
            int enemies = Counts(level)[1..].Sum();
            // A kind's first level and the two numbers after it may drop: a kind first seen at 19
            // exempts 19 to 21, and 22 is compared with 21 again.
            bool introducing = Enumerable.Range(0, 3).Any(d => introductions.Contains(level - d));
            if (!introducing) Assert.True(enemies >= previous, $"level {level} has {enemies} enemies after {previous}");
            previous = enemies;
        }
        Assert.True(Counts(129)[1..].Sum() > 5 * Counts(1)[1..].Sum());
    }
}

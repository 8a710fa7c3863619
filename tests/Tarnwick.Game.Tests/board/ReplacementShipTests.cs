using System.Numerics;
using Tarnwick.Game.board;
using Tarnwick.Game.match;
using Tarnwick.Game.progress;
using Tarnwick.Game.Tests.support;

namespace Tarnwick.Game.Tests.board;

/// <summary>
/// A lost ship's replacement is the spare the board made at its start, not a ship built in the
/// middle of play; it comes in as a freshly built ship would, and a later loss still brings one.
/// </summary>
public class ReplacementShipTests
{
    private static List<Player> AllShipsOfPlayer(GameHarness game)
    {
        var all = new List<Player>();
        game.World.FindObjectsOfType(all, includeInactive: true);
        return all.Where(p => p.typeAI == AIType.Player && !p.GameObject.IsDestroyed).ToList();
    }

    /// <summary>Loses the ship in play as every loss ends (its object leaves the board), and waits until its replacement waits for the player.</summary>
    private static Player LoseShipAndSettle(GameHarness game)
    {
        var lost = game.Ship;
        game.World.Destroy(lost.GameObject);
        for (int i = 0; i < 600 && (game.Master.player == lost || game.Master.TurnBusy || game.Ship.startingEscape); i++) game.Tick();
        Assert.NotSame(lost, game.Master.player);
        Assert.False(game.Ship.startingEscape, "the replacement never landed");
        return game.Ship;
    }

    [Fact]
    public void A_lost_ship_is_replaced_by_the_boards_spare_and_no_ship_is_built_for_it()
    {
        var game = new GameHarness().StartLevel(2);
        game.Tick();
        StaticStrings.CURRENTLIVESPLAYER = 3;
        var template = game.Board.player!;
        Assert.Equal(1, game.World.Pool.CountOf(template));
        var spare = AllShipsOfPlayer(game).Single(p => p != game.Ship);
        Assert.False(spare.GameObject.ActiveSelf);

        var replacement = LoseShipAndSettle(game);

        Assert.Same(spare, replacement);
        Assert.Single(AllShipsOfPlayer(game));
        Assert.Equal(2, StaticStrings.CURRENTLIVESPLAYER);
    }

    [Fact]
    public void The_replacement_comes_in_as_the_freshly_built_first_ship_did_and_sails()
    {
        var game = new GameHarness().StartLevel(2);
        game.Tick();
        StaticStrings.CURRENTLIVESPLAYER = 3;
        var first = game.Ship;
        var built = (first.GameObject.Name, first.GameObject.Tag, first.GameObject.Layer, first.Transform.LocalScale,
            first.Transform.Rotation, first.Renderer!.Color, first.Renderer.Visible, first.Collider!.Enabled, first.speedMove, first.IsSunk);

        var replacement = LoseShipAndSettle(game);

        Assert.True(replacement.GameObject.ActiveInHierarchy);
        Assert.Equal(built, (replacement.GameObject.Name, replacement.GameObject.Tag, replacement.GameObject.Layer, replacement.Transform.LocalScale,
            replacement.Transform.Rotation, replacement.Renderer!.Color, replacement.Renderer.Visible, replacement.Collider!.Enabled, replacement.speedMove, replacement.IsSunk));
        Assert.Equal(new[] { replacement.Position }, replacement.moves);
        Assert.Equal(new[] { replacement.currentDirect }, replacement.directions);

        // The arrows steer the new ship, not the lost one.
        var from = replacement.Position;
        int open = Enumerable.Range(0, 8).First(d => replacement.CheckDirectCanMove(replacement.directs[d]));
        var key = InputController.StepCommand(replacement, (SwipeDirection)(open + 1));
        Assert.Same(replacement, key!.Target);
        game.Input.PressKey(KeyOf(open));
        game.RunFor(0.5f);
        Assert.Equal(from + replacement.directs[open], replacement.Position);
    }

    [Fact]
    public void A_second_loss_on_the_same_board_still_brings_a_ship()
    {
        var game = new GameHarness().StartLevel(2);
        game.Tick();
        StaticStrings.CURRENTLIVESPLAYER = 3;

        var second = LoseShipAndSettle(game);
        var third = LoseShipAndSettle(game);

        Assert.NotSame(second, third);
        Assert.Equal(1, StaticStrings.CURRENTLIVESPLAYER);
        Assert.True(third.GameObject.ActiveInHierarchy);
        Assert.False(third.IsSunk);
    }

    // The number pad's keys by the ship's step index (0 up, then clockwise).
    private static readonly Tarnwick.Engine.Input.Key[] PadKeys =
    [
        Tarnwick.Engine.Input.Key.Kp8, Tarnwick.Engine.Input.Key.Kp9, Tarnwick.Engine.Input.Key.Kp6, Tarnwick.Engine.Input.Key.Kp3,
        Tarnwick.Engine.Input.Key.Kp2, Tarnwick.Engine.Input.Key.Kp1, Tarnwick.Engine.Input.Key.Kp4, Tarnwick.Engine.Input.Key.Kp7,
    ];

    private static Tarnwick.Engine.Input.Key KeyOf(int direction) => PadKeys[direction];
}

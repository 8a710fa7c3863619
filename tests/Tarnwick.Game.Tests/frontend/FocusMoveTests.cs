using Tarnwick.Engine.UI;
using Tarnwick.Game.frontend;
using Tarnwick.Game.match;

namespace Tarnwick.Game.Tests.frontend;

public class FocusMoveTests
{
    // Two columns of two, a wide button under them, and one to the right that stands between the rows:
    //
    //   [A ] [B ]
    //             [X]
    //   [C ] [D ]
    //   [   W   ]
    private static readonly string[] Names = ["A", "B", "C", "D", "W", "X"];

    private static readonly UiRect[] Layout =
    [
        new(100, 100, 200, 80), new(400, 100, 200, 80),
        new(100, 220, 200, 80), new(400, 220, 200, 80),
        new(100, 340, 500, 80),
        new(660, 170, 100, 80),
    ];

    [Theory]
    [InlineData("A", SwipeDirection.Down, "C")]
    [InlineData("A", SwipeDirection.Right, "B")]
    [InlineData("A", SwipeDirection.Up, "A")]      // nothing that way: it stays, never wraps
    [InlineData("A", SwipeDirection.Left, "A")]
    [InlineData("B", SwipeDirection.Left, "A")]
    [InlineData("B", SwipeDirection.Down, "D")]    // in line below beats the nearer one aside
    [InlineData("B", SwipeDirection.Right, "X")]
    [InlineData("C", SwipeDirection.Up, "A")]
    [InlineData("C", SwipeDirection.Down, "W")]
    [InlineData("D", SwipeDirection.Down, "W")]
    [InlineData("D", SwipeDirection.Right, "X")]
    [InlineData("W", SwipeDirection.Up, "C")]      // C and D equally near and in line: list order
    [InlineData("W", SwipeDirection.Down, "W")]
    [InlineData("W", SwipeDirection.Right, "X")]   // the only one to the right, though not in line
    [InlineData("X", SwipeDirection.Left, "D")]    // B and D equally near: D's centre is nearer in line
    [InlineData("X", SwipeDirection.Up, "X")]      // B is above it but farther aside than up
    [InlineData("X", SwipeDirection.Down, "X")]
    [InlineData("X", SwipeDirection.Right, "X")]
    public void An_arrow_takes_the_focus_to_the_nearest_button_that_way(string from, SwipeDirection way, string to)
    {
        int at = FocusMove.Nearest(Layout, Array.IndexOf(Names, from), way);

        Assert.Equal(to, Names[at]);
    }
}

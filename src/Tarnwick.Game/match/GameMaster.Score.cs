using System.Numerics;

namespace Tarnwick.Game.match;

// Score, lives and items.
public sealed partial class GameMaster
{
    /// <summary>Points scored in the level being played.</summary>
    public int score;

    /// <summary>Adds points and refreshes the info panel.</summary>
    public void UpdateInfoPanel(int points, Vector3 position)
    {
        // The "+N" pop-up, extra lives and the item counters join this with the info panel.
        _ = position;
        score += points;
    }
}

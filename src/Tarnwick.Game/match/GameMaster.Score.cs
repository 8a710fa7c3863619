using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game.progress;

namespace Tarnwick.Game.match;

// Score, lives and items.
public sealed partial class GameMaster
{
    /// <summary>Points scored in the level being played.</summary>
    public int score;

    /// <summary>The read-out of the info panel, set by the scene.</summary>
    public UIText? scoreText, livesText, levelText;

    /// <summary>Adds points and refreshes the info panel.</summary>
    public void UpdateInfoPanel(int points, Vector3 position)
    {
        // The "+N" pop-up, extra lives and the item counters join this with the full info panel.
        _ = position;
        score += points;
        if (scoreText is not null) scoreText.Text = "Score " + score.ToString(CultureInfo.InvariantCulture);
        if (livesText is not null) livesText.Text = "Lives " + StaticStrings.CURRENTLIVESPLAYER.ToString(CultureInfo.InvariantCulture);
        if (levelText is not null) levelText.Text = "Level " + StaticStrings.CURRENTLEVEL.ToString(CultureInfo.InvariantCulture);
    }
}
